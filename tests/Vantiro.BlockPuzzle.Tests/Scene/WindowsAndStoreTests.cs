/*
 * Checks the window stack, the keyboard focus, the spawning of windows from templates and the
 * reading of stored preferences, in a headless game. Windows are opened the way a player would,
 * with the back key, or by calling a window's button handler, and then looked up on the stack.
 * GameHost also plays the hub's part: Answer sets the reply to a redeem, and a null Answer holds
 * the reply back until the test gives it through Hub.Answer.
 */
using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>Stacked windows, the way out that leaves by itself, the keyboard focus, and stored values that do not read.</summary>
public class WindowsAndStoreTests
{
    /// <summary>
    /// The dark layer behind a window, whose alpha tells how strongly the window covers what lies
    /// below it.
    /// </summary>
    private static Image? Tint(SceneObject window) => window.GetComponent<PopupAnimation>()!.BlackLayImage;

    [Fact]
    public void A_window_over_another_window_covers_it_with_a_darker_tint_than_over_the_round()
    {
        using var g = new GameHost();
        g.Host.Back();
        var paused = g.Stack.PeekWindow()!;
        // 0.72 is the tint straight over the round; a window over another window takes
        // StackManager.StackedTint instead.
        Assert.Equal(0.72f, Tint(paused)!.Color.A, 3);

        paused.GetComponent<PausedScreen>()!.OnModesButtonPressed();
        Assert.Equal("SelectMode", g.Top);
        Assert.Equal(StackManager.StackedTint, Tint(g.Stack.PeekWindow()!)!.Color.A, 3);
    }

    [Fact]
    public void The_exit_from_the_pause_window_shows_its_game_over_over_a_covered_pause_with_every_button_disabled()
    {
        using var g = new GameHost();
        // A score of 0 is never sent to the hub, so the round needs some points for a redeem to be
        // under way.
        ScoreManager.Current!.AddScore(20, false);
        g.Answer = null;   // the server has not answered yet
        g.Host.Back();
        g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnExitGame();
        g.Host.Step();

        var over = g.Stack.WindowStack.First(w => w.Name == "GameOver");
        Assert.Equal(StackManager.StackedTint, Tint(over)!.Color.A, 3);
        var buttons = over.GetComponentsInChildren<Button>();
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.Equal(3, buttons.Count);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        // A press on Home does nothing; the answer, when it comes, still leaves for the hub.
        var home = buttons.Single(b => b.Object.Name == "Home");
        g.Host.Click(Vantiro.Engine.Hosting.HeadlessHost.ScreenCentreOf(home.Object));
        Assert.Contains("GameOver", g.StackNames);
        g.Hub.Answer(true, "Done", "S001");
        // Long enough for the result to show and for the exit to leave by itself, with no further
        // press.
        g.Host.Advance(3.5f);
        Assert.Equal("GameMenu", Vantiro.Engine.Scenes.SceneManager.ActiveSceneName);
    }

    [Fact]
    public void An_E002_answer_after_a_game_over_dims_the_buttons_while_the_sign_out_runs()
    {
        using var g = new GameHost();
        // E002 is the answer that signs the player out. It is set before OnGameOver, because the
        // redeem starts there and is answered within the next frames.
        g.Answer = ("Session expired", "E002");
        ScoreManager.Current!.AddScore(30, false);
        g.Game.OnGameOver();
        g.Host.Step(3);

        var over = g.Game.gameOverScreen!;
        Assert.All(over.GetComponentsInChildren<Button>(), b => Assert.False(b.Interactable));
    }

    [Fact]
    public void The_pause_window_opens_with_the_keyboard_focus_on_resume()
    {
        using var g = new GameHost();
        g.Host.Back();
        g.Host.Step(2);

        var resume = g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.btnResume!;
        Assert.Same(resume, g.Stack.navigator!.Focus);
        g.Host.Advance(0.3f);           // the back key's gate
        g.Host.PressKey(Key.Enter);     // the first key shows the ring, the next presses Resume
        g.Host.PressKey(Key.Enter);
        g.Host.Advance(0.5f);
        Assert.Equal(["GamePlay"], g.StackNames);
    }

    /// <summary>
    /// Either the type is wrong, such as text under coinBalance, or the value is out of range, such
    /// as -40 for a best score. The game then falls back to the default of that key, which need not
    /// be zero: -5 coins become 100.
    /// </summary>
    [Theory]
    // key, what is stored ("s:" text, "i:" whole number), what the game reads then
    [InlineData("BestScore_CLASSIC", "s:x", "best 0")]
    [InlineData("BestScore_CLASSIC", "i:-40", "best 0")]
    [InlineData("coinBalance", "i:-5", "coins 100")]
    [InlineData("coinBalance", "s:lots", "coins 100")]
    [InlineData("isSoundEnabled", "i:5", "sound on")]
    [InlineData("isMusicEnabled", "s:no", "music on")]
    [InlineData("currentLangCode", "i:3", "language EN")]
    [InlineData("GameProgressCLASSIC", "i:7", "moves 0")]
    public void A_stored_value_of_the_wrong_type_or_range_is_dropped_with_a_warning_naming_the_key_and_the_default(string key, string stored, string reads)
    {
        // The store is filled before the host is built, since the game reads its settings while it
        // starts.
        var prefs = new MemoryPreferenceStore();
        if (stored.StartsWith("s:")) prefs.SetString(key, stored[2..]);
        else prefs.SetInt(key, int.Parse(stored[2..]));
        prefs.SetInt("BestScore_TIMED", 250);   // a good value beside it stays

        using var g = new GameHost(prefs: prefs);

        // "best 0" splits into what to look at and the value expected there. "moves" has no arm of
        // its own and falls to the last one, which reads MoveCount.
        var seen = reads.Split(' ')[0] switch
        {
            "best" => ScoreManager.Current!.highScore!.Value,
            "coins" => NumberText.Plain(CurrencyManager.Instance.coinBalance),
            "sound" => AudioManager.Instance.isSoundEnabled ? "on" : "off",
            "music" => AudioManager.Instance.isMusicEnabled ? "on" : "off",
            "language" => LocalizationManager.Instance.currentLangCode,
            _ => NumberText.Plain(g.Game.MoveCount),
        };
        Assert.Equal(reads.Split(' ')[1], seen);
        Assert.False(prefs.HasKey(key) && ReadsAsBad(prefs, key));
        // Single allows one warning for the key, so a value that is reported again on each read
        // would fail.
        var warning = Assert.Single(g.Host.Platform.LogLines, l => l.StartsWith("WARNING: ", StringComparison.Ordinal) && l.Contains(key));
        Assert.Contains("using ", warning);
        Assert.Equal(250, prefs.GetInt("BestScore_TIMED"));
    }

    private static bool ReadsAsBad(IPreferenceStore prefs, string key) =>
        prefs.GetInt(key, -1) != prefs.GetInt(key, -2) && prefs.GetString(key, "a") != prefs.GetString(key, "b");

    [Fact]
    public void The_dealer_keeps_the_list_of_the_mode_it_was_created_in()
    {
        using var g = new GameHost();
        var old = g.Tray;
        g.Host.Back();
        g.Stack.PeekWindow()!.GetComponent<PausedScreen>()!.OnHomeButtonPressed();
        // Waits for a dealer that is neither null nor the old one, so the mode below changes only
        // after the new dealer has been created in CLASSIC.
        Assert.True(g.Host.RunUntil(() => BlockShapeSpawner.Current is { } s && s != old, 2f));
        GameController.gameMode = GameMode.ADVANCE;   // changed after the new round's dealer exists
        g.Host.Advance(1f);

        // Picking the list by the current mode on each access would give the ADVANCE list here.
        Assert.Same(g.Tray.shapeBlockList, g.Tray.ActiveShapeBlockModule);
    }

    [Fact]
    public void A_spawned_window_keeps_the_anchors_of_its_template()
    {
        using var g = new GameHost();
        // Registered under the folder SpawnUIScreen searches, so the plain name "Corner" finds it.
        // The template is anchored to a corner and 100 by 100 in size; spawning keeps the anchors
        // but sets SizeDelta to zero.
        Runtime.Current.Templates.Register(StackManager.TemplateFolder + "Corner", new Template("Corner", _ =>
        {
            var o = SceneObject.CreateUI("Corner");
            o.RectTransform.Place(new Vector2(1, 0), new Vector2(-50, 50), new Vector2(100, 100));
            return o;
        }));

        var window = g.Stack.SpawnUIScreen("Corner", push: false)!;

        Assert.Equal((new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero), (window.RectTransform.AnchorMin, window.RectTransform.AnchorMax, window.RectTransform.SizeDelta));
    }

    [Fact]
    public void The_language_window_offers_the_languages_of_the_scene_and_the_table_is_an_xml_document()
    {
        using var g = new GameHost();
        var loc = LocalizationManager.Instance;
        Assert.Equal("Resources", loc.xDocLocalizedText!.Root!.Name.LocalName);
        Assert.Same(loc.xDocLocalizedText.Root, loc.xEleRoot);
        Assert.Equal(11, loc.LanguageList.Count);

        // The list is replaced before the window is spawned, because the window makes its buttons
        // from it. Svenska is marked as not available and gets no button, which leaves EN and DE
        // in list order.
        loc.LanguageList = [new Langauge { LanguageName = "English", LangaugeCode = "EN" }, new Langauge { LanguageName = "Deutsch", LangaugeCode = "DE" },
                            new Langauge { LanguageName = "Svenska", LangaugeCode = "SV", isAvailable = false }];
        var window = g.Stack.SpawnUIScreen("SelectLanguage")!;

        Assert.Equal(["EN", "DE"], window.GetComponent<SimpleWindow>()!.languageButtons.Keys);
    }
}
