using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>
/// The popup windows of the block puzzle, registered under "Prefabs/UIScreens/" + name. Each is a column of what it
/// shows, top to bottom, in <see cref="Look.Theme"/>; the layout places and sizes them.
/// </summary>
internal static class WindowTemplates
{
    private static readonly Vector2 Half = new(210, 84);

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
        Add("Help-TimeMode", () => ModeHelp("Help-TimeMode", "txt-help-timed", HelpPictures.Timer));
        Add("Help-Bomb-Mode", () => ModeHelp("Help-Bomb-Mode", "txt-help-bomb", HelpPictures.Bomb));
        Add("Help-Advance-Mode", () => ModeHelp("Help-Advance-Mode", "txt-help-advance", HelpPictures.Plus));
        Add("Quit-Confirm-Game", QuitConfirmWindow);
        Add("Settings", SettingsWindow);
        Add("Shop", ShopWindow);
        Add("SelectLanguage", LanguageWindow);
        Add("SelectMode", ModeWindow);
    }

    private static SceneObject MainScreen()
    {
        var (root, column) = Look.Window("MainScreen", 560);
        var main = root.AddComponent<MainScreen>();
        Look.Title(column, "txt-game-title");
        Look.Button(column.Object, "Play", "txt-play", Look.Green, main.OnPlayButtonPressed);
        return root;
    }

    private static SceneObject Paused()
    {
        var (root, column) = Look.Window("Paused", 560);
        var paused = root.AddComponent<PausedScreen>();
        var options = root.AddComponent<OptionPanel>();
        var c = column.Object;
        Look.Title(column, "txt-paused");
        paused.btnResume = Look.Button(c, "Resume", "txt-resume", Look.Green, paused.OnCloseButtonPressed);
        Look.Button(c, "Home", "txt-home", Look.Blue, paused.OnHomeButtonPressed);
        Look.Button(c, "Modes", "txt-modes", Look.Grey, paused.OnModesButtonPressed);
        Look.Button(c, "Settings", "txt-settings", Look.Grey, options.OnSettingsButtonPressed);
        Look.Button(c, "Exit", "txt-exit", Look.Red, paused.OnExitGame);
        Switches(c);
        return root;
    }

    /// <summary>The sound and music switches side by side, each a round badge over its name.</summary>
    private static void Switches(SceneObject parent)
    {
        var row = Look.Row(parent, "Switches", 110);
        var sound = Switch<SoundButton>(row.Object, "Sound", "txt-sound");
        Look.Piece(sound, "Glyph", GameArt.Speaker, new Vector2(40, 40), new Vector2(-3, 0));
        var music = Switch<MusicButton>(row.Object, "Music", "txt-music");
        Look.Piece(music, "Head", GameArt.NoteHead, new Vector2(18, 14), new Vector2(-7, -11));
        Look.Piece(music, "Stem", GameArt.NoteBar, new Vector2(4, 30), new Vector2(0, 3));
        Look.Piece(music, "Flag", GameArt.NoteBar, new Vector2(12, 5), new Vector2(6, 16));
    }

    /// <summary>
    /// A round switch button over its label; answers the badge image, on which the caller draws the glyph. Off, the
    /// badge is grey and a bar strikes the glyph through, so the state does not rest on the colour.
    /// </summary>
    private static SceneObject Switch<T>(SceneObject parent, string name, string tag) where T : SwitchButton, new()
    {
        var column = Look.Column(parent, name + "Switch", 8);
        var b = UIFactory.Button(column.Object, name, "", new Vector2(96, 96), color: GameArt.PanelColor, sprite: GameArt.Round, theme: Look.Theme);
        var icon = Look.Image(b.Object, "Icon", GameArt.SoundOn, new Vector2(64, 64));
        Look.Label(column.Object, name + "Label", tag, Look.Theme.SmallSize, GameArt.Dim, maxWidth: 200);
        var s = parent.AddComponent<T>();
        s.btn = b;
        s.btnImage = icon;
        var strike = Look.Image(b.Object, "Off", GameArt.Strike, new Vector2(64, 64));
        strike.Object.SetActive(false);
        s.offMark = strike.Object;
        return icon.Object;
    }

    private static SceneObject GameOverWindow()
    {
        // Set above the middle: the redeem result comes up below it.
        var (root, column) = Look.Window("GameOver", 580, offset: new Vector2(0, 80));
        var over = root.AddComponent<GameOver>();
        var c = column.Object;
        Look.Title(column, "txt-game-over");
        var score = Look.Column(c, "ScoreBox", 0);
        Look.Label(score.Object, "ScoreLabel", "txt-score", 28, GameArt.Dim, maxWidth: 460);
        over.txtScore = Look.Label(score.Object, "Score", "", 76, box: new Vector2(460, 90));

        var figures = Look.Row(c, "Figures", 40);
        var best = Look.Column(figures.Object, "BestBox", 4);
        over.bestCaption = Look.Label(best.Object, "BestLabel", "txt-best", 26, GameArt.Dim, maxWidth: 240).Object;
        over.newBestMark = Look.Label(best.Object, "NewBest", "txt-new-best", 28, GameArt.ColourOf(4).Scale(1.25f), maxWidth: 240).Object;
        over.newBestMark.SetActive(false);
        over.txtBestScore = Look.Label(best.Object, "Best", "", 40, GameArt.Accent, box: new Vector2(240, 50));
        var reward = Look.Column(figures.Object, "RewardBox", 4);
        Look.Label(reward.Object, "RewardLabel", "txt-reward", 26, GameArt.Dim, maxWidth: 240);
        var coins = Look.Row(reward.Object, "Coins", 12);
        Look.Image(coins.Object, "Coin", GameArt.Coin, new Vector2(36, 36));
        over.txtCoinReward = Look.Label(coins.Object, "Reward", "", 40, GameArt.Accent, box: new Vector2(160, 50), align: TextAlign.Left);

        over.btn_replayButton = Look.Button(c, "Replay", "txt-replay", Look.Green, over.OnReplayButtonPressed);
        var pair = Look.Row(c, "HomeAndRate");
        Look.Button(pair.Object, "Home", "txt-home", Look.Blue, over.OnHomeButtonPressed, Half);
        Look.Button(pair.Object, "Rate", "txt-rate", Look.Grey, over.Rate, Half);
        over.sendingStatus = SendingStatus(c);
        over.sendingStatus.SetActive(false);
        return root;
    }

    /// <summary>
    /// "Sending your score…" over three dots that light up in turn; hidden until a redeem is sent. Its room in the
    /// window is kept while hidden, so the window does not jump when it shows.
    /// </summary>
    private static SceneObject SendingStatus(SceneObject parent)
    {
        var room = SceneObject.CreateUI("SendingRoom", parent);
        room.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 64));
        var status = UIFactory.Column(room, "Sending", 10, fill: true, theme: Look.Theme);
        Look.Label(status.Object, "Text", "txt-redeem-wait", Vantiro.Engine.UI.Theme.MinTextSize, GameArt.Dim, maxWidth: 480);
        var dotRow = Look.Row(status.Object, "Dots", 11);
        var dots = status.Object.AddComponent<SendingDots>();
        for (var i = 0; i < 3; i++)
            dots.dots.Add(Look.Image(dotRow.Object, "Dot-" + i, GameArt.Round, new Vector2(11, 11), GameArt.Accent));
        dots.Animate(0f);
        return status.Object;
    }

    private static SceneObject RedeemPointsWindow()
    {
        // A strip under the game-over window that neither dims nor blocks it, so replay and home stay usable.
        var (root, column) = Look.Window("RedeemPoints", 640, dim: false, blocksBehind: false, offset: new Vector2(0, -420));
        column.Padding = new Padding(20);
        column.Spacing = 4;
        var redeem = root.AddComponent<RedeemPoints>();
        Look.Title(column, "txt-redeem-title");
        // A box of its own: the server's message may be long, and is drawn smaller rather than pushing the strip.
        redeem.redeemPoints = Look.Label(column.Object, "Message", "", 30, box: new Vector2(600, 150));
        return root;
    }

    private static SceneObject RescueWindow()
    {
        var (root, column) = Look.Window("Rescue", 580);
        var rescue = root.AddComponent<Rescue>();
        var c = column.Object;
        var width = Look.Inner(580);
        Look.Title(column, "txt-rescue-title");
        rescue.txtRescueReason = Look.Label(c, "Reason", "", 40, GameArt.Accent, maxWidth: width);
        Look.Label(c, "Info", "txt-rescue-info", 30, maxWidth: width);
        rescue.btnCoins = Look.Button(c, "Coins", "", Look.Green, rescue.OnCoinsButtonPressed, new Vector2(440, 100));
        // The price, and under it, when the balance is short, a line saying so; a press still tries and then ends the round.
        var lines = UIFactory.Column(rescue.btnCoins.Object, "Lines", 0, fill: true, theme: Look.Theme);
        rescue.txtCoins = Look.Label(lines.Object, "Text", "", 32, maxWidth: 420);
        Look.Localize(rescue.txtCoins, "txt-rescue-coins", new SpecialTagReplacer("#n", NumberText.Plain(BlockPuzzle.Rescue.CoinPrice)));
        rescue.txtCoinsShort = Look.Label(lines.Object, "Short", "", Vantiro.Engine.UI.Theme.MinTextSize, new Color(1f, 0.93f, 0.75f), maxWidth: 420);
        rescue.txtCoinsShort.Object.SetActive(false);
        rescue.btnWatchVideo = Look.Button(c, "Video", "txt-rescue-video", Look.Blue, rescue.OnWatchVideoButtonPressed);
        rescue.btnClose = Look.Button(c, "Close", "txt-no-thanks", Look.Grey, rescue.OnCloseButtonPressed);
        return root;
    }

    private static SceneObject HelpClassicWindow()
    {
        // Lies over the board only and takes no presses, so the tray's shapes stay reachable beneath it.
        var (root, column) = Look.Window("Help-Classic", 600, dim: false, blocksBehind: false, offset: new Vector2(0, 320));
        column.Padding = new Padding(20);
        column.Spacing = 10;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Look.Label(column.Object, "Text", "txt-help-classic", 30, maxWidth: 560);
        Look.Label(column.Object, "Keys", "txt-help-keys", Vantiro.Engine.UI.Theme.MinTextSize, GameArt.Dim, maxWidth: 560);
        var help = root.AddComponent<HelpClassic>();
        help.group = group;
        help.handImage = Look.Image(root, "Hand", GameArt.Hand, new Vector2(70, 70)).Object;
        return root;
    }

    private static SceneObject ModeHelp(string name, string tag, Action<SceneObject> picture)
    {
        var (root, column) = Look.Window(name, 580);
        var popup = root.AddComponent<HelpPopup>();
        Look.Title(column, "txt-help-title");
        var art = SceneObject.CreateUI("Picture", column.Object);
        art.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 110));
        picture(art);
        Look.Label(column.Object, "Text", tag, 32, maxWidth: 500);
        Look.Button(column.Object, "Close", "txt-got-it", Look.Green, popup.OnCloseButtonPressed);
        return root;
    }

    private static SceneObject QuitConfirmWindow()
    {
        var (root, column) = Look.Window("Quit-Confirm-Game", 560);
        var quit = root.AddComponent<QuitConfirm>();
        Look.Title(column, "txt-quit-title");
        Look.Label(column.Object, "Message", "txt-quit-message", 32, maxWidth: Look.Inner(560));
        var pair = Look.Row(column.Object, "Choices");
        Look.Button(pair.Object, "Stay", "txt-stay", Look.Green, quit.OnStayButtonPressed, new Vector2(220, 84));
        Look.Button(pair.Object, "Quit", "txt-quit", Look.Red, quit.OnQuitButtonPressed, new Vector2(220, 84));
        return root;
    }

    private static SceneObject SettingsWindow()
    {
        var (root, column) = Look.Window("Settings", 560);
        var w = root.AddComponent<Settings>();
        var options = root.AddComponent<OptionPanel>();
        Look.Title(column, "txt-settings");
        Switches(column.Object);
        Look.Button(column.Object, "Language", "txt-language", Look.Blue, options.OnSelectLanguageButtonPressed);
        Look.Button(column.Object, "Close", "txt-close", Look.Grey, w.OnCloseButtonPressed);
        return root;
    }

    private static SceneObject ShopWindow()
    {
        var (root, column) = Look.Window("Shop", 580);
        var w = root.AddComponent<Shop>();
        Look.Title(column, "txt-shop");
        foreach (var pack in new[] { 500, 1200, 3000 })
        {
            var row = UIFactory.Row(column.Object, "Pack-" + pack, 16, new Padding(24, 0), size: new Vector2(500, 100), theme: Look.Theme);
            var back = row.Object.AddComponent<Image>();
            back.Sprite = GameArt.Button;
            back.Color = GameArt.PanelColor;
            back.RaycastTarget = false;
            Look.Image(row.Object, "Coin", GameArt.Coin, new Vector2(48, 48));
            var amount = Look.Label(row.Object, "Amount", "", 32, align: TextAlign.Left);
            Look.Localize(amount, "txt-coin-pack", new SpecialTagReplacer("#n", NumberText.Grouped(pack)));
            UIFactory.Spacer(row.Object);
            Look.Label(row.Object, "Soon", "txt-coming-soon", Vantiro.Engine.UI.Theme.MinTextSize, GameArt.Dim, maxWidth: 200);
        }
        Look.Button(column.Object, "Close", "txt-close", Look.Grey, w.OnCloseButtonPressed);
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
        var (root, column) = Look.Window("SelectLanguage", 600);
        var w = root.AddComponent<SimpleWindow>();
        Look.Title(column, "txt-language");
        // The buttons are the languages the scene offers, two to a row; a last one without a partner sits in the middle.
        var languages = LocalizationManager.Instance.LanguageList.Where(l => l.isAvailable && !string.IsNullOrEmpty(l.LangaugeCode)).ToList();
        var grid = Look.Column(column.Object, "Languages", 16);
        Stack? row = null;
        for (var i = 0; i < languages.Count; i++)
        {
            var (name, code) = (languages[i].LanguageName, languages[i].LangaugeCode);
            if (i % 2 == 0) row = Look.Row(grid.Object, "Row-" + i / 2, 20);
            var b = UIFactory.Button(row!.Object, "Lang-" + code, name, new Vector2(250, 76), color: Look.Idle, fontSize: 30, theme: Look.Theme);
            // The label keeps clear of the ring at the button's left end.
            if (b.Object.FindChild("Text")?.RectTransform is { } label) label.Stretch(left: 48, right: 12);
            w.languageButtons[code] = b;
            w.chosenMarks[code] = ChosenMark(b.Object);
            b.AddListener(() => w.OnLanguageChosen(code));
        }
        w.ShowChosenLanguage();
        Look.Button(column.Object, "Close", "txt-close", Look.Grey, w.OnCloseButtonPressed);
        return root;
    }

    /// <summary>
    /// The dot of a list row (a mode, a language): a ring, filled on the chosen row, so the choice is told by shape
    /// as well as by the row's colour. Sits at the row's left end; the row's texts keep clear of it.
    /// </summary>
    public static SceneObject ChosenMark(SceneObject row)
    {
        var ring = Look.Image(row, "Mark", GameArt.ChoiceRing, new Vector2(26, 26));
        ring.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(26, 26));
        var dot = Look.Image(ring.Object, "Dot", GameArt.Round, new Vector2(14, 14));
        dot.Object.SetActive(false);
        return dot.Object;
    }

    public static readonly Color LanguageIdle = Look.Idle;
    public static readonly Color LanguageChosen = Look.Blue;

    private static SceneObject ModeWindow()
    {
        var (root, column) = Look.Window("SelectMode", 600);
        var select = root.AddComponent<SelectMode>();
        Look.Title(column, "txt-select-mode");
        var list = Look.Column(column.Object, "Modes", 16);
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            var key = mode.ToString().ToLowerInvariant();
            var chosen = mode == GameController.gameMode;
            var b = Look.Button(list.Object, "Mode-" + mode, "", chosen ? Look.Blue : Look.Idle, () => select.OnModeChosen(mode), new Vector2(520, 104));
            // On the chosen row's brighter fill every text is in the light ink: the muted one would not read there.
            var muted = chosen ? Look.Theme.Ink : GameArt.Dim;
            // The row keeps the button's width and grows in height with a description that wraps (a longer
            // language, a long mode text); the button grows with it.
            var line = UIFactory.Row(b.Object, "Line", 12, new Padding(52, 10, 16, 10), size: new Vector2(520, 104), theme: Look.Theme);
            line.Object.AddComponent<AutoSize>().Width = false;
            line.GetComponent<AutoSize>()!.Min = new Vector2(0, 104);
            b.Object.AddComponent<AutoSize>().Width = false;
            // The words take what the best score leaves and wrap there.
            var words = Look.Column(line.Object, "Words", 2, LayoutAlign.Start);
            words.FillCross = true;
            words.GetComponent<AutoSize>()!.Width = false;
            words.Object.AddComponent<LayoutItem>().Flex = 1f;
            var name = Look.Label(words.Object, "Name", "txt-mode-" + key, 34, align: TextAlign.Left);
            var info = Look.Label(words.Object, "Info", "txt-mode-" + key + "-info", Vantiro.Engine.UI.Theme.MinTextSize, muted, align: TextAlign.Left);
            name.GetComponent<AutoSize>()!.Width = false;
            info.GetComponent<AutoSize>()!.Width = false;
            var best = Look.Column(line.Object, "BestBox", 0);
            Look.Label(best.Object, "BestLabel", "txt-best", Vantiro.Engine.UI.Theme.MinTextSize, muted, maxWidth: 150);
            Look.Label(best.Object, "Best", "", 32, chosen ? Look.Theme.Ink : GameArt.Accent, maxWidth: 150).Value =
                NumberText.Plain(BestScores.Get(Runtime.Current.Preferences, mode));
            ChosenMark(b.Object).SetActive(chosen);
        }
        Look.Button(column.Object, "Close", "txt-close", Look.Grey, select.OnCloseButtonPressed);
        return root;
    }
}
