using System.Collections;
using Vantiro.Engine;
using VantiroMain;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// The exit dialog of every slicing scene (the back key or a button opens it): "Yes" returns to the hub's games
/// list half a second later, counted in real time so it works while paused. The screen turns back to portrait
/// only as the hub scene loads: turned any earlier, the landscape scene would be drawn squeezed into a portrait
/// canvas for the frames in between. While the dialog is up, game time stands still, so the round does not run
/// on (and end, and redeem) behind the question; "No" gives back the time scale it found. The back key opens the
/// dialog and, while it is open, answers "No". Over the pause panel the dialog's backdrop darkens, so the panel below
/// no longer reads as part of the question.
/// </summary>
public sealed class ExitGame : Component
{
    public const string FaderCanvasName = "WubFaderPrefab(DontDestroyOnLoad)(Clone)";

    private static readonly NamedLog log = Log.For("Slicing");

    public SceneObject? ExitCanvas;
    public Button? yesButton;
    public Button? noButton;

    /// <summary>The dialog's full-screen backdrop, and its darkness alone and over another window.</summary>
    public Image? tint;
    public const float TintAlone = 0.6f, TintOverWindow = 0.88f;

    private static ExitGame? _current;
    private float? _heldTimeScale;

    static ExitGame() => Runtime.RegisterStaticReset(() => _current = null);

    /// <summary>Whether the exit dialog of the running scene is up (nothing is sliced then).</summary>
    public static bool IsDialogOpen => _current.IsAlive() && _current.ExitCanvas is { } c && c.IsAlive() && c.ActiveInHierarchy;

    /// <summary>Whether "Yes" was pressed and the way back to the hub is under way.</summary>
    public bool IsLeaving { get; private set; }

    protected override void OnCreate() => _current = this;

    protected override void OnUpdate()
    {
        if (!Input.BackPressed || IsLeaving) return;
        if (ExitCanvas != null && ExitCanvas.ActiveSelf && noButton is { Interactable: true }) NoButton();
        else BackOnHome();
    }

    public void BackOnHome()
    {
        if (IsLeaving) return;
        if (yesButton != null) yesButton.Interactable = true;
        if (noButton != null) noButton.Interactable = true;
        if (ExitCanvas == null) return;
        if (!ExitCanvas.ActiveSelf && _heldTimeScale == null)
        {
            _heldTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        if (tint != null)
        {
            var menu = SettingsAndPauseMenu.instance;
            var over = menu.IsAlive() && menu.tintedColorBG is { } below && below.ActiveInHierarchy;
            tint.Color = tint.Color with { A = over ? TintOverWindow : TintAlone };
        }
        ExitCanvas.SetActive(true);
    }

    public void NoButton()
    {
        if (IsLeaving) return;
        ExitCanvas?.SetActive(false);
        if (_heldTimeScale is { } scale) Time.TimeScale = scale;
        _heldTimeScale = null;
    }

    public void ExitDoridAvire()
    {
        if (IsLeaving) return;
        IsLeaving = true;
        if (yesButton != null) yesButton.Interactable = false;
        if (noButton != null) noButton.Interactable = false;
        // A scene change the fader still has pending would otherwise win the race and land in a game scene.
        ScreenFaderSingleton.CancelPendingSceneChange();
        StartSequence(LeaveAfter(0.5f));
    }

    private IEnumerator LeaveAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        GoToGameMenu();
    }

    public void GoToGameMenu()
    {
        Time.TimeScale = 1f;
        ScreenFaderSingleton.Instance.DestroyME();
        var canvas = SceneObject.Find(FaderCanvasName);
        if (canvas != null)
        {
            Destroy(canvas);
            log.Info("WubFaderPrefab(DontDestroyOnLoad)has been destroyed.");
        }
        GameHub.Current.EndAdsTimer();
        GameHub.Current.MarkFromGame();
        var load = SceneManager.LoadSceneAsync(BuildIndex.GameMenu);
        if (load != null) load.Completed += _ => Screen.Orientation = ScreenOrientation.Portrait;
    }
}
