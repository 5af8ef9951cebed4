using Vantiro.Engine;

namespace VantiroMain;

/// <summary>The app's single entry point to the ads network (the house-ads stand-in on the desktop).</summary>
public class AdmobManager : Component
{
    public static AdmobManager? instance { get; private set; }

    /// <summary>A rewarded ad was watched to the end: grant the reward.</summary>
    public event Action? RewardedAdCompleted;

    /// <summary>A rewarded ad was closed early: no reward.</summary>
    public event Action? RewardedAdSkipped;

    static AdmobManager() => Runtime.RegisterStaticReset(() => instance = null);

    protected override void OnCreate()
    {
        instance = this; // the last one created wins
        HouseAds.Initialise();
        HouseAds.InterstitialClosed += OnInterstitialClosed;
        HouseAds.RewardedCompleted += OnRewardedCompleted;
        HouseAds.RewardedSkipped += OnRewardedSkipped;
    }

    protected override void OnDisable()
    {
        HouseAds.InterstitialClosed -= OnInterstitialClosed;
        HouseAds.RewardedCompleted -= OnRewardedCompleted;
        HouseAds.RewardedSkipped -= OnRewardedSkipped;
    }

    public void showBannerAd() => HouseAds.ShowBanner();
    public void hideBannerAd() => HouseAds.HideBanner();
    public void destroyBannerAd() => HouseAds.DestroyBanner();

    public bool isInterstitalAdReady() => HouseAds.InterstitialReady;
    public void loadInterstitalAd() => HouseAds.LoadInterstitial();

    public void showInterstitalAd()
    {
        if (!HouseAds.ShowInterstitial())
            HouseAds.LoadInterstitial(); // nothing shown this time
    }

    public bool isRewardedAdReady() => HouseAds.RewardedReady;
    public void loadRewardedAd() => HouseAds.LoadRewarded();

    public void showRewardedlAd(int index)
    {
        if (!HouseAds.ShowRewarded())
            HouseAds.LoadRewarded();
    }

    private void OnInterstitialClosed() => Log.Info("Interstitial ad has been closed.");

    private void OnRewardedCompleted()
    {
        Log.Info("Rewarded ad has completed. The user should be rewarded now.");
        RewardedAdCompleted?.Invoke();
    }

    private void OnRewardedSkipped()
    {
        Log.Info("Rewarded ad was skipped. The user should NOT be rewarded.");
        RewardedAdSkipped?.Invoke();
    }
}
