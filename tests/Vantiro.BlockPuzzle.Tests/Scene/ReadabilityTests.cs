using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>
/// Every screen and window of the game, in every language, read from the draw list as a player would see it (the
/// shared readability audit: text contrast against what is drawn under it, text and target sizes), and the keyboard
/// focus ring of every window that takes presses.
/// </summary>
public class ReadabilityTests
{
    private static readonly string[] Windows =
    [
        "Paused", "GameOver", "RedeemPoints", "Rescue", "Help-Classic", "Help-TimeMode", "Help-Bomb-Mode",
        "Help-Advance-Mode", "Quit-Confirm-Game", "Settings", "Shop", "SelectLanguage", "SelectMode",
    ];

    // Windows that take no presses, so they have no focus to show: the basic help lies over the board for the
    // drag it explains; the redeem result is a strip the game-over window's buttons stay usable beside.
    private static readonly HashSet<string> NoFocus = ["Help-Classic", "RedeemPoints"];

    // The label of the rescue's ad button is faded on purpose while no ad is loaded: the control is switched off.
    private static readonly Exemption[] Exemptions = [new("Video/Text", "the ad button is switched off until an ad is loaded")];

    public static TheoryData<string> Languages() => [.. LanguageCodes.All];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_and_window_reads_in_every_language(string code)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("currentLangCode", code);
        using var g = new GameHost(prefs: prefs);
        var findings = new List<string>();

        void Audit(string where) => findings.AddRange(Readability.Audit(g.Host, Exemptions).Select(f => where + ": " + f));

        Audit("GamePlay");
        var ui = GamePlayUI.Current!;
        ui.alertText!.Value = LocalizationManager.Instance.GetLocalizedTextForTag("txt-out-moves")!;
        ui.alertWindow!.SetActive(true);
        g.Host.Step();
        Audit("GamePlay alert");
        ui.alertWindow.SetActive(false);

        foreach (var name in Windows)
        {
            var window = g.Stack.SpawnUIScreen(name)!;
            if (window.GetComponent<RedeemPoints>() is { } redeem) redeem.SetRedeemPoints(120, "Success : Points redeemed");
            if (window.GetComponent<Rescue>() is { } rescue)
                rescue.txtRescueReason!.Value = LocalizationManager.Instance.GetLocalizedTextForTag("txt-out-moves")!;
            if (window.GetComponent<GameOver>() is { } over) over.ShowSending();
            g.Host.Advance(0.6f);   // opened and settled
            Audit(name);

            if (!NoFocus.Contains(name))
            {
                g.Host.PressKey(Key.Tab);
                g.Host.Step();
                var ring = g.Host.Draw().Items.ToArray().Any(c => c.Kind == DrawKind.Sprite && c.Sprite?.Name == "focus-ring" && c.Color.A > 0.5f);
                if (!ring) findings.Add($"{name}: Tab shows no focus ring");
            }

            g.Stack.PopWindow();
            EngineObject.Destroy(window);
            g.Host.Advance(0.3f);
        }

        Assert.True(findings.Count == 0, code + ":\n" + string.Join("\n", findings));
    }

    [Fact]
    public void The_chosen_mode_and_language_and_an_off_switch_are_marked_by_a_shape_not_only_by_colour()
    {
        using var g = new GameHost();
        bool Marked(SceneObject button) => button.FindChild("Mark/Dot")!.ActiveInHierarchy;

        var modes = g.Stack.SpawnUIScreen("SelectMode")!;
        g.Host.Step();
        Assert.Equal(["Mode-CLASSIC"], Enum.GetValues<GameMode>().Select(m => modes.FindChild("Content/Modes/Mode-" + m)!).Where(Marked).Select(b => b.Name));

        g.Stack.SpawnUIScreen("SelectLanguage");
        g.Host.Step();
        var languages = g.Stack.PeekWindow()!.GetComponent<SimpleWindow>()!;
        languages.OnLanguageChosen("FR");
        g.Host.Step();
        Assert.Equal(["FR"], languages.languageButtons.Where(b => Marked(b.Value.Object)).Select(b => b.Key));

        var settings = g.Stack.SpawnUIScreen("Settings")!;
        g.Host.Step();
        var sound = settings.GetComponentsInChildren<SoundButton>().Single();
        Assert.False(sound.offMark!.ActiveInHierarchy);
        g.Host.Click(sound.btn!.Object);
        g.Host.Step();
        Assert.False(AudioManager.Instance.isSoundEnabled);
        Assert.True(sound.offMark.ActiveInHierarchy);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_motion_reduced_windows_and_the_combo_name_appear_without_growing(bool reduce)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Motion.PreferenceKey, reduce ? 1 : 0);
        using var g = new GameHost(prefs: prefs);
        var content = g.Stack.SpawnUIScreen("Paused")!.FindChild("Content")!;
        var scales = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            g.Host.Step();
            scales.Add(content.Transform.LocalScale.X);
        }
        Assert.Equal(reduce, scales.All(s => s == 1f));
        Assert.Equal(1f, content.Transform.LocalScale.X, 3);   // open either way
        g.Host.Back();

        var show = g.Game.GetComponent<LineBreakShow>()!;
        show.Show([[g.Cell(0, 0)], [g.Cell(1, 0)]], []);
        g.Host.Step(3);
        Assert.True(show.comboText!.Object.ActiveSelf);
        Assert.Equal(reduce, show.comboText.Transform.LocalScale.X == 1f);
    }
}
