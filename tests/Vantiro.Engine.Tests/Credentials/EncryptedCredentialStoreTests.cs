/*
 * Tests EncryptedCredentialStore on real files: what a restart reads back, what lies on disk, and
 * what happens when the file or its key cannot be used. Open builds a new store over the same
 * paths, which plays the part of restarting the program, and SignedIn leaves a saved store with
 * three entries. Store and key live in separate folders, so a test can damage one without the
 * other. Log lines collect in _log, which Dispose searches for secrets after each test.
 */
using Vantiro.Engine.Storage;

namespace Vantiro.Engine.Tests.Credentials;

public sealed class EncryptedCredentialStoreTests : IDisposable
{
    private const string Password = "s3cret-Passw0rd";
    private const string Token = "tok-0123456789abcdef";

    /// <summary>
    /// The path is unique to each test case and is not created here, so the store has to make the
    /// folders it needs.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantiro-cred-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    private string StorePath => Path.Combine(_dir, "data", "credentials.bin");
    private string KeyPath => Path.Combine(_dir, "keys", "credentials.key");

    /// <summary>
    /// Stores opened in one test write to the same log, so an assertion on _log can also be met by
    /// a line from an earlier store.
    /// </summary>
    private EncryptedCredentialStore Open(ICredentialKeyStore? keys = null) =>
        new(StorePath, keys ?? new KeyFileKeyStore(KeyPath), _log.Add);

    private EncryptedCredentialStore SignedIn()
    {
        var store = Open();
        store.Set("email", "ana@example.test");
        store.Set("password", Password);
        store.Set("user_token", Token);
        store.Save();
        return store;
    }

    public void Dispose()
    {
        // Whatever happened, no log line may carry a secret.
        Assert.DoesNotContain(_log, l => l.Contains(Password) || l.Contains(Token));
        // DirectoryNotFoundException is an IOException, so a test that never wrote a file gets
        // through here as well.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Entries_survive_a_restart_and_are_not_in_the_clear_on_disk()
    {
        SignedIn();
        var reopened = Open();
        Assert.Equal("ana@example.test", reopened.Get("email"));
        Assert.Equal(Password, reopened.Get("password"));
        Assert.True(reopened.Has("user_token"));
        Assert.False(reopened.Has("other"));
        Assert.Null(reopened.Get("other"));

        // Latin-1 maps each byte to exactly one character, so no byte is lost in decoding and a
        // secret stored in plain ASCII would be found.
        var bytes = File.ReadAllText(StorePath, System.Text.Encoding.Latin1);
        Assert.DoesNotContain(Password, bytes);
        // The names of the entries must be hidden too, not only their values.
        Assert.DoesNotContain("email", bytes);
        Assert.Contains(_log, l => l.Contains("key file"));
    }

    [Fact]
    public void Files_and_folders_are_user_only()
    {
        // File.GetUnixFileMode is not supported on Windows, so the test checks nothing there.
        if (OperatingSystem.IsWindows()) return;
        SignedIn();
        const UnixFileMode rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(rw, File.GetUnixFileMode(StorePath));
        Assert.Equal(rw, File.GetUnixFileMode(KeyPath));
        // Folders need the execute bit as well, since without it the owner could not reach the
        // files inside.
        Assert.Equal(rw | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(StorePath)!));
        Assert.Equal(rw | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(KeyPath)!));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void Every_write_uses_a_fresh_nonce()
    {
        var store = SignedIn();
        var first = File.ReadAllBytes(StorePath);
        // Changing the value and setting it back gives Save something to write even if it skips an
        // unchanged store.
        store.Set("user_token", "other");
        store.Set("user_token", Token); // same entries as before, written again
        store.Save();
        var second = File.ReadAllBytes(StorePath);
        Assert.Equal(first.Length, second.Length);
        // Bytes 4 to 15 hold the nonce. Entries and key are the same in both saves, so a repeated
        // nonce would produce the same cipher text again.
        Assert.NotEqual(first.AsSpan(4, 12).ToArray(), second.AsSpan(4, 12).ToArray());
    }

    /// <summary>
    /// Each row damages one of the two files after a good save. "Truncated" keeps 20 bytes, which
    /// is just 4 past the end of the nonce. The last three rows leave the store file whole and
    /// touch only the key, yet must end the same way.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Damage => new()
    {
        // name, what happens to (store file, key file)
        { "one flipped cipher byte", (f, _) => { var b = File.ReadAllBytes(f); b[^1] ^= 1; File.WriteAllBytes(f, b); } },
        { "one flipped magic byte", (f, _) => { var b = File.ReadAllBytes(f); b[0] ^= 1; File.WriteAllBytes(f, b); } },
        { "truncated", (f, _) => File.WriteAllBytes(f, File.ReadAllBytes(f)[..20]) },
        { "empty", (f, _) => File.WriteAllBytes(f, []) },
        { "plain JSON", (f, _) => File.WriteAllText(f, "{\"email\":\"x\"}") },
        { "another install's key", (_, k) => File.WriteAllBytes(k, new byte[32]) },
        { "key file gone", (_, k) => File.Delete(k) },
        { "key file damaged", (_, k) => File.WriteAllBytes(k, new byte[7]) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_store_that_cannot_be_opened_means_signed_out_and_is_moved_aside(string name, Action<string, string> damage)
    {
        SignedIn();
        damage(StorePath, KeyPath);

        var store = Open();

        // The row's name is passed as the message so that a failure tells which damage caused it.
        Assert.False(store.Has("email"), name);
        Assert.False(File.Exists(StorePath));
        // The old bytes are kept under a new name in the same folder, exactly once, which frees
        // the original path for the next save.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "credentials.bin.unreadable-*"));
        Assert.Contains(_log, l => l.Contains("moved aside"));

        // The next sign-in writes a store that opens again.
        store.Set("email", "new@example.test");
        store.Save();
        // Reading the entry through a new store proves that a usable key is on disk again, also in
        // the rows where the key was deleted or damaged.
        Assert.Equal("new@example.test", Open().Get("email"));
    }

    [Fact]
    public void An_unreachable_key_store_signs_out_for_the_run_without_touching_the_file()
    {
        var keys = new SwitchableKeys();
        var store = Open(keys);
        store.Set("password", Password);
        store.Save();
        var before = File.ReadAllBytes(StorePath);

        keys.Down = true;
        // A key that cannot be fetched differs from a wrong one: the file may be perfectly good.
        // It must therefore stay in place, unlike in the damage cases, so that a later run can
        // open it.
        var offline = Open(keys);
        Assert.False(offline.Has("password"));
        offline.Set("password", "typed again");
        offline.Save(); // cannot get a key: logged, nothing written
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Contains(_log, l => l.Contains("could not be read from test keys"));

        keys.Down = false;
        // The first password comes back because "typed again" lived only in the memory of the
        // offline store.
        Assert.Equal(Password, Open(keys).Get("password"));
    }

    [Fact]
    public void A_folder_in_the_store_files_place_is_a_log_line_and_a_signed_out_run()
    {
        // This also creates the parent folder, so the folder at the store path is the only
        // obstacle.
        Directory.CreateDirectory(StorePath);
        var store = Open();
        Assert.False(store.Has("email"));
        Assert.Contains(_log, l => l.Contains("is a folder, not a file"));

        store.Set("email", "ana@example.test");
        store.Save();   // cannot replace a folder: logged, kept in memory
        Assert.Contains(_log, l => l.Contains("could not be saved"));
        Assert.True(Directory.Exists(StorePath));
        // The failed save must not lose the entry for the rest of the run.
        Assert.Equal("ana@example.test", store.Get("email"));
    }

    [Fact]
    public void DeleteAll_removes_the_entries_from_disk_at_once()
    {
        var store = SignedIn();
        store.DeleteAll();
        Assert.False(store.Has("email"));
        Assert.False(File.Exists(StorePath)); // even without a Save
        // A new store shows that the entries are gone from disk and not merely from the first
        // store's memory.
        var reopened = Open();
        Assert.False(reopened.Has("email") || reopened.Has("password") || reopened.Has("user_token"));
    }

    [Fact]
    public void A_null_value_is_refused_without_a_secret_in_the_message()
    {
        var store = Open();
        var e = Assert.Throws<ArgumentNullException>(() => store.Set("password", null!));
        // The message has to name the entry, so that the caller can tell which value was null.
        Assert.Contains("password", e.Message);
    }

    /// <summary>
    /// Keeps the key in memory and can be switched off. LoadKey returns null until a key has been
    /// stored, which means "no key yet", whereas an unreachable store throws; the code under test
    /// has to tell the two apart.
    /// </summary>
    private sealed class SwitchableKeys : ICredentialKeyStore
    {
        private byte[]? _key;
        public bool Down { get; set; }
        public string Name => "test keys";
        public byte[]? LoadKey() => Down ? throw new TimeoutException("keyring did not answer") : _key;
        public void StoreKey(byte[] key) { if (Down) throw new TimeoutException("keyring did not answer"); _key = key; }
        public void DeleteKey() => _key = null;
    }
}
