using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace BallBlaster;

/// <summary>
/// The game's stored values in the preference store (which the hub's logout clears). A value of the wrong type or
/// out of range reads as its default, with a log line; every write goes to disk at once.
/// </summary>
public static class Data
{
    public const string BestScoreKey = "BestScore";
    public const string CoinsCountKey = "CoinsCount";
    public const string PowerKey = "Power";
    public const string SpeedKey = "Speed";
    public const string SoundKey = "sound_blaster";

    public const int DefaultCoins = 500;
    public const int DefaultPower = 1;
    public const float DefaultSpeed = 0.07f;

    private static readonly NamedLog log = Log.For("BallBlaster");

    public static int GetBestScore() => ReadInt(BestScoreKey, 0, v => v >= 0);
    public static void SetBestScore(int value) => WriteInt(BestScoreKey, value);

    public static int GetCoinsCount() => ReadInt(CoinsCountKey, DefaultCoins, v => v >= 0);
    public static void SetCoinsCount(int value) => WriteInt(CoinsCountKey, value);

    public static int GetShootPower() => ReadInt(PowerKey, DefaultPower, v => v >= 1);
    public static void SetShootPower(int value) => WriteInt(PowerKey, value);

    /// <summary>Seconds between volleys; no lower limit short of zero (the coins bound it).</summary>
    public static float GetShootSpeed() => ReadFloat(SpeedKey, DefaultSpeed, v => float.IsFinite(v) && v > 0f && v <= 10f);
    public static void SetShootSpeed(float value)
    {
        Prefs.SetFloat(SpeedKey, value);
        Prefs.Save();
    }

    /// <summary>
    /// An upgrade bought: the new stored value and the coins left go to disk in one save, so a stop between them
    /// can neither give the upgrade for free nor take the coins for nothing.
    /// </summary>
    public static void SetUpgrade(int coinsLeft, int? power = null, float? speed = null)
    {
        if (power is { } p) Prefs.SetInt(PowerKey, p);
        if (speed is { } s) Prefs.SetFloat(SpeedKey, s);
        Prefs.SetInt(CoinsCountKey, coinsLeft);
        Prefs.Save();
    }

    /// <summary>The sound switch: null when never stored, else whether sound is on (1) or off (0).</summary>
    public static bool? GetSound()
    {
        if (!Prefs.HasKey(SoundKey)) return null;
        return ReadInt(SoundKey, 1, v => v is 0 or 1) != 0;
    }

    public static void SetSound(bool on) => WriteInt(SoundKey, on ? 1 : 0);

    private static void WriteInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    private static int ReadInt(string key, int fallback, Func<int, bool> valid)
    {
        if (!Prefs.HasKey(key)) return fallback;
        // The store answers the fallback for a value of another type; two different fallbacks tell it apart.
        var a = Prefs.GetInt(key, int.MinValue);
        var isInt = a != int.MinValue || Prefs.GetInt(key, int.MaxValue) == int.MinValue;
        if (isInt && valid(a)) return a;
        log.Warning($"stored \"{key}\" is not a valid value ({Describe(key)}); using {fallback}");
        return fallback;
    }

    private static float ReadFloat(string key, float fallback, Func<float, bool> valid)
    {
        if (!Prefs.HasKey(key)) return fallback;
        var v = Prefs.GetFloat(key, float.NaN);
        if (valid(v)) return v;
        log.Warning($"stored \"{key}\" is not a valid value ({Describe(key)}); using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static string Describe(string key)
    {
        var s = Prefs.GetString(key, "\u0000");
        if (s != "\u0000") return "text";
        var f = Prefs.GetFloat(key, float.NaN);
        return float.IsNaN(f) ? "unreadable" : f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }
}
