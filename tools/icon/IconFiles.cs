using System.Buffers.Binary;

namespace Vantiro.IconTool;

/// <summary>The icon containers: a Windows .ico and a macOS .icns.</summary>
public static class IconFiles
{
    /// <summary>
    /// An .ico with one image per size: 256 px as PNG, the small ones as 32-bit bitmaps, which every consumer of
    /// the format (the resource compiler, Explorer, older shells) reads.
    /// </summary>
    public static byte[] Ico(int[] sizes, Func<int, byte[]> pixels, Func<int, byte[]> png)
    {
        var images = sizes.Select(s => s >= 256 ? png(s) : Bitmap(pixels(s), s)).ToArray();
        var o = new MemoryStream();
        var w = new BinaryWriter(o);
        w.Write((ushort)0);
        w.Write((ushort)1);   // icon
        w.Write((ushort)sizes.Length);
        var offset = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            var s = sizes[i];
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0);   // no palette
            w.Write((byte)0);
            w.Write((ushort)1);   // planes
            w.Write((ushort)32);  // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        return o.ToArray();
    }

    // BITMAPINFOHEADER, BGRA rows bottom to top, then the 1-bit AND mask (all zero: the alpha channel rules).
    private static byte[] Bitmap(byte[] rgba, int size)
    {
        var maskRow = (size + 31) / 32 * 4;
        var o = new MemoryStream();
        var w = new BinaryWriter(o);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2);   // colour and mask together
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);          // BI_RGB
        w.Write(size * size * 4 + maskRow * size);
        w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (var y = size - 1; y >= 0; y--)
        for (var x = 0; x < size; x++)
        {
            var i = (y * size + x) * 4;
            w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
        }
        w.Write(new byte[maskRow * size]);
        return o.ToArray();
    }

    /// <summary>An .icns with PNG images of 16 to 1024 px (the 2× entries for the Retina sizes).</summary>
    public static byte[] Icns(Func<int, byte[]> png)
    {
        (string Type, int Size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in entries)
        {
            var data = png(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length + 8);
            body.Write(word);
            body.Write(data);
        }
        var o = new MemoryStream();
        o.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, (int)body.Length + 8);
        o.Write(word);
        body.Position = 0;
        body.CopyTo(o);
        return o.ToArray();
    }
}
