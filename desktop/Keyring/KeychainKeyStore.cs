/*
 * Keeps one install's credential key as a generic password item in the macOS keychain, by calling
 * the Security framework directly. TryOpen is the way in: it probes for a default keychain before
 * it builds an instance, whose service and account bytes then pick out the same item for loading,
 * storing and deleting. Native status codes steer the flow: a missing item means "no key" to
 * LoadKey and "nothing to do" to DeleteKey, while failures they do not expect become exceptions in
 * Check. The key is not cached here, so each operation asks the keychain again.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Vantiro.Engine.Storage;

namespace Vantiro.Desktop.Keyring;

/// <summary>
/// The credential key as a generic password in the user's login keychain (the Security framework), one item per
/// install: service "Vantiro Rewards", account = the store's full path, so a copied data folder finds no key.
/// The keychain may ask the user to allow access; a refusal reads as "cannot be reached" (the session is kept for a
/// later try), not as a missing key.
/// </summary>
[SupportedOSPlatform("macos")]
public sealed class KeychainKeyStore : ICredentialKeyStore
{
    public const string Service = "Vantiro Rewards";

    private const int ItemNotFound = -25300;   // errSecItemNotFound
    private const int DuplicateItem = -25299;  // errSecDuplicateItem

    /// <summary>
    /// Service and account together identify the item, so a change to either leaves keys already
    /// stored unfound.
    /// </summary>
    private readonly byte[] _service = Encoding.UTF8.GetBytes(Service);
    /// <summary>
    /// Passed with its length in UTF-8 bytes, not characters: "é" as one code point counts as 2.
    /// </summary>
    private readonly byte[] _account;

    private KeychainKeyStore(string installId) => _account = Encoding.UTF8.GetBytes(installId);

    public string Name => "the login keychain";

    /// <summary>The keychain store, or null (with the reason logged) when this user has no default keychain.</summary>
    public static KeychainKeyStore? TryOpen(string installId, Action<string> log)
    {
        try
        {
            // Only a probe: the reference is released below, and later calls pass IntPtr.Zero to
            // use the user's default keychains. It also makes a missing library or entry point
            // show up here, where it can be turned into null.
            var status = Security.SecKeychainCopyDefault(out var keychain);
            if (status != 0 || keychain == IntPtr.Zero)
            {
                log($"Keyring: no login keychain (status {status}).");
                return null;
            }
            Security.CFRelease(keychain);
            return new KeychainKeyStore(installId);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log($"Keyring: the Security framework cannot be called ({e.GetType().Name}).");
            return null;
        }
    }

    public byte[]? LoadKey()
    {
        var status = Security.SecKeychainFindGenericPassword(IntPtr.Zero, (uint)_service.Length, _service, (uint)_account.Length, _account,
            out var length, out var data, IntPtr.Zero);
        // Must come before Check, which would throw on this status too.
        if (status == ItemNotFound) return null;
        // Stays outside the try, since a failed find leaves no buffer to free.
        Check(status, "read");
        try
        {
            // A secret of the wrong size counts as no key; the finally still frees the native
            // buffer.
            if (length != KeyFileKeyStore.KeySize) return null;
            var key = new byte[length];
            Marshal.Copy(data, key, 0, (int)length);
            return key;
        }
        finally { Security.SecKeychainItemFreeContent(IntPtr.Zero, data); }
    }

    public void StoreKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeyFileKeyStore.KeySize)
            throw new ArgumentException($"A credential key has {KeyFileKeyStore.KeySize} bytes.", nameof(key));
        // Adding comes first and replacing is the fallback. On a second store the add gives
        // -25299, the find gives 0, and the status of the modify call is what the last Check
        // judges.
        var status = Security.SecKeychainAddGenericPassword(IntPtr.Zero, (uint)_service.Length, _service, (uint)_account.Length, _account,
            (uint)key.Length, key, IntPtr.Zero);
        if (status == DuplicateItem)
        {
            // This install's old key: replace its secret.
            status = Security.SecKeychainFindGenericPassword(IntPtr.Zero, (uint)_service.Length, _service, (uint)_account.Length, _account,
                out _, IntPtr.Zero, out var item);
            Check(status, "find");
            try { status = Security.SecKeychainItemModifyAttributesAndData(item, IntPtr.Zero, (uint)key.Length, key); }
            finally { Security.CFRelease(item); }
        }
        Check(status, "store");
    }

    public void DeleteKey()
    {
        var status = Security.SecKeychainFindGenericPassword(IntPtr.Zero, (uint)_service.Length, _service, (uint)_account.Length, _account,
            out _, IntPtr.Zero, out var item);
        if (status == ItemNotFound) return;
        Check(status, "find");
        // Check runs inside the try so that the item reference is released even when the delete
        // fails and throws.
        try { Check(Security.SecKeychainItemDelete(item), "delete"); }
        finally { Security.CFRelease(item); }
    }

    private static void Check(int status, string what)
    {
        if (status != 0) throw new InvalidOperationException($"The keychain could not {what} the key (status {status}).");
    }

    private static class Security
    {
        private const string Framework = "/System/Library/Frameworks/Security.framework/Security";
        private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

        [DllImport(Framework)]
        public static extern int SecKeychainCopyDefault(out IntPtr keychain);

        [DllImport(Framework)]
        public static extern int SecKeychainFindGenericPassword(IntPtr keychainOrArray, uint serviceLength, byte[] service,
            uint accountLength, byte[] account, out uint passwordLength, out IntPtr passwordData, IntPtr itemRef);

        /// <summary>
        /// Same native function as the overload above, but returns the item reference instead of
        /// the secret; the IntPtr.Zero argument declines the other output.
        /// </summary>
        [DllImport(Framework)]
        public static extern int SecKeychainFindGenericPassword(IntPtr keychainOrArray, uint serviceLength, byte[] service,
            uint accountLength, byte[] account, out uint passwordLength, IntPtr passwordData, out IntPtr itemRef);

        [DllImport(Framework)]
        public static extern int SecKeychainAddGenericPassword(IntPtr keychain, uint serviceLength, byte[] service,
            uint accountLength, byte[] account, uint passwordLength, byte[] password, IntPtr itemRef);

        [DllImport(Framework)]
        public static extern int SecKeychainItemModifyAttributesAndData(IntPtr item, IntPtr attributes, uint length, byte[] data);

        [DllImport(Framework)]
        public static extern int SecKeychainItemDelete(IntPtr item);

        [DllImport(Framework)]
        public static extern int SecKeychainItemFreeContent(IntPtr attributes, IntPtr data);

        [DllImport(CoreFoundation)]
        public static extern void CFRelease(IntPtr value);
    }
}
