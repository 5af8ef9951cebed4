/*
 * Handles the two answers of the quit question; both ignore presses the input gate refuses.
 */
using Vantiro.Engine;

namespace BlockPuzzle;

public sealed class QuitConfirm : Component
{
    public void OnStayButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnBackButtonPressed();
    }

    public void OnQuitButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        // Saved before QuitGame, so the running round is handed to storage before quitting starts.
        GameProgressManager.SaveRunningRound();
        GameController.Instance.QuitGame();
        StackManager.Instance.OnBackButtonPressed();
    }
}
