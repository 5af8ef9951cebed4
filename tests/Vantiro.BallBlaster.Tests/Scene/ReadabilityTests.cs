using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;
using Xunit.Abstractions;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>
/// Every screen and window of the game (it has one language) read from the headless draw list: each of its texts
/// against what is drawn under it, its drawn size, and the size of every button that can be pressed. All findings
/// are printed at once.
/// </summary>
public class ReadabilityTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_screen_and_window_reads_with_enough_contrast_size_and_target()
    {
        var findings = new List<string>();
        using var g = new BlasterHost { Answer = (string.Join(" ", Enumerable.Repeat("Your points were credited to the wallet", 4)), "S001") };
        void Audit(string screen) { g.Host.Step(); findings.AddRange(ReadabilityCheck.Run(g.Host.Draw(), screen)); }

        Audit("waiting");
        g.ClickButton("UpgradesButton");
        Audit("upgrades, speed tab");
        g.ClickButton("PowerTab");
        Audit("upgrades, power tab");
        g.ClickButton("CloseButton");
        g.ClickButton("SoundButton");                      // off: the switch shows its stroke
        g.Start();
        g.Host.Advance(1.1f);                              // the hint has faded out
        Audit("playing, sound off");
        g.Host.Back();
        Audit("pause, sound off");
        g.ClickButton("LeaveButton");
        Audit("quit panel");
        g.Host.Back();
        g.Host.Back();
        g.Score.BulletHitStone(1234567);
        g.Crash();
        Audit("game over with the redeem answer");

        foreach (var f in findings) output.WriteLine(f);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void The_check_finds_a_pale_label_a_small_text_and_a_small_button()
    {
        using var g = new BlasterHost();
        var canvas = SceneObject.Find("UICanvas")!;
        var pale = UIFactory.Button(canvas, "Pale", "Pale", new Vector2(300, 90), new Vector2(0, -300), color: Color.Hex("#4CC38A"), textColor: Color.White);
        pale.Object.FindChild("Text")!.GetComponent<Text>()!.FontSize = 30;
        UIFactory.Label(canvas, "Tiny", "tiny words", 18, new Vector2(300, 40), new Vector2(0, -400));
        UIFactory.Button(canvas, "Small", "", new Vector2(40, 40), new Vector2(0, -500), theme: Theme.Default with { MinTarget = 0 });
        g.Host.Step();
        var findings = ReadabilityCheck.Run(g.Host.Draw(), "test");
        Assert.Contains(findings, f => f.Contains("\"Pale\"") && f.Contains("contrast"));
        Assert.Contains(findings, f => f.Contains("\"tiny words\"") && f.Contains("px text"));
        Assert.Contains(findings, f => f.Contains("Small") && f.Contains("target"));
    }
}

/// <summary>
/// A small readability check over one frame's draw list and the shown buttons: text contrast against the UI drawn
/// under the text's centre (over the sky's lighter colour), drawn text size, and click target size.
/// </summary>
internal static class ReadabilityCheck
{
    public static List<string> Run(DrawList list, string screen)
    {
        var findings = new List<string>();
        var items = list.Items;
        for (var i = list.WorldEnd; i < items.Length; i++)
        {
            ref readonly var t = ref items[i];
            if (t.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(t.Text) || t.Color.A < 0.05f) continue;
            // What is under the text's centre: the UI's sprites before it, over the sky.
            var under = BlasterArt.SkyBottom;
            for (var j = list.WorldEnd; j < i; j++)
            {
                ref readonly var s = ref items[j];
                if (s.Kind != DrawKind.Sprite || s.Sprite == null || !Inside(t.Center, s)) continue;
                under = Contrast.Over(Tint(s), under);
            }
            var ink = Contrast.Over(t.Color, under);
            var ratio = Contrast.Ratio(ink, under);
            var needed = Contrast.Needed(t.FontSize);
            var label = $"{screen}: \"{Short(t.Text!)}\"";
            if (ratio < needed) findings.Add($"{label} contrast {ratio:0.00}:1 (needs {needed}:1) at {t.FontSize:0} px");
            if (t.FontSize < Theme.MinTextSize - 0.01f) findings.Add($"{label} {t.FontSize:0.#} px text (at least {Theme.MinTextSize})");
        }
        foreach (var b in SceneObject.FindAll<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            var (_, size) = b.CanvasRect();
            if (size.X < 60f || size.Y < 60f) findings.Add($"{screen}: button {b.Object.Name} target {size.X:0} x {size.Y:0} (at least 60 x 60)");
        }
        return findings;
    }

    private static bool Inside(Vector2 p, in DrawCommand s) =>
        MathF.Abs(p.X - s.Center.X) <= s.Size.X / 2f && MathF.Abs(p.Y - s.Center.Y) <= s.Size.Y / 2f;

    /// <summary>A sprite's colour as drawn: its fill (the middle of a gradient) times the tint.</summary>
    private static Color Tint(in DrawCommand s)
    {
        var f = s.Sprite!.Fill;
        if (s.Sprite.GradientBottom is { } bottom) f = new Color((f.R + bottom.R) / 2f, (f.G + bottom.G) / 2f, (f.B + bottom.B) / 2f, (f.A + bottom.A) / 2f);
        return new Color(f.R * s.Color.R, f.G * s.Color.G, f.B * s.Color.B, f.A * s.Color.A);
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
