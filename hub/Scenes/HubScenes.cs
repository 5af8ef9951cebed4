using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// The hub's scenes, built in code: "Vantiro-Main" (loading, login form, update panel) and "GameMenu" (main menu,
/// conversions view, games list), plus the long-lived services every scene reaches through shared instances.
/// </summary>
public static class HubScenes
{
    public const string MainSceneName = "Vantiro-Main";
    public const string GameMenuSceneName = "GameMenu";
    public const string ServicesName = "Hub Services";

    /// <summary>Build indices of the games' first scenes, in game-number order.</summary>
    public static readonly int[] GameSceneIndices = [2, 3, 7, 6];

    public static readonly string[] GameTitles = ["Block Puzzle", "Bubble Shooter", "Ball Blaster", "Slicing"];
    public static readonly string[] GameTaglines = ["Fit the shapes, clear the lines", "Pop bubbles, climb the map", "Blast the falling stones", "Slice fast, dodge the bombs"];
    private static readonly Color[] GameColors = [HubTheme.Gold, HubTheme.Sky, HubTheme.Coral, HubTheme.Violet];

    /// <summary>
    /// The hub's long-lived objects, for a run that opens a game scene directly: created when missing, and the
    /// stored session (if any) signed in, so a round can be redeemed and the game can return to the menu.
    /// </summary>
    public static void EnsureServices()
    {
        var created = CreateServices();
        var session = User.Session;
        if (created && session?.Get(User.EmailKey) is { } email && session.Get(User.PasswordKey) is { } password)
            APIManager.Instance!.LoginRequest(email, password);
    }

    /// <summary>Creates the services object unless a live one exists; true when it was created now.</summary>
    internal static bool CreateServices()
    {
        if (User.Instance.IsAlive() && APIManager.Instance.IsAlive())
            return false;
        var services = new SceneObject(ServicesName);
        services.KeepAcrossSceneLoads();
        services.AddComponent<NetworkChecker>();
        services.AddComponent<User>();
        services.AddComponent<APIManager>();
        services.AddComponent<GameMenuController>();
        services.AddComponent<BrowserOpener>();
        services.AddComponent<AdmobManager>();
        services.AddComponent<TargetedFrameRate>();

        // Frame-rate overlay, hidden until F3.
        var overlay = Canvas.Create("FPS Overlay", sortingOrder: 950);
        overlay.Object.KeepAcrossSceneLoads();
        var fps = UIFactory.Label(overlay.Object, "FPS", "", HubTheme.Small, new Vector2(220, 40), new Vector2(-120, -30), new Vector2(1, 1),
            HubTheme.Ink, TextAlign.Right);
        fps.OutlineColor = HubTheme.Navy;
        fps.OutlineWidth = 2f;
        fps.Object.AddComponent<FPSDisplay>();
        fps.Object.SetActive(false);
        services.AddComponent<DebugKeys>().fpsOverlay = fps.Object;
        return true;
    }

    // ---- "Vantiro-Main"

    public static void BuildMain()
    {
        CreateServices();
        HubTheme.Stage();
        var canvas = Canvas.Create("Canvas").Object;
        var ui = canvas.AddComponent<UIManager>();
        var login = canvas.AddComponent<Login>();

        ui.InitailLoading = BuildLoading(canvas);
        ui.Login = BuildForm(canvas, login);
        ui.UpdatePanel = BuildUpdatePanel(canvas, ui);

        (login.gb_dialog_success, login.txt_successMessage) = BuildDialog(canvas, "Dialog Success", "Signed in", HubTheme.Teal);
        (login.gb_dialog_error, login.txt_errorMessage) = BuildDialog(canvas, "Dialog Error", "Sign-in failed", HubTheme.Coral);
        AddQuitHandler(canvas);
        KeyboardNavigator.Create(HubTheme.FocusRing);
    }

    private static SceneObject BuildLoading(SceneObject canvas)
    {
        var panel = UIFactory.Group(canvas, "InitailLoading");
        HubTheme.Logo(panel, new Vector2(0, -380), 96);
        Spinner(panel, "Spinner", 120f, new Vector2(0, -40), HubTheme.Teal, HubTheme.Ink);
        UIFactory.Label(panel, "Status", "Signing you in…", HubTheme.Body, new Vector2(600, 50), new Vector2(0, -150), color: HubTheme.Muted);
        return panel;
    }

    /// <summary>A ring with a dot that turns once every 1.2 s of real time (so it turns while game time stands).</summary>
    private static SceneObject Spinner(SceneObject parent, string name, float size, Vector2 offset, Color ring, Color? dotColor = null)
    {
        var spinner = UIFactory.Panel(parent, name, new Vector2(size, size), offset,
            sprite: new Sprite("hub-spinner", SpriteShape.Ring) { Fill = Color.White, InnerRatio = 0.72f }, color: ring);
        spinner.GetComponent<Image>()!.RaycastTarget = false;
        var dotSize = size * 26f / 120f;
        var dot = UIFactory.Panel(spinner, "Dot", new Vector2(dotSize, dotSize), new Vector2(0, size * 47f / 120f),
            sprite: Sprite.Circle("hub-dot", Color.White), color: dotColor ?? HubTheme.TealDeep);
        dot.GetComponent<Image>()!.RaycastTarget = false;
        Tweener.RotateZ(spinner.Transform, -360f, 1.2f).SetLoops(-1).UseRealTime();
        return spinner;
    }

    private static SceneObject BuildForm(SceneObject canvas, Login login)
    {
        var panel = UIFactory.Group(canvas, "Login");
        HubTheme.Logo(panel, new Vector2(0, -150), 84);

        var card = HubTheme.CardPanel(panel, "Form", new Vector2(620, 690), new Vector2(0, -40));
        UIFactory.Label(card, "Title", "Sign in", HubTheme.Heading, new Vector2(540, 60), new Vector2(0, -70), HubTheme.Top, HubTheme.Ink, TextAlign.Left);
        UIFactory.Label(card, "Hint", "Use your Vantiro account", HubTheme.Small, new Vector2(540, 36), new Vector2(0, -118), HubTheme.Top, HubTheme.Muted, TextAlign.Left);

        UIFactory.Label(card, "EmailLabel", "E-mail", HubTheme.Small, new Vector2(540, 32), new Vector2(0, -172), HubTheme.Top, HubTheme.Muted, TextAlign.Left);
        login.inf_email = UIFactory.Input(card, "inf_email", "you@example.com", new Vector2(540, 84), new Vector2(0, -230), HubTheme.Top);
        UIFactory.Label(card, "PasswordLabel", "Password", HubTheme.Small, new Vector2(540, 32), new Vector2(0, -296), HubTheme.Top, HubTheme.Muted, TextAlign.Left);
        login.inf_password = UIFactory.Input(card, "inf_password", "Your password", new Vector2(540, 84), new Vector2(0, -354), HubTheme.Top, password: true);

        login.txt_formMessage = UIFactory.Label(card, "FormMessage", "", HubTheme.Small, new Vector2(540, 36), new Vector2(0, -424), HubTheme.Top, HubTheme.Coral, TextAlign.Left);
        login.txt_formMessage.MinFontSize = 14f;
        login.btn_Login = HubTheme.PrimaryButton(card, "btn_Login", Login.SignInText, new Vector2(540, 96), new Vector2(0, -510), login.TryLogin, HubTheme.Top);
        login.txt_loginLabel = login.btn_Login.Object.GetComponentInChildren<Text>(includeInactive: true);
        // While the form's sign-in runs the button says so, with the loading panel's turning ring.
        var busy = Spinner(login.btn_Login.Object, "Busy", 46f, new Vector2(-150, 0), HubTheme.Ink);
        busy.SetActive(false);
        login.gb_loginBusy = busy;
        login.btn_Register = HubTheme.LinkButton(card, "btn_Register", "Create an account", new Vector2(260, 60), new Vector2(-140, 60), login.OnClick_Register, HubTheme.Bottom);
        login.btn_ForgotPassword = HubTheme.LinkButton(card, "btn_ForgotPassword", "Forgot password?", new Vector2(260, 60), new Vector2(140, 60), login.OnClick_ForgotPassword, HubTheme.Bottom);

        var settings = HubSettings.Current;
        if (!string.IsNullOrEmpty(settings.DemoEmail))
        {
            var demo = HubTheme.CardPanel(panel, "Demo Account", new Vector2(620, 150), new Vector2(0, 150), HubTheme.Bottom);
            demo.GetComponent<Image>()!.Color = HubTheme.Quiet;
            UIFactory.Label(demo, "Title", "Demo account", HubTheme.Small, new Vector2(360, 34), new Vector2(-110, 40), color: HubTheme.Gold, align: TextAlign.Left);
            UIFactory.Label(demo, "Email", settings.DemoEmail, HubTheme.Small, new Vector2(360, 34), new Vector2(-110, 0), color: HubTheme.Ink, align: TextAlign.Left);
            UIFactory.Label(demo, "Password", settings.DemoPassword ?? "", HubTheme.Small, new Vector2(360, 34), new Vector2(-110, -40), color: HubTheme.Ink, align: TextAlign.Left);
            HubTheme.PrimaryButton(demo, "UseDemo", "Use it", new Vector2(170, 76), new Vector2(190, 0), login.UseDemoAccount);
        }
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildUpdatePanel(SceneObject canvas, UIManager ui)
    {
        var (overlay, card) = HubTheme.Modal(canvas, "UpdatePanel", new Vector2(600, 520), HubTheme.Gold);
        UIFactory.Label(card, "Title", "Update available", HubTheme.Heading, new Vector2(520, 60), new Vector2(0, 150), color: HubTheme.Ink);
        UIFactory.Label(card, "Text", "A new version of Vantiro Rewards is ready. Please update to keep playing.", HubTheme.Body,
            new Vector2(500, 160), new Vector2(0, 20), color: HubTheme.Muted);
        HubTheme.PrimaryButton(card, "btn_Update", "Update now", new Vector2(400, 96), new Vector2(0, -160), ui.OnClick_UpdateButton, color: HubTheme.Gold);
        return overlay;
    }

    private static (SceneObject, Text) BuildDialog(SceneObject canvas, string name, string title, Color accent)
    {
        var (overlay, card) = HubTheme.Modal(canvas, name, new Vector2(600, 360), accent);
        UIFactory.Label(card, "Title", title, HubTheme.Heading, new Vector2(520, 60), new Vector2(0, 90), color: accent);
        var message = UIFactory.Label(card, "Message", "", HubTheme.Body, new Vector2(520, 180), new Vector2(0, -50), color: HubTheme.Ink);
        message.MinFontSize = 16f;
        return (overlay, message);
    }

    private static void AddQuitHandler(SceneObject canvas)
    {
        var quit = canvas.AddComponent<QuitHandler>();
        var notice = UIFactory.Panel(canvas, "PressAgainToQuit", new Vector2(460, 76), new Vector2(0, 145), HubTheme.Bottom,
            new Sprite("hub-toast", SpriteShape.Capsule) { Fill = Color.White }, HubTheme.Quiet);
        notice.GetComponent<Image>()!.RaycastTarget = false;
        UIFactory.Label(notice, "Text", QuitHandler.NoticeText, HubTheme.Small, new Vector2(440, 60), color: HubTheme.Ink);
        notice.SetActive(false);
        quit.PressAgainToQuit = notice;
    }

    // ---- "GameMenu"

    public static void BuildGameMenu()
    {
        CreateServices();
        HubTheme.Stage();
        var canvas = Canvas.Create("Canvas").Object;
        // The menu reads the panels when it becomes active, so it is wired on an inactive object first.
        var holder = UIFactory.Group(canvas, "Menu");
        holder.SetActive(false);
        var menu = holder.AddComponent<MainMenu>();

        // Header: greeting and the user's name.
        UIFactory.Label(holder, "Logo", "VANTIRO", 44, new Vector2(300, 56), new Vector2(-170, -60), HubTheme.Top, HubTheme.Teal, TextAlign.Left);
        UIFactory.Label(holder, "Greeting", "Welcome back,", HubTheme.Body, new Vector2(640, 40), new Vector2(0, -130), HubTheme.Top, HubTheme.Muted, TextAlign.Left);
        menu.user_name = UIFactory.Label(holder, "user_name", "", HubTheme.Title, new Vector2(640, 70), new Vector2(0, -186), HubTheme.Top, HubTheme.Ink, TextAlign.Left);
        menu.user_name.Wrap = false;
        menu.user_name.MinFontSize = HubTheme.Small;

        menu.gb_MainMenu = BuildMainPanel(holder, menu);
        menu.gb_GameMenu = BuildGamesPanel(holder, menu);
        menu.GB_gameConversionsView = BuildConversions(holder, menu);
        AddQuitHandler(canvas);
        KeyboardNavigator.Create(HubTheme.FocusRing);
        holder.SetActive(true);
    }

    private static SceneObject BuildMainPanel(SceneObject parent, MainMenu menu)
    {
        var panel = UIFactory.Group(parent, "gb_MainMenu");
        var hover = panel.AddComponent<HoverFocus>();
        var play = HubTheme.PrimaryButton(panel, "btn_Play", "Play games", new Vector2(640, 120), new Vector2(0, -320), () =>
        {
            menu.gb_MainMenu?.SetActive(false);
            menu.gb_GameMenu?.SetActive(true);
        }, HubTheme.Top);
        hover.Controls.Add(play);
        play.Object.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = HubTheme.Heading;

        (string Name, string Label, Action Click, Color Accent)[] pages =
        [
            ("btn_Profile", "Profile", menu.OnClick_Profile, HubTheme.Sky),
            ("btn_Wallet", "Wallet", menu.OnClick_Wallet, HubTheme.Gold),
            ("btn_Buy", "Shop", menu.OnClick_Buy, HubTheme.Coral),
            ("btn_Video", "Videos", menu.OnClick_VideoDB, HubTheme.Violet),
            ("btn_Cash", "Real cash", menu.OnClick_RealCashDB, HubTheme.Teal),
            ("btn_Product", "Products", menu.OnClick_ProductDB, HubTheme.Sky),
            ("btn_Conversions", "Conversions", menu.OnClick_Conversions, HubTheme.Gold),
            ("btn_Website", "Website", menu.OnClick_VisitWebsite, HubTheme.Coral),
        ];
        for (int i = 0; i < pages.Length; i++)
        {
            var (name, label, click, accent) = pages[i];
            var x = i % 2 == 0 ? -165f : 165f;
            var y = -470f - (i / 2) * 140f;
            var tile = UIFactory.Button(panel, name, "", new Vector2(310, 120), new Vector2(x, y), HubTheme.Top, HubTheme.Card, click, sprite: HubTheme.CardSprite);
            hover.Controls.Add(tile);
            var stripe = UIFactory.Panel(tile.Object, "Accent", new Vector2(10, 70), new Vector2(28, 0), new Vector2(0, 0.5f),
                new Sprite("hub-stripe", SpriteShape.Capsule) { Fill = Color.White }, accent);
            stripe.GetComponent<Image>()!.RaycastTarget = false;
            UIFactory.Label(tile.Object, "Text", label, HubTheme.Body, new Vector2(240, 50), new Vector2(16, 0), color: HubTheme.Ink, align: TextAlign.Left);
        }
        var logout = HubTheme.LinkButton(panel, "btn_Logout", "Log out", new Vector2(240, 70), new Vector2(0, 70), menu.Logout, HubTheme.Bottom);
        logout.Object.GetComponentInChildren<Text>(includeInactive: true)!.Color = HubTheme.Coral;
        hover.Controls.Add(logout);
        return panel;
    }

    private static SceneObject BuildGamesPanel(SceneObject parent, MainMenu menu)
    {
        var panel = UIFactory.Group(parent, "gb_GameMenu");
        var hover = panel.AddComponent<HoverFocus>();
        UIFactory.Label(panel, "Title", "Games", HubTheme.Heading, new Vector2(640, 60), new Vector2(0, -280), HubTheme.Top, HubTheme.Ink, TextAlign.Left);
        for (int i = 0; i < 4; i++)
        {
            var index = GameSceneIndices[i];
            var card = UIFactory.Button(panel, "btn_Game" + (i + 1), "", new Vector2(640, 170), new Vector2(0, -420 - i * 190f), HubTheme.Top,
                HubTheme.Card, () => menu.OnClickGameButton(index), sprite: HubTheme.CardSprite);
            hover.Controls.Add(card);
            GamePictures.Create(card.Object, i + 1, GameColors[i], new Vector2(88, 0), new Vector2(0, 0.5f), 140f);
            UIFactory.Label(card.Object, "Name", GameTitles[i], HubTheme.Heading, new Vector2(430, 56), new Vector2(85, 26), color: HubTheme.Ink, align: TextAlign.Left);
            UIFactory.Label(card.Object, "Tagline", GameTaglines[i], HubTheme.Small, new Vector2(430, 40), new Vector2(85, -30), color: HubTheme.Muted, align: TextAlign.Left);
        }
        hover.Controls.Add(HubTheme.LinkButton(panel, "btn_Back", "‹ Back to menu", new Vector2(300, 70), new Vector2(0, 70), () =>
        {
            menu.gb_GameMenu?.SetActive(false);
            menu.gb_MainMenu?.SetActive(true);
        }, HubTheme.Bottom));
        return panel;
    }

    private static SceneObject BuildConversions(SceneObject parent, MainMenu menu)
    {
        var (overlay, card) = HubTheme.Modal(parent, "GB_gameConversionsView", new Vector2(640, 900), HubTheme.Gold);
        UIFactory.Label(card, "Title", "Points conversion", HubTheme.Heading, new Vector2(560, 60), new Vector2(0, -70), HubTheme.Top, HubTheme.Ink);
        for (int i = 0; i < 4; i++)
        {
            var icon = UIFactory.Group(card, "Icon" + (i + 1));
            icon.RectTransform.Place(HubTheme.Top, new Vector2(0, -200 - i * 150f), new Vector2(580, 130));
            var textHolder = UIFactory.Group(icon, "Info");
            UIFactory.Label(textHolder, "Text", "", HubTheme.Small, new Vector2(440, 110), new Vector2(60, 0), color: HubTheme.Ink, align: TextAlign.Left)
                .MinFontSize = 14f;
            // The game's picture comes after the text, which must stay the icon's first text (a picture may hold numbers).
            GamePictures.Create(icon, i + 1, GameColors[i], new Vector2(55, 0), new Vector2(0, 0.5f), 100f);
            icon.SetActive(false);
            menu.List_converions_gameicons[i] = icon;
        }
        HubTheme.PrimaryButton(card, "btn_Close", "Close", new Vector2(300, 86), new Vector2(0, 70), () => overlay.SetActive(false), HubTheme.Bottom);
        return overlay;
    }
}
