using Vantiro.Engine;
using VantiroMain;

namespace BallBlaster;

/// <summary>
/// Every call the game makes into the hub, in one place: redeem, banner, interstitial, the play-time counter and
/// the flag that sends the menu to its games list. Tests replace the delegates; every new run starts from the real ones.
/// </summary>
public static class HubLink
{
    public const int GameNumber = 3;

    static HubLink()
    {
        var (redeem, showBanner, destroyBanner, interstitial) = (Redeem, ShowBanner, DestroyBanner, ShowInterstitial);
        var (getTimer, setTimer, destroyTimer, fromGame) = (GetAdsTimer, SetAdsTimer, DestroyAdsTimer, SetFromGame);
        Runtime.RegisterStaticReset(() =>
        {
            (Redeem, ShowBanner, DestroyBanner, ShowInterstitial) = (redeem, showBanner, destroyBanner, interstitial);
            (GetAdsTimer, SetAdsTimer, DestroyAdsTimer, SetFromGame) = (getTimer, setTimer, destroyTimer, fromGame);
        });
    }

    internal static Action<int, Action<string, string>, Action<string, string>> Redeem = (score, ok, fail) =>
    {
        var api = APIManager.Instance;
        if (api.IsAlive()) api.RedeemRequest(score, GameNumber, ok, fail);
        else
        {
            // Opened without the hub's services: answer as the server client does for any other failure.
            Log.For("BallBlaster").Error("no server client to redeem with");
            fail("Something went wrong", "404");
        }
    };

    internal static Action ShowBanner = () => AdmobManager.instance?.showBannerAd();
    internal static Action DestroyBanner = () => AdmobManager.instance?.destroyBannerAd();
    internal static Action ShowInterstitial = () => AdmobManager.instance?.showInterstitalAd();

    /// <summary>Seconds on the play-time counter, or null when there is no counter.</summary>
    internal static Func<float?> GetAdsTimer = () => AdsEvery60Secs.Instance.IsAlive() ? AdsEvery60Secs.Instance!.adsTimer : null;
    internal static Action<float> SetAdsTimer = v => { if (AdsEvery60Secs.Instance.IsAlive()) AdsEvery60Secs.Instance!.adsTimer = v; };
    internal static Action DestroyAdsTimer = () => { if (AdsEvery60Secs.Instance.IsAlive()) AdsEvery60Secs.Instance!.DestroyME(); };

    internal static Action SetFromGame = () =>
    {
        if (GameMenuController.Instance.IsAlive()) GameMenuController.Instance!.isFromGame = true;
    };
}
