using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Platform;
using Vantiro.Engine.UI;

namespace Vantiro.Hub.Tests.Look;

/// <summary>
/// What a player must be able to read and hit on the frame in view, from the headless draw list: each text that is
/// not covered by something drawn later, against the colours drawn under its centre (4.5:1, 3:1 from 38 px) and at
/// 24 px or more; each interactable control at least 60 × 60 canvas px. Texts of switched-off controls are exempt,
/// as the accessibility guidelines exempt inactive controls.
/// </summary>
internal static class Readability
{
    public static IEnumerable<string> Findings(Runtime rt, DrawList list, string screen, Func<DrawCommand, bool>? exempt = null)
    {
        rt.MakeCurrent();
        var items = list.Items.ToArray();
        Audited = items.Count(c => c.Kind == DrawKind.Text && !string.IsNullOrWhiteSpace(c.Text));
        var inactive = SceneObject.FindAll<Selectable>().Where(s => !s.IsInteractable).Select(s => s.CanvasRect()).ToList();
        for (var i = 0; i < items.Length; i++)
        {
            var t = items[i];
            if (t.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(t.Text) || t.Color.A < 0.05f) continue;
            if (exempt?.Invoke(t) == true) continue;
            if (t.Center.X < 0 || t.Center.Y < 0 || t.Center.X > Screen.Width || t.Center.Y > Screen.Height) continue; // off the screen in view
            if (Enumerable.Range(i + 1, items.Length - i - 1).Any(j => Covers(items[j], t.Center))) continue;
            if (inactive.Any(r => Inside(t.Center, r.Centre, r.Size))) continue;
            var under = list.Background;
            for (var j = 0; j < i; j++)
                if (items[j].Kind == DrawKind.Sprite && Inside(t.Center, items[j].Center, items[j].Size) && items[j].Sprite?.Shape != SpriteShape.Ring)
                    under = Contrast.Over(Fill(items[j]), under);
            var ink = Contrast.Over(t.Color, under);
            var ratio = Contrast.Ratio(ink, under);
            var label = $"{screen}: \"{Short(t.Text!)}\"";
            if (ratio + 0.005f < Contrast.Needed(t.FontSize)) yield return $"{label} contrast {ratio:0.00}:1 at {t.FontSize:0} px";
            if (t.FontSize + 0.01f < Theme.MinTextSize) yield return $"{label} at {t.FontSize:0.#} px";
        }
        foreach (var s in SceneObject.FindAll<Selectable>().Where(s => s.IsInteractable))
        {
            var (_, size) = s.CanvasRect();
            if (size.X + 0.01f < 60f || size.Y + 0.01f < 60f) yield return $"{screen}: {s.Object.Name} is {size.X:0} × {size.Y:0} px";
        }
    }

    /// <summary>How many texts the last call looked at (a check of the check).</summary>
    public static int Audited { get; private set; }

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s.Replace('\n', ' ');

    private static bool Inside(Vector2 p, Vector2 centre, Vector2 size) =>
        MathF.Abs(p.X - centre.X) <= size.X / 2f && MathF.Abs(p.Y - centre.Y) <= size.Y / 2f;

    /// <summary>A later sprite that hides the text: opaque enough and not a ring or an outline.</summary>
    private static bool Covers(DrawCommand c, Vector2 at) =>
        c.Kind == DrawKind.Sprite && c.Sprite?.Shape != SpriteShape.Ring && Fill(c).A >= 0.3f && Inside(at, c.Center, c.Size);

    /// <summary>The sprite's colour where a text would sit: tint × fill, a gradient taken at its middle.</summary>
    private static Color Fill(DrawCommand c)
    {
        var fill = c.Sprite?.Fill ?? Color.White;
        if (c.Sprite?.GradientBottom is { } bottom) fill = Color.Lerp(fill, bottom, 0.5f);
        return new Color(fill.R * c.Color.R, fill.G * c.Color.G, fill.B * c.Color.B, fill.A * c.Color.A);
    }
}
