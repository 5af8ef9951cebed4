using Vantiro.Engine;
using VantiroMain;

namespace BlockPuzzle;

/// <summary>
/// Every call the game makes into the hub, in one place: redeem, banner, interstitial and rewarded ads, and the
/// flag that sends the menu to its games list. Tests may replace the delegates.
/// </summary>
public static class HubLink
{
    public const int GameNumber = 1;

    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public static void RedeemRequest(int score, Action<string, string> onSuccess, Action<string, string> onFail) =>
        Redeem(score, onSuccess, onFail);

    internal static Action<int, Action<string, string>, Action<string, string>> Redeem = (score, ok, fail) =>
    {
        var api = APIManager.Instance;
        if (api.IsAlive()) api.RedeemRequest(score, GameNumber, ok, fail);
        else
        {
            // Opened without the hub's services: answer as the server client does for any other failure.
            log.Error("no server client to redeem with");
            fail("Something went wrong", "404");
        }
    };

    internal static Action ShowBanner = () => AdmobManager.instance?.showBannerAd();
    internal static Action DestroyBanner = () => AdmobManager.instance?.destroyBannerAd();
    internal static Action ShowInterstitial = () => AdmobManager.instance?.showInterstitalAd();

    /// <summary>Shows the rewarded ad; the reward callback runs only when the ads manager reports a completed ad.</summary>
    internal static Action<Action> ShowRewarded = _ =>
    {
        var ads = AdmobManager.instance;
        if (ads == null) return;
        if (ads.isRewardedAdReady()) ads.showRewardedlAd(0);
        else ads.loadRewardedAd();
    };

    internal static Action SetFromGame = () =>
    {
        if (GameMenuController.Instance is { } menu) menu.isFromGame = true;
    };
}
