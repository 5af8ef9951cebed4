using Vantiro.Engine;
using Vantiro.Engine.Platform;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The game-over window: score, best of the mode, coin reward, home, replay and rate.</summary>
public sealed class GameOver : Component
{
    public Text? txtScore;
    public Text? txtBestScore;
    public Text? txtCoinReward;
    public Button? btn_replayButton;

    /// <summary>The caption over the best score, and the mark that takes its place when this round set a new best.</summary>
    public SceneObject? bestCaption;
    public SceneObject? newBestMark;

    /// <summary>The line that says the round's points are being sent, shown until the server's answer comes.</summary>
    public SceneObject? sendingStatus;

    public bool IsSending => sendingStatus is { ActiveSelf: true };

    public void ShowSending() => sendingStatus?.SetActive(true);

    public void HideSending() => sendingStatus?.SetActive(false);

    /// <summary>True when the round beat the mode's stored best (a first round with points counts).</summary>
    public bool IsNewBest { get; private set; }

    public void SetLevelScore(int score, int coinReward)
    {
        var prefs = Runtime.Current.Preferences;
        var mode = GameController.gameMode;
        var hadBest = prefs.HasKey(PrefKeys.BestScore(mode));
        IsNewBest = score > 0 && (!hadBest || score > BestScores.Get(prefs, mode));
        bestCaption?.SetActive(!IsNewBest);
        newBestMark?.SetActive(IsNewBest);
        var best = BestScores.Record(prefs, mode, score);
        if (txtScore != null) txtScore.Value = NumberText.Plain(score);
        if (txtBestScore != null) txtBestScore.Value = NumberText.Plain(best);
        if (txtCoinReward != null) txtCoinReward.Value = NumberText.Plain(coinReward);
        CurrencyManager.Instance.AddCoinBalance(coinReward);
        // Committed now: the best score and the coins of a finished round survive the app being killed.
        Runtime.Current.Preferences.Save();
        DeactivateRestartButton();
    }

    public void DeactivateRestartButton()
    {
        if (btn_replayButton != null) btn_replayButton.Interactable = false;
    }

    /// <summary>Every button shown dimmed and taking no presses: the window is on its way out by itself.</summary>
    public void DisableButtons()
    {
        foreach (var b in Object.GetComponentsInChildren<Button>(includeInactive: true)) b.Interactable = false;
        buttonsDisabled = true;
    }

    private bool buttonsDisabled;

    public void ActivateRestartButton()
    {
        if (btn_replayButton != null && !buttonsDisabled) btn_replayButton.Interactable = true;
    }

    public void OnHomeButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.OnCloseButtonPressed();
    }

    public void OnReplayButtonPressed()
    {
        AudioManager.Instance.PlayButtonClickSound();
        StackManager.Instance.RestartGamePlay();
    }

    public void Rate()
    {
        AudioManager.Instance.PlayButtonClickSound();
        var url = GameInfo.ReviewURL;
        if (!string.IsNullOrEmpty(url)) PlatformServices.Current.OpenUrl(url);
    }
}
