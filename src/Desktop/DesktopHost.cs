using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using ParkingGame.Desktop.Audio;
using ParkingGame.Desktop.Rendering;
using ParkingGame.Desktop.Ui;
using ParkingGame.Engine;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop;

/// <summary>
/// The game in a window: fills input from the devices, runs the engine's frame, draws the 3D view and the
/// interface, plays sound, applies graphics settings and shows player notices.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const string Title = "Car Parking";

    private readonly World _world;
    private readonly DesktopOptions _options;
    private readonly DesktopInput _input = new();
    private readonly SceneRenderer _renderer = new();
    private readonly NoticeBoard _notices = new();
    private readonly UiLayer _ui;
    private readonly OverlayLayer _overlay;
    private RaylibAudio? _audio;
    private RenderTexture2D _scaled;
    private bool _haveScaled;
    private int _graphicsVersion = -1;
    private int _windowAntiAliasing;
    private bool _appliedFullScreen;
    private (int W, int H) _appliedSize;
    private (int W, int H) _windowedSize = (1280, 720);
    private bool _open;

    public DesktopHost(World world, DesktopOptions options)
    {
        _world = world;
        _options = options;
        _ui = new UiLayer(world);
        _overlay = new OverlayLayer(_ui);
        _world.Diagnostics.PlayerNotice += OnNotice;
        // Notices raised before the window existed (opening the saved progress) are shown too.
        foreach (var n in _world.Diagnostics.Notices) _notices.Add(n, 0);
    }

    public World World => _world;

    /// <summary>Told of every point each frame passes (the render benchmark's timing and recording, the start trace).</summary>
    internal IFrameHook? Hook { get; set; }

    /// <summary>The smaller target this frame's 3D view was drawn into and copied up from, or null when it was drawn at the window's size.</summary>
    internal RenderTexture2D? ScaledView { get; private set; }

    /// <summary>A fixed time per frame (a played script's); when unset, 1/60 s with a frame count, else the wall clock.</summary>
    public float? FrameTime { get; set; }
    private long _framesDrawn;

    /// <summary>Draw the interface over the 3D view (the benchmark turns it off to weigh the two apart).</summary>
    public bool DrawInterface { get; set; } = true;

    /// <summary>
    /// Called each frame after the devices filled the input and before the engine's update, with the number of
    /// frames drawn before this one, to add scripted input (a played script, the benchmark driving the car).
    /// </summary>
    public Action<long, InputState>? InputFeeder { get; set; }

    /// <summary>Meshes drawn by the last frame's 3D view.</summary>
    public int DrawCalls => _renderer.DrawCalls;

    /// <summary>The GL renderer string of the window's context, and whether it is a software rasteriser.</summary>
    public string GpuRenderer { get; private set; } = "";
    public bool SoftwareRasteriser { get; private set; }

    /// <summary>Whether the window was opened with multisampling.</summary>
    public bool Multisampled => _multisampled;
    private bool _multisampled;

    internal SceneRenderer Renderer => _renderer;

    /// <summary>The interface's kept picture (the benchmark turns it off to compare).</summary>
    internal UiCache InterfaceCache => _ui.Cache;

    /// <summary>The last frame's interface as the draws it made.</summary>
    internal UiDrawList InterfaceList => _ui.List;

    /// <summary>
    /// Hold the world still: a frame then runs no input, update or end of frame, and only draws (the benchmark
    /// times the drawing alone this way, against a replay of the same frames' draws).
    /// </summary>
    public bool WorldHeld { get; set; }

    private void OnNotice(Notice notice) => _notices.Add(notice, _world.Time.RealtimeSinceStartup);

    /// <summary>
    /// Opens the window (or takes over the one <see cref="OpenWindowEarly"/> opened), the interface's faces, the
    /// shaders and the sound device.
    /// </summary>
    public void Open()
    {
        var g = _world.Graphics;
        if (_options.WindowSizeGiven) g.SetResolution(_options.WindowWidth, _options.WindowHeight, _options.FullScreen || g.FullScreen);
        else if (_options.FullScreen) g.SetResolution(g.ScreenWidth, g.ScreenHeight, true);
        // The faces are rasterised on worker threads while the window opens; raylib warns of every accented
        // capital taller than the smallest size, which is expected, so only errors are shown until they are done.
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        _ui.PrepareFonts();
        StartTrace.Mark(_earlyWindow != null ? "taking over the window" : "opening the window");
        OpenWindow(g);
        StartTrace.Mark("window open on " + GpuRenderer);
        // A software rasteriser starts on Low, unless the player picked a quality (applied at start) or the command line did.
        if (SoftwareRasteriser && !_options.KeepQuality && !ParkingGame.Settings.PlayerSettings.HasStoredQuality(_world.Prefs)) g.ApplyPreset(0);
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        _windowedSize = (Math.Max(160, g.ScreenWidth), Math.Max(160, g.ScreenHeight));
        _appliedSize = (g.ScreenWidth, g.ScreenHeight);
        _graphicsVersion = g.Version;
        if (g.FullScreen) SetFullScreen(true);
        _appliedFullScreen = g.FullScreen;
        _open = true;
        _ui.Load();
        _world.Ui.TextMeasure = _ui.TextMeasure;
        StartTrace.Mark("interface faces loaded");
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        _renderer.Load();
        StartTrace.Mark("shaders loaded");
        if (StartTrace.On) Hook ??= new StartTrace.FirstFrame();
        _audio = RaylibAudio.TryOpen(_world);
        _world.Audio.Backend = _audio;
        StartTrace.Mark(_audio != null ? "sound device open" : "no sound device");
    }

    /// <summary>
    /// Opens the window, with multisampling only where it suits the machine: the window opens without it, and
    /// where the settings ask for anti-aliasing and the GL renderer is a hardware one it opens again with it. On
    /// a software rasteriser every sample costs a pixel's work, so it stays off there unless the command line
    /// asks for it.
    /// </summary>
    private void OpenWindow(GraphicsSettings g)
    {
        int w = Math.Max(160, g.ScreenWidth), h = Math.Max(160, g.ScreenHeight);
        if (_earlyWindow is { } early && early.Multisample == (_options.ForceMultisample && g.AntiAliasing > 0))
        {
            // Opened at the start, before the saved settings were read: it only needs the settings' size.
            _earlyWindow = null;
            if (early.Width != w || early.Height != h) Raylib.SetWindowSize(w, h);
        }
        else
        {
            if (_earlyWindow != null) { Raylib.CloseWindow(); _earlyWindow = null; }
            OpenHidden(w, h, _options.ForceMultisample && g.AntiAliasing > 0);
        }
        GpuRenderer = GpuInfo.Renderer();
        SoftwareRasteriser = GpuInfo.IsSoftware(GpuRenderer);
        _multisampled = _options.ForceMultisample && g.AntiAliasing > 0;
        if (!_multisampled && g.AntiAliasing > 0 && !SoftwareRasteriser)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            InitWindow(w, h);
            _multisampled = true;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowAntiAliasing = g.AntiAliasing;
    }

    /// <summary>The window opened by <see cref="OpenWindowEarly"/>, not yet taken over by a host.</summary>
    private static (int Width, int Height, bool Multisample)? _earlyWindow;

    /// <summary>
    /// Opens the game's window, still hidden, at the start of the process, while the saved progress and
    /// settings are read and the first scene is built on a worker: loading the display's GL driver is the
    /// longest step of the start, and it needs no settings. The host opened next takes the window over and
    /// gives it the settings' size (or opens it again where the settings want multisampling on a hardware
    /// renderer). Throws <see cref="WindowUnavailableException"/> without a display or OpenGL.
    /// </summary>
    public static void OpenWindowEarly(DesktopOptions options)
    {
        if (_earlyWindow != null) return;
        var defaults = new GraphicsSettings();
        int w = Math.Max(160, options.WindowSizeGiven ? options.WindowWidth : defaults.ScreenWidth);
        int h = Math.Max(160, options.WindowSizeGiven ? options.WindowHeight : defaults.ScreenHeight);
        bool multisample = options.ForceMultisample && defaults.AntiAliasing > 0;
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        OpenHidden(w, h, multisample, openSound: true);
        _earlyWindow = (w, h, multisample);
    }

    private static void OpenHidden(int w, int h, bool multisample, bool openSound = false)
    {
        if (WindowUnavailableException.NoDisplay() is { } missing) throw new WindowUnavailableException(missing);
        // The sound device needs no window; where there is a display to play on, it opens on a worker meanwhile.
        if (openSound) Audio.RaylibAudio.BeginOpening();
        // Opened hidden, so a window opened again with multisampling, or given its size, does not flash first.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(w, h);
    }

    private static void InitWindow(int w, int h)
    {
        Raylib.InitWindow(w, h, Title);
        // Raylib returns from a failed start without a window, and the next call into it crashes the process.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(WindowUnavailableException.NoWindow());
    }

    /// <summary>Runs until the window closes, the game quits or the asked-for frames are done. Returns the exit code.</summary>
    public int Run()
    {
        long frame = 0;
        bool fixedStep = _options.Frames > 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double started = 0;
        while (!Raylib.WindowShouldClose() && !_world.QuitRequested)
        {
            double begin = clock.Elapsed.TotalSeconds;
            float dt = FrameTime ?? (fixedStep ? 1f / 60f : (float)(begin - started));
            if (dt <= 0f || frame == 0 && FrameTime == null && !fixedStep) dt = 1f / 60f;
            started = begin;
            bool lastFrame = fixedStep && frame + 1 >= _options.Frames;
            Frame(dt, lastFrame ? _options.Screenshot : null);
            frame++;
            if (!fixedStep)
            {
                // At most 60 frames a second. With time to spare the frame is shown at once and the rest waited
                // out; a frame that ran late is shown at the start of the next, as the next update runs.
                double spare = 1.0 / 60 - (clock.Elapsed.TotalSeconds - begin);
                if (spare > 0) { Present(); Raylib.WaitTime(spare); }
            }
            if (lastFrame) break;
        }
        Present();
        return 0;
    }

    /// <summary>
    /// One frame: input, engine update, drawing. The frame is handed to the rasteriser and shown at the start
    /// of the next one (or by <see cref="Present"/>): on a software rasteriser the pixels are worked out on
    /// other cores, and the next frame's input and update run while they are.
    /// </summary>
    public void Frame(float dt, string? screenshot = null)
    {
        var hook = Hook;
        hook?.At(FramePoint.Begun, this);
        Raylib.PollInputEvents();
        ApplyGraphics();
        if (!WorldHeld)
        {
            _input.Fill(_world.Input, dt);
            InputFeeder?.Invoke(_framesDrawn++, _world.Input);
            _world.Update(dt);
        }
        hook?.At(FramePoint.Updated, this);
        Present();
        hook?.At(FramePoint.Presented, this);

        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        var (w, h) = _world.Graphics.RenderSize(sw, sh);
        bool scaled = w != sw || h != sh;
        _renderer.Prepare(_world);
        hook?.At(FramePoint.ShadowPassDrawn, this);
        if (scaled)
        {
            if (!_haveScaled || _scaled.Texture.Width != w || _scaled.Texture.Height != h)
            {
                if (_haveScaled) Raylib.UnloadRenderTexture(_scaled);
                _scaled = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
                _haveScaled = true;
            }
            Raylib.BeginTextureMode(_scaled);
            _renderer.Draw(w, h);
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        if (scaled)
        {
            // The scaled picture covers the whole window: one blit, nothing cleared under it.
            DrawDevice.PresentScaled(_scaled, sw, sh);
        }
        else
        {
            _renderer.Draw(sw, sh);
        }
        ScaledView = scaled ? _scaled : null;
        hook?.At(FramePoint.SceneDrawn, this);
        // Flat interface shapes gain nothing from multisampling; on a software rasteriser it is a good part of their cost.
        if (_multisampled) { Rlgl.DrawRenderBatchActive(); GpuInfo.SetMultisample(false); }
        if (DrawInterface) { _overlay.Draw(_world); _ui.Draw(sw, sh); }
        DrawNotices(sw, sh);
        if (_multisampled) { Rlgl.DrawRenderBatchActive(); GpuInfo.SetMultisample(true); }
        if (screenshot != null) SaveScreenshot(screenshot);
        // Everything of the frame goes to the rasteriser now; it is shown by the next Present.
        Rlgl.DrawRenderBatchActive();
        GpuInfo.Flush();
        _framePending = true;
        hook?.At(FramePoint.Drawn, this);

        if (_audio != null && _renderer.ListenerCamera is { } lc)
            _audio.Update(lc.Transform.Position, lc.Transform.Right);
        else
            _audio?.Update(Vector3.Zero, Vector3.UnitX);
        if (!WorldHeld) _world.EndFrame();
    }

    private bool _framePending, _shownOne;

    /// <summary>
    /// Shows the last frame drawn, when it is not shown yet: waits for the rasteriser to finish it and puts it on
    /// the screen. Call before anything else draws into the window.
    /// </summary>
    public void Present()
    {
        if (!_framePending) return;
        _framePending = false;
        Raylib.SwapScreenBuffer();
        if (!_shownOne)
        {
            _shownOne = true;
            StartTrace.Mark(StartTrace.FirstFrameShown);
        }
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) _world.Diagnostics.Report($"could not save the screenshot to '{path}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _world.Diagnostics.Report($"could not save the screenshot to '{path}': {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Each shown notice's lines, wrapped for the window's width and the font size they were made for.
    private readonly Dictionary<string, (int Width, int Size, List<string> Lines, byte[][] Utf8, int TextWidth)> _noticeLines = new();

    private void DrawNotices(int sw, int sh)
    {
        double now = _world.Time.RealtimeSinceStartup;
        _notices.Expire(now);
        if (_notices.Count == 0) { if (_noticeLines.Count > 0) _noticeLines.Clear(); return; }
        int fontSize = Math.Max(14, sh / 36);
        int y = sh / 12;
        int pad = fontSize / 2;
        int maxWidth = Math.Max(fontSize * 8, sw * 9 / 10 - pad * 2);
        // In the interface's own face; the strings are made only when a notice first shows at a size.
        for (int i = 0; i < _notices.Count; i++)
        {
            string text = _notices.Shown(i, _world);
            var font = _ui.FontFor(fontSize, false, text);
            if (!_noticeLines.TryGetValue(text, out var wrapped) || wrapped.Width != maxWidth || wrapped.Size != fontSize)
                _noticeLines[text] = wrapped = WrapNotice(text, font, fontSize, maxWidth, wrapped.Lines);
            float alpha = (float)Math.Clamp(_notices.Remaining(i, now) / 0.6, 0, 1);
            int tw = wrapped.TextWidth;
            int lineHeight = fontSize + fontSize / 4;
            int th = lineHeight * wrapped.Lines.Count - fontSize / 4;
            int x = (sw - tw) / 2;
            Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad / 2, tw + pad * 2, th + pad), 0.4f / wrapped.Lines.Count, 6, new RColor(20, 24, 32, (int)(200 * alpha)));
            for (int l = 0; l < wrapped.Utf8.Length; l++)
                DrawText(font, wrapped.Utf8[l], new Vector2(x, y + l * lineHeight), fontSize, new RColor(255, 240, 200, (int)(255 * alpha)));
            y += th + pad * 2;
        }
    }

    /// <summary>
    /// A notice broken into lines at a size, and its widest line. Kept apart from the drawing: the measuring
    /// closure would otherwise be allocated on every frame's call.
    /// </summary>
    private static (int Width, int Size, List<string> Lines, byte[][] Utf8, int TextWidth) WrapNotice(string text, Font font, int fontSize, int maxWidth, List<string>? reuse)
    {
        var lines = reuse ?? new List<string>();
        NoticeBoard.Wrap(text, maxWidth, t => Raylib.MeasureTextEx(font, t, fontSize, 0).X, lines);
        int widest = 0;
        foreach (var line in lines) widest = Math.Max(widest, (int)MathF.Ceiling(Raylib.MeasureTextEx(font, line, fontSize, 0).X));
        // raylib takes the text as zero-ended UTF-8; made here once, so drawing a notice allocates nothing.
        var utf8 = new byte[lines.Count][];
        for (int l = 0; l < lines.Count; l++) utf8[l] = System.Text.Encoding.UTF8.GetBytes(lines[l] + "\0");
        return (maxWidth, fontSize, lines, utf8, widest);
    }

    private static unsafe void DrawText(Font font, byte[] utf8, Vector2 at, int size, RColor colour)
    {
        fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, at, size, 0, colour);
    }

    /// <summary>
    /// Carries changed graphics settings over to the window. Only what the settings changed is applied, so
    /// a window the player resized keeps its size when, say, the quality level changes.
    /// </summary>
    private void ApplyGraphics()
    {
        var g = _world.Graphics;
        if (g.Version == _graphicsVersion) return;
        _graphicsVersion = g.Version;
        if (g.FullScreen != _appliedFullScreen)
        {
            _appliedFullScreen = g.FullScreen;
            SetFullScreen(g.FullScreen);
        }
        if ((g.ScreenWidth, g.ScreenHeight) != _appliedSize)
        {
            _appliedSize = (g.ScreenWidth, g.ScreenHeight);
            if (!g.FullScreen && g.ScreenWidth >= 160 && g.ScreenHeight >= 160) Raylib.SetWindowSize(g.ScreenWidth, g.ScreenHeight);
        }
        if ((g.AntiAliasing > 0) != (_windowAntiAliasing > 0))
        {
            _windowAntiAliasing = g.AntiAliasing;
            _world.Diagnostics.Report("anti-aliasing changes take effect at the next start");
        }
    }

    private void SetFullScreen(bool on)
    {
        if (on == Raylib.IsWindowFullscreen()) return;
        if (on)
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedSize.W, _windowedSize.H);
        }
    }

    public void Dispose()
    {
        _world.Diagnostics.PlayerNotice -= OnNotice;
        if (!_open) return;
        _open = false;
        _world.Audio.Backend = null;
        _audio?.Dispose();
        _ui.Unload();
        if (_haveScaled) Raylib.UnloadRenderTexture(_scaled);
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>The game's window can't be opened: no display, or a display without the OpenGL the game draws with.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message)
{
    private const string Advice = "Start the game from a desktop session, run it under xvfb-run, or use --headless to run it without a window.";

    /// <summary>
    /// Why no window can be opened, found before raylib tries: on Linux and the BSDs raylib draws through X11, and
    /// when its start fails it goes on without a window and crashes the process. Null when a window may open.
    /// </summary>
    public static string? NoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display to open the game's window on (DISPLAY is not set). " + Advice;
        return X11.Problem(display) is { } problem ? problem + " " + Advice : null;
    }

    public static string NoWindow() => "the game's window could not be opened (raylib's warning above says why). " + Advice;

    private static class X11
    {
        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libGL.so.1")] private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

        /// <summary>Whether the display was found fit for a window; the check runs once a process (it leaves a connection open).</summary>
        private static bool _fit;

        public static string? Problem(string display)
        {
            if (_fit) return null;
            IntPtr d;
            try { d = XOpenDisplay(IntPtr.Zero); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return "the X11 library (libX11.so.6) the window needs is not installed.";
            }
            if (d == IntPtr.Zero) return $"the display '{display}' can't be reached.";
            string? problem;
            try
            {
                problem = glXQueryExtension(d, out _, out _) != 0 ? null : $"the display '{display}' offers no OpenGL (GLX), which the game draws with.";
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                problem = "the OpenGL library (libGL.so.1) the game draws with is not installed.";
            }
            // Closing this connection before the window opens made about one start in ten crash inside the
            // window's opening (Xlib and the GL driver tear down state the window's own connection then uses).
            // Where a window will follow, the connection stays open for the life of the game.
            if (problem != null) XCloseDisplay(d);
            else _fit = true;
            return problem;
        }
    }
}
