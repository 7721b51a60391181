/*
 * Times three scenes registered in a single World, with every step run in order by Run. The menu
 * is warmed up and sampled first, then made-up progress goes into the world's preferences, and
 * only then are the garage and level scenes loaded 25 times each through Median. BuildGarage and
 * Add assemble the garage's screens each time that scene is built. The load times are only
 * printed; the exit code depends on the menu frames alone, 0 when the sampler reports them
 * allocation-free and 1 otherwise.
 */
using System.Diagnostics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;
using ParkingGame.Modes;

namespace ParkingGame.Bench.Menus;

/// <summary>
/// Menu costs: steady frames of a main menu (the utility watching its keys) in time and managed bytes per
/// frame; filling in a garage with all six level-select screens of 50 levels each; reloading a level scene
/// of 50 levels through its loader.
/// </summary>
public sealed class MenuBench : IBenchCommand
{
    public string Name => "menus";
    public string Description => "main-menu frames (bytes/frame), garage fill-in, level-scene reload through a loader";

    /// <summary>
    /// Shared by the scene builders and the progress loop, so each level built in the garage has
    /// stored values under the same index.
    /// </summary>
    private const int Levels = 50;

    public int Run(string[] args)
    {
        // A missing or non-integer first argument falls back to 20000 rather than stopping the
        // bench.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        var scenes = new SceneList()
            .Add("Menu", s =>
            {
                var exit = s.BuildLater(() => s.CreateObject("Exit"));
                s.CreateObject("Utility").AddComponent<MainUtility>(u => u.exitMenu = exit);
                s.CreateObject("Menu").AddComponent<MainMenu>();
            })
            .Add("Garage", BuildGarage)
            .Add("Level", s =>
            {
                var levels = new List<SceneObject>();
                for (int i = 0; i < Levels; i++) levels.Add(s.CreateObject("Level" + i));
                s.CreateObject("Loader").AddComponent<LevelLoader2>(l => l.Levels = levels);
            });
        var world = new World(scenes);
        world.Start("Menu");
        for (int i = 0; i < 5000; i++) world.Frame(1f / 60f); // warm-up: JIT tiers, first starts

        var figures = FrameSampler.Measure(frames, () => world.Frame(1f / 60f));
        Console.WriteLine($"main menu, {frames} frames");
        Console.WriteLine($"  {figures}");

        for (int i = 0; i < Levels; i++)
            foreach (var m in GameModes.All)
            {
                world.Prefs.SetFloat(m.BestMinutesKey(i), i % 7);
                // The product is taken before the remainder: index 49 gives 63.7, stored as about
                // 3.7 seconds, beside 0 minutes and 1 star.
                world.Prefs.SetFloat(m.BestSecondsKey(i), i * 1.3f % 60);
                world.Prefs.SetInt(m.StarsKey(i), i % 4);
            }
        // The frame sits inside the timed action, so work a load leaves to the next frame is
        // counted too.
        double garage = Median(25, () => { world.LoadScene("Garage"); world.Frame(1f / 60f); });
        Console.WriteLine($"garage load + fill-in of 6 screens x {Levels} levels: median {garage:F3} ms");
        double reload = Median(25, () => { world.LoadScene("Level"); world.Frame(1f / 60f); });
        Console.WriteLine($"level scene reload ({Levels} levels, loader): median {reload:F3} ms");
        return figures.AllocationFree ? 0 : 1;
    }

    /// <summary>
    /// Takes the middle of the sorted times, index 12 of 25, so a slow first run barely weighs.
    /// Needs at least one run, and an even count gives the upper middle value.
    /// </summary>
    private static double Median(int runs, Action act)
    {
        var t = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            act();
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(t);
        return t[runs / 2];
    }

    /// <summary>
    /// The printed garage line states 6 screens as plain text, so it must change along with this
    /// list.
    /// </summary>
    private static void BuildGarage(Scene s)
    {
        Add<LevelSelect2>(s); Add<LevelSelect3>(s); Add<LevelSelect4>(s);
        Add<LevelSelectBaslangic>(s); Add<LevelSelectZaman>(s); Add<LevelSelectz>(s);
    }

    private static void Add<T>(Scene s) where T : LevelSelectScreen, new()
    {
        var root = s.CreateObject(typeof(T).Name);
        root.AddComponent<T>(screen =>
        {
            screen.inGarage = true;
            for (int i = 0; i < Levels; i++)
            {
                // The lists run in parallel: entry i of each belongs to level i's button, so all
                // five must grow together.
                var button = s.CreateObject("Level" + i, root);
                screen.Locks.Add(s.CreateObject("Lock", button));
                screen.star1Level.Add(s.CreateObject("Star1", button));
                screen.star2Level.Add(s.CreateObject("Star2", button));
                screen.star3Level.Add(s.CreateObject("Star3", button));
                screen.bestTime.Add(s.CreateObject("Time", button).AddComponent<Label>());
            }
        });
    }
}
