namespace ParkingGame.Engine;

/// <summary>
/// Graphics state that the settings components change and the desktop host applies: the quality level (an
/// index into <see cref="QualityPresets"/>), the multisample anti-aliasing count, the factor the 3D view is
/// rendered at before it is scaled up to the window, and the window's size and full-screen flag.
/// </summary>
/// <remarks>
/// The host reads these every frame: <see cref="Preset"/> for the effects (shadows, haze, draw distance),
/// <see cref="ResolutionScale"/> for the size of the 3D view's render target, <see cref="AntiAliasing"/> for
/// the sample count. <see cref="Version"/> rises on every change, so the host compares one integer a frame
/// and reapplies only what changed.
/// </remarks>
public sealed class GraphicsSettings
{
    /// <summary>Smallest render scale kept; below it the picture is no longer readable.</summary>
    public const float MinResolutionScale = 0.1f;

    public int QualityLevel { get; private set; } = QualityPresets.Count - 1;
    public int AntiAliasing { get; private set; } = QualityPresets.High.Msaa;
    public float ResolutionScale { get; private set; } = QualityPresets.High.RenderScale;
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public bool FullScreen { get; private set; }

    /// <summary>Bumped on every change so the host knows when to reapply.</summary>
    public int Version { get; private set; }

    /// <summary>The preset of the current quality level.</summary>
    public QualityPreset Preset => QualityPresets.ForLevel(QualityLevel);

    /// <summary>The window's size (ignored while full screen) and the full-screen flag.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ScreenWidth = width; ScreenHeight = height; FullScreen = fullScreen; Version++;
    }

    /// <summary>Sets the quality level, kept within the presets. Anti-aliasing and render scale stay as they are.</summary>
    public void SetQualityLevel(int level)
    {
        QualityLevel = Math.Clamp(level, 0, QualityPresets.Count - 1);
        Version++;
    }

    /// <summary>Sets the anti-aliasing sample count: 0 (off), 2, 4 or 8; other counts take the next lower one.</summary>
    public void SetAntiAliasing(int samples)
    {
        AntiAliasing = samples >= 8 ? 8 : samples >= 4 ? 4 : samples >= 2 ? 2 : 0;
        Version++;
    }

    /// <summary>
    /// Sets the factor the 3D view is drawn at before it is scaled to the window
    /// (<see cref="MinResolutionScale"/> to 1; anything not finite draws at full size).
    /// </summary>
    public void SetResolutionScale(float scale)
    {
        ResolutionScale = float.IsFinite(scale) ? Math.Clamp(scale, MinResolutionScale, 1f) : 1f;
        Version++;
    }

    /// <summary>Applies a whole preset: its quality level, its sample count and its render scale.</summary>
    public void ApplyPreset(int level)
    {
        var p = QualityPresets.ForLevel(level);
        SetQualityLevel(level);
        SetAntiAliasing(p.Msaa);
        SetResolutionScale(p.RenderScale);
    }

    /// <summary>The size in pixels of the 3D view's render target for a window of the given size.</summary>
    public (int Width, int Height) RenderSize(int windowWidth, int windowHeight)
    {
        if (ResolutionScale >= 0.999f) return (windowWidth, windowHeight);
        return (Math.Max(16, (int)(windowWidth * ResolutionScale)), Math.Max(16, (int)(windowHeight * ResolutionScale)));
    }

    public void Changed() => Version++;
}

/// <summary>
/// What a quality level turns on. <paramref name="Msaa"/> (samples, 0 = off) and <paramref name="RenderScale"/>
/// are the values a whole-preset choice puts into <see cref="GraphicsSettings"/>; <paramref name="Shadows"/>
/// (sun and contact shadows), <paramref name="Fog"/> (distance haze), <paramref name="DrawDistance"/> (metres)
/// <paramref name="SphereSegments"/> (tessellation of round shapes) and <paramref name="SmoothTiles"/> (tiled
/// ground textures smoothed between their texels, or each texel drawn square: on a software rasteriser the
/// smoothing of the asphalt and grass under most of the picture is a good part of the frame) are read from the
/// preset of the current level while drawing.
/// </summary>
public readonly record struct QualityPreset(string Name, int Msaa, bool Shadows, bool Fog, float RenderScale,
    float DrawDistance, int SphereSegments, bool SmoothTiles);

/// <summary>The two quality presets, indexed by <see cref="GraphicsSettings.QualityLevel"/>.</summary>
public static class QualityPresets
{
    public static readonly QualityPreset Low = new("Low", Msaa: 0, Shadows: false, Fog: false, RenderScale: 1.0f,
        DrawDistance: 150f, SphereSegments: 8, SmoothTiles: false);
    public static readonly QualityPreset High = new("High", Msaa: 2, Shadows: true, Fog: true, RenderScale: 1.0f,
        DrawDistance: 600f, SphereSegments: 16, SmoothTiles: true);

    public static int Count => 2;

    /// <summary>The preset of a level; levels out of range take the nearest one.</summary>
    public static QualityPreset ForLevel(int level) => level <= 0 ? Low : High;

    /// <summary>Index of a preset by its exact name ("Low", "High"), or -1.</summary>
    public static int IndexOf(string? name) => name == Low.Name ? 0 : name == High.Name ? 1 : -1;
}
