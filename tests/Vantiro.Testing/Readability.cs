using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Hosting;

namespace Vantiro.Testing;

/// <summary>One readability problem: which rule, where (object path, or the text's place), the text, and the measure against the rule.</summary>
public sealed record Finding(string Rule, string Where, string Text, double Measured, double Required)
{
    public override string ToString() =>
        FormattableString.Invariant($"{Rule}: {Where} \"{Text}\": {Measured:0.##} (needs {Required:0.##})");
}

/// <summary>A finding a screen may keep, and why: matched by text, object name or path (or a path's end).</summary>
public sealed record Exemption(string Match, string Reason)
{
    public bool Covers(Finding f) =>
        f.Text == Match || f.Where == Match || f.Where.EndsWith("/" + Match, StringComparison.Ordinal);
}

/// <summary>
/// Readability of one drawn frame, from the draw list (headless or the app's <c>shot FILE.json</c>):
/// <list type="bullet">
/// <item>contrast: every text against what is drawn under it (background and the sprites before it, by their
/// tint × sprite fill and alpha, the worst point of its box), at least 4.5:1, or 3:1 from 38 px (WCAG 2);</item>
/// <item>size: every text at least 24 canvas px;</item>
/// <item>target: every clickable object (a Selectable with a raycast target) at least 60 × 60 canvas px.</item>
/// </list>
/// Use: <c>Readability.Assert(DrawnFrame.Of(host), new Exemption("×", "the close cross has a 90 px target"))</c>
/// prints every finding at once; <see cref="Audit"/> answers them for a test that wants to look itself. An exemption
/// needs a reason. Texts and objects that are invisible or off the canvas are not audited.
/// </summary>
public static class Readability
{
    public const double MinContrast = 4.5;
    public const double MinContrastLarge = 3.0;
    public const float LargeText = 38f;
    public const float MinFontSize = 24f;
    public const float MinTarget = 60f;

    public static IReadOnlyList<Finding> Audit(DrawnFrame frame, params Exemption[] exemptions)
    {
        foreach (var e in exemptions)
            if (string.IsNullOrWhiteSpace(e.Reason)) throw new ArgumentException($"the exemption for \"{e.Match}\" needs a reason");
        var findings = new List<Finding>();
        foreach (var t in frame.Texts)
        {
            if (string.IsNullOrWhiteSpace(t.Text) || t.Color.A <= 0.01f || !t.Box.Overlaps(frame.Canvas)) continue;
            var where = frame.OwnerOf(t)?.Path ?? $"text at {t.Box}";
            var required = t.FontSize >= LargeText ? MinContrastLarge : MinContrast;
            var contrast = WorstContrast(frame, t);
            if (contrast < required) findings.Add(new Finding("contrast", where, t.Text, Math.Round(contrast, 2), required));
            if (t.FontSize < MinFontSize) findings.Add(new Finding("size", where, t.Text, t.FontSize, MinFontSize));
        }
        foreach (var o in frame.Objects)
        {
            if (!o.Clickable || o.Alpha <= 0.001f || !o.Box.Overlaps(frame.Canvas)) continue;
            var small = MathF.Min(o.Box.W, o.Box.H);
            if (small < MinTarget)
                findings.Add(new Finding("target", o.Path, o.Text ?? o.Name, Math.Round(small, 1), MinTarget));
        }
        return findings.Where(f => !exemptions.Any(e => e.Covers(f))).ToList();
    }

    public static IReadOnlyList<Finding> Audit(HeadlessHost host, params Exemption[] exemptions) => Audit(DrawnFrame.Of(host), exemptions);

    /// <summary>Fails with every finding of the frame, one a line.</summary>
    public static void Assert(DrawnFrame frame, params Exemption[] exemptions)
    {
        var findings = Audit(frame, exemptions);
        if (findings.Count > 0) Xunit.Assert.Fail($"{findings.Count} readability finding(s):\n" + string.Join("\n", findings));
    }

    /// <summary>WCAG 2 contrast ratio of two opaque colours: (L1 + 0.05) / (L2 + 0.05), lighter over darker.</summary>
    public static double ContrastRatio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>WCAG 2 relative luminance of an sRGB colour (alpha ignored).</summary>
    public static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>The lowest contrast of the text over its box: a grid of points, each composited from the background up.</summary>
    private static double WorstContrast(DrawnFrame frame, DrawnCommand text)
    {
        var box = text.Box;
        var under = frame.Sprites.Where(s => s.Index < text.Index && s.Box.Overlaps(box) && s.Color.A * s.Fill.A > 0.001f).ToList();
        const int Columns = 16, Rows = 6;
        var worst = double.MaxValue;
        for (var i = 0; i < Columns; i++)
            for (var j = 0; j < Rows; j++)
            {
                var p = new Vector2(box.X + box.W * (i + 0.5f) / Columns, box.Y + box.H * (j + 0.5f) / Rows);
                var back = frame.Background with { A = 1f };
                foreach (var s in under)
                    if (ColourAt(s, p) is { } c) back = Over(c, back);
                worst = Math.Min(worst, ContrastRatio(Over(text.Color, back), back));
            }
        return worst;
    }

    /// <summary>What a sprite puts at a point (tint × fill, with its alpha), or null where it does not cover it.</summary>
    private static Color? ColourAt(DrawnCommand s, Vector2 p)
    {
        // Into the sprite's own frame: unrotated, 0..1 across its box.
        var c = s.Box.Centre;
        var rad = -s.Rotation * MathF.PI / 180f;
        var d = p - c;
        var local = new Vector2(d.X * MathF.Cos(rad) - d.Y * MathF.Sin(rad), d.X * MathF.Sin(rad) + d.Y * MathF.Cos(rad));
        var u = local.X / s.Box.W + 0.5f;
        var v = local.Y / s.Box.H + 0.5f;
        if (u < 0 || u > 1 || v < 0 || v > 1) return null;
        if (s.Clip is { } clip && !clip.Holds(new Box(p.X, p.Y, 0, 0), 0f)) return null;
        if (s.Shape is SpriteShape.Circle or SpriteShape.Ring && (u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f) > 0.25f) return null;
        if (s.FillAmount < 1f && s.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var along = s.FillMethod == FillMethod.Horizontal ? u : 1f - v;
            if ((s.FillFromEnd ? 1f - along : along) > s.FillAmount) return null;
        }
        var fill = s.GradientBottom is { } bottom ? Color.Lerp(s.Fill, bottom, v) : s.Fill;
        return s.Color * fill;
    }

    /// <summary>A colour with alpha laid over an opaque one.</summary>
    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));
}
