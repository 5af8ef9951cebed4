using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>Loads the text table of the chosen (or the system's) language and answers texts by tag.</summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public string currentLangCode = LanguageCodes.Fallback;
    public TextTable? xDocLocalizedText;
    public List<Langauge> LanguageList = [];

    /// <summary>The loaded table's "Resources" element, where lookups start.</summary>
    public System.Xml.Linq.XElement? xEleRoot => xDocLocalizedText?.Root;

    public static event Action<string>? OnLanguageChangedEvent;

    static LocalizationManager() => Runtime.RegisterStaticReset(() => OnLanguageChangedEvent = null);

    /// <summary>The system language's English name; replaceable so tests can play a device language.</summary>
    internal static Func<string> SystemLanguageName = () => CultureInfo.CurrentUICulture.EnglishName;

    protected override void Awake()
    {
        currentLangCode = Prefs.HasKey(PrefKeys.LanguageCode)
            ? Prefs.GetString(PrefKeys.LanguageCode)
            : LanguageCodes.FromEnglishName(SystemLanguageName());
        InitLanguageXML(currentLangCode);
    }

    private void InitLanguageXML(string code) => xDocLocalizedText = TextTable.Load(Resources.LoadText, code, log.Warning);

    public string? GetLocalizedTextForTag(string? tag) => xDocLocalizedText?.GetLocalizedTextForTag(tag);

    public string? GetLocalizedTextForTag(string? tag, IEnumerable<SpecialTagReplacer> replacers) =>
        xDocLocalizedText?.GetLocalizedTextForTag(tag, replacers.Select(r => (r.specialTag, r.replaceValue)));

    public void SetLanguage(string code)
    {
        InitLanguageXML(code);
        Prefs.SetString(PrefKeys.LanguageCode, code);
        currentLangCode = code;
        OnLanguageChangedEvent?.Invoke(code);
    }

    public string getCurrentLanguageCode() => currentLangCode;
}
