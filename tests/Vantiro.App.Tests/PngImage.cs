/*
 * Decodes a PNG screenshot into raw pixel bytes so that tests can check its size and colours. Read
 * walks the chunks, takes the format from IHDR, joins the IDAT data, inflates it and undoes the
 * row filters. The finished image keeps its rows without gaps or filter bytes, which is the layout
 * Pixel computes its index from and DistinctColours samples through.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantiro.App.Tests;

/// <summary>Just enough of PNG to check screenshots: 8-bit RGB or RGBA, non-interlaced.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] _pixels = [];
    private int _channels;

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * _channels;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    /// <summary>
    /// Looks at every step-th pixel in both directions to stay quick: a 720 x 1280 picture gives
    /// 103 x 183 = 18,849 samples. Alpha is left out of the count.
    /// </summary>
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

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 bytes around the body are length, type and checksum, 4 each.
            at += 12 + len;
        }
        var channels = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row is stored with its filter type in front, so rows lie stride + 1 bytes apart
            // in src but stride apart in pixels.
            var filter = src[y * (stride + 1)];
            var line = src.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = pixels.AsSpan(y * stride, stride);
            // The row above the first one counts as all zeros.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are taken from decoded bytes, one whole pixel to the left (a), above
                // (b) and above left (c), so rows and bytes must be decoded in order.
                int a = i >= channels ? outLine[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                var p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The sum wraps at 256, as PNG filtering requires: 200 + 100 gives 44.
                outLine[i] = (byte)(line[i] + p);
            }
        }
        return new PngImage { Width = width, Height = height, _pixels = pixels, _channels = channels };

        static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10,
            // b = 20, c = 15 the estimate is 15, so c wins.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
