using ParkingGame.Engine;
using ParkingGame.Preferences;

namespace ParkingGame.Kit;

/// <summary>
/// The on-screen pedals and steering buttons of a level, on the level's controls object. The car reads them
/// while the object is shown; hiding the object (the level has ended) takes the controls away.
/// <para>
/// The buttons themselves show as the player's <see cref="GameSettings.OnScreenControls"/> choice says. By default they
/// are there while touch or the mouse drives, and go as soon as a key or a gamepad is used, so they never
/// cover the spot for a keyboard driver; a tap or click in the lower part of the screen, where they sit,
/// brings them back.
/// </para>
/// </summary>
public sealed class DriveControls : Component
{
    public Button? gas;
    public Button? brake;
    public Button? left;
    public Button? right;
    public Button? handbrake;

    /// <summary>A press below this fraction of the screen's height (from the bottom) asks for the buttons.</summary>
    public float pointerBand = 0.45f;

    private OnScreenControlsMode _mode;
    private int _stamp;
    private bool _read;
    private bool _shown = true;

    /// <summary>True while the controls are shown: the car takes no input otherwise.</summary>
    public bool Available => IsActiveAndEnabled;

    /// <summary>True while the on-screen buttons are on the screen.</summary>
    public bool ButtonsShown => _shown;

    protected override void Start() => ReadChoice();

    protected override void Update()
    {
        if (!_read || _stamp != Prefs.ChangeStamp) ReadChoice();
        if (_mode != OnScreenControlsMode.Automatic) return;
        var io = Input;
        if (_shown && KeyOrPadUsed(io)) ShowButtons(false);
        else if (!_shown && PointerPressedLow(io)) ShowButtons(true);
    }

    private void ReadChoice()
    {
        bool first = !_read;
        _read = true;
        _stamp = Prefs.ChangeStamp;
        var mode = GameSettings.OnScreenControls.Read(Prefs);
        // The same choice read again (the store changed elsewhere) keeps what keys and pointers did.
        if (!first && mode == _mode) return;
        _mode = mode;
        ShowButtons(_mode != OnScreenControlsMode.Never);
    }

    private static bool KeyOrPadUsed(InputState io)
        => io.GetAxis(Axis.Vertical) != 0f || io.GetAxis(Axis.Horizontal) != 0f || io.GetKey(Key.Space) || io.GetButton(InputButton.Jump);

    private bool PointerPressedLow(InputState io)
    {
        float band = io.ScreenHeight * pointerBand;
        if (io.GetMouseButtonDown(0) && io.MousePosition.Y < band) return true;
        for (int i = 0; i < io.TouchCount; i++)
        {
            var t = io.GetTouch(i);
            if (t.Phase == TouchPhase.Began && !t.Gesture && t.Position.Y < band) return true;
        }
        return false;
    }

    private void ShowButtons(bool shown)
    {
        _shown = shown;
        Show(gas, shown); Show(brake, shown); Show(left, shown); Show(right, shown); Show(handbrake, shown);
    }

    private static void Show(Button? b, bool shown)
    {
        if (b != null && b.SceneObject.ActiveSelf != shown) b.SceneObject.SetActive(shown);
    }

    /// <summary>Adds what the held buttons ask for to the input from keys and pads.</summary>
    public void AddTo(ref DriveInput input)
    {
        if (Held(gas)) input.Throttle = 1f;
        if (Held(brake)) input.Brake = 1f;
        if (Held(left)) input.Steer -= 1f;
        if (Held(right)) input.Steer += 1f;
        if (Held(handbrake)) input.Handbrake = true;
    }

    private static bool Held(Button? b) => b != null && b.IsHeld && b.IsActiveAndEnabled && b.Interactable;
}
