using System.Runtime.InteropServices;
using ParkingGame.Engine;
using Raylib_cs;

namespace ParkingGame.Desktop;

/// <summary>
/// Sends raylib's own log lines ("INFO: IMAGE: Data loaded successfully", a shader's warnings) to the game's log on
/// standard error instead of standard output, where they would break the headless JSON report. Installed once, at
/// the start of every run, before raylib is first called.
/// </summary>
internal static unsafe class NativeLog
{
    private static int _installed;

    /// <summary>Routes raylib's log and sets its threshold: everything with --verbose, else warnings and errors.</summary>
    public static void Install(bool verbose)
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0) Raylib.SetTraceLogCallback(&OnLine);
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage((nint)text, (nint)args);
            GameLog.Write("raylib", LevelName((TraceLogLevel)level) + ": " + line);
        }
        catch (Exception)
        {
            // A log line must never take the game down from inside native code.
        }
    }

    private static string LevelName(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };
}
