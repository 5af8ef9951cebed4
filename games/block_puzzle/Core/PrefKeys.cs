namespace BlockPuzzle;

/// <summary>Preference keys of the block puzzle. Stored files depend on these exact spellings.</summary>
public static class PrefKeys
{
    public const string CoinBalance = "coinBalance";
    public const string BasicHelpShown = "isBasicHelpShown";
    public const string SoundMuted = "isSoundEnabled";
    public const string MusicMuted = "isMusicEnabled";
    public const string LanguageCode = "currentLangCode";

    public static string BestScore(GameMode mode) => "BestScore_" + mode;

    public static string Progress(GameMode mode) => "GameProgress" + mode;

    public static string HelpShown(GameMode mode) => "isHelpShown_" + mode;
}
