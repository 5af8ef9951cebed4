using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>A pointer event of the UI event system. Positions are canvas pixels.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; init; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The topmost raycast target under the pointer when it went down.</summary>
    public SceneObject? PressedObject { get; internal set; }
    /// <summary>The topmost raycast target under the pointer now.</summary>
    public SceneObject? HoveredObject { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The pointer position in world units (z = 0), through the main camera.</summary>
    public Vector3 WorldPosition => Camera.ScreenToWorldPoint(Position);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
