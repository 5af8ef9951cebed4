using System.Numerics;

namespace DoridAvire;

/// <summary>Which way a ball splits for a swipe direction: 0 vertical line, 1 horizontal, 2 "/", 3 "\".</summary>
public static class CutKinds
{
    /// <summary>The swipe angle in degrees: 0 straight up, 90 to the right, ±180 down, −90 to the left.</summary>
    public static float AngleOf(Vector3 d) => MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);

    /// <summary>The kind for an angle; angles exactly on a boundary (±22.5, ±67.5, ±112.5, ±157.5) take kind 1.</summary>
    public static int ForAngle(float a)
    {
        if (a > 157.5f || a < -157.5f || (a > -22.5f && a < 22.5f)) return 0;
        if ((a > 67.5f && a < 112.5f) || (a > -112.5f && a < -67.5f)) return 1;
        if ((a > 22.5f && a < 67.5f) || (a > -157.5f && a < -112.5f)) return 2;
        if ((a > -67.5f && a < -22.5f) || (a > 112.5f && a < 157.5f)) return 3;
        return 1;
    }
}
