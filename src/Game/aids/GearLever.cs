using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Kit;
using ParkingGame.Preferences;

namespace ParkingGame.Aids;

/// <summary>
/// The optional P/R/N/D lever on the player's car. While the choice is off the car keeps its automatic box;
/// while it is on the lever starts in P and moves one place a press (towards D or towards P), or straight to
/// a gear from the HUD's letters. A change is refused while the car rolls faster than walking pace. It also
/// hands the car the creep choice, the other aid of the gearbox.
/// </summary>
public sealed class GearLever : Component
{
    /// <summary>Walking pace, metres per second: above it the lever does not move.</summary>
    public const float WalkingSpeed = 1.4f;
    /// <summary>How long the HUD says a change was refused, seconds.</summary>
    public const float RefusedShowSeconds = 1.5f;

    public CarController? car;

    private readonly AidChoices _choices = new();
    private double _refusedAt = double.NegativeInfinity;
    private double _throttleInParkAt = double.NegativeInfinity;

    public bool LeverOn => car?.Model.SelectedGear != null;
    public Gear? Current => car?.Model.SelectedGear;
    /// <summary>True for a moment after a change was refused.</summary>
    public bool RecentlyRefused => Time.TimeAsDouble - _refusedAt < RefusedShowSeconds;
    /// <summary>True for a moment after the accelerator was pressed in P or N, where it drives nothing.</summary>
    public bool RecentlyPressedInPark => Time.TimeAsDouble - _throttleInParkAt < RefusedShowSeconds;

    public static bool CanShift(float speed) => MathF.Abs(speed) <= WalkingSpeed;

    protected override void Update()
    {
        var c = car;
        if (c == null) return;
        if (_choices.Refresh(Prefs)) Apply(c.Model, _choices[Aid.GearLever]);
        // Creep is the player's own: a drive in the player's place (the autopilot's) goes without it.
        c.Model.Creep = _choices[Aid.Creep] && !Input.Driven;
        if (c.Model.SelectedGear is not Gear g || !c.InputAllowed) return;
        if (g is Gear.P or Gear.N && c.LastInput.Throttle > 0) _throttleInParkAt = Time.TimeAsDouble;
        if (DriveKeys.Pressed(Input, DriveAction.GearTowardsDrive)) Step(+1);
        else if (DriveKeys.Pressed(Input, DriveAction.GearTowardsPark)) Step(-1);
    }

    private static void Apply(VehicleModel model, bool leverOn)
    {
        if (leverOn && model.SelectedGear == null) model.SelectedGear = Gear.P;
        else if (!leverOn) model.SelectedGear = null;
    }

    /// <summary>Moves the lever one place towards D (+1) or towards P (-1).</summary>
    public bool Step(int direction)
    {
        if (Current is not Gear g) return false;
        int next = Math.Clamp((int)g + Math.Sign(direction), (int)Gear.P, (int)Gear.D);
        return Select((Gear)next);
    }

    /// <summary>Puts the lever in a gear; false (and the HUD says why) when the car is too fast for it.</summary>
    public bool Select(Gear gear)
    {
        var c = car;
        if (c == null || c.Model.SelectedGear is not Gear g) return false;
        if (g == gear) return true;
        if (!CanShift(c.Model.Speed)) { _refusedAt = Time.TimeAsDouble; return false; }
        c.Model.SelectedGear = gear;
        return true;
    }

    public void SelectPark() => Select(Gear.P);
    public void SelectReverse() => Select(Gear.R);
    public void SelectNeutral() => Select(Gear.N);
    public void SelectDrive() => Select(Gear.D);
}

/// <summary>
/// The help page's text, chosen each time the page opens: with the gear lever on, the lines that name its keys
/// and letters instead of the automatic box's "keep holding brake".
/// </summary>
public sealed class LeverHelpText : Component
{
    /// <summary>The text with the lever: {0} is the key towards P, {1} towards D.</summary>
    public static readonly TextKey Lever = new("help.text.lever",
        "Drive into the marked spot and stop inside the lines, facing the arrow.\n" +
        "Stay there for 4 seconds to park. Don't hit anything!\n\n" +
        "Arrows or W A S D: drive and steer.  Gear lever: {1} towards D, {0} towards P, or tap P R N D.\n" +
        "Space: handbrake.   C: change camera.   Esc: pause.");

    public Label? label;
    /// <summary>The text without the lever.</summary>
    public TextKey? plain;

    protected override void OnEnable()
    {
        if (label == null) return;
        if (!GameSettings.Of(Aid.GearLever).Read(Prefs)) { if (plain != null) label.Text = Translate.Text(Scene, plain); return; }
        string Name(DriveAction a) => DriveKeys.KeyName(Scene, GameSettings.Of(a).Read(Prefs).Primary);
        label.Text = Translate.Text(Scene, Lever)
            .Replace("{0}", Name(DriveAction.GearTowardsPark)).Replace("{1}", Name(DriveAction.GearTowardsDrive));
    }
}
