namespace BlockPuzzle;

/// <summary>The block puzzle's modes; the names are also part of preference keys, so never rename them.</summary>
public enum GameMode
{
    CLASSIC = 1,
    TIMED = 2,
    BLAST = 3,
    ADVANCE = 4,
    CHALLENGE = 5,
}
