namespace Vantiro.Engine;

/// <summary>
/// The player's "Reduce motion" choice, kept in the preference store so it holds across runs and scenes. Every
/// screen shake, window shake and full-screen pulse asks <see cref="Reduce"/> before it moves anything.
/// </summary>
public static class Motion
{
    public const string PreferenceKey = "ReduceMotion";

    /// <summary>Whether shakes and pulses stay still. Read from the current run's preferences each time (cheap).</summary>
    public static bool Reduce
    {
        get => Runtime.Current.Preferences.GetInt(PreferenceKey, 0) == 1;
        set
        {
            var prefs = Runtime.Current.Preferences;
            prefs.SetInt(PreferenceKey, value ? 1 : 0);
            prefs.Save();
        }
    }

    /// <summary>A shake or pulse amplitude as it should be drawn: zero when motion is reduced.</summary>
    public static float Amplitude(float amplitude) => Reduce ? 0f : amplitude;
}
