using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Preferences;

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
/// Everything the player does from the keyboard, in the car and on foot (the town's walker); each can be bound
/// to two keys. On foot the steering keys walk sideways, the pedals walk on and back and the handbrake jumps.
/// </summary>
public enum DriveAction
{
    SteerLeft, SteerRight, BrakeReverse, Accelerate, Handbrake, Camera, GearTowardsPark, GearTowardsDrive,
    TurnLeft, TurnRight, GetOutOrIn, Count,
}

/// <summary>When the on-screen pedals and steering buttons show.</summary>
public enum OnScreenControlsMode
{
    /// <summary>Shown while touch or the mouse drives; hidden as soon as a key or a gamepad is used.</summary>
    Automatic = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// Every setting the player keeps, one record each: the settings pages, the driving aids, the kit's controls,
/// the replays and the host read them here. The stored keys keep the names saved settings already use: the
/// aids' start "aid_" (which none of the game's own keys does), the sound, window and quality choices
/// "Settings."; a new setting takes "Settings." + its name.
/// </summary>
public static class GameSettings
{
    /// <summary>What every driving aid's and driving key's stored key begins with.</summary>
    public const string AidPrefix = "aid_";

    /// <summary>The prefix of a new setting's key.</summary>
    public const string Prefix = "Settings.";

    /// <summary>Volume of the game's sounds, 0 to 1.</summary>
    public static readonly NumberSetting EffectsVolume = new(Prefix + "EffectsVolume", 1f, 0f, 1f);
    /// <summary>Volume of the ambience, 0 to 1.</summary>
    public static readonly NumberSetting AmbienceVolume = new(Prefix + "AmbienceVolume", 1f, 0f, 1f);

    /// <summary>The name the window choice stores for full screen.</summary>
    public const string FullScreen = "fullscreen";
    /// <summary>The window sizes a player can pick, in the order of the window drop-down.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];
    /// <summary>The window: one of <see cref="WindowSizes"/> ("1280x720"), or full screen last.</summary>
    public static readonly NameSetting Window = new(Prefix + "Window",
        [.. WindowSizes.Select(s => s.Width.ToString(CultureInfo.InvariantCulture) + "x" + s.Height.ToString(CultureInfo.InvariantCulture)), FullScreen]);

    /// <summary>The graphics quality the player picked, by the preset's name.</summary>
    public static readonly NameSetting Quality = new(Prefix + "Quality", QualityPresets.Low.Name, QualityPresets.High.Name);

    /// <summary>The ambient sound: 3 is on, anything else off (the parking kit's settings screen reads it so too).</summary>
    public static readonly OnOffSetting AmbientSound = new(StoreKeys.AmbientSound, false, onValue: 3, offValue: 0);

    /// <summary>When the on-screen pedals and steering show; its key's prefix and dot occur in no key of the parking game.</summary>
    public static readonly ChoiceSetting<OnScreenControlsMode> OnScreenControls = new("parkinggame.onScreenControls", OnScreenControlsMode.Automatic);

    /// <summary>The ghost of a level's best run; stored as "hidden" (1), so a missing key shows it.</summary>
    public static readonly OnOffSetting Ghost = new("ghost_car_off", true, onValue: 0, offValue: 1);

    private static readonly OnOffSetting[] AidSwitches =
    [
        new(AidPrefix + "gear_lever", false), new(AidPrefix + "sensors", true), new(AidPrefix + "rear_camera", true),
        new(AidPrefix + "spot_arrow", true), new(AidPrefix + "minimap", false), new(AidPrefix + "park_hint", true),
        new(AidPrefix + "flip_steering", false), new(AidPrefix + "fixed_fov", false), new(AidPrefix + "colour_blind", false),
        new(AidPrefix + "steering_wheel", false), new(AidPrefix + "mouse_steering", false), new(AidPrefix + "beginner_hints", true),
        new(AidPrefix + "creep", false),
    ];

    /// <summary>The switch of one driving aid.</summary>
    public static OnOffSetting Of(Aid aid) => AidSwitches[(int)aid];

    /// <summary>Gamepad dead zone, 0 to 0.6 of the stick's travel.</summary>
    public static readonly NumberSetting PadDeadZone = new(AidPrefix + "pad_dead_zone", 0.2f, 0f, 0.6f);
    /// <summary>Text size of the driving screen, a factor from 0.8 to 1.5.</summary>
    public static readonly NumberSetting TextSize = new(AidPrefix + "text_size", 1f, 0.8f, 1.5f);

    private static readonly KeyPairSetting[] DriveKeys =
    [
        new(AidPrefix + "key_steer_left", Key.Left, Key.A), new(AidPrefix + "key_steer_right", Key.Right, Key.D),
        new(AidPrefix + "key_brake", Key.Down, Key.S), new(AidPrefix + "key_accelerate", Key.Up, Key.W),
        new(AidPrefix + "key_handbrake", Key.Space), new(AidPrefix + "key_camera", Key.C),
        new(AidPrefix + "key_gear_park", Key.Q), new(AidPrefix + "key_gear_drive", Key.E),
        new(AidPrefix + "key_turn_left", Key.Q), new(AidPrefix + "key_turn_right", Key.E), new(AidPrefix + "key_get_out", Key.F),
    ];

    /// <summary>The two keys of one driving action.</summary>
    public static KeyPairSetting Of(DriveAction action) => DriveKeys[(int)action];

    /// <summary>Every setting, for the check that no two share a key.</summary>
    public static IEnumerable<Setting> All =>
        new Setting[] { EffectsVolume, AmbienceVolume, Window, Quality, AmbientSound, OnScreenControls, Ghost, PadDeadZone, TextSize }
            .Concat(AidSwitches).Concat(DriveKeys);
}
