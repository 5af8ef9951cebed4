using System.Globalization;

namespace BallBlaster;

/// <summary>The compact counter format: 1.2K, 2.5M, 1.235B; whole numbers below a thousand.</summary>
public static class NumberFormatter
{
    public static string ToKMB(float number)
    {
        var c = CultureInfo.InvariantCulture;
        if (number > 1_000_000_000f || number < -1_000_000_000f) return number.ToString("0,,,.###B", c);
        if (number > 999_999f || number < -999_999f) return number.ToString("0,,.##M", c);
        if (number > 999f || number < -999f) return number.ToString("0,.#K", c);
        return ((long)number).ToString(c);
    }
}
