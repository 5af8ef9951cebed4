/*
 * Checks where the key that protects stored credentials is kept: in the Secret Service keyring if
 * one answers, otherwise in a key file. The tests start a FakeSecretService and pass its address
 * to the key store or to DesktopCredentials, then compare the items in the keyring, the files on
 * disk and the log lines. Where dbus-daemon is missing, the parts that need it return early and
 * count as passed.
 */
using Vantiro.Desktop.Keyring;
using Vantiro.Engine.Storage;

namespace Vantiro.Desktop.Tests.Keyring;

public sealed class SecretServiceKeyStoreTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so the folder and the log are not
    /// shared between tests.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantiro-keyring-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // A test that never created the folder ends up here too: DirectoryNotFoundException is an
        // IOException and is swallowed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_key_lives_in_the_keyring_per_install_and_can_be_deleted()
    {
        if (!FakeSecretService.Available) return;
        await using var keyring = await FakeSecretService.StartAsync();

        // Two install names on one keyring: the key stored for the first must stay invisible to
        // the second.
        using var store = SecretServiceKeyStore.TryConnect("/install/a", _log.Add, address: keyring.Address)!;
        using var other = SecretServiceKeyStore.TryConnect("/install/b", _log.Add, address: keyring.Address)!;
        Assert.NotNull(store);
        // Each of the two connections has opened its own session.
        Assert.Equal(["plain", "plain"], keyring.SessionAlgorithms);
        Assert.Null(store.LoadKey());

        var key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        store.StoreKey(key);
        store.StoreKey(key); // replaces, does not pile up
        Assert.Equal(1, keyring.ItemCount);
        Assert.Equal(key, store.LoadKey());
        Assert.Null(other.LoadKey());

        store.DeleteKey();
        Assert.Null(store.LoadKey());
        Assert.Equal(0, keyring.ItemCount);
    }

    [Fact]
    public async Task The_credential_store_keeps_no_key_file_when_the_keyring_answers()
    {
        if (!FakeSecretService.Available) return;
        await using var keyring = await FakeSecretService.StartAsync();
        var storePath = Path.Combine(_dir, "data", "credentials.bin");
        var keyPath = Path.Combine(_dir, "keys", "credentials.key");

        var store = DesktopCredentials.Open(storePath, keyPath, _log.Add, busAddress: keyring.Address);
        store.Set("email", "ana@example.test");
        store.Save();

        Assert.False(File.Exists(keyPath));
        Assert.Equal(1, keyring.ItemCount);
        // A second Open has to decrypt what the first one saved, and with no key file present the
        // key can only come from the keyring.
        Assert.Equal("ana@example.test", DesktopCredentials.Open(storePath, keyPath, _log.Add, busAddress: keyring.Address).Get("email"));
        Assert.Contains(_log, l => l.Contains("Secret Service keyring"));
    }

    [Fact]
    public async Task Without_a_keyring_the_key_goes_to_the_key_file()
    {
        var storePath = Path.Combine(_dir, "data", "credentials.bin");
        var keyPath = Path.Combine(_dir, "keys", "credentials.key");
        Directory.CreateDirectory(_dir);

        // A bus address where nothing listens, and (when possible) a bus without a default collection.
        var store = DesktopCredentials.Open(storePath, keyPath, _log.Add, busAddress: "unix:path=" + Path.Combine(_dir, "no-bus"));
        store.Set("email", "ana@example.test");
        store.Save();
        Assert.True(File.Exists(keyPath));
        Assert.Contains(_log, l => l.StartsWith("Keyring: no Secret Service answered", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains("key file"));

        // The part above needs no daemon and runs everywhere; only the check below depends on it.
        if (!FakeSecretService.Available) return;
        await using var keyring = await FakeSecretService.StartAsync();
        // Set before connecting, because TryConnect itself looks for the default collection and
        // returns null without one.
        keyring.HasDefaultCollection = false;
        Assert.Null(SecretServiceKeyStore.TryConnect("/install/a", _log.Add, address: keyring.Address));
        Assert.Contains(_log, l => l.Contains("no default collection"));
    }
}
