using System.Numerics;
using Raylib_cs;
using Vantiro.Desktop.Text;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using LineBreaker = Vantiro.Engine.UI.LineBreaker;
using Color = Vantiro.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> into the 720 × 1280 canvas texture, in list order: sprites from the
/// sprite cache (with horizontal, vertical and radial fills), text laid out in its rect, polylines with feathered
/// edges, and clip rectangles as nested scissors. Window thread only.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    // GL blend constants: colour blends normally, alpha accumulates towards opaque so the canvas stays opaque.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly FontLibrary _fonts;
    private readonly SpriteCache _sprites = new();
    private readonly Stack<Clip> _clips = new();
    private int _clipFloor;
    // Laid out again on every draw: a pulsing label has a new size every frame, and a cache would only churn.
    private readonly List<LineBreaker.Line> _lines = new();
    private long _frame;
    // What the target shows now, to skip frames that change nothing.
    private DrawCommand[] _previous = new DrawCommand[256];
    private int _previousCount;
    private uint _targetId;
    private int _targetWidth, _targetHeight;
    private int _generation = -1;
    private Color _background;
    // The layer: the first _layerCount commands, drawn once.
    private RenderTexture2D _layer;
    private DrawCommand[] _layerItems = new DrawCommand[256];
    private int _layerCount;
    private int _candidate, _candidateFrames;
    private long _layerUsed;

    private readonly OutlineShader _outline = new();
    private readonly Action<string> _log;

    public CanvasRenderer(FontLibrary fonts, Action<string>? log = null)
    {
        _fonts = fonts;
        _log = log ?? (_ => { });
    }

    public SpriteCache Sprites => _sprites;

    /// <summary>
    /// Renders a frame into <paramref name="target"/>. A frame equal to the last one rendered into the same target
    /// is not drawn again: the target still shows it. A long run of leading commands that stays the same over frames
    /// (backgrounds, panels, the board) is drawn once into a layer of the target's size, and later frames start by
    /// copying that layer in without blending, then draw only what follows it.
    /// </summary>
    public void Render(DrawList list, RenderTexture2D target) => Render(list, target, list.Count);

    /// <summary>As <see cref="Render(DrawList, RenderTexture2D)"/>, for the first <paramref name="count"/> commands only.</summary>
    public void Render(DrawList list, RenderTexture2D target, int count)
    {
        _frame++;
        var items = list.Items[..Math.Clamp(count, 0, list.Count)];
        var background = list.Background with { A = 1f };
        var fresh = target.Id != _targetId || target.Texture.Width != _targetWidth || target.Texture.Height != _targetHeight
            || _fonts.Generation != _generation || background != _background;
        var common = fresh ? 0 : CommonPrefix(items, _previous.AsSpan(0, _previousCount));
        if (!fresh && Shortcuts && common == items.Length && common == _previousCount)
        {
            _sprites.Trim(_frame);
            ReleaseIdleLayer();
            FramesReused++;
            return;   // the target already shows this frame
        }
        _targetId = target.Id;
        _targetWidth = target.Texture.Width;
        _targetHeight = target.Texture.Height;
        _generation = _fonts.Generation;
        _background = background;

        // Only what changed is drawn again when the frame differs from the last in a few places: every command is
        // drawn in order, but only inside the rectangles the changes cover, over the last frame's pixels.
        var before = _previous.AsSpan(0, _previousCount);
        var suffix = fresh ? 0 : CommonSuffix(items, before, common);
        MeasureBounds(items, fresh ? 0 : common, suffix);
        var partial = !fresh && Shortcuts && Changed(items, before, common, suffix);
        CopyInto(ref _previous, items);
        _previousCount = items.Length;
        (_previousBounds, _bounds) = (_bounds, _previousBounds);

        if (_layerCount > 0 && (fresh || !Shortcuts || _layerCount > items.Length || CommonPrefix(items[.._layerCount], _layerItems.AsSpan(0, _layerCount)) < _layerCount))
            _layerCount = 0;
        if (!partial && Shortcuts) ConsiderLayer(items, common);
        else _candidateFrames = 0;

        Raylib.BeginTextureMode(target);
        BeginCanvasState();
        if (partial)
        {
            PartialFrames++;
            DirtyRectangles += _dirty.Count;
            var bounds = _previousBounds.AsSpan(0, items.Length);   // this frame's, swapped in above
            foreach (var d in _dirty)
            {
                _clips.Clear();
                _clips.Push(d);
                Raylib.BeginScissorMode(d.X, d.Y, d.W, d.H);
                Background(items);
                DrawItems(items, _layerCount, d, bounds);
            }
        }
        else
        {
            Background(items);
            DrawItems(items, _layerCount);
        }
        EndCanvasState();
        Raylib.EndTextureMode();
        _sprites.Trim(_frame);
        ReleaseIdleLayer();
    }

    /// <summary>
    /// Draws the commands from <paramref name="from"/> on over what <paramref name="target"/> shows, blended, with
    /// no clearing and no caching (a target other than the one <see cref="Render(DrawList, RenderTexture2D)"/> keeps).
    /// </summary>
    public void DrawOver(DrawList list, int from, RenderTexture2D target)
    {
        if (from >= list.Count) return;
        Raylib.BeginTextureMode(target);
        BeginCanvasState();
        DrawItems(list.Items, from);
        EndCanvasState();
        Raylib.EndTextureMode();
    }

    // A layer not copied for a while (the scene went still, or changes only in small places) gives its memory back.
    private const long LayerIdleFrames = 600;

    private void ReleaseIdleLayer()
    {
        if (_layer.Id == 0 || _frame - _layerUsed <= LayerIdleFrames) return;
        Raylib.UnloadRenderTexture(_layer);
        _layer = default;
        _layerCount = 0;
    }

    /// <summary>What lies under the first command drawn: the layer, else the background colour unless the first command covers it all.</summary>
    private void Background(ReadOnlySpan<DrawCommand> items)
    {
        if (_layerCount > 0) { CopyLayer(); _layerUsed = _frame; }
        else if (!CoversTarget(items)) Raylib.ClearBackground(ToRl(_background));
    }

    /// <summary>Text outlines through the one-pass shader (else as eight copies, as when it fails to build); tests compare both.</summary>
    public bool OutlinesInOnePass { get; set; } = true;

    /// <summary>Off: every frame is drawn whole from nothing (no kept frames, partial frames or layer), to compare pictures with.</summary>
    public bool Shortcuts { get; set; } = true;

    /// <summary>Frames not drawn because nothing changed (benchmarks).</summary>
    public long FramesReused { get; private set; }

    /// <summary>Commands drawn into the layer so far (0: no layer in use), for tests and benchmarks.</summary>
    public int LayerCount => _layerCount;

    private static void BeginCanvasState()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
    }

    private void EndCanvasState()
    {
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        // Geometry is batched: draw it while culling is still off (fans and strips wind both ways).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws the commands from <paramref name="from"/> on; earlier ones only set their clip rectangles. Inside a
    /// partial frame's rectangle (already pushed as the outermost clip) commands wholly outside it are skipped.
    /// </summary>
    private void DrawItems(ReadOnlySpan<DrawCommand> items, int from, Clip? within = null, ReadOnlySpan<Box> bounds = default)
    {
        if (within == null) _clips.Clear();
        _clipFloor = _clips.Count;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (i < from && c.Kind != DrawKind.PushClip && c.Kind != DrawKind.PopClip) continue;
            if (within is { } w && c.Kind is DrawKind.Sprite or DrawKind.Text or DrawKind.Polyline && !w.Overlaps(bounds[i])) continue;
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in c); break;
                case DrawKind.Text: DrawText(in c); break;
                case DrawKind.Polyline: DrawPolyline(in c); break;
                case DrawKind.PushClip: PushClip(in c); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
    }

    /// <summary>
    /// Whether the first command paints every pixel of the target opaquely (a full-canvas backdrop), so clearing
    /// first would only be painted over: an opaque, unrotated, uncut plain box or vertical gradient over the whole target.
    /// </summary>
    private bool CoversTarget(ReadOnlySpan<DrawCommand> items)
    {
        if (items.IsEmpty) return false;
        ref readonly var c = ref items[0];
        if (c.Kind != DrawKind.Sprite || c.Sprite is not { } s || MathF.Abs(c.Rotation) >= 0.01f) return false;
        if (c.Fill != FillMethod.None && (c.Fill == FillMethod.Radial || c.FillAmount < 1f)) return false;
        if (!IsPlainRectangle(s) && !IsPlainGradient(s)) return false;
        if (ToRl(s.Fill * c.Color).A != 255 || s.GradientBottom is { } bottom && ToRl(bottom * c.Color).A != 255) return false;
        var half = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)) / 2f;
        return c.Center.X - half.X <= 0f && c.Center.Y - half.Y <= 0f
            && c.Center.X + half.X >= _targetWidth && c.Center.Y + half.Y >= _targetHeight;
    }

    // ---- the layer of unchanging leading commands ---------------------------------------------------

    // A layer pays for itself when what it saves covers about the canvas (the copy costs one canvas of pixels),
    // and is made once the leading run has held for a few frames, so one-frame changes do not rebuild it.
    private const float LayerMinCoverage = 0.75f;
    private const int LayerSettleFrames = 3, LayerGrowth = 4;

    private void ConsiderLayer(ReadOnlySpan<DrawCommand> items, int common)
    {
        if (common <= _layerCount + (_layerCount > 0 ? LayerGrowth : 0))
        {
            _candidateFrames = 0;
            return;
        }
        _candidate = _candidateFrames == 0 ? common : Math.Min(_candidate, common);
        if (++_candidateFrames < LayerSettleFrames) return;
        _candidateFrames = 0;
        var area = 0f;
        for (var i = 0; i < _candidate; i++)
            if (items[i].Kind is DrawKind.Sprite or DrawKind.Text) area += MathF.Abs(items[i].Size.X * items[i].Size.Y);
        if (area < LayerMinCoverage * _targetWidth * _targetHeight) return;
        BuildLayer(items[.._candidate]);
    }

    private void BuildLayer(ReadOnlySpan<DrawCommand> prefix)
    {
        if (_layer.Id == 0 || _layer.Texture.Width != _targetWidth || _layer.Texture.Height != _targetHeight)
        {
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
            _layer = RenderTargets.LoadColorOnly(_targetWidth, _targetHeight);
            if (_layer.Id == 0) { _layerCount = 0; return; }
            Raylib.SetTextureFilter(_layer.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_layer);
        BeginCanvasState();
        Raylib.ClearBackground(ToRl(_background));
        DrawItems(prefix, 0);
        EndCanvasState();
        Raylib.EndTextureMode();
        CopyInto(ref _layerItems, prefix);
        _layerCount = prefix.Length;
        _layerUsed = _frame;
    }

    /// <summary>The layer into the target pixel for pixel, replacing what was there (no blending).</summary>
    private void CopyLayer()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_layer.Texture, new Rectangle(0, 0, _targetWidth, -_targetHeight),
            new Rectangle(0, 0, _targetWidth, _targetHeight), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // ---- partial frames ----------------------------------------------------------------------------

    /// <summary>A pixel rectangle of the target: left, top, width, height.</summary>
    private readonly record struct Clip(int X, int Y, int W, int H)
    {
        public bool Overlaps(in Box b) => b.X1 > X && b.X0 < X + W && b.Y1 > Y && b.Y0 < Y + H;
        /// <summary>Overlapping, or apart by less than <paramref name="d"/> pixels on both axes.</summary>
        public bool Near(in Clip o, int d) => o.X < X + W + d && X < o.X + o.W + d && o.Y < Y + H + d && Y < o.Y + o.H + d;
        public Clip Union(in Clip o)
        {
            int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y), x1 = Math.Max(X + W, o.X + o.W), y1 = Math.Max(Y + H, o.Y + o.H);
            return new Clip(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>A float rectangle in canvas pixels.</summary>
    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static readonly Box Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        public Box Union(in Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    }

    // Above this share of the canvas a partial frame saves too little to be worth the bookkeeping.
    // (a property so that the benchmarks can compare shares in one run)
    public float PartialMaxCoverage { get; set; } = 0.5f;

    /// <summary>Frames drawn only inside the rectangles of what changed (benchmarks).</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Frames drawn whole because their changes covered too much, or because a clip or a command's kind changed (benchmarks).</summary>
    public long WholeForArea { get; private set; }
    public long WholeForStructure { get; private set; }

    /// <summary>Rectangles the partial frames were drawn in, all together (benchmarks, tests).</summary>
    public long DirtyRectangles { get; private set; }

    // At most this many rectangles a partial frame; more are merged (each one is a pass over the list).
    private const int MaxDirtyRects = 12;
    // Rectangles closer than this are merged: two passes over nearly the same pixels cost more than one.
    private const int MergeDistance = 24;
    private readonly List<Clip> _dirty = new();
    // Every command's pixels (its bounds) in this frame and the last: polylines change their points in place, so
    // the last frame's bounds are kept as they were when it was drawn.
    private Box[] _bounds = new Box[256], _previousBounds = new Box[256];

    /// <summary>
    /// This frame's bounds: those of the common start and end are the last frame's (the same commands, and no
    /// polyline, whose points may have changed in place, is ever the same), the rest measured.
    /// </summary>
    private void MeasureBounds(ReadOnlySpan<DrawCommand> items, int common, int suffix)
    {
        if (_bounds.Length < items.Length) _bounds = new Box[Math.Max(items.Length, _bounds.Length * 2)];
        if (_previousBounds.Length < items.Length)
        {
            var grown = new Box[Math.Max(items.Length, _previousBounds.Length * 2)];
            _previousBounds.AsSpan(0, Math.Min(_previousCount, _previousBounds.Length)).CopyTo(grown);
            _previousBounds = grown;
        }
        _previousBounds.AsSpan(0, common).CopyTo(_bounds);
        var shift = _previousCount - items.Length;
        for (var i = common; i < items.Length - suffix; i++) _bounds[i] = Bounds(in items[i]);
        for (var i = Math.Max(common, items.Length - suffix); i < items.Length; i++) _bounds[i] = _previousBounds[i + shift];
    }

    /// <summary>How many commands at the end of both lists are the same, not reaching into their common start.</summary>
    private static int CommonSuffix(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> before, int common)
    {
        var suffix = 0;
        while (suffix < now.Length - common && suffix < before.Length - common
               && Same(in now[now.Length - 1 - suffix], in before[before.Length - 1 - suffix])) suffix++;
        return suffix;
    }

    /// <summary>
    /// Fills <see cref="_dirty"/> with disjoint rectangles covering every pixel that a command drawn differently from
    /// the last frame touches (old and new pixels both), or answers false when the whole frame must be drawn. The
    /// lists are matched by their common start and their common end; in between, at equal lengths each place is
    /// compared with the same place, else every command of both middles counts as changed (objects that appeared or
    /// vanished). A clip rectangle that changed, a change of kind at one place, or changes covering much of the
    /// canvas draw the whole frame.
    /// </summary>
    private bool Changed(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> before, int common, int suffix)
    {
        _dirty.Clear();
        var previous = _previousBounds.AsSpan(0, before.Length);
        var current = _bounds.AsSpan(0, now.Length);
        int endNow = now.Length - suffix, endBefore = before.Length - suffix;
        if (now.Length == before.Length)
        {
            for (var i = common; i < endNow; i++)
            {
                ref readonly var a = ref now[i];
                ref readonly var b = ref before[i];
                if (Same(in a, in b)) continue;
                if (a.Kind != b.Kind || a.Kind is DrawKind.PushClip or DrawKind.PopClip) { WholeForStructure++; return false; }
                if (!AddDirty(current[i]) || !AddDirty(previous[i])) { WholeForArea++; return false; }
            }
        }
        else
        {
            for (var i = common; i < endNow; i++)
            {
                if (now[i].Kind is DrawKind.PushClip or DrawKind.PopClip) { WholeForStructure++; return false; }
                if (!AddDirty(current[i])) { WholeForArea++; return false; }
            }
            for (var i = common; i < endBefore; i++)
            {
                if (before[i].Kind is DrawKind.PushClip or DrawKind.PopClip) { WholeForStructure++; return false; }
                if (!AddDirty(previous[i])) { WholeForArea++; return false; }
            }
        }
        if (_dirty.Count == 0)
        {
            // Changes that touch no pixel (a text emptied of nothing): one empty pass keeps the counters honest.
            _dirty.Add(new Clip(0, 0, 0, 0));
            return true;
        }
        long area = 0;
        foreach (var d in _dirty) area += (long)d.W * d.H;
        if (area <= PartialMaxCoverage * _targetWidth * _targetHeight) return true;
        WholeForArea++;
        return false;
    }

    /// <summary>Adds a changed box to the dirty rectangles, merging it with those it meets; false when the frame should be drawn whole.</summary>
    private bool AddDirty(in Box box)
    {
        if (box.IsEmpty) return true;
        var x0 = Math.Max(0, (int)MathF.Floor(box.X0));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y0));
        var x1 = Math.Min(_targetWidth, (int)MathF.Ceiling(box.X1));
        var y1 = Math.Min(_targetHeight, (int)MathF.Ceiling(box.Y1));
        if (x1 <= x0 || y1 <= y0) return true;
        var r = new Clip(x0, y0, x1 - x0, y1 - y0);
        // Rectangles stay disjoint: a pixel drawn twice would blend its translucent commands twice.
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < _dirty.Count; i++)
            {
                if (!_dirty[i].Near(r, MergeDistance)) continue;
                r = r.Union(_dirty[i]);
                _dirty.RemoveAt(i);
                merged = true;
                break;
            }
        }
        _dirty.Add(r);
        while (_dirty.Count > MaxDirtyRects) MergeCheapestPair();
        var whole = _dirty.Count == 1 && (long)_dirty[0].W * _dirty[0].H > PartialMaxCoverage * _targetWidth * _targetHeight;
        return !whole;
    }

    /// <summary>Merges the two rectangles whose union adds the least area, then whatever the union meets.</summary>
    private void MergeCheapestPair()
    {
        int bi = 0, bj = 1;
        var best = long.MaxValue;
        for (var i = 0; i < _dirty.Count; i++)
            for (var j = i + 1; j < _dirty.Count; j++)
            {
                var u = _dirty[i].Union(_dirty[j]);
                var extra = (long)u.W * u.H - (long)_dirty[i].W * _dirty[i].H - (long)_dirty[j].W * _dirty[j].H;
                if (extra < best) { best = extra; bi = i; bj = j; }
            }
        var union = _dirty[bi].Union(_dirty[bj]);
        _dirty.RemoveAt(bj);
        _dirty.RemoveAt(bi);
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < _dirty.Count; i++)
            {
                if (!_dirty[i].Near(union, 0)) continue;
                union = union.Union(_dirty[i]);
                _dirty.RemoveAt(i);
                merged = true;
                break;
            }
        }
        _dirty.Add(union);
    }

    /// <summary>Every pixel a command can touch, with a margin for soft edges, padding and rounding.</summary>
    private Box Bounds(in DrawCommand c)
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
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0.5f) return Box.Empty;
                var widest = Layout(c.Text, c.FontSize, WrapWidth(c), out _);
                var block = _lines.Count * c.FontSize * FontLibrary.LineSpacing;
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
                var (h, v) = Anchor(c.Align);
                var (l0, l1) = h switch { < 0 => (-rect.X, -rect.X + widest), 0 => (-widest / 2f, widest / 2f), _ => (rect.X - widest, rect.X) };
                var (t0, t1) = v switch { < 0 => (-rect.Y, -rect.Y + block), 0 => (-block / 2f, block / 2f), _ => (rect.Y - block, rect.Y) };
                return new Box(c.Center.X + MathF.Min(l0, -rect.X) - extra, c.Center.Y + MathF.Min(t0, -rect.Y) - extra,
                    c.Center.X + MathF.Max(l1, rect.X) + extra, c.Center.Y + MathF.Max(t1, rect.Y) + extra);
            }
            case DrawKind.Polyline:
            {
                var pts = c.Points;
                if (pts == null) return Box.Empty;
                var n = Math.Min(c.PointCount > 0 ? c.PointCount : pts.Length, pts.Length);
                var box = Box.Empty;
                var wide = 0f;
                for (var i = 0; i < n; i++)
                {
                    box = box.Union(new Box(pts[i].X, pts[i].Y, pts[i].X, pts[i].Y));
                    wide = MathF.Max(wide, Width(c, i));
                }
                var m = wide / 2f + Margin;
                return box.IsEmpty && n == 0 ? Box.Empty : new Box(box.X0 - m, box.Y0 - m, box.X1 + m, box.Y1 + m);
            }
            default:
                return Box.Empty;
        }

        static Box Around(Vector2 centre, Vector2 half, float rotation)
        {
            if (MathF.Abs(rotation) >= 0.01f) half = new Vector2(half.Length());
            return new Box(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y);
        }
    }

    private static void CopyInto(ref DrawCommand[] store, ReadOnlySpan<DrawCommand> items)
    {
        if (store.Length < items.Length) store = new DrawCommand[Math.Max(items.Length, store.Length * 2)];
        items.CopyTo(store);
    }

    private static int CommonPrefix(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b)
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

    public static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // ---- sprites --------------------------------------------------------------------------------

    private static bool IsPlainRectangle(Sprite s) =>
        s.Shape == SpriteShape.Rectangle && s.GradientBottom == null && s.OutlineWidth <= 0 && s.Bevel <= 0 && !s.Shine;

    private static bool IsPlainGradient(Sprite s) =>
        s.Shape == SpriteShape.Rectangle && s.GradientBottom != null && s.OutlineWidth <= 0 && s.Bevel <= 0 && !s.Shine;

    private static void DrawGradient(in DrawCommand c, Sprite sprite, Vector2 size)
    {
        var (x0, y0, x1, y1) = FillRange(c, size, Vector2.Zero);
        var bottom = sprite.GradientBottom!.Value;
        // The gradient spans the whole sprite; a vertical fill shows part of it.
        var top = ToRl(Color.Lerp(sprite.Fill, bottom, (y0 + size.Y / 2f) / size.Y) * c.Color);
        var low = ToRl(Color.Lerp(sprite.Fill, bottom, (y1 + size.Y / 2f) / size.Y) * c.Color);
        var opaque = top.A == 255 && low.A == 255;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        float left = c.Center.X + x0, right = c.Center.X + x1, upper = c.Center.Y + y0, lower = c.Center.Y + y1;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(left, upper);
        Rlgl.Color4ub(low.R, low.G, low.B, low.A);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(left, lower);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(right, lower);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(right, upper);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private void DrawSprite(in DrawCommand c)
    {
        var sprite = c.Sprite;
        if (sprite == null || c.Color.A <= 0f) return;
        var size = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        if (size.X < 0.01f || size.Y < 0.01f) return;
        var fill = c.Fill == FillMethod.None ? 1f : Math.Clamp(c.FillAmount, 0f, 1f);
        if (fill <= 0f) return;

        // Axis-aligned plain boxes (panels, bars, backgrounds) draw as exact rectangles: crisp, and no texture.
        if (IsPlainRectangle(sprite) && MathF.Abs(c.Rotation) < 0.01f && c.Fill != FillMethod.Radial)
        {
            var (x0, y0, x1, y1) = FillRange(c, size, Vector2.Zero);
            Raylib.DrawRectangleRec(new Rectangle(c.Center.X + x0, c.Center.Y + y0, x1 - x0, y1 - y0), ToRl(sprite.Fill * c.Color));
            return;
        }

        // Vertical gradients of plain boxes (full-canvas backgrounds, banners) are vertex colours: no texture to
        // make or sample, and no blending where nothing shows through.
        if (IsPlainGradient(sprite) && MathF.Abs(c.Rotation) < 0.01f && c.Fill != FillMethod.Radial)
        {
            DrawGradient(in c, sprite, size);
            return;
        }

        var e = _sprites.Get(sprite, size.X, size.Y, _frame);
        var k = new Vector2(size.X / e.Width, size.Y / e.Height);
        var pad = new Vector2(SpriteRasterizer.Padding * k.X, SpriteRasterizer.Padding * k.Y);
        var tint = ToRl(c.Color);
        if (c.Fill == FillMethod.Radial && fill < 1f) { DrawRadial(c, e, size, k, pad, fill, tint); return; }

        var (lx0, ly0, lx1, ly1) = FillRange(c, size, pad);
        // Local (centre-relative) coordinates to texture pixels.
        var src = new Rectangle(
            e.X + (lx0 + size.X / 2f + pad.X) / k.X, e.Y + (ly0 + size.Y / 2f + pad.Y) / k.Y,
            (lx1 - lx0) / k.X, (ly1 - ly0) / k.Y);
        var dst = new Rectangle(c.Center.X, c.Center.Y, lx1 - lx0, ly1 - ly0);
        Raylib.DrawTexturePro(e.Texture, src, dst, new Vector2(-lx0, -ly0), c.Rotation, tint);
    }

    /// <summary>
    /// The visible part of a sprite in centre-relative pixels (padding included on uncut sides): horizontal fills
    /// grow from the left (from the right when filling from the end), vertical ones from the bottom (from the top).
    /// </summary>
    public static (float X0, float Y0, float X1, float Y1) FillRange(in DrawCommand c, Vector2 size, Vector2 pad)
    {
        float x0 = -size.X / 2f - pad.X, x1 = size.X / 2f + pad.X, y0 = -size.Y / 2f - pad.Y, y1 = size.Y / 2f + pad.Y;
        var a = Math.Clamp(c.FillAmount, 0f, 1f);
        if (c.Fill == FillMethod.Horizontal && a < 1f)
        {
            if (c.FillFromEnd) x0 = size.X / 2f - a * size.X;
            else x1 = -size.X / 2f + a * size.X;
        }
        else if (c.Fill == FillMethod.Vertical && a < 1f)
        {
            if (c.FillFromEnd) y1 = -size.Y / 2f + a * size.Y;
            else y0 = size.Y / 2f - a * size.Y;
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>A pie from 12 o'clock, clockwise (anticlockwise when filling from the end), as a textured fan.</summary>
    private static void DrawRadial(in DrawCommand c, SpriteCache.Entry e, Vector2 size, Vector2 k, Vector2 pad, float fill, RlColor tint)
    {
        var half = size / 2f + pad;
        var texW = (float)e.Texture.Width;
        var texH = (float)e.Texture.Height;
        var rot = c.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rot);
        var centre = c.Center;
        var dir = c.FillFromEnd ? -1f : 1f;
        var sweep = fill * MathF.PI * 2f;
        var steps = Math.Max(2, (int)MathF.Ceiling(sweep / (MathF.PI / 36f)));

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Sin(angle * dir), -MathF.Cos(angle * dir));
            var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            return d * t;
        }

        void Vertex(Vector2 local)
        {
            var u = (e.X + (local.X + half.X) / k.X) / texW;
            var v = (e.Y + (local.Y + half.Y) / k.Y) / texH;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(centre.X + local.X * cos - local.Y * sin, centre.Y + local.X * sin + local.Y * cos);
        }

        Rlgl.SetTexture(e.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        var prev = Edge(0f);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(sweep * i / steps);
            Vertex(Vector2.Zero);
            Vertex(prev);
            Vertex(next);
            Vertex(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text ---------------------------------------------------------------------------------

    /// <summary>The lines of a text (ranges of it) at a size, into the shared list; answers the widest.</summary>
    private float Layout(string text, float size, float wrapWidth, out FontLibrary.Face face)
    {
        face = _fonts.Pick(size, text);
        return LineBreaker.Break(text, wrapWidth, new FontLibrary.Advancer(_fonts, face, size), _lines);
    }

    private static float WrapWidth(in DrawCommand c) => c.Wrap && c.Size.X > 1f ? c.Size.X : 0f;

    private void DrawText(in DrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.Color.A <= 0f || c.FontSize <= 0.5f) return;
        _fonts.Note(text);
        var size = c.FontSize;
        Layout(text, size, WrapWidth(c), out var face);
        var lines = _lines;

        var lineHeight = size * FontLibrary.LineSpacing;
        var block = lines.Count * lineHeight;
        var half = c.Size / 2f;
        var (h, v) = Anchor(c.Align);
        var top = v switch { < 0 => -half.Y, 0 => -block / 2f, _ => half.Y - block };
        var rotated = MathF.Abs(c.Rotation) >= 0.01f;

        Rlgl.PushMatrix();
        if (rotated)
        {
            Rlgl.Translatef(c.Center.X, c.Center.Y, 0);
            Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        }
        var origin = rotated ? Vector2.Zero : c.Center;
        var outline = c.OutlineWidth > 0f && c.OutlineColor.A > 0f;
        var outlineColour = ToRl(c.OutlineColor);
        var colour = ToRl(c.Color);
        // One pass through the outline shader when it builds, else eight copies of the glyphs before the fill.
        var onePass = outline && OutlinesInOnePass && _outline.Ready(_log);
        const float Grow = 1f;   // past the farthest copy, so no pixel it touched is left out
        if (onePass)
            _outline.Begin(outlineColour, OutlineDirections, c.OutlineWidth * face.BaseSize / size, (c.OutlineWidth + Grow) * face.BaseSize / size,
                face.Font.Texture.Width, face.Font.Texture.Height);
        for (var pass = outline ? 0 : 1; pass < 2; pass++)
        {
            if (pass == 1 && onePass) OutlineShader.End();
            for (var i = 0; i < lines.Count; i++)
            {
                var (start, length, width) = lines[i];
                if (length == 0) continue;
                var line = text.AsSpan(start, length);
                var left = h switch { < 0 => -half.X, 0 => -width / 2f, _ => half.X - width };
                var p = origin + new Vector2(left, top + i * lineHeight);
                if (!rotated) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
                if (pass == 0 && onePass) _fonts.DrawOutlineLine(face, line, p, size, c.OutlineWidth + Grow);
                else if (pass == 0)
                {
                    // Eight offset copies make an outline of even thickness.
                    for (var d = 0; d < 8; d++)
                        _fonts.DrawLine(face, line, p + OutlineDirections[d] * c.OutlineWidth, size, outlineColour);
                }
                else _fonts.DrawLine(face, line, p, size, colour);
            }
        }
        Rlgl.PopMatrix();
    }

    private static readonly Vector2[] OutlineDirections = Enumerable.Range(0, 8)
        .Select(d => MathF.SinCos(d * MathF.PI / 4f)).Select(t => new Vector2(t.Cos, t.Sin)).ToArray();

    /// <summary>Horizontal and vertical anchor of an alignment: −1 start, 0 centre, 1 end.</summary>
    public static (int H, int V) Anchor(TextAlign a) => a switch
    {
        TextAlign.TopLeft => (-1, -1), TextAlign.Top => (0, -1), TextAlign.TopRight => (1, -1),
        TextAlign.Left => (-1, 0), TextAlign.Center => (0, 0), TextAlign.Right => (1, 0),
        TextAlign.BottomLeft => (-1, 1), TextAlign.Bottom => (0, 1), _ => (1, 1),
    };

    // ---- polylines ------------------------------------------------------------------------------

    private static void DrawPolyline(in DrawCommand c)
    {
        var pts = c.Points;
        if (pts == null) return;
        var n = Math.Min(c.PointCount > 0 ? c.PointCount : pts.Length, pts.Length);
        if (n < 2) return;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i + 1 < n; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var dir = b - a;
            var len = dir.Length();
            if (len < 1e-4f) continue;
            var normal = new Vector2(-dir.Y, dir.X) / len;
            var wa = Width(c, i) / 2f;
            var wb = Width(c, i + 1) / 2f;
            var ca = ToRl(ColourAt(c, i));
            var cb = ToRl(ColourAt(c, i + 1));
            // A solid core and a one-pixel fade on each side: anti-aliased edges without multisampling.
            Strip(a, b, normal, MathF.Max(wa - 0.5f, 0f), MathF.Max(wb - 0.5f, 0f), -MathF.Max(wa - 0.5f, 0f), -MathF.Max(wb - 0.5f, 0f), ca, cb, ca, cb);
            var clearA = ca with { A = 0 };
            var clearB = cb with { A = 0 };
            Strip(a, b, normal, wa + 0.5f, wb + 0.5f, MathF.Max(wa - 0.5f, 0f), MathF.Max(wb - 0.5f, 0f), clearA, clearB, ca, cb);
            Strip(a, b, normal, -MathF.Max(wa - 0.5f, 0f), -MathF.Max(wb - 0.5f, 0f), -(wa + 0.5f), -(wb + 0.5f), ca, cb, clearA, clearB);
        }
        Rlgl.End();
    }

    private static float Width(in DrawCommand c, int i) => c.Widths != null && i < c.Widths.Length ? MathF.Max(0f, c.Widths[i]) : MathF.Max(1f, c.Size.X);

    private static Color ColourAt(in DrawCommand c, int i) => c.Colors != null && i < c.Colors.Length ? c.Colors[i] : c.Color;

    /// <summary>A quad between offsets o1 (outer) and o2 (inner) along the normal, from a to b.</summary>
    private static void Strip(Vector2 a, Vector2 b, Vector2 n, float o1a, float o1b, float o2a, float o2b, RlColor c1a, RlColor c1b, RlColor c2a, RlColor c2b)
    {
        void V(Vector2 p, RlColor col) { Rlgl.Color4ub(col.R, col.G, col.B, col.A); Rlgl.Vertex2f(p.X, p.Y); }
        V(a + n * o1a, c1a); V(a + n * o2a, c2a); V(b + n * o2b, c2b);
        V(a + n * o1a, c1a); V(b + n * o2b, c2b); V(b + n * o1b, c1b);
    }

    // ---- clipping ------------------------------------------------------------------------------

    private void PushClip(in DrawCommand c)
    {
        var x0 = (int)MathF.Floor(c.Center.X - MathF.Abs(c.Size.X) / 2f);
        var y0 = (int)MathF.Floor(c.Center.Y - MathF.Abs(c.Size.Y) / 2f);
        var x1 = (int)MathF.Ceiling(c.Center.X + MathF.Abs(c.Size.X) / 2f);
        var y1 = (int)MathF.Ceiling(c.Center.Y + MathF.Abs(c.Size.Y) / 2f);
        if (_clips.Count > 0)
        {
            // Nested clips show only what every enclosing clip shows.
            var p = _clips.Peek();
            x0 = Math.Max(x0, p.X); y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.W); y1 = Math.Min(y1, p.Y + p.H);
        }
        var r = new Clip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(r);
        Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
    }

    private void PopClip()
    {
        if (_clips.Count <= _clipFloor) return;
        _clips.Pop();
        if (_clips.Count > 0)
        {
            var r = _clips.Peek();
            Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
        }
        else Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        _layer = default;
        _sprites.Dispose();
        _outline.Dispose();
    }
}
