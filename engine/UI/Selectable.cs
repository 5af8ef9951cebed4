namespace Vantiro.Engine.UI;

/// <summary>Base of controls: interactable unless switched off here or by an enclosing <see cref="CanvasGroup"/>.</summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;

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

    /// <summary>The graphic tinted for feedback (the object's own image by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected virtual void OnInteractableChanged() { }
}
