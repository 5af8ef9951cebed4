using System.Security.Cryptography;
using System.Text.Json;

namespace Vantiro.Engine.Storage;

/// <summary>
/// The protected credential store: string entries in one AES-256-GCM file (layout: "VCS1", 12-byte nonce,
/// 16-byte tag, cipher text of a JSON object; the magic is authenticated too). Every write takes a fresh
/// random nonce and replaces the file atomically, user-only. The key comes from an
/// <see cref="ICredentialKeyStore"/> and is created on the first save.
///
/// A file that cannot be decrypted or parsed, or whose key is gone, means "signed out": the store starts empty,
/// the file is renamed aside and one line is logged. Log lines and exceptions never carry entry values.
/// </summary>
public sealed class EncryptedCredentialStore : ICredentialStore
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static ReadOnlySpan<byte> Magic => "VCS1"u8;

    private readonly ICredentialKeyStore _keys;
    private readonly Action<string> _log;
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    private byte[]? _key;
    private bool _dirty;

    public EncryptedCredentialStore(string path, ICredentialKeyStore keys, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(path);
        _keys = keys;
        _log = log;
        _log($"Credential store: key kept in {keys.Name}.");
        Load();
    }

    public string FilePath { get; }

    public string? Get(string key) => _entries.TryGetValue(key, out var value) ? value : null;

    public bool Has(string key) => _entries.ContainsKey(key);

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null)
            throw new ArgumentNullException(nameof(value), $"Credential entry \"{key}\" needs a value.");
        if (_entries.TryGetValue(key, out var old) && old == value)
            return;
        _entries[key] = value;
        _dirty = true;
    }

    /// <summary>Forgets every entry and removes the file at once, so a crash before the next save cannot bring them back.</summary>
    public void DeleteAll()
    {
        _entries.Clear();
        _dirty = false;
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true; // try again (as an empty file) at the next save
            _log($"Credential store could not be deleted ({e.GetType().Name}); it will be emptied at the next save.");
        }
    }

    public void Save()
    {
        if (!_dirty)
            return;
        try
        {
            if (_entries.Count == 0)
            {
                File.Delete(FilePath);
            }
            else if (EnsureKey() is { } key)
            {
                PrivateFiles.WriteAtomic(FilePath, Encrypt(key));
            }
            else
            {
                return; // EnsureKey logged why; the entries stay in memory for this run
            }
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            _log($"Credential store could not be saved ({e.GetType().Name}); entries kept in memory.");
        }
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            // Left where it is: it is not ours to move. Saving fails too and says so.
            _log($"Credential store could not be read ({Path.GetFileName(FilePath)} is a folder, not a file); signed out for this run.");
            return;
        }
        if (!File.Exists(FilePath))
            return;
        byte[] blob;
        try
        {
            PrivateFiles.Restrict(FilePath);
            blob = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Credential store could not be read ({e.GetType().Name}); signed out for this run.");
            return;
        }

        byte[]? key;
        try
        {
            key = _keys.LoadKey();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The file may be fine and the keyring only away for now: leave the file where it is.
            _log($"Credential key could not be read from {_keys.Name} ({e.GetType().Name}); signed out for this run.");
            return;
        }
        if (key is null || key.Length != KeyFileKeyStore.KeySize)
        {
            MoveAside("its key is missing");
            return;
        }
        if (!TryDecrypt(blob, key, _entries))
        {
            _entries.Clear();
            MoveAside("it does not decrypt or parse");
            return;
        }
        _key = key;
    }

    private byte[]? EnsureKey()
    {
        if (_key is not null)
            return _key;
        try
        {
            var stored = _keys.LoadKey();
            if (stored is { Length: KeyFileKeyStore.KeySize })
                return _key = stored;
            var fresh = RandomNumberGenerator.GetBytes(KeyFileKeyStore.KeySize);
            _keys.StoreKey(fresh);
            return _key = fresh;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"Credential key could not be kept in {_keys.Name} ({e.GetType().Name}); entries kept in memory only.");
            return null;
        }
    }

    private byte[] Encrypt(byte[] key)
    {
        var plain = JsonSerializer.SerializeToUtf8Bytes(_entries);
        try
        {
            var blob = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
            Magic.CopyTo(blob);
            var nonce = blob.AsSpan(Magic.Length, NonceSize);
            var tag = blob.AsSpan(Magic.Length + NonceSize, TagSize);
            var cipher = blob.AsSpan(Magic.Length + NonceSize + TagSize);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(key, TagSize);
            aes.Encrypt(nonce, plain, cipher, tag, Magic);
            return blob;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private static bool TryDecrypt(byte[] blob, byte[] key, Dictionary<string, string> into)
    {
        if (blob.Length < Magic.Length + NonceSize + TagSize || !blob.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            return false;
        var plain = new byte[blob.Length - Magic.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(
                blob.AsSpan(Magic.Length, NonceSize),
                blob.AsSpan(Magic.Length + NonceSize + TagSize),
                blob.AsSpan(Magic.Length + NonceSize, TagSize),
                plain,
                Magic);
            using var doc = JsonDocument.Parse(plain);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    return false;
                into[entry.Name] = entry.Value.GetString()!;
            }
            return true;
        }
        catch (Exception e) when (e is CryptographicException or JsonException)
        {
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private void MoveAside(string reason) =>
        AtomicFile.MoveAside(FilePath, "Credential store", reason, "signed out", _log, label: "unreadable");
}
