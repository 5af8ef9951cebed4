using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>Best score per mode under "BestScore_" + mode name.</summary>
public static class BestScores
{
    public static int Get(IPreferenceStore store, GameMode mode) => store.GetInt(PrefKeys.BestScore(mode));

    /// <summary>Stores the score when nothing is stored yet or it reaches the best (a tie rewrites it); answers the best.</summary>
    public static int Record(IPreferenceStore store, GameMode mode, int score)
    {
        var key = PrefKeys.BestScore(mode);
        if (!store.HasKey(key) || score >= store.GetInt(key)) store.SetInt(key, score);
        return store.GetInt(key);
    }
}
