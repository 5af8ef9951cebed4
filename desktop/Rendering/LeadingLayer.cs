using System.Numerics;
using Raylib_cs;
using Vantiro.Engine.Drawing;
using Color = Vantiro.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// The layer: a long run of leading commands that stays the same over frames (backgrounds, panels, the board),
/// drawn once into a texture of the target's size; later frames start by copying it in without blending and draw
/// only what follows it.
/// </summary>
internal sealed class LeadingLayer : IDisposable
{
    // A layer pays for itself when what it saves covers about the canvas (the copy costs one canvas of pixels),
    // and is made once the leading run has held for a few frames, so one-frame changes do not rebuild it.
    private const float MinCoverage = 0.75f;
    private const int SettleFrames = 3, Growth = 4;
    // A layer not copied for a while (the scene went still, or changes only in small places) gives its memory back.
    private const long IdleFrames = 600;

    private RenderTexture2D _layer;
    private DrawCommand[] _items = new DrawCommand[256];
    private int _candidate, _candidateFrames;
    private long _used;

    /// <summary>Commands drawn into the layer (0: no layer in use).</summary>
    public int Count { get; private set; }

    /// <summary>Drops the layer when this frame does not start with its commands (or has to be drawn from nothing).</summary>
    public void Check(ReadOnlySpan<DrawCommand> items, bool fromNothing)
    {
        if (Count > 0 && (fromNothing || Count > items.Length || FrameDifference.CommonPrefix(items[..Count], _items.AsSpan(0, Count)) < Count))
            Count = 0;
    }

    /// <summary>Not a frame that could make a layer: the candidate run starts again.</summary>
    public void Skip() => _candidateFrames = 0;

    /// <summary>
    /// Counts a frame whose first <paramref name="common"/> commands are the last frame's; once a long enough run
    /// has held for a few frames it is drawn into the layer.
    /// </summary>
    public void Consider(ReadOnlySpan<DrawCommand> items, int common, long frame, int width, int height, Color background, CanvasPainter painter)
    {
        if (common <= Count + (Count > 0 ? Growth : 0))
        {
            _candidateFrames = 0;
            return;
        }
        _candidate = _candidateFrames == 0 ? common : Math.Min(_candidate, common);
        if (++_candidateFrames < SettleFrames) return;
        _candidateFrames = 0;
        var area = 0f;
        for (var i = 0; i < _candidate; i++)
            if (items[i].Kind is DrawKind.Sprite or DrawKind.Text) area += MathF.Abs(items[i].Size.X * items[i].Size.Y);
        if (area < MinCoverage * width * height) return;
        Build(items[.._candidate], frame, width, height, background, painter);
    }

    private void Build(ReadOnlySpan<DrawCommand> prefix, long frame, int width, int height, Color background, CanvasPainter painter)
    {
        if (_layer.Id == 0 || _layer.Texture.Width != width || _layer.Texture.Height != height)
        {
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
            _layer = RenderTargets.LoadColorOnly(width, height);
            if (_layer.Id == 0) { Count = 0; return; }
            Raylib.SetTextureFilter(_layer.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_layer);
        CanvasPainter.BeginCanvasState();
        Raylib.ClearBackground(CanvasPainter.ToRl(background));
        painter.DrawItems(prefix, 0);
        painter.EndCanvasState();
        Raylib.EndTextureMode();
        FrameDifference.CopyInto(ref _items, prefix);
        Count = prefix.Length;
        _used = frame;
    }

    /// <summary>The layer into the target pixel for pixel, replacing what was there (no blending).</summary>
    public void CopyInto(long frame, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_layer.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _used = frame;
    }

    public void ReleaseIfIdle(long frame)
    {
        if (_layer.Id == 0 || frame - _used <= IdleFrames) return;
        Raylib.UnloadRenderTexture(_layer);
        _layer = default;
        Count = 0;
    }

    public void Dispose()
    {
        if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        _layer = default;
    }
}
