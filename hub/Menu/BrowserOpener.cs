/*
 * Forwards page requests from the login form and the menu to InAppBrowser under one fixed title.
 * Callers reach it through Instance and check first that it is alive.
 */
using Vantiro.Engine;

namespace VantiroMain;

/// <summary>Opens the product's web pages in the in-app browser.</summary>
public class BrowserOpener : Component
{
    public const string PageTitle = "Vantiro";

    public static BrowserOpener? Instance { get; private set; }

    static BrowserOpener() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void OnCreate() => Instance = this;

    public void OnOpenBrowser(string url) => InAppBrowser.Open(url, PageTitle);

    public void OnClearCacheClicked() => InAppBrowser.ClearCache();
}
