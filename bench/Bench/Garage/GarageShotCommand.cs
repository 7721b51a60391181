/*
 * Drives the real menu and garage scenes by clicking buttons by their captions and saves a picture
 * at each stop. Run defines small local helpers over one world and one desktop host, then plays a
 * fixed script through them. Each step starts from the screen the previous one left, so reordering
 * clicks changes what later pictures show. Preferences are held in memory, so no run inherits
 * another's purchases or settings.
 */
using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Garage;

/// <summary>
/// Walks through the main menu and the garage screens in a window, saving a PNG of each, at 1280 × 720 and
/// at two other window shapes. Needs a display (run it under xvfb-run).
/// </summary>
public sealed class GarageShotCommand : IBenchCommand
{
    public string Name => "garage-shot";
    public string Description => "save PNGs of the main menu and every garage screen to DIR (default: temp/garage-shot)";

    public int Run(string[] args)
    {
        // A missing display counts as a skip and returns 0, so a machine without one does not
        // report failure.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("garage-shot: no display; skipped (run it under xvfb-run)");
            return 0;
        }
        string dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "garage-shot");
        Directory.CreateDirectory(dir);

        var world = new World(GameScenes.Create(), PreferenceStore.InMemory());
        using var host = new DesktopHost(world, new DesktopOptions { Frames = 1 });
        host.Open();
        world.Start();

        void Run(int frames) { for (int i = 0; i < frames; i++) host.Frame(1f / 60f); }
        void Shot(string name)
        {
            // Twenty frames let the screen settle; the next one is the frame written to the file.
            Run(20);
            string path = Path.Combine(dir, name + ".png");
            host.Frame(1f / 60f, path);
            Console.WriteLine("saved " + path);
        }
        void Click(string caption)
        {
            // An unmatched caption is only reported and the script carries on, so later pictures
            // may show the wrong screen while the exit code stays 0.
            if (!HeadlessHost.ClickCaption(world, caption)) Console.WriteLine($"no button \"{caption}\" in {world.ActiveSceneName}");
            Run(2);
        }
        void WaitFor(string scene)
        {
            // Gives up silently after 600 frames, 10 s of game time, if the scene has not become
            // active.
            for (int i = 0; i < 600 && world.ActiveSceneName != scene; i++) host.Frame(1f / 60f);
        }

        Shot("menu");
        Click("Settings");
        Shot("menu-settings");
        Click("Close");
        Click("Exit");
        Shot("menu-exit");
        Click("No");

        Click("Play");
        WaitFor("Garage");
        Shot("garage");
        Click("1");
        Shot("garage-dialog");
        Click("Cancel");
        Click("Shop");
        Click("Purple");
        Shot("garage-shop-short");
        Click("Blue");
        Click("Buy");
        Shot("garage-shop-bought");
        Click("Statistics");
        Shot("garage-statistics");
        Click("Settings");
        Shot("garage-settings");
        Click("Against the clock");
        Shot("garage-zaman");

        // Both shapes are shot on whatever screen the last click left open: 4:3, then the wider
        // 20:9.
        foreach (var (w, h) in new[] { (960, 720), (1600, 720) })
        {
            world.Graphics.SetResolution(w, h, false);
            Shot($"garage-{w}x{h}");
        }
        world.Shutdown();
        return 0;
    }
}
