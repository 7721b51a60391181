using System.Globalization;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Menus;
using ParkingGame.Scenes;

namespace ParkingGame.Kit.Garage;

/// <summary>The parts of one mode's level grid that the garage menu wires up.</summary>
public sealed class LevelGridParts
{
    public SceneObject Screen = null!;
    public LevelSelectScreen Select = null!;
    public SceneObject Dialog = null!;
    public List<Button> LevelButtons = new();
}

/// <summary>
/// Builds the garage's screens on the 1280 × 720 reference layout: level grids with their dialogs, the shop,
/// the statistics and settings screens, the coin balance, the loading overlay and the exit question.
/// </summary>
public static class GarageUi
{
    public const string StartCaption = "Start";
    public const string CancelCaption = "Cancel";
    public const string LoadingCaption = "Loading...";
    public const string ReadyText = "Ready to park?";

    /// <summary>A screen's title line at the top of its panel.</summary>
    public static Label Title(SceneObject panel, string text, string? subtitle = null)
    {
        var t = UiBuilder.Label(panel, "Title", text, UiPlace.At(UiAnchor.Top, 0, -18, 560, 44), 34, bold: true);
        if (subtitle != null)
            UiBuilder.Label(panel, "Subtitle", subtitle, UiPlace.At(UiAnchor.Top, 0, -62, 560, 28), UiStyle.SmallSize, GarageArt.SubtleText);
        return t;
    }

    /// <summary>
    /// A mode's level grid in <paramref name="slot"/>: one button per level with its lock, three stars and
    /// best time, bound to the mode's level-select screen; the confirmation dialog goes under
    /// <paramref name="dialogLayer"/> so it draws over everything else.
    /// </summary>
    public static LevelGridParts LevelGrid(SceneObject slot, SceneObject dialogLayer, GameMode mode, IReadOnlyList<string> levelNames, SceneObject? loading)
    {
        var parts = new LevelGridParts();
        var screen = UiBuilder.Panel(slot, mode.Name + "Levels", UiPlace.Fill(), GarageArt.Panel);
        parts.Screen = screen;
        Title(screen, mode.Title, mode.Blurb);

        int levelCount = levelNames.Count;
        var dialog = ConfirmDialog(dialogLayer, mode.Name + "Dialog", out var dialogTitle, out var dialogText, out var startButton, out var cancelButton);
        parts.Dialog = dialog;

        var locks = new List<SceneObject>();
        var s1 = new List<SceneObject>(); var s2 = new List<SceneObject>(); var s3 = new List<SceneObject>();
        var times = new List<Label>();
        var select = mode.AddLevelSelect(screen, s =>
        {
            s.Locks = locks;
            s.star1Level = s1; s.star2Level = s2; s.star3Level = s3;
            s.bestTime = times;
            s.selectDialog = dialog;
            s.loading = loading;
            s.inGarage = true;
            s.levelName = mode.SceneName;
        });
        parts.Select = select;
        startButton.AddListener(select.SelectLevelNow);
        cancelButton.AddListener(() => dialog.SetActive(false));

        // Grid: as many columns as keep the buttons roughly square in the slot.
        const float top = 100, pad = 24, gap = 14;
        float width = 600 - 2 * pad, height = 596 - top - pad;
        int cols = levelCount <= 10 ? 5 : levelCount <= 18 ? 6 : 7;
        int rows = Math.Max(1, (levelCount + cols - 1) / cols);
        float bw = (width - (cols - 1) * gap) / cols;
        float bh = MathF.Min(150, (height - (rows - 1) * gap) / rows);
        var grid = UiBuilder.Group(screen, "Grid", UiPlace.Fill(pad, pad, pad, top));
        for (int i = 0; i < levelCount; i++)
        {
            int r = i / cols, c = i % cols;
            var place = UiPlace.At(UiAnchor.TopLeft, c * (bw + gap), -r * (bh + gap), bw, bh);
            int level = i;
            var b = LevelButton(grid, level, place, locks, s1, s2, s3, times);
            b.AddListener(() =>
            {
                select.SelectLevel(level);
                if (!dialog.ActiveSelf) return;
                dialogTitle.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
                dialogText.Text = levelNames[level].Length > 0 ? levelNames[level] : ReadyText;
            });
            parts.LevelButtons.Add(b);
        }
        return parts;
    }

    private static Button LevelButton(SceneObject parent, int level, UiPlace place, List<SceneObject> locks,
        List<SceneObject> s1, List<SceneObject> s2, List<SceneObject> s3, List<Label> times)
    {
        string number = (level + 1).ToString(CultureInfo.InvariantCulture);
        var b = UiBuilder.Button(parent, "Level" + number, number, place, fontSize: 40);
        var o = b.SceneObject;
        // The number (the caption) stays first; the stars sit along the top, the best time along the bottom.
        var starRow = UiBuilder.Group(o, "Stars", UiPlace.At(UiAnchor.Top, 0, -8, 84, 24));
        for (int k = 0; k < 3; k++)
            StarImage(starRow, "Slot" + (k + 1), -28 + 28 * k, GarageArt.EmptyStar);
        var stars = new[] { s1, s2, s3 };
        for (int k = 0; k < 3; k++)
        {
            var star = StarImage(starRow, "Star" + (k + 1), -28 + 28 * k, GarageArt.Gold);
            star.SetActive(false);
            stars[k].Add(star);
        }
        var time = UiBuilder.Label(o, "BestTime", "00:00", UiPlace.Strip(false, 24, 6), 18, GarageArt.SubtleText);
        times.Add(time);

        locks.Add(LockShade(o, 40));
        return b;
    }

    /// <summary>The lock over a locked level's button: a dark shade over the whole button with a padlock in its middle.</summary>
    public static SceneObject LockShade(SceneObject button, float padlockSize)
    {
        var shade = UiBuilder.Panel(button, "Lock", UiPlace.Fill(), GarageArt.LockShade, UiStyle.ButtonRounding);
        UiBuilder.Image(shade, "Padlock", UiPlace.Center(0, 0, padlockSize, padlockSize), GarageArt.Padlock, GarageArt.PadlockTint);
        return shade;
    }

    private static SceneObject StarImage(SceneObject row, string name, float x, Color colour)
    {
        var img = UiBuilder.Image(row, name, UiPlace.Center(x, 0, 24, 24), GarageArt.Star, colour);
        img.RaycastTarget = false;
        return img.SceneObject;
    }

    /// <summary>A dimmed screen with a centred question panel; hidden until asked for.</summary>
    public static SceneObject ConfirmDialog(SceneObject layer, string name, out Label title, out Label text, out Button start, out Button cancel)
    {
        var dialog = UiBuilder.Panel(layer, name, UiPlace.Fill(), GarageArt.Dim, 0);
        var box = UiBuilder.Panel(dialog, "Box", UiPlace.Center(0, 0, 460, 260), GarageArt.DialogPanel);
        title = UiBuilder.Label(box, "Title", "Level", UiPlace.At(UiAnchor.Top, 0, -24, 400, 48), 38, bold: true);
        text = UiBuilder.Label(box, "LevelName", ReadyText, UiPlace.At(UiAnchor.Top, 0, -82, 420, 34), UiStyle.TextSize, GarageArt.Accent);
        start = UiBuilder.Button(box, "Start", StartCaption, UiPlace.At(UiAnchor.Bottom, 105, 30, 180, 64), colour: UiStyle.ButtonGo);
        cancel = UiBuilder.Button(box, "Cancel", CancelCaption, UiPlace.At(UiAnchor.Bottom, -105, 30, 180, 64), colour: UiStyle.Disabled);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>A full-screen "Loading..." cover on its own canvas above everything; hidden until a load starts.</summary>
    public static SceneObject LoadingOverlay(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "LoadingCanvas", sortOrder: 100, navigation: false);
        var cover = UiBuilder.Panel(canvas, "Loading", UiPlace.Fill(), new Color(0.04f, 0.05f, 0.08f, 0.96f), 0);
        UiBuilder.Label(cover, "Text", LoadingCaption, UiPlace.Center(0, 0, 600, 60), UiStyle.TitleSize, bold: true);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>The coin balance: a coin and the count, kept up to date by <paramref name="store"/>.</summary>
    public static void CoinBalance(SceneObject parent, UiPlace place, MoneyStore store)
    {
        var box = UiBuilder.Panel(parent, "Coins", place, GarageArt.Panel, 28);
        UiBuilder.Image(box, "Coin", UiPlace.At(UiAnchor.Left, 12, 0, 36, 36), GarageArt.Coin, GarageArt.Gold);
        var label = UiBuilder.Label(box, "Balance", "0", UiPlace.Fill(56, 0, 16, 0), 30, GarageArt.Gold, TextAlign.Right, bold: true);
        store.BalanceTexts.Add(label);
    }

    /// <summary>The paint shop in <paramref name="slot"/>, recolouring <paramref name="paint"/>.</summary>
    public static SceneObject Shop(SceneObject slot, MoneyStore store, Material? paint)
    {
        var screen = UiBuilder.Panel(slot, "Shop", UiPlace.Fill(), GarageArt.Panel);
        Title(screen, "Paint shop", "Pick a colour to try it on the car");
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
                colour: p.Color, fontSize: 24, textColour: GarageArt.TextOn(p.Color));
            var owned = UiBuilder.Label(b.SceneObject, "Owned", "Owned", UiPlace.Strip(false, 22, 4), 16, GarageArt.TextOn(p.Color));
            marks.Add(owned);
            var frame = UiBuilder.Image(b.SceneObject, "Chosen", UiPlace.Fill(-5, -5, -5, -5), colour: new Color(1, 1, 1, 0.04f), rounding: UiStyle.ButtonRounding + 4);
            frame.OutlineWidth = 4;
            frame.OutlineColor = UiStyle.Focus;
            frame.RaycastTarget = false;
            frames.Add(frame.SceneObject);
            swatches.Add(b);
        }
        var name = UiBuilder.Label(screen, "PaintName", "", UiPlace.At(UiAnchor.Bottom, 0, 190, 500, 40), 34, bold: true);
        var price = UiBuilder.Label(screen, "Price", "", UiPlace.At(UiAnchor.Bottom, 0, 154, 500, 30), UiStyle.TextSize, GarageArt.Gold);
        var action = UiBuilder.Button(screen, "BuyOrUse", CarShop.BuyCaption, UiPlace.At(UiAnchor.Bottom, 0, 70, 300, 68), colour: UiStyle.ButtonGo, fontSize: 30);
        var note = UiBuilder.Label(screen, "Note", "", UiPlace.At(UiAnchor.Bottom, 0, 30, 520, 28), UiStyle.SmallSize, GarageArt.SubtleText);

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
        return screen;
    }

    /// <summary>The statistics screen in <paramref name="slot"/>: a row per counter.</summary>
    public static SceneObject Statistics(SceneObject slot)
    {
        var screen = UiBuilder.Panel(slot, "Statistics", UiPlace.Fill(), GarageArt.Panel);
        Title(screen, "Statistics", "Everything you have done so far");
        var values = new List<Label>();
        for (int i = 0; i < StatisticsScreen.Lines.Count; i++)
        {
            var row = UiBuilder.Panel(screen, "Row" + i, UiPlace.At(UiAnchor.Top, 0, -110 - i * 66, 520, 56),
                i % 2 == 0 ? GarageArt.PanelLight : new Color(0, 0, 0, 0.001f), 12);
            UiBuilder.Label(row, "Caption", StatisticsScreen.Lines[i].Caption, UiPlace.Fill(20, 0, 200, 0), UiStyle.TextSize, align: TextAlign.Left);
            values.Add(UiBuilder.Label(row, "Value", "0", UiPlace.Fill(300, 0, 20, 0), UiStyle.TextSize, GarageArt.Gold, TextAlign.Right, bold: true));
        }
        screen.AddComponent<StatisticsScreen>(s => s.Values = values);
        return screen;
    }

    /// <summary>The settings screen: the ambient-sound switch and the quality buttons.</summary>
    public static SceneObject Settings(SceneObject parent, UiPlace place, AudioSource? ambient = null)
    {
        var screen = UiBuilder.Panel(parent, "Settings", place, GarageArt.Panel);
        Title(screen, "Settings", null);
        UiBuilder.Label(screen, "SoundHeading", "Sound", UiPlace.At(UiAnchor.Top, 0, -96, 400, 30), UiStyle.SmallSize, GarageArt.SubtleText);
        var ambientButton = UiBuilder.Button(screen, "Ambient", SettingsScreen.AmbientOnCaption, UiPlace.At(UiAnchor.Top, 0, -132, 380, 64));
        UiBuilder.Label(screen, "QualityHeading", "Graphics quality", UiPlace.At(UiAnchor.Top, 0, -230, 400, 30), UiStyle.SmallSize, GarageArt.SubtleText);
        var buttons = new List<Button>();
        for (int i = 0; i < QualityChoice.All.Count; i++)
        {
            var q = QualityChoice.All[i];
            float x = (i - (QualityChoice.All.Count - 1) / 2f) * 200;
            buttons.Add(UiBuilder.Button(screen, "Quality" + q.Name, q.Name, UiPlace.At(UiAnchor.Top, x, -266, 180, 64)));
        }
        var settings = screen.AddComponent<SettingsScreen>(s =>
        {
            s.AmbientButton = ambientButton;
            s.AmbientSource = ambient;
            s.QualityButtons = buttons;
        });
        ambientButton.AddListener(settings.ToggleAmbient);
        for (int i = 0; i < buttons.Count; i++)
        {
            string n = QualityChoice.All[i].Name;
            buttons[i].AddListener(() => settings.ChangeQuality(n));
        }
        return screen;
    }

    /// <summary>The exit question: "Quit the game?" with Yes and No, on top of the menu; hidden at first.</summary>
    public static SceneObject ExitMenu(SceneObject layer, Action yes, Action no)
    {
        var dialog = UiBuilder.Panel(layer, "ExitMenu", UiPlace.Fill(), GarageArt.Dim, 0);
        var box = UiBuilder.Panel(dialog, "Box", UiPlace.Center(0, 0, 460, 240), GarageArt.DialogPanel);
        UiBuilder.Label(box, "Question", "Quit the game?", UiPlace.At(UiAnchor.Top, 0, -36, 400, 50), 38, bold: true);
        UiBuilder.Button(box, "Yes", "Yes", UiPlace.At(UiAnchor.Bottom, -105, 34, 180, 64), yes, UiStyle.ButtonDanger);
        UiBuilder.Button(box, "No", "No", UiPlace.At(UiAnchor.Bottom, 105, 34, 180, 64), no);
        dialog.SetActive(false);
        return dialog;
    }
}
