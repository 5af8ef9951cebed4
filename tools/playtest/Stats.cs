using System.Globalization;

namespace Vantiro.Playtest;

/// <summary>Figures over a set of rounds, and the way they print.</summary>
public static class Stats
{
    /// <summary>The <paramref name="p"/>-th percentile (0–100), linear between the nearest ranks; NaN when empty.</summary>
    public static double Percentile(IEnumerable<double> values, double p)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        var rank = p / 100.0 * (v.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(v.Length - 1, lo + 1);
        return v[lo] + (v[hi] - v[lo]) * (rank - lo);
    }

    public static double Median(IEnumerable<double> values) => Percentile(values, 50);

    /// <summary>Share of the values that hold; NaN when there are none.</summary>
    public static double Share<T>(IReadOnlyCollection<T> values, Func<T, bool> holds) =>
        values.Count == 0 ? double.NaN : values.Count(holds) / (double)values.Count;

    public static string F(double value, int decimals = 2) =>
        double.IsNaN(value) ? "nan" : value.ToString("F" + decimals, CultureInfo.InvariantCulture);

    /// <summary>A normal draw with this standard deviation (Box–Muller on the given generator).</summary>
    public static double Gaussian(Vantiro.Engine.Rng rng, double sigma)
    {
        var u1 = Math.Max(1e-9, 1.0 - rng.Value); // Value includes 1
        var u2 = rng.Value;
        return sigma * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }
}
