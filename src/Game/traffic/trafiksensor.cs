using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Platform;

// The scenes know these components by their all-lower-case names.
#pragma warning disable CS8981

namespace ParkingGame.Traffic;

/// <summary>What a traffic-light sensor does when a tagged collider enters or leaves its volume.</summary>
public enum SensorReaction
{
    /// <summary>No effect.</summary>
    None,
    /// <summary>Stopped state at once; only a later event releases the car.</summary>
    Stop,
    /// <summary>Stopped state at once, then the moving state 10 s later.</summary>
    StopForAWhile,
    /// <summary>Moving state at once.</summary>
    Release,
    /// <summary>Moving state 1 s later.</summary>
    ReleaseSoon,
    /// <summary>Moving state 1 s later, with a debug line saying when the wait ended.</summary>
    ReleaseSoonLogged,
}

/// <summary>A sensor class's reactions to the three tags, on enter and on exit.</summary>
public readonly record struct SensorReactions(
    SensorReaction EnterPlayer, SensorReaction EnterVehicle, SensorReaction EnterLight,
    SensorReaction ExitPlayer, SensorReaction ExitVehicle, SensorReaction ExitLight);

/// <summary>
/// A trigger volume that moves with a waypoint traffic car and stops it for the player's car ("Player"), other
/// traffic ("Vehicle") and traffic-light zones ("TrafikLambasi"), then lets it drive on. Stopped: controller
/// off, stationary wheels shown, rolling wheels hidden, brake lamps lit; moving: the reverse. Each class's
/// table says what each tag does on enter and exit. Waits are timed routines that are never cancelled: a
/// release that is due still comes even if the car was stopped again since.
/// </summary>
public abstract class TrafficSensorBase : Component
{
    public const string VehicleTag = "Vehicle";
    public const string LightTag = "TrafikLambasi";
    public const float LongWait = 10f;
    public const float ShortWait = 1f;

    private static readonly WaitForSeconds LongWaitObject = new(LongWait);
    private static readonly WaitForSeconds ShortWaitObject = new(ShortWait);

    public SceneObject? tekerDuraganFL;
    public SceneObject? tekerDuraganFR;
    public SceneObject? tekerDuraganRL;
    public SceneObject? tekerDuraganRR;
    public SceneObject? tekerAnimasyonFL;
    public SceneObject? tekerAnimasyonFR;
    public SceneObject? tekerAnimasyonRL;
    public SceneObject? tekerAnimasyonRR;
    public SceneObject? solFrenLamba;
    public SceneObject? sagFrenlamba;
    public WaypointController? waypointController;

    protected SensorReactions Reactions { get; }

    private readonly Stack<PooledWait> _waits = new();
    private Action<int>? _afterWait;

    protected TrafficSensorBase(SensorReactions reactions) { Reactions = reactions; }

    protected override void Start()
    {
        tekerDuraganFL?.SetActive(false);
        tekerAnimasyonFL?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.CompareTag(Tags.Player)) React(Reactions.EnterPlayer);
        else if (o.CompareTag(VehicleTag)) React(Reactions.EnterVehicle);
        else if (o.CompareTag(LightTag)) React(Reactions.EnterLight);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.SceneObject;
        if (o.CompareTag(Tags.Player)) React(Reactions.ExitPlayer);
        else if (o.CompareTag(VehicleTag)) React(Reactions.ExitVehicle);
        else if (o.CompareTag(LightTag)) React(Reactions.ExitLight);
    }

    private void React(SensorReaction reaction)
    {
        switch (reaction)
        {
            case SensorReaction.Stop: Stopped(); break;
            case SensorReaction.StopForAWhile: Stopped(); MoveAfter(LongWaitObject, log: false); break;
            case SensorReaction.Release: Moving(); break;
            case SensorReaction.ReleaseSoon: MoveAfter(ShortWaitObject, log: false); break;
            case SensorReaction.ReleaseSoonLogged: MoveAfter(ShortWaitObject, log: true); break;
        }
    }

    /// <summary>Starts a routine that waits, then puts the car into the moving state.</summary>
    private void MoveAfter(WaitForSeconds wait, bool log)
        => StartRoutine(PooledWait.Start(_waits, wait, _afterWait ??= AfterWait, log ? 1 : 0));

    private void AfterWait(int log)
    {
        if (log != 0) Debug.Info("Finished the wait at game time " + Time.Time.ToString(CultureInfo.InvariantCulture));
        Moving();
    }

    /// <summary>The stopped state: controller off, then the wheels and lamps.</summary>
    public void Stopped()
    {
        if (waypointController == null || waypointController.IsDestroyed) return;
        waypointController.Enabled = false;
        Look(stopped: true);
    }

    /// <summary>The moving state: controller on, then the wheels and lamps.</summary>
    public void Moving()
    {
        if (waypointController == null || waypointController.IsDestroyed) return;
        waypointController.Enabled = true;
        Look(stopped: false);
    }

    private void Look(bool stopped) => CarLook.Apply(stopped,
        tekerDuraganFL, tekerDuraganFR, tekerDuraganRL, tekerDuraganRR,
        tekerAnimasyonFL, tekerAnimasyonFR, tekerAnimasyonRL, tekerAnimasyonRR,
        solFrenLamba, sagFrenlamba);
}

/// <summary>Stops for the player's car until it has left; for other traffic and traffic lights for 10 s.</summary>
public sealed class trafiksensor : TrafficSensorBase
{
    public static readonly SensorReactions Table = new(
        SensorReaction.Stop, SensorReaction.StopForAWhile, SensorReaction.StopForAWhile,
        SensorReaction.ReleaseSoon, SensorReaction.ReleaseSoon, SensorReaction.ReleaseSoon);

    public trafiksensor() : base(Table) { }
}

/// <summary>Stops for the player's car and other traffic until they leave; drives through traffic lights.</summary>
public sealed class trafiksensor1 : TrafficSensorBase
{
    public static readonly SensorReactions Table = new(
        SensorReaction.Stop, SensorReaction.Stop, SensorReaction.None,
        SensorReaction.ReleaseSoonLogged, SensorReaction.Release, SensorReaction.None);

    public trafiksensor1() : base(Table) { }
}

/// <summary>Stops for the player's car, other traffic and traffic lights until they leave.</summary>
public sealed class trafiksensor2 : TrafficSensorBase
{
    public static readonly SensorReactions Table = new(
        SensorReaction.Stop, SensorReaction.Stop, SensorReaction.Stop,
        SensorReaction.ReleaseSoon, SensorReaction.Release, SensorReaction.Release);

    public trafiksensor2() : base(Table) { }
}
