using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;

namespace BallBlaster;

/// <summary>A wheel of the cannon that rolls by the distance the cannon moved.</summary>
public class Wheel : Component
{
    public Transform? _player;
    public float _lastPlayerPositionX;
    public float _wheelDiameter;

    protected override void OnCreate()
    {
        if (_player != null) _lastPlayerPositionX = _player.Position.X;
        if (GetComponent<SpriteRenderer>() is { } sprite) _wheelDiameter = sprite.Size.X * MathF.Abs(Transform.LossyScale.X);
    }

    protected override void OnUpdate()
    {
        if (_player == null) return;
        var x = _player.Position.X;
        var dx = x - _lastPlayerPositionX;
        _lastPlayerPositionX = x;
        // A wheel without a size cannot roll (the angle would not be a number).
        if (_wheelDiameter <= 0f || dx == 0f) return;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + dx * -360f / (_wheelDiameter * MathF.PI));
    }
}
