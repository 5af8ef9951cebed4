using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using VantiroMain;

namespace BlockPuzzle;

/// <summary>The pause window: resume, home (a new round), exit (redeem and back to the hub), modes.</summary>
public sealed class PausedScreen : Component
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public bool hasGameExit;
    public int roundScore;

    /// <summary>Where the keyboard focus is when the window opens.</summary>
    public Vantiro.Engine.UI.Button? btnResume;

    protected override void OnEnable()
    {
        if (ModeRules.HasTimer(GameController.gameMode)) GamePlay.Current?.timeSlider?.PauseTimer();
    }

    protected override void OnDisable() => ResumeUnlessLeaving();

    protected override void OnDestroy() => ResumeUnlessLeaving();

    private void ResumeUnlessLeaving()
    {
        if (hasGameExit || !ModeRules.HasTimer(GameController.gameMode)) return;
        if (GamePlay.Current is { IsRoundOver: false } g) g.timeSlider?.ResumeTimer();
    }

    public void OnCloseButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnBackButtonPressed();
    }

    public void OnHomeButtonPressed()
    {
        hasGameExit = true;
        AudioManager.Instance.PlayButtonClickSound();
        // The round is abandoned: a save taken earlier in it (the window lost focus) is dropped with it.
        GamePlay.Current?.GetComponent<GameProgressManager>()?.ClearProgress();
        StackManager.Instance.OnBackButtonPressed();
        StackManager.Instance.CloseGameplay();
    }

    public void OnModesButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.SpawnUIScreen("SelectMode");
    }

    public void OnExitGame()
    {
        if (hasGameExit) return;
        hasGameExit = true;
        AudioManager.Instance.PlayButtonClickSound();
        // The exit ends the round: it is redeemed now and the next visit starts a fresh board.
        GamePlay.Current?.EndRound();
        var window = StackManager.Instance.SpawnUIScreen("GameOver");
        var score = ScoreManager.Current?.Score ?? 0;
        roundScore = score;
        var gameOver = window?.GetComponent<GameOver>();
        gameOver?.SetLevelScore(score, 10);
        // The exit leaves for the hub by itself: nothing on its way out can be pressed.
        gameOver?.DisableButtons();
        if (score <= 0)
        {
            RedeemFlows.Run(WaitAndShowMainMenu(roundScore, RedeemText.NotEnoughPoints));
            return;
        }
        log.Info("game 1 redeem score : " + NumberText.Plain(score));
        gameOver?.ShowSending();
        GameHub.Current.Redeem(BlockPuzzleScenes.GameNumber, score, RedeemSuccess, RedeemFail);
        ScoreManager.Current?.ResetScore();
    }

    // The flows run on the window stack: this window may be gone by the time the server answers.
    public void RedeemSuccess(string message, string code) => RedeemFlows.Run(WaitAndShowMainMenu(roundScore, message));

    public void RedeemFail(string message, string code) =>
        RedeemFlows.Run(code == RedeemText.SignedOutCode ? WaitAndLogout(roundScore, message) : WaitAndShowMainMenu(roundScore, message));

    /// <summary>Shows the result, holds it for 3 s of real time with the game frozen, then returns to the hub's games list.</summary>
    public IEnumerator WaitAndShowMainMenu(int points, string message)
    {
        RedeemFlows.ShowResult(points, message);
        log.Info("redeem " + message);
        Time.TimeScale = 0f;
        yield return Wait.RealSeconds(3f);
        Time.TimeScale = 1f;
        GameHub.Current.DestroyBanner();
        GameHub.Current.MarkFromGame();
        SceneManager.LoadSceneAsync("GameMenu");
    }

    /// <summary>Shows the result, then after 3 s of game time erases everything stored and opens the hub's login.</summary>
    public IEnumerator WaitAndLogout(int points, string message)
    {
        RedeemFlows.ShowResult(points, message);
        yield return Wait.Seconds(3f);
        RedeemFlows.SignOut();
    }
}
