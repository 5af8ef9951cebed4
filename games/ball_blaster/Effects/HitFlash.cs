using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BallBlaster;

/// <summary>A white overlay on a stone's face that lights up on every hit and fades out in a tenth of a second.</summary>
public class HitFlash : Component
{
    public SpriteRenderer? _overlay;
    public float _seconds = 0.1f;
    public float _strength = 0.7f;
    private float _left;

    protected override void OnCreate()
    {
        if (_overlay != null) _overlay.Alpha = 0f;
    }

    public void Flash()
    {
        _left = _seconds;
        if (_overlay != null) _overlay.Alpha = _strength;
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f || _overlay == null) return;
        _left -= Time.DeltaTime;
        _overlay.Alpha = _left > 0f ? _strength * (_left / _seconds) : 0f;
    }
}
