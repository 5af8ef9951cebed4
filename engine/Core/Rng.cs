namespace Vantiro.Engine;

/// <summary>
/// The shared, seedable random generator (xoshiro128** seeded through splitmix64), one per run.
/// Floats "between a and b" include both ends; whole numbers "from a below b" exclude b.
/// </summary>
public sealed class Rng
{
    private uint _s0, _s1, _s2, _s3;

    public Rng(int seed = 0) => Seed(seed == 0 ? Environment.TickCount : seed);

    public void Seed(int seed)
    {
        ulong x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        _s0 = (uint)Next64(ref x); _s1 = (uint)Next64(ref x); _s2 = (uint)Next64(ref x); _s3 = (uint)Next64(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;

        static ulong Next64(ref ulong z)
        {
            z += 0x9E3779B97F4A7C15UL;
            var r = z;
            r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
            r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
            return r ^ (r >> 31);
        }
    }

    public uint NextUInt()
    {
        var result = RotL(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
        static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => UnitFrom(NextUInt());

    /// <summary>Uniform float between a and b, both included.</summary>
    public float Range(float a, float b) => Between(a, b, Value);

    /// <summary>0 for the lowest draw, 1 for the highest.</summary>
    internal static float UnitFrom(uint bits) => (float)(bits / (double)uint.MaxValue);

    /// <summary>a at 0 and b at 1 exactly (a + (b − a)·1 can round past b), never outside [a, b].</summary>
    internal static float Between(float a, float b, float unit)
    {
        if (unit <= 0f) return a;
        if (unit >= 1f) return b;
        var v = a + (b - a) * unit;
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }

    /// <summary>Uniform whole number from a below b (b excluded); returns a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        var span = (ulong)((long)b - a);
        return (int)(a + (long)(NextUInt() * span >> 32));
    }
}

/// <summary>Static access to the current run's shared generator.</summary>
public static class RandomNumbers
{
    public static void Seed(int seed) => Runtime.Current.Rng.Seed(seed);
    public static float Value => Runtime.Current.Rng.Value;
    /// <inheritdoc cref="Rng.Range(float,float)"/>
    public static float Range(float a, float b) => Runtime.Current.Rng.Range(a, b);
    /// <inheritdoc cref="Rng.Range(int,int)"/>
    public static int Range(int a, int b) => Runtime.Current.Rng.Range(a, b);
}
