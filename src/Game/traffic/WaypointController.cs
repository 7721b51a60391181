using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Traffic;

/// <summary>
/// Drives a kinematic traffic car round a closed loop of waypoints: each frame it turns a share of the way
/// towards the waypoint it heads for and slides towards it at a constant speed; within 0.1 m it takes the
/// next waypoint, after the last the first again. Disabling the component stops the car where it is; enabling
/// it drives on towards the same waypoint. The loop's length is fixed at start: waypoints added later are
/// never visited.
/// </summary>
public abstract class WaypointControllerBase : Component
{
    /// <summary>Length of the green heading line drawn for developers, metres.</summary>
    public const float HeadingLineLength = 50f;

    /// <summary>The loop, in driving order.</summary>
    public List<Transform?> waypoints = new();
    private Transform? targetWaypoint;
    private int targetWaypointIndex;
    private readonly float minDistance = 0.1f;
    private int lastWaypointIndex;
    /// <summary>Speed along the loop, metres per second.</summary>
    public float movementSpeed;
    /// <summary>Share of the remaining turn done per second.</summary>
    public float rotationSpeed;

    protected WaypointControllerBase(float movementSpeed, float rotationSpeed)
    {
        this.movementSpeed = movementSpeed;
        this.rotationSpeed = rotationSpeed;
    }

    /// <summary>Index of the waypoint the car heads for.</summary>
    public int TargetIndex => targetWaypointIndex;
    public Transform? Target => targetWaypoint;

    protected override void Start()
    {
        lastWaypointIndex = waypoints.Count - 1;
        targetWaypoint = waypoints.Count > 0 ? waypoints[targetWaypointIndex] : null;
    }

    protected override void Update()
    {
        var target = targetWaypoint;
        if (target == null || target.SceneObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        float step = movementSpeed * dt;
        float turn = rotationSpeed * dt;
        Vector3 position = Transform.Position;
        Vector3 direction = target.Position - position;

        // The turn aims at the waypoint as it is before the arrival test below, the move at the one after it.
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(direction, Vector3.UnitY), turn);

        // For developers: the heading and the way to the waypoint.
        World.DebugLines.Ray(position, Transform.Forward * HeadingLineLength, Color.Green);
        World.DebugLines.Ray(position, direction, Color.Red);

        CheckDistanceToWaypoint(direction.Length());
        var next = targetWaypoint;
        if (next == null || next.SceneObject.IsDestroyed) return;
        Transform.Position = Mathx.MoveTowards(position, next.Position, step);
    }

    private void CheckDistanceToWaypoint(float currentDistance)
    {
        if (currentDistance <= minDistance)
        {
            targetWaypointIndex++;
            UpdateTargetWaypoint();
        }
    }

    private void UpdateTargetWaypoint()
    {
        if (targetWaypointIndex > lastWaypointIndex) targetWaypointIndex = 0;
        targetWaypoint = targetWaypointIndex < waypoints.Count ? waypoints[targetWaypointIndex] : null;
    }
}

/// <summary>Waypoint car whose speeds the scene must set; the traffic-light sensors stop cars of this class.</summary>
public sealed class WaypointController : WaypointControllerBase
{
    public WaypointController() : base(0f, 0f) { }
}

/// <summary>Waypoint car with its own default speeds (1.5 m/s, 3 per second); no sensor can stop it.</summary>
public sealed class WaypointController1 : WaypointControllerBase
{
    public WaypointController1() : base(1.5f, 3f) { }
}
