namespace Vantiro.Engine.Storage;

/// <summary>The credential key in a user-only file of its own, for desktops without a keyring.</summary>
public sealed class KeyFileKeyStore : ICredentialKeyStore
{
    public const int KeySize = 32;

    public KeyFileKeyStore(string path) => FilePath = Path.GetFullPath(path);

    public string FilePath { get; }

    public string Name => "key file " + FilePath;

    /// <summary>The stored key; null when the file is missing or does not hold exactly one key.</summary>
    public byte[]? LoadKey()
    {
        if (!File.Exists(FilePath))
            return null;
        PrivateFiles.Restrict(FilePath);
        var bytes = File.ReadAllBytes(FilePath);
        return bytes.Length == KeySize ? bytes : null;
    }

    public void StoreKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeySize)
            throw new ArgumentException($"A credential key has {KeySize} bytes.", nameof(key));
        PrivateFiles.WriteAtomic(FilePath, key);
    }

    public void DeleteKey() => File.Delete(FilePath);
}
