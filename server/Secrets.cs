using System.Security.Cryptography;
using System.Text;

namespace Vantiro.StandIn;

/// <summary>A stored password: the algorithm and its parameters travel with the hash so they can change later.</summary>
internal sealed record PasswordHash(string Algorithm, int Iterations, byte[] Salt, byte[] Hash);

internal static class Passwords
{
    public const string Algorithm = "pbkdf2-sha256";
    public const int DefaultIterations = 600_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Checked against when the e-mail is unknown, so a miss costs as much as a wrong password.
    private static readonly Lazy<PasswordHash> Decoy = new(() => Create(RandomNumberGenerator.GetHexString(32)));

    public static PasswordHash Create(string password, int iterations = DefaultIterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Algorithm, iterations, salt, Derive(password, salt, iterations));
    }

    public static bool Verify(string password, PasswordHash? stored)
    {
        if (stored is null)
        {
            var decoy = Decoy.Value;
            Derive(password, decoy.Salt, decoy.Iterations);
            return false;
        }
        if (stored.Algorithm != Algorithm || stored.Iterations < 1 || stored.Hash.Length == 0)
            return false;
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), stored.Salt,
            stored.Iterations, HashAlgorithmName.SHA256, stored.Hash.Length);
        return CryptographicOperations.FixedTimeEquals(actual, stored.Hash);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}

internal static class SessionTokens
{
    /// <summary>32 random bytes as lower-case hex: safe to append to a URL unescaped.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>Only this digest is stored, so a copied database grants no session.</summary>
    public static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public static bool SameToken(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}

/// <summary>Fixed one-minute windows of attempts per key (remote address).</summary>
internal sealed class AttemptLimiter(int perMinute, Func<DateTimeOffset> clock)
{
    private readonly Dictionary<string, (long Window, int Count)> _counts = new();
    private readonly Lock _gate = new();

    public bool TryAcquire(string key)
    {
        long window = clock().ToUnixTimeSeconds() / 60;
        lock (_gate)
        {
            if (_counts.Count > 10_000)
                foreach (var stale in _counts.Where(kv => kv.Value.Window != window).Select(kv => kv.Key).ToList())
                    _counts.Remove(stale);
            if (!_counts.TryGetValue(key, out var entry) || entry.Window != window)
                entry = (window, 0);
            if (entry.Count >= perMinute)
                return false;
            _counts[key] = (window, entry.Count + 1);
            return true;
        }
    }
}
