using ParkingGame.Engine;
using ParkingGame.Platform.Paths;
using ParkingGame.Platform;

namespace ParkingGame.Traffic;

/// <summary>
/// Glides a traffic car along a smooth path at 3 m/s. A trigger volume on the car stops it when the player's
/// car, another traffic car or a traffic-light zone enters and starts it again 10 s later; leaving releases it
/// sooner: 1 s after the player's car, at once after another car, and at once but at 2 m/s out of a light
/// zone. Each event starts its own routine; none is cancelled, so the last one to act decides.
/// </summary>
public sealed class PathFollower : Component
{
    public const float CruiseSpeed = 3.0f;
    public const float LeaveLightSpeed = 2.0f;
    public const float StopSeconds = 10f;
    public const float PlayerLeftSeconds = 1f;

    private static readonly WaitForSeconds StopWait = new(StopSeconds);
    private static readonly WaitForSeconds PlayerLeftWait = new(PlayerLeftSeconds);

    public SmoothPath? followedPath;
    public EndOfPathInstruction endOfPathInstruction;
    public float hiz;
    public float distanceTravelled;
    public SceneObject? tekerDuraganFL, tekerDuraganFR, tekerDuraganRL, tekerDuraganRR;
    public SceneObject? tekerAnimasyonFL, tekerAnimasyonFR, tekerAnimasyonRL, tekerAnimasyonRR;
    public SceneObject? solFrenLamba, sagFrenlamba;

    private Action? _onPathChanged;
    private readonly Stack<PooledWait> _waits = new();
    private Action<int>? _moveOn;

    protected override void Start()
    {
        if (followedPath == null) return;
        _onPathChanged ??= OnPathChanged;
        followedPath.PathUpdated += _onPathChanged;
        hiz = CruiseSpeed;
    }

    protected override void OnDestroy()
    {
        if (followedPath != null && _onPathChanged != null) followedPath.PathUpdated -= _onPathChanged;
    }

    protected override void Update()
    {
        if (followedPath == null || followedPath.IsDestroyed) return;
        distanceTravelled += hiz * Time.DeltaTime;
        Transform.SetPositionAndRotation(
            followedPath.GetPointAtDistance(distanceTravelled, endOfPathInstruction),
            followedPath.GetRotationAtDistance(distanceTravelled, endOfPathInstruction));
    }

    /// <summary>The path was edited: carry on from the point of the new path nearest to the car.</summary>
    public void OnPathChanged()
    {
        if (followedPath == null) return;
        distanceTravelled = followedPath.GetClosestDistanceAlongPath(Transform.Position);
    }

    // Each event starts its own routine; their first stretches (the stop, the releases without a wait) run at once.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Stops(other.SceneObject)) return;
        SetState(stopped: true, 0f);
        MoveOnAfter(StopWait);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.SceneObject;
        if (o.CompareTag(Tags.Player)) MoveOnAfter(PlayerLeftWait);
        else if (o.CompareTag(TrafficSensorBase.VehicleTag)) SetState(stopped: false, CruiseSpeed);
        else if (o.CompareTag(TrafficSensorBase.LightTag)) SetState(stopped: false, LeaveLightSpeed);
    }

    private static bool Stops(SceneObject o) =>
        o.CompareTag(Tags.Player) || o.CompareTag(TrafficSensorBase.VehicleTag) || o.CompareTag(TrafficSensorBase.LightTag);

    /// <summary>Starts a routine that waits, then sets the car moving at cruising speed.</summary>
    private void MoveOnAfter(WaitForSeconds wait) => StartRoutine(PooledWait.Start(_waits, wait, _moveOn ??= MoveOn, 0));

    private void MoveOn(int _) => SetState(stopped: false, CruiseSpeed);

    private void SetState(bool stopped, float speed)
    {
        hiz = speed;
        CarLook.Apply(stopped,
            tekerDuraganFL, tekerDuraganFR, tekerDuraganRL, tekerDuraganRR,
            tekerAnimasyonFL, tekerAnimasyonFR, tekerAnimasyonRL, tekerAnimasyonRR,
            solFrenLamba, sagFrenlamba);
    }
}
