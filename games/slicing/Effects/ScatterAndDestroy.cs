/*
 * All the work happens once in OnStart: detach the children if they are to survive, push them,
 * play the sounds, then schedule the removal of the group.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>Pushes a piece group's children apart, plays its sounds and removes the group after a delay.</summary>
public sealed class ScatterAndDestroy : Component
{
    public AudioClip? destroySound, destroySoundTwo;
    public float delay = 1.6f;
    public bool destroyChildren = true;
    public float pushChildAmount = 900f;

    protected override void OnStart()
    {
        // A copy, because detaching changes the child list while it is walked.
        var children = new List<Transform>(Transform.Children);
        if (!destroyChildren)
            foreach (var c in children) c.SetParent(null, worldPositionStays: true);
        if (pushChildAmount != 0f)
        {
            var origin = Transform.Position;
            foreach (var c in children)
            {
                if (c.Object.GetComponent<Rigidbody2D>() is not { } rb) continue;
                // The push isn't normalised: at 900, a piece 0.5 units from the centre gets 450,
                // one at the centre gets none.
                rb.AddForce((c.Position - origin).XY() * pushChildAmount);
                rb.AddTorque(DestroyBomb.RandomInUnitSphere().Z);
            }
        }
        if (destroySound != null) SlicingAudio.PlayAt(destroySound, Transform.Position);
        if (destroySoundTwo != null) SlicingAudio.PlayAt(destroySoundTwo, Transform.Position);
        StartSequence(Removal.After(Object, delay));
    }
}
