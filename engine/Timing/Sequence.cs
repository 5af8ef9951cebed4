/*
 * Runs iterators as sequences that pause at each yielded wait and go on in a later pass. Start
 * runs the routine at once up to its first wait; after that, Resume asks IsReady and calls
 * Advance. Advance records the new wait in the sequence's fields, which IsReady reads back.
 * Stopping only clears IsRunning, and ended sequences leave the list in the end-of-frame pass.
 */
using System.Collections;

namespace Vantiro.Engine;

/// <summary>A running timed sequence. Yield it from another sequence to wait until it ends.</summary>
public sealed class Sequence
{
    /// <summary>
    /// The innermost nested iterator is on top; the sequence ends when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Component? Owner;
    internal long YieldFrame;
    internal double TargetTime;
    internal bool TargetReal;
    internal bool HasTarget;
    /// <summary>
    /// Zero means no frame wait is set.
    /// </summary>
    internal long TargetFrame;
    internal Wait? Waiting;
    internal Sequence? WaitingFor;
    internal bool AtEnd;

    internal Sequence(Component? owner) => Owner = owner;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the sequence; it never resumes.</summary>
    public void Stop() => IsRunning = false;
}

internal sealed class SequenceScheduler
{
    private readonly Runtime _rt;
    private readonly List<Sequence> _running = new();

    public SequenceScheduler(Runtime rt) => _rt = rt;

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            _rt.Log.Error($"Cannot start a sequence on '{owner.Name}': the object is inactive or destroyed.");
            seq.IsRunning = false;
            return seq;
        }
        seq.Stack.Push(routine);
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.IsRunning = false;
    }

    public void Resume(bool endOfFrame)
    {
        // Sequences started during the pass are appended past this count, so they aren't resumed
        // again in it.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            // An inactive owner ends the sequence for good; reactivating the object doesn't resume
            // it.
            if (s.Owner != null && (s.Owner.IsDestroyed || !s.Owner.Object.ActiveInHierarchy)) { s.IsRunning = false; continue; }
            if (s.AtEnd != endOfFrame) continue;
            if (IsReady(s)) Advance(s);
        }
        if (!endOfFrame) return;
        _running.RemoveAll(s => !s.IsRunning);
    }

    private bool IsReady(Sequence s)
    {
        var t = _rt.Time;
        if (s.AtEnd) return true;
        // Apart from end-of-frame waits, nothing resumes in the frame it yielded, so a wait of
        // zero seconds still takes one frame.
        if (t.FrameCount <= s.YieldFrame) return false;
        if (s.WaitingFor != null) return !s.WaitingFor.IsRunning;
        if (s.HasTarget) return (s.TargetReal ? t.RealTime : t.GameTime) >= s.TargetTime - 1e-9;
        if (s.TargetFrame > 0) return t.FrameCount >= s.TargetFrame;
        if (s.Waiting != null) return s.Waiting.Ready(_rt);
        return true;
    }

    private void Advance(Sequence s)
    {
        // The previous wait must be cleared first, or IsReady could test a stale condition ahead
        // of the new one.
        s.Waiting = null; s.WaitingFor = null; s.HasTarget = false; s.AtEnd = false; s.TargetFrame = 0;
        while (s.IsRunning && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool moved;
            // An exception in a nested iterator ends the whole sequence; the outer iterators can't
            // catch it, since they aren't on the call stack here.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _rt.Log.Exception(e, $"sequence of {s.Owner?.GetType().Name ?? "engine"}");
                s.IsRunning = false;
                return;
            }
            // The routine may have stopped its own sequence while running; whatever it yielded is
            // then ignored.
            if (!s.IsRunning) return;
            // A finished nested iterator hands back to its parent within the same frame.
            if (!moved) { s.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    break;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case Sequence other:
                    // Waiting for a sequence that has already ended costs no frame.
                    if (!other.IsRunning) continue;
                    s.WaitingFor = other;
                    break;
                case Wait w when w.AtEndOfFrame:
                    s.AtEnd = true;
                    break;
                case Wait w when Wait.TryGetSeconds(w, out var seconds, out var real):
                    s.HasTarget = true;
                    s.TargetReal = real;
                    s.TargetTime = (real ? _rt.Time.RealTime : _rt.Time.GameTime) + seconds;
                    break;
                case Wait w when Wait.TryGetFrames(w, out var frames):
                    // At frame 10, a wait of 3 frames resumes at frame 13; zero or negative counts
                    // wait one frame.
                    s.TargetFrame = _rt.Time.FrameCount + Math.Max(1, frames);
                    break;
                case Wait w:
                    s.Waiting = w;
                    break;
                default:
                    break; // anything else waits one frame
            }
            s.YieldFrame = _rt.Time.FrameCount;
            return;
        }
        s.IsRunning = false;
    }
}
