/*
 * Moves its object from where it stands to a destination, one step a frame, in either world or
 * local space. moveTo and moveToLocal both go through Begin, which cancels whatever is running and
 * starts Run, so the latest request wins. Run can start one follow-up sequence once the object has
 * arrived.
 */
using System.Collections;
using System.Numerics;
using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>A position tween with an arc; <see cref="TimeMoved"/> sums the time spent tweening, never reset.</summary>
public sealed class MovingQueue : Component
{
    public float TimeMoved;

    public void moveTo(Vector3 destination, float duration, Vector3 arc) => Begin(destination, duration, arc, false, null);

    public void moveToLocal(Vector3 destination, float duration, Vector3 arc, IEnumerator? next = null) => Begin(destination, duration, arc, true, next);

    public void Stop() => StopAllSequences();

    private void Begin(Vector3 destination, float duration, Vector3 arc, bool local, IEnumerator? next)
    {
        StopAllSequences();
        StartSequence(Run(destination, duration, arc, local, next));
    }

    private Vector3 Pos { get => _local ? Transform.LocalPosition : Transform.Position; set { if (_local) Transform.LocalPosition = value; else Transform.Position = value; } }
    private bool _local;

    private IEnumerator Run(Vector3 destination, float duration, Vector3 arc, bool local, IEnumerator? next)
    {
        _local = local;
        var start = Pos;
        var elapsed = 0f;
        while (true)
        {
            _local = local;
            // Being within 0.05 of the destination ends the move early, and a duration of zero or
            // less ends it on the first pass because elapsed starts at 0. Either way the position
            // snaps exactly to the destination, leaving no trace of the arc.
            if (Vector3.Distance(Pos, destination) < 0.05f || elapsed >= duration)
            {
                Pos = destination;
                // The follow-up runs on this component too, so Stop or a new move cancels it as
                // well.
                if (next != null) StartSequence(next);
                yield break;
            }
            elapsed += Time.DeltaTime;
            TimeMoved += Time.DeltaTime;
            var t = duration > 0 ? Math.Min(1f, elapsed / duration) : 1f;
            Pos = Vector3.Lerp(start, destination, t) + arc * Math.Clamp(Bubble.PingPong(elapsed, duration / 2), 0f, 1f);
            yield return null;
        }
    }
}
