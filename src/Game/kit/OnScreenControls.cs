using ParkingGame.Engine;

namespace ParkingGame.Kit;

/// <summary>When the on-screen pedals and steering buttons show.</summary>
public enum OnScreenControlsMode
{
    /// <summary>Shown while touch or the mouse drives; hidden as soon as a key or a gamepad is used.</summary>
    Automatic = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// The player's choice of <see cref="OnScreenControlsMode"/>, stored under a key of this game's own: its
/// prefix and dot never occur in the parking game's stored keys, so it cannot meet one of them.
/// </summary>
public static class OnScreenControls
{
    public const string Key = "parkinggame.onScreenControls";

    /// <summary>Rises whenever the choice is changed, so a level's controls see a change made in its settings.</summary>
    public static int Version { get; private set; }

    public static OnScreenControlsMode Read(PreferenceStore prefs)
    {
        int v = prefs.GetInt(Key, (int)OnScreenControlsMode.Automatic);
        // An unknown stored number reads as the default rather than hiding the controls for good.
        return v is >= 0 and <= 2 ? (OnScreenControlsMode)v : OnScreenControlsMode.Automatic;
    }

    public static void Write(PreferenceStore prefs, OnScreenControlsMode mode)
    {
        prefs.SetInt(Key, (int)mode);
        Version++;
    }

    /// <summary>The next choice, for a settings button that steps through them.</summary>
    public static OnScreenControlsMode Next(OnScreenControlsMode mode) => (OnScreenControlsMode)(((int)mode + 1) % 3);
}
