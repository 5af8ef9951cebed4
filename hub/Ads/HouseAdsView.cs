using System.Globalization;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>Draws the house ads above every scene: the bottom banner strip and the full-screen ad panels.</summary>
public class HouseAdsView : Component
{
    public enum AdKind { None, Interstitial, Rewarded }

    public AdKind Showing { get; private set; }

    private SceneObject _banner = null!;
    private SceneObject _panel = null!;
    private Text _headline = null!;
    private Text _countdown = null!;
    private Button _close = null!;
    private Text _closeLabel = null!;
    private float _left;
    private RectTransform _card = null!;
    private RectTransform _brand = null!;
    private bool? _laidOutPortrait;

    internal static HouseAdsView Create()
    {
        var canvas = Canvas.Create("House Ads", sortingOrder: 900);
        canvas.Object.KeepAcrossSceneLoads();
        var view = canvas.Object.AddComponent<HouseAdsView>();
        view.Build(canvas.Object);
        return view;
    }

    private void Build(SceneObject root)
    {
        // Banner: the bottom 100 px, which game layouts keep free, across the whole width in either orientation.
        _banner = UIFactory.Panel(root, "Banner", new Vector2(0, HouseAds.BannerHeight),
            new Vector2(0, HouseAds.BannerHeight / 2), new Vector2(0.5f, 0f),
            new Sprite("ad-banner", SpriteShape.Rectangle) { Fill = HubTheme.Teal, GradientBottom = HubTheme.TealDeep });
        _banner.RectTransform.AnchorMin = Vector2.Zero;
        _banner.RectTransform.AnchorMax = new Vector2(1f, 0f);
        UIFactory.Label(_banner, "Tag", "AD", 20, new Vector2(56, 30), new Vector2(44, 28), new Vector2(0, 0.5f), HubTheme.Navy);
        UIFactory.Label(_banner, "Text", "Vantiro Shop · fresh deals every day", 30, new Vector2(560, 60), new Vector2(30, 0), color: HubTheme.Ink);
        _banner.SetActive(false);

        _panel = UIFactory.FullPanel(root, "Ad Panel", HubTheme.Navy.WithAlpha(0.96f));
        var card = UIFactory.Panel(_panel, "Card", new Vector2(600, 760), new Vector2(0, 40), sprite: HubTheme.CardSprite, color: HubTheme.Card);
        _card = card.RectTransform;
        _brand = UIFactory.Label(card, "Brand", "VANTIRO", 64, new Vector2(520, 90), new Vector2(0, 250), color: HubTheme.Teal).RectTransform!;
        _headline = UIFactory.Label(card, "Headline", "", 36, new Vector2(520, 200), new Vector2(0, 60), color: HubTheme.Ink);
        _countdown = UIFactory.Label(card, "Countdown", "", 30, new Vector2(520, 60), new Vector2(0, -120), color: HubTheme.Muted);
        _close = UIFactory.Button(card, "Close", "Close", new Vector2(320, 90), new Vector2(0, -270), color: HubTheme.Teal, onClick: Close);
        _closeLabel = _close.Object.GetComponentInChildren<Text>(includeInactive: true)!;
        LayOut();
        // Enter or Space closes the ad once it may be closed, in the hub and in the games alike.
        KeyboardNavigator.CreateIn(_panel, HubTheme.FocusRing);
        _panel.SetActive(false);
    }

    /// <summary>
    /// Sizes the ad card for the screen in view: the tall card of the portrait screen is higher than a landscape
    /// one (720 px), so there the card is wider and lower, with the same texts. Follows the screen when it turns.
    /// </summary>
    private void LayOut()
    {
        var portrait = Screen.IsPortrait;
        if (_laidOutPortrait == portrait) return;
        _laidOutPortrait = portrait;
        if (portrait)
        {
            Set(_card, new Vector2(600, 760), new Vector2(0, 40));
            Set(_brand, new Vector2(520, 90), new Vector2(0, 250));
            Set(_headline.RectTransform!, new Vector2(520, 200), new Vector2(0, 60));
            Set(_countdown.RectTransform!, new Vector2(520, 60), new Vector2(0, -120));
            Set(_close.RectTransform!, new Vector2(320, 90), new Vector2(0, -270));
        }
        else
        {
            Set(_card, new Vector2(880, 600), Vector2.Zero);
            Set(_brand, new Vector2(800, 90), new Vector2(0, 215));
            Set(_headline.RectTransform!, new Vector2(640, 150), new Vector2(0, 70));   // wraps as in portrait
            Set(_countdown.RectTransform!, new Vector2(800, 60), new Vector2(0, -70));
            Set(_close.RectTransform!, new Vector2(320, 90), new Vector2(0, -205));
        }

        static void Set(RectTransform rt, Vector2 size, Vector2 at)
        {
            rt.SizeDelta = size;
            rt.AnchoredPosition = at;
        }
    }

    internal void ShowBanner(bool on) => _banner.SetActive(on);

    internal void Show(AdKind kind)
    {
        Showing = kind;
        _left = HouseAds.CountdownSeconds;
        _headline.Value = kind == AdKind.Rewarded
            ? "Watch to the end to earn your reward"
            : "Shop, videos and cash rewards — all in your Vantiro wallet";
        LayOut();
        _panel.SetActive(true);
        UpdateCountdown();
    }

    protected override void OnUpdate()
    {
        HouseAds.Tick(Time.UnscaledDeltaTime);
        LayOut();
        if (Showing == AdKind.None) return;
        if (_left > 0)
        {
            _left -= Time.UnscaledDeltaTime;
            UpdateCountdown();
        }
    }

    private void UpdateCountdown()
    {
        var done = _left <= 0;
        _countdown.Value = done ? "" : "Ad ends in " + Math.Ceiling(_left).ToString(CultureInfo.InvariantCulture) + " s";
        if (Showing == AdKind.Rewarded)
        {
            _closeLabel.Value = done ? "Collect" : "Skip";
            _close.Interactable = true;
        }
        else
        {
            _closeLabel.Value = "Close";
            _close.Interactable = done;
        }
    }

    private void Close()
    {
        var kind = Showing;
        var completed = _left <= 0;
        Showing = AdKind.None;
        _panel.SetActive(false);
        if (kind == AdKind.Interstitial) HouseAds.RaiseInterstitialClosed();
        else if (kind == AdKind.Rewarded) HouseAds.RaiseRewarded(completed);
    }
}
