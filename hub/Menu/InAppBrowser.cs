using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace VantiroMain;

/// <summary>
/// The desktop stand-in for the in-app browser: pages open in the system's browser. The page title is kept for
/// the log and tests; the URL is not logged, since it carries the session token.
/// </summary>
public static class InAppBrowser
{
    static InAppBrowser() => Runtime.RegisterStaticReset(() => { LastTitle = null; OpenCount = 0; CacheClears = 0; });

    public static string? LastTitle { get; private set; }
    public static int OpenCount { get; private set; }
    public static int CacheClears { get; private set; }

    public static void Open(string url, string title)
    {
        LastTitle = title;
        OpenCount++;
        Log.Info($"Opening a web page ({title}) in the browser.");
        PlatformServices.Current.OpenUrl(url);
    }

    public static void ClearCache()
    {
        CacheClears++;
        Log.Info("Browser cache cleared.");
    }
}
