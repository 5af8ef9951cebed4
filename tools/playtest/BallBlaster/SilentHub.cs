using Vantiro.Engine.Platform;
using VantiroMain;

namespace Vantiro.Playtest.BallBlaster;

/// <summary>
/// The hub for simulated rounds: no server, no ads, no vibration. A redeem is never answered, so no redeem panel
/// covers the field and no failure is logged for a server that is not meant to be there.
/// </summary>
public sealed class SilentHub : IGameHub
{
    public static void Install() => GameHub.Current = new SilentHub();

    public void Redeem(int gameNumber, int score, Action<string, string> onSuccess, Action<string, string> onFail) { }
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
