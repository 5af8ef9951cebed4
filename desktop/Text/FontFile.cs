using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantiro.Desktop.Text;

/// <summary>
/// A font file's bytes in native memory for one build (the rasteriser copies what it makes, so they are freed
/// right after): held on the managed heap they would stay there for the whole run.
/// </summary>
public sealed unsafe class FontFile : IDisposable
{
    // A font file is a few megabytes at most; anything far bigger is not one.
    private const long MaxBytes = 64L << 20;

    public byte* Data { get; private set; }
    public int Length { get; }

    private FontFile(byte* data, int length) { Data = data; Length = length; }

    public static FontFile? Read(string path, Action<string> log)
    {
        byte* data = null;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            var length = RandomAccess.GetLength(handle);
            if (length <= 0 || length > MaxBytes) { log($"Fonts: '{path}' is not a font file ({length} bytes)."); return null; }
            data = (byte*)NativeMemory.Alloc((nuint)length);
            var read = 0;
            while (read < length)
            {
                var n = RandomAccess.Read(handle, new Span<byte>(data + read, (int)length - read), read);
                if (n <= 0) break;
                read += n;
            }
            if (read < length) { log($"Fonts: '{path}' ended early."); NativeMemory.Free(data); return null; }
            if (!CollectionAsFirstFace(new Span<byte>(data, (int)length))) { log($"Fonts: '{path}' is a font collection that cannot be read."); NativeMemory.Free(data); return null; }
            return new FontFile(data, (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (data != null) NativeMemory.Free(data);
            log($"Fonts: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> rasterised at <paramref name="size"/> (raylib's memory; null when the file does not load).</summary>
    public GlyphInfo* LoadGlyphs(int size, int[] codepoints)
    {
        fixed (int* c = codepoints)
            return Raylib.LoadFontData(Data, Length, size, c, codepoints.Length, FontType.Default);
    }

    /// <summary>Whether the font (a collection: its first face) has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint)
    {
        var g = LoadGlyphs(16, [codepoint]);
        if (g == null) return false;
        var ok = g[0].AdvanceX > 0;
        Raylib.UnloadFontData(g, 1);
        return ok;
    }

    /// <summary>Whether the font file at <paramref name="path"/> has a glyph for <paramref name="codepoint"/>; false when it cannot be read.</summary>
    public static bool FileCovers(string path, int codepoint, Action<string> log)
    {
        using var file = Read(path, log);
        return file != null && file.Covers(codepoint);
    }

    /// <summary>
    /// A collection (.ttc, as Windows' and macOS's CJK fonts come) is made readable as its first face, in place: the
    /// rasteriser reads the font at offset 0, and a collection's table offsets count from the file's start, so the
    /// face's table directory is copied over the collection header. A plain font is left as it is. False when the
    /// file is a broken collection.
    /// </summary>
    public static bool CollectionAsFirstFace(Span<byte> data)
    {
        if (data.Length < 16 || !data[..4].SequenceEqual("ttcf"u8)) return true;
        static uint Be32(ReadOnlySpan<byte> p) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(p);
        var face = Be32(data[12..]);
        if (face + 12 > (uint)data.Length) return false;
        var tables = data[(int)face + 4] << 8 | data[(int)face + 5];
        var directory = 12 + 16 * tables;
        if (face + directory > (uint)data.Length) return false;
        // Table data never sits inside the bytes overwritten here in a well-formed file; refuse one where it does.
        for (var i = 0; i < tables; i++)
            if (Be32(data[((int)face + 12 + 16 * i + 8)..]) < (uint)directory) return false;
        data.Slice((int)face, directory).CopyTo(data);
        return true;
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
