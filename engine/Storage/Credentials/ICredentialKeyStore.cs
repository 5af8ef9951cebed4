namespace Vantiro.Engine.Storage;

/// <summary>
/// Where the credential store's 32-byte key lives, apart from the encrypted file. <see cref="LoadKey"/> returns
/// null when no key is stored and throws when the backend cannot be reached right now, so a keyring that is
/// briefly away is not mistaken for a lost key.
/// </summary>
public interface ICredentialKeyStore
{
    byte[]? LoadKey();
    void StoreKey(byte[] key);
    void DeleteKey();
    /// <summary>Shown in the log line that says which backend keeps the key.</summary>
    string Name { get; }
}
