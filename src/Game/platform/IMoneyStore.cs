namespace ParkingGame.Platform;

/// <summary>The parking kit's money store: the one place that changes the coin balance on the garage screens.</summary>
public interface IMoneyStore
{
    /// <summary>Adds (or, negative, spends) coins and refreshes the balance shown.</summary>
    void ChangeMoney(int amount);
}
