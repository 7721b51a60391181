using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using ParkingGame.Autopilot;
using ParkingGame.Editor;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Level;

/// <summary>
/// The difficulty of every shipped level as the autopilot measures it (the "levels" bench prints it after the level
/// scenes' frame figures): the direction changes of its plan, the room round the parked car, the plan's length and
/// the time the drive took, and the score made of them that orders a mode's levels. "levels make MODE FILE [SEED]"
/// makes candidate layouts of the level kinds a mode plays and writes those the autopilot parks, with their scores,
/// to FILE, for picking new levels from.
/// </summary>
public static class LevelDifficulty
{
    /// <summary>"make MODE FILE [SEED]", or null when the arguments ask for something else.</summary>
    public static int? Command(string[] args)
    {
        if (args.Length >= 3 && args[0] == "make")
            return Make(GameModes.Named(args[1]) ?? throw new ArgumentException("no mode " + args[1]), args[2],
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1);
        return null;
    }

    /// <summary>Prints every shipped level's figures; 0 when every level was parked.</summary>
    public static int Print()
    {
        Console.WriteLine($"{"level",-12} {"changes",7} {"clear m",7} {"metres",7} {"seconds",7} {"score",7}  {"time",-5}  note");
        bool ok = true;
        int total = 0, dark = 0;
        foreach (var mode in GameModes.All)
        {
            var set = LevelFile.ForMode(mode);
            var figures = Measure(mode, set);
            double last = double.NegativeInfinity;
            int downs = 0;
            for (int i = 0; i < figures.Length; i++)
            {
                var f = figures[i];
                string note = f.Parked ? "" : "NOT PARKED: " + f.Why;
                if (f.Parked && f.Score <= last) { note = "not harder than the one before"; downs++; }
                last = f.Score;
                ok &= f.Parked;
                total++;
                if (set[i].Time != LevelTime.Day) dark++;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-12} {1,7} {2,7:F2} {3,7:F1} {4,7:F1} {5,7:F1}  {6,-5}  {7}",
                    $"{mode.Name} {i + 1}", f.Changes, f.Clearance, f.Metres, f.Seconds, f.Score, set[i].Time.ToString().ToLowerInvariant(), note));
            }
            Console.WriteLine($"{mode.Name}: {figures.Length} levels, {downs} not harder than the one before them");
        }
        Console.WriteLine($"{total} levels, {dark} at dusk or night; every level parked: {ok}");
        return ok ? 0 : 1;
    }

    /// <summary>What the autopilot measured of one level.</summary>
    public sealed record Figures(bool Parked, int Changes, double Clearance, double Metres, double Seconds, string? Why)
    {
        /// <summary>
        /// One number to order levels by: a direction change of the plan weighs as much as ten seconds of driving,
        /// every 5 cm less than a metre and a half of room round the parked car as a second, and every 4 m of path as one.
        /// </summary>
        public double Score => Changes * 10 + Seconds + Metres / 4 + (MostRoom - Clearance) * 20;
    }

    public static Figures[] Measure(GameMode mode, LevelSet set)
    {
        var figures = new Figures[set.Count];
        Parallel.For(0, set.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            i => figures[i] = Measure(mode, set, i));
        return figures;
    }

    public static Figures Measure(GameMode mode, LevelSet set, int index)
    {
        var level = set[index];
        var planner = AutopilotLevels.PlannerFor(level, new VehicleSettings());
        var goal = AutopilotLevels.Goal(level);
        var plan = planner.Plan(AutopilotLevels.Start(level), goal);
        double clearance = Room(planner, goal);
        var store = PreferenceStore.InMemory();
        store.SetInt(mode.CurrentLevelKey, index);
        store.SetInt(mode.OpenLevelCountKey, index + 1);
        using var host = new HeadlessHost(new SceneList().Add(mode.SceneName, s => LevelScene.Build(s, mode, () => set)), store).Start(mode.SceneName);
        host.RunFrames(5);
        var report = AutopilotRun.Drive(host);
        bool inTime = !level.HasTimeLimit || report.Seconds < level.Minutes * 60 + level.Seconds;
        bool won = report.Parked && report.Hits == 0 && inTime;
        string? why = won ? null : report.Failure ?? (report.Hits > 0 ? $"{report.Hits} hits" : "over the time limit");
        return new Figures(won, plan.Path?.DirectionChanges ?? report.DirectionChanges, clearance, plan.Path?.Length ?? 0, report.Seconds, why);
    }

    /// <summary>The room round the parked car in its spot, metres (up to <see cref="MostRoom"/>): the widest margin it stands clear by.</summary>
    public static double Room(Planner planner, CarPose goal)
    {
        double lo = 0, hi = MostRoom;
        if (planner.Map.Touches(goal, planner.Car, hi) == null) return hi;
        for (int i = 0; i < 14; i++)
        {
            double mid = (lo + hi) / 2;
            if (planner.Map.Touches(goal, planner.Car, mid) == null) lo = mid; else hi = mid;
        }
        return lo;
    }

    public const double MostRoom = 1.5;

    private static int Make(GameMode mode, string file, int seed)
    {
        var candidates = LevelCandidates.For(mode, LevelFile.ForMode(mode), seed).ToList();
        Console.WriteLine($"{mode.Name}: {candidates.Count} candidates");
        var kept = new ConcurrentBag<(int Order, LevelEntry Entry, Figures Figures)>();
        Parallel.For(0, candidates.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var entry = candidates[i];
            LevelSet set;
            try { set = LevelFile.Parse(mode.Name + ".json", JsonSerializer.Serialize(new LevelFileData { Mode = mode.Name, Levels = new List<LevelEntry> { entry } }, LevelDraft.WriteOptions)); }
            catch (LevelDataException ex) { Console.WriteLine($"  refused {entry.Name}: {ex.Message}"); return; }
            var f = Measure(mode, set, 0);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-28} parked {1,-5} changes {2} room {3:F2} m {4:F1} s {5:F1} score {6:F1} {7}",
                entry.Name, f.Parked, f.Changes, f.Clearance, f.Metres, f.Seconds, f.Score, f.Why));
            if (f.Parked) kept.Add((i, entry, f));
        });
        var list = kept.OrderBy(k => k.Order).Select(k => new { entry = k.Entry, score = Math.Round(k.Figures.Score, 2), seconds = Math.Round(k.Figures.Seconds, 2) }).ToList();
        File.WriteAllText(file, JsonSerializer.Serialize(list, LevelDraft.WriteOptions));
        Console.WriteLine($"wrote {list.Count} parked candidates to {file}");
        return 0;
    }
}
