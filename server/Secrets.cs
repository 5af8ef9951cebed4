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

/// <summary>
/// Attempts per key in a sliding minute: a try is refused while the minute before it already holds
/// <c>perMinute</c> counted ones, so no burst gets through where one clock minute turns into the next.
/// </summary>
internal sealed class AttemptLimiter(int perMinute, Func<DateTimeOffset> clock)
{
    private const long WindowMs = 60_000;
    private readonly Dictionary<string, Queue<long>> _stamps = new();
    private readonly Lock _gate = new();

    /// <summary>Counts a try and answers true, or answers false (and counts nothing) while the key is at its limit.</summary>
    public bool TryAcquire(string key)
    {
        long now = clock().ToUnixTimeMilliseconds();
        lock (_gate)
        {
            if (_stamps.Count > 10_000)
                foreach (var stale in _stamps.Where(kv => kv.Value.Count == 0 || kv.Value.Last() <= now - WindowMs).Select(kv => kv.Key).ToList())
                    _stamps.Remove(stale);
            if (!_stamps.TryGetValue(key, out var stamps))
                _stamps[key] = stamps = new Queue<long>();
            while (stamps.Count > 0 && stamps.Peek() <= now - WindowMs)
                stamps.Dequeue();
            if (stamps.Count >= perMinute)
                return false;
            stamps.Enqueue(now);
            return true;
        }
    }

    /// <summary>Takes back one try of <paramref name="key"/> (it turned out not to count: a right password).</summary>
    public void Forgive(string key)
    {
        lock (_gate)
        {
            if (!_stamps.TryGetValue(key, out var stamps) || stamps.Count == 0)
                return;
            // The stamps stay in order: the newest goes.
            var kept = stamps.ToArray();
            stamps.Clear();
            for (int i = 0; i < kept.Length - 1; i++)
                stamps.Enqueue(kept[i]);
        }
    }
}
