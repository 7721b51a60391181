using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(options, GameScenes.Create());
    }

    /// <summary>Runs the game with the given scenes, in a window or headless.</summary>
    public static int Run(DesktopOptions options, SceneList scenes)
    {
        var diagnostics = new Diagnostics { Echo = true };
        var prefs = OpenPrefs(options.DataDir, diagnostics);
        var world = new World(scenes, prefs, new DesktopPlatform(), diagnostics) { DeveloperMode = options.Developer };
        world.Log.Echo = options.Verbose;
        if (options.Scene != null && scenes.IndexOf(options.Scene) < 0)
        {
            Console.Error.WriteLine($"no scene named '{options.Scene}'; the scenes are: {string.Join(", ", scenes.Names)}");
            return 2;
        }
        try
        {
            if (options.Headless) return RunHeadless(world, options);
            using var host = new DesktopHost(world, options);
            host.Open();
            world.Start(options.Scene);
            int rc = host.Run();
            world.Shutdown();
            if (options.Screenshot != null && !File.Exists(options.Screenshot))
            {
                Console.Error.WriteLine($"the screenshot '{options.Screenshot}' was not written");
                return 1;
            }
            return rc;
        }
        finally
        {
            prefs.Dispose();
        }
    }

    private static int RunHeadless(World world, DesktopOptions options)
    {
        world.Start(options.Scene);
        for (int i = 0; i < options.Frames && !world.QuitRequested; i++)
        {
            world.Input.NextFrame();
            world.Frame(1f / 60f);
        }
        world.Shutdown();
        Console.WriteLine($"ran {options.Frames} frames headless; scene '{world.ActiveSceneName}'");
        return 0;
    }

    /// <summary>The preference store the game keeps its progress in.</summary>
    internal static PreferenceStore OpenPrefs(string? dataDir, Diagnostics diagnostics) => PreferenceStoreFactory.Open(dataDir, diagnostics);
}
