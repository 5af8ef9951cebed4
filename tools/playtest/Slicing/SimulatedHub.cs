using Vantiro.Engine.Platform;
using VantiroMain;

namespace Vantiro.Playtest.Slicing;

/// <summary>
/// The hub as a simulated round sees it: every redeem succeeds at once, ads and vibration do nothing, there is no
/// play-time counter. Installed for each new host (a new run starts from the real hub).
/// </summary>
public sealed class SimulatedHub : IGameHub
{
    public static void Install() => GameHub.Current = new SimulatedHub();

    public void Redeem(int gameNumber, int score, Action<string, string> onSuccess, Action<string, string> onFail) => onSuccess("ok", "S001");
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
