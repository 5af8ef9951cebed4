using Vantiro.Engine.Storage;

namespace Vantiro.Desktop.Keyring;

/// <summary>
/// Opens the credential store of a desktop install with its key in the system's own store: the Data Protection
/// API on Windows, the login keychain on macOS, the Secret Service keyring on Linux. A key file is the fallback only
/// where that store is missing, and the log says so.
/// </summary>
public static class DesktopCredentials
{
    /// <param name="storePath">the encrypted store, in the app's data folder</param>
    /// <param name="keyFilePath">the key file where the system has no store of its own; on Windows the sealed key goes
    /// beside it (same name, ".dpapi"). Keep it out of the data folder.</param>
    /// <param name="system">the system whose store to use (tests); this one by default</param>
    public static EncryptedCredentialStore Open(string storePath, string keyFilePath, Action<string> log, TimeSpan? busTimeout = null,
        string? busAddress = null, DesktopSystem? system = null)
    {
        var installId = Path.GetFullPath(storePath);
        var keyFile = Path.GetFullPath(keyFilePath);
        var keys = SystemStore(system ?? DesktopPlatform.CurrentSystem, installId, Path.ChangeExtension(keyFile, ".dpapi"), log, busTimeout, busAddress);
        if (keys == null)
        {
            log("Keyring: the system's key store is missing; the key is kept in a key file instead.");
            keys = new KeyFileKeyStore(keyFile);
        }
        return new EncryptedCredentialStore(storePath, keys, log);
    }

    private static ICredentialKeyStore? SystemStore(DesktopSystem system, string installId, string sealedFile, Action<string> log,
        TimeSpan? busTimeout, string? busAddress)
    {
        if (system == DesktopSystem.Windows && OperatingSystem.IsWindows())
            return DpapiKeyStore.Works(log) ? new DpapiKeyStore(sealedFile, installId) : null;
        if (system == DesktopSystem.MacOS && OperatingSystem.IsMacOS())
            return KeychainKeyStore.TryOpen(installId, log);
        if (system == DesktopSystem.Linux)
            return SecretServiceKeyStore.TryConnect(installId, log, busTimeout, busAddress);
        log($"Keyring: no key store for {system} on this system.");
        return null;
    }
}
