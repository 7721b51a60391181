using System.Numerics;
using ParkingGame.Ads;
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Settings;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Scenes;

/// <summary>
/// The garage: the car on its stand, the coin balance, a button per mode with the mode's level grid, the
/// daily challenge's tile, the paint shop, the statistics and the settings. The first mode's grid shows when the garage opens.
/// </summary>
public static class GarageScene
{
    public const string Name = GameScenes.Garage;
    /// <summary>The mode buttons' height and spacing in the column on the left.</summary>
    private const float ModeHeight = 54, ModePitch = 62;

    public static void Build(Scene scene)
    {
        // The car sits left of the screen's middle, between the mode buttons and the screen slot, seen from far
        // enough that it stays clear of both whichever way the turntable has turned it.
        var room = Showroom.Build(scene, new Vector3(2.5f, 4.5f, -16f), new Vector3(2.5f, 0.5f, 0f));

        var money = scene.CreateObject("MoneyStore").AddComponent<MoneyStore>();
        var loading = GarageUi.LoadingOverlay(scene);
        var menuLoader = scene.CreateObject("MainMenu").AddComponent<MainMenu>(m => m.Loading = loading);

        var canvas = UiBuilder.Canvas(scene, "GarageCanvas");
        var bar = UiBuilder.Panel(canvas, "TopBar", UiPlace.Strip(true, 84), UiStyle.Panel, 0);
        var slot = UiBuilder.Group(canvas, "ScreenSlot", UiPlace.At(UiAnchor.BottomRight, -20, 20, 600, 596));
        var modeColumn = UiBuilder.Group(canvas, "Modes", UiPlace.At(UiAnchor.TopLeft, 20, -104, 260, 520));
        // The rewards under the car, before the dialogs: a level's question covers them as it covers the rest.
        AdPlacements.Garage(canvas);
        // Dialogs go last so they draw over the grids.
        var dialogs = UiBuilder.Group(canvas, "Dialogs", UiPlace.Fill());

        // Each level grid is built the first time its mode is shown; its dialog joins the ones back closes then.
        var grids = new List<LaterScreen>();
        var dialogList = new List<SceneObject>();
        var modeButtons = new List<Button>();
        UiBuilder.Label(modeColumn, "Heading", "Modes", UiPlace.At(UiAnchor.TopLeft, 6, 0, 240, 32), 24,
            UiStyle.SubtleText, TextAlign.Left).Translated("garage.modes");
        for (int i = 0; i < GameModes.All.Count; i++)
        {
            var mode = GameModes.All[i];
            grids.Add(scene.BuildLater(() =>
            {
                var grid = GarageUi.LevelGrid(slot, dialogs, mode, mode.LevelNames(scene.World), loading);
                grid.Select.timedLevels.AddRange(mode.TimedLevels(scene.World));
                dialogList.Add(grid.Dialog);
                return grid.Screen;
            }));
            modeButtons.Add(UiBuilder.Button(modeColumn, "Mode" + mode.Name, mode.Title,
                UiPlace.At(UiAnchor.TopLeft, 0, -40 - i * ModePitch, 250, ModeHeight), fontSize: 26).Translated(Translate.ModeTitleKey(mode.Name)));
        }
        // The first mode's grid shows when the garage opens, so it is built with the garage.
        _ = grids[0].Screen;
        // The day's challenge under the modes, clear of the banner along the bottom-left of the screen.
        ParkingGame.Daily.DailyTile.Add(modeColumn,
            UiPlace.At(UiAnchor.TopLeft, 0, -40 - GameModes.All.Count * ModePitch - 2, 250, 72), loading);

        // The players' own levels and the editor under the day's challenge, side by side.
        float below = -40 - GameModes.All.Count * ModePitch - 2 - 72 - 6;
        var custom = GameModes.Custom;
        // My levels is built with the garage: its build starts the autopilot's drives of levels not yet proven.
        var mineGrid = ParkingGame.Editor.MyLevelsGrid.Build(scene.World, slot, dialogs, loading, EditorSceneList.ProofLevel);
        mineGrid.Screen.SetActive(false);
        dialogList.Add(mineGrid.Dialog);
        grids.Add(scene.BuildLater(() => mineGrid.Screen));
        modeButtons.Add(UiBuilder.Button(modeColumn, "MyLevels", custom.Title, UiPlace.At(UiAnchor.TopLeft, 0, below, 122, 44), fontSize: 19)
            .Translated(Translate.ModeTitleKey(custom.Name)));
        UiBuilder.Button(modeColumn, "LevelEditor", "Level editor", UiPlace.At(UiAnchor.TopLeft, 128, below, 122, 44),
            () => scene.World.LoadScene(ParkingGame.Editor.EditorScenes.Editor), Palette.Accent, 19).Translated("garage.editor");

        // The side screens are built the first time they are opened. They close with the back key, beside the
        // mode buttons that stay in reach.
        GarageMenu? menu = null;
        SceneObject SideScreen(SceneObject screen)
        {
            var s = screen.GetComponent<UiScreen>() ?? screen.AddComponent<UiScreen>(x => x.Modal = false);
            s.Back = menu!.CloseSideScreen;
            return screen;
        }
        var shop = scene.BuildLater(() => SideScreen(GarageUi.Shop(slot, money, room.Paint)));
        var stats = scene.BuildLater(() => SideScreen(GarageUi.Statistics(slot)));
        var settings = scene.BuildLater(() => SettingsPanel.Build(slot, UiPlace.Fill(), room.Ambient, back: () => menu?.CloseSideScreen()));

        menu = canvas.AddComponent<GarageMenu>(g =>
        {
            g.ModeScreens = grids;
            g.ModeButtons = modeButtons;
            g.Dialogs = dialogList;
            g.Shop = shop;
            g.Statistics = stats;
            g.Settings = settings;
            g.Loading = loading;
            g.Menu = menuLoader;
        });
        for (int i = 0; i < modeButtons.Count; i++)
        {
            int k = i;
            modeButtons[i].AddListener(() => menu.ShowMode(k));
        }
        // The garage itself is the screen under them all: the keys start on the first mode, and back leaves for the menu.
        canvas.AddComponent<UiScreen>(s => { s.Modal = false; s.FirstFocus = modeButtons[0]; s.Back = menu.Back; });

        UiBuilder.Button(bar, "Back", "Menu", UiPlace.At(UiAnchor.Left, 20, 0, 140, 56), menu.Back, UiStyle.ButtonQuiet).Translated("garage.menu");
        UiBuilder.Label(bar, "Title", "Garage", UiPlace.At(UiAnchor.Left, 180, 0, 260, 56), 40, align: TextAlign.Left, bold: true).Translated("garage.title");
        menu.ShopButton = UiBuilder.Button(bar, "ShopButton", "Shop", UiPlace.At(UiAnchor.Right, -640, 0, 180, 56), menu.ToggleShop).Translated("garage.shop");
        menu.StatisticsButton = UiBuilder.Button(bar, "StatisticsButton", "Statistics", UiPlace.At(UiAnchor.Right, -450, 0, 180, 56), menu.ToggleStatistics).Translated("garage.statistics");
        menu.SettingsButton = UiBuilder.Button(bar, "SettingsButton", "Settings", UiPlace.At(UiAnchor.Right, -260, 0, 180, 56), menu.ToggleSettings).Translated("garage.settings");
        GarageUi.CoinBalance(bar, UiPlace.At(UiAnchor.Right, -20, 0, 220, 56), money);
    }
}
