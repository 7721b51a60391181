using System.Runtime.InteropServices;

namespace ParkingGame.Desktop;

/// <summary>
/// Loads the display's GL driver on a worker thread while the game opens its preference store and makes its
/// world, which the window waits for (the stored window size): a connection of its own to the display asks
/// GLX for the screen's configurations, which loads the driver (on a software rasteriser Mesa's, with LLVM), and
/// stays open until the window is, so the window finds the driver loaded. Xlib is readied for threads first,
/// on the calling thread, before any other Xlib call. Does nothing off X11, and leaves whatever is missing
/// (no display, no libGL) for the window's own checks to report.
/// </summary>
internal static class GlDriverWarmUp
{
    private static readonly ManualResetEventSlim WindowOpen = new();
    private static Task? _task;

    /// <summary>Starts loading the driver; call before anything else uses Xlib.</summary>
    public static void Start()
    {
        if (_task != null || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            if (XInitThreads() == 0) return;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return; }
        _task = Task.Run(() =>
        {
            IntPtr d = IntPtr.Zero;
            try
            {
                d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return;
                IntPtr configs = glXGetFBConfigs(d, XDefaultScreen(d), out _);
                if (configs != IntPtr.Zero) XFree(configs);
                WindowOpen.Wait(TimeSpan.FromSeconds(10));
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
            finally
            {
                if (d != IntPtr.Zero) XCloseDisplay(d);
            }
        });
    }

    /// <summary>The window is open (or could not be): the driver is the window's now, and the warm-up's connection closes.</summary>
    public static void Done()
    {
        WindowOpen.Set();
        _task?.Wait();
        _task = null;
    }

    [DllImport("libX11.so.6")] private static extern int XInitThreads();
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetFBConfigs(IntPtr display, int screen, out int count);
}
