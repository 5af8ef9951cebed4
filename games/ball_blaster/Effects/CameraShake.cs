using System.Numerics;
using Vantiro.Engine;

namespace BallBlaster;

/// <summary>
/// Shakes its object (the camera) around where it rests for a moment, shrinking to nothing; game time, so a pause
/// freezes it. The rest position is taken when the shake starts and restored exactly at its end.
/// </summary>
public class CameraShake : Component
{
    private Vector3 _rest;
    private float _left, _length, _amplitude;

    public bool IsShaking => _left > 0f;

    /// <summary>Starts (or lengthens) a shake; none while the player asked for reduced motion.</summary>
    public void Shake(float seconds, float amplitude)
    {
        amplitude = Motion.Amplitude(amplitude);
        if (amplitude <= 0f) return;
        if (!IsShaking) _rest = Transform.Position;
        _length = MathF.Max(seconds, _left);
        _left = _length;
        _amplitude = MathF.Max(amplitude, IsShaking ? _amplitude : 0f);
    }

    protected override void OnLateUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            Transform.Position = _rest;
            return;
        }
        var k = _amplitude * (_left / _length);
        var rng = RandomNumbers.Range(0f, 1f);
        var a = rng * MathF.Tau;
        Transform.Position = _rest + new Vector3(MathF.Cos(a) * k, MathF.Sin(a) * k, 0f);
    }
}
