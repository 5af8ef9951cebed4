using System.Numerics;
using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>
/// The window stack: windows are spawned by name from "Prefabs/UIScreens/" + name under the UI canvas; the top is
/// what the player sees. The back key and close buttons remove windows by rules that depend on the top's name.
/// </summary>
public sealed class StackManager : Singleton<StackManager>
{
    public const string TemplateFolder = "Prefabs/UIScreens/";

    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public Stack<SceneObject> WindowStack = new();

    /// <summary>
    /// Tab, the arrows and Enter over the buttons of an open window. Off while the round's own screen is on top,
    /// where those keys play the board (<see cref="KeyboardPlay"/>).
    /// </summary>
    public Vantiro.Engine.UI.KeyboardNavigator? navigator;

    protected override void Awake() => Time.TargetFrameRate = 60;

    protected override void OnStart() => Time.TargetFrameRate = 60;

    protected override void OnUpdate()
    {
        if (navigator.IsAlive())
        {
            var windowUp = PeekWindow() is { } top0 && top0.Name is not ("GamePlay" or "Help-Classic");
            if (navigator.Enabled != windowUp)
            {
                navigator.Enabled = windowUp;
                // The pause window opens with the focus on Resume. On any other window an Enter meant for the board
                // must not press a button that just appeared (the rescue offer after a dead end): the first key only
                // shows where the focus is.
                if (windowUp && PeekWindow()?.GetComponent<PausedScreen>()?.btnResume is { } resume) navigator.SetFocus(resume);
                else if (windowUp) navigator.HideFocus();
            }
        }
        if (!Input.BackPressed) return;
        // Escape first puts back a shape the keys hold over the board.
        if (PeekWindow() is { Name: "GamePlay" } top && top.GetComponent<KeyboardPlay>()?.PutBack() == true) return;
        if (InputManager.Instance.canInput(0.25f, true)) OnBackButtonPressed();
    }

    /// <summary>Creates the window from its template; null (with an error line) when there is no such template.</summary>
    public SceneObject? SpawnUIScreen(string name, bool push = true)
    {
        var template = Templates.Load(TemplateFolder + name);
        if (template == null)
        {
            log.Error("no window template " + TemplateFolder + name);
            return null;
        }
        var window = template.Instantiate();
        window.Name = name;
        var canvas = GameController.Instance.UICanvas;
        if (canvas.IsAlive()) window.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        window.Transform.LocalPosition = Vector3.Zero;
        window.Transform.LocalScale = Vector3.One;
        // The template's anchors stay: with no size difference the window fills the area they give.
        if (window.Transform is RectTransform rt) rt.SizeDelta = Vector2.Zero;
        window.OnWindowLoad();
        window.SetActive(true);
        if (push && CoversAnotherWindow() && window.GetComponent<PopupAnimation>()?.BlackLayImage is { } lay)
        {
            // Over another window (the game-over over the pause window) the tint is nearly opaque, so the title
            // and buttons below no longer read as part of this one.
            lay.Color = lay.Color with { A = StackedTint };
        }
        if (push)
        {
            log.Info("push " + name);
            PushWindow(window);
        }
        return window;
    }

    /// <summary>Alpha of the tint of a window opened over another window (0.72 over the round itself).</summary>
    public const float StackedTint = 0.94f;

    private bool CoversAnotherWindow() => PeekWindow() is { } below && below.IsAlive() && below.Name is not ("GamePlay" or "MainScreen");

    public void PushWindow(SceneObject window)
    {
        // A window that replaced itself while being spawned (the main screen) is gone already: never stack it.
        if (window.IsAlive() && !WindowStack.Contains(window)) WindowStack.Push(window);
    }

    public SceneObject? PopWindow()
    {
        if (WindowStack.Count == 0) return null;
        var top = WindowStack.Pop();
        log.Info(top.Name);
        return top;
    }

    public SceneObject? PeekWindow() => WindowStack.Count == 0 ? null : WindowStack.Peek();

    public void OnCloseButtonPressed() => OnBackButtonPressed();

    public void OnBackButtonPressed()
    {
        var top = PeekWindow();
        if (IsLeavingUnder(top))
        {
            // The pause exit has sent the points and leaves for the hub when the answer comes: a new round started
            // now would be cut short by it.
            log.Info("back ignored: leaving for the hub");
            return;
        }
        switch (top?.Name)
        {
            case null:
                break;
            case "MainScreen":
                SpawnUIScreen("Quit-Confirm-Game");
                return;
            case "GamePlay":
                SpawnUIScreen("Paused");
                return;
            case "Rescue":
                GamePlay.Current?.OnRescueDiscarded();
                return;
            case "GameOver":
            case "RedeemPoints":
                PopWindow().RemoveWindow();
                Destroy(PopWindow());
                SpawnUIScreen("MainScreen");
                return;
            default:
                PopWindow().RemoveWindow();
                break;
        }
        InputManager.Instance.DisableTouchForDelay(0.25f);
    }

    /// <summary>True while a pause window below the top one has started the exit to the hub.</summary>
    private bool IsLeavingUnder(SceneObject? top) =>
        WindowStack.Any(w => w != top && w.IsAlive() && w.GetComponent<PausedScreen>() is { hasGameExit: true });

    public void LoadGamePlayFromModeSelection()
    {
        Destroy(PopWindow());
        Destroy(PopWindow());
        StartSequence(LoadGamePlayNextFrame());
    }

    private System.Collections.IEnumerator LoadGamePlayNextFrame()
    {
        yield return null;
        LoadGamePlay();
    }

    public void LoadGamePlay()
    {
        log.Info("Spawning Game play");
        SpawnUIScreen("GamePlay");
    }

    public void RestartGamePlay()
    {
        var top = PeekWindow();
        if (top != null)
        {
            if (top.Name is "GameOver" or "Paused" or "RedeemPoints") top.RemoveWindow();
            PopWindow();
        }
        Destroy(PopWindow());
        Destroy(PopWindow());
        CallLater(nameof(LoadGamePlay), 0.5f);
    }

    public void CloseGameplay()
    {
        var top = PeekWindow();
        if (top == null) return;
        if (top.Name == "GamePlay")
        {
            top.RemoveWindow();
            PopWindow();
        }
        SpawnUIScreen("MainScreen");
    }
}
