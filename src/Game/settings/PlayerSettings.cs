using ParkingGame.Engine;

namespace ParkingGame.Settings;

/// <summary>
/// The settings the player keeps between runs beyond the game's own keys: the volume of the game's sounds,
/// the volume of the ambience, and the window (a size, or full screen). Stored under keys no other part of
/// the game uses.
/// </summary>
public static class PlayerSettings
{
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string AmbienceVolumeKey = "Settings.AmbienceVolume";
    public const string WindowKey = "Settings.Window";
    public const string FullScreenChoice = "fullscreen";
    /// <summary>The graphics quality the player picked, by the preset's name ("Low", "High").</summary>
    public const string QualityKey = "Settings.Quality";

    /// <summary>The window choices in the order of the window drop-down; the last is full screen.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = new[] { (1280, 720), (1600, 900), (1920, 1080) };

    public static string KeyOf(AudioChannel channel) => channel == AudioChannel.Ambience ? AmbienceVolumeKey : EffectsVolumeKey;

    /// <summary>A stored volume, 0 to 1 (1 when missing or unreadable).</summary>
    public static float Volume(PreferenceStore prefs, AudioChannel channel)
    {
        float v = prefs.GetFloat(KeyOf(channel), 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    public static void SetVolume(World world, AudioChannel channel, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        world.Prefs.SetFloat(KeyOf(channel), volume);
        world.Audio.SetVolume(channel, volume);
    }

    /// <summary>Index of the stored window choice in the drop-down (sizes, then full screen); -1 when none is stored or it is not one of them.</summary>
    public static int StoredWindowIndex(PreferenceStore prefs)
    {
        var s = prefs.GetString(WindowKey);
        if (s == FullScreenChoice) return WindowSizes.Count;
        for (int i = 0; i < WindowSizes.Count; i++) if (s == Name(WindowSizes[i])) return i;
        return -1;
    }

    /// <summary>Stores and applies a window choice (an index of the drop-down; anything else changes nothing).</summary>
    public static void SetWindow(World world, int index)
    {
        if ((uint)index > (uint)WindowSizes.Count) return;
        world.Prefs.SetString(WindowKey, index == WindowSizes.Count ? FullScreenChoice : Name(WindowSizes[index]));
        ApplyWindow(world.Graphics, index);
    }

    private static void ApplyWindow(GraphicsSettings g, int index)
    {
        if (index == WindowSizes.Count) g.SetResolution(g.ScreenWidth, g.ScreenHeight, fullScreen: true);
        else g.SetResolution(WindowSizes[index].Width, WindowSizes[index].Height, fullScreen: false);
    }

    /// <summary>Applies the stored window choice before the window opens; false when none is stored.</summary>
    public static bool ApplyStoredWindow(PreferenceStore prefs, GraphicsSettings g)
    {
        int i = StoredWindowIndex(prefs);
        if (i < 0) return false;
        ApplyWindow(g, i);
        return true;
    }

    /// <summary>Keeps the player's quality choice when it names a preset; anything else is not stored.</summary>
    public static void StoreQuality(PreferenceStore prefs, string? name)
    {
        if (QualityPresets.IndexOf(name) >= 0) prefs.SetString(QualityKey, name!);
    }

    /// <summary>True when a quality the game knows is stored (a damaged or unknown name counts as none).</summary>
    public static bool HasStoredQuality(PreferenceStore prefs) => QualityPresets.IndexOf(prefs.GetString(QualityKey)) >= 0;

    /// <summary>Applies the stored quality through the quality buttons' own change; false when none is stored.</summary>
    public static bool ApplyStoredQuality(PreferenceStore prefs, GraphicsSettings g) => kaliteAyari.Apply(g, prefs.GetString(QualityKey));

    /// <summary>Applies the stored volumes to the sound system.</summary>
    public static void ApplyVolumes(World world)
    {
        world.Audio.SetVolume(AudioChannel.Effects, Volume(world.Prefs, AudioChannel.Effects));
        world.Audio.SetVolume(AudioChannel.Ambience, Volume(world.Prefs, AudioChannel.Ambience));
    }

    private static string Name((int Width, int Height) size) => size.Width + "x" + size.Height;
}

/// <summary>The window drop-down: shows the stored choice and stores and applies the one the player picks.</summary>
public sealed class WindowChoice : Component
{
    private Dropdown? _drop;

    protected override void Awake()
    {
        _drop = GetComponent<Dropdown>();
        if (_drop == null) return;
        int stored = PlayerSettings.StoredWindowIndex(Prefs);
        var g = World.Graphics;
        // Nothing stored: show what the window is now.
        if (stored < 0) stored = g.FullScreen ? PlayerSettings.WindowSizes.Count : Nearest(g.ScreenWidth);
        _drop.SetValueWithoutNotify(stored);
        _drop.ValueChanged += OnChanged;
    }

    private void OnChanged(int index) => PlayerSettings.SetWindow(World, index);

    private static int Nearest(int w)
    {
        int best = 0;
        for (int i = 1; i < PlayerSettings.WindowSizes.Count; i++)
            if (Math.Abs(PlayerSettings.WindowSizes[i].Width - w) < Math.Abs(PlayerSettings.WindowSizes[best].Width - w)) best = i;
        return best;
    }

    protected override void OnDestroy()
    {
        if (_drop != null) _drop.ValueChanged -= OnChanged;
    }
}

/// <summary>Puts the stored volumes into the sound system when a scene is created.</summary>
public sealed class StoredVolumes : Component
{
    protected override void Awake() => PlayerSettings.ApplyVolumes(World);
}
