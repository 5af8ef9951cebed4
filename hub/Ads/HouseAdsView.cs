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

    internal static HouseAdsView Create()
    {
        var canvas = Canvas.Create("House Ads", sortingOrder: 900);
        canvas.Object.KeepAcrossSceneLoads();
        var view = canvas.Object.AddComponent<HouseAdsView>();
        // Build fills the fields declared with null!, so it has to run before the view is handed
        // out and Show or ShowBanner can touch them.
        view.Build(canvas.Object);
        return view;
    }

    /// <summary>The banner's gradient ends on a teal only a little deeper, so one ink reads over all of it.</summary>
    private static readonly Color BannerBottom = Color.Hex("#139C91");

    /// <summary>The ad card's width: it fits the narrow side of either orientation (720 canvas px) with margins.</summary>
    public const float CardWidth = 600f;

    private void Build(SceneObject root)
    {
        var theme = HubTheme.Look;
        // Banner: the bottom 100 px, which game layouts keep free, across the whole width in either orientation.
        var fill = HubTheme.Teal;
        _banner = UIFactory.Panel(root, "Banner", new Vector2(0, HouseAds.BannerHeight),
            new Vector2(0, HouseAds.BannerHeight / 2), new Vector2(0.5f, 0f),
            new Sprite("ad-banner", SpriteShape.Rectangle) { Fill = fill, GradientBottom = BannerBottom });
        _banner.RectTransform.AnchorMin = Vector2.Zero;
        _banner.RectTransform.AnchorMax = new Vector2(1f, 0f);
        var strip = _banner.AddComponent<Stack>();
        strip.Axis = LayoutAxis.Row;
        strip.Spacing = 24f;
        var ink = theme.InkOn(BannerBottom);
        var tag = UIFactory.Panel(_banner, "TagBox", new Vector2(64, 40), sprite: new Sprite("ad-tag", SpriteShape.RoundedRectangle)
            { Fill = Color.White, CornerRadius = 0.3f }, color: HubTheme.Navy);
        tag.GetComponent<Image>()!.RaycastTarget = false;
        UIFactory.Label(tag, "Tag", "AD", HubTheme.Small, new Vector2(64, 40), color: HubTheme.Ink);
        UIFactory.Label(_banner, "Text", "Vantiro Shop · fresh deals every day", HubTheme.Body, color: ink, theme: theme);
        _banner.SetActive(false);

        // One description for both orientations: a card of the narrow side's width, as tall as its content, centred.
        _panel = UIFactory.FullPanel(root, "Ad Panel", HubTheme.Navy.WithAlpha(0.96f));
        var card = UIFactory.Dialog(_panel, "Card", CardWidth, theme: theme);
        card.Spacing = 24f;
        UIFactory.Label(card.Object, "Brand", "VANTIRO", 64, new Vector2(520, 90), color: HubTheme.Teal);
        _headline = HubTheme.Paragraph(card.Object, "Headline", "", 36, 520f, HubTheme.Ink, minHeight: 130f);
        _countdown = UIFactory.Label(card.Object, "Countdown", "", HubTheme.Body, new Vector2(520, 60), color: HubTheme.Muted);
        _close = UIFactory.Button(card.Object, "Close", "Close", new Vector2(320, 90), onClick: Close, theme: theme);
        _closeLabel = _close.Object.GetComponentInChildren<Text>(includeInactive: true)!;
        // Enter or Space closes the ad once it may be closed, in the hub and in the games alike.
        KeyboardNavigator.CreateIn(_panel, HubTheme.FocusRing);
        _panel.SetActive(false);
    }

    internal void ShowBanner(bool on) => _banner.SetActive(on);

    internal void Show(AdKind kind)
    {
        Showing = kind;
        _left = HouseAds.CountdownSeconds;
        _headline.Value = kind == AdKind.Rewarded
            ? "Watch to the end to earn your reward"
            : "Shop, videos and cash rewards — all in your Vantiro wallet";
        _panel.SetActive(true);
        UpdateCountdown();
        // Laid out at once: a press or a key in the same frame finds the buttons where they are drawn.
        Layout.Apply();
    }

    protected override void OnUpdate()
    {
        // Runs before the early return because loads must advance while no ad is showing. Unscaled
        // time keeps loads and countdown going when a game sets its time scale to zero.
        HouseAds.Tick(Time.UnscaledDeltaTime);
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
        // A switched-off button is drawn greyed, on which the light ink reads; the bright fill takes the dark one.
        _closeLabel.Color = _close.Interactable ? HubTheme.Look.InkOn(HubTheme.Teal) : HubTheme.Ink;
    }

    private void Close()
    {
        // Kind and outcome are read before Showing is cleared, and the events come last, so a
        // listener already finds the ad gone and can show another one. Closing a rewarded ad with
        // 1.2 s left reports it as skipped.
        var kind = Showing;
        var completed = _left <= 0;
        Showing = AdKind.None;
        _panel.SetActive(false);
        if (kind == AdKind.Interstitial) HouseAds.RaiseInterstitialClosed();
        else if (kind == AdKind.Rewarded) HouseAds.RaiseRewarded(completed);
    }
}
