/*
 * Keeps the state of the banner, the interstitial and the rewarded ad, while HouseAdsView draws
 * them and feeds this class its frame time through Tick. A full-screen ad goes from load request
 * through a running delay to a ready flag, then is shown, and an event is raised when its panel
 * closes. Showing uses up the ready flag, so the next ad needs a new load request. The view is
 * created on first need and replaced once it is no longer alive; without a view no delay runs
 * down.
 */
using Vantiro.Engine;

namespace VantiroMain;

/// <summary>
/// The desktop stand-in for the advertising network: house ads of the product. Ads "load" a short real-time
/// delay after they are requested, so the first request after start shows nothing. The banner is a strip along
/// the bottom 100 px of the canvas; interstitial and rewarded ads are full-screen panels with a countdown
/// (<see cref="HouseAdsView"/>). State is per run.
/// </summary>
public static class HouseAds
{
    public const float BannerHeight = 100f;

    static HouseAds() => Runtime.RegisterStaticReset(Reset);

    public static float LoadDelaySeconds { get; set; } = 2f;
    public static float CountdownSeconds { get; set; } = 5f;

    public static bool Initialised { get; private set; }
    public static bool BannerCreated { get; private set; }
    public static bool BannerVisible { get; private set; }
    public static bool InterstitialReady { get; private set; }
    public static bool RewardedReady { get; private set; }
    public static bool InterstitialShowing => View.IsAlive() && View.Showing == HouseAdsView.AdKind.Interstitial;
    public static bool RewardedShowing => View.IsAlive() && View.Showing == HouseAdsView.AdKind.Rewarded;

    public static event Action? InterstitialClosed;
    public static event Action? RewardedCompleted;
    public static event Action? RewardedSkipped;

    internal static HouseAdsView? View;
    /// <summary>
    /// Seconds until the interstitial load finishes. A value below zero means no load is running,
    /// so the idle value is -1 and not 0.
    /// </summary>
    internal static float InterstitialLoadLeft = -1f;
    internal static float RewardedLoadLeft = -1f;

    public static void Initialise()
    {
        if (Initialised) return;
        Initialised = true;
        EnsureView();
        Log.Info("House ads ready.");
    }

    public static void ShowBanner()
    {
        BannerCreated = true;
        BannerVisible = true;
        EnsureView()?.ShowBanner(true);
    }

    public static void HideBanner()
    {
        BannerVisible = false;
        if (View.IsAlive()) View.ShowBanner(false);
    }

    public static void DestroyBanner()
    {
        BannerCreated = false;
        HideBanner();
    }

    public static void LoadInterstitial()
    {
        // A ready ad or a running load makes this call do nothing, so repeated requests neither
        // restart nor lengthen the delay.
        if (InterstitialReady || InterstitialLoadLeft >= 0) return;
        InterstitialLoadLeft = LoadDelaySeconds;
        EnsureView();
    }

    public static bool ShowInterstitial()
    {
        // False tells the caller that nothing was shown; AdmobManager answers it by requesting a
        // load.
        if (!InterstitialReady || EnsureView() is not { } view) return false;
        InterstitialReady = false;
        view.Show(HouseAdsView.AdKind.Interstitial);
        return true;
    }

    public static void LoadRewarded()
    {
        if (RewardedReady || RewardedLoadLeft >= 0) return;
        RewardedLoadLeft = LoadDelaySeconds;
        EnsureView();
    }

    public static bool ShowRewarded()
    {
        if (!RewardedReady || EnsureView() is not { } view) return false;
        RewardedReady = false;
        view.Show(HouseAdsView.AdKind.Rewarded);
        return true;
    }

    /// <summary>Advances the background loads (called by the view every frame, in real time).</summary>
    internal static void Tick(float realDelta)
    {
        // The load ends on the tick that takes the value below zero, not on zero itself: 2 s in
        // ticks of 0.5 s gives 1.5, 1, 0.5, 0, -0.5, so the fifth tick sets the flag. The negative
        // rest also marks the load as idle again.
        if (InterstitialLoadLeft >= 0 && (InterstitialLoadLeft -= realDelta) < 0)
            InterstitialReady = true;
        if (RewardedLoadLeft >= 0 && (RewardedLoadLeft -= realDelta) < 0)
            RewardedReady = true;
    }

    internal static void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();
    internal static void RaiseRewarded(bool completed)
    {
        if (completed) RewardedCompleted?.Invoke();
        else RewardedSkipped?.Invoke();
    }

    private static HouseAdsView? EnsureView()
    {
        if (!View.IsAlive())
            View = HouseAdsView.Create();
        return View;
    }

    private static void Reset()
    {
        Initialised = BannerCreated = BannerVisible = InterstitialReady = RewardedReady = false;
        InterstitialLoadLeft = RewardedLoadLeft = -1f;
        // Subscribers are dropped as well, so listeners have to subscribe again in the next run.
        InterstitialClosed = RewardedCompleted = RewardedSkipped = null;
        View = null;
        LoadDelaySeconds = 2f;
        CountdownSeconds = 5f;
    }
}
