using ParkingGame.Engine;
using ParkingGame.Platform;

namespace ParkingGame.Kit;

/// <summary>
/// The level's pause menu. Escape or the pause button opens it and stops game time; resume closes it and lets
/// game time run again. It sits on an object that stays shown, above its panel (which holds the mode's
/// level-select screen), so the level-select screen finds it among its parents.
/// </summary>
public sealed class PauseMenu : Component, IPauseMenu
{
    /// <summary>The panel shown while paused.</summary>
    public SceneObject? panel;

    private float _scaleBefore = 1f;

    public bool IsPaused { get; private set; }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (IsPaused) Resume(); else Pause();
        }
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _scaleBefore = Time.TimeScale > 0 ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = _scaleBefore;
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Leaving the scene while paused must not leave the next scene frozen.
        if (IsPaused) Time.TimeScale = _scaleBefore;
        IsPaused = false;
    }
}
