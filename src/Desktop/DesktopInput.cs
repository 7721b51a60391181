using System.Numerics;
using Raylib_cs;
using ParkingGame.Engine;

namespace ParkingGame.Desktop;

/// <summary>Fills the engine's input state from the keyboard, the mouse and the first connected gamepad.</summary>
internal sealed class DesktopInput
{
    internal static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();

    private AxisSmoother _padHorizontal, _padVertical;
    private readonly MouseTouchEmulator _touch = new();
    private bool _hadFocus = true;
    private bool _rtSeen, _ltSeen;
    private int _pad = -1;
    private bool _pointerHeld;

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
            (KeyboardKey.F5, Key.F5), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        return map.ToArray();
    }

    /// <summary>Called once per frame before the engine's update.</summary>
    public void Fill(InputState input, float dt)
    {
        input.NextFrame();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        input.ScreenWidth = sw;
        input.ScreenHeight = sh;

        bool focus = Raylib.IsWindowFocused();
        // The game's choice of the last frame: a walker looking about holds the pointer, a menu lets it go.
        bool hold = focus && input.PointerCaptured;
        bool pointerChanged = hold != _pointerHeld;
        if (pointerChanged)
        {
            if (hold) Raylib.DisableCursor(); else Raylib.EnableCursor();
            _pointerHeld = hold;
        }
        if (!focus)
        {
            // Keys let go while the window was away must not stay held.
            if (_hadFocus) { input.ReleaseAll(); _padHorizontal.Reset(); _padVertical.Reset(); }
            _hadFocus = false;
            return;
        }
        _hadFocus = true;

        foreach (var (from, to) in KeyMap) input.SetKey(to, Raylib.IsKeyDown(from));
        // The characters typed since the last frame, as the keyboard's layout makes them (beyond the first plane: left out).
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.AddTyped((char)c);

        int p = FindPad(input);
        bool pad = p >= 0;
        bool padUp = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceUp);
        bool padDown = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceDown);
        bool padLeft = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceLeft);
        bool padRight = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceRight);
        bool padA = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceDown);
        bool padB = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceRight);
        bool padY = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceUp);
        bool padX = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceLeft);
        bool padStart = pad && Raylib.IsGamepadButtonDown(p, GamepadButton.MiddleRight);
        if (padUp) input.SetKey(Key.Up, true);
        if (padDown) input.SetKey(Key.Down, true);
        if (padLeft) input.SetKey(Key.Left, true);
        if (padRight) input.SetKey(Key.Right, true);
        if (padStart) input.SetKey(Key.Escape, true);

        // The keyboard reaches the axes through the engine's key bindings (the player may remap them); the
        // pad's D-pad drives here whatever the keys are bound to.
        float h = _padHorizontal.Step(padLeft, padRight, dt);
        float v = _padVertical.Step(padDown, padUp, dt);
        if (pad)
        {
            // The stick and the triggers are analogue already: they win when pushed further than the D-pad.
            float dz = Math.Clamp(input.StickDeadZone, 0f, 0.95f);
            float sx = InputState.DeadZone(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), dz);
            float sy = -InputState.DeadZone(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY), dz);
            float rt = Trigger(Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightTrigger), ref _rtSeen);
            float lt = Trigger(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftTrigger), ref _ltSeen);
            float trig = rt - lt;
            if (MathF.Abs(sx) > MathF.Abs(h)) h = sx;
            if (MathF.Abs(sy) > MathF.Abs(v)) v = sy;
            if (MathF.Abs(trig) > MathF.Abs(v)) v = trig;
        }
        input.SetAxis(Axis.Horizontal, Math.Clamp(h, -1f, 1f));
        input.SetAxis(Axis.Vertical, Math.Clamp(v, -1f, 1f));
        // The right stick looks about, as the mouse does; the input state takes the dead zone off.
        input.SetLookStick(pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightY))
            : Vector2.Zero);

        input.SetButton(InputButton.Jump, padA); // Space comes through the key bindings
        input.SetButton(InputButton.Submit, input.GetKey(Key.Enter) || padA);
        input.SetButton(InputButton.Cancel, input.GetKey(Key.Escape) || padB);
        input.SetButton(InputButton.Use, padY); // the keyboard's key comes through the key bindings
        input.SetButton(InputButton.Rewind, padX); // practice's rewind; the keyboard's R is read as a key

        var m = Raylib.GetMousePosition();
        var mouse = new Vector2(m.X, sh - m.Y);
        input.MousePosition = mouse;
        // Holding or letting go of the pointer moves it: that jump is no look.
        var d = pointerChanged ? Vector2.Zero : Raylib.GetMouseDelta();
        input.SetAxis(Axis.MouseX, d.X * 0.1f);
        input.SetAxis(Axis.MouseY, -d.Y * 0.1f);
        input.SetAxis(Axis.MouseScrollWheel, Raylib.GetMouseWheelMove() * InputState.ScrollWheelNotch);
        // A held (hidden) pointer presses nothing on the screen.
        bool lmb = !hold && Raylib.IsMouseButtonDown(MouseButton.Left), rmb = !hold && Raylib.IsMouseButtonDown(MouseButton.Right);
        input.SetMouseButton(0, lmb);
        input.SetMouseButton(1, rmb);
        input.SetMouseButton(2, !hold && Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.SetTouches(_touch.Update(mouse, lmb, rmb));
    }

    /// <summary>Gamepad slots looked at for a pad; the first connected one drives.</summary>
    private const int PadSlots = 4;

    /// <summary>
    /// The pad in use: the one of last frame while it stays connected, else the first connected one, or -1. A pad
    /// that connects is taken up and one that goes away let go without a restart; the input state carries the
    /// pad's name (asked of raylib only when the pad changes), which the settings show.
    /// </summary>
    private int FindPad(InputState input)
    {
        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad)) return _pad;
        int found = -1;
        for (int i = 0; i < PadSlots && found < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) found = i;
        if (found == _pad) return _pad;
        _pad = found;
        // A new pad's triggers count once seen released, and nothing the old pad held carries over.
        _rtSeen = _ltSeen = false;
        _padHorizontal.Reset();
        _padVertical.Reset();
        string name = found < 0 ? "" : Raylib.GetGamepadName_(found);
        input.SetGamepad(found < 0 ? "" : name.Length > 0 ? name : "Gamepad " + (found + 1));
        GameLog.Write("input", found < 0 ? "the gamepad was let go" : $"gamepad {found + 1} taken up: {name}");
        return _pad;
    }

    /// <summary>
    /// Triggers read -1 released to 1 pressed, but some pads read 0 until first touched: a trigger counts
    /// only once it has been seen released, so an untouched one never drives the car.
    /// </summary>
    private float Trigger(float v, ref bool seenReleased)
    {
        if (v < -0.9f) seenReleased = true;
        if (!seenReleased) return 0f;
        float t = Mathx.Clamp01((v + 1f) * 0.5f);
        return t > 0.1f ? t : 0f;
    }
}
