using ParkingGame.Engine;
using ParkingGame.Desktop.Crash;
using ParkingGame.Platform;
using ParkingGame.Scenes;

namespace ParkingGame.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTrace.MainEntered();
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("Car Parking " + GameVersion.Text);
            return 0;
        }
        if (options.TraceStart) StartTrace.Begin();
        CrashHandler.Install(options, DataDirectoryOf(options.DataDir));
        try
        {
            if (options.Headless) return Run(options, GameScenes.Create());
            // All of this is started by the worker that builds the first scene, so this thread opens the window first thing.
            return Run(options, (Func<SceneList>)(() =>
            {
                PreferenceStoreFactory.WarmUp();
                StartWarmUp.Begin(options.Scene);
                ParkingGame.Desktop.Ui.UiFonts.PrepareEarly();
                StartJitProfile(DataDirectoryOf(options.DataDir));
                return GameScenes.Create();
            }), null);
        }
        // The filter runs before the stack unwinds: the window is still open and no finally has committed the broken frame.
        catch (Exception ex) when (CrashHandler.OnGameThread(ex)) { return CrashHandler.ExitCode; }
        finally { StartTrace.Flush(); }
    }

    /// <summary>
    /// Has the runtime note which methods the start compiles and, on later starts, compile them ahead on
    /// spare cores while the window opens and the menu is built. The note lives beside the player's data; when
    /// there is no place to keep it the game starts as before.
    /// </summary>
    private static void StartJitProfile(string? dataDirectory)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDirectory);
            System.Runtime.ProfileOptimization.StartProfile("start.jitprofile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Runs the game with the given scenes, in a window or headless; a script's report goes to <paramref name="report"/> (standard output when null).</summary>
    public static int Run(DesktopOptions options, SceneList scenes, Stream? report = null) => Run(options, () => scenes, report);

    /// <summary>
    /// Runs the game with the scenes <paramref name="makeScenes"/> makes: with a window, on the worker that
    /// prepares the world while the window opens.
    /// </summary>
    private static int Run(DesktopOptions options, Func<SceneList> makeScenes, Stream? report)
    {
        try { NativeLog.Install(options.Verbose); }
        catch (DllNotFoundException ex)
        {
            // A package for a system raylib's package has no library for, run where none is installed either.
            if (!options.Headless)
            {
                Console.Error.WriteLine("Car Parking can't start: raylib's library (raylib 5.5) is neither beside the game nor installed on this system. " + ex.Message);
                return NoWindowExitCode;
            }
            GameLog.Write("engine", "raylib's library is missing; running headless without it");
        }
        LogFile? logFile = null;
        try { return Run(options, makeScenes, report, log => logFile = log); }
        finally { logFile?.Dispose(); }
    }

    private static int Run(DesktopOptions options, Func<SceneList> makeScenes, Stream? report, Action<LogFile?> logStarted)
    {
        SceneList? scenes = null;
        bool NoSuchScene()
        {
            if (options.Scene == null || scenes!.IndexOf(options.Scene) >= 0) return false;
            Console.Error.WriteLine($"no scene named '{options.Scene}'; the scenes are: {string.Join(", ", scenes.Names)}");
            return true;
        }
        if (options.Screenshot != null && ScreenshotFolderMissing(options.Screenshot) is { } folder)
        {
            Console.Error.WriteLine($"the folder '{folder}' for the screenshot does not exist; create it first or save the screenshot elsewhere");
            return 2;
        }
        InputScript? script = null;
        if (options.Script != null && !TryLoadScript(options.Script, out script)) return 2;
        var diagnostics = new Diagnostics { Echo = true };
        PreferenceStore? prefs = null;
        World? world = null;
        Scene? first = null;
        bool badScene = false;
        // The scenes, the saved progress, the world and (for the window) the first scene, made while the window
        // opens; nothing is opened for a scene name that is not there.
        void Prepare()
        {
            scenes = makeScenes();
            if (badScene = NoSuchScene()) return;
            logStarted(StartLogFile(options.DataDir));
            prefs = OpenPrefs(options.DataDir, diagnostics);
            if (!options.Headless) PreferenceStoreFactory.WarmUpWrites();
            StartTrace.Mark("preference store open");
            world = new World(scenes!, prefs, new DesktopPlatform(), diagnostics)
            {
                DeveloperMode = options.Developer,
                DataDirectory = DataDirectoryOf(options.DataDir),
                ImageDecoder = new RaylibImageDecoder(),
            };
            world.Log.Echo = options.Verbose;
            CrashHandler.Watch(world, prefs);
            if (options.CrashTest == "start") throw new CrashTestException("the start's worker");
            // The window the player chose in the settings, unless the command line names one.
            if (!options.WindowSizeGiven && !options.FullScreen) ParkingGame.Settings.PlayerSettings.ApplyStoredWindow(prefs, world.Graphics);
            // And the quality the player picked, through the quality buttons' own change.
            ParkingGame.Settings.PlayerSettings.ApplyStoredQuality(prefs, world.Graphics);
            if (!options.Headless) first = world.BuildFirst(options.Scene);
            StartTrace.Mark("first scene built");
        }
        if (options.Headless)
        {
            Prepare();
            if (badScene) return 2;
        }
        else
        {
            // Loading the display's GL driver is the longest step of the start and needs none of this. The worker
            // is a thread of its own: starting the thread pool here would hold the window up by a few milliseconds.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo? prepareFailed = null;
            var preparing = new Thread(() =>
            {
                try { CrashHandler.OnWorker("the start's worker", Prepare); }
                catch (Exception ex) { prepareFailed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex); }
            }) { IsBackground = true, Name = "start" };
            preparing.Start();
            WindowUnavailableException? noWindow = null;
            StartTrace.Mark("opening the window");
            try { DesktopHost.OpenWindowEarly(options); }
            catch (WindowUnavailableException ex) { noWindow = ex; }
            StartTrace.Mark("window opened, hidden");
            preparing.Join();
            prepareFailed?.Throw();
            // A mistyped scene is a mistake on the command line whether or not a window could open.
            if (badScene) return 2;
            if (noWindow != null)
            {
                prefs!.Dispose();
                CantStart(noWindow.Message);
                return NoWindowExitCode;
            }
        }
        try
        {
            if (options.Headless) return RunHeadless(world!, options, script, report);
            if (script != null) options = options with { Frames = script.TotalFrames };
            using var host = new DesktopHost(world!, options);
            if (script != null)
            {
                host.FrameTime = script.FrameTime;
                // A played script shows what the same script shows headless, frame for frame.
                world!.GameThread.WaitForBackground = true;
                host.InputFeeder = (frame, _) => script.Apply(frame, world!);
            }
            try { host.Open(); }
            catch (WindowUnavailableException ex)
            {
                CantStart(ex.Message);
                return NoWindowExitCode;
            }
            GamepadMappings.Apply(world!.DataDirectory, world.Diagnostics);
            world.Start(first!);
            CrashOnPurposeIn(world, options);
            StartTrace.Mark("first scene started");
            int rc = host.Run();
            world.Shutdown();
            if (options.Screenshot != null && !File.Exists(options.Screenshot))
            {
                Console.Error.WriteLine($"the screenshot '{options.Screenshot}' was not written");
                return 1;
            }
            return rc;
        }
        finally
        {
            prefs!.Dispose();
        }
    }

    /// <summary>
    /// Says why the game can't start, on standard error and in game.log (where a windowed program started from
    /// the desktop, with no console to show standard error, leaves it).
    /// </summary>
    private static void CantStart(string why)
    {
        string line = "Car Parking can't start: " + why;
        if (GameLog.ToStandardError) GameLog.Write("engine", line);
        else
        {
            Console.Error.WriteLine(line);
            GameLog.Write("engine", line);
        }
    }

    /// <summary>Exit code when the window can't be opened (no display, no OpenGL).</summary>
    public const int NoWindowExitCode = 3;

    private static string? ScreenshotFolderMissing(string file)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        return string.IsNullOrEmpty(dir) || Directory.Exists(dir) ? null : dir;
    }

    private static bool TryLoadScript(string path, out InputScript? script)
    {
        script = null;
        // A pipe or a device named as the script is refused before it is opened, and the read stops at the limit.
        try { script = InputScript.Parse(PlainFile.ReadText(path, InputScript.MaxFileBytes), Path.GetFileName(path)); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine(ex is FormatException ? ex.Message : $"cannot read the script '{path}': {ex.Message}");
            return false;
        }
    }

    private static int RunHeadless(World world, DesktopOptions options, InputScript? script, Stream? report)
    {
        // Worker results come in the frame after their start, so a run gives the same report every time.
        world.GameThread.WaitForBackground = true;
        world.Start(options.Scene);
        CrashOnPurposeIn(world, options);
        float frameTime = script?.FrameTime ?? 1f / 60f;
        int frames = script?.TotalFrames ?? options.Frames, ran = 0;
        long first = world.Time.FrameCount;
        for (; ran < frames && !world.QuitRequested; ran++)
        {
            script?.Apply(world.Time.FrameCount - first, world);
            world.Frame(frameTime);
            world.Input.NextFrame();
        }
        if (script != null)
        {
            var drive = options.Autopilot ? ParkingGame.Autopilot.AutopilotRun.Drive(world, frameTime) : null;
            using var stdout = report == null ? Console.OpenStandardOutput() : null;
            HeadlessReport.Write(world, ran, report ?? stdout!, options.FollowTags,
                drive == null ? null : w => ParkingGame.Autopilot.AutopilotReportJson.Write(w, drive));
        }
        else
        {
            Console.WriteLine($"ran {ran} frames headless; scene '{world.ActiveSceneName}'");
        }
        world.Shutdown();
        return 0;
    }

    /// <summary>The developer option --crash-test: the first scene gets what stops the game on the thread asked for.</summary>
    private static void CrashOnPurposeIn(World world, DesktopOptions options)
    {
        if (options.CrashTest is not ("game" or "ads")) return;
        world.ActiveScene?.CreateObject("CrashOnPurpose").AddComponent<CrashOnPurpose>(c =>
            c.Place = options.CrashTest == "ads" ? CrashPlace.AdWorker : CrashPlace.GameThread);
    }

    /// <summary>This run's game.log in the data folder; without a folder that can hold it the game goes on without.</summary>
    private static LogFile? StartLogFile(string? dataDir)
    {
        string? folder = DataDirectoryOf(dataDir);
        string? problem = null;
        var log = folder == null ? null : LogFile.Start(folder, out problem);
        if (problem != null) GameLog.Write("engine", problem);
        GameLog.Write("engine", $"Car Parking {GameVersion.Text} starting; data folder {folder ?? "(none)"}");
        return log;
    }

    private static string? DataDirectoryOf(string? dataDir)
    {
        try { return PreferenceStoreFactory.ResolveDataDirectory(dataDir); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The preference store the game keeps its progress in.</summary>
    internal static PreferenceStore OpenPrefs(string? dataDir, Diagnostics diagnostics) => PreferenceStoreFactory.Open(dataDir, diagnostics);
}
