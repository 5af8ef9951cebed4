using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Storage;
using VantiroMain;

namespace BlockPuzzle;

public sealed partial class GamePlay
{
    // ---- bombs ------------------------------------------------------------------------------

    public void UpdateBlockCount()
    {
        var anyBomb = false;
        foreach (var b in blockGrid.ToList())
        {
            if (!b.IsAlive() || !b.isBomb) continue;
            anyBomb = true;
            b.DecreaseCounter();
        }
        if (anyBomb) AudioManager.Instance.PlaySound(GameSounds.BombTick);
        if (!BombRules.ShouldPlaceBomb(MoveCount)) return;
        PlaceAtRandomPlace();
        // The new bomb may take the last spot where a tray shape fits: check again, or the player is stuck.
        if (!IsRoundOver) BlockShapeSpawner.Current?.CheckOnBoardShapeStatus();
    }

    public void PlaceAtRandomPlace() => BombRules.ChooseBombCell(Board, RandomNumbers.Range)?.ConvertToBomb(BombRules.NewBombCounter);

    public bool CheckRowForBombPlace(int row) => BombRules.CheckRowForBombPlace(Board, row);

    public void PlaceBombAtRow(int row)
    {
        var empty = blockGrid.Where(b => b.rowID == row && !b.isFilled).ToList();
        if (empty.Count > 0) empty[RandomNumbers.Range(0, empty.Count)].ConvertToBomb(BombRules.NewBombCounter);
    }

    // ---- the end of a round -----------------------------------------------------------------

    public void OnUnableToPlaceShape() => EndOrRescue(GameOverReason.OUT_OF_MOVES);

    public void OnBombCounterOver()
    {
        AudioManager.Instance.PlaySound(GameSounds.BombBlast);
        EndOrRescue(GameOverReason.BOMB_COUNTER_ZERO);
    }

    private void EndOrRescue(GameOverReason reason)
    {
        if (RescueRules.IsRescueAllowed(TotalRescueDone, MaxAllowedRescuePerGame)) GamePlayUI.Instance.ShowRescue(reason);
        else OnGameOver();
    }

    public bool IsRescueAllowed => RescueRules.IsRescueAllowed(TotalRescueDone, MaxAllowedRescuePerGame);

    public void OnRescueDone(bool free)
    {
        if (free) TotalFreeRescueDone++;
        else TotalRescueDone++;
        CloseRescuePopup();
        CallLater(nameof(ExecuteRescue), 0.5f);
    }

    public void OnRescueDiscarded()
    {
        CloseRescuePopup();
        OnGameOver();
    }

    public void CloseRescuePopup()
    {
        var stack = StackManager.Instance;
        if (stack.PeekWindow() == null) return;
        stack.PopWindow().RemoveWindow();
    }

    public void ExecuteRescue()
    {
        var mode = GameController.gameMode;
        var reason = GamePlayUI.Instance.currentGameOverReson;
        if (reason == GameOverReason.OUT_OF_MOVES)
        {
            var board = Board;
            var rows = RescueRules.MiddleLines(board.Rows).Select(board.RowCells).ToList();
            var columns = RescueRules.MiddleLines(board.Columns).Select(board.ColumnCells).ToList();
            StartSequence(BreakAllCompletedLines(rows, columns, 0));
        }
        if (ModeRules.HasBombs(mode) && reason == GameOverReason.BOMB_COUNTER_ZERO)
        {
            var bombs = blockGrid.Where(b => b.isBomb).ToList();
            foreach (var b in bombs) if (b.bombCounter <= 1) b.SetCounter(b.bombCounter + 4);
            foreach (var b in bombs) b.DecreaseCounter();
        }
        if (ModeRules.HasTimer(mode))
        {
            if (reason == GameOverReason.TIME_OVER) timeSlider?.AddSeconds(30);
            timeSlider?.ResumeTimer();
        }
        // A bomb or time rescue leaves the board as it was; a dead end that came at the same moment (and was
        // ignored while the round was ending) must still end the round.
        if (reason != GameOverReason.OUT_OF_MOVES) BlockShapeSpawner.Current?.CheckOnBoardShapeStatus();
    }

    /// <summary>
    /// Marks the round finished: no later save (focus lost, the app closing) writes it, and a save taken earlier in
    /// it is dropped, so a finished or redeemed round is never brought back.
    /// </summary>
    public void EndRound()
    {
        IsRoundOver = true;
        GetComponent<GameProgressManager>()?.ClearProgress();
        timeSlider?.PauseTimer();
    }

    public void OnGameOver()
    {
        if (IsRoundOver) return;
        EndRound();
        AudioManager.Instance.PlaySound(GameSounds.GameOver);
        var window = StackManager.Instance.SpawnUIScreen("GameOver");
        gameOverScreen = window;
        var score = ScoreManager.Instance.Score;
        window?.GetComponent<GameOver>()?.SetLevelScore(score, 10);
        RoundScore = score;
        if (score <= 0) return;
        log.Info("game 1 redeem score : " + NumberText.Plain(score));
        // Before the request: an answer may come back at once and take the line away again.
        window?.GetComponent<GameOver>()?.ShowSending();
        GameHub.Current.Redeem(BlockPuzzleScenes.GameNumber, score, RedeemSuccess, RedeemFail);
        ScoreManager.Instance.ResetScore();
    }

    // The callbacks may come after this screen is gone (home, replay): the result shows on the window stack.
    public void RedeemSuccess(string message, string code) => RedeemFlows.Run(ShowRedeemDialog(message, code));

    public void RedeemFail(string message, string code) => RedeemFlows.Run(ShowRedeemDialog(message, code));

    /// <summary>The result window after a game over, and what follows the answer's code.</summary>
    public IEnumerator ShowRedeemDialog(string message, string code)
    {
        if (code == RedeemText.SignedOutCode)
        {
            // The sign-out leaves by itself: the game-over window's buttons go dim and take no presses.
            if (gameOverScreen.IsAlive()) gameOverScreen.GetComponent<GameOver>()?.DisableButtons();
            RedeemFlows.ShowResult(RoundScore, message);
            RedeemFlows.Run(WaitAndLogout(message));
            Time.TimeScale = 0f;
            yield return Wait.RealSeconds(2.5f);
            Time.TimeScale = 1f;
            yield break;
        }
        if (!StackManager.Instance.WindowStack.Contains(gameOverScreen!))
        {
            // The player left the round (home) before the answer came: the result shows for a moment over the
            // next round without joining its window stack, so that round's back key and time are its own.
            var strip = RedeemFlows.ShowResult(RoundScore, RedeemText.GameOverMessage(message, code), push: false);
            yield return Wait.RealSeconds(3f);
            strip.RemoveWindow();
            yield break;
        }
        RedeemFlows.ShowResult(RoundScore, RedeemText.GameOverMessage(message, code));
        yield return Wait.Seconds(2f);
        GameHub.Current.ShowInterstitial();
        if (gameOverScreen.IsAlive()) gameOverScreen.GetComponent<GameOver>()?.ActivateRestartButton();
        Time.TimeScale = 0f;
        yield return Wait.RealSeconds(2.5f);
        Time.TimeScale = 1f;
    }

    /// <summary>The sign-out after an "E002" answer: 3 s of game time, then everything stored is erased and the login opens.</summary>
    public IEnumerator WaitAndLogout(string message)
    {
        yield return Wait.Seconds(3f);
        RedeemFlows.SignOut();
    }

    // ---- help -----------------------------------------------------------------------------------

    public void CheckForHelp()
    {
        var mode = GameController.gameMode;
        if (ModeRules.HasModeHelp(mode) && Prefs.GetInt(PrefKeys.HelpShown(mode)) == 0)
        {
            (GetComponent<InGameHelp>() ?? AddComponent<InGameHelp>()).StartHelp();
            return;
        }
        ShowBasicHelp();
    }

    public void ShowBasicHelp()
    {
        if (Prefs.GetInt(PrefKeys.BasicHelpShown) != 0) return;
        (GetComponent<InGameHelp>() ?? AddComponent<InGameHelp>()).ShowBasicHelp();
    }

    public void OnHelpPopupClosed()
    {
        if (GameController.gameMode == GameMode.TIMED) timeSlider?.ResumeTimer();
        ShowBasicHelp();
    }
}
