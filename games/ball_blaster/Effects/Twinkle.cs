using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BallBlaster;

/// <summary>A coin's glint: a four-point star that turns and swells now and then.</summary>
public class Twinkle : Component
{
    public SpriteRenderer? _star;
    public float _period = 1.1f;
    private float _phase;

    protected override void OnStart() => _phase = RandomNumbers.Range(0f, _period);

    protected override void OnUpdate()
    {
        if (_star == null) return;
        _phase += Time.DeltaTime;
        if (_phase > _period) _phase -= _period;
        var t = _phase / _period;
        // Bright for the first third of each period, resting small otherwise.
        var glow = t < 0.33f ? MathF.Sin(t / 0.33f * MathF.PI) : 0f;
        var s = 0.35f + 0.9f * glow;
        _star.Transform.LocalScale = new Vector3(s, s, 1f);
        _star.Transform.LocalEulerAngles = new Vector3(0f, 0f, _phase * 90f);
        _star.Alpha = 0.35f + 0.65f * glow;
    }
}
