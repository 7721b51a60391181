using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Preferences;

namespace ParkingGame.Settings;

// The class names are the ones the scenes know these components by.
#pragma warning disable CS8981

/// <summary>
/// The quality buttons: "Low" (level 0, no anti-aliasing, the 3D view at 0.7 of the window's resolution)
/// and "High" (level 1, two samples, full resolution). Any other name changes nothing. The choice is not
/// stored; it lasts until the game ends or another choice is made.
/// </summary>
public sealed class kaliteAyari : Component
{
    public void ChangeQuality(string Name) => Apply(World.Graphics, Name);

    /// <summary>Applies the preset called <paramref name="name"/>; false (and nothing changed) for an unknown name.</summary>
    public static bool Apply(GraphicsSettings graphics, string? name)
    {
        int level = QualityPresets.IndexOf(name);
        if (level < 0) return false;
        graphics.ApplyPreset(level);
        return true;
    }
}

/// <summary>At start, sets the resolution-scaling factor to 0.1. Blurs a desktop picture badly, so no scene carries it.</summary>
/// <remarks>
/// It stays as the phone build's resolution step, and would go on that build's first scene.
/// </remarks>
public sealed class fix : Component
{
    public const float Scale = 0.1f;
    protected override void Start() => World.Graphics.SetResolutionScale(Scale);
}

/// <summary>At start, sets the screen to 640 × 480, full screen. Would take over a desktop, so no scene carries it.</summary>
/// <remarks>
/// It stays as the phone build's screen step, and would go on that build's first scene.
/// </remarks>
public sealed class sss : Component
{
    public const int Width = 640, Height = 480;
    protected override void Start() => World.Graphics.SetResolution(Width, Height, fullScreen: true);
}

/// <summary>At start, fits the viewport of the camera on the same object to a 2:1 picture, with bars where the screen differs.</summary>
/// <remarks>
/// Placed in no scene: every camera of the game fills the window, whatever its shape. It stays as the step that
/// keeps a fixed 2:1 picture, and would go on a level's main camera on a build that wants bars instead.
/// </remarks>
public sealed class ekran : Component
{
    protected override void Start()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.Rect = Fit(Input.ScreenWidth, Input.ScreenHeight);
    }

    /// <summary>The viewport (x, y, width, height as fractions, origin lower left) of a 2:1 picture on a screen of this size.</summary>
    public static Vector4 Fit(int screenWidth, int screenHeight)
    {
        float r = (float)screenWidth / screenHeight * 0.5f;
        if (r < 1f) return new Vector4(0f, (1f - r) * 0.5f, 1f, r);
        return new Vector4((1f - 1f / r) * 0.5f, 0f, 1f / r, 1f);
    }
}

#pragma warning restore CS8981

/// <summary>
/// At start, plays the scene's ambient sound when the stored "AmbientSound" is 3 ("on") and stops it
/// otherwise, and finds the main camera by its tag when the scene left it empty.
/// </summary>
public sealed class SettingsLoader : Component
{
    public const string MainCameraTag = "MainCamera";

    public AudioSource? AmbiantSound;
    public Camera? mainCamera;

    protected override void Start()
    {
        if (AmbiantSound == null) return;
        if (GameSettings.AmbientSound.Read(Prefs)) { if (!AmbiantSound.IsPlaying) AmbiantSound.Play(); }
        else AmbiantSound.Stop();
        if (mainCamera == null) mainCamera = Scene.FindWithTag(MainCameraTag)?.GetComponent<Camera>();
    }
}
