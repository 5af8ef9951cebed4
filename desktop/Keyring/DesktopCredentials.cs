using Vantiro.Engine.Storage;

namespace Vantiro.Desktop.Keyring;

/// <summary>Opens the credential store of a desktop install, with its key in the keyring when one answers, else in a key file.</summary>
public static class DesktopCredentials
{
    /// <param name="storePath">the encrypted store, in the app's data folder</param>
    /// <param name="keyFilePath">where the key goes when there is no keyring; keep it out of the data folder</param>
    public static EncryptedCredentialStore Open(string storePath, string keyFilePath, Action<string> log, TimeSpan? busTimeout = null, string? busAddress = null)
    {
        var installId = Path.GetFullPath(storePath);
        ICredentialKeyStore keys = SecretServiceKeyStore.TryConnect(installId, log, busTimeout, busAddress)
            ?? (ICredentialKeyStore)new KeyFileKeyStore(keyFilePath);
        return new EncryptedCredentialStore(storePath, keys, log);
    }
}
