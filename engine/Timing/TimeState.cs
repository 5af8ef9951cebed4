namespace Vantiro.Engine;

/// <summary>
/// The clocks of a run. Game time is real time scaled by <see cref="TimeScale"/> and clamped per frame to
/// <see cref="MaximumDeltaTime"/> so a stall does not make the game jump; a time scale of 0 stops game time,
/// physics, game-time waits, delayed calls and tweens, while real-time waits go on.
/// </summary>
public sealed class TimeState
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the run started.</summary>
    public double GameTime { get; private set; }
    /// <summary>Real seconds since the run started.</summary>
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 0.25f;
    public int MaximumPhysicsStepsPerFrame { get; set; } = 8;
    /// <summary>Frames per second the host aims for; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;
    internal bool InPhysicsStep { get; set; }

    internal void Advance(float realDelta)
    {
        realDelta = Math.Max(0f, realDelta);
        UnscaledDeltaTime = realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * Math.Max(0f, TimeScale);
        GameTime += DeltaTime;
        RealTime += realDelta;
        FrameCount++;
    }
}

/// <summary>Static access to the current run's clocks.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;
    /// <summary>Game seconds of this frame, or of the fixed step inside OnPhysicsStep.</summary>
    public static float DeltaTime => S.InPhysicsStep ? S.FixedDeltaTime * (S.TimeScale > 0 ? 1 : 0) : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)S.GameTime;
    public static float RealTimeSinceStart => (float)S.RealTime;
    public static long FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
