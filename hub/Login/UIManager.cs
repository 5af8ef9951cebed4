using Vantiro.Engine;

namespace VantiroMain;

/// <summary>The hub scene's three panels: loading, the login form and the update request.</summary>
public class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    static UIManager() => Runtime.RegisterStaticReset(() => Instance = null);

    public SceneObject? InitailLoading;
    public SceneObject? Login;
    public SceneObject? UpdatePanel;

    protected override void OnCreate() => Instance = this;

    /// <summary>Opens the app's store page in the system (not the in-app browser); a failure is shown on screen.</summary>
    public void OnClick_UpdateButton() => InAppBrowser.OpenInSystem(HubSettings.Current.StorePageUrl);
}
