using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// Pages of small sprite textures, packed in shelves (rows of one height class), with a cleared texel between
/// neighbours so bilinear sampling at a sprite's padded edge only ever meets transparent texels. A page is given
/// back once every sprite on it has been released; a slot freed earlier stays empty until then (sprites come
/// and go with scenes, and a scene's sprites are released together). Window thread only.
/// </summary>
public sealed unsafe class SpriteAtlas : IDisposable
{
    public const int PageSize = 1024;
    /// <summary>The largest padded sprite side that goes onto a page; larger ones keep a texture of their own.</summary>
    public const int MaxSide = 160;
    private const int Gap = 1;

    public sealed class Page
    {
        public Texture2D Texture;
        internal readonly List<Shelf> Shelves = new();
        internal int Top;
        internal int Live;
    }

    internal sealed class Shelf
    {
        public int Y, Height, X;
    }

    /// <summary>A place on a page: its top-left texel.</summary>
    public sealed record Slot(Page Page, int X, int Y);

    private readonly List<Page> _pages = new();

    public int PageCount => _pages.Count;

    /// <summary>A place for a padded sprite of <paramref name="w"/> × <paramref name="h"/> texels, or null when it is too big for a page.</summary>
    public Slot? Place(int w, int h)
    {
        if (w > MaxSide || h > MaxSide || w <= 0 || h <= 0) return null;
        // Shelves hold one height class (steps of 16 texels), so short sprites do not waste tall rows.
        var height = (h + Gap + 15) / 16 * 16;
        foreach (var page in _pages)
            if (PlaceOn(page, w, height) is { } slot) return slot;
        var made = NewPage();
        return made == null ? null : PlaceOn(made, w, height);
    }

    private static Slot? PlaceOn(Page page, int w, int height)
    {
        foreach (var shelf in page.Shelves)
        {
            if (shelf.Height != height || shelf.X + w + Gap > PageSize) continue;
            var slot = new Slot(page, shelf.X, shelf.Y);
            shelf.X += w + Gap;
            page.Live++;
            return slot;
        }
        if (page.Top + height > PageSize) return null;
        var fresh = new Shelf { Y = page.Top, Height = height, X = w + Gap };
        page.Top += height;
        page.Shelves.Add(fresh);
        page.Live++;
        return new Slot(page, 0, fresh.Y);
    }

    private Page? NewPage()
    {
        const int bytes = PageSize * PageSize * 4;
        var zeros = NativeMemory.AllocZeroed(bytes);
        try
        {
            var id = Rlgl.LoadTexture(zeros, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) return null;
            var tex = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var page = new Page { Texture = tex };
            _pages.Add(page);
            return page;
        }
        finally { NativeMemory.Free(zeros); }
    }

    public void Free(Slot slot)
    {
        var page = slot.Page;
        if (--page.Live > 0 || !_pages.Remove(page)) return;
        Raylib.UnloadTexture(page.Texture);
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
