using System.Globalization;

namespace BlockPuzzle;

/// <summary>Number reading and writing with fixed culture, so stored rounds and shown scores never depend on the machine's locale.</summary>
public static class NumberText
{
    /// <summary>Reads a decimal whole number (surrounding white space allowed).</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Plain decimal, no group separators.</summary>
    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The "{0:#,#.}" format: group separators, no fraction. That format writes nothing at all for 0, which left a
    /// score or balance of 0 blank; 0 is written as "0".
    /// </summary>
    public static string Grouped(int value) => value == 0 ? "0" : value.ToString("#,#.", CultureInfo.InvariantCulture);   // no boxing, as a count-up writes one a frame

    /// <summary>Reads a number shown in <see cref="Grouped"/> form; 0 when unreadable.</summary>
    public static int ReadGrouped(string? shown)
    {
        var digits = (shown ?? "").Replace(",", "", StringComparison.Ordinal);
        return TryParseInt(digits, out var v) ? v : 0;
    }
}
