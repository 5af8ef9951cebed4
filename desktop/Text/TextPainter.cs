using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Vantiro.Desktop.Text;

/// <summary>Draws lines of text from a face's atlas, plain or as the outline pass's grown quads (window thread).</summary>
public sealed unsafe class TextPainter(TextMeasurer measurer)
{
    private readonly TextMeasurer _measurer = measurer;

    /// <summary>Draws one line with its top-left at <paramref name="position"/> (in the current matrix).</summary>
    public void DrawLine(FontFace face, ReadOnlySpan<char> line, Vector2 position, float size, RlColor tint)
    {
        var scale = size / face.BaseSize;
        var x = position.X;
        var y = LineTop(position, size);
        foreach (var r in line.EnumerateRunes())
        {
            var cp = r.Value;
            if (PlaceGlyph(face, cp, x, y, scale, out var src, out var dst))
                Raylib.DrawTexturePro(face.Font.Texture, src, dst, Vector2.Zero, 0f, tint);
            x += _measurer.Advance(face, cp, size);
        }
    }

    // Glyph boxes span the font size; centre them in the taller line.
    private static float LineTop(Vector2 position, float size) => position.Y + size * (TextMeasurer.LineSpacing - 1f) / 2f;

    /// <summary>A glyph's padded box in the atlas and where it lands at this scale; false for blanks.</summary>
    private static bool PlaceGlyph(FontFace face, int cp, float x, float y, float scale, out Rectangle src, out Rectangle dst)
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
    public void DrawOutlineLine(FontFace face, ReadOnlySpan<char> line, Vector2 position, float size, float grow)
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
            x += _measurer.Advance(face, cp, size);
        }
    }
}
