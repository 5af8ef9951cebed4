namespace Vantiro.Engine.Drawing;

/// <summary>
/// A component that draws in world space. Outside a canvas, renderers draw in <see cref="SortingOrder"/> order
/// (then farther z first, then creation order) below the canvases of the same or higher order. Inside a canvas
/// they draw in hierarchy order with the UI.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Adds this frame's commands. <paramref name="ctx"/> converts world to canvas pixels.</summary>
    protected internal abstract void Emit(DrawContext ctx);
}

/// <summary>What a renderer needs to emit commands: the list, the world-to-screen mapping and the inherited alpha.</summary>
public sealed class DrawContext
{
    internal DrawContext(DrawList list) => List = list;

    public DrawList List { get; }
    public System.Numerics.Vector2 CameraCentre { get; internal set; }
    public float CameraSize { get; internal set; } = 6.4f;
    /// <summary>Alpha of enclosing canvas groups.</summary>
    public float Alpha { get; internal set; } = 1f;

    public float PixelsPerUnit => Camera.CanvasHeight / (2f * CameraSize);

    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector3 world) => Camera.WorldToScreen(world, CameraCentre, CameraSize);

    /// <summary>Screen rotation (degrees clockwise) of a transform whose world rotation is about z.</summary>
    public static float ScreenRotation(Transform t) => -t.EulerAngles.Z;

    /// <summary>Adds a sprite at a world position with a world size.</summary>
    public void Sprite(Sprite sprite, System.Numerics.Vector3 worldCentre, System.Numerics.Vector2 worldSize, float rotationDeg, Color color)
    {
        List.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Sprite = sprite, Center = ToScreen(worldCentre), Size = worldSize * PixelsPerUnit,
            Rotation = rotationDeg, Color = color with { A = color.A * Alpha },
        });
    }
}
