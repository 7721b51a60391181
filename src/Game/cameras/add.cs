using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>
/// Orbit camera round the player's car, moved after all updates. While its gate is open a held pointer
/// button turns it, and steering the car swings it back behind the car. Whether or not the gate is open,
/// the wheel zooms it and it steps in front of anything in <see cref="collisionLayers"/> that comes between
/// the car and itself: at once when the view is blocked, easing back out once it clears.
/// </summary>
/// <remarks>
/// Placed in no scene: a level's cameras are the chase camera, the orbit camera and the top view (<see
/// cref="CameraSwitcher"/>). It stays as the orbit camera that steps in front of walls, and would go on another
/// rig of a level's camera list.
/// </remarks>
#pragma warning disable CS8981 // the scenes know this camera by its lower-case name
public sealed class add : Component
#pragma warning restore CS8981
{
    public Transform? target;
    public bool canDrag;
    private bool _rotate;
    public float targetHeight = 1.7f;
    public float distance = 5f;
    public float offsetFromWall = 0.1f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float speedDistance = 5f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -40;
    public int yMaxLimit = 80;
    public int zoomRate = 40;
    public float rotationDampening = 3f;
    public float zoomDampening = 5f;
    public int collisionLayers = ~0;
    private float xDeg;
    private float yDeg;
    private float currentDistance;
    private float desiredDistance;
    private float correctedDistance;

    internal float Yaw => xDeg;
    internal float Pitch => yDeg;
    internal float CurrentDistance => currentDistance;
    internal float DesiredDistance => desiredDistance;

    /// <summary>Opens the gate: pointer drags and steering turn the camera.</summary>
    public void OnPress() => _rotate = true;

    /// <summary>Shuts the gate: the camera keeps its angles (it still zooms and avoids walls).</summary>
    public void OnRelease() => _rotate = false;

    /// <summary>Wraps once by 360 degrees each way, then clamps to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max) => Mathx.ClampAngle(angle, min, max);

    protected override void Start()
    {
        var player = Scene.FindWithTag(Platform.Tags.Player);
        if (player != null) target = player.Transform;
        Vector3 angles = Transform.EulerAngles;
        xDeg = angles.Y;
        yDeg = angles.X;
        currentDistance = distance;
        desiredDistance = distance;
        correctedDistance = distance;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.SceneObject.IsDestroyed) return;

        var input = Input;
        float dt = Time.DeltaTime;

        if (_rotate && !input.InterfaceControlHeld)
        {
            if (input.GetMouseButton(0) || input.GetMouseButton(1))
            {
                xDeg += input.GetAxis(Axis.MouseX) * xSpeed * TouchOrbitCamera.TurnScale;
                yDeg -= input.GetAxis(Axis.MouseY) * ySpeed * TouchOrbitCamera.TurnScale;
            }
            else if (input.GetAxis(Axis.Vertical) != 0f || input.GetAxis(Axis.Horizontal) != 0f)
            {
                // Steering swings the camera back behind the car.
                xDeg = Mathx.LerpAngle(Transform.EulerAngles.Y, target.EulerAngles.Y, rotationDampening * dt);
            }
        }

        // A positive wheel brings the camera nearer, by a step proportional to the wanted distance.
        desiredDistance -= input.GetAxis(Axis.MouseScrollWheel) * dt * zoomRate * MathF.Abs(desiredDistance) * speedDistance;
        desiredDistance = Mathx.Clamp(desiredDistance, minDistance, maxDistance);

        yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
        Quaternion rotation = Mathx.Euler(yDeg, xDeg, 0f);
        Vector3 back = Vector3.Transform(Vector3.UnitZ, rotation);

        correctedDistance = desiredDistance;
        Vector3 centre = target.Position + new Vector3(0f, targetHeight, 0f);
        Vector3 wanted = centre - back * desiredDistance;

        if (Scene.Physics.Linecast(centre, wanted, out RaycastHit hit, collisionLayers))
        {
            correctedDistance = Vector3.Distance(centre, hit.Point) - offsetFromWall;
            currentDistance = correctedDistance > currentDistance
                ? Mathx.Lerp(currentDistance, correctedDistance, dt * zoomDampening)
                : correctedDistance;
        }
        else
        {
            currentDistance = Mathx.Lerp(currentDistance, correctedDistance, dt * zoomDampening);
        }

        // Too close to the car is worse than a wall in the view: the floor wins.
        currentDistance = Mathx.Clamp(currentDistance, minDistance, maxDistance);

        Transform.Rotation = rotation;
        Transform.Position = centre - back * currentDistance;
    }
}
