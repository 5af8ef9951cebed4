/*
 * Listens for balance updates while enabled; an update starts a sequence that moves the label from
 * its displayed number to the new balance.
 */
using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>A coin display that counts up or down to the balance over fifty frames whenever it changes.</summary>
public sealed class CoinBalance : Component
{
    public Text? txtCoins;
    private Sequence? counting;

    protected override void OnEnable()
    {
        CurrencyManager.OnCoinBalanceUpdated += OnBalance;
        CallLater(nameof(ShowCurrent), 0f);
    }

    protected override void OnDisable() => CurrencyManager.OnCoinBalanceUpdated -= OnBalance;

    private void ShowCurrent()
    {
        if (txtCoins != null) txtCoins.Value = NumberText.Grouped(CurrencyManager.Instance.coinBalance);
    }

    private void OnBalance(int balance)
    {
        if (!Object.ActiveInHierarchy || txtCoins == null) return;
        // Two running counts would overwrite each other's text. The new one starts from whatever
        // number is showing.
        counting?.Stop();
        counting = StartSequence(CountTo(balance));
    }

    private IEnumerator CountTo(int balance)
    {
        // A change of less than 50 gives a step of 0: from 100 to 130 the label stays at 100 and
        // jumps on the last frame.
        foreach (var text in ScoreRules.CoinCountUp(txtCoins!.Value, balance))
        {
            txtCoins.Value = text;
            yield return null;
        }
    }
}
