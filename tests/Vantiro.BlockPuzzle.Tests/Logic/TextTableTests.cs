/*
 * Checks how label texts are loaded for a language, looked up by tag and filled in, and that the
 * shipped tables match the English one. TextTable.Load takes its source as a function from a path
 * to XML text, where null means there is no such table. Most tests therefore supply a dictionary
 * or a fixed string, while the shipped-table test reads real files through FromContent.
 */
using BlockPuzzle;

namespace Vantiro.BlockPuzzle.Tests.Logic;

public class TextTableTests
{
    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Paths arrive without an extension, so block_puzzle/strings-en becomes strings-en.xml in the
    /// content folder. A missing file must give null, not an exception, since null is how Load
    /// learns that a table is absent.
    /// </summary>
    private static string? FromContent(string path)
    {
        var file = Path.Combine(ContentFolder, path + ".xml");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>
    /// The path is noted before the lookup, so requests that find nothing are recorded too.
    /// </summary>
    private static Func<string, string?> Tables(Dictionary<string, string> byPath, List<string> asked) =>
        path => { asked.Add(path); return byPath.GetValueOrDefault(path); };

    private const string En = "<Resources><string name='t' text='English' /><string name='wait' text='Wait #n s' /></Resources>";

    [Theory]
    // asked code, available tables, text shown for tag "t", fell back to English
    [InlineData("PT", "pt", "Portugues", false)]
    [InlineData("de", "de", "Deutsch", false)]          // a stored lower-case code works the same
    [InlineData("XX", "pt", "English", true)]           // no table for it
    [InlineData("FR", "fr-broken", "English", true)]    // a broken table
    [InlineData("../../secrets", "pt", "English", true)] // not a language code: never becomes a path
    public void Tables_load_by_code_and_fall_back_to_english(string code, string available, string shown, bool fallback)
    {
        var byPath = new Dictionary<string, string> { ["block_puzzle/strings-en"] = En };
        var text = available switch
        {
            "pt" => "<Resources><string name='t' text='Portugues' /></Resources>",
            "de" => "<Resources><string name='t' text='Deutsch' /></Resources>",
            _ => "<Resources><string name='t' text='oops'",
        };
        // Only the part before the dash becomes the key: fr-broken puts the cut-off XML under
        // strings-fr, where asking for FR finds it.
        byPath["block_puzzle/strings-" + available.Split('-')[0]] = text;
        var asked = new List<string>();
        var warnings = new List<string>();

        var table = TextTable.Load(Tables(byPath, asked), code, warnings.Add);

        Assert.Equal(shown, table.GetLocalizedTextForTag("t"));
        Assert.Equal(fallback, table.IsFallback);
        // A fallback has to be reported, and a normal load must stay silent.
        Assert.Equal(fallback, warnings.Count > 0);
        // Covers the misses as well. It shows that codes are lowered before they enter a path and
        // that the text with dots and slashes never reaches the source.
        Assert.All(asked, p => Assert.Matches("^block_puzzle/strings-[a-z]+$", p));
    }

    [Fact]
    public void Lookups_are_exact_and_first_match_wins()
    {
        // The source ignores the path and hands the same table to whoever asks.
        var table = TextTable.Load(_ => "<Resources><string name='a' text='one' /><string name='a' text='two' /><string name='b' /></Resources>", "EN");
        Assert.Equal("one", table.GetLocalizedTextForTag("a"));
        Assert.Null(table.GetLocalizedTextForTag("A"));
        Assert.Null(table.GetLocalizedTextForTag("b"));          // no text attribute
        Assert.Null(table.GetLocalizedTextForTag("missing"));
    }

    [Fact]
    public void Special_tags_are_replaced_in_order()
    {
        var table = TextTable.Load(_ => En, "EN");
        Assert.Equal("Wait 5 s", table.GetLocalizedTextForTag("wait", [("#n", "5")]));
        // Each pair works on the result of the one before: #n becomes #m, then #m becomes 5. In
        // the opposite order the text would end as "Wait #m s".
        Assert.Equal("Wait 5 s", table.GetLocalizedTextForTag("wait", [("#n", "#m"), ("#m", "5")]));
    }

    [Fact]
    public void No_table_at_all_leaves_labels_empty()
    {
        // Even the English table is missing here, and Load must still return a usable object.
        var table = TextTable.Load(_ => null, "EN");
        Assert.Null(table.GetLocalizedTextForTag("t"));
    }

    /// <summary>
    /// The region in brackets does not affect the result, and a language without a table of its
    /// own, or an empty name, gives EN.
    /// </summary>
    [Theory]
    // system language's English name, code
    [InlineData("Portuguese (Brazil)", "PT")]
    [InlineData("English (United Kingdom)", "EN")]
    [InlineData("Swedish", "SV")]
    [InlineData("Dutch", "EN")]
    [InlineData("", "EN")]
    public void System_language_to_code(string name, string code) => Assert.Equal(code, LanguageCodes.FromEnglishName(name));

    [Fact]
    public void Every_shipped_table_has_every_english_tag_with_its_placeholders()
    {
        var english = TextTable.Load(FromContent, "EN");
        var tags = english.Tags.ToList();
        Assert.Contains("txt-out-moves", tags);
        Assert.Contains("txt-bomb-blast", tags);
        Assert.Contains("txt-time-over", tags);

        foreach (var code in LanguageCodes.All)
        {
            var table = TextTable.Load(FromContent, code);
            // This has to hold first: a table that fell back would hold the English texts and pass
            // the comparisons below without proving anything.
            Assert.False(table.IsFallback, code);
            // Compared as lists, so the order of the tags counts as well as their names.
            Assert.Equal(tags, table.Tags.ToList());
            foreach (var tag in tags)
            {
                var text = table.GetLocalizedTextForTag(tag);
                Assert.False(string.IsNullOrWhiteSpace(text), code + " " + tag);
                // Works in both directions: a translation may neither lose the #n placeholder nor
                // add one that English lacks.
                Assert.Equal(english.GetLocalizedTextForTag(tag)!.Contains("#n"), text!.Contains("#n"));
            }
        }
    }
}
