using ParkingGame.Engine;
using ParkingGame.Preferences;

namespace ParkingGame.Aids;

/// <summary>What the settings pages show for the aids; each aid's stored choice is its record in <see cref="GameSettings"/>.</summary>
public static class AidSettings
{
    /// <summary>What the settings screen shows for each aid.</summary>
    public static readonly string[] Captions =
    {
        "Gear lever (P R N D)", "Parking sensors", "Rear camera", "Arrow to the spot", "Minimap", "Why it does not count",
        "Flip steering in reverse", "Fixed camera view (no zoom with speed)", "Colour-blind spot colours", "On-screen steering wheel",
        "Steer by dragging the mouse", "Beginner hints", "Creep at walking pace (no pedal)",
    };

    /// <summary>Translation key of an aid's caption ("aid.gear_lever").</summary>
    public static string CaptionKey(Aid aid) => "aid." + GameSettings.Of(aid).Key[GameSettings.AidPrefix.Length..];
}

/// <summary>
/// The aids' choices as a component reads them in a frame: read once, and again only after the world's
/// preference store changed (whoever wrote it), so a frame never looks a choice up by its key.
/// </summary>
public sealed class AidChoices
{
    private readonly bool[] _on = new bool[(int)Aid.Count];
    private PreferenceStore? _read;
    private int _stamp;

    public float DeadZone { get; private set; } = GameSettings.PadDeadZone.Default;
    public float TextSize { get; private set; } = GameSettings.TextSize.Default;

    /// <summary>Reads the stored choices when the store changed since the last call; true when it did.</summary>
    public bool Refresh(PreferenceStore prefs)
    {
        if (ReferenceEquals(_read, prefs) && _stamp == prefs.ChangeStamp) return false;
        _read = prefs;
        _stamp = prefs.ChangeStamp;
        for (int i = 0; i < _on.Length; i++) _on[i] = GameSettings.Of((Aid)i).Read(prefs);
        DeadZone = GameSettings.PadDeadZone.Read(prefs);
        TextSize = GameSettings.TextSize.Read(prefs);
        return true;
    }

    public bool this[Aid aid] => _on[(int)aid];
}
