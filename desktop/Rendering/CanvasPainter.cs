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
/// Paints draw commands into the texture mode begun by the caller, in list order: sprites from the sprite cache
/// (with horizontal, vertical and radial fills), text laid out in its rect, polylines with feathered edges, and clip
/// rectangles as nested scissors. It only paints: what to paint again and where is the renderer's to decide.
/// Window thread only.
/// </summary>
internal sealed class CanvasPainter(FontLibrary fonts, SpriteCache sprites, Action<string> log) : IDisposable
{
    // GL blend constants: colour blends normally, alpha accumulates towards opaque so the canvas stays opaque.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly FontLibrary _fonts = fonts;
    private readonly SpriteCache _sprites = sprites;
    private readonly Action<string> _log = log;
    private readonly Stack<PixelRect> _clips = new();
    private int _clipFloor;
    // Laid out again on every draw: a pulsing label has a new size every frame, and a cache would only churn.
    private readonly List<LineBreaker.Line> _lines = new();
    private readonly OutlineShader _outline = new();

    /// <summary>The frame being painted, for the sprite cache's use counts.</summary>
    public long Frame { get; set; }

    /// <summary>Text outlines through the one-pass shader (else as eight copies, as when it fails to build).</summary>
    public bool OutlinesInOnePass { get; set; } = true;

    /// <summary>Paints only inside <paramref name="rect"/> until the next <see cref="EndCanvasState"/> or call of this.</summary>
    public void Within(PixelRect rect)
    {
        _clips.Clear();
        _clips.Push(rect);
        Raylib.BeginScissorMode(rect.X, rect.Y, rect.W, rect.H);
    }

    /// <summary>
    /// Draws the commands from <paramref name="from"/> on; earlier ones only set their clip rectangles. Inside a
    /// partial frame's rectangle (already pushed as the outermost clip) commands wholly outside it are skipped.
    /// </summary>
    public void DrawItems(ReadOnlySpan<DrawCommand> items, int from, PixelRect? within = null, ReadOnlySpan<CanvasBox> bounds = default)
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
    public static bool CoversTarget(ReadOnlySpan<DrawCommand> items, int targetWidth, int targetHeight)
    {
        if (items.IsEmpty) return false;
        ref readonly var c = ref items[0];
        if (c.Kind != DrawKind.Sprite || c.Sprite is not { } s || MathF.Abs(c.Rotation) >= 0.01f) return false;
        if (c.Fill != FillMethod.None && (c.Fill == FillMethod.Radial || c.FillAmount < 1f)) return false;
        if (!IsPlainRectangle(s) && !IsPlainGradient(s)) return false;
        if (ToRl(s.Fill * c.Color).A != 255 || s.GradientBottom is { } bottom && ToRl(bottom * c.Color).A != 255) return false;
        var half = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)) / 2f;
        return c.Center.X - half.X <= 0f && c.Center.Y - half.Y <= 0f
            && c.Center.X + half.X >= targetWidth && c.Center.Y + half.Y >= targetHeight;
    }

    public static void BeginCanvasState()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
    }

    public void EndCanvasState()
    {
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        // Geometry is batched: draw it while culling is still off (fans and strips wind both ways).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    public static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // ---- sprites --------------------------------------------------------------------------------

    public static bool IsPlainRectangle(Sprite s) =>
        s.Shape == SpriteShape.Rectangle && s.GradientBottom == null && s.OutlineWidth <= 0 && s.Bevel <= 0 && !s.Shine;

    public static bool IsPlainGradient(Sprite s) =>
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

        var e = _sprites.Get(sprite, size.X, size.Y, Frame);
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
    public static float Layout(FontLibrary fonts, string text, float size, float wrapWidth, List<LineBreaker.Line> into, out FontFace face)
    {
        face = fonts.Pick(size, text);
        return LineBreaker.Break(text, wrapWidth, new TextMeasurer.Advancer(fonts.Measurer, face, size), into);
    }

    public static float WrapWidth(in DrawCommand c) => c.Wrap && c.Size.X > 1f ? c.Size.X : 0f;

    private void DrawText(in DrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.Color.A <= 0f || c.FontSize <= 0.5f) return;
        _fonts.Note(text);
        var size = c.FontSize;
        Layout(_fonts, text, size, WrapWidth(c), _lines, out var face);
        var lines = _lines;

        var lineHeight = size * TextMeasurer.LineSpacing;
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

    public static float Width(in DrawCommand c, int i) => c.Widths != null && i < c.Widths.Length ? MathF.Max(0f, c.Widths[i]) : MathF.Max(1f, c.Size.X);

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
        var r = new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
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

    public void Dispose() => _outline.Dispose();
}
