using System.Numerics;
using Raylib_cs;
using Vantiro.Desktop.Text;
using Vantiro.Engine.Drawing;
using Color = Vantiro.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// Renders a frame's <see cref="DrawList"/> into the canvas texture, drawing no more than changed: a frame equal to
/// the last one is left as the target shows it (<see cref="KeptFrame"/>), one that differs in a few places is
/// drawn only inside the rectangles the changes cover (<see cref="FrameDifference"/>, <see cref="DirtyRegion"/>),
/// and a long unchanging run of leading commands is copied in from a layer (<see cref="LeadingLayer"/>). The
/// pixels are always those of the frame drawn whole from nothing; <see cref="CanvasPainter"/> paints. Window
/// thread only.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly SpriteCache _sprites = new();
    private readonly CanvasPainter _painter;
    private readonly KeptFrame _kept = new();
    private readonly FrameDifference _difference;
    private readonly DirtyRegion _dirty = new();
    private readonly LeadingLayer _layer = new();
    private long _frame;

    public CanvasRenderer(FontLibrary fonts, Action<string>? log = null)
    {
        _fonts = fonts;
        _painter = new CanvasPainter(fonts, _sprites, log ?? (_ => { }));
        _difference = new FrameDifference(fonts);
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
        _painter.Frame = _frame;
        var items = list.Items[..Math.Clamp(count, 0, list.Count)];
        var background = list.Background with { A = 1f };
        var fresh = !_kept.Holds(target, _fonts.Generation, background);
        if (_difference.Start(items, fresh) && Shortcuts)
        {
            _sprites.Trim(_frame);
            _layer.ReleaseIfIdle(_frame);
            FramesReused++;
            return;   // the target already shows this frame
        }
        _kept.Keep(target, _fonts.Generation, background);
        int width = _kept.Width, height = _kept.Height;

        // Only what changed is drawn again when the frame differs from the last in a few places: every command is
        // drawn in order, but only inside the rectangles the changes cover, over the last frame's pixels.
        _difference.Measure(items, fresh);
        var partial = !fresh && Shortcuts && _dirty.Collect(items, _difference, width, height);
        var common = _difference.Common;
        _difference.Commit(items);

        _layer.Check(items, fresh || !Shortcuts);
        if (!partial && Shortcuts) _layer.Consider(items, common, _frame, width, height, background, _painter);
        else _layer.Skip();

        Raylib.BeginTextureMode(target);
        CanvasPainter.BeginCanvasState();
        if (partial)
        {
            PartialFrames++;
            DirtyRectangles += _dirty.Rects.Count;
            var bounds = _difference.Bounds(items.Length);
            foreach (var d in _dirty.Rects)
            {
                _painter.Within(d);
                Background(items, width, height, background);
                _painter.DrawItems(items, _layer.Count, d, bounds);
            }
        }
        else
        {
            Background(items, width, height, background);
            _painter.DrawItems(items, _layer.Count);
        }
        _painter.EndCanvasState();
        Raylib.EndTextureMode();
        _sprites.Trim(_frame);
        _layer.ReleaseIfIdle(_frame);
    }

    /// <summary>
    /// Draws the commands from <paramref name="from"/> on over what <paramref name="target"/> shows, blended, with
    /// no clearing and no caching (a target other than the one <see cref="Render(DrawList, RenderTexture2D)"/> keeps).
    /// </summary>
    public void DrawOver(DrawList list, int from, RenderTexture2D target)
    {
        if (from >= list.Count) return;
        Raylib.BeginTextureMode(target);
        CanvasPainter.BeginCanvasState();
        _painter.DrawItems(list.Items, from);
        _painter.EndCanvasState();
        Raylib.EndTextureMode();
    }

    /// <summary>What lies under the first command drawn: the layer, else the background colour unless the first command covers it all.</summary>
    private void Background(ReadOnlySpan<DrawCommand> items, int width, int height, Color background)
    {
        if (_layer.Count > 0) _layer.CopyInto(_frame, width, height);
        else if (!CanvasPainter.CoversTarget(items, width, height)) Raylib.ClearBackground(ToRl(background));
    }

    /// <summary>Text outlines through the one-pass shader (else as eight copies, as when it fails to build); tests compare both.</summary>
    public bool OutlinesInOnePass { get => _painter.OutlinesInOnePass; set => _painter.OutlinesInOnePass = value; }

    /// <summary>Off: every frame is drawn whole from nothing (no kept frames, partial frames or layer), to compare pictures with.</summary>
    public bool Shortcuts { get; set; } = true;

    /// <summary>Frames not drawn because nothing changed (benchmarks).</summary>
    public long FramesReused { get; private set; }

    /// <summary>Commands drawn into the layer so far (0: no layer in use), for tests and benchmarks.</summary>
    public int LayerCount => _layer.Count;

    // Above this share of the canvas a partial frame saves too little to be worth the bookkeeping.
    // (a property so that the benchmarks can compare shares in one run)
    public float PartialMaxCoverage { get => _dirty.PartialMaxCoverage; set => _dirty.PartialMaxCoverage = value; }

    /// <summary>Frames drawn only inside the rectangles of what changed (benchmarks).</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Frames drawn whole because their changes covered too much, or because a clip or a command's kind changed (benchmarks).</summary>
    public long WholeForArea => _dirty.WholeForArea;
    public long WholeForStructure => _dirty.WholeForStructure;

    /// <summary>Rectangles the partial frames were drawn in, all together (benchmarks, tests).</summary>
    public long DirtyRectangles { get; private set; }

    /// <summary>Whether two commands draw the same pixels. Polylines never count: their point arrays change in place.</summary>
    public static bool Same(in DrawCommand a, in DrawCommand b) => FrameDifference.Same(in a, in b);

    public static RlColor ToRl(Color c) => CanvasPainter.ToRl(c);

    /// <inheritdoc cref="CanvasPainter.FillRange"/>
    public static (float X0, float Y0, float X1, float Y1) FillRange(in DrawCommand c, Vector2 size, Vector2 pad) => CanvasPainter.FillRange(in c, size, pad);

    /// <inheritdoc cref="CanvasPainter.Anchor"/>
    public static (int H, int V) Anchor(TextAlign a) => CanvasPainter.Anchor(a);

    public void Dispose()
    {
        _layer.Dispose();
        _sprites.Dispose();
        _painter.Dispose();
    }
}
