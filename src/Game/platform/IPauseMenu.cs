namespace ParkingGame.Platform;

/// <summary>The parking kit's pause menu, found on a level-select screen's object or its parents.</summary>
public interface IPauseMenu
{
    /// <summary>Closes the pause menu and lets game time run again.</summary>
    void Resume();
}
