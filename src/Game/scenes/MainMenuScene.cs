using System.Numerics;
using ParkingGame.Ads;
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Modes;
using ParkingGame.Settings;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Scenes;

/// <summary>
/// The main menu: the first-run defaults (through <see cref="MainUtility"/>), the title, Play (the garage),
/// Quick play (straight into the newest open beginner level), Settings and Exit, over the car on its stand.
/// Escape opens and closes the exit question.
/// </summary>
public static class MainMenuScene
{
    public const string PlayCaption = "Play";
    public const string QuickPlayCaption = "Quick play";
    public const string SettingsCaption = "Settings";
    public const string ExitCaption = "Exit";

    public static void Build(Scene scene)
    {
        // The utility comes first: its creation event writes the first-run defaults before anything reads them.
        var utilityObject = scene.CreateObject("MainUtility");
        var loading = GarageUi.LoadingOverlay(scene);
        var canvas = UiBuilder.Canvas(scene, "MenuCanvas");
        MainUtility? utility = null;
        LaterScreen? exitMenu = null;
        exitMenu = scene.BuildLater(() => GarageUi.ExitMenu(UiBuilder.Canvas(scene, "ExitCanvas", sortOrder: 50),
            () => utility?.Exit(), () => exitMenu!.Show(false)));
        utility = utilityObject.AddComponent<MainUtility>(u => { u.Loading = loading; u.exitMenu = exitMenu; });

        // The car stands right of the middle; the menu takes the left.
        var room = Showroom.Build(scene, new Vector3(-1.8f, 2.6f, -9.5f), new Vector3(-1.8f, 0.7f, 0f), turnSpeed: 16f);

        var mode = GameModes.Baslangic;
        var quick = scene.CreateObject("QuickPlay");
        var select = mode.Classes().AddLevelSelect(quick, s =>
        {
            s.inGarage = true;
            s.levelName = mode.SceneName;
            s.loading = loading;
        });

        var panel = UiBuilder.Panel(canvas, "Menu", UiPlace.At(UiAnchor.Left, 60, 0, 440, 620), UiStyle.Panel);
        UiBuilder.Label(panel, "Title", "Car Parking", UiPlace.At(UiAnchor.Top, 0, -36, 400, 70), 60, bold: true).Translated("menu.title");
        UiBuilder.Label(panel, "Subtitle", "Park it perfectly", UiPlace.At(UiAnchor.Top, 0, -106, 400, 32), UiStyle.TextSize, Palette.Accent).Translated("menu.subtitle");

        var hint = UiBuilder.Label(panel, "QuickPlayHint", "", UiPlace.At(UiAnchor.Top, 0, -352, 360, 26), UiStyle.SmallSize, UiStyle.SubtleText).FilledByCode();
        var quickPlay = quick.AddComponent<QuickPlay>(q =>
        {
            q.Screen = select;
            var world = scene.World;
            q.CountLevels = () => mode.LevelNames(world).Count;
            q.Hint = hint;
            q.ModeTitle = mode.Title;
            q.ModeName = mode.Name;
        });

        var play = UiBuilder.Button(panel, "Play", PlayCaption, UiPlace.At(UiAnchor.Top, 0, -170, 360, 84), () => utility.LoadLevel(GarageScene.Name),
            UiStyle.ButtonGo, 38).Translated("menu.play");
        // The menu is the screen under the others: the keys start on Play; the back key is the utility's (the exit question).
        canvas.AddComponent<UiScreen>(s => { s.Modal = false; s.FirstFocus = play; });
        UiBuilder.Button(panel, "QuickPlay", QuickPlayCaption, UiPlace.At(UiAnchor.Top, 0, -272, 360, 72), quickPlay.Play, Palette.Accent, 30).Translated("menu.quickplay");

        // Its own canvas above the menu's, so nothing of the menu draws over the open settings.
        // Built the first time it is opened: many players never open it.
        LaterScreen? settings = null;
        settings = scene.BuildLater(() =>
        {
            var settingsLayer = UiBuilder.Canvas(scene, "SettingsCanvas", sortOrder: 20);
            var built = SettingsPanel.Build(settingsLayer, UiPlace.Center(190, -20, SettingsPanel.Width, SettingsPanel.Height), room.Ambient,
                back: () => settings!.Show(false));
            UiBuilder.Button(built, "Close", "Close", UiPlace.At(UiAnchor.Bottom, 0, 16, 200, 56), () => settings!.Show(false), UiStyle.ButtonQuiet)
                .Translated("common.close");
            return built;
        });
        UiBuilder.Button(panel, "Settings", SettingsCaption, UiPlace.At(UiAnchor.Top, 0, -392, 360, 56), settings.Toggle).Translated("menu.settings");
        UiBuilder.Button(panel, "LevelEditor", "Level editor", UiPlace.At(UiAnchor.Top, 0, -454, 360, 46),
            () => utility.LoadLevel(ParkingGame.Editor.EditorScenes.Editor), Palette.Accent, 24).Translated("garage.editor");
        UiBuilder.Button(panel, "Exit", ExitCaption, UiPlace.At(UiAnchor.Top, 0, -506, 360, 46), () => exitMenu.Show(true),
            UiStyle.ButtonDanger).Translated("menu.exit");
        UiBuilder.Label(panel, "Keys", "Esc: quit   Tab / arrows: move   Enter: press", UiPlace.At(UiAnchor.Bottom, 0, 14, 420, 50), UiStyle.SmallSize, UiStyle.SubtleText).Translated("menu.keys");

        // The version in the corner, so a player's screenshot or report says which build it is.
        UiBuilder.Label(canvas, "Version", "v" + GameVersion.Text, UiPlace.At(UiAnchor.BottomLeft, 16, 8, 200, 26), UiStyle.SmallSize,
            UiStyle.SubtleText, TextAlign.Left).FilledByCode();

        // The balance shows in the grouped format of the advertisement placements, which also offer a video below
        // it; the money store brings the pill up to date when a video pays.
        var store = scene.CreateObject("MoneyStore").AddComponent<MoneyStore>();
        AdPlacements.MainMenu(canvas, GarageUi.CoinBalance(canvas, UiPlace.At(UiAnchor.TopRight, -24, -20, 220, 56), store));
    }
}
