using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>
/// Checks the game's stored values once, when its scene opens: a value of the wrong type (a best score of "x") or
/// out of range (−40, a switch of 5) is dropped with a warning that names the key and the default used instead, so
/// every later read sees the default and nothing bad is written back.
/// </summary>
public static class StoredValues
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    /// <summary>Answers how many values were dropped (the store is saved when any were).</summary>
    public static int Clean(IPreferenceStore store, int initialCoins = 100)
    {
        var dropped = 0;
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            dropped += CheckInt(store, PrefKeys.BestScore(mode), 0, int.MaxValue, "0 (no best yet)");
            dropped += CheckInt(store, PrefKeys.HelpShown(mode), 0, 1, "0 (help not shown yet)");
            dropped += CheckString(store, PrefKeys.Progress(mode), "no saved round");
        }
        dropped += CheckInt(store, PrefKeys.CoinBalance, 0, int.MaxValue, NumberText.Plain(initialCoins) + " (the starting balance)");
        dropped += CheckInt(store, PrefKeys.BasicHelpShown, 0, 1, "0 (help not shown yet)");
        dropped += CheckInt(store, PrefKeys.SoundMuted, 0, 1, "0 (sound on)");
        dropped += CheckInt(store, PrefKeys.MusicMuted, 0, 1, "0 (music on)");
        dropped += CheckString(store, PrefKeys.LanguageCode, "the system's language");
        if (dropped > 0) store.Save();
        return dropped;
    }


    private static int CheckInt(IPreferenceStore store, string key, int min, int max, string fallback)
    {
        if (!store.HasKey(key)) return 0;
        // The store answers the fallback for a value of another type: two different fallbacks tell it apart.
        var a = store.GetInt(key, int.MinValue);
        var b = store.GetInt(key, int.MaxValue);
        if (a != b) return Drop(store, key, "is not a whole number", fallback);
        if (a < min) return Drop(store, key, "is " + NumberText.Plain(a) + ", below " + NumberText.Plain(min), fallback);
        if (a > max) return Drop(store, key, "is " + NumberText.Plain(a) + ", above " + NumberText.Plain(max), fallback);
        return 0;
    }

    private static int CheckString(IPreferenceStore store, string key, string fallback)
    {
        if (!store.HasKey(key)) return 0;
        return store.GetString(key, "\u0001") != store.GetString(key, "\u0002") ? Drop(store, key, "is not text", fallback) : 0;
    }

    private static int Drop(IPreferenceStore store, string key, string problem, string fallback)
    {
        log.Warning("stored " + key + " " + problem + "; using " + fallback + " and dropping the stored value");
        store.DeleteKey(key);
        return 1;
    }
}
