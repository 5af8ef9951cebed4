using System.Security.Cryptography;
using System.Text;
using Vantiro.Desktop;
using Vantiro.Desktop.Keyring;
using Vantiro.Engine.Storage;

namespace Vantiro.App;

/// <summary>
/// Opens the session store of a data folder. Its key lives in the system's own store (Data Protection API, login
/// keychain, Secret Service) and, where that is missing, in a key file of the system's key folder — apart from the
/// data, one per data folder.
/// </summary>
public static class CredentialStoreFactory
{
    public static ICredentialStore Open(string dataFolder, Action<string> log) => Open(dataFolder, DesktopPlatform.DefaultKeyFolder(), log);

    public static ICredentialStore Open(string dataFolder, string keyFolder, Action<string> log)
    {
        var store = Path.Combine(dataFolder, "session.bin");
        return DesktopCredentials.Open(store, KeyFile(dataFolder, keyFolder), log, TimeSpan.FromSeconds(1));
    }

    /// <summary>The key file's path: its name is made from the data folder's full path.</summary>
    public static string KeyFile(string dataFolder, string keyFolder)
    {
        var id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16].ToLowerInvariant();
        return Path.Combine(keyFolder, id + ".key");
    }
}
