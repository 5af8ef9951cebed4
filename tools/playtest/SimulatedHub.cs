using Vantiro.Engine.Platform;
using VantiroMain;

namespace Vantiro.Playtest;

/// <summary>
/// The hub as a simulated round sees it: no server, no ads, no vibration, no play-time counter. A redeem either
/// succeeds at once or is never answered (so no redeem panel covers the field and no failure is logged for a server
/// that is not meant to be there). Installed for each new host: a new run starts from the real hub.
/// </summary>
public sealed class SimulatedHub(bool answerRedeems) : IGameHub
{
    /// <summary>Every redeem succeeds at once.</summary>
    public static void Answering() => GameHub.Current = new SimulatedHub(answerRedeems: true);

    /// <summary>No redeem is ever answered.</summary>
    public static void Silent() => GameHub.Current = new SimulatedHub(answerRedeems: false);

    public void Redeem(int gameNumber, int score, Action<string, string> onSuccess, Action<string, string> onFail)
    {
        if (answerRedeems) onSuccess("ok", "S001");
    }

    public void ShowBanner() { }
    public void DestroyBanner() { }
    public void ShowInterstitial() { }
    public bool RewardedReady => false;
    public void LoadRewarded() { }
    public bool ShowRewarded(Action<bool> done) => false;
    public void Vibrate(VibrationStrength strength) { }
    public float? AdsTimer => null;
    public void SetAdsTimer(float seconds) { }
    public void EndAdsTimer() { }
    public void MarkFromGame() { }
}
