namespace Vantiro.Engine;

/// <summary>
/// What a timed sequence yields to wait. <c>yield return null</c> waits for the next frame.
/// Game-time waits stop while the time scale is 0; real-time waits do not.
/// </summary>
public abstract class Wait
{
    /// <summary>Resumes in the end-of-frame phase of the current frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed (at the earliest next frame).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Resumes on the first frame (from the next one on) where the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expect: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expect: false);

    public static Wait Frames(int frames) => new FramesWait(frames);

    internal virtual void Begin(Runtime rt) { }
    internal abstract bool Ready(Runtime rt);
    internal virtual bool AtEndOfFrame => false;

    private sealed class EndOfFrameWait : Wait
    {
        internal override bool Ready(Runtime rt) => true;
        internal override bool AtEndOfFrame => true;
    }

    private sealed class SecondsWait(float seconds, bool realTime) : Wait
    {
        internal override bool Ready(Runtime rt) => false; // handled through the target time on the sequence
        internal float Span => seconds;
        internal bool RealTime => realTime;
    }

    private sealed class ConditionWait(Func<bool> condition, bool expect) : Wait
    {
        internal override bool Ready(Runtime rt) => condition() == expect;
    }

    private sealed class FramesWait(int frames) : Wait
    {
        internal int Count => frames;
        internal override bool Ready(Runtime rt) => false;
    }

    internal static bool TryGetSeconds(Wait w, out float seconds, out bool realTime)
    {
        if (w is SecondsWait s) { seconds = s.Span; realTime = s.RealTime; return true; }
        seconds = 0; realTime = false;
        return false;
    }

    internal static bool TryGetFrames(Wait w, out int frames)
    {
        if (w is FramesWait f) { frames = f.Count; return true; }
        frames = 0;
        return false;
    }
}

/// <summary>A wait of the game's own making: the sequence resumes when <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomWait : Wait
{
    public abstract bool KeepWaiting { get; }
    internal override bool Ready(Runtime rt) => !KeepWaiting;
}
