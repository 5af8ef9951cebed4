using System.Numerics;
using Vantiro.Desktop.Text;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using LineBreaker = Vantiro.Engine.UI.LineBreaker;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// What changed since the last frame: the last frame's commands and the pixels each one covered, matched against
/// the new frame's by their common start (<see cref="Common"/>) and common end (<see cref="Suffix"/>). Bounds of
/// the commands in between are measured; those of the common start and end are the last frame's (the same
/// commands, and no polyline, whose points may change in place, is ever the same).
/// </summary>
internal sealed class FrameDifference(FontLibrary fonts)
{
    private readonly FontLibrary _fonts = fonts;
    private readonly List<LineBreaker.Line> _lines = new();
    private DrawCommand[] _previous = new DrawCommand[256];
    private int _previousCount;
    // Every command's pixels (its bounds) in this frame and the last: polylines change their points in place, so
    // the last frame's bounds are kept as they were when it was drawn.
    private CanvasBox[] _bounds = new CanvasBox[256], _previousBounds = new CanvasBox[256];

    /// <summary>Commands at the start of this frame that are the last frame's.</summary>
    public int Common { get; private set; }

    /// <summary>Commands at the end of this frame that are the last frame's, not reaching into <see cref="Common"/>.</summary>
    public int Suffix { get; private set; }

    /// <summary>The last frame's commands (until <see cref="Commit"/>).</summary>
    public ReadOnlySpan<DrawCommand> Before => _previous.AsSpan(0, _previousCount);

    /// <summary>What the last frame's commands covered (until <see cref="Commit"/>).</summary>
    public ReadOnlySpan<CanvasBox> BeforeBounds => _previousBounds.AsSpan(0, _previousCount);

    /// <summary>What this frame's commands cover; after <see cref="Commit"/>, kept as the last frame's.</summary>
    public ReadOnlySpan<CanvasBox> Bounds(int count) => (_committed ? _previousBounds : _bounds).AsSpan(0, count);

    private bool _committed;

    /// <summary>Matches the start of <paramref name="items"/> with the last frame (nothing when <paramref name="fresh"/>); answers whether the whole frame is the last one.</summary>
    public bool Start(ReadOnlySpan<DrawCommand> items, bool fresh)
    {
        _committed = false;
        Common = fresh ? 0 : CommonPrefix(items, Before);
        Suffix = 0;
        return !fresh && Common == items.Length && Common == _previousCount;
    }

    /// <summary>Matches the end and measures what this frame's commands cover.</summary>
    public void Measure(ReadOnlySpan<DrawCommand> items, bool fresh)
    {
        Suffix = fresh ? 0 : CommonSuffix(items, Before, Common);
        if (_bounds.Length < items.Length) _bounds = new CanvasBox[Math.Max(items.Length, _bounds.Length * 2)];
        if (_previousBounds.Length < items.Length)
        {
            var grown = new CanvasBox[Math.Max(items.Length, _previousBounds.Length * 2)];
            _previousBounds.AsSpan(0, Math.Min(_previousCount, _previousBounds.Length)).CopyTo(grown);
            _previousBounds = grown;
        }
        var common = fresh ? 0 : Common;
        var suffix = Suffix;
        _previousBounds.AsSpan(0, common).CopyTo(_bounds);
        var shift = _previousCount - items.Length;
        for (var i = common; i < items.Length - suffix; i++) _bounds[i] = BoundsOf(in items[i]);
        for (var i = Math.Max(common, items.Length - suffix); i < items.Length; i++) _bounds[i] = _previousBounds[i + shift];
    }

    /// <summary>Keeps this frame as the last one.</summary>
    public void Commit(ReadOnlySpan<DrawCommand> items)
    {
        CopyInto(ref _previous, items);
        _previousCount = items.Length;
        (_previousBounds, _bounds) = (_bounds, _previousBounds);
        _committed = true;
    }

    /// <summary>How many commands at the end of both lists are the same, not reaching into their common start.</summary>
    private static int CommonSuffix(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> before, int common)
    {
        var suffix = 0;
        while (suffix < now.Length - common && suffix < before.Length - common
               && Same(in now[now.Length - 1 - suffix], in before[before.Length - 1 - suffix])) suffix++;
        return suffix;
    }

    /// <summary>Every pixel a command can touch, with a margin for soft edges, padding and rounding.</summary>
    private CanvasBox BoundsOf(in DrawCommand c)
    {
        const float Margin = 4f;
        switch (c.Kind)
        {
            case DrawKind.Sprite:
            {
                // Rasterised sprites carry a padding and are drawn from a texture up to a size step larger.
                var half = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)) / 2f;
                half += new Vector2(SpriteRasterizer.Padding * 2f + Margin);
                return Around(c.Center, half, c.Rotation);
            }
            case DrawKind.Text:
            {
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0.5f) return CanvasBox.Empty;
                var widest = CanvasPainter.Layout(_fonts, c.Text, c.FontSize, CanvasPainter.WrapWidth(c), _lines, out _);
                var block = _lines.Count * c.FontSize * TextMeasurer.LineSpacing;
                // Glyphs may reach past their advance and line box; outlines add their width.
                var extra = c.FontSize * 0.5f + MathF.Max(0f, c.OutlineWidth) + Margin;
                var rect = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)) / 2f;
                if (MathF.Abs(c.Rotation) >= 0.01f)
                {
                    // Turned: a circle around whatever the lines may cover on either side.
                    var reach = new Vector2(MathF.Max(rect.X, widest), MathF.Max(rect.Y, block)) + new Vector2(extra);
                    return Around(c.Center, reach, c.Rotation);
                }
                // Where DrawText puts the lines for the alignment (they may overflow the rect), and the rect itself.
                var (h, v) = CanvasPainter.Anchor(c.Align);
                var (l0, l1) = h switch { < 0 => (-rect.X, -rect.X + widest), 0 => (-widest / 2f, widest / 2f), _ => (rect.X - widest, rect.X) };
                var (t0, t1) = v switch { < 0 => (-rect.Y, -rect.Y + block), 0 => (-block / 2f, block / 2f), _ => (rect.Y - block, rect.Y) };
                return new CanvasBox(c.Center.X + MathF.Min(l0, -rect.X) - extra, c.Center.Y + MathF.Min(t0, -rect.Y) - extra,
                    c.Center.X + MathF.Max(l1, rect.X) + extra, c.Center.Y + MathF.Max(t1, rect.Y) + extra);
            }
            case DrawKind.Polyline:
            {
                var pts = c.Points;
                if (pts == null) return CanvasBox.Empty;
                var n = Math.Min(c.PointCount > 0 ? c.PointCount : pts.Length, pts.Length);
                var box = CanvasBox.Empty;
                var wide = 0f;
                for (var i = 0; i < n; i++)
                {
                    box = box.Union(new CanvasBox(pts[i].X, pts[i].Y, pts[i].X, pts[i].Y));
                    wide = MathF.Max(wide, CanvasPainter.Width(c, i));
                }
                var m = wide / 2f + Margin;
                return box.IsEmpty && n == 0 ? CanvasBox.Empty : new CanvasBox(box.X0 - m, box.Y0 - m, box.X1 + m, box.Y1 + m);
            }
            default:
                return CanvasBox.Empty;
        }

        static CanvasBox Around(Vector2 centre, Vector2 half, float rotation)
        {
            if (MathF.Abs(rotation) >= 0.01f) half = new Vector2(half.Length());
            return new CanvasBox(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y);
        }
    }

    public static void CopyInto(ref DrawCommand[] store, ReadOnlySpan<DrawCommand> items)
    {
        if (store.Length < items.Length) store = new DrawCommand[Math.Max(items.Length, store.Length * 2)];
        items.CopyTo(store);
    }

    public static int CommonPrefix(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
            if (!Same(in a[i], in b[i])) return i;
        return n;
    }

    /// <summary>Whether two commands draw the same pixels. Polylines never count: their point arrays change in place.</summary>
    public static bool Same(in DrawCommand a, in DrawCommand b)
    {
        if (a.Kind != b.Kind || a.Center != b.Center || a.Size != b.Size) return false;
        switch (a.Kind)
        {
            case DrawKind.Sprite:
                return ReferenceEquals(a.Sprite, b.Sprite) && a.Rotation == b.Rotation && a.Color == b.Color
                    && a.Fill == b.Fill && a.FillAmount == b.FillAmount && a.FillFromEnd == b.FillFromEnd;
            case DrawKind.Text:
                return a.Rotation == b.Rotation && a.Color == b.Color && a.FontSize == b.FontSize && a.Align == b.Align
                    && a.Wrap == b.Wrap && a.OutlineColor == b.OutlineColor && a.OutlineWidth == b.OutlineWidth
                    && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
            case DrawKind.PushClip:
            case DrawKind.PopClip:
                return true;
            default:
                return false;
        }
    }
}
