using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace VantiroMain;

/// <summary>
/// The real hub behind <see cref="IGameHub"/>: the live shared instances of the server client, the ads manager, the
/// play-time counter and the game menu. A missing service is skipped with one log line (a game opened on its own,
/// without the hub's scene); a redeem without a server client fails as the client fails any other request.
/// </summary>
public sealed class HubServices : IGameHub
{
    private static readonly NamedLog log = Log.For("Hub");

    public void Redeem(int gameNumber, int score, Action<string, string> onSuccess, Action<string, string> onFail)
    {
        var api = APIManager.Instance;
        if (api.IsAlive())
        {
            api!.RedeemRequest(score, gameNumber, onSuccess, onFail);
            return;
        }
        log.Error("no server client to redeem with");
        onFail("Something went wrong", "404");
    }

    public void ShowBanner() => Ads("banner")?.showBannerAd();
    public void DestroyBanner() => Ads(null)?.destroyBannerAd();
    public void ShowInterstitial() => Ads("interstitial")?.showInterstitalAd();

    public bool RewardedReady => AdmobManager.instance.IsAlive() && AdmobManager.instance!.isRewardedAdReady();

    public void LoadRewarded() => Ads("rewarded ad")?.loadRewardedAd();

    public bool ShowRewarded(Action<bool> done)
    {
        var ads = Ads("rewarded ad");
        if (ads == null) return false;
        if (!ads.isRewardedAdReady())
        {
            ads.loadRewardedAd();
            return false;
        }
        void Completed() { Unhook(); done(true); }
        void Skipped() { Unhook(); done(false); }
        void Unhook()
        {
            ads.RewardedAdCompleted -= Completed;
            ads.RewardedAdSkipped -= Skipped;
        }
        ads.RewardedAdCompleted += Completed;
        ads.RewardedAdSkipped += Skipped;
        ads.showRewardedlAd(0);
        return true;
    }

    public void Vibrate(VibrationStrength strength) => Vibration.Vibrate(strength);

    public float? AdsTimer => AdsEvery60Secs.Instance.IsAlive() ? AdsEvery60Secs.Instance!.adsTimer : null;

    public void SetAdsTimer(float seconds)
    {
        if (AdsEvery60Secs.Instance.IsAlive()) AdsEvery60Secs.Instance!.adsTimer = seconds;
    }

    public void EndAdsTimer()
    {
        if (AdsEvery60Secs.Instance.IsAlive()) AdsEvery60Secs.Instance!.DestroyME();
    }

    public void MarkFromGame()
    {
        if (GameMenuController.Instance.IsAlive()) GameMenuController.Instance!.isFromGame = true;
        else log.Warning("no game menu controller to mark the return from the game");
    }

    // Skipped quietly for the banner's removal: leaving a game without ads is normal.
    private static AdmobManager? Ads(string? what)
    {
        if (AdmobManager.instance.IsAlive()) return AdmobManager.instance;
        if (what != null) log.Info($"no ads manager; the {what} is skipped");
        return null;
    }
}
