/*
 * Each physics step closes a fraction of the gap to target plus offset, so the object moves fast
 * when far and slows as it nears. OnStart must see a target, or offset keeps its set value.
 */
using System.Numerics;
using Vantiro.Engine;

namespace DoridAvire;

/// <summary>Eases an object towards its target plus the offset it started with, once per physics step.</summary>
public sealed class ObjectFollow : Component
{
    public Transform? target;
    public float smoothing = 5f;
    public bool ignoreGameTime;
    public Vector3 offset;
    public float lastRealTime;

    protected override void OnStart()
    {
        lastRealTime = Time.RealTimeSinceStart;
        if (target != null) offset = Transform.Position - target.Position;
    }

    protected override void OnPhysicsStep()
    {
        if (target == null || !target.Object.IsAlive()) return;
        var dt = Time.FixedDeltaTime;
        if (ignoreGameTime)
        {
            dt = Time.RealTimeSinceStart - lastRealTime;
            lastRealTime = Time.RealTimeSinceStart;
        }
        // A 0.02 s step with smoothing 5 covers 10% of the gap; the clamp stops a long step from
        // overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position + offset, Math.Clamp(dt * smoothing, 0f, 1f));
    }
}
