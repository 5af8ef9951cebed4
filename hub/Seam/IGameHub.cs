using Vantiro.Engine.Platform;

namespace VantiroMain;

/// <summary>
/// Everything a game asks of the hub: redeeming a round's score, ads, vibration, the play-time counter of the
/// session, and the way back to the hub's games list. Games reach the hub only through <see cref="GameHub.Current"/>,
/// so a test can put a recording hub in its place (every new run starts from the real one).
/// </summary>
public interface IGameHub
{
    /// <summary>
    /// Redeems <paramref name="score"/> for game <paramref name="gameNumber"/>; answers exactly once, on the main
    /// thread, with (message, code). Without the hub's server client it fails with "Something went wrong", "404".
    /// </summary>
    void Redeem(int gameNumber, int score, Action<string, string> onSuccess, Action<string, string> onFail);

    void ShowBanner();
    void DestroyBanner();
    void ShowInterstitial();

    /// <summary>Whether a rewarded ad is loaded and can be shown now.</summary>
    bool RewardedReady { get; }

    /// <summary>Asks for a rewarded ad to be loaded in the background (nothing when one is ready or loading).</summary>
    void LoadRewarded();

    /// <summary>
    /// Shows the rewarded ad and answers once through <paramref name="done"/>: true when watched to the end, false
    /// when skipped. Returns false (and asks for a load) when none could be shown; then <paramref name="done"/> is never called.
    /// </summary>
    bool ShowRewarded(Action<bool> done);

    void Vibrate(VibrationStrength strength);

    /// <summary>Seconds on the session's play-time counter for ads, or null when there is no counter.</summary>
    float? AdsTimer { get; }

    /// <summary>Sets the play-time counter (nothing when there is none).</summary>
    void SetAdsTimer(float seconds);

    /// <summary>Ends the play-time counter (a game that shows its own ads stops the hub's).</summary>
    void EndAdsTimer();

    /// <summary>Marks the way back: the hub's menu opens on its games list when the game leaves.</summary>
    void MarkFromGame();
}
