/*
 * Checks the services that run beside the hub's screens: quitting with the back key, the frame
 * rate meter, interstitial, rewarded and banner ads, and the ads timer. Most tests start a HubApp
 * on a FakeServer with no routes, so its requests get a 404 and only local behaviour counts. Time
 * moves when a test calls Advance or Step on the host, which is why loads and countdowns are
 * passed with small margins such as 0.6 and 1.1 seconds. Results are read from static state such
 * as HouseAds, from the screen's texts and from the platform's log.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.UI;
using VantiroMain;

namespace Vantiro.Hub.Tests.Flow;

public class AppServicesTests
{
    /// <summary>
    /// After 1.5 s the notice is still up and the second press quits. After 2.5 s it has hidden
    /// itself, so the second press counts as a first one and QuitCount stays 0.
    /// </summary>
    [Theory]
    // seconds between the two back presses, whether the app quits
    [InlineData(1.5f, true)]
    [InlineData(2.5f, false)]
    public void A_second_back_press_within_two_seconds_quits(float gap, bool quits)
    {
        using var hub = new HubApp(FakeServer.BaseUrl, handler: new FakeServer().Handler, start: true);
        var notice = SceneObject.FindFirst<QuitHandler>()!.PressAgainToQuit!;

        hub.Host.Back();
        Assert.True(notice.ActiveSelf);
        Assert.Contains("Press Esc again to quit", hub.Host.ScreenTexts()); // desktop wording: there is no back button
        hub.Host.Advance(gap);
        Assert.Equal(gap < 2f, notice.ActiveSelf);
        hub.Host.Back();

        Assert.Equal(quits ? 1 : 0, hub.Platform.QuitCount);
        Assert.Equal(quits, hub.Platform.LogContains(QuitHandler.QuitLogLine)); // a problem report shows why the app ended
        if (!quits) Assert.True(notice.ActiveSelf); // the notice again, for a fresh two seconds
    }

    [Theory]
    // frames per second, shown text, colour
    [InlineData(60, "60.00 FPS", "green")]
    [InlineData(25, "25.00 FPS", "yellow")]
    [InlineData(8, "8.00 FPS", "red")]
    public void The_frame_rate_meter_shows_the_rate_in_its_colour(int fps, string text, string colour)
    {
        // The length of a frame is set, not measured, so the reading does not depend on the speed
        // of the machine: 8 frames per second means steps of 0.125 s.
        using var host = new HeadlessHost { FrameTime = 1f / fps };
        var label = SceneObject.CreateUI("FPS").AddComponent<Text>();
        label.Object.AddComponent<FPSDisplay>();
        host.Advance(1.05f);
        Assert.Equal(text, label.Value);
        Assert.Equal(colour switch { "green" => Color.Green, "yellow" => Color.Yellow, _ => Color.Red }, label.Color);

        // Paused frames have no rate and do not spoil the next reading.
        Time.TimeScale = 0f;
        host.Advance(1f);
        Time.TimeScale = 1f;
        host.Advance(0.55f);
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void Interstitials_load_in_the_background_and_closing_one_is_logged()
    {
        using var hub = new HubApp(FakeServer.BaseUrl, handler: new FakeServer().Handler, start: true);
        var ads = AdmobManager.instance!;

        ads.showInterstitalAd(); // nothing loaded yet: only requested
        Assert.False(HouseAds.InterstitialShowing);
        // Long enough for the simulated load to finish; the request came from the show call above,
        // which had nothing to show.
        hub.Host.Advance(0.6f);
        Assert.True(ads.isInterstitalAdReady());
        ads.showInterstitalAd();
        Assert.True(HouseAds.InterstitialShowing);

        hub.Click("Close"); // not before the countdown ends
        Assert.True(HouseAds.InterstitialShowing);
        // The countdown lasts about one second, so the same click that was ignored above now
        // closes the ad.
        hub.Host.Advance(1.1f);
        hub.Click("Close");
        Assert.False(HouseAds.InterstitialShowing);
        Assert.True(hub.Platform.LogContains("Interstitial ad has been closed."));

        // By keys: the ad's close button takes the focus (not the form under the ad) once it may be used.
        ads.loadInterstitalAd();
        hub.Host.Advance(0.6f);
        ads.showInterstitalAd();
        Assert.True(HouseAds.InterstitialShowing);
        hub.Host.PressKey(Key.Enter);
        Assert.True(HouseAds.InterstitialShowing);
        hub.Host.Advance(1.2f);
        // Single also requires that exactly one navigator is current, so the form under the ad
        // cannot be taking keys at the same time.
        Assert.Equal("Close", SceneObject.FindAll<KeyboardNavigator>().Single(n => n.IsCurrent).Focus?.Object.Name);
        hub.Host.PressKey(Key.Enter);
        Assert.False(HouseAds.InterstitialShowing);
        Assert.Equal(2, hub.Platform.LogLines.Count(l => l.Contains("Interstitial ad has been closed.")));
        // The Enter presses have left the login form beneath the ad untouched.
        Assert.Equal("", hub.Login.inf_email!.Value);

        ads.showBannerAd();
        Assert.True(HouseAds.BannerVisible);
        ads.destroyBannerAd();
        Assert.False(HouseAds.BannerVisible || HouseAds.BannerCreated);
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait)]
    [InlineData(ScreenOrientation.Landscape)]   // the slicing game's screen: 720 px high
    public void The_full_screen_ad_fits_the_screen_in_either_orientation(ScreenOrientation orientation)
    {
        using var hub = new HubApp(FakeServer.BaseUrl, handler: new FakeServer().Handler, start: true);
        var ads = AdmobManager.instance!;
        // Nothing is loaded at this point, so this call only starts the load; the ad appears with
        // the second call, after the turn.
        ads.showInterstitalAd();
        hub.Host.Advance(0.6f);
        Screen.Orientation = orientation;            // turned after the ad view was built, as when a game turns it
        ads.showInterstitalAd();
        hub.Host.Step();

        var screen = new Vector2(Screen.Width, Screen.Height);
        var panel = SceneObject.FindAll<Image>(true).Single(i => i.Object.Name == "Ad Panel").Object;
        var card = panel.Transform.Children.Single(c => c.Object.Name == "Card").Object;
        // Findings are collected and checked once at the end, so a failure lists every part that
        // does not fit and not just the first.
        var problems = new List<string>();
        var (cardMin, cardMax) = ScreenBox(card);
        if (cardMin.X < 0 || cardMin.Y < 0 || cardMax.X > screen.X || cardMax.Y > screen.Y) problems.Add($"card {cardMin}..{cardMax} on {screen}");
        foreach (var part in card.Transform.Children.Select(c => c.Object))
        {
            var (min, max) = ScreenBox(part);
            if (min.X < cardMin.X || min.Y < cardMin.Y || max.X > cardMax.X || max.Y > cardMax.Y) problems.Add($"{part.Name} {min}..{max} outside the card");
        }
        // Readable: the texts at their size within their boxes (the headline wraps), and none overlapping another.
        var measurer = hub.Runtime.TextMeasurer;
        var texts = card.GetComponentsInChildren<Text>().Where(t => t.Value.Length > 0).ToList();
        foreach (var t in texts)
        {
            var box = t.RectTransform!.Size;
            // Each character is measured by its code point, so one outside the basic plane counts
            // as a whole. The call gets the box's width and 1.2 times the font size, 48 for a size
            // of 40, and the half pixel allowed below absorbs rounding.
            var taken = TextFit.Size(t.Value, box.X, r => measurer.Measure(char.ConvertFromUtf32(r), t.FontSize).X, t.FontSize * 1.2f, out _);
            if (taken.X > box.X + 0.5f || taken.Y > box.Y + 0.5f) problems.Add($"\"{t.Value}\" takes {taken} in {box}");
        }
        var boxes = card.Transform.Children.Select(c => (c.Object.Name, Box: ScreenBox(c.Object))).ToList();
        // Each pair is compared once, by vertical extent only. Spans 0..50 and 50..90 pass because
        // they merely touch, 0..50 and 40..90 are reported, and so are two parts side by side at
        // one height: the card is expected to be a single column.
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                if (boxes[i].Box.Min.Y < boxes[j].Box.Max.Y && boxes[j].Box.Min.Y < boxes[i].Box.Max.Y)
                    problems.Add($"{boxes[i].Name} and {boxes[j].Name} overlap");
        Assert.Empty(problems);
        Assert.Contains("Ad ends in 1 s", hub.Host.ScreenTexts());
        ads.showBannerAd();                          // the strip runs along the whole bottom edge
        var banner = ScreenBox(SceneObject.FindAll<Image>().Single(i => i.Object.Name == "Banner").Object);
        // Screen y grows downwards, so the bottom strip ends at the screen's height: 620 to 720 in
        // landscape.
        Assert.Equal((0f, screen.X, screen.Y - 100f, screen.Y), (banner.Min.X, banner.Max.X, banner.Min.Y, banner.Max.Y));

        // The ad closes by keys in landscape as well.
        hub.Host.Advance(1.1f);
        hub.Host.PressKey(Key.Enter);
        Assert.False(HouseAds.InterstitialShowing);
    }

    /// <summary>
    /// Takes two opposite corners of the object's local rectangle to the screen. Local y grows
    /// upwards and screen y downwards, so the lower corner comes out with the larger y; Min and Max
    /// put the box in order again. Two corners are enough only while the object is not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(SceneObject o)
    {
        var rt = o.RectTransform;
        var (x, y, w, h) = rt.Rect;
        var a = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x, y, 0)));
        var b = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x + w, y + h, 0)));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public void A_rewarded_ad_reports_a_skip_and_a_completion_to_listeners_and_the_log()
    {
        using var hub = new HubApp(FakeServer.BaseUrl, handler: new FakeServer().Handler, start: true);
        var ads = AdmobManager.instance!;
        // Both events write to one list, so the checks cover their order and would also show an
        // event that fires twice.
        var answers = new List<string>();
        ads.RewardedAdCompleted += () => answers.Add("completed");
        ads.RewardedAdSkipped += () => answers.Add("skipped");

        ads.loadRewardedAd();
        hub.Host.Advance(0.6f);
        ads.showRewardedlAd(0);
        // Unlike the interstitial, a rewarded ad can be closed during its countdown, at the price
        // of the reward.
        hub.Click("Close");                     // before the countdown ends: a skip
        Assert.Equal(["skipped"], answers);
        Assert.True(hub.Platform.LogContains("Rewarded ad was skipped. The user should NOT be rewarded."));

        ads.showRewardedlAd(0);                 // used up: only asks for the next one
        Assert.False(HouseAds.RewardedShowing);
        hub.Host.Advance(0.6f);
        ads.showRewardedlAd(0);
        hub.Host.Advance(1.1f);
        hub.Click("Close");
        Assert.Equal(["skipped", "completed"], answers);
        Assert.True(hub.Platform.LogContains("Rewarded ad has completed. The user should be rewarded now."));
    }

    [Fact]
    public void The_ads_timer_keeps_one_counter_across_scene_loads_and_stops_while_paused()
    {
        using var hub = new HubApp(FakeServer.BaseUrl, handler: new FakeServer().Handler, start: true);
        var first = new SceneObject("Timer").AddComponent<AdsEvery60Secs>();
        hub.Host.Advance(1f);
        hub.Host.LoadScene("BallBlaster");
        var copy = new SceneObject("Timer").AddComponent<AdsEvery60Secs>();
        // The copy notices the existing instance and is gone by the end of this frame.
        hub.Host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, AdsEvery60Secs.Instance);

        Time.TimeScale = 0f;
        var before = first.adsTimer;
        hub.Host.Advance(2f);
        Assert.Equal(before, first.adsTimer);
        Time.TimeScale = 1f;
        // One second was advanced before the scene load and a few frames came after it. A counter
        // restarted by the load would be near 0, and one that ran during the pause would be near
        // 3.
        Assert.InRange(first.adsTimer, 0.9f, 1.2f);

        first.DestroyME();
        hub.Host.Step();
        Assert.False(AdsEvery60Secs.Instance.IsAlive());
    }
}
