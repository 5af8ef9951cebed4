using System.Numerics;

namespace Vantiro.Engine.Drawing;

public enum DrawKind { Sprite, Text, Polyline, PushClip, PopClip }

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// One thing to draw, in canvas pixels (720 × 1280, origin top-left, y down; rotation in degrees clockwise).
/// The backend only draws these; everything about layout, order and colour was decided by the engine.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    public Sprite? Sprite;
    public FillMethod Fill;
    public float FillAmount;
    public bool FillFromEnd;
    // text
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    public Color OutlineColor;
    public float OutlineWidth;
    // polyline (trails, lines): Points in pixels, one width and colour per point
    public Vector2[]? Points;
    public float[]? Widths;
    public Color[]? Colors;
    public int PointCount;
}

/// <summary>The commands of one frame in drawing order, and the clear colour.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }
    public Color Background { get; set; } = new(0.05f, 0.07f, 0.12f);
    /// <summary>The main camera's colour-fringe strength for the screen pass (0 = none).</summary>
    public float AberrationOffset { get; set; }

    /// <summary>
    /// Commands before this index make the camera's image (world renderers and the canvases drawn under them);
    /// the canvases after it lie over that image, so screen passes such as the colour fringe leave them clear.
    /// </summary>
    public int WorldEnd { get; set; }
    public ref DrawCommand this[int i] => ref _items[i];
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }

    /// <summary>Texts drawn this frame, for tests that read the screen.</summary>
    public IEnumerable<string> Texts()
    {
        for (var i = 0; i < Count; i++)
            if (_items[i].Kind == DrawKind.Text && !string.IsNullOrEmpty(_items[i].Text)) yield return _items[i].Text!;
    }
}

/// <summary>Measures text for layout (caret placement, wrapping). The desktop backend measures with its font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);

    /// <summary>Changes whenever earlier measures may no longer hold (the desktop's font atlas was rebuilt).</summary>
    int Generation => 0;
}

/// <summary>A measure without fonts: 0.55 em per character, 1.2 em per line.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        // Counted in place: layout measures a changing text (a score counting up) every frame.
        int lines = 1, widest = 0, run = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            widest = Math.Max(widest, ++run);
        }
        return new Vector2(widest * fontSize * 0.55f, lines * fontSize * 1.2f);
    }
}
