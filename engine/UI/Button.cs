using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// A clickable control. Pressing shrinks it slightly and darkens its graphic; a non-interactable button is dimmed
/// and ignores clicks. Listeners run in the order they were added.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _listeners = new();
    private bool _pressed;
    private Vector3 _restScale = Vector3.One;
    private Color _baseColor = Color.White;
    private bool _haveBase;

    /// <summary>A sound every button plays when clicked (set by the app or game), if any.</summary>
    public Audio.AudioClip? ClickSound { get; set; }

    public void AddListener(Action action) => _listeners.Add(action);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Runs the listeners as a click would (tests and keyboard shortcuts).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (ClickSound != null) Runtime.Current.Audio.Start(null, ClickSound, 1f, 1f, false);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Runtime.Current.Log.Exception(e, $"button '{Name}'"); }
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * 0.95f;
        Tint();
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerClick(PointerEvent e) => Click();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (Object.IsAlive()) Transform.LocalScale = _restScale;
        Tint();
    }

    protected override void OnInteractableChanged() => Tint();

    protected internal override void OnStart() => Tint();

    private void Tint()
    {
        if (TargetGraphic == null) return;
        if (!_haveBase) { _baseColor = TargetGraphic.Color; _haveBase = true; }
        var c = _baseColor;
        if (!Interactable) c = new Color(c.R * 0.6f + 0.2f, c.G * 0.6f + 0.2f, c.B * 0.6f + 0.2f, c.A * 0.6f);
        else if (_pressed) c = c.Scale(0.8f);
        TargetGraphic.Color = c;
    }

    /// <summary>Changes the resting colour of the button's graphic (keeps the feedback working).</summary>
    public void SetBaseColor(Color c)
    {
        _baseColor = c;
        _haveBase = true;
        Tint();
    }
}
