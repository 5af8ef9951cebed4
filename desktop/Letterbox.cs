using System.Numerics;

namespace Vantiro.Desktop;

/// <summary>
/// Fits the portrait canvas into a window of any size: uniform scale, centred, bars on the long side. Window
/// points map back to canvas pixels so a click lands where it was drawn.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1f, Vector2.Zero);
        var s = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        return new Letterbox(s, new Vector2((windowWidth - CanvasWidth * s) / 2f, (windowHeight - CanvasHeight * s) / 2f));
    }

    /// <summary>The canvas's rectangle in the window: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) Destination => (Offset.X, Offset.Y, CanvasWidth * Scale, CanvasHeight * Scale);

    public Vector2 ToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 ToWindow(Vector2 canvas) => canvas * Scale + Offset;
}
