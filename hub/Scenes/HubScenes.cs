/*
 * Builds the object trees of the hub's two scenes in code and hands the finished parts to the
 * components that run them. BuildMain and BuildGameMenu each begin with CreateServices and
 * HubTheme.Stage, then make a canvas, add the controllers (UIManager and Login, or MainMenu) and
 * call private builders that create panels, bind buttons to controller methods and return objects
 * for the controller's fields. A controller must therefore exist before its panels are built.
 * Layout.Apply comes last, once the whole tree is in place. The services object outlives scene
 * loads, so a later scene build finds it alive and makes no second one.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// The hub's scenes, built in code: "Vantiro-Main" (loading, login form, update panel) and "GameMenu" (main menu,
/// conversions view, games list), plus the long-lived services every scene reaches through shared instances.
/// </summary>
public static class HubScenes
{
    /// <summary>
    /// Both scene names repeat the first two entries of BuildIndex.Names, so a rename has to be
    /// made in both places.
    /// </summary>
    public const string MainSceneName = "Vantiro-Main";
    public const string GameMenuSceneName = "GameMenu";
    public const string ServicesName = "Hub Services";

    /// <summary>Build indices of the games' first scenes, in game-number order.</summary>
    public static readonly int[] GameSceneIndices = [BuildIndex.BlockPuzzle, BuildIndex.BubbleShooterHome, BuildIndex.BallBlaster, BuildIndex.SlicingMenu];

    /// <summary>
    /// Titles, taglines, colours and GameSceneIndices are parallel arrays: entry i belongs to game
    /// number i + 1. BuildGamesPanel reads entries 0 to 3 of all four, so a new game needs an entry
    /// in each array as well as a higher loop limit. Game order is not build order: game 3 (Ball
    /// Blaster) has build index 7 and game 4 (Slicing) has 6.
    /// </summary>
    public static readonly string[] GameTitles = ["Block Puzzle", "Bubble Shooter", "Ball Blaster", "Slicing"];
    public static readonly string[] GameTaglines = ["Fit the shapes, clear the lines", "Pop bubbles, climb the map", "Blast the falling stones", "Slice fast, dodge the bombs"];
    /// <summary>
    /// Shared by the games list and the conversions view, so a game has the same colour in both.
    /// </summary>
    private static readonly Color[] GameColors = [HubTheme.Gold, HubTheme.Sky, HubTheme.Coral, HubTheme.Violet];

    /// <summary>
    /// The hub's long-lived objects, for a run that opens a game scene directly: created when missing, and the
    /// stored session (if any) signed in, so a round can be redeemed and the game can return to the menu.
    /// </summary>
    public static void EnsureServices()
    {
        // The result decides whether a sign-in follows: a repeated call gets false here and sends
        // no second login request.
        var created = CreateServices();
        var session = User.Session;
        // Both stored values must be present; with no session, or with only one of the two, the
        // services simply stay signed out. The outcome of the request is not looked at here, so
        // callers can't take the user to be signed in when EnsureServices returns.
        if (created && session?.Get(User.EmailKey) is { } email && session.Get(User.PasswordKey) is { } password)
            APIManager.Instance!.LoginRequest(email, password);
    }

    /// <summary>Creates the services object unless a live one exists; true when it was created now.</summary>
    internal static bool CreateServices()
    {
        // Both components have to be alive for the early return; one alone is not enough. This
        // check is what lets EnsureServices and both scene builders call the method freely.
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
        // The overlay is an object of its own, not a child of the services, so it needs its own
        // call to survive a scene load. DebugKeys on the services object keeps a reference to the
        // label inside it, and the two must live equally long.
        overlay.Object.KeepAcrossSceneLoads();
        // Padding is given as left, top, right, bottom. With the two alignments below, the label
        // sits in the top right corner, 10 units from either edge.
        var corner = UIFactory.Column(overlay.Object, "Corner", padding: new Padding(0, 10, 10, 0), fill: true, theme: HubTheme.Look);
        corner.MainAlign = LayoutAlign.Start;
        corner.CrossAlign = LayoutAlign.End;
        var fps = UIFactory.Label(corner.Object, "FPS", "", HubTheme.Small, new Vector2(220, 40), color: HubTheme.Ink, align: TextAlign.Right);
        fps.OutlineColor = HubTheme.Navy;
        fps.OutlineWidth = 2f;
        fps.Object.AddComponent<FPSDisplay>();
        fps.Object.SetActive(false);
        // The key handler sits on the services object and not on the label, which has just been
        // switched off.
        services.AddComponent<DebugKeys>().fpsOverlay = fps.Object;
        return true;
    }

    // ---- "Vantiro-Main"

    public static void BuildMain()
    {
        CreateServices();
        HubTheme.Stage();
        var canvas = Canvas.Create("Canvas").Object;
        // Both controllers are added before any panel, because the builders bind buttons straight
        // to their methods, such as login.TryLogin and ui.OnClick_UpdateButton. Their fields are
        // filled only by the assignments that follow.
        var ui = canvas.AddComponent<UIManager>();
        var login = canvas.AddComponent<Login>();

        ui.InitailLoading = BuildLoading(canvas);
        ui.Login = BuildForm(canvas, login);
        ui.UpdatePanel = BuildUpdatePanel(canvas, ui);

        (login.gb_dialog_success, login.txt_successMessage) = BuildDialog(canvas, "Dialog Success", "Signed in", HubTheme.Teal);
        (login.gb_dialog_error, login.txt_errorMessage) = BuildDialog(canvas, "Dialog Error", "Sign-in failed", HubTheme.Coral);
        AddQuitHandler(canvas);
        KeyboardNavigator.Create(HubTheme.FocusRing);
        // Stays last, so that the layout pass covers the panels, the dialogs and the quit notice
        // alike.
        Layout.Apply();
    }

    /// <summary>A column over the whole canvas, its children listed from the top (the hub's screens).</summary>
    private static Stack Screen(SceneObject parent, string name, float top, float bottom = 0f)
    {
        // The column fills its parent, so top is the distance from the canvas's upper edge to the
        // first child. Several screens can share a parent and overlap, which is how the menu's
        // header and its panels lie over each other.
        var column = UIFactory.Column(parent, name, padding: new Padding(0f, top, 0f, bottom), fill: true, theme: HubTheme.Look);
        column.MainAlign = LayoutAlign.Start;
        return column;
    }

    private static SceneObject BuildLoading(SceneObject canvas)
    {
        var panel = Screen(canvas, "InitailLoading", top: 318f);
        HubTheme.Logo(panel.Object, 96);
        // Flex 0 makes this a fixed gap of 100 units instead of a share of the column's spare
        // height.
        UIFactory.Spacer(panel.Object, flex: 0f, size: 100f);
        Spinner(panel.Object, "Spinner", 120f, HubTheme.Teal, HubTheme.Ink);
        UIFactory.Label(panel.Object, "Status", "Signing you in…", HubTheme.Body, new Vector2(600, 50), color: HubTheme.Muted);
        return panel.Object;
    }

    /// <summary>
    /// A ring with a dot that turns once every 1.2 s of real time (so it turns while game time stands). With
    /// "Reduce motion" on it stays still: the text beside it says that something is under way.
    /// </summary>
    private static SceneObject Spinner(SceneObject parent, string name, float size, Color ring, Color? dotColor = null)
    {
        var spinner = UIFactory.Panel(parent, name, new Vector2(size, size),
            sprite: new Sprite("hub-spinner", SpriteShape.Ring) { Fill = Color.White, InnerRatio = 0.72f }, color: ring);
        // The ring takes no pointer hits. Inside the sign-in button it would otherwise lie between
        // the pointer and the button.
        spinner.GetComponent<Image>()!.RaycastTarget = false;
        // The dot scales with the ring so that its outer edge meets the ring's. At size 120 it is
        // 26 wide with its centre 47 up, and 47 + 13 = 60, half the ring. At size 46 it is about
        // 10 wide and 18 up, and 18 + 5 = 23.
        var dotSize = size * 26f / 120f;
        // The dot rides on the ring, a fixed fraction of the ring's size above its centre.
        var dot = UIFactory.Panel(spinner, "Dot", new Vector2(dotSize, dotSize), new Vector2(0, size * 47f / 120f),
            sprite: Sprite.Circle("hub-dot", Color.White), color: dotColor ?? HubTheme.TealDeep);
        dot.GetComponent<Image>()!.RaycastTarget = false;
        // Only the ring object is turned; the dot is its child and is carried round. An evenly
        // coloured ring looks the same at any angle, so the dot is what makes the turning visible.
        spinner.AddComponent<Turning>();
        return spinner;
    }

    /// <summary>Turns its object once every 1.2 s of real time, unless the player reduced motion.</summary>
    internal sealed class Turning : Component
    {
        public const float SecondsPerTurn = 1.2f;

        protected override void OnUpdate()
        {
            // Read on each update, so a change of the setting takes effect while the spinner is
            // showing; it then stops at its current angle.
            if (Motion.Reduce) return;
            // The step follows the elapsed time, so the speed does not depend on the frame rate: a
            // frame of 1/60 s turns 360 / 60 / 1.2 = 5 degrees.
            Transform.RotateZ(-360f * Time.UnscaledDeltaTime / SecondsPerTurn);
        }
    }

    private static SceneObject BuildForm(SceneObject canvas, Login login)
    {
        var panel = Screen(canvas, "Login", top: 96f);
        panel.Spacing = 30f;
        var theme = HubTheme.Look;
        HubTheme.Logo(panel.Object, 84);
        UIFactory.Spacer(panel.Object, flex: 0f, size: 24f);

        var form = UIFactory.Dialog(panel.Object, "Form", 620f, theme: theme);
        form.Spacing = 12f;
        // The side padding leaves 620 - 40 - 40 = 540 units, the width given to the fields, the
        // message and the sign-in button below. Changing the padding or the form's width means
        // changing those too.
        form.Padding = new Padding(40f, 40f, 40f, 30f);
        var heading = Block(form.Object, "Heading");
        UIFactory.Label(heading.Object, "Title", "Sign in", HubTheme.Heading, new Vector2(540, 60), color: HubTheme.Ink, align: TextAlign.Left);
        UIFactory.Label(heading.Object, "Hint", "Use your Vantiro account", HubTheme.Small, new Vector2(540, 36), color: HubTheme.Muted, align: TextAlign.Left);

        var email = Block(form.Object, "Email");
        UIFactory.Label(email.Object, "EmailLabel", "E-mail", HubTheme.Small, new Vector2(540, 32), color: HubTheme.Muted, align: TextAlign.Left);
        login.inf_email = UIFactory.Input(email.Object, "inf_email", "you@example.com", new Vector2(540, 84), theme: theme);
        var password = Block(form.Object, "Password");
        UIFactory.Label(password.Object, "PasswordLabel", "Password", HubTheme.Small, new Vector2(540, 32), color: HubTheme.Muted, align: TextAlign.Left);
        login.inf_password = UIFactory.Input(password.Object, "inf_password", "Your password", new Vector2(540, 84), password: true, theme: theme);

        // Why the form was not sent (or why the sign-in failed): wraps rather than shrinks, and keeps one line free.
        login.txt_formMessage = HubTheme.Paragraph(form.Object, "FormMessage", "", HubTheme.Small, 540f, HubTheme.Coral, TextAlign.Left, minHeight: 36f);
        login.btn_Login = UIFactory.Button(form.Object, "btn_Login", Login.SignInText, new Vector2(540, 96), onClick: login.TryLogin, theme: theme);
        // Inactive children are searched as well, so the label is found whatever its state. Login
        // keeps the reference because the button's text changes while a sign-in runs.
        login.txt_loginLabel = login.btn_Login.Object.GetComponentInChildren<Text>(includeInactive: true);
        // While the form's sign-in runs the button says so, with the loading panel's turning ring at its left.
        var busy = Spinner(login.btn_Login.Object, "Busy", 46f, HubTheme.Ink, HubTheme.TealDeep);
        // Replaces the position the spinner was created with: it is now anchored to the middle of
        // the button's left edge and moved 120 units inwards, keeping its own size.
        busy.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, 0f), busy.RectTransform.Size);
        busy.SetActive(false);
        login.gb_loginBusy = busy;
        // Two links of 260 and the gap of 20 fill the form's inner width of 540 exactly.
        var links = UIFactory.Row(form.Object, "Links", spacing: 20f, theme: theme);
        login.btn_Register = LinkButton(links.Object, "btn_Register", "Create an account", new Vector2(260, 60), login.OnClick_Register);
        login.btn_ForgotPassword = LinkButton(links.Object, "btn_ForgotPassword", "Forgot password?", new Vector2(260, 60), login.OnClick_ForgotPassword);

        var settings = HubSettings.Current;
        // The demo card exists only when the settings name a demo e-mail; null and empty both
        // leave it out. A missing demo password does not prevent the card and is shown as an empty
        // line.
        if (!string.IsNullOrEmpty(settings.DemoEmail))
        {
            var demo = UIFactory.Panel(panel.Object, "Demo Account", new Vector2(620, 150), sprite: HubTheme.CardSprite, color: HubTheme.Quiet);
            // A panel does not arrange its children by itself, so a row layout is added to it. The
            // texts, the gap and the button take 360 + 20 + 170 = 550 of the card's 620 units.
            var row = demo.AddComponent<Stack>();
            row.Axis = LayoutAxis.Row;
            row.Spacing = 20f;
            var account = Block(demo, "Account");
            UIFactory.Label(account.Object, "Title", "Demo account", HubTheme.Small, new Vector2(360, 34), color: HubTheme.Gold, align: TextAlign.Left);
            UIFactory.Label(account.Object, "Email", settings.DemoEmail, HubTheme.Small, new Vector2(360, 34), color: HubTheme.Ink, align: TextAlign.Left);
            UIFactory.Label(account.Object, "Password", settings.DemoPassword ?? "", HubTheme.Small, new Vector2(360, 34), color: HubTheme.Ink, align: TextAlign.Left);
            UIFactory.Button(demo, "UseDemo", "Use it", new Vector2(170, 76), onClick: login.UseDemoAccount, theme: theme);
        }
        // Hidden only after everything is built. The loading panel is returned active and covers
        // the same area, so it is the one showing until the two are switched.
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>A column of closely related lines (a label over its field).</summary>
    private static Stack Block(SceneObject parent, string name) => UIFactory.Column(parent, name, spacing: 6f, theme: HubTheme.Look);

    /// <summary>A quiet text-only button, for links.</summary>
    private static Button LinkButton(SceneObject parent, string name, string label, Vector2 size, Action onClick, Color? ink = null) =>
        UIFactory.Button(parent, name, label, size, color: Color.Clear, onClick: onClick, fontSize: HubTheme.Small, textColor: ink ?? HubTheme.Teal,
            theme: HubTheme.Look);

    private static SceneObject BuildUpdatePanel(SceneObject canvas, UIManager ui)
    {
        // The contents go into the card, while the overlay is the object to show or hide, so the
        // overlay is what gets returned. Modal has already switched it off.
        var (overlay, card) = HubTheme.Modal(canvas, "UpdatePanel", 600f, HubTheme.Gold);
        UIFactory.Label(card.Object, "Title", "Update available", HubTheme.Heading, new Vector2(520, 60), color: HubTheme.Ink);
        HubTheme.Paragraph(card.Object, "Text", "A new version of Vantiro Rewards is ready. Please update to keep playing.", HubTheme.Body, 500f, HubTheme.Muted);
        UIFactory.Button(card.Object, "btn_Update", "Update now", new Vector2(400, 96), color: HubTheme.Gold, onClick: ui.OnClick_UpdateButton, theme: HubTheme.Look);
        return overlay;
    }

    /// <summary>
    /// Returns the hidden window along with its message text, so Login can set the words and then
    /// show it. No button is added here: closing the window is up to the holder of the overlay.
    /// </summary>
    private static (SceneObject, Text) BuildDialog(SceneObject canvas, string name, string title, Color accent)
    {
        var (overlay, card) = HubTheme.Modal(canvas, name, 600f, accent);
        UIFactory.Label(card.Object, "Title", title, HubTheme.Heading, new Vector2(520, 60), color: accent);
        // A server's message of up to the dialog's length wraps over as many lines as it needs.
        var message = HubTheme.Paragraph(card.Object, "Message", "", HubTheme.Body, 520f, HubTheme.Ink, minHeight: 120f);
        return (overlay, message);
    }

    private static void AddQuitHandler(SceneObject canvas)
    {
        var quit = canvas.AddComponent<QuitHandler>();
        // Aligned to the end of a full-size column, the notice rests 107 units above the canvas's
        // lower edge.
        var bottom = UIFactory.Column(canvas, "Toasts", padding: new Padding(0f, 0f, 0f, 107f), fill: true, theme: HubTheme.Look);
        bottom.MainAlign = LayoutAlign.End;
        var notice = UIFactory.Panel(bottom.Object, "PressAgainToQuit", new Vector2(460, 76),
            sprite: new Sprite("hub-toast", SpriteShape.Capsule) { Fill = Color.White }, color: HubTheme.Quiet);
        // The notice lies over the screen's controls and must not catch clicks meant for them.
        notice.GetComponent<Image>()!.RaycastTarget = false;
        UIFactory.Label(notice, "Text", QuitHandler.NoticeText, HubTheme.Small, new Vector2(440, 60), color: HubTheme.Ink);
        notice.SetActive(false);
        // The handler gets the notice already hidden and with its text set, so showing it is a
        // matter of activating the object.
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

        // Header: the word mark, a greeting and the user's name, left-aligned over both panels.
        var header = Screen(holder, "Header", top: 32f);
        // With no spacing, the header's height is the plain sum of its children: 32 + 56 + 22 + 40
        // + 70 = 220. That leaves 40 units before the main panel at BelowHeader (260) and 30
        // before the games panel at 250. Making the header taller means moving BelowHeader as
        // well.
        header.Spacing = 0f;
        UIFactory.Label(header.Object, "Logo", "VANTIRO", 44, new Vector2(HubTheme.ContentWidth, 56), color: HubTheme.Teal, align: TextAlign.Left);
        UIFactory.Spacer(header.Object, flex: 0f, size: 22f);
        UIFactory.Label(header.Object, "Greeting", "Welcome back,", HubTheme.Body, new Vector2(HubTheme.ContentWidth, 40), color: HubTheme.Muted, align: TextAlign.Left);
        menu.user_name = UIFactory.Label(header.Object, "user_name", "", HubTheme.Title, new Vector2(HubTheme.ContentWidth, 70), color: HubTheme.Ink, align: TextAlign.Left);
        // The name has one line of 640 by 70 units. Without wrapping, a long name shrinks from the
        // title size of 56 to no less than 24 instead of running into the panel below.
        menu.user_name.Wrap = false;
        menu.user_name.MinFontSize = HubTheme.Small;

        // Neither this panel nor the games panel is hidden by its builder; the inactive holder
        // keeps both out of sight while the fields are being filled.
        menu.gb_MainMenu = BuildMainPanel(holder, menu);
        menu.gb_GameMenu = BuildGamesPanel(holder, menu);
        menu.GB_gameConversionsView = BuildConversions(holder, menu);
        AddQuitHandler(canvas);
        KeyboardNavigator.Create(HubTheme.FocusRing);
        holder.SetActive(true);
        // Laid out before the first frame's keys and pointer look for controls by where they are.
        Layout.Apply();
    }

    /// <summary>Where the menu's panels start, under the header.</summary>
    private const float BelowHeader = 260f;

    private static SceneObject BuildMainPanel(SceneObject parent, MainMenu menu)
    {
        var theme = HubTheme.Look;
        var panel = Screen(parent, "gb_MainMenu", top: BelowHeader, bottom: 35f);
        // Each control built here is also added to hover.Controls, from the top down: play, the
        // eight tiles, the motion switch and log out. A new control needs the same step to be part
        // of the hover handling.
        var hover = panel.Object.AddComponent<HoverFocus>();
        // The handler reads the menu's fields when clicked, not when built. It has to, since
        // BuildGameMenu fills gb_MainMenu and gb_GameMenu only after this method has returned.
        var play = UIFactory.Button(panel.Object, "btn_Play", "Play games", new Vector2(HubTheme.ContentWidth, 120), fontSize: HubTheme.Heading, onClick: () =>
        {
            menu.gb_MainMenu?.SetActive(false);
            menu.gb_GameMenu?.SetActive(true);
        }, theme: theme);
        hover.Controls.Add(play);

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
        var grid = UIFactory.Column(panel.Object, "Pages", spacing: 20f, theme: theme);
        Stack? row = null;
        for (int i = 0; i < pages.Length; i++)
        {
            // Even positions open a new row, so entries 0 and 1 go into Row1 and entries 6 and 7
            // into Row4. Position 0 is even, which is why row is set before its first use. Two
            // tiles of 310 and the gap of 20 make up the content width of 640.
            if (i % 2 == 0) row = UIFactory.Row(grid.Object, "Row" + (i / 2 + 1), spacing: 20f, theme: theme);
            var (name, label, click, accent) = pages[i];
            var tile = Tile(row!.Object, name, new Vector2(310, 120), click);
            hover.Controls.Add(tile);
            var stripe = UIFactory.Panel(tile.Object, "Accent", new Vector2(10, 70),
                sprite: new Sprite("hub-stripe", SpriteShape.Capsule) { Fill = Color.White }, color: accent);
            stripe.GetComponent<Image>()!.RaycastTarget = false;
            // The left padding, stripe, gap and text take 28 + 10 + 18 + 240 = 296 of the tile's
            // 310 units, so a longer label has little room to spare.
            UIFactory.Label(tile.Object, "Text", label, HubTheme.Body, new Vector2(240, 50), color: HubTheme.Ink, align: TextAlign.Left);
        }
        hover.Controls.Add(MotionSwitch.Create(panel.Object, new Vector2(HubTheme.ContentWidth, 96)));
        UIFactory.Spacer(panel.Object);
        var logout = LinkButton(panel.Object, "btn_Logout", "Log out", new Vector2(240, 70), menu.Logout, HubTheme.Coral);
        hover.Controls.Add(logout);
        return panel.Object;
    }

    /// <summary>A card that is one button, its content (a picture or stripe, then texts) in a row from the left.</summary>
    private static Button Tile(SceneObject parent, string name, Vector2 size, Action onClick, float left = 28f, float spacing = 18f)
    {
        // The button gets an empty label because its visible content is added by the caller, as
        // children of the returned button's object.
        var tile = UIFactory.Button(parent, name, "", size, color: HubTheme.Card, onClick: onClick, sprite: HubTheme.CardSprite, theme: HubTheme.Look);
        // The layout is put on the button object itself, so whatever the caller adds to the tile
        // lines up from the left without positions of its own.
        var row = tile.Object.AddComponent<Stack>();
        row.Axis = LayoutAxis.Row;
        row.Spacing = spacing;
        row.Padding = new Padding(left, 0f, 0f, 0f);
        row.MainAlign = LayoutAlign.Start;
        return tile;
    }

    private static SceneObject BuildGamesPanel(SceneObject parent, MainMenu menu)
    {
        var theme = HubTheme.Look;
        var panel = Screen(parent, "gb_GameMenu", top: BelowHeader - 10f, bottom: 35f);
        var hover = panel.Object.AddComponent<HoverFocus>();
        UIFactory.Label(panel.Object, "Title", "Games", HubTheme.Heading, new Vector2(HubTheme.ContentWidth, 60), color: HubTheme.Ink, align: TextAlign.Left);
        for (int i = 0; i < 4; i++)
        {
            // The click handler needs a copy made inside the loop. A handler that captured i would
            // read it after the loop has ended, when it is 4 and past the end of the array. With
            // the copy, the third card opens build index 7.
            var index = GameSceneIndices[i];
            var card = Tile(panel.Object, "btn_Game" + (i + 1), new Vector2(HubTheme.ContentWidth, 170), () => menu.OnClickGameButton(index), left: 18f, spacing: 32f);
            hover.Controls.Add(card);
            GamePictures.Create(card.Object, i + 1, GameColors[i], Vector2.Zero, new Vector2(0.5f, 0.5f), 140f);
            // Name and tagline form one column, so the tile's row sees two items, the picture and
            // this block. They take 18 + 140 + 32 + 430 = 620 of the card's 640 units.
            var texts = UIFactory.Column(card.Object, "Texts", spacing: 0f, theme: theme);
            UIFactory.Label(texts.Object, "Name", GameTitles[i], HubTheme.Heading, new Vector2(430, 56), color: HubTheme.Ink, align: TextAlign.Left);
            UIFactory.Label(texts.Object, "Tagline", GameTaglines[i], HubTheme.Small, new Vector2(430, 40), color: HubTheme.Muted, align: TextAlign.Left);
        }
        UIFactory.Spacer(panel.Object);
        // The reverse of the play button's handler. Both switch the two panels as a pair, so one
        // of them is showing after either click.
        hover.Controls.Add(LinkButton(panel.Object, "btn_Back", "‹ Back to menu", new Vector2(300, 70), () =>
        {
            menu.gb_GameMenu?.SetActive(false);
            menu.gb_MainMenu?.SetActive(true);
        }));
        return panel.Object;
    }

    private static SceneObject BuildConversions(SceneObject parent, MainMenu menu)
    {
        var theme = HubTheme.Look;
        var (overlay, card) = HubTheme.Modal(parent, "GB_gameConversionsView", HubTheme.ContentWidth, HubTheme.Gold);
        UIFactory.Label(card.Object, "Title", "Points conversion", HubTheme.Heading, new Vector2(560, 60), color: HubTheme.Ink);
        for (int i = 0; i < 4; i++)
        {
            var icon = UIFactory.Row(card.Object, "Icon" + (i + 1), spacing: 20f, theme: theme);
            // The minimum width equals the card's inner width, 640 - 30 - 30 = 580, so a row stays
            // equally wide when its picture is hidden and only the text is left.
            icon.Object.GetComponent<AutoSize>()!.Min = new Vector2(580, 130);
            GamePictures.Create(icon.Object, i + 1, GameColors[i], Vector2.Zero, new Vector2(0.5f, 0.5f), 100f);
            // A notice about every game (no texts yet) stands alone: the picture hides and the text takes the row.
            var info = UIFactory.Column(icon.Object, "Info", spacing: 0f, theme: theme);
            HubTheme.Paragraph(info.Object, "Text", "", HubTheme.Small, 440f, HubTheme.Ink, TextAlign.Left);
            // Rows start hidden and with empty text, so a game without conversion details leaves
            // no blank row in the window.
            icon.Object.SetActive(false);
            // Stored by index, not appended, so the menu's list must already have four places.
            // Place i holds the row of game i + 1.
            menu.List_converions_gameicons[i] = icon.Object;
        }
        // Closing only deactivates the window. The rows and their texts stay, and the same object
        // can be shown again.
        UIFactory.Button(card.Object, "btn_Close", "Close", new Vector2(300, 86), onClick: () => overlay.SetActive(false), theme: theme);
        return overlay;
    }
}
