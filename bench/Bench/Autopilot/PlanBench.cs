using ParkingGame.Autopilot;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;

namespace ParkingGame.Bench.Autopilot;

/// <summary>
/// Plans every shipped level from its start into its spot, several times each, and prints the planning time
/// (median and max), the path's length and direction changes; levels the autopilot does not drive are listed
/// with the reason. Goal: every level planned in under 200 ms.
/// </summary>
public sealed class PlanBench : IBenchCommand
{
    public string Name => "plan";
    public string Description => "autopilot planning time per shipped level (median, max ms), path length, direction changes";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 7;
        var settings = new VehicleSettings();
        Console.WriteLine($"{"level",-14} {"median ms",10} {"max ms",8} {"poses",7} {"metres",7} {"changes",7}  note");
        double worst = 0;
        bool allFound = true;
        foreach (var mode in GameModes.All)
        {
            var set = LevelFile.ForMode(mode);
            for (int i = 0; i < set.Levels.Count; i++)
            {
                var level = set.Levels[i];
                string name = $"{mode.Name} {i + 1}";
                var planner = AutopilotLevels.PlannerFor(level, settings);
                var times = new List<double>();
                PlanResult result = null!;
                for (int k = 0; k < runs; k++)
                {
                    result = planner.Plan(AutopilotLevels.Start(level), AutopilotLevels.Goal(level));
                    times.Add(result.Milliseconds);
                }
                times.Sort();
                double median = times[times.Count / 2], max = times[^1];
                worst = Math.Max(worst, max);
                allFound &= result.Found;
                string metres = result.Path != null ? result.Path.Length.ToString("F1") : "-";
                string changes = result.Path != null ? result.Path.DirectionChanges.ToString() : "-";
                Console.WriteLine($"{name,-14} {median,10:F1} {max,8:F1} {result.PosesTried,7} {metres,7} {changes,7}  {result.Failure}");
            }
        }
        Console.WriteLine($"slowest plan: {worst:F1} ms (goal: under 200 ms){(allFound ? "" : "; some levels have no path")}");
        return allFound && worst < 200 ? 0 : 1;
    }
}
