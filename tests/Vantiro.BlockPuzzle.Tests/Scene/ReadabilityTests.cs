using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>
/// Every screen and window of the game, in every language, read from the draw list as a player would see it: text
/// contrast against what is drawn under it, text size, click target size, and the keyboard focus ring.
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

    public static TheoryData<string> Languages() => [.. LanguageCodes.All];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_and_window_reads_in_every_language(string code)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("currentLangCode", code);
        using var g = new GameHost(prefs: prefs);
        var findings = new List<string>();

        ReadabilityCheck.Run("GamePlay", g.Host.Draw(), g.Game.Object, findings);
        var ui = GamePlayUI.Current!;
        ui.alertText!.Value = LocalizationManager.Instance.GetLocalizedTextForTag("txt-out-moves")!;
        ui.alertWindow!.SetActive(true);
        g.Host.Step();
        ReadabilityCheck.Run("GamePlay alert", g.Host.Draw(), g.Game.Object, findings);
        ui.alertWindow.SetActive(false);

        foreach (var name in Windows)
        {
            var window = g.Stack.SpawnUIScreen(name)!;
            if (window.GetComponent<RedeemPoints>() is { } redeem) redeem.SetRedeemPoints(120, "Success : Points redeemed");
            if (window.GetComponent<Rescue>() is { } rescue)
                rescue.txtRescueReason!.Value = LocalizationManager.Instance.GetLocalizedTextForTag("txt-out-moves")!;
            if (window.GetComponent<GameOver>() is { } over) over.ShowSending();
            g.Host.Advance(0.6f);   // opened and settled
            ReadabilityCheck.Run(name, g.Host.Draw(), window, findings);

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
}

/// <summary>
/// A check of one frame's draw list: every text a player reads against the sprites drawn under it (their fill and
/// gradient ends, tinted, laid over each other by alpha), its size, and the size of every clickable control.
/// Texts covered by a later, mostly opaque sprite (a window's dimming layer) are not read and are left out.
/// </summary>
internal static class ReadabilityCheck
{
    public static void Run(string where, DrawList list, SceneObject root, List<string> findings)
    {
        var items = list.Items.ToArray();
        // The one exemption: the label of a control that is switched off (the rescue's ad button while no ad is
        // loaded) is drawn faded on purpose, as inactive controls may be.
        var inactive = root.GetComponentsInChildren<Selectable>().Where(s => s.IsActiveAndEnabled && !s.Interactable).Select(s => s.CanvasRect()).ToList();
        for (var i = 0; i < items.Length; i++)
        {
            ref var t = ref items[i];
            if (t.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(t.Text) || t.Color.A < 0.05f) continue;
            if (Covered(items, i)) continue;
            var at = t.Center;
            if (inactive.Any(r => MathF.Abs(at.X - r.Centre.X) <= r.Size.X / 2f && MathF.Abs(at.Y - r.Centre.Y) <= r.Size.Y / 2f)) continue;
            if (t.FontSize < Theme.MinTextSize - 0.01f)
                findings.Add($"{where}: \"{Short(t.Text)}\" is {t.FontSize:0.#} px (under {Theme.MinTextSize})");
            var (dark, light) = Under(items, i, list.Background);
            var ratio = MathF.Min(Contrast.Ratio(Contrast.Over(t.Color, dark), dark), Contrast.Ratio(Contrast.Over(t.Color, light), light));
            if (ratio < Contrast.Needed(t.FontSize) - 0.005f)
                findings.Add($"{where}: \"{Short(t.Text)}\" at {t.FontSize:0.#} px is {ratio:0.00}:1 (needs {Contrast.Needed(t.FontSize)}:1)");
        }
        foreach (var s in root.GetComponentsInChildren<Selectable>())
        {
            if (!s.IsActiveAndEnabled || !s.Interactable || s.TargetGraphic is { RaycastTarget: false }) continue;
            var (_, size) = s.CanvasRect();
            if (size.X < 59.5f || size.Y < 59.5f) findings.Add($"{where}: {s.Object.Name} is a {size.X:0} × {size.Y:0} target (under 60 × 60)");
        }
    }

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;

    private static bool Contains(in DrawCommand c, Vector2 p) =>
        MathF.Abs(p.X - c.Center.X) <= c.Size.X / 2f && MathF.Abs(p.Y - c.Center.Y) <= c.Size.Y / 2f;

    private static bool Covered(DrawCommand[] items, int text)
    {
        for (var j = text + 1; j < items.Length; j++)
            if (items[j].Kind == DrawKind.Sprite && items[j].Sprite is { } sp && Contains(items[j], items[text].Center) && items[j].Color.A * sp.Fill.A >= 0.6f
                && items[j].Size.X * items[j].Size.Y > items[text].Size.X * items[text].Size.Y)
                return true;
        return false;
    }

    /// <summary>The darkest and lightest colour under a text's centre, from the sprites drawn before it.</summary>
    private static (Color Dark, Color Light) Under(DrawCommand[] items, int text, Color background)
    {
        var dark = background;
        var light = background;
        var p = items[text].Center;
        for (var j = 0; j < text; j++)
        {
            ref var c = ref items[j];
            if (c.Kind != DrawKind.Sprite || c.Sprite is not { } sp || !Contains(c, p)) continue;
            if (sp.Shape is SpriteShape.Ring or SpriteShape.Custom) continue;   // thin marks and glyphs, not backdrops
            var top = Tint(sp.Fill, c.Color);
            var bottom = Tint(sp.GradientBottom ?? sp.Fill, c.Color);
            var a = Contrast.Over(top, dark);
            var b = Contrast.Over(bottom, dark);
            var a2 = Contrast.Over(top, light);
            var b2 = Contrast.Over(bottom, light);
            Color[] all = [a, b, a2, b2];
            dark = all.MinBy(Contrast.Luminance);
            light = all.MaxBy(Contrast.Luminance);
        }
        return (dark, light);
    }

    private static Color Tint(Color fill, Color tint) => new(fill.R * tint.R, fill.G * tint.G, fill.B * tint.B, fill.A * tint.A);
}
