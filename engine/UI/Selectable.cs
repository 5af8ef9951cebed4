using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// Base of controls: interactable unless switched off here or by an enclosing <see cref="CanvasGroup"/>. A control
/// knows whether the pointer is over it (<see cref="IsHovered"/>, kept by the event system) and whether it has the
/// keyboard focus of a <see cref="KeyboardNavigator"/> (<see cref="HasKeyboardFocus"/>); subclasses show both.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _keyboardFocus;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; OnInteractableChanged(); }
    }

    /// <summary>Interactable itself and every enclosing canvas group allows interaction.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!_interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.Object.GetComponent<CanvasGroup>();
                if (g != null && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>Whether keyboard navigation stops here (a control can opt out, for example a decorative one).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The pointer is over this control (or a child of it that takes raycasts).</summary>
    public bool IsHovered
    {
        get => _hovered;
        internal set { if (_hovered == value) return; _hovered = value; OnVisualStateChanged(); }
    }

    /// <summary>The keyboard focus of the scene's navigator is on this control.</summary>
    public bool HasKeyboardFocus
    {
        get => _keyboardFocus;
        internal set { if (_keyboardFocus == value) return; _keyboardFocus = value; OnVisualStateChanged(); }
    }

    /// <summary>The graphic tinted for feedback (the object's own image by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected virtual void OnInteractableChanged() { }

    /// <summary>Hover or keyboard focus changed.</summary>
    protected virtual void OnVisualStateChanged() { }

    /// <summary>What Enter or Space does to the focused control; false when the control takes no such key.</summary>
    protected internal virtual bool Activate() => false;

    /// <summary>Left or Right on the focused control (a slider moves); false lets the navigator move the focus.</summary>
    protected internal virtual bool Step(int direction) => false;

    /// <summary>Centre and size of the control on the canvas, in canvas pixels (y down).</summary>
    public (Vector2 Centre, Vector2 Size) CanvasRect()
    {
        var rt = RectTransform;
        if (rt == null) return (Camera.WorldToScreenPoint(Transform.Position), Vector2.Zero);
        var (x, y, w, h) = rt.Rect;
        var centre = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x + w / 2f, y + h / 2f, 0)));
        var corner = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x, y, 0)));
        var other = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x + w, y + h, 0)));
        return (centre, Vector2.Abs(other - corner));
    }
}
