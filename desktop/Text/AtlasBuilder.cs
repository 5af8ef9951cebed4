using Raylib_cs;

namespace Vantiro.Desktop.Text;

/// <summary>One loaded size of the fonts: its atlas texture, and where each character's glyph is in it.</summary>
public sealed class FontFace
{
    public Font Font;
    public int BaseSize;
    public bool IsDefault;
    public readonly Dictionary<int, int> Index = new();
    public int Question;
    /// <summary>What the face was made for when that is not the whole set (the largest size).</summary>
    public HashSet<int>? Requested;
}

/// <summary>A face before its texture exists: merged glyphs, their atlas rectangles and the atlas image.</summary>
public readonly record struct CpuFace(int Size, int Count, IntPtr Glyphs, IntPtr Recs, Image Atlas);

/// <summary>
/// Makes a face's atlas: the glyphs of each character from the first font file that has it, packed, cropped and
/// given their mipmaps on any thread (<see cref="Rasterise"/>), then uploaded as a texture on the window thread
/// (<see cref="Upload"/>).
/// </summary>
public static unsafe class AtlasBuilder
{
    public const int Padding = 4;

    /// <summary>Everything of a face that needs no window, so it can run on any thread.</summary>
    public static CpuFace? Rasterise(FontChoice fonts, int[] codepoints, int size, Action<string> log)
    {
        var n = codepoints.Length;
        var primaryPath = fonts.Primary;
        if (primaryPath == null) return null;
        GlyphInfo* primary;
        using (var file = FontFile.Read(primaryPath, log))
        {
            if (file == null) return null;
            primary = file.LoadGlyphs(size, codepoints);
        }
        if (primary == null) return null;

        // Take each glyph from the first font that has it; drop what none has so it draws as '?'. Fallback
        // fonts are asked only for what the fonts before them lack: rasterising every glyph twice cost most
        // of the start-up time.
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * n));
        var count = 0;
        var missing = new List<int>();
        for (var i = 0; i < n; i++)
        {
            if (primary[i].AdvanceX > 0 || codepoints[i] == ' ') merged[count++] = primary[i];
            else { FreeImage(ref primary[i]); missing.Add(codepoints[i]); }
        }
        Raylib.MemFree(primary);
        foreach (var path in fonts.Fallbacks)
        {
            if (missing.Count == 0) break;
            using var f = FontFile.Read(path, log);
            if (f == null) continue;
            var wanted = missing.ToArray();
            missing.Clear();
            var g = f.LoadGlyphs(size, wanted);
            if (g == null) { missing.AddRange(wanted); continue; }
            for (var i = 0; i < wanted.Length; i++)
            {
                if (g[i].AdvanceX > 0) merged[count++] = g[i];
                else { FreeImage(ref g[i]); missing.Add(wanted[i]); }
            }
            Raylib.MemFree(g);
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(merged, &recs, count, size, Padding, 0);
        // Drawing reads only the atlas: the glyph bitmaps would just sit in memory.
        for (var i = 0; i < count; i++) FreeImage(ref merged[i]);
        CropToGlyphs(ref atlas, recs, count);
        AddMipmaps(ref atlas);
        return new CpuFace(size, count, (IntPtr)merged, (IntPtr)recs, atlas);
    }

    // Below the lowest glyph: enough clear rows that the trilinear filter's footprint at any size text is drawn at
    // reads only clear texels, as it did in the uncropped atlas; a multiple of it, so the mipmap levels in use
    // average the same 2 × 2 blocks as before.
    private const int CropStep = 64;

    /// <summary>
    /// Drops the clear rows under the last row of glyphs: the packer makes the atlas a power of two high, and up to
    /// half of it can be empty (megabytes at 48 px with the CJK characters). Glyph positions are unchanged.
    /// </summary>
    private static void CropToGlyphs(ref Image atlas, Rectangle* recs, int count)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps > 1 || recs == null) return;
        var bottom = 0f;
        for (var i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        var height = ((int)MathF.Ceiling(bottom) + Padding + CropStep) / CropStep * CropStep;
        if (height >= atlas.Height) return;
        var bytes = (long)atlas.Width * height * 2;
        var data = Raylib.MemAlloc((uint)bytes);
        if (data == null) return;
        Buffer.MemoryCopy(atlas.Data, data, bytes, bytes);
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Height = height;
    }

    /// <summary>
    /// The atlas's mipmaps, made here on the thread pool: each level the 2 × 2 average of the one above, as the GPU
    /// makes them. The software renderer compiles its mipmap pass on first use, a tenth of a second at start-up.
    /// </summary>
    private static void AddMipmaps(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps > 1 || atlas.Width <= 1 && atlas.Height <= 1) return;
        int w = atlas.Width, h = atlas.Height, levels = 1;
        long total = (long)w * h * 2;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 2;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) return;
        Buffer.MemoryCopy(atlas.Data, data, total, (long)w * h * 2);
        var src = data;
        for (var level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = src + (long)w * h * 2;
            for (var y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (var ch = 0; ch < 2; ch++)
                    {
                        var sum = src[(y0 * w + x0) * 2 + ch] + src[(y0 * w + x1) * 2 + ch] + src[(y1 * w + x0) * 2 + ch] + src[(y1 * w + x1) * 2 + ch];
                        dst[(y * nw + x) * 2 + ch] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels;
    }

    /// <summary>The atlas into a texture (window thread).</summary>
    public static FontFace? Upload(CpuFace c)
    {
        var font = new Font { BaseSize = c.Size, GlyphCount = c.Count, GlyphPadding = Padding, Glyphs = (GlyphInfo*)c.Glyphs, Recs = (Rectangle*)c.Recs };
        font.Texture = Raylib.LoadTextureFromImage(c.Atlas);
        Raylib.UnloadImage(c.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        // Mipmaps keep text crisp when a size is drawn smaller than its atlas.
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return MakeFace(font, c.Size, isDefault: false);
    }

    public static void Free(CpuFace c)
    {
        Raylib.UnloadImage(c.Atlas);
        Raylib.UnloadFontData((GlyphInfo*)c.Glyphs, c.Count);
        Raylib.MemFree((void*)c.Recs);
    }

    public static FontFace DefaultFace() => MakeFace(Raylib.GetFontDefault(), Math.Max(1, Raylib.GetFontDefault().BaseSize), isDefault: true);

    private static FontFace MakeFace(Font font, int size, bool isDefault)
    {
        var face = new FontFace { Font = font, BaseSize = size, IsDefault = isDefault };
        for (var i = 0; i < font.GlyphCount; i++) face.Index.TryAdd(font.Glyphs[i].Value, i);
        face.Question = face.Index.GetValueOrDefault('?', 0);
        return face;
    }

    private static void FreeImage(ref GlyphInfo g)
    {
        if (g.Image.Data != null) Raylib.MemFree(g.Image.Data);
        g.Image.Data = null;
    }
}
