using Vantiro.Engine;
using Vantiro.Engine.UI;
using VantiroMain;

namespace BlockPuzzle;

/// <summary>The rescue window: continue the round for coins or a rewarded ad, or close it and end the round.</summary>
public sealed class Rescue : Component
{
    public const int CoinPrice = 200;

    public Button? btnWatchVideo;
    public Button? btnCoins;
    public Button? btnClose;
    public Text? txtRescueReason;

    public static string ReasonTag(GameOverReason reason) => reason switch
    {
        GameOverReason.BOMB_COUNTER_ZERO => "txt-bomb-blast",
        GameOverReason.TIME_OVER => "txt-time-over",
        _ => "txt-out-moves",
    };

    /// <summary>The coins button's price, and the line under it that says when the balance is short.</summary>
    public Text? txtCoins;
    public Text? txtCoinsShort;

    public void Show(GameOverReason reason)
    {
        if (txtRescueReason != null) txtRescueReason.SetLocalizedTextForTag(ReasonTag(reason));
        ShowBalance();
    }

    /// <summary>True when the balance cannot pay the rescue.</summary>
    public bool IsShort => CurrencyManager.Instance.coinBalance < CoinPrice;

    private void ShowBalance()
    {
        if (txtCoinsShort == null) return;
        var balance = CurrencyManager.Instance.coinBalance;
        txtCoinsShort.Object.SetActive(IsShort);
        if (IsShort) txtCoinsShort.SetLocalizedTextForTag("txt-rescue-short", [new SpecialTagReplacer("#n", NumberText.Grouped(balance))]);
        if (txtCoins?.RectTransform is { } rt) rt.AnchoredPosition = new System.Numerics.Vector2(0, IsShort ? 11 : 0);
    }

    public void OnCoinsButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        var gamePlay = GamePlay.Current;
        if (gamePlay == null) return;
        if (CurrencyManager.Instance.deductBalance(CoinPrice)) gamePlay.OnRescueDone(false);
        else gamePlay.OnRescueDiscarded();
    }

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        GamePlay.Current?.OnRescueDiscarded();
    }

    public void OnWatchVideoButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f)) return;
        AudioManager.Instance.PlayButtonClickSound();
        if (watching) return;
        watching = GameHub.Current.ShowRewarded(OnVideoReward);
    }

    /// <summary>The rewarded ad's answer: watched to the end continues the round, skipped leaves the window open.</summary>
    public void OnVideoReward(bool rewarded)
    {
        watching = false;
        if (!rewarded)
        {
            GameHub.Current.LoadRewarded(); // the skipped ad is used up; fetch the next one
            return;
        }
        if (Object.IsAlive() && StackManager.Instance.PeekWindow() == Object) GamePlay.Current?.OnRescueDone(true);
    }

    private bool watching;

    protected override void OnEnable()
    {
        GameHub.Current.LoadRewarded();
        CurrencyManager.OnCoinBalanceUpdated += OnBalance;
        ShowBalance();
    }

    protected override void OnDisable() => CurrencyManager.OnCoinBalanceUpdated -= OnBalance;

    private void OnBalance(int balance) => ShowBalance();

    // The video button is usable only while an ad is loaded; otherwise it is dimmed.
    protected override void OnUpdate()
    {
        if (btnWatchVideo == null) return;
        var usable = !watching && GameHub.Current.RewardedReady;
        if (btnWatchVideo.Interactable == usable) return;
        btnWatchVideo.Interactable = usable;
        var group = btnWatchVideo.Object.GetComponent<CanvasGroup>() ?? btnWatchVideo.Object.AddComponent<CanvasGroup>();
        group.Alpha = usable ? 1f : 0.3f;
    }
}
