/*
 * Exercises the preference store against real files in a temporary folder that is made per test
 * and deleted afterwards. The store is static, so the constructor points it at the new folder
 * before a test touches it. Tests then set or read values, call Flush, and compare the file's
 * exact text, its neighbours in the folder and the log.
 */
using BubbleShooter;
using Vantiro.Engine.Hosting;
using Prefs = BubbleShooter.Utilities.PlayerPrefs;

namespace Vantiro.BubbleShooter.Tests.Logic;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bubble-store-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public StoreTests()
    {
        Directory.CreateDirectory(_folder);
        Prefs.UseFolder(_folder);
    }

    /// <summary>
    /// Hides System.IO.File inside the class, which is why the file calls below are written with
    /// their full name.
    /// </summary>
    private string File => Path.Combine(_folder, "PlayerPrefs.txt");

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void The_file_holds_escaped_entries_in_the_exact_text_format_and_reads_back()
    {
        Prefs.SetInt("LevelStar-3", 2);
        Prefs.SetBool("AudioEnable", true);
        // Key and value both carry the separators ; and : and the escape character itself, so a
        // missed escape would split the entry.
        Prefs.SetString("odd;key:\\", "v;a:l\\");
        Prefs.Flush();
        var entries = System.IO.File.ReadAllText(File).Split(" ; ").OrderBy(e => e).ToArray();
        Assert.Equal(["AudioEnable : True : System.Boolean", "LevelStar-3 : 2 : System.Int32", "odd\\;key\\:\\\\ : v\\;a\\:l\\\\ : System.String"], entries);
        // Choosing the folder again makes the reads below come from the file, not from the values
        // just set.
        Prefs.UseFolder(_folder);
        Assert.Equal(2, Prefs.GetInt("LevelStar-3", 0));
        Assert.Equal("v;a:l\\", Prefs.GetString("odd;key:\\", ""));
    }

    [Fact]
    public void A_read_of_a_missing_key_stores_the_default_and_nothing_unchanged_is_written()
    {
        Prefs.Flush();
        Assert.False(System.IO.File.Exists(File));
        Assert.Equal(0, Prefs.GetInt("LevelStar-5", 0));
        // The read above stored its default, which counts as a change, so the same call that wrote
        // nothing before now creates the file.
        Prefs.Flush();
        Assert.Equal("LevelStar-5 : 0 : System.Int32", System.IO.File.ReadAllText(File));
    }

    [Fact]
    public void A_bad_entry_is_skipped_the_rest_kept_and_the_original_set_aside_before_the_first_write()
    {
        // Two of the four entries are bad: one has no separators, the other has text where a
        // number belongs.
        var original = "LevelStar-1 : 3 : System.Int32 ; broken entry ; LevelHighScore-1 : lots : System.Int32 ; LevelUnlocked-2 : True : System.Boolean\r\n";
        // Works because the store reads its file at the first Get, not when the folder is chosen.
        System.IO.File.WriteAllText(File, original);
        Assert.Equal(3, Prefs.GetInt("LevelStar-1", 0));
        Assert.True(Prefs.GetBool("LevelUnlocked-2", false));
        Assert.Equal(0, Prefs.GetInt("LevelHighScore-1", 0));
        Prefs.Flush();
        Assert.Equal(original, System.IO.File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, "PlayerPrefs.txt.corrupt-*"))));
        Assert.Contains("LevelStar-1 : 3 : System.Int32", System.IO.File.ReadAllText(File));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        Assert.True(_host.Platform.LogContains("PlayerPrefs::Deserialize() parameterContent has 1 elements"));
    }

    [Fact]
    public void A_write_that_fails_leaves_no_half_written_copy_beside_the_store()
    {
        // The store's name taken by a folder: the copy is written, the rename onto the store fails.
        Directory.CreateDirectory(File);
        Prefs.UseFolder(_folder);
        Prefs.SetInt("LevelStar-1", 3);
        Prefs.Flush();
        Assert.True(_host.Platform.LogContains("PlayerPrefs::Flush() opening file for writing failed"));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        Assert.True(Directory.Exists(File));
    }
}
