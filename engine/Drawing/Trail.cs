using System.Numerics;

namespace Vantiro.Engine.Drawing;

/// <summary>
/// A ribbon behind a moving object: world positions recorded over real frames, kept for <see cref="Lifetime"/>
/// seconds of game time, drawn thinning from <see cref="StartWidth"/> to <see cref="EndWidth"/> and fading.
/// </summary>
public sealed class Trail : Renderer
{
    private readonly List<(Vector3 Pos, double Time)> _points = new();

    public float Lifetime { get; set; } = 0.25f;
    public float StartWidth { get; set; } = 0.15f;
    public float EndWidth { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.05f;
    public bool Emitting { get; set; } = true;

    public int PointCount => _points.Count;

    public void Clear() => _points.Clear();

    /// <summary>
    /// Drops old points so that no ribbon stretches from where the object was before it was
    /// disabled.
    /// </summary>
    protected internal override void OnEnable() => _points.Clear();

    protected internal override void OnLateUpdate()
    {
        var now = Runtime.Current.Time.GameTime;
        var pos = Transform.Position;
        if (Emitting && (_points.Count == 0 || Vector3.Distance(_points[^1].Pos, pos) >= MinVertexDistance))
            _points.Add((pos, now));
        // Points are in time order: the expired ones are a run at the front.
        var expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > Lifetime) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
    }

    // Reused every frame: the renderer draws a polyline in the frame it was emitted and never keeps its arrays.
    private Vector2[] _pts = [];
    private float[] _widths = [];
    private Color[] _colors = [];

    protected internal override void Emit(DrawContext ctx)
    {
        if (_points.Count < 2) return;
        var now = Runtime.Current.Time.GameTime;
        var n = _points.Count;
        if (_pts.Length < n)
        {
            var size = Math.Max(n, _pts.Length * 2);
            _pts = new Vector2[size];
            _widths = new float[size];
            _colors = new Color[size];
        }
        var (pts, widths, colors) = (_pts, _widths, _colors);
        for (var i = 0; i < n; i++)
        {
            var age = (float)((now - _points[i].Time) / Math.Max(Lifetime, 1e-4f));
            pts[i] = ctx.ToScreen(_points[i].Pos);
            widths[i] = MathUtil.LerpUnclamped(StartWidth, EndWidth, age) * ctx.PixelsPerUnit;
            var c = Color.Lerp(StartColor, EndColor, age);
            colors[i] = c with { A = c.A * ctx.Alpha };
        }
        ctx.List.Add(new DrawCommand { Kind = DrawKind.Polyline, Points = pts, Widths = widths, Colors = colors, PointCount = n });
    }
}
