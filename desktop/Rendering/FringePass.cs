using System.Numerics;
using Raylib_cs;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// The colour-fringe screen pass: when a frame asks for it (<see cref="Vantiro.Engine.Drawing.DrawList.AberrationOffset"/>),
/// the canvas is copied through a shader that pulls the red and blue channels apart, radially, by
/// max(0, offset) × <see cref="PixelsPerUnit"/> pixels. The canvas itself is left alone (the renderer reuses it),
/// so the pass draws into a texture of its own, which is then shown and shot. A shader that fails to build turns
/// the pass off with one log line.
/// </summary>
public sealed class FringePass : IDisposable
{
    public const float PixelsPerUnit = 1.6f;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _AberrationOffset;
        uniform vec2 canvasSize;
        out vec4 finalColor;
        void main()
        {
            vec2 fromCentre = fragTexCoord - vec2(0.5);
            vec2 dir = length(fromCentre) > 0.0001 ? normalize(fromCentre) : vec2(1.0, 0.0);
            vec2 off = dir * _AberrationOffset / canvasSize;
            float r = texture(texture0, fragTexCoord + off).r;
            vec4 g = texture(texture0, fragTexCoord);
            float b = texture(texture0, fragTexCoord - off).b;
            finalColor = vec4(r, g.g, b, 1.0);
        }
        """;

    private Shader _shader;
    private bool _failed;
    private RenderTexture2D _target;
    private int _offsetLoc, _sizeLoc;

    /// <summary>Whether a frame with this offset goes through the pass (unless building the shader fails).</summary>
    public bool WillApply(float offset) => !_failed && MathF.Max(0f, offset) * PixelsPerUnit >= 0.05f;

    /// <summary>The texture to show and shoot this frame: the canvas, or the canvas through the pass.</summary>
    public RenderTexture2D Apply(RenderTexture2D canvas, float offset, Action<string> log)
    {
        if (!WillApply(offset)) return canvas;
        var px = MathF.Max(0f, offset) * PixelsPerUnit;
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(null, Fragment);
            if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            {
                _failed = true;
                log("Colour-fringe shader could not be built: the effect is off.");
                return canvas;
            }
            _offsetLoc = Raylib.GetShaderLocation(_shader, "_AberrationOffset");
            _sizeLoc = Raylib.GetShaderLocation(_shader, "canvasSize");
        }
        var (w, h) = (canvas.Texture.Width, canvas.Texture.Height);
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = RenderTargets.LoadColorOnly(w, h);
            if (_target.Texture.Id == 0) { _failed = true; return canvas; }
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _offsetLoc, px, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _sizeLoc, new Vector2(w, h), ShaderUniformDataType.Vec2);
        // Drawn flipped, so the copy keeps the canvas's own row order.
        Raylib.DrawTextureRec(canvas.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return _target;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_shader.Id != 0 && !_failed) Raylib.UnloadShader(_shader);
    }
}
