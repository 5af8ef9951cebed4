using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>
/// The sound and music switches. The stored value reads as "muted": 0 or absent is on, 1 is off, which is why
/// a toggle stores the old state.
/// </summary>
public static class AudioSwitches
{
    public static bool IsOn(IPreferenceStore store, string key) => store.GetInt(key) == 0;

    /// <summary>Flips the switch and answers the new state.</summary>
    public static bool Toggle(IPreferenceStore store, string key, bool current)
    {
        store.SetInt(key, current ? 1 : 0);
        return !current;
    }
}
