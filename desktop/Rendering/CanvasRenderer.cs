using System.Numerics;
using Raylib_cs;
using Vantiro.Desktop.Text;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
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
    private const int LayoutCacheLimit = 4096;

    private readonly FontLibrary _fonts;
    private readonly SpriteCache _sprites = new();
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private readonly Dictionary<(string Text, float Size, float Width, int Generation), List<string>> _layout = new();
    private long _frame;

    public CanvasRenderer(FontLibrary fonts) => _fonts = fonts;

    public SpriteCache Sprites => _sprites;

    public void Render(DrawList list, RenderTexture2D target)
    {
        _frame++;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRl(list.Background with { A = 1f }));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        foreach (ref readonly var c in list.Items)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in c); break;
                case DrawKind.Text: DrawText(in c); break;
                case DrawKind.Polyline: DrawPolyline(in c); break;
                case DrawKind.PushClip: PushClip(in c); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        // Geometry is batched: draw it while culling is still off (fans and strips wind both ways).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _sprites.Trim(_frame);
        if (_layout.Count > LayoutCacheLimit) _layout.Clear();
    }

    public static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // ---- sprites --------------------------------------------------------------------------------

    private static bool IsPlainRectangle(Sprite s) =>
        s.Shape == SpriteShape.Rectangle && s.GradientBottom == null && s.OutlineWidth <= 0 && s.Bevel <= 0 && !s.Shine;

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

        var e = _sprites.Get(sprite, size.X, size.Y, _frame);
        var k = new Vector2(size.X / e.Width, size.Y / e.Height);
        var pad = new Vector2(SpriteRasterizer.Padding * k.X, SpriteRasterizer.Padding * k.Y);
        var tint = ToRl(c.Color);
        if (c.Fill == FillMethod.Radial && fill < 1f) { DrawRadial(c, e, size, k, pad, fill, tint); return; }

        var (lx0, ly0, lx1, ly1) = FillRange(c, size, pad);
        // Local (centre-relative) coordinates to texture pixels.
        var src = new Rectangle(
            (lx0 + size.X / 2f + pad.X) / k.X, (ly0 + size.Y / 2f + pad.Y) / k.Y,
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
            var u = (local.X + half.X) / k.X / texW;
            var v = (local.Y + half.Y) / k.Y / texH;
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

    private void DrawText(in DrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.Color.A <= 0f || c.FontSize <= 0.5f) return;
        _fonts.Note(text);
        var size = c.FontSize;
        var face = _fonts.Pick(size);
        var wrapWidth = c.Wrap && c.Size.X > 1f ? c.Size.X : 0f;
        var key = (text, size, wrapWidth, _fonts.Generation);
        if (!_layout.TryGetValue(key, out var lines))
        {
            lines = TextLayout.Lines(text, wrapWidth, cp => _fonts.Advance(face, cp, size));
            _layout[key] = lines;
        }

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
        for (var pass = outline ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (line.Length == 0) continue;
                var width = TextLayout.Width(line, cp => _fonts.Advance(face, cp, size));
                var left = h switch { < 0 => -half.X, 0 => -width / 2f, _ => half.X - width };
                var p = origin + new Vector2(left, top + i * lineHeight);
                if (!rotated) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
                if (pass == 0)
                {
                    // Eight offset copies make an outline of even thickness.
                    for (var d = 0; d < 8; d++)
                    {
                        var (s, co) = MathF.SinCos(d * MathF.PI / 4f);
                        _fonts.DrawLine(face, line, p + new Vector2(co, s) * c.OutlineWidth, size, outlineColour);
                    }
                }
                else _fonts.DrawLine(face, line, p, size, colour);
            }
        }
        Rlgl.PopMatrix();
    }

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
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(r);
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0)
        {
            var r = _clips.Peek();
            Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
        }
        else Raylib.EndScissorMode();
    }

    public void Dispose() => _sprites.Dispose();
}
