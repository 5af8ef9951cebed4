/*
 * Counts timeRemaining down through a repeating call to ElapseTimer, which hands each new value to
 * SetTimeSlider to draw the bar, sound the last seconds or report that time is over. Pausing
 * cancels that call and keeps the time left; resuming schedules it again. AddSeconds and SetTime
 * change only the number, so the bar follows at the next tick.
 */
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The countdown of the timer modes: a tick every 0.1 s of game time, the bar, and the end when it runs out.</summary>
public sealed class Timer : Component
{
    public int MaxTimeCounter = 60;
    public float timeRemaining = 60f;
    public Image? imageProgress;

    private bool started;
    private int lastWarned = -1;

    protected override void OnEnable()
    {
        // Just the first enabling starts the ticks; after a pause, ResumeTimer has to restart
        // them.
        if (started) return;
        started = true;
        if (!HasPendingCall(nameof(ElapseTimer))) CallRepeating(nameof(ElapseTimer), 0.1f, 0.1f);
    }

    public void ElapseTimer()
    {
        timeRemaining -= 0.1f;
        SetTimeSlider(timeRemaining);
    }

    public void SetTimeSlider(float t)
    {
        if (t > 0)
        {
            var fill = t / MaxTimeCounter;
            if (imageProgress != null)
            {
                imageProgress.FillAmount = fill;
                imageProgress.Color = t <= 10 ? GameArt.ColourOf(1) : t <= 20 ? GameArt.ColourOf(2) : GameArt.ColourOf(4);
            }
            var whole = (int)MathF.Ceiling(t);
            // Ticks at about 4.9 and 4.8 both round up to 5, so lastWarned keeps the sound to one
            // per whole second.
            if (whole <= 5 && whole != lastWarned)
            {
                lastWarned = whole;
                AudioManager.Instance.PlaySound(GameSounds.TimerWarning);
            }
            return;
        }
        if (imageProgress != null) imageProgress.FillAmount = 0;
        PauseTimer();
        GamePlayUI.Instance.TimeOver();
    }

    public void AddSeconds(int seconds)
    {
        timeRemaining = Math.Clamp(timeRemaining + seconds, 0, MaxTimeCounter);
        lastWarned = -1;
    }

    public void PauseTimer()
    {
        if (HasPendingCall(nameof(ElapseTimer))) CancelCalls(nameof(ElapseTimer));
    }

    public void ResumeTimer()
    {
        // A second repeating call would drain the time twice as fast.
        if (!HasPendingCall(nameof(ElapseTimer)) && Object.ActiveInHierarchy) CallRepeating(nameof(ElapseTimer), 0.1f, 0.1f);
    }

    public void SetTime(int seconds) => timeRemaining = seconds;
}
