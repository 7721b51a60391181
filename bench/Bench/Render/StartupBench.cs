using System.Diagnostics;
using System.Globalization;

namespace ParkingGame.Bench.Render;

/// <summary>
/// Start to the first menu frame: the game started with one frame to draw, against a bare raylib window (a
/// plain program of its own, bench/BareWindow, that opens, draws one frame and closes), taking turns in the same
/// run. Each says on standard error when its first frame is on the screen (the game with --trace-start); the
/// time from starting the process to that line is the figure, and the time to the process's end (closing the
/// window and the runtime included) is printed beside it. The game is timed twice a turn: a first start, in a
/// new empty data folder (no saved progress, no start profile), and a later start in a folder an earlier run
/// left its start profile in.
/// </summary>
public sealed class StartupBench : IBenchCommand
{
    public string Name => "startup";

    /// <summary>What both say on standard error once their first frame is on the screen.</summary>
    internal const string FirstFrameShown = ParkingGame.Desktop.StartTrace.FirstFrameShown;
    public string Description => "start to the first menu frame vs a bare raylib window [--game PATH (the published game, default the built one)] [--bare PATH (a published bare window)] [--runs N]";

    public int Run(string[] args)
    {
        string? game = null, bareWindow = null;
        int runs = 7;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) game = Path.GetFullPath(args[++i]);
            else if (args[i] == "--bare" && i + 1 < args.Length) bareWindow = Path.GetFullPath(args[++i]);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
        }
        bareWindow ??= Path.Combine(AppContext.BaseDirectory, "ParkingGame.BareWindow.dll");
        game ??= Path.Combine(AppContext.BaseDirectory, "ParkingGame.Desktop.dll");
        bool published = !game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        string root = Path.Combine(Path.GetTempPath(), "parking-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        string kept = Path.Combine(root, "kept");
        var bare = new Runs(); var first = new Runs(); var later = new Runs();
        // The machine's load when the turns begin and when they end: the game starts on several cores at once,
        // the bare window on one, so a busy machine slows the game's start more than the yardstick's.
        string loadBefore = LoadAverage();
        try
        {
            for (int i = 0; i < runs + 1; i++)
            {
                var b = Time(bareWindow);
                string fresh = Path.Combine(root, "new-" + i.ToString(CultureInfo.InvariantCulture));
                var f = Time(game, "--frames", "1", "--data-dir", fresh, "--trace-start");
                var l = Time(game, "--frames", "1", "--data-dir", kept, "--trace-start");
                if (i == 0) continue; // the first of each warms the disk cache (and leaves the kept folder its profile)
                bare.Add(b); first.Add(f); later.Add(l);
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (bare.Count == 0 || first.Count == 0 || later.Count == 0)
        {
            Console.WriteLine($"startup: no run of a kind showed its first frame (bare {bare}, first start {first}, later start {later})");
            return 1;
        }
        double goal = published ? 1.3 : 1.5;
        double mb = bare.ShownMedian;
        Console.WriteLine($"startup: {Path.GetFileName(game)} ({(published ? "published" : "built")}) against {Path.GetFileName(bareWindow)}, " +
                          $"{runs} runs each in turns; load average {loadBefore} before, {LoadAverage()} after");
        Console.WriteLine($"  bare raylib window, one frame shown: {bare}");
        Console.WriteLine($"  the game's first start (new data folder, no start profile), first menu frame shown: {first}");
        Console.WriteLine($"  the game's later start (its start profile in place), first menu frame shown: {later}");
        Console.WriteLine($"  first start / bare {first.ShownMedian / mb:F2}, later start / bare {later.ShownMedian / mb:F2} " +
                          $"(goal <= {goal:F1} for a {(published ? "published" : "built")} game): {(first.ShownMedian <= goal * mb ? "met" : "NOT met")}");
        return 0;
    }

    /// <summary>The 1, 5 and 15 minute load averages (empty where the system has none to read).</summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    /// <summary>The times of one kind of start over the runs; a run that never showed its frame is counted apart.</summary>
    private sealed class Runs
    {
        private readonly List<double> _shown = new(), _exit = new();
        private readonly List<int> _failures = new();
        public void Add((double Shown, double Exit, int Code) t)
        {
            if (double.IsNaN(t.Shown)) { _failures.Add(t.Code); return; }
            _shown.Add(t.Shown);
            _exit.Add(t.Exit);
        }
        public int Count => _shown.Count;
        public double ShownMedian => Median(_shown);
        public override string ToString() =>
            (Count == 0 ? "no run showed its frame" : $"median {ShownMedian:F0} ms (fastest {_shown.Min():F0}); to its end {Median(_exit):F0} ms") +
            (_failures.Count == 0 ? "" : $"; {_failures.Count} of {Count + _failures.Count} runs never showed it (exit codes {string.Join(", ", _failures)})");
        private static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    }

    /// <summary>Milliseconds from starting the process to its line saying the first frame is shown (NaN without one), to its end, and its exit code.</summary>
    private static (double Shown, double Exit, int Code) Time(string target, params string[] args)
    {
        // A .dll runs through the dotnet host; an executable (the published game) runs as it is.
        bool dll = target.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : target) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll) psi.ArgumentList.Add(target);
        foreach (var a in args) psi.ArgumentList.Add(a);
        double shown = double.NaN;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (double.IsNaN(shown) && e.Data != null && e.Data.EndsWith(FirstFrameShown, StringComparison.Ordinal)) shown = clock.Elapsed.TotalMilliseconds;
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        return (shown, clock.Elapsed.TotalMilliseconds, p.ExitCode);
    }
}
