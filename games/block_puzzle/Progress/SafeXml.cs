using System.Xml;
using System.Xml.Linq;

namespace BlockPuzzle;

/// <summary>
/// Parses XML that comes from the preference store or the content folder. Document type declarations are
/// refused, so a stored value cannot expand entities or reach outside resources.
/// </summary>
public static class SafeXml
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
    };

    /// <summary>The parsed document, or null with the reason when the text is not well-formed XML.</summary>
    public static XDocument? TryParse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "empty document";
            return null;
        }
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            return XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
