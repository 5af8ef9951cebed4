namespace DoridAvire;

/// <summary>The two kinds of slicing scene.</summary>
public enum GameModes
{
    RegularGameMode = 0,
    ChillGameMode = 1,
}
