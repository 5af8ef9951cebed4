using System.Numerics;

namespace Vantiro.Engine;

/// <summary>
/// An orthographic camera. The canvas in view is 720 × 1280 pixels in portrait and 1280 × 720 in landscape
/// (<see cref="Screen"/>); <see cref="OrthographicSize"/> is half the visible height in world units in either
/// orientation (default 6.4: 1 world unit = 100 canvas pixels in portrait, 56.25 in landscape; a landscape scene
/// sets its own). Screen points are canvas pixels (origin top-left, y down); viewport points run 0..1 from the
/// bottom-left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Width of the canvas in view, in pixels (follows the screen orientation).</summary>
    public static float CanvasWidth => Screen.Width;
    /// <summary>Height of the canvas in view, in pixels (follows the screen orientation).</summary>
    public static float CanvasHeight => Screen.Height;

    public float OrthographicSize { get; set; } = 6.4f;
    public Color Background { get; set; } = new(0.05f, 0.07f, 0.12f);

    /// <summary>Strength of a colour-fringe screen pass over this camera's frame (0 = none); hosts draw it as a channel split.</summary>
    public float AberrationOffset { get; set; }

    /// <summary>The camera tagged "MainCamera", else the first active camera; null when the scene has none.</summary>
    public static Camera? Main
    {
        get
        {
            var tagged = SceneObject.FindWithTag("MainCamera");
            return tagged?.GetComponent<Camera>() ?? SceneObject.FindFirst<Camera>();
        }
    }

    public float HalfHeight => OrthographicSize;
    public float HalfWidth => OrthographicSize * CanvasWidth / CanvasHeight;
    public float PixelsPerUnit => CanvasHeight / (2f * OrthographicSize);

    private Vector2 Centre => Object.IsAlive() ? Transform.Position.XY() : Vector2.Zero;

    public Vector3 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Centre, OrthographicSize);
    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(world, Centre, OrthographicSize);

    public Vector3 ViewportToWorld(Vector2 viewport) =>
        new(Centre.X + (viewport.X - 0.5f) * 2f * HalfWidth, Centre.Y + (viewport.Y - 0.5f) * 2f * HalfHeight, 0f);

    public Vector2 WorldToViewport(Vector3 world) =>
        new((world.X - Centre.X) / (2f * HalfWidth) + 0.5f, (world.Y - Centre.Y) / (2f * HalfHeight) + 0.5f);

    internal static Vector3 ScreenToWorld(Vector2 s, Vector2 centre, float size)
    {
        var ppu = CanvasHeight / (2f * size);
        return new Vector3(centre.X + (s.X - CanvasWidth / 2f) / ppu, centre.Y + (CanvasHeight / 2f - s.Y) / ppu, 0f);
    }

    internal static Vector2 WorldToScreen(Vector3 w, Vector2 centre, float size)
    {
        var ppu = CanvasHeight / (2f * size);
        return new Vector2(CanvasWidth / 2f + (w.X - centre.X) * ppu, CanvasHeight / 2f - (w.Y - centre.Y) * ppu);
    }

    /// <summary>Screen to world with the main camera, or the default mapping when there is none.</summary>
    public static Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var cam = Main;
        return cam != null ? cam.ScreenToWorld(screen) : ScreenToWorld(screen, Vector2.Zero, 6.4f);
    }

    public static Vector2 WorldToScreenPoint(Vector3 world)
    {
        var cam = Main;
        return cam != null ? cam.WorldToScreen(world) : WorldToScreen(world, Vector2.Zero, 6.4f);
    }
}
