using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// Turns digital keys into a smooth axis the way players know from other games: it rises towards the pressed
/// direction at <see cref="Sensitivity"/> units a second, falls back to zero at <see cref="Gravity"/> units a
/// second when nothing is held, and jumps to zero first when the opposite direction is pressed.
/// </summary>
public struct AxisSmoother
{
    public const float Sensitivity = 3f;
    public const float Gravity = 3f;

    public float Value { get; private set; }

    public float Step(bool negative, bool positive, float dt)
    {
        float target = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        float v = Value;
        if (target != 0f)
        {
            if (v != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f; // snap on reversal
            v = Mathx.MoveTowards(v, target, Sensitivity * dt);
        }
        else
        {
            v = Mathx.MoveTowards(v, 0f, Gravity * dt);
        }
        Value = v;
        return v;
    }

    public void Reset() => Value = 0f;
}

/// <summary>
/// Keys bound to actions, up to two keys each, and the axes and buttons that are made of actions: an axis
/// from a negative and a positive action, a named button from one action. The engine folds the held keys
/// into those axes (smoothed, as players know from other games) and buttons at the start of every frame, so
/// a game remaps a key by binding its action again and every reader of the axis follows. A host's own
/// analogue values (a stick, a script's axis) still reach the axis: the one pushed further wins.
/// </summary>
public sealed class KeyBindings
{
    public const int MaxActions = 32;
    public const int None = -1;

    private readonly Key[] _primary = new Key[MaxActions];
    private readonly Key[] _secondary = new Key[MaxActions];
    private readonly int[] _axisNegative = new int[(int)Axis.Count];
    private readonly int[] _axisPositive = new int[(int)Axis.Count];
    private readonly int[] _button = new int[(int)InputButton.Count];

    /// <summary>The bindings every world starts with: the arrows and W A S D drive, Space is "Jump".</summary>
    public KeyBindings()
    {
        Array.Fill(_axisNegative, None);
        Array.Fill(_axisPositive, None);
        Array.Fill(_button, None);
        Bind(0, Key.Left, Key.A); Bind(1, Key.Right, Key.D); Bind(2, Key.Down, Key.S); Bind(3, Key.Up, Key.W); Bind(4, Key.Space);
        LinkAxis(Axis.Horizontal, 0, 1);
        LinkAxis(Axis.Vertical, 2, 3);
        LinkButton(InputButton.Jump, 4);
    }

    public void Bind(int action, Key primary, Key secondary = Key.None)
    {
        if ((uint)action >= MaxActions) return;
        _primary[action] = Valid(primary);
        _secondary[action] = Valid(secondary);
    }

    public Key Primary(int action) => (uint)action < MaxActions ? _primary[action] : Key.None;
    public Key Secondary(int action) => (uint)action < MaxActions ? _secondary[action] : Key.None;

    /// <summary>Makes <paramref name="axis"/> read -1 while the negative action's keys are held and 1 for the positive one.</summary>
    public void LinkAxis(Axis axis, int negative, int positive)
    {
        if ((uint)axis >= (uint)Axis.Count) return;
        _axisNegative[(int)axis] = negative;
        _axisPositive[(int)axis] = positive;
    }

    public void LinkButton(InputButton button, int action)
    {
        if ((uint)button < (uint)InputButton.Count) _button[(int)button] = action;
    }

    internal int AxisNegative(Axis a) => _axisNegative[(int)a];
    internal int AxisPositive(Axis a) => _axisPositive[(int)a];
    internal int ButtonAction(InputButton b) => _button[(int)b];

    /// <summary>True while a key of the action is held.</summary>
    public bool Held(InputState input, int action)
    {
        if ((uint)action >= MaxActions) return false;
        return (_primary[action] != Key.None && input.GetKey(_primary[action])) || (_secondary[action] != Key.None && input.GetKey(_secondary[action]));
    }

    /// <summary>True in the frame a key of the action went down.</summary>
    public bool Pressed(InputState input, int action)
    {
        if ((uint)action >= MaxActions) return false;
        return (_primary[action] != Key.None && input.GetKeyDown(_primary[action])) || (_secondary[action] != Key.None && input.GetKeyDown(_secondary[action]));
    }

    private static Key Valid(Key k) => k > Key.None && k < Key.Count ? k : Key.None;
}
