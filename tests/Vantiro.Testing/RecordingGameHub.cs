using Vantiro.Engine.Platform;
using VantiroMain;

namespace Vantiro.Testing;

/// <summary>
/// A stand-in for the hub that records what a game asks of it. Redeems wait for the test to answer them
/// (<see cref="Answer"/>), unless <see cref="AutoAnswer"/> answers each at once; rewarded ads are shown only when
/// <see cref="RewardedReady"/> is set and finish when the test calls <see cref="FinishRewarded"/>.
/// Install with <see cref="Install"/>: it becomes <see cref="GameHub.Current"/> until the next run.
/// </summary>
public sealed class RecordingGameHub : IGameHub
{
    public sealed record Redeem(int GameNumber, int Score, Action<string, string> OnSuccess, Action<string, string> OnFail);

    /// <summary>Every call by name, in order ("Redeem 1 500", "ShowBanner", "Vibrate GameOver", "MarkFromGame", ...).</summary>
    public List<string> Calls { get; } = new();
    public List<Redeem> Redeems { get; } = new();
    public List<VibrationStrength> Vibrations { get; } = new();

    /// <summary>When set, answers every redeem as it is asked: (success, message, code).</summary>
    public Func<Redeem, (bool Success, string Message, string Code)>? AutoAnswer { get; set; }

    public bool RewardedReady { get; set; }
    public float? AdsTimer { get; set; }
    private Action<bool>? _rewardedDone;

    public static RecordingGameHub Install()
    {
        var hub = new RecordingGameHub();
        GameHub.Current = hub;
        return hub;
    }

    /// <summary>What every redeem answers at once ("S001" succeeds, any other code fails); null leaves redeems waiting.</summary>
    public (string Message, string Code)? AnswerEvery
    {
        get => _every;
        set
        {
            _every = value;
            AutoAnswer = value is { } a ? _ => (a.Code == "S001", a.Message, a.Code) : null;
        }
    }

    private (string Message, string Code)? _every;

    /// <summary>The scores redeemed, in order.</summary>
    public List<int> Scores => Redeems.Select(r => r.Score).ToList();

    /// <summary>How often a call without arguments was made ("ShowInterstitial", "DestroyBanner", ...).</summary>
    public int CountOf(string call) => Calls.Count(c => c == call);

    /// <summary>Answers every redeem still waiting, oldest first.</summary>
    public void AnswerWaiting(bool success, string message, string code)
    {
        while (Redeems.Any(r => !_answered.Contains(r))) Answer(success, message, code);
    }

    /// <summary>Answers the oldest unanswered redeem.</summary>
    public void Answer(bool success, string message = "Redeemed", string code = "200")
    {
        var r = Redeems.FirstOrDefault(x => !_answered.Contains(x)) ?? throw new InvalidOperationException("no redeem is waiting for an answer");
        _answered.Add(r);
        if (success) r.OnSuccess(message, code);
        else r.OnFail(message, code);
    }

    private readonly HashSet<Redeem> _answered = new();

    /// <summary>Ends the rewarded ad that is showing: watched to the end, or skipped.</summary>
    public void FinishRewarded(bool watched)
    {
        var done = _rewardedDone ?? throw new InvalidOperationException("no rewarded ad is showing");
        _rewardedDone = null;
        done(watched);
    }

    void IGameHub.Redeem(int gameNumber, int score, Action<string, string> onSuccess, Action<string, string> onFail)
    {
        Calls.Add($"Redeem {gameNumber} {score}");
        var r = new Redeem(gameNumber, score, onSuccess, onFail);
        Redeems.Add(r);
        if (AutoAnswer is { } auto)
        {
            var (ok, message, code) = auto(r);
            Answer(ok, message, code);
        }
    }

    public void ShowBanner() => Calls.Add("ShowBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");
    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public void LoadRewarded() => Calls.Add("LoadRewarded");

    public bool ShowRewarded(Action<bool> done)
    {
        Calls.Add("ShowRewarded");
        if (!RewardedReady) return false;
        _rewardedDone = done;
        return true;
    }

    public void Vibrate(VibrationStrength strength)
    {
        Calls.Add($"Vibrate {strength}");
        Vibrations.Add(strength);
    }

    public void SetAdsTimer(float seconds)
    {
        Calls.Add($"SetAdsTimer {seconds}");
        if (AdsTimer != null) AdsTimer = seconds;
    }

    public void EndAdsTimer()
    {
        Calls.Add("EndAdsTimer");
        AdsTimer = null;
    }

    public void MarkFromGame() => Calls.Add("MarkFromGame");
}
