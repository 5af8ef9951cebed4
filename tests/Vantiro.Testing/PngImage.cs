using StbImageSharp;

namespace Vantiro.Testing;

/// <summary>A decoded screenshot, read as 8-bit RGB whatever the file holds.</summary>
public sealed class PngImage
{
    private readonly byte[] _pixels;

    private PngImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} × {Height} image");
        var i = (y * Width + x) * 3;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    /// <summary>Distinct colours on a grid of every <paramref name="step"/>-th pixel: a blank screen has one or two.</summary>
    public int DistinctColours(int step = 7)
    {
        var set = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
            {
                var (r, g, b) = Pixel(x, y);
                set.Add(r << 16 | g << 8 | b);
            }
        return set.Count;
    }

    /// <summary>Reads an image file; a file that is not an image throws <see cref="InvalidDataException"/> naming it.</summary>
    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlue); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"{path}: not an image ({e.Message})", e); }
        return new PngImage(image.Width, image.Height, image.Data);
    }
}
