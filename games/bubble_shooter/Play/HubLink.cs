using Vantiro.Engine;
using VantiroMain;

namespace BubbleShooter;

/// <summary>
/// Every call the game makes into the hub, in one place: redeem, banner, interstitial and the flag that sends the
/// menu to its games list. A missing hub service is skipped with a log line. Tests may replace the delegates;
/// every new run starts from the real ones.
/// </summary>
public static class HubLink
{
    public const int GameNumber = 2;
    private static readonly NamedLog log = Log.For("BubbleShooter");

    static HubLink()
    {
        var (redeem, showBanner, destroyBanner, interstitial, fromGame) = (Redeem, ShowBanner, DestroyBanner, ShowInterstitial, SetFromGame);
        Runtime.RegisterStaticReset(() => (Redeem, ShowBanner, DestroyBanner, ShowInterstitial, SetFromGame) = (redeem, showBanner, destroyBanner, interstitial, fromGame));
    }

    public static Action<int, Action<string, string>, Action<string, string>> Redeem = (score, ok, fail) =>
    {
        var api = APIManager.Instance;
        if (api.IsAlive()) api!.RedeemRequest(score, GameNumber, ok, fail);
        else
        {
            log.Error("no server client to redeem with");
            fail("Something went wrong", "404");
        }
    };

    public static Action ShowBanner = () => Ads()?.showBannerAd();
    public static Action DestroyBanner = () => Ads()?.destroyBannerAd();
    public static Action ShowInterstitial = () => Ads()?.showInterstitalAd();

    public static Action SetFromGame = () =>
    {
        if (GameMenuController.Instance.IsAlive()) GameMenuController.Instance!.isFromGame = true;
        else log.Warning("no game menu controller to mark the return from the game");
    };

    private static AdmobManager? Ads()
    {
        if (AdmobManager.instance.IsAlive()) return AdmobManager.instance;
        log.Info("no ads manager; the ad call is skipped");
        return null;
    }
}
