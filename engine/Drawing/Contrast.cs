namespace Vantiro.Engine.Drawing;

/// <summary>Text contrast as the web's accessibility guidelines measure it: relative luminance of sRGB colours.</summary>
public static class Contrast
{
    /// <summary>Relative luminance, 0 (black) to 1 (white); alpha is ignored.</summary>
    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(Math.Clamp(c.R, 0, 1)) + 0.7152f * Lin(Math.Clamp(c.G, 0, 1)) + 0.0722f * Lin(Math.Clamp(c.B, 0, 1));
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> laid over an opaque <paramref name="under"/> by its alpha.</summary>
    public static Color Over(Color top, Color under)
    {
        var a = Math.Clamp(top.A, 0, 1);
        return new Color(top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a));
    }

    /// <summary>The contrast a text needs at a font size: 4.5:1, or 3:1 for large text (38 canvas px and up).</summary>
    public static float Needed(float fontSize) => fontSize >= 38f ? 3f : 4.5f;
}
