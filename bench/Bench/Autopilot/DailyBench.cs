using System.Diagnostics;
using System.Globalization;
using ParkingGame.Autopilot;
using ParkingGame.Daily;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Autopilot;

/// <summary>
/// Makes the daily level of a run of days and drives each with the autopilot under the headless host: prints
/// the seeds tried, the time to make the level (its planner checks included), and whether the autopilot parked
/// it with no hit, in what time and with how many direction changes.
/// </summary>
public sealed class DailyBench : IBenchCommand
{
    public string Name => "daily";
    public string Description => "daily levels of N days from a date (default 60 from 2026-01-01): seeds tried, making time, the autopilot's drive";

    public int Run(string[] args)
    {
        int days = args.Length > 0 && int.TryParse(args[0], out var d) ? d : 60;
        var first = args.Length > 1 ? DateOnly.ParseExact(args[1], "yyyy-MM-dd", CultureInfo.InvariantCulture) : new DateOnly(2026, 1, 1);
        Console.WriteLine($"{"date",-11} {"tries",5} {"make ms",8} {"bay",5} {"obst",4}  drive");
        var times = new List<double>();
        int parked = 0, fallbacks = 0;
        for (int i = 0; i < days; i++)
        {
            var date = first.AddDays(i);
            var watch = Stopwatch.StartNew();
            var made = DailyLevel.Generate(date, DailyLevel.Solvable);
            double ms = watch.Elapsed.TotalMilliseconds;
            times.Add(ms);
            if (made.Fallback) fallbacks++;

            using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory());
            DailyChallenge.Of(host.World).UtcNow = () => date.ToDateTime(new TimeOnly(12, 0));
            host.Start(GameModes.Daily.SceneName);
            host.RunFrames(5);
            var report = AutopilotRun.Drive(host);
            bool ok = report.Parked && report.Hits == 0;
            if (ok) parked++;
            Console.WriteLine($"{DailyLevel.DateText(date),-11} {made.Tries,5} {ms,8:F1} {made.Level.Spot.Yaw,5:F0} {made.Level.Obstacles.Count,4}  {report}{(made.Fallback ? " (fallback)" : "")}");
        }
        times.Sort();
        Console.WriteLine($"making a day's level: median {times[times.Count / 2]:F1} ms, max {times[^1]:F1} ms; fallbacks {fallbacks} of {days}; the autopilot parked {parked} of {days} with no hit");
        return parked == days ? 0 : 1;
    }
}
