/*
 * Plays the short ending between a dead end and the rescue offer or game over. ShowRescue and
 * TimeOver both store the reason and start the same sequence, which shows the alert, then opens
 * the rescue window or calls OnGameOver. GamePlay.ExecuteRescue later reads the stored reason to
 * choose its remedy, so IsEnding must block a second cause from overwriting it.
 */
using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The game-play screen's own UI: the pause button and the short alert that names why the round ends.</summary>
public sealed class GamePlayUI : Singleton<GamePlayUI>
{
    public SceneObject? alertWindow;
    public Text? alertText;
    public GameOverReason currentGameOverReson = GameOverReason.OUT_OF_MOVES;

    /// <summary>
    /// Covers the alert phase only; after that IsEnding depends on the Rescue window being on top.
    /// </summary>
    private Sequence? ending;

    /// <summary>True while the game-over alert runs or the rescue window is up.</summary>
    public bool IsEnding => ending is { IsRunning: true } || StackManager.Instance.PeekWindow()?.Name == "Rescue";

    public void ShowRescue(GameOverReason reason)
    {
        if (IsEnding) return;
        currentGameOverReson = reason;
        ending = StartSequence(ShowRescueScreen(reason));
    }

    public IEnumerator ShowRescueScreen(GameOverReason reason)
    {
        var mode = GameController.gameMode;
        if (ModeRules.HasTimer(mode)) GamePlay.Current?.timeSlider?.PauseTimer();
        yield return Wait.Seconds(0.5f);
        if (alertText != null) alertText.Value = LocalizationManager.Instance.GetLocalizedTextForTag(Rescue.ReasonTag(reason)) ?? "";
        alertWindow?.SetActive(true);
        yield return Wait.Seconds(1.5f);
        alertWindow?.SetActive(false);
        var gamePlay = GamePlay.Current;
        // The round may have ended or gone during the two seconds of waiting.
        if (gamePlay == null || gamePlay.IsRoundOver) yield break;
        // TimeOver, unlike EndOrRescue, starts this without checking the rescue allowance. If no
        // window opens, the round still ends below.
        if (gamePlay.IsRescueAllowed && StackManager.Instance.SpawnUIScreen("Rescue") is { } window)
        {
            window.GetComponent<Rescue>()?.Show(reason);
            yield break;
        }
        gamePlay.OnGameOver();
    }

    public void OnPauseButtonPressed()
    {
        if (GamePlay.Current is { IsRoundOver: true }) return;
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.SpawnUIScreen("Paused");
    }

    /// <summary>Called by the timer when it runs out.</summary>
    internal void TimeOver()
    {
        if (IsEnding) return;
        currentGameOverReson = GameOverReason.TIME_OVER;
        ending = StartSequence(ShowRescueScreen(GameOverReason.TIME_OVER));
    }
}
