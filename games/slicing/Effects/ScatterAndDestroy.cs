using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>
/// Pushes a piece group's children apart, plays its sounds and removes the group after a delay. A group taken again
/// from the effect pool starts over: its pieces back in their first places, at rest, pushed anew.
/// </summary>
public sealed class ScatterAndDestroy : Component
{
    public AudioClip? destroySound, destroySoundTwo;
    public float delay = 1.6f;
    public bool destroyChildren = true;
    public float pushChildAmount = 900f;

    private readonly List<(Transform Child, Vector3 Position, Quaternion Rotation, Rigidbody2D? Body)> _pieces = new();
    private bool _started;
    private float _left;

    protected override void OnStart()
    {
        foreach (var c in Transform.Children) _pieces.Add((c, c.LocalPosition, c.LocalRotation, c.Object.GetComponent<Rigidbody2D>()));
        if (!destroyChildren)
            foreach (var (c, _, _, _) in _pieces) c.SetParent(null, worldPositionStays: true);
        _started = true;
        Scatter();
    }

    protected override void OnEnable()
    {
        if (!_started || !destroyChildren) return;
        // Back from the pool: the pieces as the template laid them out, at rest.
        foreach (var (c, position, rotation, body) in _pieces)
        {
            c.LocalPosition = position;
            c.LocalRotation = rotation;
            if (body == null) continue;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        Scatter();
    }

    private void Scatter()
    {
        if (pushChildAmount != 0f)
        {
            var origin = Transform.Position;
            foreach (var (c, _, _, body) in _pieces)
            {
                if (body == null || !body.IsAlive()) continue;
                body.AddForce((c.Position - origin).XY() * pushChildAmount);
                body.AddTorque(DestroyBomb.RandomInUnitSphere().Z);
            }
        }
        if (destroySound != null) SlicingAudio.PlayAt(destroySound, Transform.Position);
        if (destroySoundTwo != null) SlicingAudio.PlayAt(destroySoundTwo, Transform.Position);
        _left = delay;
    }

    protected override void OnUpdate()
    {
        _left -= Time.DeltaTime;
        if (_left > 0f) return;
        _left = float.MaxValue;
        // Detached pieces are on their own; a group that keeps them goes back to the pool with them.
        if (destroyChildren) EffectPool.Release(Object);
        else Destroy(Object);
    }
}
