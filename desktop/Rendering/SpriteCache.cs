using System.Runtime.InteropServices;
using Raylib_cs;
using Vantiro.Engine;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// Textures of procedural sprites, made once per sprite and size step. Sizes are rounded up to steps of about
/// 19% (four per octave) so a sprite scaled by a tween makes a handful of textures, each drawn a little smaller
/// than it was rasterised; textures not drawn for a while are released. Small sprites share atlas pages
/// (<see cref="SpriteAtlas"/>), so a screen of many small sprites draws from one texture in one batch instead of
/// switching textures, and flushing the batch, at nearly every sprite. Window thread only.
/// </summary>
public sealed unsafe class SpriteCache : IDisposable
{
    public const int MaxSide = 1536;
    private const long IdleFrames = 900;

    // Keyed by the atlas switch too, so a benchmark that flips it back and forth keeps both kinds warm.
    private readonly Dictionary<(int Id, int W, int H, bool Atlas), Entry> _entries = new();
    private long _lastTrim;

    public sealed class Entry
    {
        /// <summary>The texture to draw from: the sprite's own, or an atlas page.</summary>
        public Texture2D Texture;
        /// <summary>Where the sprite's padded pixels start in <see cref="Texture"/> (0, 0 unless on an atlas page).</summary>
        public int X, Y;
        /// <summary>Size of the shape inside the texture (without the padding).</summary>
        public int Width, Height;
        public long LastUsed;
        internal SpriteAtlas.Slot? Slot;
    }

    private readonly SpriteAtlas _atlas = new();

    /// <summary>Sprites on shared atlas pages / atlas pages in use (tests, benchmarks).</summary>
    public (int Sprites, int Pages) AtlasUse => (_entries.Values.Count(e => e.Slot != null), _atlas.PageCount);

    /// <summary>Whether small sprites go onto atlas pages (on by default; benchmarks compare both).</summary>
    public bool UseAtlas { get; set; } = true;

    public int Count => _entries.Count;

    /// <summary>Where big sprites' pixels are kept between runs; none: always rasterised.</summary>
    public SpriteStore? Store { get; set; }

    /// <summary>A size step at or above <paramref name="v"/> pixels.</summary>
    public static int Step(float v)
    {
        if (v <= 8f) return Math.Max(2, (int)MathF.Ceiling(v));
        var k = MathF.Ceiling(MathF.Log2(v) * 4f - 1e-4f);
        // Floor keeps a step value mapping to itself; it can sit under v by less than a pixel.
        return Math.Min(MaxSide, (int)MathF.Floor(MathF.Pow(2f, k / 4f)));
    }

    public Entry Get(Sprite sprite, float width, float height, long frame)
    {
        var key = (sprite.Id, Step(width), Step(height), UseAtlas);
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry { Width = key.Item2, Height = key.Item3 };
            Upload(e, sprite, Store);
            _entries[key] = e;
        }
        e.LastUsed = frame;
        return e;
    }

    private void Upload(Entry e, Sprite sprite, SpriteStore? store)
    {
        var (w, h) = (e.Width, e.Height);
        var bytes = SpriteRasterizer.ByteCount(w, h);
        var p = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var pixels = new Span<byte>(p, bytes);
            var kept = store != null && SpriteStore.Worth(w, h);
            if (!kept || !store!.TryLoad(sprite, w, h, pixels))
            {
                SpriteRasterizer.Rasterize(sprite, w, h, (IntPtr)p);
                if (kept) store!.Save(sprite, w, h, pixels);
            }
            int pw = w + 2 * SpriteRasterizer.Padding, ph = h + 2 * SpriteRasterizer.Padding;
            if (UseAtlas && _atlas.Place(pw, ph) is { } slot)
            {
                Raylib.UpdateTextureRec(slot.Page.Texture, new Rectangle(slot.X, slot.Y, pw, ph), p);
                (e.Texture, e.X, e.Y, e.Slot) = (slot.Page.Texture, slot.X, slot.Y, slot);
                return;
            }
            var img = new Image { Data = p, Width = pw, Height = ph, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            e.Texture = tex;
        }
        finally { NativeMemory.Free(p); }
    }

    /// <summary>Releases textures idle for a while; cheap to call every frame.</summary>
    public void Trim(long frame)
    {
        if (frame - _lastTrim < 300) return;
        _lastTrim = frame;
        List<(int, int, int, bool)>? stale = null;
        foreach (var (key, e) in _entries)
            if (frame - e.LastUsed > IdleFrames) (stale ??= new()).Add(key);
        if (stale == null) return;
        foreach (var key in stale)
        {
            Release(_entries[key]);
            _entries.Remove(key);
        }
    }

    private void Release(Entry e)
    {
        if (e.Slot != null) _atlas.Free(e.Slot);
        else Raylib.UnloadTexture(e.Texture);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Slot == null) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        _atlas.Dispose();
    }
}
