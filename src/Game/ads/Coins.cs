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
    public static void SetCaption(Button button, TextKey caption)
    {
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = Translate.Text(button.Scene, caption);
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

    public static readonly TextKey Video = new(VideoKey, VideoText), Paid = new(PaidKey, PaidText), Note = new(NoteKey, NoteText);
    public static readonly TextKey Thanks = new(ThanksKey, ThanksText), Gift = new(GiftKey, GiftText);

    public Label? label;
    /// <summary>The words the amount goes into.</summary>
    public TextKey? text;
    /// <summary>The amount, asked at start.</summary>
    public Func<int>? amount;

    protected override void Start()
    {
        if (label != null && amount != null && text != null) label.Text = Say(Scene, text, amount());
    }

    public static string Say(Scene scene, TextKey text, int amount) => Translate.Text(scene, text).Replace("{0}", Coins.Plain(amount));

    /// <summary>Puts the amount text on <paramref name="label"/> (a button's caption or a line), which code fills from then on.</summary>
    public static Label On(Label label, TextKey text, Func<int> amount)
    {
        label.FilledByCode().SceneObject.AddComponent<CoinAmountText>(t => { t.label = label; t.text = text; t.amount = amount; });
        return label;
    }

    public static Button On(Button button, TextKey text, Func<int> amount)
    {
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) On(label, text, amount);
        return button;
    }
}

/// <summary>
/// The balance as a line that says what it is, in the garage's format ("Coins: 1,410"), following a count a
/// reward placement keeps as a plain number (which stays as the placement writes it, out of sight).
/// </summary>
public sealed class BalanceLine : Component
{
    public static readonly TextKey Wording = new("result.balance", "Coins: {0}");

    public Label? source, line;
    private int _seen = -1;

    protected override void Update()
    {
        if (source == null || line == null || source.TextVersion == _seen) return;
        _seen = source.TextVersion;
        line.Text = Translate.Text(Scene, Wording).Replace("{0}", ParkingGame.Kit.MoneyStore.FormatCoins(Coins.Stored(this)));
    }
}
