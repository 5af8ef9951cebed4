using Vantiro.Engine;
using VantiroMain;

namespace BlockPuzzle;

/// <summary>
/// Every call the game makes into the hub, in one place: redeem, banner, interstitial and rewarded ads, and the
/// flag that sends the menu to its games list. Tests may replace the delegates; every new run starts from the real ones.
/// </summary>
public static class HubLink
{
    public const int GameNumber = 1;

    static HubLink()
    {
        var (redeem, showBanner, destroyBanner, interstitial) = (Redeem, ShowBanner, DestroyBanner, ShowInterstitial);
        var (ready, load, show, fromGame) = (RewardedReady, LoadRewarded, ShowRewarded, SetFromGame);
        Runtime.RegisterStaticReset(() =>
        {
            (Redeem, ShowBanner, DestroyBanner, ShowInterstitial) = (redeem, showBanner, destroyBanner, interstitial);
            (RewardedReady, LoadRewarded, ShowRewarded, SetFromGame) = (ready, load, show, fromGame);
        });
    }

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

    /// <summary>Whether a rewarded ad is loaded and can be shown now.</summary>
    internal static Func<bool> RewardedReady = () => AdmobManager.instance?.isRewardedAdReady() ?? false;

    /// <summary>Asks for a rewarded ad to be loaded in the background (nothing when one is ready or loading).</summary>
    internal static Action LoadRewarded = () => AdmobManager.instance?.loadRewardedAd();

    /// <summary>
    /// Shows the rewarded ad and answers once through <paramref name="done"/>: true when it was watched to the
    /// end, false when skipped. Returns false (and requests a load) when no ad could be shown; then
    /// <paramref name="done"/> is never called.
    /// </summary>
    internal static Func<Action<bool>, bool> ShowRewarded = done =>
    {
        var ads = AdmobManager.instance;
        if (!ads.IsAlive()) return false;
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
    };

    internal static Action SetFromGame = () =>
    {
        if (GameMenuController.Instance is { } menu) menu.isFromGame = true;
    };
}
