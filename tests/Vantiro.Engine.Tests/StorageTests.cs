/*
 * Checks how FilePreferenceStore keeps typed values in a JSON file and what it does with damaged
 * files, failed writes and a full clear. xUnit builds a new instance of the class for each test
 * case, so every case has its own temporary folder and its own log list, and Dispose removes the
 * folder. A test usually prepares a file or a store and then calls Open again on the same path, so
 * the values it reads come from disk and not from the first store's memory. Messages from the
 * store land in _log and are checked together with the files left in the folder.
 */
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;

namespace Vantiro.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantiro-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public StorageTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException here is swallowed so that a folder that cannot be removed does not fail a
        // test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");
    /// <summary>
    /// Constructing the store already reads the file: one test below calls Open, ignores the result
    /// and still expects the bad file to be moved.
    /// </summary>
    private FilePreferenceStore Open(string? path = null) => new(path ?? PrefsPath, _log.Add);

    [Fact]
    public void Values_survive_a_save_and_a_reload_with_their_types()
    {
        var store = Open();
        store.SetInt("coins", -2_147_483_648);
        // 0.1 has no exact binary form, so the equality after the reload holds only if the file
        // keeps enough digits to give back the same float.
        store.SetFloat("volume", 0.1f);
        store.SetFloat("tiny", 1.17549435E-38f);
        store.SetString("name", "Zoë \"quoted\" 🎲");
        store.SetString("empty", "");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var again = Open();
        Assert.Equal(-2_147_483_648, again.GetInt("coins"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal(1.17549435E-38f, again.GetFloat("tiny"));
        Assert.Equal("Zoë \"quoted\" 🎲", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.HasKey("gone"));
        // The mismatch gives the caller's default, 7, and the empty log below shows that it is not
        // reported as damage.
        Assert.Equal(7, again.GetInt("name", 7)); // a string does not read as an int
        Assert.Empty(_log);
    }

    [Fact]
    public void Saving_leaves_only_the_preferences_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        // The second save has to replace an existing file, a different case from creating one; a
        // temporary or backup file left by either save would show up in the listing.
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Damage to the file as a whole loses everything in it. "[1, 2]" and "null" are valid JSON but
    /// not an object, and in the last case entry "a" is complete yet still not kept, because the
    /// outer brace is never closed.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"a\": {\"t\": \"i\", \"v\": 1}")]
    public void A_corrupt_file_is_moved_aside_and_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log, l => l.Contains("moved aside"));

        // The move leaves the path free, so the same store can go on and write a new file there.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    /// <summary>
    /// Each string becomes the value of "broken" between two good entries. The cases include a
    /// value that is no object, a type letter other than i, f or s, a missing type, a value that
    /// does not suit its type, and 1e40, which is far outside the int range.
    /// </summary>
    public static TheoryData<string> UnreadableEntries => new()
    {
        "5",
        "{\"t\": \"x\", \"v\": 1}",
        "{\"t\": \"i\", \"v\": \"seven\"}",
        "{\"t\": \"i\", \"v\": 1e40}",
        "{\"t\": \"f\", \"v\": \"x1\"}",
        "{\"t\": \"s\", \"v\": 3}",
        "{\"v\": 3}",
        // Nested deeper than the reader's limit: the rest of the file is still well-formed JSON.
        "{\"t\": \"i\", \"v\": " + new string('[', 200) + new string(']', 200) + "}",
        new string('[', 5000) + new string(']', 5000),
    };

    [Theory]
    [MemberData(nameof(UnreadableEntries))]
    public void An_unreadable_entry_is_dropped_alone_after_the_file_is_set_aside(string bad)
    {
        var content = "{\"coins\": {\"t\": \"i\", \"v\": 42}, \"broken\": " + bad + ", \"name\": {\"t\": \"s\", \"v\": \"Ada\"}}";
        File.WriteAllText(PrefsPath, content);
        var store = Open();

        Assert.Equal(["coins", "name"], store.Keys.Order());
        Assert.Equal(42, store.GetInt("coins"));
        Assert.Equal("Ada", store.GetString("name"));
        // Here the file is copied, not moved: the same content is at both paths until Save
        // rewrites the original with the two surviving entries.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
        Assert.Contains(_log, l => l.Contains("\"broken\" could not be read") && l.Contains("dropped"));
        Assert.Equal(content, File.ReadAllText(PrefsPath));   // untouched until the next save

        store.Save();
        // Cleared so that the empty log at the end speaks only for the second open, which reads
        // the rewritten file.
        _log.Clear();
        var again = Open();
        Assert.Equal(["coins", "name"], again.Keys.Order());
        Assert.Empty(_log);
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        // Sorted by content, since the order of a folder listing is not guaranteed. The two opens
        // follow each other at once, so the suffix of the names must differ even then.
        var asides = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["first", "second"], asides);
    }

    public static TheoryData<string> Blockers => new() { "folder is a file", "file is a folder" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_failed_write_is_logged_keeps_the_values_and_leaves_no_temporary_file(string blocker)
    {
        string path;
        if (blocker == "folder is a file")
        {
            File.WriteAllText(Path.Combine(_dir, "sub"), "in the way");
            path = Path.Combine(_dir, "sub", "prefs.json");
        }
        else
        {
            path = PrefsPath;
            // A folder at the exact path of the file lets the parent folder be used but stops the
            // file from being put in place; the other case already fails at the parent.
            Directory.CreateDirectory(path);
        }
        var store = Open(path);
        store.SetInt("level", 12);

        store.Save(); // must not throw

        Assert.Contains(_log, l => l.Contains("could not be saved"));
        Assert.Equal(12, store.GetInt("level"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));

        // Once the obstacle is gone the kept values reach the disk.
        if (blocker == "folder is a file") File.Delete(Path.Combine(_dir, "sub"));
        else Directory.Delete(path);
        // In the "folder is a file" case nothing is left at "sub" now, so this save also has to
        // create the folder.
        store.Save();
        Assert.Equal(12, Open(path).GetInt("level"));
    }

    private sealed class FakeCredentials : ICredentialStore
    {
        /// <summary>
        /// Public so that the test can look at the stored entries directly, without going through
        /// the interface.
        /// </summary>
        public readonly Dictionary<string, string> Entries = new();
        public string? Get(string key) => Entries.GetValueOrDefault(key);
        public void Set(string key, string value) => Entries[key] = value;
        public bool Has(string key) => Entries.ContainsKey(key);
        public void DeleteAll() => Entries.Clear();
        public void Save() { }
    }

    [Fact]
    public void DeleteAll_clears_the_preferences_and_the_credential_store()
    {
        // The host is given a store on the test's own path, so the static Prefs calls below write
        // there and the final Open can check the file itself.
        using var host = new HeadlessHost(preferences: Open());
        var credentials = new FakeCredentials();
        credentials.Set("session", "s-1");
        host.Runtime.Credentials = credentials;
        Prefs.SetInt("a", 1);
        Prefs.SetString("b", "x");

        Prefs.DeleteAll();
        Prefs.Save();

        Assert.False(Prefs.HasKey("a") || Prefs.HasKey("b"));
        Assert.Empty(credentials.Entries);
        Assert.Empty(Open().Keys);
    }
}
