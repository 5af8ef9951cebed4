using System.Numerics;
using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>
/// A UI text inside its rect; wraps at the rect's width when <see cref="Wrap"/> is set. With a
/// <see cref="MinFontSize"/> the text shrinks, down to that size, until it fits its rect.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>
    /// The smallest size the text may be drawn at so that it fits its rect (every word on a line of its own width,
    /// every line within the height); 0, the default, always draws at <see cref="FontSize"/>.
    /// </summary>
    public float MinFontSize { get; set; }

    // The fit is measured again only when something it depends on changed, not every frame.
    private (string? Value, float Font, float Min, bool Wrap, Vector2 Size, ITextMeasurer? Measurer, int Generation) _fitKey;
    private float _fitted;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or smaller (not below <see cref="MinFontSize"/>) where that does not fit.</summary>
    public float FittedFontSize
    {
        get
        {
            if (MinFontSize <= 0f || MinFontSize >= FontSize || string.IsNullOrEmpty(Value) || RectTransform == null) return FontSize;
            var measurer = Runtime.Current.TextMeasurer;
            // A glyph measured before the desktop's atlas held it had a stand-in's width: measured again after.
            var key = (Value, FontSize, MinFontSize, Wrap, RectTransform.Size, measurer, measurer.Generation);
            if (key == _fitKey) return _fitted;
            _fitKey = key;
            _fitted = TextFit.Largest(Value, FontSize, MinFontSize, Wrap, RectTransform.Size, measurer);
            return _fitted;
        }
    }

    protected internal override void Emit(DrawContext ctx, float alpha)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var a = Color.A * alpha;
        if (a <= 0f) return;
        var (c, size, rot) = ScreenRect(ctx);
        var scale = RectTransform!.LossyScale.Y * ctx.PixelsPerUnit;
        ctx.List.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = Value, FontSize = FittedFontSize * MathF.Abs(scale), Center = c, Size = size,
            Rotation = rot, Color = Color with { A = a }, Align = Align, Wrap = Wrap,
            OutlineColor = OutlineColor with { A = OutlineColor.A * alpha }, OutlineWidth = OutlineWidth,
        });
    }
}

/// <summary>Whether a text fits a box at a size, broken into lines as it is drawn (<see cref="LineBreaker"/>).</summary>
public static class TextFit
{
    /// <summary>The largest size from <paramref name="max"/> down to <paramref name="min"/> (in steps of half a unit) at which the text fits; min when none does.</summary>
    public static float Largest(string text, float max, float min, bool wrap, Vector2 box, ITextMeasurer measurer)
    {
        // Advances scale with the size, so they are measured once at the full size.
        var advances = new Dictionary<int, float>();
        float Advance(int rune, float size)
        {
            if (!advances.TryGetValue(rune, out var a))
            {
                a = measurer.Measure(char.ConvertFromUtf32(rune), max).X;
                advances[rune] = a;
            }
            return a * size / max;
        }
        var lineHeight = measurer.Measure("X", max).Y / max;
        var lines = new List<LineBreaker.Line>();
        bool Fits(float size)
        {
            var taken = Size(text, wrap ? box.X : 0f, r => Advance(r, size), lineHeight * size, lines, out var widestWord);
            return taken.X <= box.X + 0.01f && taken.Y <= box.Y + 0.01f && widestWord <= box.X + 0.01f;
        }

        if (Fits(max)) return max;
        // Half-unit steps: find the largest that fits by halving the range.
        var lo = (int)MathF.Ceiling(min * 2f);
        var hi = (int)MathF.Floor(max * 2f) - 1;
        if (hi < lo || !Fits(lo / 2f)) return min;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(mid / 2f)) lo = mid;
            else hi = mid - 1;
        }
        return lo / 2f;
    }

    /// <summary>The width and height the text takes when wrapped at <paramref name="maxWidth"/> (0: only at '\n'), and its widest unbreakable word.</summary>
    public static Vector2 Size(string text, float maxWidth, Func<int, float> advance, float lineHeight, out float widestWord) =>
        Size(text, maxWidth, advance, lineHeight, new List<LineBreaker.Line>(), out widestWord);

    private static Vector2 Size(string text, float maxWidth, Func<int, float> advance, float lineHeight, List<LineBreaker.Line> lines, out float widestWord)
    {
        var measure = new LineBreaker.FuncAdvance(advance);
        var widest = LineBreaker.Break(text, maxWidth, measure, lines);
        widestWord = LineBreaker.WidestWord(text, measure);
        return new Vector2(widest, lines.Count * lineHeight);
    }

    /// <summary>Scripts written without spaces between words: a line may break between any two of these.</summary>
    public static bool IsCjk(int r) => LineBreaker.IsCjk(r);
}
