using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Platform.Localisation;
using ParkingGame.Preferences;

namespace ParkingGame.Aids;

/// <summary>
/// The steering choices, applied to what the driver asks for: steering flipped while reversing, steering by
/// dragging the mouse across the view (from where the drag began), and the on-screen wheel instead of the
/// two steering buttons.
/// </summary>
public sealed class SteeringAids : Component, IDriveInputFilter
{
    /// <summary>A mouse drag of this fraction of the screen's width steers fully.</summary>
    public const float MouseFullLock = 0.2f;
    /// <summary>Pixels of the 1280 × 720 screen from the wheel's middle for a full lock.</summary>
    public const float WheelFullLock = 70f;

    public SceneObject? leftButton, rightButton;
    public Button? wheel;
    public UiRect? wheelKnob;

    private readonly AidChoices _choices = new();
    private bool _dragging;
    private float _dragFrom;
    private float _wheelSteer;

    public static float Flip(float steer, bool reversing, bool flipOn) => flipOn && reversing ? -steer : steer;

    public DriveControls? controls;

    // After the on-screen controls' own update, which shows and hides their buttons: the wheel takes the
    // steering buttons' place whenever they would be shown.
    protected override void LateUpdate()
    {
        _choices.Refresh(Prefs);
        bool shown = controls == null || controls.ButtonsShown, w = _choices[Aid.SteeringWheel];
        Show(leftButton, shown && !w);
        Show(rightButton, shown && !w);
        Show(wheel?.SceneObject, shown && w);
        WheelSteer();
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    private void WheelSteer()
    {
        var w = wheel;
        if (w == null || !w.IsActiveAndEnabled || !w.IsHeld) { _wheelSteer = 0; MoveKnob(0); return; }
        var rect = w.SceneObject.GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        var p = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        float centre = r.X + r.Width / 2;
        _wheelSteer = Math.Clamp((p.X - centre) / (WheelFullLock * rect.Scale), -1f, 1f);
        MoveKnob(_wheelSteer);
    }

    private void MoveKnob(float steer)
    {
        if (wheelKnob == null) return;
        // The knob runs round the rim's top: a quarter turn either way at full lock.
        float a = steer * MathF.PI / 2;
        var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 52f;
        if (wheelKnob.AnchoredPosition != at) wheelKnob.AnchoredPosition = at;
    }

    public void Adjust(ref DriveInput input, VehicleModel model)
    {
        if (_choices[Aid.SteeringWheel] && _wheelSteer != 0) input.Steer = _wheelSteer;
        if (_choices[Aid.MouseSteering]) MouseSteer(ref input);
        input.Steer = Flip(input.Steer, model.InReverse, _choices[Aid.FlipSteeringInReverse]);
    }

    private void MouseSteer(ref DriveInput input)
    {
        var io = Input;
        bool held = io.GetMouseButton(0) && !io.InterfaceControlHeld;
        if (!held) { _dragging = false; return; }
        if (!_dragging) { _dragging = true; _dragFrom = io.MousePosition.X; }
        float s = (io.MousePosition.X - _dragFrom) / (MouseFullLock * Math.Max(1, io.ScreenWidth));
        if (MathF.Abs(s) > MathF.Abs(input.Steer)) input.Steer = Math.Clamp(s, -1f, 1f);
    }
}

/// <summary>
/// The comfort choices of the driving screen: the chase camera's fixed field of view, the gamepad's dead zone
/// and the size of the HUD's text (each label keeps the size it was made with, times the choice).
/// </summary>
public sealed class ComfortChoices : Component
{
    public SmoothFollow? follow;
    public SceneObject? hud;

    private readonly AidChoices _choices = new();
    private readonly List<Label> _labels = new();
    private readonly List<float> _sizes = new();

    protected override void Start()
    {
        if (hud == null) return;
        hud.GetComponentsInChildren(_labels, includeInactive: true);
        foreach (var l in _labels) _sizes.Add(l.FontSize);
    }

    protected override void Update()
    {
        if (!_choices.Refresh(Prefs)) return;
        if (follow != null) follow.fixedFov = _choices[Aid.FixedChaseFov];
        Input.StickDeadZone = _choices.DeadZone;
        for (int i = 0; i < _labels.Count; i++) _labels[i].FontSize = _sizes[i] * _choices.TextSize;
    }
}

/// <summary>
/// Keeps HUD boxes off the car: each frame it finds the car's outline on the screen through the camera in
/// use, and a box that would cover it moves to its second place (and back once the first is clear).
/// </summary>
public sealed class KeepClearOfCar : Component
{
    public CarController? car;
    public CameraSwitcher? cameras;
    public readonly List<(UiRect Box, Vector2 Home, Vector2 Other)> boxes = new();

    private readonly Vector3[] _corners = new Vector3[8];

    /// <summary>The car's outline on the screen in pixels from the lower left; false when it is not in front of the camera.</summary>
    public static bool ScreenBounds(Camera cam, Transform car, Vector2 screen, Span<Vector3> scratch, out RectF bounds)
    {
        bounds = default;
        float hx = CarBuilder.SizeX / 2, hz = CarBuilder.SizeZ / 2, h = CarBuilder.SizeY;
        int n = 0;
        for (int i = 0; i < 8; i++) scratch[i] = car.TransformPoint(new Vector3((i & 1) == 0 ? -hx : hx, (i & 2) == 0 ? 0 : h, (i & 4) == 0 ? -hz : hz));
        float aspect = screen.X / screen.Y;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var v = cam.Transform.InverseTransformPoint(scratch[i]);
            if (v.Z < 0.1f) continue;
            var at = (Lens.Project(v, cam.FieldOfView, aspect) + Vector2.One) * 0.5f * screen;
            float x = at.X, y = at.Y;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            n++;
        }
        if (n == 0) return false;
        bounds = new RectF(minX, minY, maxX - minX, maxY - minY);
        return true;
    }

    protected override void LateUpdate()
    {
        var cam = cameras?.ActiveRig?.GetComponent<Camera>();
        if (car == null || cam == null) return;
        var screen = new Vector2(Input.ScreenWidth, Input.ScreenHeight);
        if (!ScreenBounds(cam, car.Transform, screen, _corners, out var carRect)) return;
        foreach (var (box, home, other) in boxes)
        {
            if (!box.SceneObject.ActiveInHierarchy) continue;
            // Judge from the home place: the box goes back as soon as the car has left it.
            var r = box.ScreenRect;
            var delta = (home - box.AnchoredPosition) * box.Scale;
            var homeRect = new RectF(r.X + delta.X, r.Y + delta.Y, r.Width, r.Height);
            var want = Overlaps(homeRect, carRect) ? other : home;
            if (box.AnchoredPosition != want) box.AnchoredPosition = want;
        }
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

/// <summary>
/// Beginner hints: in the beginners' first three levels one short hint each (how to reverse, how the count
/// works, how to change camera), shown once ever: it is remembered under a key of the aids' own.
/// </summary>
public sealed class BeginnerHints : Component
{
    public const float ShowSeconds = 9f;
    /// <summary>The second level's hint: the count it shows runs down to 0.</summary>
    public static readonly TextKey Count = new("hint.count", "Stop inside the lines and hold still: the count runs 3, 2, 1, 0 and you're parked.");
    /// <summary>The first level's hint with the gear lever on, which the brake never moves: {0} is the key towards P, {1} towards D.</summary>
    public static readonly TextKey Lever = new("hint.reverse.lever", "Gear lever: {1} moves it towards D, {0} towards P (or tap P R N D). To reverse: stop, then shift to R.");

    /// <summary>The hints of the first three levels: {0} is the player's key for the brake, then the camera.</summary>
    public static readonly TextKey[] Texts =
    {
        new("ui.To reverse: stop, then keep holding brake ({0}) until R lights up.", "To reverse: stop, then keep holding brake ({0}) until R lights up."),
        Count,
        new("ui.Press {0} (or the Cam button) to change camera.", "Press {0} (or the Cam button) to change camera."),
    };

    public SceneObject? panel;
    public Label? text;
    /// <summary>The level being played in the beginners' mode, -1 in other modes; asked at start, once the level is picked.</summary>
    public Func<int>? levelOf;

    private float _hideAt = -1;

    public static string SeenKey(int level) => GameSettings.AidPrefix + "hint_seen_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        panel?.SetActive(false);
        int level = levelOf?.Invoke() ?? -1;
        if ((uint)level >= (uint)Texts.Length || !GameSettings.Of(Aid.BeginnerHints).Read(Prefs) || Prefs.GetInt(SeenKey(level)) != 0) return;
        Prefs.SetInt(SeenKey(level), 1);
        if (text != null) text.Text = Hint(Scene, level, GameSettings.Of(Aid.GearLever).Read(Prefs));
        panel?.SetActive(true);
        _hideAt = Time.Time + ShowSeconds;
    }

    protected override void Update()
    {
        if (_hideAt >= 0 && Time.Time >= _hideAt) Close();
    }

    /// <summary>A level's hint in the scene's language, with the player's keys in it; with the lever on the first one is about the lever.</summary>
    public static string Hint(Scene scene, int level, bool leverOn)
    {
        var prefs = scene.World.Prefs;
        string Name(DriveAction a) => DriveKeys.KeyName(scene, GameSettings.Of(a).Read(prefs).Primary);
        if (level == 0 && leverOn)
        {
            string towardsPark = Name(DriveAction.GearTowardsPark), towardsDrive = Name(DriveAction.GearTowardsDrive);
            return Format(Translate.Text(scene, Lever), towardsPark, towardsDrive) ?? Format(Lever.English, towardsPark, towardsDrive)!;
        }
        var hint = Texts[level];
        string name = Name(level == 0 ? DriveAction.BrakeReverse : DriveAction.Camera);
        return Format(Translate.Text(scene, hint), name) ?? Format(hint.English, name)!;
    }

    /// <summary>The hint with the keys' names in it; null for a translation whose braces do not fit.</summary>
    private static string? Format(string template, params string[] keys)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, template, keys); }
        catch (FormatException) { return null; }
    }

    public void Close()
    {
        _hideAt = -1;
        panel?.SetActive(false);
    }
}

