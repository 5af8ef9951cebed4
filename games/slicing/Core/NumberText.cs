using System.Globalization;

namespace DoridAvire;

/// <summary>
/// Texts of whole numbers as the game shows them, made once per run for the common range, so a score that changes
/// with every cut makes no new text each time.
/// </summary>
public static class NumberText
{
    private const int Cached = 3000;
    private static string[]? _plain, _score;

    public static string Of(int n) => n is >= 0 and < Cached ? (_plain ??= Table(""))[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Score N".</summary>
    public static string Score(int n) => n is >= 0 and < Cached ? (_score ??= Table("Score "))[n] : "Score " + n.ToString(CultureInfo.InvariantCulture);

    private static string[] Table(string prefix)
    {
        var t = new string[Cached];
        for (var i = 0; i < Cached; i++) t[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return t;
    }
}
