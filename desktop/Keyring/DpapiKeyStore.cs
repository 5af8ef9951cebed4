using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using Vantiro.Engine.Storage;

namespace Vantiro.Desktop.Keyring;

/// <summary>
/// The credential key sealed with the Windows Data Protection API for the current user, in a file of its own
/// outside the data folder. Only this Windows user on this machine can unseal it, and only for this install: the
/// store's full path is mixed in, so a copied data folder finds no key.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class DpapiKeyStore : ICredentialKeyStore
{
    private readonly byte[] _entropy;

    public DpapiKeyStore(string path, string installId)
    {
        FilePath = Path.GetFullPath(path);
        _entropy = Encoding.UTF8.GetBytes("vantiro-credential-key\n" + installId);
    }

    public string FilePath { get; }

    public string Name => "the Windows Data Protection API (" + FilePath + ")";

    /// <summary>True when the API seals and unseals here (it can be missing, as under some compatibility layers).</summary>
    public static bool Works(Action<string> log)
    {
        try
        {
            var probe = RandomNumberGenerator.GetBytes(16);
            var sealedProbe = ProtectedData.Protect(probe, null, DataProtectionScope.CurrentUser);
            return ProtectedData.Unprotect(sealedProbe, null, DataProtectionScope.CurrentUser).AsSpan().SequenceEqual(probe);
        }
        catch (Exception e) when (e is CryptographicException or PlatformNotSupportedException or DllNotFoundException or EntryPointNotFoundException)
        {
            log($"Keyring: the Windows Data Protection API does not work here ({e.GetType().Name}).");
            return false;
        }
    }

    /// <summary>The key; null when none is stored or it was sealed for another user, machine or install.</summary>
    public byte[]? LoadKey()
    {
        if (!File.Exists(FilePath))
            return null;
        var sealedKey = File.ReadAllBytes(FilePath);
        try
        {
            var key = ProtectedData.Unprotect(sealedKey, _entropy, DataProtectionScope.CurrentUser);
            return key.Length == KeyFileKeyStore.KeySize ? key : null;
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    public void StoreKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeyFileKeyStore.KeySize)
            throw new ArgumentException($"A credential key has {KeyFileKeyStore.KeySize} bytes.", nameof(key));
        PrivateFiles.WriteAtomic(FilePath, ProtectedData.Protect(key, _entropy, DataProtectionScope.CurrentUser));
    }

    public void DeleteKey() => File.Delete(FilePath);
}
