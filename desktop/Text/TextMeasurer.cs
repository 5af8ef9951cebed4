using System.Numerics;
using LineBreaker = Vantiro.Engine.UI.LineBreaker;

namespace Vantiro.Desktop.Text;

/// <summary>Text sizes from the faces in use: a character's advance, a text's lines, widest and height.</summary>
public sealed unsafe class TextMeasurer(AtlasScheduler atlases)
{
    /// <summary>A line's height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly AtlasScheduler _atlases = atlases;

    public float Advance(FontFace face, int codepoint, float size)
    {
        var scale = size / face.BaseSize;
        var i = face.Index.TryGetValue(codepoint, out var k) ? k : face.Question;
        var g = face.Font.Glyphs[i];
        var adv = g.AdvanceX != 0 ? g.AdvanceX : face.Font.Recs[i].Width;
        // The built-in bitmap font has no spacing of its own.
        return adv * scale + (face.IsDefault ? size / 10f : 0f);
    }

    /// <summary>Advances of one face at one size, for <see cref="LineBreaker"/> (a struct: nothing allocated per text).</summary>
    public readonly struct Advancer(TextMeasurer fonts, FontFace face, float size) : LineBreaker.IAdvance
    {
        public float Of(int codepoint) => fonts.Advance(face, codepoint, size);
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineSpacing);
        _atlases.Note(text);
        var advance = new Advancer(this, _atlases.Pick(fontSize, text), fontSize);
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().Split('\n'))
        {
            lines++;
            widest = MathF.Max(widest, LineBreaker.Width(text.AsSpan()[line], advance));
        }
        return new Vector2(widest, lines * fontSize * LineSpacing);
    }
}
