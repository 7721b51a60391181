using ParkingGame.Engine;

namespace ParkingGame.Aids;

/// <summary>The driving aids and comfort choices a player can turn on and off.</summary>
public enum Aid
{
    /// <summary>A P/R/N/D lever instead of the automatic box.</summary>
    GearLever,
    ParkingSensors,
    RearCamera,
    SpotArrow,
    Minimap,
    ParkHint,
    /// <summary>Steering is mirrored while reversing, as some players think of it looking back.</summary>
    FlipSteeringInReverse,
    /// <summary>The chase camera keeps one field of view whatever the speed.</summary>
    FixedChaseFov,
    /// <summary>The spot shows blue and orange with a stripe pattern instead of red and green.</summary>
    ColourBlindSpot,
    /// <summary>The on-screen steering is a wheel to drag rather than two buttons.</summary>
    SteeringWheel,
    /// <summary>Dragging with the mouse across the 3D view steers.</summary>
    MouseSteering,
    BeginnerHints,
    /// <summary>With no pedal pressed the car creeps at walking pace in D and R, for fine placing.</summary>
    Creep,
    Count,
}

/// <summary>
/// The aids' stored choices. Each sits under a key starting "aid_", which none of the game's own stored keys
/// does, so the two can never meet. A missing key reads as the aid's default.
/// </summary>
public static class AidSettings
{
    public const string Prefix = "aid_";

    private static readonly string[] Keys =
    {
        "aid_gear_lever", "aid_sensors", "aid_rear_camera", "aid_spot_arrow", "aid_minimap", "aid_park_hint",
        "aid_flip_steering", "aid_fixed_fov", "aid_colour_blind", "aid_steering_wheel", "aid_mouse_steering", "aid_beginner_hints",
        "aid_creep",
    };

    private static readonly bool[] Defaults =
    {
        false, true, true, true, false, true,
        false, false, false, false, false, true,
        false,
    };

    /// <summary>What the settings screen shows for each aid.</summary>
    public static readonly string[] Captions =
    {
        "Gear lever (P R N D)", "Parking sensors", "Rear camera", "Arrow to the spot", "Minimap", "Why it does not count",
        "Flip steering in reverse", "Fixed camera view (no zoom with speed)", "Colour-blind spot colours", "On-screen steering wheel",
        "Steer by dragging the mouse", "Beginner hints", "Creep at walking pace (no pedal)",
    };

    /// <summary>Translation key of an aid's caption ("aid.gear_lever").</summary>
    public static string CaptionKey(Aid aid) => "aid." + Keys[(int)aid][Prefix.Length..];

    /// <summary>Gamepad dead zone, 0 to 0.6 of the stick's travel.</summary>
    public const string DeadZoneKey = "aid_pad_dead_zone";
    public const float DefaultDeadZone = 0.2f, MaxDeadZone = 0.6f;
    /// <summary>Text size of the driving screen, a factor from 0.8 to 1.5.</summary>
    public const string TextSizeKey = "aid_text_size";
    public const float MinTextSize = 0.8f, MaxTextSize = 1.5f;

    /// <summary>Rises on every change, so the driving screen picks up a choice made in its pause menu.</summary>
    public static int Version { get; private set; }

    public static bool IsOn(PreferenceStore prefs, Aid aid)
    {
        int v = prefs.GetInt(Keys[(int)aid], -1);
        return v < 0 ? Defaults[(int)aid] : v != 0;
    }

    public static void Set(PreferenceStore prefs, Aid aid, bool on)
    {
        prefs.SetInt(Keys[(int)aid], on ? 1 : 0);
        Version++;
    }

    public static float DeadZone(PreferenceStore prefs) => Clamp(prefs.GetFloat(DeadZoneKey, DefaultDeadZone), 0f, MaxDeadZone, DefaultDeadZone);

    public static void SetDeadZone(PreferenceStore prefs, float value)
    {
        prefs.SetFloat(DeadZoneKey, Clamp(value, 0f, MaxDeadZone, DefaultDeadZone));
        Version++;
    }

    public static float TextSize(PreferenceStore prefs) => Clamp(prefs.GetFloat(TextSizeKey, 1f), MinTextSize, MaxTextSize, 1f);

    public static void SetTextSize(PreferenceStore prefs, float value)
    {
        prefs.SetFloat(TextSizeKey, Clamp(value, MinTextSize, MaxTextSize, 1f));
        Version++;
    }

    /// <summary>A stored number held to its range; a damaged (non-finite) one reads as the default.</summary>
    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>
/// The aids' choices as a component reads them in a frame: read once, and again only after a change, so a
/// frame never looks a choice up by its key.
/// </summary>
public sealed class AidChoices
{
    private readonly bool[] _on = new bool[(int)Aid.Count];
    private int _version = -1;

    public float DeadZone { get; private set; } = AidSettings.DefaultDeadZone;
    public float TextSize { get; private set; } = 1f;

    /// <summary>Reads the stored choices when they changed since the last call; true when they did.</summary>
    public bool Refresh(PreferenceStore prefs)
    {
        if (_version == AidSettings.Version) return false;
        _version = AidSettings.Version;
        for (int i = 0; i < _on.Length; i++) _on[i] = AidSettings.IsOn(prefs, (Aid)i);
        DeadZone = AidSettings.DeadZone(prefs);
        TextSize = AidSettings.TextSize(prefs);
        return true;
    }

    public bool this[Aid aid] => _on[(int)aid];
}
