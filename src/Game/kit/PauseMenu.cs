using ParkingGame.Engine;
using ParkingGame.Platform;

namespace ParkingGame.Kit;

/// <summary>
/// The level's pause menu. Escape (the gamepad's Start button arrives as Escape) or the pause button opens it
/// and stops game time, unless a screen over the level (the help page) takes the key first; Resume or the back
/// key closes it and lets game time run again, the settings over it first (the panel and the settings are
/// screens of the interface, which answer the back key). From it the player restarts the level, goes back to
/// the garage, opens the settings or picks another level of the mode. It sits on an object that stays shown,
/// above its panel (which holds the mode's level-select screen), so the level-select screen finds it among
/// its parents.
/// </summary>
public sealed class PauseMenu : Component, IPauseMenu
{
    public const string GarageScene = "Garage";

    /// <summary>The panel shown while paused.</summary>
    public SceneObject? panel;
    /// <summary>The settings screen over the panel, on its shade; hidden until asked for.</summary>
    public SceneObject? settings;
    /// <summary>The settings on the shade, built the first time they are opened (none: the shade holds them already).</summary>
    public LaterScreen? settingsPanel;
    /// <summary>Shown while the next scene loads.</summary>
    public SceneObject? loading;

    private float _scaleBefore = 1f;
    private bool _leaving;

    public bool IsPaused { get; private set; }
    public bool SettingsOpen => settings != null && settings.ActiveSelf;

    protected override void Update()
    {
        // The back key only pauses from Escape (the pad's Start); the pad's B never stops a drive.
        if (!IsPaused && !_leaving && Input.GetKeyDown(Key.Escape) && Input.BackDown) Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _scaleBefore = Time.TimeScale > 0 ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        settings?.SetActive(false);
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = _scaleBefore;
        settings?.SetActive(false);
        panel?.SetActive(false);
    }

    /// <summary>Plays the same level again from its start.</summary>
    public void Restart() => Leave(Scene.Name);

    /// <summary>Scene that <see cref="Garage"/> leads back to: the garage, or the editor for its test drive.</summary>
    public string garageName = GarageScene;

    /// <summary>Back to the garage.</summary>
    public void Garage() => Leave(garageName);

    public void OpenSettings()
    {
        if (settings == null) return;
        settingsPanel?.Show(true);
        settings.SetActive(true);
    }

    public void CloseSettings()
    {
        if (settings == null) return;
        settings.SetActive(false);
    }

    private void Leave(string scene)
    {
        if (_leaving) return;
        _leaving = true;
        loading?.SetActive(true);
        // Time runs again before the load, so the next scene never starts frozen.
        if (IsPaused) Time.TimeScale = _scaleBefore;
        IsPaused = false;
        World.LoadScene(scene);
    }

    protected override void OnDestroy()
    {
        // Leaving the scene while paused must not leave the next scene frozen.
        if (IsPaused) Time.TimeScale = _scaleBefore;
        IsPaused = false;
    }
}
