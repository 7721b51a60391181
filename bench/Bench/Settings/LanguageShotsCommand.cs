/*
 * Walks one game world, in one window, through a fixed tour of scenes for each chosen language and
 * saves a PNG at each stop. Run parses the arguments, opens the host, then writes the language
 * into the preferences before loading any scene for it. Scenes are put into the wanted state by
 * pressing their buttons or switching their menus directly, not by playing. Between shots this
 * loop itself steps the host, so a change needs some frames before it is captured. The stops build
 * on one another, so moving one can change what later shots contain.
 */
using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.LevelFormat;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Platform.Localisation;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Settings;

/// <summary>
/// Screenshots of every screen of the game in each language, to check that every label is translated and
/// fits: the main menu and its settings, the garage's level grid, level dialog, shop, statistics and
/// settings, and a level's driving screen, help, pause, finish and failure menus. Needs a display.
/// </summary>
public sealed class LanguageShotsCommand : IBenchCommand
{
    public string Name => "lang-shots";
    public string Description => "screenshots of every screen in each language into DIR [--languages tr,de] [--window 800x600]";

    public int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lang-shots");
        var languages = LanguageCatalog.Names.ToList();
        int width = 1280, height = 720;
        // An option that needs a value but comes last, such as a closing --languages, falls
        // through to the bad option branch and returns 2. A bare word sets the output folder, and
        // a later one replaces an earlier one.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--languages" && i + 1 < args.Length) languages = args[++i].Split(',').ToList();
            else if (args[i] == "--window" && i + 1 < args.Length && TryParseSize(args[++i], out var w, out var h)) (width, height) = (w, h);
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine($"lang-shots: bad option {args[i]}"); return 2; }
            else dir = args[i];
        }
        Directory.CreateDirectory(dir);
        var prefs = PreferenceStore.InMemory();
        var world = new World(GameScenes.Create(), prefs, new DesktopPlatform(), new ParkingGame.Engine.Diagnostics { Echo = false });
        var options = new DesktopOptions { Frames = 60, WindowWidth = width, WindowHeight = height, WindowSizeGiven = true };
        try
        {
            using var host = new DesktopHost(world, options);
            host.Open();
            // Declared outside the language loop because the world is started once; every later
            // load, in later languages too, goes through LoadScene.
            bool started = false;
            foreach (var lang in languages)
            {
                // Checked only when the language's turn comes, so shots of the languages before it
                // are already on disk when this returns 2.
                if (!LanguageCatalog.IsShipped(lang)) { Console.Error.WriteLine($"no language '{lang}'"); return 2; }
                prefs.SetString(LanguageCatalog.LanguageKey, lang);
                prefs.SetInt(LanguageCatalog.LanguageIndexKey, LanguageCatalog.Names.ToList().IndexOf(lang));
                void Load(string scene)
                {
                    if (!started) { world.Start(scene); started = true; }
                    else world.LoadScene(scene);
                    Run(host, 40);
                }
                // Eight frames let the last change settle and a ninth is written out: "menu" in tr
                // becomes tr-menu.png.
                void Shot(string name) { Run(host, 8); host.Frame(1f / 60f, Path.Combine(dir, $"{lang}-{name}.png")); }
                // Throws on a missing object, so a renamed path stops the run instead of leaving a
                // shot of the wrong state.
                SceneObject Find(string path) => world.ActiveScene!.Find(path) ?? throw new InvalidOperationException("no " + path);

                Load(GameScenes.MainMenu);
                Shot("menu");
                Find("MenuCanvas/Menu/Settings").GetComponent<Button>()!.Press();
                Shot("menu-settings");
                Find("SettingsCanvas/Settings/Language").GetComponent<Dropdown>()!.Show();
                Shot("menu-languages");

                Load(GameScenes.Garage);
                var garage = world.ActiveScene!.FindComponent<ParkingGame.Kit.Garage.GarageMenu>()!;
                garage.ShowMode(1);
                Shot("garage");
                world.ActiveScene!.Find("GarageCanvas/ScreenSlot/2Levels/Grid/Level1")!.GetComponent<Button>()!.Press();
                Shot("garage-level");
                // A fresh load drops the level dialog opened above. The garage menu is then looked
                // up again, since the earlier variable belongs to the previous scene.
                Load(GameScenes.Garage);
                world.ActiveScene!.FindComponent<ParkingGame.Kit.Garage.GarageMenu>()!.ToggleShop();
                Shot("garage-shop");
                world.ActiveScene!.FindComponent<ParkingGame.Kit.Garage.GarageMenu>()!.ToggleStatistics();
                Shot("garage-statistics");
                world.ActiveScene!.FindComponent<ParkingGame.Kit.Garage.GarageMenu>()!.ToggleSettings();
                Shot("garage-settings");
                // The aids and keys shots are optional: where these objects are not found, they
                // are skipped without an error.
                if (world.ActiveScene!.Find("GarageCanvas/ScreenSlot/Settings/DrivingAids") is { } aids)
                {
                    aids.SetActive(true);
                    Shot("garage-settings-aids");
                    if (aids.Find("Keys")?.GetComponent<Button>() is { } keys)
                    {
                        keys.Press();
                        Shot("garage-settings-keys");
                    }
                }

                foreach (var mode in new[] { GameModes.Zaman, GameModes.Mode4 })
                {
                    Load(mode.SceneName);
                    Shot(mode.Name + "-drive");
                    var manager = world.ActiveScene!.FindComponent<ParkingManagerBase>()!;
                    manager.Helper?.SetActive(true);
                    Shot(mode.Name + "-help");
                    // Each panel is put away before the next is shown, so that two do not overlap
                    // in one shot.
                    manager.Helper?.SetActive(false);
                    world.ActiveScene!.FindComponent<PauseMenu>()!.Pause();
                    Shot(mode.Name + "-pause");
                    world.ActiveScene!.FindComponent<PauseMenu>()!.Resume();
                    manager.FinishMenu?.SetActive(true);
                    Shot(mode.Name + "-finish");
                    manager.FinishMenu?.SetActive(false);
                    manager.NameFailure(CollisionItemBase<ParkingManagerBase>.FailureText(world.ActiveScene!, ObstacleKinds.ParkedCar, 2, 2));
                    manager.FailedMenu?.SetActive(true);
                    Shot(mode.Name + "-failed");
                }
            }
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before this runs; the world
            // then shuts down while its preferences are still open.
            world.Shutdown();
            prefs.Dispose();
        }
        Console.WriteLine($"lang-shots: screenshots in {dir}");
        return 0;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both sizes need a value before the && chain, which may stop early. "800x600" gives 800
        // and 600, "800" fails for having one part, and 320x240 is the smallest size accepted.
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width >= 320 && height >= 240;
    }

    private static void Run(DesktopHost host, int frames)
    {
        // The step is fixed, so 40 frames advance the game by two thirds of a second however long
        // they take to draw.
        for (int i = 0; i < frames; i++) host.Frame(1f / 60f);
    }
}
