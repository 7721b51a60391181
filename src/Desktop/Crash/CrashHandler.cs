using ParkingGame.Engine;
using Raylib_cs;

namespace ParkingGame.Desktop.Crash;

/// <summary>An error that stopped a worker thread, handed to the game's thread to stop the game there.</summary>
internal sealed class WorkerCrashedException(string thread, Exception error) : FatalException($"{thread} stopped: {error.Message}", error)
{
    public string Thread { get; } = thread;
}

/// <summary>
/// What happens when an error is not handled, on any thread: a crash report in the data folder, the saved
/// progress closed as the last whole frame left it (the frame that broke off commits nothing), a last screen in
/// the window when it can still draw, and a message on standard error always; the game then ends with
/// <see cref="ExitCode"/>. An error on a worker (the ad networks', the start's) is handed to the game's thread,
/// which stops at its next frame; when the game's thread does not take it up, the worker writes the report itself.
/// </summary>
internal static class CrashHandler
{
    /// <summary>Exit code of a run that stopped on an unexpected error.</summary>
    public const int ExitCode = 4;

    public const string GameThreadName = "the game's thread";

    /// <summary>How long a worker's error waits for the game's thread to take it up.</summary>
    private static readonly TimeSpan HandOver = TimeSpan.FromSeconds(10);

    private static DesktopOptions _options = new();
    private static string? _dataDirectory;
    private static volatile World? _world;
    private static volatile PreferenceStore? _prefs;
    private static int _reported;
    private static readonly ManualResetEventSlim TakenUp = new();

    /// <summary>Takes up errors no thread handles, for a run with these options and data folder.</summary>
    public static void Install(DesktopOptions options, string? dataDirectory)
    {
        _options = options;
        _dataDirectory = dataDirectory;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>The running game: the scene a report names, the store a crash closes, the queue a worker's error goes through.</summary>
    public static void Watch(World world, PreferenceStore prefs)
    {
        _world = world;
        _prefs = prefs;
    }

    /// <summary>Runs <paramref name="work"/> on a worker named <paramref name="thread"/>: an error there stops the game as that worker's.</summary>
    public static void OnWorker(string thread, Action work)
    {
        try { work(); }
        catch (Exception ex) when (ex is not WindowUnavailableException) { throw new WorkerCrashedException(thread, ex); }
    }

    /// <summary>
    /// The game's thread met an error nothing handled. Called from an exception filter, before the stack unwinds,
    /// so the window is still open and no finally block has committed the broken frame. Always true.
    /// </summary>
    public static bool OnGameThread(Exception error)
    {
        TakenUp.Set();
        var (cause, thread) = error is WorkerCrashedException w ? (w.InnerException!, w.Thread) : (error, GameThreadName);
        try { _prefs?.Abandon(); }
        catch (Exception) { } // a store that fails to close keeps what its last commit wrote
        bool window = !_options.Headless && Raylib.IsWindowReady();
        string? path = Report(cause, thread, window ? Rendering.GpuInfo.Renderer() : "none (no window)");
        if (window)
        {
            try { CrashScreen.Show(cause, path, _options); }
            catch (Exception) { } // the message on standard error is there already
        }
        return true;
    }

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        var error = e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString());
        string thread = Thread.CurrentThread.Name ?? "a worker thread";
        if (_world is { } world && Volatile.Read(ref _reported) == 0)
        {
            world.GameThread.Post(() => throw new WorkerCrashedException(thread, error));
            // The game's thread stops at its next frame, shows the last screen and ends the process.
            if (TakenUp.Wait(HandOver)) Thread.Sleep(Timeout.Infinite);
        }
        Report(error, thread, "not read (the error was on another thread)");
        Environment.Exit(ExitCode);
    }

    /// <summary>Writes the report once a run and says where it is on standard error; the report's path, or null.</summary>
    private static string? Report(Exception error, string thread, string renderer)
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0) return null;
        var facts = new CrashFacts(error, thread, _world?.ActiveSceneName ?? "", renderer, DateTime.UtcNow, GameLog.RecentLines());
        string? path = CrashReport.Write(facts, _dataDirectory);
        GameLog.Write("crash", $"on {thread}: {error}");
        GameLog.Write("crash", path != null ? "report: " + path : "no report could be written");
        Console.Error.WriteLine($"Car Parking stopped on an unexpected error ({error.GetType().Name}: {error.Message}) on {thread}.");
        Console.Error.WriteLine(path != null
            ? $"The crash report is {path}; please send it, with {LogFile.FileName} from the same folder."
            : "The crash report could not be written: " + error);
        return path;
    }
}
