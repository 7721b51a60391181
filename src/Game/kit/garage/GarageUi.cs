using System.Globalization;
using System.Numerics;
using ParkingGame.Ads;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;
using ParkingGame.Modes;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Kit.Garage;

/// <summary>
/// Builds the garage's screens on the 1280 × 720 reference layout: a mode's level-grid screen, the shop,
/// the statistics and settings screens, the coin balance, the loading overlay and the exit question. The
/// pieces the level scenes share (level grid, dialogs, titles) are in <see cref="MenuUi"/>.
/// </summary>
public static class GarageUi
{
    /// <summary>Size of the slot the garage's screens fill.</summary>
    public static readonly Vector2 SlotSize = new(600, 596);

    private static readonly TextKey ShopTitle = new("shop.title", "Paint shop");
    private static readonly TextKey ShopSubtitle = new("shop.subtitle", "Pick a colour to try it on the car");
    private static readonly TextKey StatisticsTitle = new("stats.title", "Statistics");
    private static readonly TextKey StatisticsSubtitle = new("stats.subtitle", "Everything you have done so far");

    /// <summary>
    /// A mode's level-grid screen in the garage's <paramref name="slot"/>: the mode's title and blurb over its
    /// level grid; the grid's dialog goes under <paramref name="dialogLayer"/>.
    /// </summary>
    public static LevelGridParts LevelGrid(SceneObject slot, SceneObject dialogLayer, GameMode mode, IReadOnlyList<string> levelNames, SceneObject? loading)
    {
        var screen = UiBuilder.Panel(slot, mode.Name + "Levels", UiPlace.Fill(), UiStyle.Panel);
        MenuUi.Title(screen, new TextKey(Translate.ModeTitleKey(mode.Name), mode.Title), new TextKey(Translate.ModeBlurbKey(mode.Name), mode.Blurb));
        return MenuUi.LevelGrid(screen, SlotSize, 100, dialogLayer, mode, mode.Classes().AddLevelSelect, levelNames, loading, inGarage: true);
    }

    /// <summary>A full-screen "Loading..." cover on its own canvas above everything; hidden until a load starts.</summary>
    public static SceneObject LoadingOverlay(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "LoadingCanvas", sortOrder: 100, navigation: false);
        return MenuUi.LoadingCover(canvas);
    }

    /// <summary>The coin balance: a coin and the count, kept up to date by <paramref name="store"/> when given; returns the count.</summary>
    public static Label CoinBalance(SceneObject parent, UiPlace place, MoneyStore? store)
    {
        var box = UiBuilder.Panel(parent, "Coins", place, UiStyle.Panel, 28);
        UiBuilder.Image(box, "Coin", UiPlace.At(UiAnchor.Left, 12, 0, 36, 36), Pictures.Coin, Palette.Gold);
        var label = UiBuilder.Label(box, "Balance", "0", UiPlace.Fill(56, 0, 16, 0), 30, Palette.Gold, TextAlign.Right, bold: true).FilledByCode();
        store?.BalanceTexts.Add(label);
        return label;
    }

    /// <summary>The paint shop in <paramref name="slot"/>, recolouring <paramref name="paint"/>.</summary>
    public static SceneObject Shop(SceneObject slot, MoneyStore store, Material? paint)
    {
        var screen = UiBuilder.Panel(slot, "Shop", UiPlace.Fill(), UiStyle.Panel);
        MenuUi.Title(screen, ShopTitle, ShopSubtitle);
        AdPlacements.Shop(screen);
        var marks = new List<Label>();
        var frames = new List<SceneObject>();
        var swatches = new List<Button>();
        const int cols = 4;
        float w = 122, h = 92, gap = 14;
        float x0 = -(cols * w + (cols - 1) * gap) / 2 + w / 2;
        for (int i = 0; i < CarPalette.Paints.Count; i++)
        {
            var p = CarPalette.Paints[i];
            int r = i / cols, c = i % cols;
            var b = UiBuilder.Button(screen, "Swatch" + p.Name, p.Name,
                UiPlace.At(UiAnchor.Top, x0 + c * (w + gap), -104 - r * (h + gap), w, h),
                colour: p.Color, fontSize: 24, textColour: Palette.TextOn(p.Color)).Translated(Translate.PaintKey(p.Name));
            var owned = UiBuilder.Label(b.SceneObject, "Owned", "Owned", UiPlace.Strip(false, 24, 2), UiStyle.SmallSize, Palette.TextOn(p.Color)).Translated("shop.owned");
            marks.Add(owned);
            var frame = UiBuilder.Image(b.SceneObject, "Chosen", UiPlace.Fill(-5, -5, -5, -5), colour: new Color(1, 1, 1, 0.04f), rounding: UiStyle.ButtonRounding + 4);
            frame.OutlineWidth = 4;
            frame.OutlineColor = UiStyle.Focus;
            frame.RaycastTarget = false;
            frames.Add(frame.SceneObject);
            swatches.Add(b);
        }
        // The chosen paint's name, price, action and note: the shop fills them in the player's language.
        var name = UiBuilder.Label(screen, "PaintName", "", UiPlace.At(UiAnchor.Bottom, 0, 190, 500, 40), 34, bold: true).FilledByCode();
        var price = UiBuilder.Label(screen, "Price", "", UiPlace.At(UiAnchor.Bottom, 0, 154, 500, 30), UiStyle.TextSize, Palette.Gold).FilledByCode();
        var action = UiBuilder.Button(screen, "BuyOrUse", CarShop.BuyCaption, UiPlace.At(UiAnchor.Bottom, 0, 70, 300, 68), colour: UiStyle.ButtonGo, fontSize: 30).FilledByCode();
        var note = UiBuilder.Label(screen, "Note", "", UiPlace.At(UiAnchor.Bottom, 0, 30, 520, 28), UiStyle.SmallSize, UiStyle.SubtleText).FilledByCode();

        var shop = screen.AddComponent<CarShop>(s =>
        {
            s.Paint = paint;
            s.Store = store;
            s.ActionButton = action;
            s.NameText = name;
            s.PriceText = price;
            s.NoteText = note;
            s.OwnedMarks = marks;
            s.Highlights = frames;
        });
        for (int i = 0; i < swatches.Count; i++)
        {
            int k = i;
            swatches[i].AddListener(() => shop.Preview(k));
        }
        action.AddListener(shop.BuyOrUse);
        // The keys start on the first colour, past the video offer at the top.
        screen.AddComponent<UiScreen>(s => { s.Modal = false; s.FirstFocus = swatches[0]; });
        return screen;
    }

    /// <summary>The statistics screen in <paramref name="slot"/>: a row per counter.</summary>
    public static SceneObject Statistics(SceneObject slot)
    {
        var screen = UiBuilder.Panel(slot, "Statistics", UiPlace.Fill(), UiStyle.Panel);
        MenuUi.Title(screen, StatisticsTitle, StatisticsSubtitle);
        var values = new List<Label>();
        for (int i = 0; i < StatisticsScreen.Lines.Count; i++)
        {
            var row = UiBuilder.Panel(screen, "Row" + i, UiPlace.At(UiAnchor.Top, 0, -110 - i * 66, 520, 56),
                i % 2 == 0 ? Palette.PanelLight : new Color(0, 0, 0, 0.001f), 12);
            UiBuilder.Label(row, "Caption", StatisticsScreen.Lines[i].Caption, UiPlace.Fill(20, 0, 200, 0), UiStyle.TextSize, align: TextAlign.Left)
                .Translated("stats." + StatisticsScreen.Lines[i].Key);
            values.Add(UiBuilder.Label(row, "Value", "0", UiPlace.Fill(300, 0, 20, 0), UiStyle.TextSize, Palette.Gold, TextAlign.Right, bold: true).FilledByCode());
        }
        screen.AddComponent<StatisticsScreen>(s => s.Values = values);
        return screen;
    }


    /// <summary>The exit question: "Quit the game?" with Yes and No, on top of the menu; hidden at first.</summary>
    public static SceneObject ExitMenu(SceneObject layer, Action yes, Action no)
    {
        var dialog = MenuUi.Dialog(layer, "ExitMenu", 460, 240, out var box);
        UiBuilder.Label(box, "Question", "Quit the game?", UiPlace.At(UiAnchor.Top, 0, -36, 400, 50), 38, bold: true).Translated("exit.question");
        UiBuilder.Button(box, "Yes", "Yes", UiPlace.At(UiAnchor.Bottom, -105, 34, 180, 64), yes, UiStyle.ButtonDanger).Translated("common.yes");
        var noButton = UiBuilder.Button(box, "No", "No", UiPlace.At(UiAnchor.Bottom, 105, 34, 180, 64), no).Translated("common.no");
        MenuUi.FocusFirst(dialog, noButton); // the keys start on the answer that keeps the game
        dialog.SetActive(false);
        return dialog;
    }
}
