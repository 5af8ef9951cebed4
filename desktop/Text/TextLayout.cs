using System.Text;

namespace Vantiro.Desktop.Text;

/// <summary>
/// Line breaking for drawn text: at '\n' always, and when a width is given at spaces or between CJK characters so
/// that no line is wider than the width; a single word wider than the line is broken between characters.
/// </summary>
public static class TextLayout
{
    public static List<string> Lines(string text, float maxWidth, Func<int, float> advance)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || paragraph.Length == 0) { lines.Add(paragraph); continue; }
            Wrap(paragraph, maxWidth, advance, lines);
        }
        return lines;
    }

    public static float Width(string line, Func<int, float> advance)
    {
        var w = 0f;
        foreach (var r in line.EnumerateRunes()) w += advance(r.Value);
        return w;
    }

    private static void Wrap(string paragraph, float maxWidth, Func<int, float> advance, List<string> lines)
    {
        var runes = paragraph.EnumerateRunes().ToArray();
        var start = 0;
        while (start < runes.Length)
        {
            var width = 0f;
            var breakAt = -1;   // index where the next line would start
            var i = start;
            for (; i < runes.Length; i++)
            {
                var r = runes[i].Value;
                var w = advance(r);
                if (width + w > maxWidth && i > start && !IsSpace(r)) break;
                width += w;
                if (IsSpace(r)) breakAt = i + 1;
                else if (IsCjk(r) || (i + 1 < runes.Length && IsCjk(runes[i + 1].Value))) breakAt = i + 1;
            }
            if (i >= runes.Length) { lines.Add(Join(runes, start, runes.Length)); break; }
            var end = breakAt > start ? breakAt : i;
            lines.Add(Join(runes, start, end));
            start = end;
            while (start < runes.Length && IsSpace(runes[start].Value)) start++;
        }
    }

    private static string Join(Rune[] runes, int from, int to)
    {
        var sb = new StringBuilder();
        for (var i = from; i < to; i++) sb.Append(runes[i].ToString());
        return sb.ToString().TrimEnd(' ', '\t');
    }

    private static bool IsSpace(int r) => r is ' ' or '\t';

    /// <summary>Scripts written without spaces between words: a line may break between any two of these.</summary>
    public static bool IsCjk(int r) =>
        r is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}
