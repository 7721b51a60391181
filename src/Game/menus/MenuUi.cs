using System.Globalization;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Menus;

/// <summary>The parts of one mode's level grid that its menu wires up.</summary>
public sealed class LevelGridParts
{
    public SceneObject Screen = null!;
    public LevelSelectScreen Select = null!;
    public SceneObject Dialog = null!;
    public List<Button> LevelButtons = new();
}

/// <summary>
/// The interface pieces the garage, the main menu and the level scenes share, each with its look written
/// once: screen titles, dimmed dialogs, the "start this level?" question, a mode's level grid with its level
/// buttons (lock, stars, best time) and the loading cover. Places are <see cref="UiPlace"/>s on the
/// 1280 × 720 reference screen; colours come from <see cref="Palette"/>.
/// </summary>
public static class MenuUi
{
    public const string StartCaption = "Start";
    public const string CancelCaption = "Cancel";
    public const string LoadingCaption = "Loading...";
    public const string ReadyText = "Ready to park?";
    private static readonly TextKey LevelNumber = new("dialog.level", "Level {0}");
    private static readonly TextKey Ready = new("dialog.ready", ReadyText);

    /// <summary>A screen's title line at the top of its panel, with an optional line under it, each translated by its key.</summary>
    public static Label Title(SceneObject panel, TextKey text, TextKey? subtitle = null)
    {
        var t = UiBuilder.Label(panel, "Title", text.English, UiPlace.At(UiAnchor.Top, 0, -18, 560, 44), 34, bold: true).Translated(text);
        if (subtitle != null)
            // Large enough to read on an 800 × 600 window, where the interface is drawn at five eighths of its size.
            UiBuilder.Label(panel, "Subtitle", subtitle.English, UiPlace.At(UiAnchor.Top, 0, -62, 560, 30), 24, UiStyle.SubtleText).Translated(subtitle);
        return t;
    }

    /// <summary>
    /// A dimmed cover over <paramref name="layer"/> that takes the presses behind it, with a solid box of
    /// <paramref name="width"/> × <paramref name="height"/> in its middle; returns the cover, the box in <paramref name="box"/>.
    /// A <paramref name="cover"/> colour other than the dim one (an opaque one) hides what is behind. The cover is
    /// a modal screen: the keys stay on its buttons, and the back key closes it unless it is not <paramref name="closable"/>.
    /// </summary>
    public static SceneObject Dialog(SceneObject layer, string name, float width, float height, out SceneObject box, Color? cover = null, bool closable = true)
    {
        var dialog = UiBuilder.Panel(layer, name, UiPlace.Fill(), cover ?? Palette.Dim, 0);
        dialog.AddComponent<UiScreen>(s => { if (closable) s.Back = () => dialog.SetActive(false); });
        box = UiBuilder.Panel(dialog, "Box", UiPlace.Center(0, 0, width, height), UiStyle.DialogPanel);
        return dialog;
    }

    /// <summary>Where the keys' focus starts when <paramref name="screen"/> (made by <see cref="Dialog"/> or with a <see cref="UiScreen"/>) opens.</summary>
    public static void FocusFirst(SceneObject screen, Selectable first)
    {
        if (screen.GetComponent<UiScreen>() is { } s) s.FirstFocus = first;
    }

    /// <summary>The question before a level starts: its number and name, Start and Cancel; hidden until asked for.</summary>
    public static SceneObject ConfirmDialog(SceneObject layer, string name, out Label title, out Label text, out Button start, out Button cancel)
    {
        var dialog = Dialog(layer, name, 460, 260, out var box);
        // The level's number and name: filled in when a level is picked.
        title = UiBuilder.Label(box, "Title", "Level", UiPlace.At(UiAnchor.Top, 0, -24, 400, 48), 38, bold: true).FilledByCode();
        text = UiBuilder.Label(box, "LevelName", ReadyText, UiPlace.At(UiAnchor.Top, 0, -82, 420, 34), UiStyle.TextSize, Palette.Accent).FilledByCode();
        start = UiBuilder.Button(box, "Start", StartCaption, UiPlace.At(UiAnchor.Bottom, 105, 30, 180, 64), colour: UiStyle.ButtonGo).Translated("dialog.start");
        cancel = UiBuilder.Button(box, "Cancel", CancelCaption, UiPlace.At(UiAnchor.Bottom, -105, 30, 180, 64), colour: UiStyle.ButtonQuiet).Translated("dialog.cancel");
        FocusFirst(dialog, start);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>A "Loading..." cover over <paramref name="parent"/>; hidden until a load starts.</summary>
    public static SceneObject LoadingCover(SceneObject parent, string name = "Loading")
    {
        var cover = UiBuilder.Panel(parent, name, UiPlace.Fill(), Palette.Cover, 0);
        UiBuilder.Label(cover, "Text", LoadingCaption, UiPlace.Center(0, 0, 600, 60), UiStyle.TitleSize, bold: true).Translated("common.loading");
        cover.SetActive(false);
        return cover;
    }

    /// <summary>
    /// A mode's level grid: one button per level with its lock, three stars and best time, bound to the mode's
    /// level-select screen (made by <paramref name="addSelect"/>), which goes on <paramref name="screen"/> (an element of <paramref name="size"/>; the
    /// grid leaves <paramref name="top"/> free at its top for a title). The confirmation dialog goes under
    /// <paramref name="dialogLayer"/> so it draws over everything else. In the garage a confirmed level loads
    /// the mode's scene; in a level's pause menu it resumes and reloads the scene on that level.
    /// </summary>
    public static LevelGridParts LevelGrid(SceneObject screen, Vector2 size, float top, SceneObject dialogLayer, GameMode mode,
        Func<SceneObject, Action<LevelSelectScreen>?, LevelSelectScreen> addSelect, IReadOnlyList<string> levelNames, SceneObject? loading, bool inGarage)
    {
        var parts = new LevelGridParts { Screen = screen };
        int levelCount = levelNames.Count;
        var dialog = ConfirmDialog(dialogLayer, mode.Name + "Dialog", out var dialogTitle, out var dialogText, out var startButton, out var cancelButton);
        parts.Dialog = dialog;

        var locks = new List<SceneObject>();
        var s1 = new List<SceneObject>(); var s2 = new List<SceneObject>(); var s3 = new List<SceneObject>();
        var times = new List<Label>();
        var noTimes = new List<SceneObject>();
        var select = addSelect(screen, s =>
        {
            s.Locks = locks;
            s.star1Level = s1; s.star2Level = s2; s.star3Level = s3;
            s.bestTime = times;
            s.noBestTime = noTimes;
            s.selectDialog = dialog;
            s.loading = loading;
            s.inGarage = inGarage;
            s.levelName = mode.SceneName;
        });
        parts.Select = select;
        startButton.AddListener(select.SelectLevelNow);
        cancelButton.AddListener(() => dialog.SetActive(false));

        // As many columns as keep the buttons roughly square.
        const float pad = 24, gap = 14;
        float width = size.X - 2 * pad, height = size.Y - top - pad;
        int cols = levelCount <= 10 ? 5 : levelCount <= 18 ? 6 : 7;
        int rows = Math.Max(1, (levelCount + cols - 1) / cols);
        float bw = (width - (cols - 1) * gap) / cols;
        float bh = MathF.Min(150, (height - (rows - 1) * gap) / rows);
        var grid = UiBuilder.Group(screen, "Grid", UiPlace.Fill(pad, pad, pad, top));
        // Over the grid's foot: what opens a locked level, for a moment after it is pressed.
        var lockedBox = UiBuilder.Panel(screen, "LockedNote", UiPlace.At(UiAnchor.Bottom, 0, pad + 6, MathF.Min(560, size.X - 2 * pad), 46), UiStyle.DialogPanel, 12);
        var lockedText = UiBuilder.Label(lockedBox, "Text", "", UiPlace.Fill(12, 2, 12, 2), 20, Palette.Gold, bold: true);
        var lockedNote = lockedBox.AddComponent<LockedLevelNote>(n => n.text = lockedText);
        lockedBox.SetActive(false);
        for (int i = 0; i < levelCount; i++)
        {
            int r = i / cols, c = i % cols;
            int level = i;
            var b = LevelButton(grid, level, UiPlace.At(UiAnchor.TopLeft, c * (bw + gap), -r * (bh + gap), bw, bh), locks, s1, s2, s3, times, noTimes);
            b.AddListener(() =>
            {
                select.SelectLevel(level);
                if (!select.IsOpen(level)) lockedNote.Show(level);
                if (!dialog.ActiveSelf) return;
                var scene = dialogTitle.Scene;
                dialogTitle.Text = Translate.Text(scene, LevelNumber).Replace("{0}", (level + 1).ToString(CultureInfo.InvariantCulture));
                string name = levelNames[level];
                dialogText.Text = name.Length > 0 ? Translate.ByName(scene, Translate.LevelNameKey(name), name) : Translate.Text(scene, Ready);
            });
            parts.LevelButtons.Add(b);
        }
        return parts;
    }

    /// <summary>
    /// A level button: the level's number, the three star markers along its top (earned ones over empty
    /// slots), the best time along its bottom ("--:--" in its place before a park, as the daily tile has it) and
    /// the lock over it all; the markers, the labels and the lock are added to the lists the level-select screen
    /// fills in.
    /// </summary>
    public static Button LevelButton(SceneObject parent, int level, UiPlace place, List<SceneObject> locks,
        List<SceneObject> s1, List<SceneObject> s2, List<SceneObject> s3, List<Label> times, List<SceneObject> noTimes)
    {
        string number = (level + 1).ToString(CultureInfo.InvariantCulture);
        var b = UiBuilder.Button(parent, "Level" + number, number, place, fontSize: 40).FilledByCode();
        var o = b.SceneObject;
        // The number (the caption) stays first; the stars sit along the top, the best time along the bottom.
        var starRow = UiBuilder.Group(o, "Stars", UiPlace.At(UiAnchor.Top, 0, -8, 84, 24));
        for (int k = 0; k < 3; k++)
            Star(starRow, "Slot" + (k + 1), UiPlace.Center(-28 + 28 * k, 0, 24, 24), filled: false);
        var stars = new[] { s1, s2, s3 };
        for (int k = 0; k < 3; k++)
        {
            var star = Star(starRow, "Star" + (k + 1), UiPlace.Center(-28 + 28 * k, 0, 24, 24));
            star.SetActive(false);
            stars[k].Add(star);
        }
        times.Add(UiBuilder.Label(o, "BestTime", "00:00", UiPlace.Strip(false, 24, 6), 18, UiStyle.SubtleText).FilledByCode());
        var none = UiBuilder.Label(o, "NoBestTime", LevelSelectScreen.NoBestTime, UiPlace.Strip(false, 24, 6), 18, UiStyle.SubtleText).Sign();
        none.SceneObject.SetActive(false);
        noTimes.Add(none.SceneObject);
        locks.Add(LockShade(o, 40));
        return b;
    }

    /// <summary>The lock over a locked level's button: a dark shade over the whole button with a padlock in its middle.</summary>
    public static SceneObject LockShade(SceneObject button, float padlockSize)
    {
        var shade = UiBuilder.Panel(button, "Lock", UiPlace.Fill(), Palette.LockShade, UiStyle.ButtonRounding);
        UiBuilder.Image(shade, "Padlock", UiPlace.Center(0, 0, padlockSize, padlockSize), Pictures.Padlock, Palette.PadlockTint);
        return shade;
    }

    /// <summary>A five-pointed star, gold when earned, faint when not; it never takes a press.</summary>
    public static SceneObject Star(SceneObject parent, string name, UiPlace place, bool filled = true)
    {
        var img = UiBuilder.Image(parent, name, place, Pictures.Star, filled ? Palette.Gold : Palette.EmptyStar);
        img.RaycastTarget = false;
        return img.SceneObject;
    }
}

/// <summary>
/// Says what opens a locked level when it is pressed ("Level 4 opens when you park level 3"), for a few
/// seconds; pressing a locked level does nothing else.
/// </summary>
public sealed class LockedLevelNote : Component
{
    private static readonly TextKey Words = new("levels.locked", "Level {0} opens when you park level {1}");
    public const float ShowSeconds = 3f;

    public Label? text;
    private float _hideAt;

    public void Show(int level)
    {
        if (text != null)
            text.Text = Translate.Text(Scene, Words)
                .Replace("{0}", (level + 1).ToString(CultureInfo.InvariantCulture)).Replace("{1}", level.ToString(CultureInfo.InvariantCulture));
        SceneObject.SetActive(true);
        _hideAt = Time.Time + ShowSeconds;
    }

    protected override void Update()
    {
        if (Time.Time >= _hideAt) SceneObject.SetActive(false);
    }
}

/// <summary>Shows <see cref="target"/> (a line about the gamepad's buttons) only while a gamepad is connected.</summary>
public sealed class GamepadOnly : Component
{
    public SceneObject? target;

    protected override void Update()
    {
        bool pad = Input.GamepadName.Length > 0;
        if (target != null && target.ActiveSelf != pad) target.SetActive(pad);
    }
}
