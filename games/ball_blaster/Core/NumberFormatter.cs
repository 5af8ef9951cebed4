using System.Globalization;

namespace BallBlaster;

/// <summary>The compact counter format: 1.2K, 2.5M, 1.235B; whole numbers below a thousand.</summary>
public static class NumberFormatter
{
    public static string ToKMB(float number) => ToKMB(number, null);

    /// <summary>
    /// As <see cref="ToKMB(float)"/>, answering <paramref name="shown"/> itself when it already reads the same:
    /// counters refresh on every hit, and most hits do not change what a compact counter shows.
    /// </summary>
    public static string ToKMB(float number, string? shown)
    {
        // Whole numbers below a thousand (most hit points and early scores) come from a table made once.
        if (number >= -999f && number <= 999f)
        {
            var small = Small[(int)number + 999];
            return shown != null && shown == small ? shown : small;
        }
        Span<char> buffer = stackalloc char[64];
        var c = CultureInfo.InvariantCulture;
        var ok = number > 1_000_000_000f || number < -1_000_000_000f ? number.TryFormat(buffer, out var n, "0,,,.###B", c)
            : number > 999_999f || number < -999_999f ? number.TryFormat(buffer, out n, "0,,.##M", c)
            : number > 999f || number < -999f ? number.TryFormat(buffer, out n, "0,.#K", c)
            : ((long)number).TryFormat(buffer, out n, default, c);
        if (!ok) return Fallback(number, c);
        var text = buffer[..n];
        return shown != null && text.SequenceEqual(shown) ? shown : new string(text);
    }

    private static readonly string[] Small = Enumerable.Range(-999, 1999).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string Fallback(float number, CultureInfo c)
    {
        if (number > 1_000_000_000f || number < -1_000_000_000f) return number.ToString("0,,,.###B", c);
        if (number > 999_999f || number < -999_999f) return number.ToString("0,,.##M", c);
        if (number > 999f || number < -999f) return number.ToString("0,.#K", c);
        return ((long)number).ToString(c);
    }
}
