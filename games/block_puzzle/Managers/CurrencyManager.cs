/*
 * Passes balance reads and changes to one CoinWallet, built on first use over the runtime's
 * preferences, and relays the wallet's event to static subscribers, who need no reference to the
 * manager.
 */
using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>The coin balance, kept under "coinBalance"; every change is announced with the new balance.</summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>
{
    public int InitialCoinBalance = 100;

    public static event Action<int>? OnCoinBalanceUpdated;

    static CurrencyManager() => Runtime.RegisterStaticReset(() => OnCoinBalanceUpdated = null);

    private CoinWallet? wallet;

    private CoinWallet Wallet
    {
        get
        {
            if (wallet != null) return wallet;
            // InitialCoinBalance is read only here, so setting it after the first access leaves
            // this wallet unchanged.
            wallet = new CoinWallet(Runtime.Current.Preferences, InitialCoinBalance);
            wallet.OnCoinBalanceUpdated += b => OnCoinBalanceUpdated?.Invoke(b);
            return wallet;
        }
    }

    public int coinBalance => Wallet.coinBalance;

    public void AddCoinBalance(int amount) => Wallet.AddCoinBalance(amount);

    public bool deductBalance(int amount) => Wallet.deductBalance(amount);
}
