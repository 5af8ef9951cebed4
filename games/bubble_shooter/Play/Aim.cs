using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>The aim of the loaded bubble: its angle (degrees, 90 straight up), the angles the keys may reach, and the keys that turn it.</summary>
public sealed class Aim
{
    public const float MinDegrees = 12f, MaxDegrees = 168f;
    public const float KeyTurnDegreesPerSecond = 70f, KeyTapDegrees = 3f;

    public float Degrees = 90f;

    /// <summary>Left and right turn the aim: a tap by a few degrees, a held key on and on. True when it turned.</summary>
    public bool TurnByKeys()
    {
        var turn = (Input.GetKey(Key.Left) ? 1 : 0) - (Input.GetKey(Key.Right) ? 1 : 0);
        var tap = (Input.GetKeyDown(Key.Left) ? 1 : 0) - (Input.GetKeyDown(Key.Right) ? 1 : 0);
        if (turn == 0 && tap == 0) return false;
        Degrees = Math.Clamp(Degrees + tap * KeyTapDegrees + turn * KeyTurnDegreesPerSecond * Time.UnscaledDeltaTime, MinDegrees, MaxDegrees);
        return true;
    }
}
