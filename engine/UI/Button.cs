using System.Numerics;

namespace Vantiro.Engine.UI;

/// <summary>
/// A clickable control. The pointer over it or the keyboard focus on it lightens its graphic; pressing (pointer, or
/// Enter and Space through a <see cref="KeyboardNavigator"/>) shrinks it slightly and darkens it; a non-interactable
/// button is dimmed and ignores clicks. A clear (text-only) button gets a faint backing instead. Listeners run in
/// the order they were added.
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

    /// <summary>Shows or ends the pressed look without clicking (the keyboard's short press).</summary>
    internal void ShowPressed(bool on)
    {
        if (!on) { Release(); return; }
        if (_pressed || !IsInteractable) return;
        _pressed = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * 0.95f;
        Tint();
    }

    protected internal override bool Activate()
    {
        if (!IsInteractable) return false;
        Click();
        return true;
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (Object.IsAlive()) Transform.LocalScale = _restScale;
        Tint();
    }

    protected override void OnInteractableChanged() => Tint();

    protected override void OnVisualStateChanged() => Tint();

    protected internal override void OnStart() => Tint();

    private void Tint()
    {
        if (TargetGraphic == null) return;
        if (!_haveBase) { _baseColor = TargetGraphic.Color; _haveBase = true; }
        var c = _baseColor;
        var clear = c.A < 0.05f;
        if (!Interactable) c = new Color(c.R * 0.6f + 0.2f, c.G * 0.6f + 0.2f, c.B * 0.6f + 0.2f, c.A * 0.6f);
        else if (_pressed) c = clear ? new Color(1f, 1f, 1f, 0.16f) : c.Scale(0.8f) with { A = c.A };
        else if (IsHovered || HasKeyboardFocus) c = clear ? new Color(1f, 1f, 1f, 0.08f) : Color.Lerp(c, Color.White, 0.14f) with { A = c.A };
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
