using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Preferences;

namespace ParkingGame.Aids;

/// <summary>
/// The player's keys for the driving actions (each action's stored pair is its record in <see cref="GameSettings"/>),
/// put into the engine's key bindings, where steering and the pedals make the
/// "Horizontal" and "Vertical" axes and the handbrake the "Jump" button, as the arrows and W A S D did; the
/// walker's turning keys make "Mouse X" and getting out or in the "Use" button (the gamepad's Y as well).
/// </summary>
public static class DriveKeys
{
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

    public static readonly TextKey[] Captions =
    {
        new("ui.Steer left", "Steer left"),
        new("ui.Steer right", "Steer right"),
        new("ui.Brake / reverse", "Brake / reverse"),
        new("ui.Accelerate", "Accelerate"),
        new("ui.Handbrake", "Handbrake"),
        new("ui.Change camera", "Change camera"),
        new("ui.Gear towards P", "Gear towards P"),
        new("ui.Gear towards D", "Gear towards D"),
        new("ui.Turn left on foot", "Turn left on foot"),
        new("ui.Turn right on foot", "Turn right on foot"),
        new("ui.Get out / get in", "Get out / get in"),
    };

    /// <summary>
    /// Binds <paramref name="key"/> to an action's first or second slot and stores it; the key leaves any other
    /// action that acts at the same time and had it, so one key never does two things at once. The world's
    /// bindings follow at once.
    /// </summary>
    public static void Assign(World world, DriveAction action, int slot, Key key)
    {
        if (!KeyPairSetting.Valid(key) || (uint)action >= (uint)DriveAction.Count) return;
        var prefs = world.Prefs;
        for (var other = (DriveAction)0; other < DriveAction.Count; other++)
        {
            if (other == action || !Clash(action, other)) continue;
            var (p, s) = GameSettings.Of(other).Read(prefs);
            if (p == key) { p = s; s = Key.None; }
            else if (s == key) s = Key.None;
            else continue;
            GameSettings.Of(other).Write(prefs, p, s);
        }
        var (a, b) = GameSettings.Of(action).Read(prefs);
        if (slot == 0) { a = key; if (b == key) b = Key.None; }
        else if (a != key) b = key;
        GameSettings.Of(action).Write(prefs, a, b);
        Apply(world);
    }

    /// <summary>Back to the keys the game came with.</summary>
    public static void Reset(World world)
    {
        for (var a = (DriveAction)0; a < DriveAction.Count; a++)
        {
            var keys = GameSettings.Of(a);
            keys.Write(world.Prefs, keys.Default.Primary, keys.Default.Secondary);
        }
        Apply(world);
    }

    /// <summary>Puts the stored keys into the world's key bindings.</summary>
    public static void Apply(World world)
    {
        var b = world.Input.Bindings;
        for (var a = (DriveAction)0; a < DriveAction.Count; a++)
        {
            var (p, s) = GameSettings.Of(a).Read(world.Prefs);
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

    /// <summary>The word keys' names, keyed by the key ("key.Space"), in the order of <see cref="WordKeys"/>.</summary>
    public static readonly TextKey[] WordNames = Array.ConvertAll(WordKeys, k => new TextKey("key." + k, KeyName(k)));

    /// <summary>A key's name in the scene's language.</summary>
    public static string KeyName(Scene scene, Key key)
    {
        int word = Array.IndexOf(WordKeys, key);
        return word < 0 ? KeyName(key) : Translate.Text(scene, WordNames[word]);
    }
}
