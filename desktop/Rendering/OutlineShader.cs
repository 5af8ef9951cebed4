using System.Numerics;
using Raylib_cs;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// Text outlines in one pass. An outline used to be eight copies of the glyphs drawn in the outline colour at eight
/// offsets around the text; with one colour, eight blends with alphas a1..a8 leave the same pixel as one blend with
/// 1 − (1 − a1)···(1 − a8). So each glyph is drawn once, as a quad grown on every side, and the shader samples the
/// atlas at the eight offsets (exactly where each copy would have sampled) and composes that alpha. A copy draws
/// nothing outside its own glyph's rectangle of the atlas, where a neighbour glyph may lie, so every sample is
/// checked against that rectangle. The batch has no spare attribute for it (raylib normalises normals), so the
/// vertex colour carries the position across the grown quad (0 to 1 in red and green) and the rectangle follows
/// from how fast the texture coordinates change against it; the outline colour is a uniform. A shader that fails
/// to build leaves the eight copies in use, with one log line.
/// </summary>
public sealed class OutlineShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColour;
        uniform vec2 offsets[8];
        uniform vec2 grow;
        out vec4 finalColor;
        void main()
        {
            // Texture coordinates are linear in the position across the quad: their ratio is the quad's size.
            vec2 f = fragColor.rg;
            vec2 du = vec2(dFdx(fragTexCoord.x), dFdy(fragTexCoord.x));
            vec2 dv = vec2(dFdx(fragTexCoord.y), dFdy(fragTexCoord.y));
            vec2 dfx = vec2(dFdx(f.x), dFdy(f.x));
            vec2 dfy = vec2(dFdx(f.y), dFdy(f.y));
            vec2 span = vec2(dot(du, dfx) / max(dot(dfx, dfx), 1e-20), dot(dv, dfy) / max(dot(dfy, dfy), 1e-20));
            vec2 lo = fragTexCoord - f * span + grow;
            vec2 hi = lo + span - 2.0 * grow;
            float clear = 1.0;
            for (int i = 0; i < 8; i++)
            {
                vec2 uv = fragTexCoord - offsets[i];
                // Sampled whatever the rectangle says, so the mipmap level is chosen as for the copies.
                float a = texture(texture0, uv).a;
                vec2 inside = step(lo, uv) * step(uv, hi);
                clear *= 1.0 - outlineColour.a * a * inside.x * inside.y;
            }
            finalColor = vec4(outlineColour.rgb, 1.0 - clear);
        }
        """;

    private Shader _shader;
    private bool _failed;
    private int _offsetsLoc, _colourLoc, _growLoc;
    private readonly Vector2[] _offsets = new Vector2[8];

    /// <summary>Whether outlines can be drawn in one pass (builds the shader on first use).</summary>
    public bool Ready(Action<string> log)
    {
        if (_failed) return false;
        if (_shader.Id != 0) return true;
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            _shader = default;
            log("Text outline shader could not be built: outlines are drawn as eight copies.");
            return false;
        }
        _offsetsLoc = Raylib.GetShaderLocation(_shader, "offsets");
        _colourLoc = Raylib.GetShaderLocation(_shader, "outlineColour");
        _growLoc = Raylib.GetShaderLocation(_shader, "grow");
        return true;
    }

    /// <summary>
    /// Starts drawing outlines in <paramref name="colour"/> whose eight offsets are <paramref name="directions"/> ×
    /// <paramref name="texels"/> atlas texels, from quads grown by <paramref name="grown"/> texels, on an atlas of
    /// <paramref name="atlasWidth"/> × <paramref name="atlasHeight"/>.
    /// </summary>
    public void Begin(Raylib_cs.Color colour, ReadOnlySpan<Vector2> directions, float texels, float grown, int atlasWidth, int atlasHeight)
    {
        for (var i = 0; i < 8; i++)
            _offsets[i] = new Vector2(directions[i].X * texels / atlasWidth, directions[i].Y * texels / atlasHeight);
        Raylib.BeginShaderMode(_shader);
        Rlgl.DrawRenderBatchActive();   // what was batched before keeps the uniforms it was batched under
        Raylib.SetShaderValueV(_shader, _offsetsLoc, _offsets, ShaderUniformDataType.Vec2, 8);
        Raylib.SetShaderValue(_shader, _colourLoc, new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _growLoc, new Vector2(grown / atlasWidth, grown / atlasHeight), ShaderUniformDataType.Vec2);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
