using System.Numerics;
using Vantiro.Engine;
using Color = Vantiro.Engine.Color;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// Turns a procedural <see cref="Sprite"/> into RGBA pixels, anti-aliased through signed distances: coverage of a
/// pixel is how far its centre lies inside the shape's edge. The shape fills the inner width × height; a transparent
/// border of <see cref="Padding"/> pixels keeps the soft edge when the texture is scaled or rotated. Colours are
/// defined under transparent pixels too (the edge colour), so bilinear filtering shows no dark fringe.
/// </summary>
public static unsafe class SpriteRasterizer
{
    public const int Padding = 2;
    private const long ParallelPixels = 1 << 16;

    /// <summary>Bytes of the RGBA pixels of a sprite rasterised at this size (padding included).</summary>
    public static int ByteCount(int width, int height) => (Math.Max(1, width) + 2 * Padding) * (Math.Max(1, height) + 2 * Padding) * 4;

    public static byte[] Rasterize(Sprite sprite, int width, int height)
    {
        var pixels = new byte[ByteCount(width, height)];
        fixed (byte* p = pixels) Rasterize(sprite, width, height, (IntPtr)p);
        return pixels;
    }

    /// <summary>Into <paramref name="into"/>, which holds <see cref="ByteCount"/> bytes (the cache's native buffer: a big
    /// sprite made again after it was released would otherwise be megabytes of managed garbage).</summary>
    public static void Rasterize(Sprite sprite, int width, int height, IntPtr into)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var tw = width + 2 * Padding;
        var th = height + 2 * Padding;
        var shape = ShapeOf(sprite, width, height);
        var top = sprite.Fill;
        var bottom = sprite.GradientBottom ?? sprite.Fill;
        var shorter = MathF.Min(width, height);
        var outline = MathF.Max(0f, sprite.OutlineWidth);
        var bevel = MathF.Max(0f, sprite.Bevel) * shorter;

        // Rows are independent: big sprites (backgrounds, glows) are shared out over the cores, which keeps the
        // first frame of a scene short.
        if ((long)tw * th >= ParallelPixels) Parallel.For(0, th, Row);
        else for (var py = 0; py < th; py++) Row(py);

        void Row(int py)
        {
            // Pixel centres in shape coordinates: origin at the centre, y down.
            var y = py - Padding + 0.5f - height / 2f;
            var t = Math.Clamp((y + height / 2f) / height, 0f, 1f);
            var baseColour = Color.Lerp(top, bottom, t);
            for (var px = 0; px < tw; px++)
            {
                var x = px - Padding + 0.5f - width / 2f;
                var d = shape.Distance(new Vector2(x, y));
                var c = baseColour;

                if (bevel > 0f && d > -bevel)
                {
                    // Outward normal's vertical part: edges facing up get lighter, edges facing down darker.
                    var ny = (shape.Distance(new Vector2(x, y + 0.5f)) - shape.Distance(new Vector2(x, y - 0.5f)));
                    var k = (1f - Math.Clamp(-d / bevel, 0f, 1f)) * Math.Clamp(MathF.Abs(ny), 0f, 1f);
                    c = ny < 0 ? Mix(c, Color.White, 0.45f * k) : Mix(c, Color.Black, 0.35f * k);
                }
                if (sprite.Shine)
                {
                    // A soft ellipse of light over the upper part.
                    var sx = x / (width * 0.42f);
                    var sy = (y + height * 0.24f) / (height * 0.2f);
                    var e = sx * sx + sy * sy;
                    var k = Math.Clamp(1f - e, 0f, 1f);
                    if (k > 0f) c = Mix(c, Color.White, 0.32f * k * k * Math.Clamp(-d / 2f, 0f, 1f));
                }
                if (outline > 0f)
                {
                    var m = Math.Clamp(d + outline + 0.5f, 0f, 1f);
                    if (m > 0f) c = Color.Lerp(c, Over(sprite.OutlineColor, c), m);
                }

                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var i = (py * tw + px) * 4;
                var pixels = (byte*)into;
                pixels[i] = c.R8;
                pixels[i + 1] = c.G8;
                pixels[i + 2] = c.B8;
                pixels[i + 3] = (byte)Math.Clamp(MathF.Round(c.A * coverage * 255f), 0, 255);
            }
        }
    }

    private static Color Mix(Color c, Color towards, float k) => Color.Lerp(c, towards with { A = c.A }, k);

    /// <summary>Straight-alpha "a over b".</summary>
    private static Color Over(Color a, Color b)
    {
        var outA = a.A + b.A * (1f - a.A);
        if (outA <= 1e-5f) return Color.Clear;
        float Ch(float ca, float cb) => (ca * a.A + cb * b.A * (1f - a.A)) / outA;
        return new Color(Ch(a.R, b.R), Ch(a.G, b.G), Ch(a.B, b.B), outA);
    }

    private static IShape ShapeOf(Sprite s, int w, int h)
    {
        var hx = w / 2f;
        var hy = h / 2f;
        var shorter = MathF.Min(hx, hy);
        switch (s.Shape)
        {
            case SpriteShape.Rectangle: return new RoundedBox(hx, hy, 0f);
            case SpriteShape.RoundedRectangle: return new RoundedBox(hx, hy, Math.Clamp(s.CornerRadius, 0f, 0.5f) * 2f * shorter);
            case SpriteShape.Circle: return new Ellipse(hx, hy);
            case SpriteShape.Ring: return new Ring(new Ellipse(hx, hy), new Ellipse(hx * Math.Clamp(s.InnerRatio, 0.01f, 0.99f), hy * Math.Clamp(s.InnerRatio, 0.01f, 0.99f)));
            case SpriteShape.Capsule: return new RoundedBox(hx, hy, shorter);
            case SpriteShape.Polygon:
            {
                var n = Math.Max(3, s.Sides);
                var pts = new Vector2[n];
                for (var i = 0; i < n; i++)
                {
                    var a = MathF.PI * 2f * i / n;
                    pts[i] = new Vector2(MathF.Sin(a) * hx, -MathF.Cos(a) * hy);
                }
                return new Polygon(pts);
            }
            case SpriteShape.Star:
            {
                var n = Math.Max(2, s.Sides);
                var inner = Math.Clamp(s.InnerRatio, 0.05f, 1f);
                var pts = new Vector2[n * 2];
                for (var i = 0; i < n * 2; i++)
                {
                    var a = MathF.PI * i / n;
                    var r = i % 2 == 0 ? 1f : inner;
                    pts[i] = new Vector2(MathF.Sin(a) * hx * r, -MathF.Cos(a) * hy * r);
                }
                return new Polygon(pts);
            }
            case SpriteShape.Custom when s.Points is { Count: >= 3 }:
                return new Polygon(s.Points.Select(p => new Vector2(p.X * w, -p.Y * h)).ToArray());
            default:
                return new RoundedBox(hx, hy, 0f);
        }
    }

    private interface IShape
    {
        /// <summary>Signed distance in pixels: negative inside.</summary>
        float Distance(Vector2 p);
    }

    private sealed class RoundedBox(float hx, float hy, float radius) : IShape
    {
        private readonly float _r = MathF.Min(radius, MathF.Min(hx, hy));
        public float Distance(Vector2 p)
        {
            var qx = MathF.Abs(p.X) - (hx - _r);
            var qy = MathF.Abs(p.Y) - (hy - _r);
            var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - _r;
        }
    }

    private sealed class Ellipse(float rx, float ry) : IShape
    {
        // Distance scaled by the gradient length of the implicit function: exact for circles, close for ellipses.
        public float Distance(Vector2 p)
        {
            var u = p.X / rx;
            var v = p.Y / ry;
            var k = MathF.Sqrt(u * u + v * v);
            if (k < 1e-6f) return -MathF.Min(rx, ry);
            var gx = u / (rx * k);
            var gy = v / (ry * k);
            var g = MathF.Sqrt(gx * gx + gy * gy);
            return (k - 1f) / MathF.Max(g, 1e-6f);
        }
    }

    private sealed class Ring(IShape outer, IShape inner) : IShape
    {
        public float Distance(Vector2 p) => MathF.Max(outer.Distance(p), -inner.Distance(p));
    }

    private sealed class Polygon(Vector2[] v) : IShape
    {
        public float Distance(Vector2 p)
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var sign = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var ee = Vector2.Dot(e, e);
                var b = ee < 1e-9f ? w : w - e * Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }
    }
}
