using System.Collections;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>
/// The level's chase camera: stays <see cref="distance"/> behind the player's car, swings round with it and
/// rises and falls with it smoothly, always looks at the car, and widens its field of view with the car's
/// speed. It finds the car (tag "Player") at the end of its first frame; <see cref="OnRelease"/> pauses the
/// following and <see cref="OnPress"/> resumes it from wherever the camera is at that moment.
/// </summary>
public sealed class SmoothFollow : Component
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MetresPerSecondToMph = 2.2369363f;
    /// <summary>The view widens one degree for every this many miles per hour.</summary>
    public const float MphPerDegree = 5f;

    private Camera? currentCamera;
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public bool followBehind = true;
    public bool smoothRotation = false;
    public int collisionLayers = ~0;
    public float targetHeight = 1.7f;
    private bool takip;
    public Vector3 offset = Vector3.Zero;
    private Rigidbody? carRigidBody;
    public float minFov = 60f;
    public float maxFov = 74f;
    public float brakeFov = 44f;
    public bool isBraking = false;
    private float speed;
    public float speedDamp = 30f;
    /// <summary>Keeps the field of view at <see cref="minFov"/> whatever the speed (a comfort choice: the widening view makes some players queasy).</summary>
    public bool fixedFov;
#pragma warning disable CS0169, IDE0051 // kept for the kit's vehicle controller; nothing drives it yet
    private object? vehicleController;
#pragma warning restore CS0169, IDE0051

    /// <summary>True while the camera follows the car.</summary>
    internal bool Following => takip;
    /// <summary>The car's speed in miles per hour as of the last followed frame.</summary>
    internal float SpeedMph => speed;

    /// <summary>Resumes following.</summary>
    public void OnPress() => takip = true;

    /// <summary>Pauses following; the camera stays where it is.</summary>
    public void OnRelease() => takip = false;

    /// <summary>
    /// Puts the camera where following comes to rest behind a car standing still at this pose (a level's start),
    /// so a level opens on the view behind the car instead of swinging round to it from where the camera was built.
    /// </summary>
    public void RestBehind(Vector3 carPosition, float carYawDegrees)
    {
        Vector3 focus = FocusOf(carPosition, carYawDegrees);
        PlaceBehind(focus, carYawDegrees, focus.Y + height);
    }

    /// <summary>The point the camera looks at: the car's position and <see cref="offset"/> turned by the car's heading.</summary>
    private Vector3 FocusOf(Vector3 carPosition, float carYawDegrees)
        => carPosition + Vector3.Transform(offset, Mathx.Euler(0f, carYawDegrees, 0f));

    /// <summary>Puts the camera <see cref="distance"/> behind the focus along a heading, at a height, looking at the focus.</summary>
    private void PlaceBehind(Vector3 focus, float yawDegrees, float y)
    {
        Vector3 position = focus - Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, yawDegrees, 0f)) * distance;
        position.Y = y;
        Transform.Position = position;
        Transform.LookAt(focus, Vector3.UnitY);
    }

    protected override void Start() => StartRoutine(FindCar());

    private IEnumerator FindCar()
    {
        currentCamera = GetComponent<Camera>();
        // The car may be placed by another component's start in this same frame.
        yield return WaitForEndOfFrame.Instance;
        var player = Scene.FindWithTag(Platform.Tags.Player);
        if (player == null) yield break;
        target = player.Transform;
        carRigidBody = player.GetComponent<Rigidbody>();
        takip = true;
    }

    protected override void Update()
    {
        if (!takip || target == null || target.SceneObject.IsDestroyed
            || carRigidBody == null || carRigidBody.IsDestroyed) return;

        float dt = Time.DeltaTime;
        speed = carRigidBody.Velocity.Length() * MetresPerSecondToMph;

        if (currentCamera == null || currentCamera.IsDestroyed) return;
        float fov = fixedFov ? minFov : Mathx.Lerp(currentCamera.FieldOfView, minFov + MathF.Abs(speed / MphPerDegree), dt * speedDamp);
        currentCamera.FieldOfView = Mathx.Clamp(fov, minFov, maxFov);

        float wantedYaw = target.EulerAngles.Y;
        Vector3 focus = FocusOf(target.Position, wantedYaw);
        float wantedHeight = focus.Y + height;

        float yaw = Mathx.LerpAngle(Transform.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        float newHeight = Mathx.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);
        PlaceBehind(focus, yaw, newHeight);
    }
}
