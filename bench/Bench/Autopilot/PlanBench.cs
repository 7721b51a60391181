using System.Diagnostics;
using System.Globalization;
using ParkingGame.Autopilot;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Autopilot;

/// <summary>
/// Plans every shipped level, and the tight cases, from its start into its spot round what its scene holds,
/// and prints per level: the first plan in a fresh process (cold: a child process plans that level alone),
/// the later plans (warm: median and max of several), the path's length beside the shortest Reeds–Shepp path
/// with the car's turning circle (obstacles ignored: a bound no plan beats) and their ratio, and the
/// direction changes of both. Goals: cold at most 100 ms and warm at most 30 ms on every shipped level, at
/// most 500 ms on the tight cases; the ratio's median within 1.04 and none beyond 1.30.
/// Arguments: [runs] [--no-cold]; "--cold MODE INDEX" is the child's own.
/// </summary>
public sealed class PlanBench : IBenchCommand
{
    public string Name => "plan";
    public string Description => "autopilot plans per level: cold and warm ms, length against the Reeds-Shepp bound, direction changes; tight cases";

    private const double ColdGoal = 100, WarmGoal = 30, TightGoal = 500, MedianRatioGoal = 1.04, MaxRatioGoal = 1.30;
    private const string TightMode = "tight";

    public int Run(string[] args)
    {
        if (args.Length == 3 && args[0] == "--cold") return Cold(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 7;
        bool cold = !args.Contains("--no-cold");
        // --only=NAME: just the levels whose name starts so ("z 1", "3", "tight").
        string? only = args.FirstOrDefault(a => a.StartsWith("--only=", StringComparison.Ordinal))?["--only=".Length..];
        Console.WriteLine("Taken on a machine shared with other work: read the times as upper bounds.");
        Console.WriteLine($"{"level",-16} {"cold ms",8} {"warm ms",8} {"max ms",7} {"poses",6} {"metres",7} {"bound",6} {"ratio",6} {"changes",7} {"bound's",7}  note");
        var ratios = new List<double>();
        double worstCold = 0, worstWarm = 0, worstTight = 0;
        bool allFound = true;
        foreach (var mode in GameModes.All)
        {
            var set = LevelFile.ForMode(mode);
            for (int i = 0; i < set.Levels.Count; i++)
            {
                if (only != null && !$"{mode.Name} {i + 1}".StartsWith(only, StringComparison.Ordinal)) continue;
                var row = Measure(mode.Name, i, runs, cold);
                allFound &= row.Found;
                if (row.Found) ratios.Add(row.Ratio);
                worstCold = Math.Max(worstCold, row.Cold);
                worstWarm = Math.Max(worstWarm, row.Warm);
            }
        }
        for (int i = 0; i < TightSpots.All.Count && (only == null || only == TightMode); i++)
        {
            var row = Measure(TightMode, i, Math.Min(runs, 3), cold);
            allFound &= row.Found;
            worstTight = Math.Max(worstTight, Math.Max(row.Cold, row.Max));
        }
        ratios.Sort();
        double median = ratios.Count == 0 ? double.NaN : ratios[ratios.Count / 2], most = ratios.Count == 0 ? double.NaN : ratios[^1];
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "shipped levels: worst cold {0:F1} ms (goal {1}), worst warm {2:F1} ms (goal {3}); length against the bound: median {4:F3} (goal {5}), worst {6:F3} (goal {7})",
            worstCold, cold ? ColdGoal.ToString(c) : "not measured", worstWarm, WarmGoal, median, MedianRatioGoal, most, MaxRatioGoal));
        Console.WriteLine(string.Format(c, "tight cases: slowest plan {0:F1} ms (goal {1}){2}", worstTight, TightGoal, allFound ? "" : "; some levels have no path"));
        bool met = allFound && (!cold || worstCold <= ColdGoal) && worstWarm <= WarmGoal && worstTight <= TightGoal && median <= MedianRatioGoal && most <= MaxRatioGoal;
        return met ? 0 : 1;
    }

    private readonly record struct Row(bool Found, double Cold, double Warm, double Max, double Ratio);

    private static Row Measure(string mode, int index, int runs, bool cold)
    {
        using var host = Open(mode, index, out var level);
        var found = LevelSetup.Find(host.Scene) ?? throw new InvalidOperationException($"{mode} {index + 1} shows no level");
        var planner = AutopilotLevels.PlannerFor(host.Scene, level, found.Car);
        var start = AutopilotLevels.Start(level);
        var goal = AutopilotLevels.Goal(level);
        double coldMs = cold ? ColdInChild(mode, index) : double.NaN;
        PlanResult result = planner.Plan(start, goal); // the first in this process is neither
        var times = new List<double>();
        for (int k = 0; k < runs; k++)
        {
            result = planner.Plan(start, goal);
            times.Add(result.Milliseconds);
        }
        times.Sort();
        double warm = times[times.Count / 2], max = times[^1];
        var bound = ReedsShepp.Shortest(start, goal, planner.Car.TurnRadius);
        double boundLength = bound == null ? double.NaN : ReedsShepp.Length(bound);
        int boundChanges = bound == null ? -1 : new DrivePath(start, bound).DirectionChanges;
        var path = result.Path;
        double ratio = path == null ? double.NaN : path.Length / boundLength;
        string name = mode == TightMode ? level.Name : $"{mode} {index + 1}";
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "{0,-16} {1,8:F1} {2,8:F1} {3,7:F1} {4,6} {5,7} {6,6:F1} {7,6} {8,7} {9,7}  {10}",
            name.Length > 16 ? name[..16] : name, coldMs, warm, max, result.PosesTried, path == null ? "-" : path.Length.ToString("F1", c), boundLength,
            path == null ? "-" : ratio.ToString("F3", c), path == null ? "-" : path.DirectionChanges.ToString(c), boundChanges, result.Failure));
        return new Row(path != null, double.IsNaN(coldMs) ? 0 : coldMs, warm, max, ratio);
    }

    /// <summary>The level in its scene under a headless host, settled on the ground.</summary>
    private static HeadlessHost Open(string mode, int index, out LevelLayout level)
    {
        HeadlessHost host;
        if (mode == TightMode)
        {
            var m = GameModes.Baslangic;
            level = TightSpots.All[index];
            var set = new LevelSet("tight.json", m.Name, new[] { level });
            var store = PreferenceStore.InMemory();
            host = new HeadlessHost(new SceneList().Add(m.SceneName, s => LevelScene.Build(s, m, () => set)), store).Start(m.SceneName);
        }
        else
        {
            var m = GameModes.Named(mode)!;
            level = LevelFile.ForMode(m).Levels[index];
            var store = PreferenceStore.InMemory();
            store.SetInt(m.CurrentLevelKey, index);
            store.SetInt(m.OpenLevelCountKey, index + 1);
            host = new HeadlessHost(GameScenes.Create(), store).Start(m.SceneName);
        }
        host.RunFrames(5);
        return host;
    }

    /// <summary>The child's part: the level's first plan in this process, in milliseconds on standard output.</summary>
    private static int Cold(string mode, int index)
    {
        using var host = Open(mode, index, out var level);
        var found = LevelSetup.Find(host.Scene)!.Value;
        var planner = AutopilotLevels.PlannerFor(host.Scene, level, found.Car);
        var watch = Stopwatch.StartNew();
        planner.Plan(AutopilotLevels.Start(level), AutopilotLevels.Goal(level));
        Console.WriteLine(watch.Elapsed.TotalMilliseconds.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double ColdInChild(string mode, int index)
    {
        var self = typeof(PlanBench).Assembly.Location;
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Bench.dll" the host needs the assembly; run as the bench's own program it does not.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(self);
        foreach (var a in new[] { "plan", "--cold", mode, index.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return double.TryParse(output.Trim().Split('\n')[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : double.NaN;
    }
}
