using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Platform;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// The desktop stand-in for the in-app browser: pages open in the system's browser. The page title is kept for
/// tests; the URL is not logged here, since it carries the session token (the platform logs the page without it).
/// When the system cannot open the page, the player sees why and what to install, over the current screen.
/// </summary>
public static class InAppBrowser
{
    public const string FailureTitle = "Could not open the browser";

    static InAppBrowser() => Runtime.RegisterStaticReset(() => { LastTitle = null; LastNotice = null; OpenCount = 0; CacheClears = 0; _notice = null; _closedByBackFrame = -1; _pending = null; });

    public static string? LastTitle { get; private set; }
    public static int OpenCount { get; private set; }
    public static int CacheClears { get; private set; }

    /// <summary>The text of the last "could not open" notice shown (tests).</summary>
    public static string? LastNotice { get; private set; }

    private static SceneObject? _notice;
    private static long _closedByBackFrame = -1;
    private static (string Page, UrlOpenFailure Failure)? _pending;

    /// <summary>
    /// True while the notice is up, and in the frame the back key closed it: that press was the notice's, so the
    /// app's quit handling does not count it as a first press to quit.
    /// </summary>
    public static bool TakesBackKey => (_notice.IsAlive() && _notice!.ActiveInHierarchy) || _closedByBackFrame == Time.FrameCount;

    public static void Open(string url, string title)
    {
        LastTitle = title;
        OpenCount++;
        OpenInSystem(url);
    }

    /// <summary>Opens the URL in the system's browser (or store app); when that fails, the same notice as a page.</summary>
    public static void OpenInSystem(string url)
    {
        var page = PageName(url);
        var post = MainThread.Poster();
        var scene = Runtime.Current.Scenes.ActiveName;
        // The platform may find out later, on another thread (the opener ran and failed), by when the player may
        // be in a game: the notice would cover it while it runs on, so it waits for the next hub screen.
        PlatformServices.Current.OpenUrl(url, failure => post(() =>
        {
            if (Runtime.Current.Scenes.ActiveName == scene) ShowFailure(page, failure);
            else _pending = (page, failure);
        }));
    }

    /// <summary>Shows a notice that came while another scene was up (the menu calls it when it becomes active).</summary>
    public static void ShowPending()
    {
        if (_pending is not { } p) return;
        _pending = null;
        ShowFailure(p.Page, p.Failure);
    }

    public static void ClearCache()
    {
        CacheClears++;
        Log.Info("Browser cache cleared.");
    }

    /// <summary>The page's name as the menu calls it, from its URL: "Wallet", "Register", "Store", else "web".</summary>
    public static string PageName(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "web";
        foreach (var part in uri.Query.TrimStart('?').Split('&'))
            if (part.StartsWith("page=", StringComparison.Ordinal))
                return part[5..] switch
                {
                    "profile" => "Profile",
                    "wallet" => "Wallet",
                    "buy" => "Shop",
                    "video" => "Videos",
                    "cash" => "Cash",
                    "product" => "Products",
                    _ => "web",
                };
        return uri.Segments.LastOrDefault()?.Trim('/') switch
        {
            "register" => "Register",
            "forgot-password" => "Forgot password",
            "store" => "Store",
            _ => "web",
        };
    }

    /// <summary>A dialog over the current screen (one at a time: a second failure replaces the first's text).</summary>
    private static void ShowFailure(string page, UrlOpenFailure failure)
    {
        var message = $"The {page} page could not be shown. {failure.Reason}";
        LastNotice = $"{FailureTitle}\n{message}\n{failure.Remedy}";
        if (!_notice.IsAlive()) _notice = BuildNotice();
        var card = _notice!.FindChild("Card")!;
        card.FindChild("Message")!.GetComponent<Text>()!.Value = message;
        card.FindChild("Remedy")!.GetComponent<Text>()!.Value = failure.Remedy;
        _notice.SetActive(true);
        var ok = card.FindChild("btn_BrowserOk")!.GetComponent<Button>()!;
        Runtime.Current.UI.Navigator?.SetFocus(ok);
    }

    private static SceneObject BuildNotice()
    {
        var canvas = Canvas.Create("Browser Notice", sortingOrder: 800).Object;
        var (overlay, card) = HubTheme.Modal(canvas, "BrowserNotice", 620f, HubTheme.Coral);
        UIFactory.Label(card.Object, "Title", FailureTitle, HubTheme.Heading, new Vector2(560, 60), color: HubTheme.Coral);
        // Reason and remedy come from the platform: they wrap over the lines they need.
        HubTheme.Paragraph(card.Object, "Message", "", HubTheme.Body, 540f, HubTheme.Ink);
        HubTheme.Paragraph(card.Object, "Remedy", "", HubTheme.Small, 540f, HubTheme.Muted);
        UIFactory.Button(card.Object, "btn_BrowserOk", "OK", new Vector2(260, 84), onClick: () => overlay.SetActive(false), theme: HubTheme.Look);
        overlay.AddComponent<BackCloses>();
        return overlay;
    }

    /// <summary>The back key presses OK, as it closes the other windows on top.</summary>
    private sealed class BackCloses : Component
    {
        protected override void OnUpdate()
        {
            if (!Input.BackPressed) return;
            _closedByBackFrame = Time.FrameCount;
            Object.SetActive(false);
        }
    }
}
