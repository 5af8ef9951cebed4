namespace BlockPuzzle;

/// <summary>The round timer's arithmetic: ticks of 0.1 s, bonuses clamped to the maximum, the bar's fill.</summary>
public sealed class Countdown(int maxTimeCounter = 60)
{
    public const float TickSeconds = 0.1f;

    public int MaxTimeCounter { get; set; } = maxTimeCounter;

    public float timeRemaining { get; set; } = 60f;

    /// <summary>One tick; true when time has run out.</summary>
    public bool Elapse()
    {
        timeRemaining -= TickSeconds;
        return IsOver;
    }

    public bool IsOver => timeRemaining <= 0;

    public float Fill => MaxTimeCounter <= 0 ? 0 : Math.Clamp(timeRemaining / MaxTimeCounter, 0f, 1f);

    public void AddSeconds(int seconds) => timeRemaining = Math.Clamp(timeRemaining + seconds, 0, MaxTimeCounter);

    public void SetTime(int seconds) => timeRemaining = seconds;

    /// <summary>Whole seconds left, fraction dropped, as saved with a round.</summary>
    public int WholeSeconds => (int)timeRemaining;
}
