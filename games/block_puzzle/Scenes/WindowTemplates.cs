using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The popup windows of the block puzzle, registered under "Prefabs/UIScreens/" + name.</summary>
internal static class WindowTemplates
{
    private static readonly Color Green = GameArt.ColourOf(4).Scale(0.85f);
    private static readonly Color Blue = GameArt.ColourOf(6);
    private static readonly Color Red = GameArt.ColourOf(1).Scale(0.9f);
    private static readonly Color Grey = GameArt.PanelColor.Scale(1.3f);
    private static readonly Vector2 Wide = new(440, 84);

    public static void Register(TemplateRegistry t)
    {
        void Add(string name, Func<SceneObject> build) => t.Register(StackManager.TemplateFolder + name, new Template(name, _ => build()));
        Add("MainScreen", MainScreen);
        Add("GamePlay", GamePlayTemplates.BuildGamePlay);
        Add("Paused", Paused);
        Add("GameOver", GameOverWindow);
        Add("RedeemPoints", RedeemPointsWindow);
        Add("Rescue", RescueWindow);
        Add("Help-Classic", HelpClassicWindow);
        Add("Help-TimeMode", () => ModeHelp("Help-TimeMode", "txt-help-timed", TimerPicture));
        Add("Help-Bomb-Mode", () => ModeHelp("Help-Bomb-Mode", "txt-help-bomb", BombPicture));
        Add("Help-Advance-Mode", () => ModeHelp("Help-Advance-Mode", "txt-help-advance", PlusPicture));
        Add("Quit-Confirm-Game", QuitConfirmWindow);
        Add("Settings", SettingsWindow);
        Add("Shop", ShopWindow);
        Add("SelectLanguage", LanguageWindow);
        Add("SelectMode", ModeWindow);
    }

    private static SceneObject MainScreen()
    {
        var (root, content) = Ui.Window("MainScreen", new Vector2(560, 360));
        var main = root.AddComponent<MainScreen>();
        Ui.Title(content, "txt-game-title", -90);
        Ui.Button(content, "Play", "txt-play", Wide, new Vector2(0, -60), Green, main.OnPlayButtonPressed);
        return root;
    }

    private static SceneObject Paused()
    {
        var (root, content) = Ui.Window("Paused", new Vector2(560, 860));
        var paused = root.AddComponent<PausedScreen>();
        var options = root.AddComponent<OptionPanel>();
        Ui.Title(content, "txt-paused");
        paused.btnResume = Ui.Button(content, "Resume", "txt-resume", Wide, new Vector2(0, 266), Green, paused.OnCloseButtonPressed);
        Ui.Button(content, "Home", "txt-home", Wide, new Vector2(0, 162), Blue, paused.OnHomeButtonPressed);
        Ui.Button(content, "Modes", "txt-modes", Wide, new Vector2(0, 58), Grey, paused.OnModesButtonPressed);
        Ui.Button(content, "Settings", "txt-settings", Wide, new Vector2(0, -46), Grey, options.OnSettingsButtonPressed);
        Ui.Button(content, "Exit", "txt-exit", Wide, new Vector2(0, -150), Red, paused.OnExitGame);
        Switches(content, -296);
        return root;
    }

    private static void Switches(SceneObject content, float y)
    {
        var sound = Switch<SoundButton>(content, "Sound", "txt-sound", new Vector2(-110, y));
        Ui.Image(sound, "Glyph", GameArt.Speaker, new Vector2(40, 40), new Vector2(-3, 0));
        var music = Switch<MusicButton>(content, "Music", "txt-music", new Vector2(110, y));
        Ui.Image(music, "Head", GameArt.NoteHead, new Vector2(18, 14), new Vector2(-7, -11));
        Ui.Image(music, "Stem", GameArt.NoteBar, new Vector2(4, 30), new Vector2(0, 3));
        Ui.Image(music, "Flag", GameArt.NoteBar, new Vector2(12, 5), new Vector2(6, 16));
    }

    /// <summary>A round switch button with its label; answers the badge image, on which the caller draws the glyph.</summary>
    private static SceneObject Switch<T>(SceneObject content, string name, string tag, Vector2 at) where T : SwitchButton, new()
    {
        var b = UIFactory.Button(content, name, "", new Vector2(96, 96), at + new Vector2(0, 20), color: GameArt.PanelColor, sprite: GameArt.Round);
        var icon = Ui.Image(b.Object, "Icon", GameArt.SoundOn, new Vector2(64, 64), Vector2.Zero);
        Ui.Label(content, name + "Label", tag, 26, new Vector2(200, 34), at + new Vector2(0, -52), color: GameArt.Dim);
        var s = content.AddComponent<T>();
        s.btn = b;
        s.btnImage = icon;
        return icon.Object;
    }

    private static SceneObject GameOverWindow()
    {
        var (root, content) = Ui.Window("GameOver", new Vector2(580, 620));
        content.RectTransform.AnchoredPosition = new Vector2(0, 80); // leaves room below for the redeem result
        var over = root.AddComponent<GameOver>();
        Ui.Title(content, "txt-game-over", -50);
        Ui.Label(content, "ScoreLabel", "txt-score", 28, new Vector2(300, 36), new Vector2(0, 192), color: GameArt.Dim);
        over.txtScore = Ui.Label(content, "Score", "", 76, new Vector2(460, 90), new Vector2(0, 134));
        over.bestCaption = Ui.Label(content, "BestLabel", "txt-best", 26, new Vector2(240, 34), new Vector2(-130, 50), color: GameArt.Dim).Object;
        over.newBestMark = Ui.Label(content, "NewBest", "txt-new-best", 28, new Vector2(260, 36), new Vector2(-130, 50), color: GameArt.ColourOf(4).Scale(1.25f)).Object;
        over.newBestMark.SetActive(false);
        over.txtBestScore = Ui.Label(content, "Best", "", 40, new Vector2(240, 50), new Vector2(-130, 8), color: GameArt.Accent);
        Ui.Label(content, "RewardLabel", "txt-reward", 26, new Vector2(240, 34), new Vector2(130, 50), color: GameArt.Dim);
        Ui.Image(content, "Coin", GameArt.Coin, new Vector2(36, 36), new Vector2(90, 8));
        over.txtCoinReward = Ui.Label(content, "Reward", "", 40, new Vector2(120, 50), new Vector2(150, 8), color: GameArt.Accent);
        over.btn_replayButton = Ui.Button(content, "Replay", "txt-replay", Wide, new Vector2(0, -100), Green, over.OnReplayButtonPressed);
        Ui.Button(content, "Home", "txt-home", new Vector2(210, 80), new Vector2(-115, -210), Blue, over.OnHomeButtonPressed);
        Ui.Button(content, "Rate", "txt-rate", new Vector2(210, 80), new Vector2(115, -210), Grey, over.Rate);
        over.sendingStatus = SendingStatus(content, new Vector2(0, -276));
        over.sendingStatus.SetActive(false);
        return root;
    }

    /// <summary>"Sending your score…" over three dots that light up in turn; hidden until a redeem is sent.</summary>
    private static SceneObject SendingStatus(SceneObject content, Vector2 at)
    {
        var status = SceneObject.CreateUI("Sending", content);
        status.RectTransform.Place(Ui.Centre, at, new Vector2(500, 60));
        Ui.Label(status, "Text", "txt-redeem-wait", 24, new Vector2(480, 32), new Vector2(0, 10), color: GameArt.Dim);
        var dots = status.AddComponent<SendingDots>();
        for (var i = 0; i < 3; i++)
            dots.dots.Add(Ui.Image(status, "Dot-" + i, GameArt.Round, new Vector2(11, 11), new Vector2((i - 1) * 22, -18), color: GameArt.Accent));
        dots.Animate(0f);
        return status;
    }

    private static SceneObject RedeemPointsWindow()
    {
        // A strip under the game-over window that neither dims nor blocks it, so replay and home stay usable.
        var (root, content) = Ui.Window("RedeemPoints", new Vector2(640, 190), dim: false, blocksBehind: false);
        content.RectTransform.AnchoredPosition = new Vector2(0, -420);
        var redeem = root.AddComponent<RedeemPoints>();
        Ui.Title(content, "txt-redeem-title", -36);
        redeem.redeemPoints = Ui.Label(content, "Message", "", 30, new Vector2(600, 110), new Vector2(0, -28));
        return root;
    }

    private static SceneObject RescueWindow()
    {
        var (root, content) = Ui.Window("Rescue", new Vector2(580, 620));
        var rescue = root.AddComponent<Rescue>();
        Ui.Title(content, "txt-rescue-title");
        rescue.txtRescueReason = Ui.Label(content, "Reason", "", 40, new Vector2(520, 60), new Vector2(0, 170), color: GameArt.Accent);
        Ui.Label(content, "Info", "txt-rescue-info", 30, new Vector2(520, 50), new Vector2(0, 110));
        rescue.btnCoins = Ui.Button(content, "Coins", "", Wide, new Vector2(0, 10), Green, rescue.OnCoinsButtonPressed);
        var coinsText = Ui.Label(rescue.btnCoins.Object, "Text", "txt-rescue-coins", 32, new Vector2(420, 44), Vector2.Zero);
        var price = coinsText.Object.GetComponent<LocalizedText>()!;
        price.replacers.Add(new SpecialTagReplacer("#n", NumberText.Plain(BlockPuzzle.Rescue.CoinPrice)));
        price.Refresh();
        rescue.txtCoins = coinsText;
        // Said on the button itself when the balance is short; a press still tries and then ends the round.
        rescue.txtCoinsShort = Ui.Label(rescue.btnCoins.Object, "Short", "", 21, new Vector2(420, 28), new Vector2(0, -20), color: new Color(1f, 0.93f, 0.75f));
        rescue.txtCoinsShort.Object.SetActive(false);
        rescue.btnWatchVideo = Ui.Button(content, "Video", "txt-rescue-video", Wide, new Vector2(0, -94), Blue, rescue.OnWatchVideoButtonPressed);
        rescue.btnClose = Ui.Button(content, "Close", "txt-no-thanks", Wide, new Vector2(0, -198), Grey, rescue.OnCloseButtonPressed);
        return root;
    }

    private static SceneObject HelpClassicWindow()
    {
        // Lies over the board only and takes no presses, so the tray's shapes stay reachable beneath it.
        var (root, content) = Ui.Window("Help-Classic", new Vector2(600, 190), dim: false, blocksBehind: false);
        content.RectTransform.AnchoredPosition = new Vector2(0, 320);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Ui.Label(content, "Text", "txt-help-classic", 30, new Vector2(560, 112), new Vector2(0, 26));
        Ui.Label(content, "Keys", "txt-help-keys", 22, new Vector2(560, 56), new Vector2(0, -60), color: GameArt.Dim);
        var help = root.AddComponent<HelpClassic>();
        help.group = group;
        help.handImage = Ui.Image(root, "Hand", GameArt.Hand, new Vector2(70, 70), Vector2.Zero).Object;
        return root;
    }

    private static SceneObject ModeHelp(string name, string tag, Action<SceneObject> picture)
    {
        var (root, content) = Ui.Window(name, new Vector2(580, 580));
        var popup = root.AddComponent<HelpPopup>();
        Ui.Title(content, "txt-help-title");
        var art = SceneObject.CreateUI("Picture", content);
        art.RectTransform.Place(Ui.Centre, new Vector2(0, 120), new Vector2(500, 110));
        picture(art);
        Ui.Label(content, "Text", tag, 32, new Vector2(500, 170), new Vector2(0, -40));
        Ui.Button(content, "Close", "txt-got-it", Wide, new Vector2(0, -200), Green, popup.OnCloseButtonPressed);
        return root;
    }

    // A running-down clock bar and the seconds a broken line adds.
    private static void TimerPicture(SceneObject art)
    {
        Ui.Image(art, "Track", GameArt.Bar, new Vector2(320, 26), new Vector2(-50, 0), color: new Color(1, 1, 1, 0.12f));
        var fill = Ui.Image(art, "Fill", GameArt.Bar, new Vector2(314, 20), new Vector2(-50, 0), color: GameArt.ColourOf(4));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.55f;
        Ui.Label(art, "Bonus", "", 44, new Vector2(110, 60), new Vector2(180, 0), color: GameArt.Accent).Value = "+5";
    }

    // Three placed cells and a bomb with its counter, drawn like the board's.
    private static void BombPicture(SceneObject art)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = (i - 1.5f) * 92;
            if (i == 2)
            {
                var bomb = Ui.Image(art, "Bomb", GameArt.BombSprite, new Vector2(84, 84), new Vector2(x, 0));
                var counter = UIFactory.Label(bomb.Object, "Counter", "9", 44, new Vector2(84, 84), color: Color.White);
                counter.OutlineColor = Color.Black;
                counter.OutlineWidth = 4f;
            }
            else Ui.Image(art, "Cell-" + i, GameArt.CellSprite(i + 2), new Vector2(84, 84), new Vector2(x, 0));
        }
    }

    // A plus sign, one of the larger shapes of this mode.
    private static void PlusPicture(SceneObject art)
    {
        foreach (var (x, y) in new[] { (0, 1), (-1, 0), (0, 0), (1, 0), (0, -1) })
            Ui.Image(art, "Cell-" + x + y, GameArt.CellSprite(5), new Vector2(34, 34), new Vector2(x * 37, y * 37));
    }

    private static SceneObject QuitConfirmWindow()
    {
        var (root, content) = Ui.Window("Quit-Confirm-Game", new Vector2(560, 420));
        var quit = root.AddComponent<QuitConfirm>();
        Ui.Title(content, "txt-quit-title");
        Ui.Label(content, "Message", "txt-quit-message", 32, new Vector2(500, 100), new Vector2(0, 40));
        Ui.Button(content, "Stay", "txt-stay", new Vector2(220, 84), new Vector2(-120, -120), Green, quit.OnStayButtonPressed);
        Ui.Button(content, "Quit", "txt-quit", new Vector2(220, 84), new Vector2(120, -120), Red, quit.OnQuitButtonPressed);
        return root;
    }

    private static SceneObject SettingsWindow()
    {
        var (root, content) = Ui.Window("Settings", new Vector2(560, 560));
        var w = root.AddComponent<Settings>();
        var options = root.AddComponent<OptionPanel>();
        Ui.Title(content, "txt-settings");
        Switches(content, 90);
        Ui.Button(content, "Language", "txt-language", Wide, new Vector2(0, -70), Blue, options.OnSelectLanguageButtonPressed);
        Ui.Button(content, "Close", "txt-close", Wide, new Vector2(0, -180), Grey, w.OnCloseButtonPressed);
        return root;
    }

    private static SceneObject ShopWindow()
    {
        var (root, content) = Ui.Window("Shop", new Vector2(580, 640));
        var w = root.AddComponent<Shop>();
        Ui.Title(content, "txt-shop");
        var packs = new[] { 500, 1200, 3000 };
        for (var i = 0; i < packs.Length; i++)
        {
            var y = 150 - i * 120;
            var row = UIFactory.Panel(content, "Pack-" + packs[i], new Vector2(500, 100), new Vector2(0, y), sprite: GameArt.Button, color: GameArt.PanelColor);
            row.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Image(row, "Coin", GameArt.Coin, new Vector2(48, 48), new Vector2(-200, 0));
            var amount = Ui.Label(row, "Amount", "txt-coin-pack", 32, new Vector2(220, 50), new Vector2(-50, 0), align: TextAlign.Left);
            var localized = amount.Object.GetComponent<LocalizedText>()!;
            localized.replacers.Add(new SpecialTagReplacer("#n", NumberText.Grouped(packs[i])));
            localized.Refresh();
            Ui.Label(row, "Soon", "txt-coming-soon", 24, new Vector2(200, 40), new Vector2(140, 0), color: GameArt.Dim);
        }
        Ui.Button(content, "Close", "txt-close", Wide, new Vector2(0, -230), Grey, w.OnCloseButtonPressed);
        return root;
    }

    // Language names are shown in their own language.
    /// <summary>The languages the scene configures on its localisation manager, each under its own name.</summary>
    public static List<Langauge> Languages() =>
    [
        .. new[]
        {
            ("English", "EN"), ("Français", "FR"), ("Deutsch", "DE"), ("Italiano", "IT"), ("日本語", "JA"), ("한국어", "KO"),
            ("Português", "PT"), ("Русский", "RU"), ("Español", "ES"), ("Svenska", "SV"), ("Türkçe", "TR"),
        }.Select(l => new Langauge { LanguageName = l.Item1, LangaugeCode = l.Item2 }),
    ];

    private static SceneObject LanguageWindow()
    {
        var (root, content) = Ui.Window("SelectLanguage", new Vector2(600, 820));
        var w = root.AddComponent<SimpleWindow>();
        Ui.Title(content, "txt-language");
        // The buttons are the languages the scene offers.
        var languages = LocalizationManager.Instance.LanguageList.Where(l => l.isAvailable && !string.IsNullOrEmpty(l.LangaugeCode)).ToList();
        for (var i = 0; i < languages.Count; i++)
        {
            var (name, code) = (languages[i].LanguageName, languages[i].LangaugeCode);
            var rowIndex = i / 2;
            // A last button without a partner sits in the middle of its row.
            var x = i == languages.Count - 1 && i % 2 == 0 ? 0 : i % 2 == 0 ? -135 : 135;
            var b = UIFactory.Button(content, "Lang-" + code, name, new Vector2(250, 76), new Vector2(x, 250 - rowIndex * 92),
                color: LanguageIdle, fontSize: 30, sprite: GameArt.Button);
            if (b.Object.GetComponentInChildren<Text>() is { } label) label.MinFontSize = 16f;
            b.AddListener(() => w.OnLanguageChosen(code));
            w.languageButtons[code] = b;
        }
        w.ShowChosenLanguage();
        Ui.Button(content, "Close", "txt-close", Wide, new Vector2(0, -320), Grey, w.OnCloseButtonPressed);
        return root;
    }

    public static readonly Color LanguageIdle = GameArt.PanelColor.Scale(1.4f);
    public static readonly Color LanguageChosen = GameArt.ColourOf(6);

    private static SceneObject ModeWindow()
    {
        var (root, content) = Ui.Window("SelectMode", new Vector2(600, 900));
        var select = root.AddComponent<SelectMode>();
        Ui.Title(content, "txt-select-mode");
        var modes = Enum.GetValues<GameMode>();
        for (var i = 0; i < modes.Length; i++)
        {
            var mode = modes[i];
            var key = mode.ToString().ToLowerInvariant();
            var y = 260 - i * 120;
            var b = Ui.Button(content, "Mode-" + mode, "", new Vector2(520, 104), new Vector2(0, y),
                mode == GameController.gameMode ? GameArt.ColourOf(6) : GameArt.PanelColor.Scale(1.4f), () => select.OnModeChosen(mode));
            Ui.Label(b.Object, "Name", "txt-mode-" + key, 34, new Vector2(300, 44), new Vector2(-80, 18), align: TextAlign.Left);
            Ui.Label(b.Object, "Info", "txt-mode-" + key + "-info", 22, new Vector2(320, 30), new Vector2(-70, -22), color: GameArt.Dim, align: TextAlign.Left);
            Ui.Label(b.Object, "BestLabel", "txt-best", 20, new Vector2(120, 26), new Vector2(185, 20), color: GameArt.Dim);
            Ui.Label(b.Object, "Best", "", 32, new Vector2(120, 40), new Vector2(185, -14), color: GameArt.Accent).Value =
                NumberText.Plain(BestScores.Get(Runtime.Current.Preferences, mode));
        }
        Ui.Button(content, "Close", "txt-close", Wide, new Vector2(0, -380), Grey, select.OnCloseButtonPressed);
        return root;
    }
}
