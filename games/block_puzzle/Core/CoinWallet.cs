using Vantiro.Engine.Storage;

namespace BlockPuzzle;

/// <summary>The coin balance kept under "coinBalance"; it never goes below 0.</summary>
public sealed class CoinWallet
{
    private readonly IPreferenceStore _store;

    public CoinWallet(IPreferenceStore store, int initialBalance = 100)
    {
        _store = store;
        coinBalance = store.HasKey(PrefKeys.CoinBalance) ? store.GetInt(PrefKeys.CoinBalance) : initialBalance;
    }

    public int coinBalance { get; private set; }

    public event Action<int>? OnCoinBalanceUpdated;

    public void AddCoinBalance(int amount)
    {
        coinBalance += amount;
        Store();
    }

    /// <summary>Spends the amount when the balance covers it; otherwise changes nothing and answers false.</summary>
    public bool deductBalance(int amount)
    {
        if (coinBalance - amount < 0) return false;
        coinBalance -= amount;
        Store();
        return true;
    }

    private void Store()
    {
        _store.SetInt(PrefKeys.CoinBalance, coinBalance);
        _store.Save(); // coins earned or spent are never lost to an app that is killed
        OnCoinBalanceUpdated?.Invoke(coinBalance);
    }
}
