using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Aids;

/// <summary>
/// Everything the player does from the keyboard, in the car and on foot (the town's walker); each can be bound
/// to two keys. On foot the steering keys walk sideways, the pedals walk on and back and the handbrake jumps.
/// </summary>
public enum DriveAction
{
    SteerLeft, SteerRight, BrakeReverse, Accelerate, Handbrake, Camera, GearTowardsPark, GearTowardsDrive,
    TurnLeft, TurnRight, GetOutOrIn, Count,
}

/// <summary>
/// The player's keys for the driving actions, stored under "aid_key_" + the action's name (the two keys
/// packed in one number) and put into the engine's key bindings, where steering and the pedals make the
/// "Horizontal" and "Vertical" axes and the handbrake the "Jump" button, as the arrows and W A S D did; the
/// walker's turning keys make "Mouse X" and getting out or in the "Use" button (the gamepad's Y as well).
/// </summary>
public static class DriveKeys
{
    private static readonly (Key Primary, Key Secondary)[] Defaults =
    {
        (Key.Left, Key.A), (Key.Right, Key.D), (Key.Down, Key.S), (Key.Up, Key.W), (Key.Space, Key.None),
        (Key.C, Key.None), (Key.Q, Key.None), (Key.E, Key.None),
        (Key.Q, Key.None), (Key.E, Key.None), (Key.F, Key.None),
    };

    [Flags]
    private enum Where { InCar = 1, OnFoot = 2, Both = InCar | OnFoot }

    /// <summary>
    /// When each action acts: one key may serve an action of the car and one on foot (Q shifts the gear in the
    /// car and turns on foot), never two that act at the same time.
    /// </summary>
    private static readonly Where[] Acts =
    {
        Where.Both, Where.Both, Where.Both, Where.Both, Where.Both, Where.InCar, Where.InCar, Where.InCar,
        Where.OnFoot, Where.OnFoot, Where.Both,
    };

    private static bool Clash(DriveAction a, DriveAction b) => (Acts[(int)a] & Acts[(int)b]) != 0;

    private static readonly string[] StoredKeys = MakeStoredKeys();

    public static readonly string[] Captions =
    {
        "Steer left", "Steer right", "Brake / reverse", "Accelerate", "Handbrake", "Change camera", "Gear towards P", "Gear towards D",
        "Turn left on foot", "Turn right on foot", "Get out / get in",
    };

    private static string[] MakeStoredKeys()
    {
        var keys = new string[(int)DriveAction.Count];
        string[] names = { "steer_left", "steer_right", "brake", "accelerate", "handbrake", "camera", "gear_park", "gear_drive", "turn_left", "turn_right", "get_out" };
        for (int i = 0; i < keys.Length; i++) keys[i] = AidSettings.Prefix + "key_" + names[i];
        return keys;
    }

    public static string StoredKey(DriveAction action) => StoredKeys[(int)action];

    public static (Key Primary, Key Secondary) Default(DriveAction action) => Defaults[(int)action];

    /// <summary>The stored keys of an action, or its defaults when none (or a damaged value) is stored.</summary>
    public static (Key Primary, Key Secondary) Read(PreferenceStore prefs, DriveAction action)
    {
        int v = prefs.GetInt(StoredKeys[(int)action], -1);
        if (v < 0) return Defaults[(int)action];
        Key a = (Key)(v & 0xff), b = (Key)((v >> 8) & 0xff);
        if ((a != Key.None && !Valid(a)) || (b != Key.None && !Valid(b)) || v > 0xffff) return Defaults[(int)action];
        return (a, b);
    }

    private static bool Valid(Key k) => k > Key.None && k < Key.Count;

    /// <summary>
    /// Binds <paramref name="key"/> to an action's first or second slot and stores it; the key leaves any other
    /// action that acts at the same time and had it, so one key never does two things at once. The world's
    /// bindings follow at once.
    /// </summary>
    public static void Assign(World world, DriveAction action, int slot, Key key)
    {
        if (!Valid(key) || (uint)action >= (uint)DriveAction.Count) return;
        var prefs = world.Prefs;
        for (var other = (DriveAction)0; other < DriveAction.Count; other++)
        {
            if (other == action || !Clash(action, other)) continue;
            var (p, s) = Read(prefs, other);
            if (p == key) { p = s; s = Key.None; }
            else if (s == key) s = Key.None;
            else continue;
            Write(prefs, other, p, s);
        }
        var (a, b) = Read(prefs, action);
        if (slot == 0) { a = key; if (b == key) b = Key.None; }
        else if (a != key) b = key;
        Write(prefs, action, a, b);
        Apply(world);
    }

    private static void Write(PreferenceStore prefs, DriveAction action, Key a, Key b)
        => prefs.SetInt(StoredKeys[(int)action], (int)a | ((int)b << 8));

    /// <summary>Back to the keys the game came with.</summary>
    public static void Reset(World world)
    {
        for (var a = (DriveAction)0; a < DriveAction.Count; a++)
            world.Prefs.SetInt(StoredKeys[(int)a], (int)Defaults[(int)a].Primary | ((int)Defaults[(int)a].Secondary << 8));
        Apply(world);
    }

    /// <summary>Puts the stored keys into the world's key bindings.</summary>
    public static void Apply(World world)
    {
        var b = world.Input.Bindings;
        for (var a = (DriveAction)0; a < DriveAction.Count; a++)
        {
            var (p, s) = Read(world.Prefs, a);
            b.Bind((int)a, p, s);
        }
        b.LinkAxis(Axis.Horizontal, (int)DriveAction.SteerLeft, (int)DriveAction.SteerRight);
        b.LinkAxis(Axis.Vertical, (int)DriveAction.BrakeReverse, (int)DriveAction.Accelerate);
        b.LinkButton(InputButton.Jump, (int)DriveAction.Handbrake);
        b.LinkAxis(Axis.MouseX, (int)DriveAction.TurnLeft, (int)DriveAction.TurnRight);
        b.LinkButton(InputButton.Use, (int)DriveAction.GetOutOrIn);
    }

    public static bool Pressed(InputState input, DriveAction action) => input.Bindings.Pressed(input, (int)action);

    /// <summary>A key's name as the player reads it: "Up", "W", "1", "Left Shift"; "-" for none.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    /// <summary>Keys whose names are words, which each language names in its own way; letters and F-keys read the same everywhere.</summary>
    public static readonly Key[] WordKeys =
    {
        Key.Escape, Key.Enter, Key.Space, Key.Tab, Key.Backspace, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl,
    };

    /// <summary>Translation key of a word key's name ("key.Space").</summary>
    public static string NameKey(Key key) => "key." + key;

    /// <summary>A key's name in the scene's language.</summary>
    public static string KeyName(Scene scene, Key key)
        => Array.IndexOf(WordKeys, key) < 0 ? KeyName(key) : Translate.Text(scene, NameKey(key), KeyName(key));
}
