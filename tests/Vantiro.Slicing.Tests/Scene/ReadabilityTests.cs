using System.Numerics;
using DoridAvire;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace Vantiro.Slicing.Tests.Scene;

/// <summary>
/// Every screen and window of the game read from the headless draw list: text contrast against what is drawn under
/// it, text size, click target size, and the keyboard focus ring in each window. The game has one language.
/// </summary>
public class ReadabilityTests
{
    [Fact]
    public void Every_screen_and_window_reads_for_everyone()
    {
        var findings = new List<string>();
        void Audit(SlicingHost g, string screen, bool window = false)
        {
            findings.AddRange(LocalReadability.Check(g.Host.Draw()).Select(f => $"{screen}: {f}"));
            findings.AddRange(LocalReadability.Targets().Select(f => $"{screen}: {f}"));
            if (!window) return;
            g.Host.PressKey(Key.Tab);
            g.Host.Step();
            if (!g.Host.Draw().Items.ToArray().Any(c => c.Kind == DrawKind.Sprite && c.Sprite?.Name == "focus-ring"))
                findings.Add($"{screen}: no keyboard focus ring after Tab");
        }

        using (var g = new SlicingHost(scene: SlicingScenes.MenuSceneName))
        {
            g.Host.Advance(1.5f);
            Audit(g, "menu with the tutorial");
            g.Host.Advance(8f);
            Audit(g, "menu");
            g.Menu.CallPauseAndMenu();
            g.Host.Advance(1f);
            Audit(g, "menu's settings", window: true);
            g.Host.Back();
            g.Host.Advance(0.5f);
            Audit(g, "menu's leave dialog", window: true);
        }

        using (var g = new SlicingHost(scene: SlicingScenes.RegularSceneName))
        {
            g.Launcher.timeBetweenLaunches = 1e6f;
            g.Host.Advance(0.9f);
            Audit(g, "regular start (GO!)");
            var combo = SceneObject.FindFirst<BallDestroyCombo>()!;
            for (var i = 0; i < 3; i++) combo.CheckTimeAndRecordBall(new Vector3(0f, 2f, 0f));
            g.Host.Advance(0.6f);
            Audit(g, "combo");
            GameVariables.BallsMissed = 2;
            g.Host.Advance(0.5f);
            Audit(g, "two lives lost");
            g.Menu.CallPauseAndMenu();
            g.Host.Advance(1f);
            Audit(g, "pause menu", window: true);
            g.Host.Back();
            g.Host.Advance(0.5f);
            Audit(g, "leave dialog", window: true);
            g.Exit.NoButton();
            g.Menu.CallPauseAndMenu();
            g.Host.Advance(1f);
            g.Answer = ("1234 points redeemed from Slicing Game. Your balance is 5678 coins.", "S001");
            GameVariables.RegularModeScore = 1234;
            GameVariables.BallsMissed = 3;
            g.Host.Advance(2.5f);
            Audit(g, "game over, end menu and redeem answer", window: true);
        }

        using (var g = new SlicingHost(scene: SlicingScenes.ChillSceneName))
        {
            g.Host.Advance(1f);
            Audit(g, "chill start (hint)");
            g.Menu.CallPauseAndMenu();
            g.Host.Advance(1f);
            Audit(g, "chill pause menu", window: true);
            g.Host.Back();
            g.Host.Advance(0.5f);
            Audit(g, "chill leave dialog", window: true);
        }

        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void A_lost_life_differs_from_a_life_to_lose_by_shape_and_brightness_not_colour_alone()
    {
        var (left, lost) = (SlicingArt.LifeOutline, SlicingArt.LifeRed);
        Assert.True(left.Fill.A <= 0.2f && lost.Fill.A >= 0.9f, "one cross hollow, the other solid");
        // Both rims stand out from the dark plate by brightness, not by hue.
        var plate = Contrast.Over(SlicingUi.PlateColor, SlicingArt.Wood);
        Assert.True(Contrast.Ratio(lost.OutlineColor, plate) >= 3f);
        Assert.True(Contrast.Ratio(left.OutlineColor, plate) >= 3f);
        Assert.True(Contrast.Ratio(SlicingArt.MissMark.OutlineColor, SlicingArt.Wood) >= 3f, "a missed ball's cross stands out from the wood");
    }
}

/// <summary>
/// A small readability check over a draw list, as the game needs it: contrast of each visible text against the
/// sprites drawn under it (composited down to the first opaque one, else the clear colour), the smallest text, and
/// the click targets of the controls that can be pressed now.
/// </summary>
internal static class LocalReadability
{
    private static readonly ApproximateTextMeasurer Measure = new();

    public static IEnumerable<string> Check(DrawList list)
    {
        var items = list.Items.ToArray();
        for (var i = 0; i < items.Length; i++)
        {
            var t = items[i];
            if (t.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(t.Text) || t.Color.A < 0.05f) continue;
            var name = $"\"{Short(t.Text!)}\"";
            if (Offscreen(t.Center) || Covered(items, i, t.Center)) continue;   // slid away, or under a tint: not for reading now
            if (t.FontSize < Theme.MinTextSize - 0.01f) yield return $"{name} is {t.FontSize:0.#} px (under {Theme.MinTextSize})";
            var worst = float.MaxValue;
            foreach (var p in Samples(t))
            {
                var under = Under(items, i, p, list.Background);
                worst = MathF.Min(worst, Contrast.Ratio(Contrast.Over(t.Color, under), under));
            }
            var need = Contrast.Needed(t.FontSize);
            if (worst < need) yield return $"{name} contrast {worst:0.00}:1 (needs {need}:1 at {t.FontSize:0.#} px)";
        }
    }

    public static IEnumerable<string> Targets()
    {
        foreach (var s in SceneObject.FindAll<Selectable>())
        {
            if (!s.Object.ActiveInHierarchy || !s.IsInteractable) continue;
            var (centre, size) = s.CanvasRect();
            if (size.X < 1f || size.Y < 1f || Offscreen(centre)) continue;
            if (size.X < 59.9f || size.Y < 59.9f) yield return $"target {s.Object.Name} is {size.X:0} × {size.Y:0} px";
        }
    }

    private static bool Offscreen(Vector2 p) => p.X < 0f || p.Y < 0f || p.X > Camera.CanvasWidth || p.Y > Camera.CanvasHeight;

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>Points over the text's own extent inside its box (its alignment decides where that is).</summary>
    private static IEnumerable<Vector2> Samples(DrawCommand t)
    {
        var measured = Measure.Measure(t.Text!, t.FontSize);
        var w = MathF.Min(measured.X, t.Size.X > 0 ? t.Size.X : measured.X);
        var h = MathF.Min(measured.Y, t.Size.Y > 0 ? t.Size.Y : measured.Y);
        var left = t.Align is TextAlign.Left or TextAlign.TopLeft or TextAlign.BottomLeft ? t.Center.X - t.Size.X / 2f
            : t.Align is TextAlign.Right or TextAlign.TopRight or TextAlign.BottomRight ? t.Center.X + t.Size.X / 2f - w
            : t.Center.X - w / 2f;
        for (var ix = 0; ix < 5; ix++)
            for (var iy = 0; iy < 3; iy++)
                yield return new Vector2(left + w * (0.1f + 0.2f * ix), t.Center.Y + h * (iy - 1) * 0.3f);
    }

    private static bool Inside(DrawCommand c, Vector2 p)
    {
        if (c.Kind != DrawKind.Sprite || c.Sprite == null || c.Rotation % 180f != 0f && c.Sprite.Shape != SpriteShape.Circle) return false;
        var d = p - c.Center;
        var half = c.Size / 2f;
        return c.Sprite.Shape switch
        {
            SpriteShape.Rectangle or SpriteShape.RoundedRectangle or SpriteShape.Capsule => MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y,
            SpriteShape.Circle => d.X * d.X / (half.X * half.X) + d.Y * d.Y / (half.Y * half.Y) <= 1f,
            _ => false,   // rings, stars and drawn shapes leave most of their box clear
        };
    }

    /// <summary>The sprite's colour at a point: its fill, or its gradient at that height, tinted by the command.</summary>
    private static Color ColourAt(DrawCommand c, Vector2 p)
    {
        var s = c.Sprite!;
        var fill = s.GradientBottom is { } bottom ? Color.Lerp(s.Fill, bottom, Math.Clamp((p.Y - (c.Center.Y - c.Size.Y / 2f)) / MathF.Max(1f, c.Size.Y), 0f, 1f)) : s.Fill;
        return fill * c.Color;
    }

    private static Color Under(DrawCommand[] items, int index, Vector2 p, Color background)
    {
        var layers = new List<Color>();
        for (var j = index - 1; j >= 0; j--)
        {
            if (!Inside(items[j], p)) continue;
            var c = ColourAt(items[j], p);
            if (c.A < 0.02f) continue;
            layers.Add(c);
            if (c.A >= 0.99f) break;
        }
        var under = layers.Count > 0 && layers[^1].A >= 0.99f ? layers[^1] : background with { A = 1f };
        for (var k = layers.Count - 1; k >= 0; k--)
            if (layers[k].A < 0.99f || k < layers.Count - 1) under = Contrast.Over(layers[k], under);
        return under with { A = 1f };
    }

    /// <summary>Whether something mostly opaque is drawn over the point later (a tint over a window's backdrop).</summary>
    private static bool Covered(DrawCommand[] items, int index, Vector2 p)
    {
        for (var j = index + 1; j < items.Length; j++)
            if (Inside(items[j], p) && ColourAt(items[j], p).A >= 0.5f) return true;
        return false;
    }
}
