using System.Diagnostics;

namespace ParkingGame.Desktop;

/// <summary>
/// The start's stages on standard error with the time since the process started (--trace-start), to see where
/// the time to the first frame goes. Costs nothing unless asked for, and next to nothing when asked: a stage's
/// time is taken where it is marked, and the line is written by a thread of the trace's own, so getting the
/// console ready (some twenty milliseconds the first time) is not added to the start being timed.
/// </summary>
internal static class StartTrace
{
    public const string FirstFrameShown = "first frame shown";

    private static long _mainAt;
    private static readonly Queue<(long At, string Stage)> Pending = new();
    private static Thread? _writer;
    private static bool _writing;

    public static bool On { get; private set; }

    /// <summary>Marks how long the parts of the first frame drawn took, then leaves the host's frames alone.</summary>
    public sealed class FirstFrame : IFrameHook
    {
        private readonly FrameClock _clock = new();

        public void At(FramePoint point, DesktopHost host)
        {
            _clock.At(point, host);
            if (point != FramePoint.Drawn) return;
            Mark($"frame drawn: update {_clock.Update:F0} ms, 3D {_clock.Scene:F0} ms, interface {_clock.Interface:F0} ms");
            if (host.Hook == this) host.Hook = null;
        }
    }

    /// <summary>Call first thing in Main: the moment later stages are timed from.</summary>
    public static void MainEntered() => _mainAt = Stopwatch.GetTimestamp();

    /// <summary>Turns the trace on; its first line says when the runtime started and Main was entered.</summary>
    public static void Begin()
    {
        if (On) return;
        On = true;
        lock (Pending) Pending.Enqueue((_mainAt, ""));
        _writer = new Thread(Write) { IsBackground = true, Name = "start trace" };
        _writer.Start();
    }

    public static void Mark(string stage)
    {
        if (!On) return;
        long at = Stopwatch.GetTimestamp();
        lock (Pending)
        {
            Pending.Enqueue((at, stage));
            Monitor.Pulse(Pending);
        }
    }

    /// <summary>Waits until every stage marked so far is written; call before the process ends.</summary>
    public static void Flush()
    {
        if (!On) return;
        lock (Pending)
            while (Pending.Count > 0 || _writing) Monitor.Wait(Pending, 100);
    }

    private static void Write()
    {
        // Milliseconds from the process's start to Main, then each stage from Main on.
        double mainSinceStart = SinceProcessStartMs() - Stopwatch.GetElapsedTime(_mainAt).TotalMilliseconds;
        while (true)
        {
            (long At, string Stage) next;
            lock (Pending)
            {
                while (Pending.Count == 0) { _writing = false; Monitor.PulseAll(Pending); Monitor.Wait(Pending); }
                next = Pending.Dequeue();
                _writing = true;
            }
            double ms = mainSinceStart + Stopwatch.GetElapsedTime(_mainAt, next.At).TotalMilliseconds;
            Console.Error.WriteLine(FormattableString.Invariant($"start: {ms,6:F0} ms  {(next.Stage.Length == 0 ? "main entered (the runtime started)" : next.Stage)}"));
        }
    }

    /// <summary>
    /// Milliseconds since the process started. On Linux from the kernel's own counts (the process's start and
    /// the time since boot, in hundredths of a second); elsewhere from the process's start time.
    /// </summary>
    private static double SinceProcessStartMs()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                string stat = File.ReadAllText("/proc/self/stat");
                // The command's name is in parentheses and may hold spaces: fields are counted after it.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double startTicks = double.Parse(fields[19], System.Globalization.CultureInfo.InvariantCulture);
                string uptime = File.ReadAllText("/proc/uptime");
                double up = double.Parse(uptime[..uptime.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
                return (up - startTicks / 100.0) * 1000.0;
            }
            catch (Exception ex) when (ex is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException) { }
        }
        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }
}
