using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace DoridAvire;

/// <summary>
/// The blade's trail: the finger's path over the last <see cref="Lifetime"/> seconds, drawn as a white core inside
/// two cyan glows, thin at the tail and widest at its head, which is the finger's point of this very frame (the
/// slicer body itself follows a frame behind). Nothing is allocated per frame: the point lists are made once and
/// used in turn (the renderer keeps the previous frame's lists to erase them).
/// </summary>
public sealed class BladeTrail : Renderer
{
    private const int Capacity = 48, Buffers = 3;

    public float Lifetime { get; set; } = 0.16f;
    public float MinVertexDistance { get; set; } = 0.15f;

    /// <summary>Widths in world units at the head: the core, the inner glow and the outer glow.</summary>
    public float CoreWidth = 0.6f, GlowWidth = 1.5f, HaloWidth = 3.2f;

    public Color CoreColor = Color.White;
    public Color GlowColor = Color.Hex("#80DEEA").WithAlpha(0.75f);
    public Color HaloColor = Color.Hex("#26C6DA").WithAlpha(0.4f);

    /// <summary>A soft spot of light at the head, where the blade is now.</summary>
    public Sprite? HeadGlow;
    public float HeadGlowSize = 3.4f;

    private readonly Vector2[] _path = new Vector2[Capacity];
    private readonly double[] _times = new double[Capacity];
    private int _start, _count;
    private JaskTouchSlicer? _slicer;

    // [buffer][layer]: the renderer may still read last frame's lists while this frame's are filled.
    private readonly Vector2[][][] _points = new Vector2[Buffers][][];
    private readonly float[][][] _widths = new float[Buffers][][];
    private readonly Color[][][] _colors = new Color[Buffers][][];
    private int _buffer;

    public BladeTrail()
    {
        for (var b = 0; b < Buffers; b++)
        {
            _points[b] = new Vector2[3][];
            _widths[b] = new float[3][];
            _colors[b] = new Color[3][];
            for (var l = 0; l < 3; l++)
            {
                _points[b][l] = new Vector2[Capacity + 1];
                _widths[b][l] = new float[Capacity + 1];
                _colors[b][l] = new Color[Capacity + 1];
            }
        }
    }

    public int PointCount => _count;

    public void Clear() => _start = _count = 0;

    protected override void OnEnable() => Clear();

    /// <summary>The finger's world point of this frame (the slicer converts it at the end of its update).</summary>
    private Vector2 Head
    {
        get
        {
            // Looked up on use: the slicer is added to its object after the blade is built.
            if (!_slicer.IsAlive()) _slicer = Transform.Parent?.Object.GetComponent<JaskTouchSlicer>();
            return _slicer.IsAlive() ? _slicer.newVec : Transform.Position.XY();
        }
    }

    protected override void OnLateUpdate()
    {
        var now = Runtime.Current.Time.GameTime;
        var head = Head;
        if (_count == 0 || Vector2.Distance(_path[(_start + _count - 1) % Capacity], head) >= MinVertexDistance)
        {
            if (_count == Capacity) { _start = (_start + 1) % Capacity; _count--; }
            _path[(_start + _count) % Capacity] = head;
            _times[(_start + _count) % Capacity] = now;
            _count++;
        }
        while (_count > 0 && now - _times[_start] > Lifetime) { _start = (_start + 1) % Capacity; _count--; }
    }

    protected override void Emit(DrawContext ctx)
    {
        // The recorded path and the finger's point now.
        var n = _count + 1;
        if (n < 2 || Lifetime <= 0f) return;
        var now = Runtime.Current.Time.GameTime;
        _buffer = (_buffer + 1) % Buffers;
        Layer(ctx, 2, n, now, HaloWidth, HaloColor);
        if (HeadGlow != null) ctx.Sprite(HeadGlow, new Vector3(Head, 0f), new Vector2(HeadGlowSize), 0f, Color.Hex("#E0F7FA").WithAlpha(0.45f));
        Layer(ctx, 1, n, now, GlowWidth, GlowColor);
        Layer(ctx, 0, n, now, CoreWidth, CoreColor);
    }

    private void Layer(DrawContext ctx, int layer, int n, double now, float width, Color color)
    {
        var pts = _points[_buffer][layer];
        var widths = _widths[_buffer][layer];
        var colors = _colors[_buffer][layer];
        for (var i = 0; i < n; i++)
        {
            var world = i < _count ? _path[(_start + i) % Capacity] : Head;
            var age = i < _count ? (float)Math.Clamp((now - _times[(_start + i) % Capacity]) / Lifetime, 0, 1) : 0f;
            // Tapered: from nothing at the tail to full width at the head, thinning further as the points age.
            var along = (float)i / (n - 1);
            pts[i] = ctx.ToScreen(new Vector3(world, 0f));
            widths[i] = width * MathF.Pow(along, 0.75f) * (1f - 0.5f * age) * ctx.PixelsPerUnit;
            colors[i] = color with { A = color.A * (1f - age) * ctx.Alpha };
        }
        ctx.List.Add(new DrawCommand { Kind = DrawKind.Polyline, Points = pts, Widths = widths, Colors = colors, PointCount = n });
    }
}
