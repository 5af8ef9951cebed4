using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;
using EngineInput = Vantiro.Engine.Input;
using Key = Vantiro.Engine.Key;

namespace BallBlaster;

/// <summary>
/// The touch input of the whole screen: a full-screen image tagged "Input" that receives the UI pointer events, so
/// anything drawn above it (buttons, panels) takes its taps first. The keyboard plays too: Space is the finger
/// (pressed, held, released) and the arrow keys move the aim point sideways. Keys are not read while game time is
/// stopped (pause, leaving) or while a screen in <see cref="KeyBlockers"/> is shown (the upgrade screen), as those
/// block taps: otherwise Space would start a round behind them.
/// </summary>
public class UniversalInput : Component, IPlayerInput, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>World units per second the aim point moves while an arrow key is held.</summary>
    public float _keySteerSpeed = 7f;

    public Camera? _camera;
    public float _touchPositionX;
    public bool _isPressed;
    public bool _isPointerDown;
    public bool _isPointerUp;
    private bool _keyHeld;

    /// <summary>Screens that take taps while time runs; while one is shown the keys do not play.</summary>
    public readonly List<SceneObject> KeyBlockers = new();

    /// <summary>Where the arrow keys may move the aim point (the cannon's bounds); the camera's view when unset.</summary>
    public Vector2? SteerRange { get; set; }

    protected override void OnCreate()
    {
        _camera = Camera.Main;
        if (Object.Tag != Tags.Input) Log.Error("DesktopInput: has to be tagged as Input.");
        if (GetComponent<Image>() is { } image) image.RaycastTarget = true;
    }

    public bool IsPointerDown()
    {
        var v = _isPointerDown;
        _isPointerDown = false;
        return v;
    }

    public bool IsPointerUp()
    {
        var v = _isPointerUp;
        _isPointerUp = false;
        return v;
    }

    public float GetTouchPointX() => _touchPositionX;

    public bool IsShootPressed() => _isPressed || _keyHeld;

    public void OnPointerDown(PointerEvent e)
    {
        _isPressed = true;
        _isPointerDown = true;
        UpdateX(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        _isPressed = false;
        _isPointerUp = true;
        UpdateX(e.Position);
    }

    public void OnDrag(PointerEvent e) => UpdateX(e.Position);

    private Vector2 ViewRange()
    {
        var cam = _camera.IsAlive() ? _camera : Camera.Main;
        var half = cam?.HalfWidth ?? 3.6f;
        var centre = cam != null ? cam.Transform.Position.X : 0f;
        return new Vector2(centre - half, centre + half);
    }

    private void UpdateX(Vector2 screen)
    {
        var cam = _camera.IsAlive() ? _camera : Camera.Main;
        _touchPositionX = cam != null ? cam.ScreenToWorld(screen).X : Camera.ScreenToWorldPoint(screen).X;
    }

    protected override void OnUpdate()
    {
        if (Time.TimeScale <= 0f) return;
        foreach (var screen in KeyBlockers)
            if (screen.IsAlive() && screen.ActiveInHierarchy) return;
        var wasHeld = _keyHeld;
        _keyHeld = EngineInput.GetKey(Key.Space);
        if (_keyHeld && !wasHeld) _isPointerDown = true;
        if (!_keyHeld && wasHeld) _isPointerUp = true;

        var steer = (EngineInput.GetKey(Key.Right) ? 1f : 0f) - (EngineInput.GetKey(Key.Left) ? 1f : 0f);
        if (steer == 0f) return;
        var range = SteerRange ?? ViewRange();
        _touchPositionX = Math.Clamp(_touchPositionX + steer * _keySteerSpeed * Time.DeltaTime, range.X, range.Y);
    }
}
