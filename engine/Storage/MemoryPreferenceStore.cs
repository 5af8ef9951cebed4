/*
 * Keeps preference values boxed in one dictionary, where the runtime type of the stored value
 * decides which getter can read it. The setters and deletes change it first and then call Changed,
 * an empty hook that subclasses can override.
 */
using System.Globalization;

namespace Vantiro.Engine.Storage;

/// <summary>
/// Preferences kept in memory. A value has one type: reading it as another type answers the fallback,
/// except that an int reads as a float.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int fallback = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) => Values.TryGetValue(key, out var v)
        ? v switch { float f => f, int i => i, _ => fallback }
        : fallback;

    public string GetString(string key, string fallback = "") => Values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) { Values[key] = value; Changed(); }
    public void SetFloat(string key, float value) { Values[key] = value; Changed(); }
    /// <summary>
    /// A null is stored as an empty string, so the key exists and GetString returns that instead of
    /// the fallback.
    /// </summary>
    public void SetString(string key, string value) { Values[key] = value ?? ""; Changed(); }
    public bool HasKey(string key) => Values.ContainsKey(key);
    /// <summary>
    /// Changed runs only if the key was present; DeleteAll calls it even on an empty store.
    /// </summary>
    public void DeleteKey(string key) { if (Values.Remove(key)) Changed(); }
    public void DeleteAll() { Values.Clear(); Changed(); }
    public virtual void Save() { }
    protected virtual void Changed() { }

    public IReadOnlyCollection<string> Keys => Values.Keys;

    internal static string Describe(object v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };
}
