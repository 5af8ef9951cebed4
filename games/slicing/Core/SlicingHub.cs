using Vantiro.Engine;
using VantiroMain;

namespace DoridAvire;

/// <summary>
/// Every call the game makes into the hub and the platform, in one place: redeem, interstitial, the play-time
/// counter, the flag that sends the menu to its games list, and the screen orientation. Tests may replace the
/// delegates; every new run starts from the real ones.
/// </summary>
public static class SlicingHub
{
    public const int GameNumber = 4;

    private static readonly NamedLog log = Log.For("Slicing");

    static SlicingHub()
    {
        var (redeem, interstitial, fromGame) = (Redeem, ShowInterstitial, SetFromGame);
        var (timer, setTimer, dropTimer) = (AdsTimer, SetAdsTimer, DestroyAdsCounter);
        var (landscape, portrait) = (SetLandscape, SetPortrait);
        Runtime.RegisterStaticReset(() =>
        {
            (Redeem, ShowInterstitial, SetFromGame) = (redeem, interstitial, fromGame);
            (AdsTimer, SetAdsTimer, DestroyAdsCounter) = (timer, setTimer, dropTimer);
            (SetLandscape, SetPortrait) = (landscape, portrait);
        });
    }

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

    internal static Action ShowInterstitial = () =>
    {
        if (AdmobManager.instance.IsAlive()) AdmobManager.instance.showInterstitalAd();
        else log.Warning("no ads manager: interstitial skipped");
    };

    /// <summary>The play-time counter in seconds, or null when there is no live counter.</summary>
    internal static Func<float?> AdsTimer = () => AdsEvery60Secs.Instance.IsAlive() ? AdsEvery60Secs.Instance.adsTimer : null;

    internal static Action<float> SetAdsTimer = v => { if (AdsEvery60Secs.Instance.IsAlive()) AdsEvery60Secs.Instance.adsTimer = v; };

    internal static Action DestroyAdsCounter = () => { if (AdsEvery60Secs.Instance.IsAlive()) AdsEvery60Secs.Instance.DestroyME(); };

    internal static Action SetFromGame = () =>
    {
        if (GameMenuController.Instance.IsAlive()) GameMenuController.Instance.isFromGame = true;
        else log.Warning("no game menu controller to mark the return from the game");
    };

    internal static Action SetLandscape = () => Screen.Orientation = ScreenOrientation.Landscape;
    internal static Action SetPortrait = () => Screen.Orientation = ScreenOrientation.Portrait;
}
