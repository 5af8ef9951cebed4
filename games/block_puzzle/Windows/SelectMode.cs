using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>The mode list: choosing a mode abandons the round on screen and starts one of that mode.</summary>
public sealed class SelectMode : Component
{
    public void OnModeChosen(GameMode mode)
    {
        if (!InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        var stack = StackManager.Instance;
        GameController.gameMode = mode;
        while (stack.PopWindow() is { } window)
        {
            if (window.GetComponent<PausedScreen>() is { } paused) paused.hasGameExit = true;
            Destroy(window);
        }
        stack.LoadGamePlayFromModeSelection();
    }

    public void OnCloseButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnBackButtonPressed();
    }
}
