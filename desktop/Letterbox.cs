using System.Numerics;

namespace Vantiro.Desktop;

/// <summary>
/// Fits the canvas in view (portrait or landscape) into a window of any size: uniform scale, centred, bars on the
/// long side. Window points map back to canvas pixels so a click lands where it was drawn.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 Canvas)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        var canvas = new Vector2(canvasWidth, canvasHeight);
        if (windowWidth <= 0 || windowHeight <= 0 || canvasWidth <= 0 || canvasHeight <= 0) return new Letterbox(1f, Vector2.Zero, canvas);
        var s = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        return new Letterbox(s, new Vector2((windowWidth - canvasWidth * s) / 2f, (windowHeight - canvasHeight * s) / 2f), canvas);
    }

    /// <summary>The canvas's rectangle in the window: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) Destination => (Offset.X, Offset.Y, Canvas.X * Scale, Canvas.Y * Scale);

    public Vector2 ToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 ToWindow(Vector2 canvas) => canvas * Scale + Offset;
}

/// <summary>Window sizes and places for the two orientations, kept on the monitor.</summary>
public static class WindowLayout
{
    /// <summary>
    /// The first window: the canvas's aspect at most 960 pixels on its long side, leaving room for panels and the
    /// title bar (88 % of the monitor's height, 95 % of its width), centred on the monitor.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Initial(int monitorX, int monitorY, int monitorWidth, int monitorHeight, bool portrait)
    {
        var (w, h) = FitAspect(portrait ? 540 : 960, portrait ? 960 : 540, monitorWidth, monitorHeight);
        return (monitorX + (monitorWidth - w) / 2, monitorY + (monitorHeight - h) / 2, w, h);
    }

    /// <summary>
    /// The window after the screen turned: width and height swapped about the window's centre, scaled down to fit
    /// the monitor if needed, then moved so the whole window is on the monitor.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Turned(int x, int y, int width, int height,
        int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        var (w, h) = FitAspect(height, width, monitorWidth, monitorHeight);
        var nx = x + (width - w) / 2;
        var ny = y + (height - h) / 2;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            nx = Math.Clamp(nx, monitorX, Math.Max(monitorX, monitorX + monitorWidth - w));
            ny = Math.Clamp(ny, monitorY, Math.Max(monitorY, monitorY + monitorHeight - h));
        }
        return (nx, ny, w, h);
    }

    private static (int W, int H) FitAspect(int w, int h, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || w <= 0 || h <= 0) return (Math.Max(1, w), Math.Max(1, h));
        var k = MathF.Min(1f, MathF.Min(monitorWidth * 0.95f / w, monitorHeight * 0.88f / h));
        return (Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
    }
}
