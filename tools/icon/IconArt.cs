namespace Vantiro.IconTool;

/// <summary>
/// The program icon: a rounded square with a violet-to-teal gradient, a white "V" of two strokes and a gold coin,
/// drawn from distance functions with 4 × 4 samples a pixel so every size has smooth edges.
/// </summary>
public static class IconArt
{
    private const int Samples = 4;

    /// <summary>Straight (not premultiplied) RGBA pixels, rows top to bottom.</summary>
    public static byte[] Draw(int size)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var u = (x + (sx + 0.5) / Samples) / size;
                var v = (y + (sy + 0.5) / Samples) / size;
                var (cr, cg, cb, ca) = Sample(u, v);
                r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
            }
            var i = (y * size + x) * 4;
            var n = Samples * Samples;
            if (a > 0) { rgba[i] = Byte(r / a); rgba[i + 1] = Byte(g / a); rgba[i + 2] = Byte(b / a); }
            rgba[i + 3] = Byte(a / n);
        }
        return rgba;
    }

    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);

    // One sample at (u, v) in 0..1, y down: colour and coverage.
    private static (double R, double G, double B, double A) Sample(double u, double v)
    {
        // Background tile: a rounded square with a small margin.
        if (RoundedBox(u - 0.5, v - 0.5, 0.44, 0.44, 0.11) > 0) return (0, 0, 0, 0);
        var t = Math.Clamp((u + v) / 2, 0, 1);
        var (r, g, b) = Mix((0.36, 0.18, 0.85), (0.05, 0.70, 0.68), t);
        // A soft light from the top left.
        var glow = Math.Max(0, 1 - Hypot(u - 0.25, v - 0.2) / 0.6) * 0.18;
        (r, g, b) = (r + glow, g + glow, b + glow);

        // The coin behind the V's right arm, with a darker rim.
        var coin = Hypot(u - 0.7, v - 0.33) - 0.15;
        if (coin < 0) (r, g, b) = coin > -0.025 ? (0.85, 0.58, 0.08) : (1.0, 0.80, 0.22);

        // The V: two round-ended strokes meeting at the bottom, with a faint shadow below.
        var vShape = Math.Min(Segment(u, v, 0.27, 0.3, 0.47, 0.74), Segment(u, v, 0.47, 0.74, 0.7, 0.3)) - 0.075;
        var shadow = Math.Min(Segment(u, v - 0.025, 0.27, 0.3, 0.47, 0.74), Segment(u, v - 0.025, 0.47, 0.74, 0.7, 0.3)) - 0.075;
        if (vShape < 0) return (1, 1, 1, 1);
        if (shadow < 0) (r, g, b) = (r * 0.7, g * 0.7, b * 0.7);
        return (Math.Min(r, 1), Math.Min(g, 1), Math.Min(b, 1), 1);
    }

    private static (double, double, double) Mix((double R, double G, double B) a, (double R, double G, double B) b, double t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static double Hypot(double x, double y) => Math.Sqrt(x * x + y * y);

    private static double RoundedBox(double x, double y, double hw, double hh, double radius)
    {
        var qx = Math.Abs(x) - hw + radius;
        var qy = Math.Abs(y) - hh + radius;
        return Hypot(Math.Max(qx, 0), Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - radius;
    }

    private static double Segment(double px, double py, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        var h = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        return Hypot(px - ax - dx * h, py - ay - dy * h);
    }
}
