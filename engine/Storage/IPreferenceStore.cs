namespace Vantiro.Engine.Storage;

/// <summary>The key-value preference store: ints, floats and strings by key.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the values to disk (stores also save on their own when the app ends).</summary>
    void Save();
}

/// <summary>Static access to the current run's preference store.</summary>
public static class Prefs
{
    private static IPreferenceStore S => Runtime.Current.Preferences;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>Raised after <see cref="DeleteAll"/>, so copies of stored values kept in memory can be read again.</summary>
    public static event Action? Cleared;

    /// <summary>Deletes every preference and, with it, the session entries of the credential store.</summary>
    public static void DeleteAll()
    {
        S.DeleteAll();
        Runtime.Current.Credentials?.DeleteAll();
        Cleared?.Invoke();
    }
    public static void Save()
    {
        S.Save();
        Runtime.Current.Credentials?.Save();
    }
}
