using ParkingGame.Engine;
using ParkingGame.Preferences;

namespace ParkingGame.Settings;

/// <summary>
/// What the sound, window and quality settings do: each is stored as its record in <see cref="GameSettings"/>,
/// and this puts a stored or newly picked choice into the world's sound and graphics.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The window choices in the order of the window drop-down; the last is full screen.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes => GameSettings.WindowSizes;

    public static NumberSetting VolumeOf(AudioChannel channel) => channel == AudioChannel.Ambience ? GameSettings.AmbienceVolume : GameSettings.EffectsVolume;

    /// <summary>A stored volume, 0 to 1 (1 when missing or unreadable).</summary>
    public static float Volume(PreferenceStore prefs, AudioChannel channel) => VolumeOf(channel).Read(prefs);

    public static void SetVolume(World world, AudioChannel channel, float volume)
    {
        var setting = VolumeOf(channel);
        setting.Write(world.Prefs, volume);
        world.Audio.SetVolume(channel, setting.Check(volume));
    }

    /// <summary>Index of the stored window choice in the drop-down (sizes, then full screen); -1 when none is stored or it is not one of them.</summary>
    public static int StoredWindowIndex(PreferenceStore prefs) => GameSettings.Window.Read(prefs);

    /// <summary>Stores and applies a window choice (an index of the drop-down; anything else changes nothing).</summary>
    public static void SetWindow(World world, int index)
    {
        if ((uint)index > (uint)WindowSizes.Count) return;
        GameSettings.Window.Write(world.Prefs, index);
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
    public static void StoreQuality(PreferenceStore prefs, string? name) => GameSettings.Quality.Write(prefs, QualityPresets.IndexOf(name));

    /// <summary>True when a quality the game knows is stored (a damaged or unknown name counts as none).</summary>
    public static bool HasStoredQuality(PreferenceStore prefs) => GameSettings.Quality.Read(prefs) >= 0;

    /// <summary>Applies the stored quality through the quality buttons' own change; false when none is stored.</summary>
    public static bool ApplyStoredQuality(PreferenceStore prefs, GraphicsSettings g)
    {
        int i = GameSettings.Quality.Read(prefs);
        return i >= 0 && kaliteAyari.Apply(g, GameSettings.Quality.Names[i]);
    }

    /// <summary>Applies the stored volumes to the sound system.</summary>
    public static void ApplyVolumes(World world)
    {
        world.Audio.SetVolume(AudioChannel.Effects, Volume(world.Prefs, AudioChannel.Effects));
        world.Audio.SetVolume(AudioChannel.Ambience, Volume(world.Prefs, AudioChannel.Ambience));
    }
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
