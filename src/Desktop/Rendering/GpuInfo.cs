using System.Runtime.InteropServices;

namespace ParkingGame.Desktop.Rendering;

/// <summary>
/// What the window's OpenGL context runs on, read once a context exists: the renderer string, and whether it
/// is a software rasteriser (Mesa's llvmpipe and softpipe, SwiftShader, Windows' basic renderer), where every
/// sample of multisampling costs a full pixel of work.
/// </summary>
internal static unsafe class GpuInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    private static delegate* unmanaged<uint, byte*> _getString;
    private static delegate* unmanaged<uint, void> _enable, _disable;
    private static bool _loaded;

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render" };

    /// <summary>The context's renderer string, or "unknown" where the GL library cannot be asked.</summary>
    public static string Renderer()
    {
        Load();
        if (_getString == null) return "unknown";
        var p = _getString(GlRenderer);
        return p == null ? "unknown" : Marshal.PtrToStringUTF8((nint)p) ?? "unknown";
    }

    /// <summary>Whether a renderer string names a software rasteriser.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var n in SoftwareNames)
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Turns multisampled drawing on or off (the interface is drawn without it: flat shapes gain nothing).</summary>
    public static void SetMultisample(bool on)
    {
        Load();
        var f = on ? _enable : _disable;
        if (f != null) f(GlMultisample);
    }

    /// <summary>Hands the commands given so far to the rasteriser without waiting for them.</summary>
    public static void Flush()
    {
        Load();
        if (_flush != null) _flush();
    }

    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> _copyTexSubImage;

    /// <summary>Whether the driver offers <see cref="CopyToTexture"/>.</summary>
    public static bool CanCopyToTexture
    {
        get { Load(); return _bindTexture != null && _copyTexSubImage != null; }
    }

    /// <summary>
    /// Copies a rectangle of the bound framebuffer into the same place of a texture of its size, on the graphics
    /// card (rows counted from the bottom, as both store them). False where the driver does not offer it.
    /// </summary>
    public static bool CopyToTexture(uint texture, int x, int y, int width, int height)
    {
        if (!CanCopyToTexture) return false;
        const uint Texture2D = 0x0DE1;
        _bindTexture(Texture2D, texture);
        _copyTexSubImage(Texture2D, 0, x, y, x, y, width, height);
        _bindTexture(Texture2D, 0);
        return true;
    }

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) _getString = (delegate* unmanaged<uint, byte*>)gs;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var en)) _enable = (delegate* unmanaged<uint, void>)en;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out var di)) _disable = (delegate* unmanaged<uint, void>)di;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) _flush = (delegate* unmanaged<void>)fl;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bt)) _bindTexture = (delegate* unmanaged<uint, uint, void>)bt;
            if (NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var ct)) _copyTexSubImage = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)ct;
            if (_getString != null) return;
        }
    }
}
