using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Aids;

/// <summary>
/// The optional P/R/N/D lever on the player's car. While the choice is off the car keeps its automatic box;
/// while it is on the lever starts in P and moves one place a press (towards D or towards P), or straight to
/// a gear from the HUD's letters. A change is refused while the car rolls faster than walking pace.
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

    public bool LeverOn => car?.Model.SelectedGear != null;
    public Gear? Current => car?.Model.SelectedGear;
    /// <summary>True for a moment after a change was refused.</summary>
    public bool RecentlyRefused => Time.TimeAsDouble - _refusedAt < RefusedShowSeconds;

    public static bool CanShift(float speed) => MathF.Abs(speed) <= WalkingSpeed;

    protected override void Update()
    {
        var c = car;
        if (c == null) return;
        if (_choices.Refresh(Prefs)) Apply(c.Model, _choices[Aid.GearLever]);
        if (c.Model.SelectedGear == null || !c.InputAllowed) return;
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
