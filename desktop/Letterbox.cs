using System.Numerics;
using Vantiro.Engine;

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

/// <summary>
/// Window sizes and places for the two orientations, kept on the monitor. No work area is reported through the
/// window library, so room is kept for a title bar above the window and a task bar below it (or a top bar and
/// a title bar, which take about the same together).
/// </summary>
public static class WindowLayout
{
    /// <summary>Screen pixels kept above the window's content (its title bar) and below it (a task bar).</summary>
    public const int TitleBar = 40, TaskBar = 48;
    /// <summary>Share of the monitor's width the window may take.</summary>
    public const double WidthShare = 0.95;

    /// <summary>
    /// The first window: the canvas's shape as large as the monitor leaves room for (never larger than the
    /// canvas itself, which would only magnify its pixels), centred across and placed below the title bar.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Initial(int monitorX, int monitorY, int monitorWidth, int monitorHeight, bool portrait)
    {
        int cw = portrait ? ScreenState.PortraitWidth : ScreenState.PortraitHeight, ch = portrait ? ScreenState.PortraitHeight : ScreenState.PortraitWidth;
        var (w, h) = FitAspect(cw, ch, monitorWidth, monitorHeight);
        var room = monitorHeight - TitleBar - TaskBar;
        var y = monitorY + (room >= h ? TitleBar + (room - h) / 2 : Math.Max(0, (monitorHeight - h) / 2));
        return (monitorX + (monitorWidth - w) / 2, y, w, h);
    }

    /// <summary>
    /// The window after the screen turned: width and height swapped about the window's centre, scaled down to fit
    /// the monitor if needed, then moved so the whole window is on the monitor, below the title bar's room.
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
            var top = monitorY + (monitorHeight - TitleBar - TaskBar >= h ? TitleBar : 0);
            ny = Math.Clamp(ny, top, Math.Max(top, monitorY + monitorHeight - h));
        }
        return (nx, ny, w, h);
    }

    /// <summary><paramref name="w"/> × <paramref name="h"/>, scaled down (never up) to the room the monitor leaves.</summary>
    private static (int W, int H) FitAspect(int w, int h, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || w <= 0 || h <= 0) return (Math.Max(1, w), Math.Max(1, h));
        var roomW = monitorWidth * WidthShare;
        var roomH = Math.Max(monitorHeight * 0.5, monitorHeight - TitleBar - TaskBar);
        var k = Math.Min(1.0, Math.Min(roomW / w, roomH / h));
        return (Math.Max(1, (int)(w * k + 1e-6)), Math.Max(1, (int)(h * k + 1e-6)));
    }
}
