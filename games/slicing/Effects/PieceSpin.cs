using Vantiro.Engine;
using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>Sets a cut piece turning as it appears, the two halves of a ball in opposite senses, so a cut reads at once.</summary>
public sealed class PieceSpin : Component
{
    /// <summary>Turn speed in degrees a second; the sign gives the sense.</summary>
    public float degreesPerSecond = 540f;

    /// <summary>Share by which each cut's speed may differ, so no two cuts look the same.</summary>
    public float spread = 0.35f;

    protected override void OnEnable()
    {
        if (GetComponent<Rigidbody2D>() is not { } rb) return;
        rb.AngularVelocity = degreesPerSecond * (1f + RandomNumbers.Range(-spread, spread));
    }
}
