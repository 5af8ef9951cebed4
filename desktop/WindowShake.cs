using System.Numerics;

namespace Vantiro.Desktop;

/// <summary>
/// The desktop's stand-in for the phone's game-over vibration: the window content wobbles briefly, decaying.
/// Nothing moves while the player has chosen to reduce motion (asked when the shake is requested).
/// </summary>
public sealed class WindowShake(Func<bool> reduceMotion)
{
    public const float Seconds = 0.45f;
    public const float Pixels = 14f;

    private double _until = double.NegativeInfinity;

    /// <summary>Starts a shake at <paramref name="now"/> (seconds on the window's clock), unless motion is reduced.</summary>
    public void Start(double now)
    {
        if (reduceMotion()) return;
        _until = now + Seconds;
    }

    public bool Active(double now) => now < _until;

    /// <summary>How far the canvas is moved at <paramref name="now"/>, in window pixels; zero when no shake runs.</summary>
    public Vector2 Offset(double now)
    {
        if (now >= _until) return Vector2.Zero;
        var k = (float)((_until - now) / Seconds);
        return new Vector2(MathF.Sin((float)now * 71f) * Pixels * k, MathF.Cos((float)now * 53f) * Pixels * 0.6f * k);
    }
}
