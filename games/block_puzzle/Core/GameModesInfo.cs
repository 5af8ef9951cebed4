namespace BlockPuzzle;

/// <summary>Describes a mode for a mode list; no rule of the game reads it.</summary>
public sealed class GameModesInfo
{
    public string modeName = "";
    public GameMode gameMode = GameMode.CLASSIC;
    public int modeIndex;
    public bool isActive = true;
}

/// <summary>A mode's display name, for a mode list.</summary>
public sealed class GameModeData
{
    public string GameModeName = "";
}
