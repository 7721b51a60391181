using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;
using ParkingGame.Level;
using ParkingGame.Settings;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Ads;

/// <summary>The coin balance as the reward placements change and show it.</summary>
public static class Coins
{
    /// <summary>
    /// Pays into the stored balance "Coins": read, add, write, with nothing in between; a sum past the
    /// largest count stops there. The money store of the scene, if any, shows the new balance. Returns it.
    /// </summary>
    public static int Pay(Component payer, int amount)
    {
        var prefs = payer.Prefs;
        int total = prefs.AddInt(StoreKeys.Coins, amount);
        payer.Scene.FindComponent<MoneyStore>()?.Reload();
        return total;
    }

    /// <summary>The stored balance.</summary>
    public static int Stored(Component reader) => reader.Prefs.GetInt(StoreKeys.Coins);

    /// <summary>A balance as a plain decimal integer: 12345, 0.</summary>
    public static string Plain(int coins) => coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>A balance grouped by thousands with the invariant culture's comma; zero shows as nothing.</summary>
    public static string Grouped(int coins) => coins.ToString("###,###,###,###", CultureInfo.InvariantCulture);

    /// <summary>Sets the caption of a button: its first text label, on the button or below it.</summary>
    public static void SetCaption(Button button, string caption)
    {
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = Translate.Text(button.Scene, Translate.AdsKey(caption), caption);
    }
}
