namespace BlockPuzzle;

/// <summary>Every mode-dependent rule of the game asks one of these, so the mode table lives in one place.</summary>
public static class ModeRules
{
    public static bool HasTimer(GameMode mode) => mode is GameMode.TIMED or GameMode.CHALLENGE;

    public static bool HasBombs(GameMode mode) => mode is GameMode.BLAST or GameMode.CHALLENGE;

    public static bool UsesPlusShapes(GameMode mode) => mode is GameMode.ADVANCE or GameMode.CHALLENGE;

    public static bool KeepsTrayFilled(GameMode mode) => mode is GameMode.BLAST or GameMode.CHALLENGE;

    public static bool HasModeHelp(GameMode mode) => mode is GameMode.TIMED or GameMode.BLAST or GameMode.ADVANCE;

    /// <summary>Parses a mode name exactly as written by <see cref="Enum.ToString()"/>; numbers and other spellings are refused.</summary>
    public static bool TryParseName(string? text, out GameMode mode)
    {
        foreach (var m in Enum.GetValues<GameMode>())
        {
            if (string.Equals(m.ToString(), text?.Trim(), StringComparison.Ordinal))
            {
                mode = m;
                return true;
            }
        }
        mode = GameMode.CLASSIC;
        return false;
    }
}
