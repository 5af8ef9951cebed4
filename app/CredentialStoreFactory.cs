using System.Security.Cryptography;
using System.Text;
using Vantiro.Desktop.Keyring;
using Vantiro.Engine.Storage;

namespace Vantiro.App;

/// <summary>
/// Opens the session store of a data folder. Its key lives in the desktop keyring when one answers, else in a
/// key file under the user's config folder — apart from the data, one per data folder.
/// </summary>
public static class CredentialStoreFactory
{
    public static ICredentialStore Open(string dataFolder, Action<string> log)
    {
        var store = Path.Combine(dataFolder, "session.bin");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var config = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        var id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16].ToLowerInvariant();
        var keyFile = Path.Combine(config, "vantiro", "keys", id + ".key");
        return DesktopCredentials.Open(store, keyFile, log, TimeSpan.FromSeconds(1));
    }
}
