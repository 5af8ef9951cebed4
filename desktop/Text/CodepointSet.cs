using System.Text;

namespace Vantiro.Desktop.Text;

/// <summary>
/// The characters the font atlases hold. A whole CJK block would be a huge atlas, so the set is the Latin, Greek and
/// Cyrillic ranges, common punctuation, every non-ASCII character found in the content files, and characters seen
/// at run time (added through <see cref="Add(string)"/>; the font library rebuilds when <see cref="Version"/> moves).
/// </summary>
public sealed class CodepointSet
{
    private readonly SortedSet<int> _set = new();

    public static readonly string[] ContentExtensions = [".xml", ".txt", ".json"];

    /// <summary>Content files larger than this are not scanned (generated level data, not text).</summary>
    public const long MaxScannedFileBytes = 4 * 1024 * 1024;

    /// <summary>Upper bound of the set; beyond it new characters draw as '?' rather than growing the atlas.</summary>
    public const int MaxCount = 8000;

    public int Count => _set.Count;
    public int Version { get; private set; }
    public bool Contains(int codepoint) => _set.Contains(codepoint);
    public int[] ToArray() => _set.ToArray();

    /// <summary>ASCII, Latin-1, Latin Extended-A, Greek, Cyrillic and common punctuation.</summary>
    public static CodepointSet CreateBase()
    {
        var s = new CodepointSet();
        s.AddRange(0x20, 0x7E);
        s.AddRange(0xA0, 0xFF);
        s.AddRange(0x100, 0x17F);
        s.AddRange(0x370, 0x3FF);
        s.AddRange(0x400, 0x4FF);
        s.AddRange(0x2010, 0x2027);     // dashes, quotes, bullet (•), ellipsis
        s.AddRange(0x2030, 0x203A);     // per mille, primes, angle quotes
        s.AddRange(0x20AC, 0x20AC);     // euro
        s.AddRange(0x2122, 0x2122);     // trade mark
        s.AddRange(0x2190, 0x2193);     // arrows
        s.AddRange(0x2605, 0x2606);     // stars
        s.AddRange(0x2713, 0x2715);     // check and cross marks
        return s;
    }

    public void AddRange(int first, int last)
    {
        for (var c = first; c <= last; c++) Add(c);
    }

    /// <summary>Adds one printable character; answers whether the set grew.</summary>
    public bool Add(int codepoint)
    {
        if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0 || codepoint is >= 0xD800 and <= 0xDFFF || codepoint > 0x10FFFF) return false;
        if (codepoint is 0xFEFF or 0xFFFD) return false;
        if (_set.Count >= MaxCount || !_set.Add(codepoint)) return false;
        Version++;
        return true;
    }

    /// <summary>Adds every character of a text; answers whether the set grew.</summary>
    public bool Add(string text)
    {
        var grew = false;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 0x80 && !_set.Contains(r.Value)) grew |= Add(r.Value);
        return grew;
    }

    /// <summary>Adds the non-ASCII characters of every .xml, .txt and .json file under a folder. Unreadable files are skipped.</summary>
    public void AddContentFolder(string root, Action<string>? log = null)
    {
        if (!Directory.Exists(root)) return;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Invoke($"Fonts: cannot list '{root}': {e.Message}"); return; }
        foreach (var file in files)
        {
            if (!ContentExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            try
            {
                if (new FileInfo(file).Length > MaxScannedFileBytes) continue;
                Add(File.ReadAllText(file, Encoding.UTF8));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Invoke($"Fonts: skipped '{file}': {e.Message}"); }
        }
    }
}
