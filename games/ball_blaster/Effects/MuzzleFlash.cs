/*
 * Shows the cannon's flash sprites whenever the player's Shot event fires, then shrinks them in
 * OnUpdate until a countdown ends and hides them. OnStart subscribes and OnDestroy unsubscribes,
 * so the player keeps no handler to a destroyed component.
 */
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BallBlaster;

/// <summary>Flashes at the cannon's muzzles for the first frames of every volley.</summary>
public class MuzzleFlash : Component
{
    public Player? _player;
    public SpriteRenderer[] _flashes = [];
    public float _seconds = 0.06f;
    private float _left;

    protected override void OnStart()
    {
        if (_player != null) _player.Shot += OnShot;
        Show(false);
    }

    protected override void OnDestroy()
    {
        if (_player != null) _player.Shot -= OnShot;
    }

    private void OnShot()
    {
        // Restarts the countdown rather than adding to it, so quick volleys cannot pile up time.
        _left = _seconds;
        Show(true);
    }

    private void Show(bool on)
    {
        foreach (var f in _flashes) f.Enabled = on;
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) Show(false);
        else
        {
            // Shrinks from full size towards 0.7: with 0.03 of 0.06 seconds left, the scale is
            // 0.85.
            var s = 0.7f + 0.3f * (_left / _seconds);
            foreach (var f in _flashes) f.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }
}
