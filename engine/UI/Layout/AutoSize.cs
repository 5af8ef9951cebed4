using System.Numerics;
using Vantiro.Engine.Drawing;

namespace Vantiro.Engine.UI;

/// <summary>
/// Grows (or shrinks) its box to what it holds, plus <see cref="Padding"/>, kept between <see cref="Min"/> and
/// <see cref="Max"/> (0 on an axis of Max: no limit): the children of its <see cref="Stack"/>, else its own
/// <see cref="Text"/> (wrapped at Max's width, or at its own width when <see cref="Width"/> is off), else the texts and fixed-size boxes directly under it (a button
/// and its label). <see cref="Width"/> and <see cref="Height"/> choose the axes it controls.
/// </summary>
public sealed class AutoSize : LayoutElement
{
    public bool Width { get; set; } = true;
    public bool Height { get; set; } = true;
    public Vector2 Min { get; set; }
    public Vector2 Max { get; set; }
    public Padding Padding { get; set; }

    internal override int Stage => 0;

    // A text is measured again only when something its size depends on changed.
    private (string? Value, float Font, float MaxWidth, ITextMeasurer? Measurer, int Generation) _textKey;
    private Vector2 _textSize;

    internal override void Arrange()
    {
        var rt = RectTransform!;
        var want = Content(rt) + new Vector2(Padding.Horizontal, Padding.Vertical);
        want = Vector2.Max(want, Min);
        if (Max.X > 0f) want.X = MathF.Min(want.X, Max.X);
        if (Max.Y > 0f) want.Y = MathF.Min(want.Y, Max.Y);
        var now = rt.Size;
        var next = new Vector2(Width ? want.X : now.X, Height ? want.Y : now.Y);
        if (MathF.Abs(next.X - now.X) > 0.01f || MathF.Abs(next.Y - now.Y) > 0.01f)
        {
            rt.SetSize(next.X, next.Y);
            Layout.Writes++;
        }
    }

    private Vector2 Content(RectTransform rt)
    {
        if (Object.GetComponent<Stack>() is { IsActiveAndEnabled: true } stack) return stack.ContentSize();
        // A box that keeps its width (or stops at Max's) wraps its text there; one that grows to it never wraps.
        var wrapAt = !Width ? MathF.Max(1f, rt.Size.X - Padding.Horizontal) : Max.X > 0f ? MathF.Max(1f, Max.X - Padding.Horizontal) : 0f;
        if (Object.GetComponent<Text>() is { } own) return MeasureText(own, wrapAt);
        var size = Vector2.Zero;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.Object.ActiveSelf || c.Object.IsDestroyed) continue;
            if (c.Object.GetComponent<LayoutItem>() is { Ignore: true }) continue;
            Vector2 s;
            if (c.Object.GetComponent<Text>() is { } label)
            {
                // A stretched label keeps its margins: the box is the text plus them.
                var margins = c.AnchorMin != c.AnchorMax ? -c.SizeDelta : Vector2.Zero;
                s = MeasureText(label, wrapAt > 0f ? MathF.Max(1f, wrapAt - margins.X) : 0f) + margins;
            }
            else if (c.AnchorMin == c.AnchorMax) s = c.Size;
            else continue;
            size = Vector2.Max(size, s);
        }
        return size;
    }

    private Vector2 MeasureText(Text t, float maxWidth)
    {
        if (string.IsNullOrEmpty(t.Value)) return Vector2.Zero;
        var measurer = Runtime.Current.TextMeasurer;
        var key = (t.Value, t.FontSize, t.Wrap ? maxWidth : 0f, measurer, measurer.Generation);
        if (key == _textKey) return _textSize;
        _textKey = key;
        var size = t.FontSize;
        Vector2 taken;
        var widestWord = 0f;
        // Unwrapped (a score, a title): one measure of the whole text, no per-glyph strings.
        if (key.Item3 <= 0f) taken = measurer.Measure(t.Value, size);
        else
        {
            var lineHeight = measurer.Measure("X", size).Y;
            taken = TextFit.Size(t.Value, key.Item3, r => measurer.Measure(char.ConvertFromUtf32(r), size).X, lineHeight, out widestWord);
        }
        // Room to spare: the window draws at its own scale, where rounded glyph advances can make a line a few
        // per cent wider than measured here, and a box cut to the measure would wrap its last word.
        var slack = maxWidth > 0f ? 0f : size * 0.3f;
        _textSize = new Vector2(MathF.Ceiling(MathF.Max(taken.X, widestWord) + slack), MathF.Ceiling(taken.Y));
        return _textSize;
    }
}
