using System.Text;

namespace Vantiro.Engine.UI;

/// <summary>
/// Line breaking for drawn text, the one rule that fitting (<see cref="TextFit"/>) and the desktop's drawing share:
/// at '\n' always (a "\r\n" counts as one break), and when a width is given at spaces or between CJK characters so
/// that no line is wider than the width; a single word wider than the line is broken between characters, and the
/// spaces at a break are dropped. Lines are ranges of the text, measured through a struct, so laying out allocates
/// nothing: a pulsing label has a new size every frame.
/// </summary>
public static class LineBreaker
{
    /// <summary>One line: <see cref="Length"/> chars of the text from <see cref="Start"/>, <see cref="Width"/> wide.</summary>
    public readonly record struct Line(int Start, int Length, float Width);

    /// <summary>The advance of a character, in pixels.</summary>
    public interface IAdvance
    {
        float Of(int codepoint);
    }

    /// <summary>Advances from a delegate (tests, and callers that measure rarely).</summary>
    public readonly struct FuncAdvance(Func<int, float> advance) : IAdvance
    {
        public float Of(int codepoint) => advance(codepoint);
    }

    /// <summary>The lines of <paramref name="text"/> as strings (tests and callers that keep them).</summary>
    public static List<string> Lines(string text, float maxWidth, Func<int, float> advance)
    {
        var ranges = new List<Line>();
        Break(text, maxWidth, new FuncAdvance(advance), ranges);
        return ranges.ConvertAll(l => text.Substring(l.Start, l.Length));
    }

    /// <summary>
    /// Replaces the contents of <paramref name="into"/> with the lines of <paramref name="text"/> wrapped at
    /// <paramref name="maxWidth"/> (0 or less: only at '\n'); answers the widest.
    /// </summary>
    public static float Break<T>(ReadOnlySpan<char> text, float maxWidth, T advance, List<Line> into) where T : IAdvance
    {
        into.Clear();
        var widest = 0f;
        var start = 0;
        while (true)
        {
            var (end, paragraphEnd) = Paragraph(text, start);
            if (maxWidth <= 0 || paragraphEnd == start) Add(text, start, paragraphEnd, advance, into, ref widest, trim: false);
            else Wrap(text, start, paragraphEnd, maxWidth, advance, into, ref widest);
            if (end >= text.Length) break;
            start = end + 1;
        }
        return widest;
    }

    /// <summary>The widest run of the text that no break may split: a word between spaces, or one CJK character.</summary>
    public static float WidestWord<T>(ReadOnlySpan<char> text, T advance) where T : IAdvance
    {
        var widest = 0f;
        var word = 0f;
        var start = 0;
        while (true)
        {
            var (end, paragraphEnd) = Paragraph(text, start);
            for (var i = start; i < paragraphEnd;)
            {
                var r = Decode(text, i, out var n);
                i += n;
                if (IsSpace(r) || IsCjk(r))
                {
                    widest = MathF.Max(widest, IsCjk(r) ? advance.Of(r) : word);
                    word = 0f;
                    continue;
                }
                word += advance.Of(r);
            }
            widest = MathF.Max(widest, word);
            word = 0f;
            if (end >= text.Length) break;
            start = end + 1;
        }
        return widest;
    }

    public static float Width(string line, Func<int, float> advance) => Width(line.AsSpan(), new FuncAdvance(advance));

    public static float Width<T>(ReadOnlySpan<char> line, T advance) where T : IAdvance
    {
        var w = 0f;
        foreach (var r in line.EnumerateRunes()) w += advance.Of(r.Value);
        return w;
    }

    /// <summary>Scripts written without spaces between words: a line may break between any two of these.</summary>
    public static bool IsCjk(int r) =>
        r is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    public static bool IsSpace(int r) => r is ' ' or '\t';

    /// <summary>The paragraph from <paramref name="start"/>: where its '\n' is (or the text's end), and where its text ends (before a '\r' of a "\r\n").</summary>
    private static (int End, int TextEnd) Paragraph(ReadOnlySpan<char> text, int start)
    {
        var nl = text[start..].IndexOf('\n');
        var end = nl < 0 ? text.Length : start + nl;
        return (end, nl >= 0 && end > start && text[end - 1] == '\r' ? end - 1 : end);
    }

    private static void Wrap<T>(ReadOnlySpan<char> text, int from, int to, float maxWidth, T advance, List<Line> into, ref float widest) where T : IAdvance
    {
        var start = from;
        while (start < to)
        {
            var width = 0f;
            var breakAt = -1;   // where the next line would start
            var i = start;
            while (i < to)
            {
                var r = Decode(text, i, out var n);
                var w = advance.Of(r);
                if (width + w > maxWidth && i > start && !IsSpace(r)) break;
                width += w;
                if (IsSpace(r)) breakAt = i + n;
                else if (IsCjk(r) || (i + n < to && IsCjk(Decode(text, i + n, out _)))) breakAt = i + n;
                i += n;
            }
            if (i >= to) { Add(text, start, to, advance, into, ref widest, trim: true); break; }
            var end = breakAt > start ? breakAt : i;
            Add(text, start, end, advance, into, ref widest, trim: true);
            start = end;
            while (start < to && IsSpace(text[start])) start++;
        }
    }

    private static void Add<T>(ReadOnlySpan<char> text, int start, int end, T advance, List<Line> into, ref float widest, bool trim) where T : IAdvance
    {
        if (trim) while (end > start && IsSpace(text[end - 1])) end--;
        var width = Width(text[start..end], advance);
        widest = MathF.Max(widest, width);
        into.Add(new Line(start, end - start, width));
    }

    // As string.EnumerateRunes: a lone surrogate reads as the replacement character.
    private static int Decode(ReadOnlySpan<char> text, int at, out int length)
    {
        Rune.DecodeFromUtf16(text[at..], out var rune, out length);
        return rune.Value;
    }
}
