namespace Vantiro.Desktop.Rendering;

/// <summary>A pixel rectangle of the target: left, top, width, height (clips and the rectangles of partial frames).</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public bool Overlaps(in CanvasBox b) => b.X1 > X && b.X0 < X + W && b.Y1 > Y && b.Y0 < Y + H;

    /// <summary>Overlapping, or apart by less than <paramref name="d"/> pixels on both axes.</summary>
    public bool Near(in PixelRect o, int d) => o.X < X + W + d && X < o.X + o.W + d && o.Y < Y + H + d && Y < o.Y + o.H + d;

    public PixelRect Union(in PixelRect o)
    {
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y), x1 = Math.Max(X + W, o.X + o.W), y1 = Math.Max(Y + H, o.Y + o.H);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public long Area => (long)W * H;
}

/// <summary>A float rectangle in canvas pixels: what a command's pixels may cover.</summary>
internal readonly record struct CanvasBox(float X0, float Y0, float X1, float Y1)
{
    public static readonly CanvasBox Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public CanvasBox Union(in CanvasBox o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
}
