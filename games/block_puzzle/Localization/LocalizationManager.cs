using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>Loads the text table of the chosen (or the system's) language and answers texts by tag.</summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public string currentLangCode = LanguageCodes.Fallback;
    /// <summary>The loaded text table's document, and its "Resources" element, where lookups start.</summary>
    public System.Xml.Linq.XDocument? xDocLocalizedText;
    public System.Xml.Linq.XElement? xEleRoot;

    /// <summary>The languages the language window offers (configured on the scene).</summary>
    public List<Langauge> LanguageList = [];

    private TextTable? table;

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

    private void InitLanguageXML(string code)
    {
        table = TextTable.Load(Resources.LoadText, code, log.Warning);
        xEleRoot = table.Root;
        xDocLocalizedText = xEleRoot?.Document;
    }

    public string? GetLocalizedTextForTag(string? tag) => table?.GetLocalizedTextForTag(tag);

    public string? GetLocalizedTextForTag(string? tag, IEnumerable<SpecialTagReplacer> replacers) =>
        table?.GetLocalizedTextForTag(tag, replacers.Select(r => (r.specialTag, r.replaceValue)));

    public void SetLanguage(string code)
    {
        InitLanguageXML(code);
        Prefs.SetString(PrefKeys.LanguageCode, code);
        currentLangCode = code;
        OnLanguageChangedEvent?.Invoke(code);
    }

    public string getCurrentLanguageCode() => currentLangCode;
}
