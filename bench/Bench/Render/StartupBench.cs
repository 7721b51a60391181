using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace ParkingGame.Bench.Render;

/// <summary>
/// Start to the first menu frame: the game started with one frame to draw, against a bare raylib window that
/// opens, draws one frame and closes, taking turns in the same run. Each says on standard error when its first
/// frame is on the screen (the game with --trace-start); the time from starting the process to that line is
/// the figure, and the time to the process's end (closing the window and the runtime included) is printed beside it.
/// </summary>
public sealed class StartupBench : IBenchCommand
{
    public string Name => "startup";

    /// <summary>What both say on standard error once their first frame is on the screen.</summary>
    internal const string FirstFrameShown = ParkingGame.Desktop.StartTrace.FirstFrameShown;
    public string Description => "start to the first menu frame vs a bare raylib window [--game PATH (the published game, default the built one)] [--runs N]";

    public int Run(string[] args)
    {
        string? game = null;
        int runs = 7;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) game = Path.GetFullPath(args[++i]);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
        }
        string bench = Path.Combine(AppContext.BaseDirectory, "ParkingGame.Bench.dll");
        game ??= Path.Combine(AppContext.BaseDirectory, "ParkingGame.Desktop.dll");
        string data = Path.Combine(Path.GetTempPath(), "parking-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var ours = new List<double>(); var bare = new List<double>();
        var oursExit = new List<double>(); var bareExit = new List<double>();
        try
        {
            for (int i = 0; i < runs + 1; i++)
            {
                var b = Time(bench, "bare-window");
                var g = Time(game, "--frames", "1", "--data-dir", data, "--trace-start");
                if (i == 0) continue; // the first of each warms the disk cache
                bare.Add(b.Shown); ours.Add(g.Shown);
                bareExit.Add(b.Exit); oursExit.Add(g.Exit);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (bare.Contains(double.NaN) || ours.Contains(double.NaN))
        {
            Console.WriteLine("startup: a run did not say when its first frame was shown");
            return 1;
        }
        bare.Sort(); ours.Sort(); bareExit.Sort(); oursExit.Sort();
        double mb = bare[bare.Count / 2], mg = ours[ours.Count / 2];
        Console.WriteLine($"startup: {Path.GetFileName(game)}, {runs} runs each in turns; load average {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine($"  bare raylib window, one frame shown: median {mb:F0} ms (fastest {bare[0]:F0}); to its end {bareExit[bareExit.Count / 2]:F0} ms");
        Console.WriteLine($"  the game to its first menu frame shown: median {mg:F0} ms (fastest {ours[0]:F0}); to its end {oursExit[oursExit.Count / 2]:F0} ms");
        bool met = mg <= 1.5 * mb;
        Console.WriteLine($"  game / bare {mg / mb:F2} (goal <= 1.5): {(met ? "met" : "NOT met")}");
        return 0;
    }

    /// <summary>Milliseconds from starting the process to its line saying the first frame is shown (NaN without one), and to its end.</summary>
    private static (double Shown, double Exit) Time(string target, params string[] args)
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
        return (shown, clock.Elapsed.TotalMilliseconds);
    }
}

/// <summary>The start bench's yardstick: a raylib window that opens, draws one cleared frame and closes.</summary>
public sealed class BareWindowCommand : IBenchCommand
{
    public string Name => "bare-window";
    public string Description => "open a bare raylib window, draw one frame, close (the startup bench's yardstick)";

    public int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.Error.WriteLine(StartupBench.FirstFrameShown);
        Raylib.CloseWindow();
        return 0;
    }
}
