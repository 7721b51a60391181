using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>Named axes of the input layer. <see cref="InputState.AxisName"/> gives their text names.</summary>
public enum Axis { Horizontal, Vertical, MouseX, MouseY, MouseScrollWheel, Count }

/// <summary>Named buttons of the input layer.</summary>
public enum InputButton { Jump, Submit, Cancel, Use, Rewind, Count }

/// <summary>Keys the game reads. Hosts map their devices onto these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F3, F4, F5, F11, F12,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen: position and movement since the last frame in pixels, and its phase.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    /// <summary>
    /// A finger the host made up for a gesture (the desktop's right-button drag is a two-finger pinch): the
    /// cameras read it like any finger, the interface does not, so the made-up fingers press no widget.
    /// </summary>
    public bool Gesture;
}

/// <summary>
/// The input of one frame. Hosts fill it before the frame runs (the desktop host from devices, the headless
/// host from a script or a test); components only read it. Screen positions are pixels with the origin at
/// the lower left, as the camera code expects.
/// </summary>
public sealed class InputState
{
    /// <summary>What one notch of a mouse wheel reads on <see cref="Axis.MouseScrollWheel"/> (up is positive).</summary>
    public const float ScrollWheelNotch = 0.1f;

    private readonly float[] _axes = new float[(int)Axis.Count];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysPrev = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[(int)InputButton.Count];
    private readonly bool[] _buttonsPrev = new bool[(int)InputButton.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mousePrev = new bool[3];
    private readonly Touch[] _touches = new Touch[10];
    private int _touchCount;
    private readonly AxisSmoother[] _keyAxes = new AxisSmoother[(int)Axis.Count];
    private readonly bool[] _keyButtons = new bool[(int)InputButton.Count];
    private readonly bool[] _keyButtonsPrev = new bool[(int)InputButton.Count];

    /// <summary>
    /// Set while a screen waits for the player to press a key (a key-binding screen): every key pressed then is
    /// that screen's, so the game's other key handlers (Escape to pause, to go back) leave the keys alone.
    /// </summary>
    public object? KeyCapture { get; set; }

    /// <summary>True when no screen has taken the keys: the usual key handlers may act.</summary>
    public bool KeysFree => KeyCapture == null;

    private bool _backUsed;

    /// <summary>
    /// The back key this frame: Escape or <see cref="InputButton.Cancel"/> (the gamepad's B) went down, no screen
    /// has taken the keys and nothing has answered it yet. The interface answers it first, for the topmost
    /// screen (<see cref="UiScreen"/>); what is left reaches the game's own handlers (pause, leave the garage).
    /// </summary>
    public bool BackDown => !_backUsed && KeysFree && (GetKeyDown(Key.Escape) || GetButtonDown(InputButton.Cancel));

    /// <summary>The back key of this frame has been answered: <see cref="BackDown"/> reads false until the next one.</summary>
    public void UseBack() => _backUsed = true;

    /// <summary>
    /// True while something drives in the player's place (the world's input override): the bound keys then
    /// make no axes or buttons, and the game's own driving reads the axes as they were set. Keys themselves
    /// (Escape to stop) still read as pressed.
    /// </summary>
    public bool Driven { get; internal set; }

    /// <summary>How far a gamepad stick must move before it counts, a fraction of its travel; the host applies it.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>
    /// How far a held look key or a fully pushed look stick moves "Mouse X" or "Mouse Y" in a second, in the
    /// mouse's own units (the desktop reads a tenth a pixel, so like a mouse moved 600 pixels a second).
    /// The look axes measure movement in a frame, so a held key or stick moves them by this times the frame time.
    /// </summary>
    public const float LookRate = 60f;

    private Vector2 _lookStick;
    private float _lookX, _lookY;

    /// <summary>The look stick (a gamepad's right stick) as it stands, each part -1 to 1, right and up positive.</summary>
    public Vector2 LookStick => _lookStick;

    private bool _pointerWanted;

    /// <summary>
    /// Something in the game turns with the pointer this frame (a walker looking about) and asks for it to be
    /// held in the window; components ask every frame they want it (<see cref="HoldPointer"/>).
    /// </summary>
    public bool PointerWanted => _pointerWanted;

    /// <summary>
    /// The pointer is held in the window and hidden: it was asked for this frame and no menu or dialog (a modal
    /// screen) is shown, so a menu always gets the pointer back to be clicked. The world decides it at the end
    /// of each frame's updates; the desktop host follows it.
    /// </summary>
    public bool PointerCaptured { get; internal set; }

    /// <summary>Asks for the pointer to be held in the window this frame.</summary>
    public void HoldPointer() => _pointerWanted = true;

    internal void ClearPointerRequest() => _pointerWanted = false;

    /// <summary>A stick's value with the dead zone taken off: 0 inside it, then rising from 0 to 1 over the rest of the travel.</summary>
    public static float DeadZone(float v, float zone) => MathF.Abs(v) < zone ? 0f : (v - MathF.Sign(v) * zone) / (1f - zone);

    /// <summary>The keys of the actions, and the axes and buttons made of them.</summary>
    public KeyBindings Bindings { get; } = new();

    public static string AxisName(Axis a) => a switch
    {
        Axis.Horizontal => "Horizontal",
        Axis.Vertical => "Vertical",
        Axis.MouseX => "Mouse X",
        Axis.MouseY => "Mouse Y",
        Axis.MouseScrollWheel => "Mouse ScrollWheel",
        _ => a.ToString(),
    };

    public static bool TryParseAxis(string name, out Axis axis)
    {
        for (var a = (Axis)0; a < Axis.Count; a++)
            if (string.Equals(AxisName(a), name, StringComparison.OrdinalIgnoreCase)) { axis = a; return true; }
        axis = Axis.Count;
        return false;
    }

    /// <summary>
    /// The axis: the host's value, or the bound keys' smoothed value when that is pushed further. The look axes
    /// ("Mouse X", "Mouse Y") are the mouse's movement plus the look stick's and the look keys' for the frame.
    /// </summary>
    public float GetAxis(Axis axis)
    {
        float host = _axes[(int)axis];
        if (axis == Axis.MouseX) return host + _lookX;
        if (axis == Axis.MouseY) return host + _lookY;
        float keys = _keyAxes[(int)axis].Value;
        return MathF.Abs(keys) > MathF.Abs(host) ? keys : host;
    }
    /// <summary>Most characters kept of one frame's typing; more in a frame are dropped.</summary>
    public const int MaxTyped = 32;
    private readonly char[] _typed = new char[MaxTyped];
    private int _typedCount;

    /// <summary>The characters the player typed this frame, in order (the keyboard's layout and Shift already applied).</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysPrev[(int)key];
    public bool GetButton(InputButton b) => _buttons[(int)b] || _keyButtons[(int)b];
    public bool GetButtonDown(InputButton b) => GetButton(b) && !(_buttonsPrev[(int)b] || _keyButtonsPrev[(int)b]);
    public bool GetMouseButton(int i) => (uint)i < 3 && _mouse[i];
    public bool GetMouseButtonDown(int i) => (uint)i < 3 && _mouse[i] && !_mousePrev[i];
    public bool GetMouseButtonUp(int i) => (uint)i < 3 && !_mouse[i] && _mousePrev[i];
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_keysPrev[i]) return true;
            return false;
        }
    }

    /// <summary>Pointer position in pixels, origin lower left.</summary>
    public Vector2 MousePosition { get; set; }
    public int TouchCount => _touchCount;
    public Touch GetTouch(int i) => (uint)i < (uint)_touchCount ? _touches[i] : default;

    /// <summary>Screen size in pixels, kept here so components can work out ratios headless too.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    private bool _hostInterfaceHeld;

    /// <summary>
    /// True while a widget of the on-screen interface is held (a pressed button, a dragged slider): either the
    /// interface system holds one (<see cref="WidgetHeld"/>) or the host or a test says so.
    /// </summary>
    public bool InterfaceControlHeld { get => _hostInterfaceHeld || WidgetHeld; set => _hostInterfaceHeld = value; }

    /// <summary>Set by the interface system each frame: a pointer is down on one of its widgets.</summary>
    public bool WidgetHeld { get; internal set; }

    /// <summary>
    /// Folds the held keys into the bound axes and buttons; the engine calls it at the start of a frame,
    /// after the host has filled the frame's input.
    /// </summary>
    public void FoldKeys(float dt)
    {
        var b = Bindings;
        for (int a = 0; a < _keyAxes.Length; a++)
        {
            int neg = b.AxisNegative((Axis)a), pos = b.AxisPositive((Axis)a);
            if (Driven || (neg == KeyBindings.None && pos == KeyBindings.None)) { _keyAxes[a].Reset(); continue; }
            _keyAxes[a].Step(b.Held(this, neg), b.Held(this, pos), dt);
        }
        for (int i = 0; i < _keyButtons.Length; i++)
        {
            int action = b.ButtonAction((InputButton)i);
            _keyButtons[i] = !Driven && action != KeyBindings.None && b.Held(this, action);
        }
        // Keys and stick move the look axes at a rate; the stronger of the two counts, as for the other axes.
        float step = Driven ? 0f : LookRate * dt;
        _lookX = Stronger(_keyAxes[(int)Axis.MouseX].Value, _lookStick.X) * step;
        _lookY = Stronger(_keyAxes[(int)Axis.MouseY].Value, _lookStick.Y) * step;
    }

    private static float Stronger(float a, float b) => MathF.Abs(a) > MathF.Abs(b) ? a : b;

    // ----- host side -----

    /// <summary>Called by the host before filling a new frame: this frame's state becomes the previous one.</summary>
    public void NextFrame()
    {
        _backUsed = false;
        _typedCount = 0;
        Array.Copy(_keyButtons, _keyButtonsPrev, _keyButtons.Length);
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_buttons, _buttonsPrev, _buttons.Length);
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        // Relative axes last one frame only.
        _axes[(int)Axis.MouseX] = 0f;
        _axes[(int)Axis.MouseY] = 0f;
        _axes[(int)Axis.MouseScrollWheel] = 0f;
    }

    /// <summary>The name of the gamepad in use, or empty when none is connected (the host sets it when that changes).</summary>
    public string GamepadName { get; private set; } = "";

    public void SetGamepad(string name) => GamepadName = name ?? "";

    public void SetAxis(Axis axis, float value) => _axes[(int)axis] = value;
    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    /// <summary>A character typed this frame (the host adds each in turn; control characters are left out).</summary>
    public void AddTyped(char c)
    {
        if (!char.IsControl(c) && _typedCount < MaxTyped) _typed[_typedCount++] = c;
    }
    public void SetButton(InputButton b, bool down) => _buttons[(int)b] = down;

    /// <summary>
    /// The look stick as the device reads it (each part -1 to 1, right and up positive); <see cref="StickDeadZone"/>
    /// is taken off here, and from the next frame's start the stick turns the look axes.
    /// </summary>
    public void SetLookStick(Vector2 raw)
    {
        float dz = Math.Clamp(StickDeadZone, 0f, 0.95f);
        _lookStick = new Vector2(Math.Clamp(DeadZone(raw.X, dz), -1f, 1f), Math.Clamp(DeadZone(raw.Y, dz), -1f, 1f));
    }
    public void SetMouseButton(int i, bool down) { if ((uint)i < 3) _mouse[i] = down; }

    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touchCount = Math.Min(touches.Length, _touches.Length);
        touches[.._touchCount].CopyTo(_touches);
    }

    public void ClearTouches() => _touchCount = 0;

    /// <summary>Releases everything (used when a window loses focus or a script ends).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_mouse);
        Array.Clear(_axes);
        Array.Clear(_keyButtons);
        _lookStick = default;
        _lookX = _lookY = 0f;
        for (int i = 0; i < _keyAxes.Length; i++) _keyAxes[i].Reset();
        _touchCount = 0;
        _typedCount = 0;
    }
}
