using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Platform;

namespace ParkingGame.Kit;

/// <summary>
/// The garage's money store: the one place the garage screens change the coin balance ("Coins"), and the
/// balance labels it keeps up to date. A change that would take the balance below zero is refused, and one
/// that would run past the largest count stops there, so the stored balance is never nonsense.
/// </summary>
public sealed class MoneyStore : Component, IMoneyStore
{
    /// <summary>Labels that show the balance ("1,400").</summary>
    public List<Label> BalanceTexts = new();

    private int _balance;
    private int _shown = int.MinValue;

    /// <summary>The balance as last read from or written to the store.</summary>
    public int Balance => _balance;

    /// <summary>Raised by one on every change of the balance, so screens can refresh what depends on it.</summary>
    public int Version { get; private set; }

    // Read again whenever the store's screen shows; Start comes after every creation event, the first-run
    // defaults included.
    protected override void OnEnable() => Reload();

    protected override void Start() => Reload();

    /// <summary>Reads the stored balance again (after something outside the garage screens changed it).</summary>
    public void Reload()
    {
        int stored = Prefs.GetInt(StoreKeys.Coins);
        if (stored != _balance) { _balance = stored; Version++; }
        ShowBalance();
    }

    /// <summary>Adds coins, or with a negative amount spends them; a spend beyond the balance changes nothing.</summary>
    public void ChangeMoney(int amount)
    {
        if (amount < 0 && !CanAfford(-(long)amount))
        {
            World.Diagnostics.Report($"money store: can't spend {-(long)amount} coins with a balance of {Prefs.GetInt(StoreKeys.Coins)}");
            return;
        }
        Apply(amount);
    }

    /// <summary>Spends <paramref name="price"/> coins when the balance covers it; false (and nothing spent) otherwise.</summary>
    public bool TrySpend(int price)
    {
        if (price < 0 || !CanAfford(price)) return false;
        Apply(-price);
        return true;
    }

    public bool CanAfford(long price) => Prefs.GetInt(StoreKeys.Coins) >= price;

    private void Apply(int amount)
    {
        // Read, add and write the same key with nothing in between.
        long next = (long)Prefs.GetInt(StoreKeys.Coins) + amount;
        _balance = (int)Math.Clamp(next, 0, int.MaxValue);
        Prefs.SetInt(StoreKeys.Coins, _balance);
        Version++;
        ShowBalance();
    }

    private void ShowBalance()
    {
        if (_shown == _balance) return;
        _shown = _balance;
        string text = FormatCoins(_balance);
        for (int i = 0; i < BalanceTexts.Count; i++)
            if (BalanceTexts[i] != null) BalanceTexts[i].Text = text;
    }

    /// <summary>A coin count as the garage shows it: digits grouped by thousands, zero as "0".</summary>
    public static string FormatCoins(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);
}
