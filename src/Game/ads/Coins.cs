using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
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

/// <summary>
/// A text that says how many coins something pays, in the scene's language: its key's text with "{0}" the
/// amount the paying component holds, read at start (after the scene has set it), so a caption can never
/// promise another sum than the one paid.
/// </summary>
public sealed class CoinAmountText : Component
{
    public const string VideoKey = "ads.video.caption", VideoText = "Watch a video: +{0} coins";
    public const string PaidKey = "ads.video.paid", PaidText = "+{0} coins added";
    public const string NoteKey = "ads.video.note", NoteText = "This video pays {0} coins when watched to the end";
    public const string ThanksKey = "ads.video.thanks", ThanksText = "Thanks for watching: {0} coins added";
    public const string GiftKey = "ads.gift.paid", GiftText = "+{0} coins";

    public static readonly string[] Keys = { VideoKey, PaidKey, NoteKey, ThanksKey, GiftKey };

    public Label? label;
    public string key = "", english = "";
    /// <summary>The amount, asked at start.</summary>
    public Func<int>? amount;

    protected override void Start()
    {
        if (label != null && amount != null) label.Text = Say(Scene, key, english, amount());
    }

    public static string Say(Scene scene, string key, string english, int amount)
        => Translate.Text(scene, key, english).Replace("{0}", Coins.Plain(amount));

    /// <summary>Puts the amount text on <paramref name="label"/> (a button's caption or a line).</summary>
    public static Label On(Label label, string key, string english, Func<int> amount)
    {
        label.SceneObject.AddComponent<CoinAmountText>(t => { t.label = label; t.key = key; t.english = english; t.amount = amount; });
        return label;
    }

    public static Button On(Button button, string key, string english, Func<int> amount)
    {
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) On(label, key, english, amount);
        return button;
    }
}
