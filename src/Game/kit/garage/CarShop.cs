using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Kit.Garage;

/// <summary>
/// The paint shop: a swatch per paint previews it on the show car; the action button buys the previewed
/// paint through the money store (greyed out while the balance is short), or makes an owned one the car's
/// paint. Leaving the shop puts the chosen paint back on the show car.
/// </summary>
public sealed class CarShop : Component
{
    public const string BuyCaption = "Buy";
    public const string UseCaption = "Use this paint";
    public const string InUseCaption = "In use";
    private static readonly TextKey Owned = new("shop.owned", "Owned");
    private static readonly TextKey Price = new("shop.price", "Price: {0} coins");
    private static readonly TextKey InUse = new("shop.inuse", InUseCaption);
    private static readonly TextKey Use = new("shop.use", UseCaption);
    private static readonly TextKey Buy = new("shop.buy", BuyCaption);
    private static readonly TextKey NeedMore = new("shop.needmore", "You need {0} more coins");

    /// <summary>The show car's paint; previews and purchases recolour it.</summary>
    public Material? Paint;
    public MoneyStore? Store;
    /// <summary>Buys or uses the previewed paint.</summary>
    public Button? ActionButton;
    /// <summary>Name of the previewed paint.</summary>
    public Label? NameText;
    /// <summary>Its price, or that it is owned.</summary>
    public Label? PriceText;
    /// <summary>A short line under the button: what is missing, what just happened.</summary>
    public Label? NoteText;
    /// <summary>One swatch per paint, in palette order; an owned paint's swatch shows a tick label.</summary>
    public List<Label> OwnedMarks = new();
    /// <summary>Frame drawn around the swatch of the previewed paint.</summary>
    public List<SceneObject> Highlights = new();

    private Label? _actionCaption;
    private int _previewed;
    private int _storeVersion = -1;
    private string _note = "";

    protected override void Awake() => _actionCaption = ActionButton?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);

    protected override void OnEnable()
    {
        _note = "";
        Preview(CarPalette.Selected(Prefs));
    }

    protected override void OnDisable()
    {
        if (Paint != null) Paint.Color = CarPalette.SelectedColor(Prefs);
    }

    protected override void Update()
    {
        // The balance can change while the shop is open (a gift, a reward); keep the button honest.
        if (Store != null && Store.Version != _storeVersion) Refresh();
    }

    /// <summary>Swatch: shows the paint on the car and what it costs.</summary>
    public void Preview(int index)
    {
        if ((uint)index >= (uint)CarPalette.Paints.Count) return;
        _previewed = index;
        if (Paint != null) Paint.Color = CarPalette.Paints[index].Color;
        _note = "";
        Refresh();
    }

    /// <summary>Action button: buy the previewed paint if it is not owned, then make it the car's paint.</summary>
    public void BuyOrUse()
    {
        var prefs = Prefs;
        int i = _previewed;
        var paint = CarPalette.Paints[i];
        if (!CarPalette.IsOwned(prefs, i))
        {
            if (Store == null || !Store.TrySpend(paint.Price))
            {
                _note = "Not enough coins";
                Refresh();
                return;
            }
            CarPalette.MarkOwned(prefs, i);
            _note = paint.Name + " bought";
        }
        else _note = "";
        CarPalette.Select(prefs, i);
        Refresh();
    }

    private void Refresh()
    {
        var prefs = Prefs;
        _storeVersion = Store?.Version ?? -1;
        var paint = CarPalette.Paints[_previewed];
        bool owned = CarPalette.IsOwned(prefs, _previewed);
        bool inUse = owned && CarPalette.Selected(prefs) == _previewed;
        int balance = Store?.Balance ?? 0;

        var scene = Scene;
        if (NameText != null) NameText.Text = Translate.ByName(scene, Translate.PaintKey(paint.Name), paint.Name);
        if (PriceText != null)
            PriceText.Text = owned ? Translate.Text(scene, Owned)
                : Translate.Text(scene, Price).Replace("{0}", MoneyStore.FormatCoins(paint.Price));
        if (ActionButton != null)
        {
            ActionButton.Interactable = owned ? !inUse : balance >= paint.Price;
            if (_actionCaption != null)
                _actionCaption.Text = inUse ? Translate.Text(scene, InUse)
                    : owned ? Translate.Text(scene, Use) : Translate.Text(scene, Buy);
        }
        if (NoteText != null)
        {
            string note = _note;
            if (note.Length == 0 && !owned && balance < paint.Price)
                note = Translate.Text(scene, NeedMore).Replace("{0}", MoneyStore.FormatCoins(paint.Price - balance));
            NoteText.Text = note;
        }
        for (int k = 0; k < OwnedMarks.Count; k++)
            if (OwnedMarks[k] != null) OwnedMarks[k].SceneObject.SetActive(CarPalette.IsOwned(prefs, k));
        for (int k = 0; k < Highlights.Count; k++)
            Highlights[k]?.SetActive(k == _previewed);
    }
}
