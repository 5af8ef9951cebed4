namespace BlockPuzzle;

/// <summary>Language codes of the text tables and how a system language maps onto them.</summary>
public static class LanguageCodes
{
    public const string Fallback = "EN";

    // Tested in this order against the system language's English name.
    private static readonly (string Name, string Code)[] ByEnglishName =
    [
        ("English", "EN"), ("French", "FR"), ("German", "DE"), ("Italian", "IT"), ("Japanese", "JA"), ("Korean", "KO"),
        ("Portuguese", "PT"), ("Russian", "RU"), ("Spanish", "ES"), ("Swedish", "SV"), ("Turkish", "TR"),
    ];

    public static IEnumerable<string> All => ByEnglishName.Select(l => l.Code);

    /// <summary>The code for a system language's English name, such as "Portuguese (Brazil)"; EN for anything else.</summary>
    public static string FromEnglishName(string? englishName)
    {
        foreach (var (name, code) in ByEnglishName)
        {
            if (englishName != null && englishName.Contains(name, StringComparison.Ordinal)) return code;
        }
        return Fallback;
    }

    /// <summary>
    /// A code is only ever letters with an optional region ("pt", "pt-BR"); it becomes part of a resource path,
    /// so anything else is treated as a language without a table.
    /// </summary>
    public static bool IsWellFormed(string? code) =>
        code is { Length: >= 2 and <= 8 } && code.All(ch => ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '-' or '_')
        && char.IsAsciiLetter(code[0]);

    /// <summary>Resource path of a language's table under the game's content folder.</summary>
    public static string TablePath(string code) => "block_puzzle/strings-" + code.ToLowerInvariant();
}
