using Vantiro.Engine;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// The game's values for one app run, set up on first use (stored values are read then) and never saved as a whole.
/// Scene loads keep them; the game controller resets the per-game ones. Clearing the preference store (a logout)
/// makes the next use read the stored values again, so a second account never sees the first one's best.
/// </summary>
public static class GameVariables
{
    public const string FaderTemplatePath = "Prefabs/WubFaderPrefab(DontDestroyOnLoad)";

    private static bool _ready;
    private static int _ballsMissed;
    private static float _splatterDistance;
    private static int _regularScore, _regularBest, _chillScore, _chillBest, _muted, _background;
    private static float _soundVolume;
    private static Template? _fader;

    static GameVariables()
    {
        Runtime.RegisterStaticReset(() => _ready = false);
        Prefs.Cleared += () => _ready = false;
    }

    private static void Ready()
    {
        if (_ready) return;
        _ready = true;
        _ballsMissed = 0;
        _splatterDistance = 55f;
        _regularScore = 0;
        _chillScore = 0;
        _soundVolume = 0.8f;
        _regularBest = Stored(Tags.highestRegularScore, v => v >= 0, "a best score");
        _chillBest = Stored(Tags.highestChillScore, v => v >= 0, "a best score");
        _muted = Stored(Tags.mutedAudioKey, v => v is 0 or 1, "0 or 1");
        // Any whole number will do: an index outside the list is brought into range where it is used.
        _background = Stored(Tags.backgroundKey, _ => true, "a background number");
        _fader = Templates.Load(FaderTemplatePath);
    }

    private static readonly NamedLog log = Log.For("Slicing");

    /// <summary>
    /// A stored whole number, or 0 (the value of an absent key) when what is stored is of another type or out of
    /// range: then the line says so and the bad value is removed, so it is not read or written back again.
    /// </summary>
    private static int Stored(string key, Func<int, bool> valid, string expected)
    {
        if (!Prefs.HasKey(key)) return 0;
        var value = Prefs.GetInt(key, 0);
        var isInt = value == Prefs.GetInt(key, 1);
        if (isInt && valid(value)) return value;
        var shown = isInt ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : Describe(key);
        log.Warning($"stored {key} is {shown}, not {expected}: using 0 and dropping the stored value");
        Prefs.DeleteKey(key);
        Prefs.Save();
        return 0;
    }

    private static string Describe(string key)
    {
        var text = Prefs.GetString(key, "\0");
        if (text != "\0") return "\"" + ServerText.Printable(text.Length > 40 ? text[..40] + "…" : text) + "\"";
        var f = Prefs.GetFloat(key, float.NaN);
        return float.IsNaN(f) ? "of another type" : f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static int BallsMissed { get { Ready(); return _ballsMissed; } set { Ready(); _ballsMissed = value; } }
    public static float splatterQuadSpawnDistance { get { Ready(); return _splatterDistance; } set { Ready(); _splatterDistance = value; } }
    public static int RegularModeScore { get { Ready(); return _regularScore; } set { Ready(); _regularScore = value; } }
    public static int RegularModeHighestScore { get { Ready(); return _regularBest; } set { Ready(); _regularBest = value; } }
    public static int ChillModeScore { get { Ready(); return _chillScore; } set { Ready(); _chillScore = value; } }
    public static int ChillModeHighestScore { get { Ready(); return _chillBest; } set { Ready(); _chillBest = value; } }
    public static float soundVolume { get { Ready(); return _soundVolume; } set { Ready(); _soundVolume = value; } }
    public static int mutedVolume { get { Ready(); return _muted; } set { Ready(); _muted = value; } }
    public static int dojoBGNum { get { Ready(); return _background; } set { Ready(); _background = value; } }
    public static Template? screenFaderTemplate { get { Ready(); return _fader; } set { Ready(); _fader = value; } }

    /// <summary>Whether the values have been set up in this run (for tests of the once-per-run rule).</summary>
    internal static bool IsInitialised => _ready;
}
