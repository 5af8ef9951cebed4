using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantiro.Engine.Drawing;
using LineBreaker = Vantiro.Engine.UI.LineBreaker;
using RlColor = Raylib_cs.Color;

namespace Vantiro.Desktop.Text;

/// <summary>
/// The fonts text is drawn and measured with: a system font found through fontconfig, merged glyph by glyph with a
/// CJK fallback font when one is installed (no installed font covers both), loaded at a few pixel sizes so each
/// text uses the nearest size at or above its own; raylib's built-in font when no font file loads. Characters
/// first seen at run time join the set, and the atlases are rebuilt at most every <see cref="RebuildInterval"/>
/// seconds. Window thread only: atlases are GPU textures.
/// </summary>
public sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    public static readonly int[] Sizes = [24, 48, 96];
    public const double RebuildInterval = 3.0;
    public const float LineSpacing = 1.2f;
    private const int Padding = 4;

    private readonly Action<string> _log;
    private readonly CodepointSet _set;
    // Paths only: each build reads the files and frees them after (megabytes with a CJK font), since builds are few.
    private string? _primary;
    private readonly List<string> _fallbacks = new();
    private Face[] _faces = [];
    private int _builtVersion = -1;
    private Task<(int[] Codepoints, CpuFace?[] Faces)>? _loading;
    private Task<(int[] Codepoints, CpuFace?[] Faces)>? _content;
    private HashSet<int> _first = new();
    private Task<(CpuFace Face, HashSet<int> Requested)?>? _largest;
    // Characters the largest face is made for: ASCII, and what big text has asked for since.
    private readonly HashSet<int> _large = new(Enumerable.Range(0x20, 0x7F - 0x20));
    private int _largeVersion, _largeBuiltVersion;
    private double _lastBuild = double.NegativeInfinity;
    private bool _rebuiltLazily;

    public FontLibrary(CodepointSet set, Action<string> log)
    {
        _set = set;
        _log = log;
    }

    /// <summary>Which files are in use, for the log.</summary>
    public string Description { get; private set; } = "built-in font";
    public bool UsesBuiltInFont => _faces.Length == 0 || _faces[0].IsDefault;
    public CodepointSet Codepoints => _set;

    /// <summary>Bumped on every rebuild, so layout caches know to drop lines measured with old glyphs.</summary>
    public int Generation { get; private set; }

    /// <summary>One loaded size.</summary>
    public sealed class Face
    {
        public Font Font;
        public int BaseSize;
        public bool IsDefault;
        public readonly Dictionary<int, int> Index = new();
        public int Question;
        /// <summary>What the face was made for when that is not the whole set (the largest size).</summary>
        public HashSet<int>? Requested;
    }

    /// <summary>
    /// Starts, on the thread pool, what needs no window: the content folder's characters, finding and reading the
    /// font files and rasterising the glyphs and atlases of the sizes <see cref="Load"/> makes. The window opens
    /// meanwhile; <see cref="Load"/> then only uploads. The set must not be touched until <see cref="Load"/>.
    /// </summary>
    public void BeginLoad(string? contentFolder = null)
    {
        if (_loading != null) return;
        var sizes = Sizes[..^1];
        var first = _set.ToArray().Where(cp => cp < 0x100 || cp >= 0x2000).ToArray();
        _first = new HashSet<int>(first);
        // First what any screen needs (the base set), then the content folder's characters (CJK texts among them,
        // most of the glyphs and of the time) in a second build that is taken as soon as a text needs it.
        _loading = Task.Run(() =>
        {
            LoadFiles();
            // ASCII, Latin-1 and the punctuation and symbols: small atlases, quick to upload with their mipmaps.
            var codepoints = first;
            var faces = new CpuFace?[sizes.Length];
            if (_primary != null) Parallel.For(0, sizes.Length, i => faces[i] = BuildFaceCpu(codepoints, sizes[i]));
            return (codepoints, faces);
        });
        if (contentFolder == null) return;
        _content = _loading.ContinueWith(t =>
        {
            var set = CodepointSet.CreateBase();
            set.AddContentFolder(contentFolder, _log);
            var codepoints = set.ToArray();
            var faces = new CpuFace?[sizes.Length];
            if (_primary != null && t.IsCompletedSuccessfully && codepoints.Length > t.Result.Codepoints.Length)
                Parallel.For(0, sizes.Length, i => faces[i] = BuildFaceCpu(codepoints, sizes[i]));
            return (codepoints, faces);
        }, TaskScheduler.Default);
    }

    /// <summary>Takes the content build (waiting for it when <paramref name="wait"/>); answers whether it was taken.</summary>
    private bool TakeContent(bool wait)
    {
        if (_content == null || (!wait && !_content.IsCompleted)) return false;
        var task = _content;
        _content = null;
        (int[] Codepoints, CpuFace?[] Faces) built;
        try { built = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"Fonts: reading the content's characters failed ({e.GetType().Name}: {e.Message}).");
            _builtVersion = -1;   // the usual rebuild makes the rest of the base set
            return false;
        }
        foreach (var cp in built.Codepoints) _set.Add(cp);
        if (built.Faces.Any(f => f == null) || _primary == null)
        {
            foreach (var f in built.Faces) if (f is { } c) FreeCpu(c);
            _builtVersion = -1;
            return true;   // nothing new to draw with (or no font): the usual rebuild takes the characters
        }
        var faces = new List<Face>();
        foreach (var c in built.Faces) if (Upload(c!.Value) is { } face) faces.Add(face);
        if (faces.Count < built.Faces.Length)
        {
            foreach (var f in faces) Raylib.UnloadFont(f.Font);
            _builtVersion = -1;
            return true;
        }
        foreach (var f in _faces) if (!f.IsDefault && f.BaseSize != Sizes[^1]) Raylib.UnloadFont(f.Font);
        // No captured local: its closure would be allocated on every call, the early returns included (every frame).
        _faces = faces.Concat(_faces.Where(f => f.BaseSize == Sizes[^1] && !f.IsDefault)).OrderBy(f => f.BaseSize).ToArray();
        // Characters noted meanwhile that the content lacks are left for the usual rebuild.
        if (_set.Count == built.Codepoints.Length) _builtVersion = _set.Version;
        Generation++;
        return true;
    }

    /// <summary>Finds the font files and builds the atlases (or finishes what <see cref="BeginLoad"/> began). Call once the window is open.</summary>
    public void Load(double now)
    {
        (int[] Codepoints, CpuFace?[] Faces)? prepared = null;
        if (_loading != null)
        {
            try { prepared = _loading.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                _log($"Fonts: preparing the atlases failed ({e.GetType().Name}: {e.Message}); building them now.");
                _primary = null;
                _fallbacks.Clear();
            }
            _loading = null;
        }
        if (prepared == null)
        {
            LoadFiles();
            Build(now, deferLargest: true);
        }
        else
        {
            var (codepoints, cpu) = prepared.Value;
            _lastBuild = now;
            _builtVersion = _set.Version;
            var faces = new List<Face>();
            foreach (var c in cpu)
            {
                var face = c is { } f ? Upload(f) : null;
                if (face != null) faces.Add(face);
            }
            if (_primary != null && faces.Count < cpu.Length)
            {
                foreach (var f in faces) Raylib.UnloadFont(f.Font);
                faces.Clear();
                _log("Fonts: building the atlases failed; using the built-in font.");
                _primary = null;
            }
            if (faces.Count == 0) faces.Add(DefaultFace());
            _faces = faces.ToArray();
            Generation++;
            if (_primary != null) StartLargest();
        }
        _log($"Fonts: {Description}, {_set.Count} characters at {string.Join("/", Sizes)} px.");
    }

    private void LoadFiles()
    {
        _primary = null;
        _fallbacks.Clear();
        var (primaryFamilies, primaryKnown) = PrimaryFonts(DesktopPlatform.CurrentSystem);
        var primaryPath = FindFont(primaryFamilies, null, primaryKnown);
        var names = new List<string>();
        var fallbacks = new List<FontFile>();
        using (var primary = primaryPath != null ? FontFile.Read(primaryPath, _log) : null)
        {
            if (primary != null && !Covers(primary, 'A'))
                // fontconfig answers its nearest match when DejaVu is missing; a font without Latin letters is no use.
                _log($"Fonts: '{primaryPath}' has no Latin letters; using the built-in font.");
            else if (primary != null)
                _primary = primaryPath;
        }
        try
        {
            if (_primary != null)
            {
                names.Add(Path.GetFileName(_primary));
                // Han and kana first; Hangul syllables are missing from some CJK fallbacks, so a Korean font may follow.
                var used = new List<string> { _primary };
                foreach (var (families, known, probe) in FallbackFonts(DesktopPlatform.CurrentSystem))
                {
                    if (fallbacks.Count > 0 && fallbacks.Any(f => Covers(f, probe))) continue;
                    var path = FindFont(families, used, known);
                    var data = path != null ? FontFile.Read(path, _log) : null;
                    if (data == null) continue;
                    if (!Covers(data, probe)) { data.Dispose(); continue; }
                    fallbacks.Add(data);
                    _fallbacks.Add(path!);
                    used.Add(path!);
                    names.Add(Path.GetFileName(path!));
                }
            }
        }
        finally { foreach (var f in fallbacks) f.Dispose(); }
        Description = _primary == null ? "built-in font" : string.Join(" + ", names);
    }

    /// <summary>
    /// The largest atlas is rasterised on the thread pool (the first time after the first frame); until it is
    /// uploaded big text is drawn from the face before. It holds only ASCII and the characters big text has asked
    /// for: a full set at that size (CJK included) would be an atlas of 4096 × 4096 pixels for a few headings.
    /// </summary>
    private void StartLargest()
    {
        DropLargest();
        var size = Sizes[^1];
        var wanted = _large.Order().ToArray();
        var requested = new HashSet<int>(wanted);
        _largeBuiltVersion = _largeVersion;
        _largest = Task.Run(() => BuildFaceCpu(wanted, size) is { } f ? (f, requested) : ((CpuFace, HashSet<int>)?)null);
    }

    private void DropLargest()
    {
        if (_largest == null) return;
        var pending = _largest;
        _largest = null;
        // Still rasterising: free it when done, nobody will upload it.
        pending.ContinueWith(t => { if (t.IsCompletedSuccessfully && t.Result is { } r) FreeCpu(r.Face); }, TaskScheduler.Default);
    }

    /// <summary>Puts the largest face in place of the one before (if any).</summary>
    private void TakeLargest(CpuFace cpu, HashSet<int> requested)
    {
        var face = Upload(cpu);
        if (face == null) return;
        face.Requested = requested;
        var size = Sizes[^1];
        foreach (var f in _faces) if (f.BaseSize == size && !f.IsDefault) Raylib.UnloadFont(f.Font);
        _faces = _faces.Where(f => f.BaseSize != size || f.IsDefault).Append(face).OrderBy(f => f.BaseSize).ToArray();
        Generation++;
    }

    /// <summary>Notes the characters of a text about to be drawn or measured.</summary>
    public void Note(string text)
    {
        // A character never seen before may be in the content build still under way: take it now rather than
        // draw a '?' for a frame.
        var grew = _set.Add(text);
        if (_content != null && (grew || !InFirst(text))) TakeContent(wait: true);
    }

    private bool InFirst(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 0x80 && !_first.Contains(r.Value)) return false;
        return true;
    }

    /// <summary>Rebuilds when new characters were noted and the last build is old enough.</summary>
    public void Maintain(double now)
    {
        if (_largest is { IsCompleted: true } done)
        {
            _largest = null;
            if (done.IsCompletedSuccessfully && done.Result is { } r) TakeLargest(r.Face, r.Requested);
            return;
        }
        if (_largeVersion != _largeBuiltVersion && _largest == null && _primary != null) StartLargest();
        if (TakeContent(wait: false) || _content != null) return;
        if (_set.Version == _builtVersion || _primary == null) return;
        // The first scene's new characters appear at once; after that, rebuilds are spaced out.
        if (_rebuiltLazily && now - _lastBuild < RebuildInterval) return;
        _rebuiltLazily = true;
        Build(now);
    }

    /// <summary>Rebuilds the smaller faces with the whole set at once; the largest keeps its own set and thread.</summary>
    private void Build(double now, bool deferLargest = false)
    {
        _lastBuild = now;
        _builtVersion = _set.Version;
        var codepoints = _set.ToArray();
        var sizes = Sizes[..^1];
        var faces = new List<Face>();
        if (_primary != null)
        {
            foreach (var size in sizes)
            {
                var face = BuildFace(codepoints, size);
                if (face == null) break;
                faces.Add(face);
            }
            if (faces.Count < sizes.Length)
            {
                foreach (var f in faces) Raylib.UnloadFont(f.Font);
                faces.Clear();
                _log("Fonts: building the atlases failed; using the built-in font.");
                _primary = null;
            }
        }
        var largest = Sizes[^1];
        var kept = _primary != null ? _faces.Where(f => f.BaseSize == largest && !f.IsDefault).ToList() : [];
        foreach (var f in _faces) if (!f.IsDefault && !kept.Contains(f)) Raylib.UnloadFont(f.Font);
        if (faces.Count == 0) faces.Add(DefaultFace());
        _faces = faces.Concat(kept).OrderBy(f => f.BaseSize).ToArray();
        Generation++;
        if (deferLargest && _primary != null) StartLargest();
    }

    private Face? BuildFace(int[] codepoints, int size) => BuildFaceCpu(codepoints, size) is { } cpu ? Upload(cpu) : null;

    /// <summary>A face before its texture exists: merged glyphs, their atlas rectangles and the atlas image.</summary>
    private readonly record struct CpuFace(int Size, int Count, IntPtr Glyphs, IntPtr Recs, Image Atlas);

    /// <summary>Everything of a face that needs no window, so it can run on any thread.</summary>
    private CpuFace? BuildFaceCpu(int[] codepoints, int size)
    {
        var n = codepoints.Length;
        var primaryPath = _primary;
        if (primaryPath == null) return null;
        GlyphInfo* primary;
        using (var file = FontFile.Read(primaryPath, _log))
        {
            if (file == null) return null;
            primary = LoadGlyphs(file, size, codepoints);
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
        foreach (var path in _fallbacks.ToArray())
        {
            if (missing.Count == 0) break;
            using var f = FontFile.Read(path, _log);
            if (f == null) continue;
            var wanted = missing.ToArray();
            missing.Clear();
            var g = LoadGlyphs(f, size, wanted);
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
    private static Face? Upload(CpuFace c)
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

    private static void FreeCpu(CpuFace c)
    {
        Raylib.UnloadImage(c.Atlas);
        Raylib.UnloadFontData((GlyphInfo*)c.Glyphs, c.Count);
        Raylib.MemFree((void*)c.Recs);
    }

    private static Face DefaultFace() => MakeFace(Raylib.GetFontDefault(), Math.Max(1, Raylib.GetFontDefault().BaseSize), isDefault: true);

    private static Face MakeFace(Font font, int size, bool isDefault)
    {
        var face = new Face { Font = font, BaseSize = size, IsDefault = isDefault };
        for (var i = 0; i < font.GlyphCount; i++) face.Index.TryAdd(font.Glyphs[i].Value, i);
        face.Question = face.Index.GetValueOrDefault('?', 0);
        return face;
    }

    private static void FreeImage(ref GlyphInfo g)
    {
        if (g.Image.Data != null) Raylib.MemFree(g.Image.Data);
        g.Image.Data = null;
    }

    private static GlyphInfo* LoadGlyphs(FontFile file, int size, int[] codepoints)
    {
        fixed (int* c = codepoints)
            return Raylib.LoadFontData(file.Data, file.Length, size, c, codepoints.Length, FontType.Default);
    }

    /// <summary>
    /// A font file's bytes in native memory for one build (the rasteriser copies what it makes, so they are freed
    /// right after): held on the managed heap they would stay there for the whole run.
    /// </summary>
    private sealed class FontFile : IDisposable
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

        public void Dispose()
        {
            if (Data == null) return;
            NativeMemory.Free(Data);
            Data = null;
        }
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

    /// <summary>Whether the font file (a collection: its first face) has a glyph for <paramref name="codepoint"/>; false when it cannot be read.</summary>
    public static bool FileCovers(string path, int codepoint, Action<string> log)
    {
        using var file = FontFile.Read(path, log);
        return file != null && Covers(file, codepoint);
    }

    private static bool Covers(FontFile file, int codepoint)
    {
        var g = LoadGlyphs(file, 16, [codepoint]);
        if (g == null) return false;
        var ok = g[0].AdvanceX > 0;
        Raylib.UnloadFontData(g, 1);
        return ok;
    }

    // ---- finding font files -------------------------------------------------------------------

    /// <summary>
    /// DejaVu Sans as packaged beside the program (fonts/), so Latin, Greek and Cyrillic draw on a system that has no
    /// font with them; a build run from the source tree has none there and uses the system's.
    /// </summary>
    public static string PackagedFont => Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");

    private static readonly string[] KnownLatinFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly (string[] Families, string[] Known, int Probe)[] Fallbacks =
    [
        (["Droid Sans Fallback", "Noto Sans CJK SC", "WenQuanYi Zen Hei"],
         ["/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf"], 0x4E2D),
        (["NanumGothic", "UnDotum", "Noto Sans KR", "Baekmuk Gulim"],
         ["/usr/share/fonts/truetype/nanum/NanumGothic.ttf"], 0xD55C),
    ];

    private static string WindowsFonts(string file)
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(folder))
            folder = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") is { Length: > 0 } w ? w : @"C:\Windows", "Fonts");
        return Path.Combine(folder, file);
    }

    private const string MacFonts = "/System/Library/Fonts/";
    private const string MacMoreFonts = "/System/Library/Fonts/Supplemental/";

    /// <summary>The Latin font of each system (fontconfig families on Linux, files elsewhere), then the packaged one.</summary>
    public static (string[] Families, string[] Known) PrimaryFonts(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => ([], [WindowsFonts("segoeui.ttf"), WindowsFonts("arial.ttf"), WindowsFonts("tahoma.ttf"), PackagedFont]),
        DesktopSystem.MacOS => ([], [MacFonts + "Helvetica.ttc", MacMoreFonts + "Arial.ttf", "/Library/Fonts/Arial.ttf", PackagedFont]),
        _ => (["DejaVu Sans"], [.. KnownLatinFonts, PackagedFont]),
    };

    /// <summary>Fonts for what the Latin one lacks: Chinese and Japanese first, then Korean (each with the character that tells).</summary>
    public static (string[] Families, string[] Known, int Probe)[] FallbackFonts(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows =>
        [
            ([], [WindowsFonts("msyh.ttc"), WindowsFonts("meiryo.ttc"), WindowsFonts("msgothic.ttc"), WindowsFonts("simsun.ttc")], 0x4E2D),
            ([], [WindowsFonts("malgun.ttf"), WindowsFonts("gulim.ttc")], 0xD55C),
        ],
        DesktopSystem.MacOS =>
        [
            ([], [MacFonts + "Hiragino Sans GB.ttc", MacFonts + "STHeiti Medium.ttc", MacFonts + "PingFang.ttc", MacMoreFonts + "Arial Unicode.ttf"], 0x4E2D),
            ([], [MacFonts + "AppleSDGothicNeo.ttc", MacMoreFonts + "AppleGothic.ttf", MacMoreFonts + "Arial Unicode.ttf"], 0xD55C),
        ],
        _ => Fallbacks,
    };

    /// <summary>The first family fontconfig resolves to a .ttf/.otf file not in <paramref name="except"/>, else a known path.</summary>
    private string? FindFont(string[] families, IReadOnlyCollection<string>? except, string[] known)
    {
        foreach (var family in families)
        {
            var file = FcMatch(family);
            if (file != null && IsUsable(file) && except?.Contains(file) != true) return file;
        }
        return known.FirstOrDefault(f => IsUsable(f) && except?.Contains(f) != true);

        static bool IsUsable(string f) =>
            File.Exists(f) && (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<string?>> Matches = new();
    private static string? _cacheFile;

    /// <summary>
    /// Starts the fontconfig look-ups of every family the library may ask for, in parallel and off the window
    /// thread: each is a process start, and one after another they cost a large part of the start-up. Answers
    /// remembered in <paramref name="cacheFile"/> by an earlier run are used at once (while the file they name
    /// exists), and the look-ups then only refresh that file for the next run.
    /// </summary>
    public static void Prefetch(string? cacheFile = null)
    {
        _cacheFile = cacheFile;
        if (DesktopPlatform.CurrentSystem != DesktopSystem.Linux) return;   // the other systems' fonts are files at known places
        var families = new[] { "DejaVu Sans" }.Concat(Fallbacks.SelectMany(f => f.Families)).Distinct().ToArray();
        var cached = ReadCache(cacheFile);
        var fresh = new System.Collections.Concurrent.ConcurrentDictionary<string, string>();
        var lookups = new List<Task>();
        foreach (var family in families)
        {
            if (cached.TryGetValue(family, out var known) && (known.Length == 0 || File.Exists(known)))
                Matches.TryAdd(family, new Lazy<string?>(known.Length == 0 ? null : known));
            lookups.Add(Task.Run(() =>
            {
                var found = RunFcMatch(family);
                fresh[family] = found ?? "";
                Matches.TryAdd(family, new Lazy<string?>(found));
            }));
        }
        if (cacheFile != null)
            _ = Task.WhenAll(lookups).ContinueWith(_ => WriteCache(cacheFile, fresh), TaskScheduler.Default);
    }

    private static string? MatchOf(string family) =>
        Matches.GetOrAdd(family, f => new Lazy<string?>(() => RunFcMatch(f), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Dictionary<string, string> ReadCache(string? file)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (file == null || !File.Exists(file)) return map;
        try
        {
            foreach (var line in File.ReadAllLines(file))
            {
                var tab = line.IndexOf('\t');
                if (tab > 0) map[line[..tab]] = line[(tab + 1)..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { map.Clear(); }
        return map;
    }

    private static void WriteCache(string file, IReadOnlyDictionary<string, string> answers)
    {
        try
        {
            var lines = answers.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "\t" + kv.Value + "\n");
            Vantiro.Engine.Storage.AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(string.Concat(lines)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string? FcMatch(string family) => DesktopPlatform.CurrentSystem == DesktopSystem.Linux ? MatchOf(family) : null;

    private static string? RunFcMatch(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var file = output.Result.Trim();
            return file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;   // no fontconfig: fall through to the known paths
        }
    }

    // ---- metrics and drawing -------------------------------------------------------------------

    /// <summary>The smallest loaded size at or above <paramref name="size"/>, else the largest.</summary>
    public Face Pick(float size) => Pick(size, null);

    /// <summary>
    /// The face to draw <paramref name="text"/> with: as <see cref="Pick(float)"/>, but when the largest face lacks
    /// one of its characters, those are noted for its next build and the text is drawn from the face before.
    /// </summary>
    public Face Pick(float size, string? text)
    {
        var faces = _faces;
        if (faces.Length == 0) { _faces = faces = [DefaultFace()]; }
        var i = 0;
        while (i < faces.Length - 1 && faces[i].BaseSize < size - 0.5f) i++;
        var face = faces[i];
        if (i > 0 && text != null && face.Requested is { } requested && !Has(face, requested, text)) return faces[i - 1];
        return face;
    }

    private bool Has(Face face, HashSet<int> requested, string text)
    {
        var all = true;
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            // Asked for and still absent: no font has it, and it draws as '?' from any face.
            if (face.Index.ContainsKey(cp) || requested.Contains(cp) || cp < 0x20) continue;
            all = false;
            if (_large.Add(cp)) _largeVersion++;
        }
        return all;
    }

    public float Advance(Face face, int codepoint, float size)
    {
        var scale = size / face.BaseSize;
        var i = face.Index.TryGetValue(codepoint, out var k) ? k : face.Question;
        var g = face.Font.Glyphs[i];
        var adv = g.AdvanceX != 0 ? g.AdvanceX : face.Font.Recs[i].Width;
        // The built-in bitmap font has no spacing of its own.
        return adv * scale + (face.IsDefault ? size / 10f : 0f);
    }

    /// <summary>Advances of one face at one size, for <see cref="LineBreaker"/> (a struct: nothing allocated per text).</summary>
    public readonly struct Advancer(FontLibrary fonts, Face face, float size) : LineBreaker.IAdvance
    {
        public float Of(int codepoint) => fonts.Advance(face, codepoint, size);
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineSpacing);
        Note(text);
        var advance = new Advancer(this, Pick(fontSize, text), fontSize);
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().Split('\n'))
        {
            lines++;
            widest = MathF.Max(widest, LineBreaker.Width(text.AsSpan()[line], advance));
        }
        return new Vector2(widest, lines * fontSize * LineSpacing);
    }

    /// <summary>Draws one line with its top-left at <paramref name="position"/> (in the current matrix).</summary>
    public void DrawLine(Face face, ReadOnlySpan<char> line, Vector2 position, float size, RlColor tint)
    {
        var scale = size / face.BaseSize;
        var x = position.X;
        var y = LineTop(position, size);
        foreach (var r in line.EnumerateRunes())
        {
            var cp = r.Value;
            if (PlaceGlyph(face, cp, x, y, scale, out var src, out var dst))
                Raylib.DrawTexturePro(face.Font.Texture, src, dst, Vector2.Zero, 0f, tint);
            x += Advance(face, cp, size);
        }
    }

    // Glyph boxes span the font size; centre them in the taller line.
    private static float LineTop(Vector2 position, float size) => position.Y + size * (LineSpacing - 1f) / 2f;

    /// <summary>A glyph's padded box in the atlas and where it lands at this scale; false for blanks.</summary>
    private static bool PlaceGlyph(Face face, int cp, float x, float y, float scale, out Rectangle src, out Rectangle dst)
    {
        src = dst = default;
        if (cp == ' ' || cp == '\t') return false;
        var font = face.Font;
        var pad = font.GlyphPadding;
        var i = face.Index.TryGetValue(cp, out var k) ? k : face.Question;
        var rec = font.Recs[i];
        var g = font.Glyphs[i];
        src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        return true;
    }

    /// <summary>
    /// The outline of one line for <see cref="Rendering.OutlineShader"/> (begun for this face and size): each glyph once,
    /// its quad grown by <paramref name="grow"/> pixels on every side, its vertex colours the corners of the quad.
    /// </summary>
    public void DrawOutlineLine(Face face, ReadOnlySpan<char> line, Vector2 position, float size, float grow)
    {
        var scale = size / face.BaseSize;
        var font = face.Font;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        var texels = grow / scale;
        var x = position.X;
        var y = LineTop(position, size);
        foreach (var r in line.EnumerateRunes())
        {
            var cp = r.Value;
            if (PlaceGlyph(face, cp, x, y, scale, out var src, out var dst))
            {
                // Where the plain glyph would be drawn, then grown on every side, in pixels and texels alike.
                float u0 = (src.X - texels) / texW, v0 = (src.Y - texels) / texH;
                float u1 = (src.X + src.Width + texels) / texW, v1 = (src.Y + src.Height + texels) / texH;
                float x0 = dst.X - grow, y0 = dst.Y - grow, x1 = dst.X + dst.Width + grow, y1 = dst.Y + dst.Height + grow;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(0, 0, 0, 255); Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.Color4ub(0, 255, 0, 255); Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.Color4ub(255, 255, 0, 255); Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.Color4ub(255, 0, 0, 255); Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            x += Advance(face, cp, size);
        }
    }

    public void Dispose()
    {
        _loading?.ContinueWith(t => { if (t.IsCompletedSuccessfully) foreach (var f in t.Result.Faces) if (f is { } c) FreeCpu(c); }, TaskScheduler.Default);
        _loading = null;
        _content?.ContinueWith(t => { if (t.IsCompletedSuccessfully) foreach (var f in t.Result.Faces) if (f is { } c) FreeCpu(c); }, TaskScheduler.Default);
        _content = null;
        DropLargest();
        foreach (var f in _faces) if (!f.IsDefault) Raylib.UnloadFont(f.Font);
        _faces = [];
    }
}
