using System.Xml.Linq;

namespace BlockPuzzle;

/// <summary>
/// A table of display texts: root "Resources" with "string" elements carrying "name" (the tag) and "text".
/// A language without a usable table falls back to English; a table that cannot be read at all is empty,
/// so labels go blank instead of the game stopping.
/// </summary>
public sealed class TextTable
{
    private readonly XElement? _root;

    private TextTable(string code, XElement? root)
    {
        LanguageCode = code;
        _root = root;
    }

    /// <summary>The table's "Resources" element; null when no table could be read.</summary>
    public XElement? Root => _root;

    /// <summary>The code whose table was asked for (kept even when the English table was loaded instead).</summary>
    public string LanguageCode { get; }

    /// <summary>True when the table came from the English fallback rather than the asked language.</summary>
    public bool IsFallback { get; private init; }

    /// <param name="loadResource">loads a text resource by path, null when absent</param>
    /// <param name="code">the language code, any case</param>
    /// <param name="warn">receives a line for every table that was missing or broken</param>
    public static TextTable Load(Func<string, string?> loadResource, string code, Action<string>? warn = null)
    {
        if (LanguageCodes.IsWellFormed(code))
        {
            var root = TryLoad(loadResource, LanguageCodes.TablePath(code), warn);
            if (root != null) return new TextTable(code, root);
        }
        else
        {
            warn?.Invoke("language code '" + code + "' is not a language code; using English");
        }
        var english = TryLoad(loadResource, LanguageCodes.TablePath(LanguageCodes.Fallback), warn);
        return new TextTable(code, english) { IsFallback = true };
    }

    private static XElement? TryLoad(Func<string, string?> loadResource, string path, Action<string>? warn)
    {
        var text = loadResource(path);
        if (text == null)
        {
            warn?.Invoke("text table " + path + " not found");
            return null;
        }
        var doc = SafeXml.TryParse(text, out var problem);
        if (doc?.Root == null || doc.Root.Name.LocalName != "Resources")
        {
            warn?.Invoke("text table " + path + " unreadable: " + (problem ?? "root is not Resources"));
            return null;
        }
        return doc.Root;
    }

    /// <summary>The text of the first entry whose name equals the tag exactly; null when there is none.</summary>
    public string? GetLocalizedTextForTag(string? tag)
    {
        if (_root == null || tag == null) return null;
        foreach (var e in _root.Elements("string"))
        {
            if ((string?)e.Attribute("name") == tag) return (string?)e.Attribute("text");
        }
        return null;
    }

    /// <summary>The tag's text with every special tag replaced, in list order.</summary>
    public string? GetLocalizedTextForTag(string? tag, IEnumerable<(string SpecialTag, string ReplaceValue)> replacers)
    {
        var text = GetLocalizedTextForTag(tag);
        if (text == null) return null;
        foreach (var (special, value) in replacers)
        {
            if (!string.IsNullOrEmpty(special)) text = text.Replace(special, value, StringComparison.Ordinal);
        }
        return text;
    }

    public IEnumerable<string> Tags =>
        _root?.Elements("string").Select(e => (string?)e.Attribute("name")).OfType<string>() ?? [];
}
