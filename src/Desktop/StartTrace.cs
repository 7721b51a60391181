using System.Diagnostics;

namespace ParkingGame.Desktop;

/// <summary>
/// The start's stages on standard error with the time since the process started (--trace-start), to see where
/// the time to the first frame goes. Costs nothing unless asked for.
/// </summary>
internal static class StartTrace
{
    public const string FirstFrameShown = "first frame shown";

    private static long _mainAt;
    private static double _mainSinceProcessMs;

    public static bool On { get; private set; }

    /// <summary>Call first thing in Main: the moment later stages are timed from.</summary>
    public static void MainEntered() => _mainAt = Stopwatch.GetTimestamp();

    /// <summary>Turns the trace on and prints when the runtime started and when Main was entered.</summary>
    public static void Begin()
    {
        if (On) return;
        On = true;
        var now = DateTime.Now;
        double sinceMain = Stopwatch.GetElapsedTime(_mainAt).TotalMilliseconds;
        _mainSinceProcessMs = (now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - sinceMain;
        Print(_mainSinceProcessMs, "main entered (the runtime started)");
    }

    public static void Mark(string stage)
    {
        if (On) Print(_mainSinceProcessMs + Stopwatch.GetElapsedTime(_mainAt).TotalMilliseconds, stage);
    }

    private static void Print(double ms, string stage) => Console.Error.WriteLine($"start: {ms,6:F0} ms  {stage}");
}
