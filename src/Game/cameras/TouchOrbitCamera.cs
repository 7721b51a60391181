using System.Collections;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>
/// A camera that circles its target (the player's car, tag "Player", unless <see cref="isGarage"/> keeps the
/// scene's target) at <see cref="distance"/>: one finger turns it, a pinch or the scroll wheel moves it in
/// and out. It only works while its gate is open (<see cref="OnPress"/> / <see cref="OnRelease"/>, bound to
/// the touch area that steers the camera). The two rigs built on this differ only in when they update and
/// in whether the gate starts open.
/// </summary>
public abstract class TouchOrbitCamera : Component
{
    /// <summary>Degrees of turn per pixel of finger movement and per unit of the pointer axes, times the speed.</summary>
    public const float TurnScale = 0.02f;
    /// <summary>Divides the pinch movement before it changes the distance.</summary>
    public const float PinchDivisor = 10f;

    private static readonly WaitForSeconds StartDelay = new(0.3f);

    public Transform? target;
    public float distance = 1.5f;
    public int cameraSpeed = 5;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    public float pinchSpeed;
    private float lastDist;
    private float curDist;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    public int xLimMin = -90;
    public int xLimMax = 140;
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;
    private float x;
    private float y;
    private Touch touch;
    public bool canDrag;
    public bool isGarage;
    public float newXValue = -15f;
    public float yOffset;

    private Camera? _camera;

    /// <summary>The gate: while it is shut the camera keeps its place and its angles.</summary>
    protected abstract bool Gate { get; set; }

    /// <summary>Whether the start opens the gate at once.</summary>
    protected abstract bool OpensGateAtStart { get; }

    /// <summary>Yaw in degrees; never wrapped, a long drag winds it up.</summary>
    internal float Yaw => x;
    /// <summary>Pitch in degrees.</summary>
    internal float Pitch => y;
    internal float LastPinchDistance => lastDist;

    /// <summary>Opens the gate: the camera follows the fingers.</summary>
    public void OnPress() => Gate = true;

    /// <summary>Shuts the gate: the camera stays put.</summary>
    public void OnRelease() => Gate = false;

    /// <summary>Wraps once by 360 degrees each way, then clamps to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max) => Mathx.ClampAngle(angle, min, max);

    protected override void Start() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        if (OpensGateAtStart) Gate = true;
        Vector3 angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;

        yield return StartDelay;

        if (!isGarage)
        {
            var player = Scene.FindWithTag(Platform.Tags.Player);
            if (player == null) yield break;
            target = player.Transform;
        }
        x = newXValue;
    }

    /// <summary>One orbit step from this frame's fingers, pointer axes and wheel.</summary>
    protected void Orbit()
    {
        if (!Gate || target == null || target.SceneObject.IsDestroyed) return;
        if (_camera == null || _camera.IsDestroyed)
        {
            _camera = GetComponent<Camera>();
            if (_camera == null) return;
        }

        var input = Input;

        // The wheel scales the distance; this is the only place it is held within its bounds, so a pinch
        // past the bounds shows for one step and is pulled back at the next.
        distance += input.GetAxis(Axis.MouseScrollWheel) * distance;
        distance = Mathx.Clamp(distance, minDistance, maxDistance);

        int touches = input.TouchCount;
        if (touches == 1 && input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            touch = input.GetTouch(0);
            x += touch.DeltaPosition.X * xSpeed * TurnScale;
            y -= touch.DeltaPosition.Y * ySpeed * TurnScale;
        }

        if (touches >= 2)
        {
            Touch t0 = input.GetTouch(0), t1 = input.GetTouch(1);
            if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved)
            {
                curDist = Vector2.Distance(t0.Position, t1.Position);
                float moved = Vector2.Distance(t0.DeltaPosition, t1.DeltaPosition);
                if (curDist > lastDist) distance += moved * pinchSpeed / PinchDivisor;
                else distance -= moved * pinchSpeed / PinchDivisor;
                lastDist = curDist;
            }
        }

        if (touches == 2)
        {
            x += input.GetAxis(Axis.MouseX) * xSpeed * TurnScale;
            y -= input.GetAxis(Axis.MouseY) * ySpeed * TurnScale;
        }

        y = ClampAngle(y, yMinLimit, yMaxLimit);

        Quaternion rotation = Mathx.Euler(y, x, 0f);
        Vector3 centre = target.Position;
        centre.Y += yOffset;
        Vector3 desired = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + centre;

        // The speed is a plain factor, not a rate: 1 or more lands on the orbit in this step.
        Transform.Position = Mathx.Lerp(Transform.Position, desired, cameraSpeed);
        Transform.Rotation = rotation;
    }
}

/// <summary>Touch orbit camera stepped with the physics; its gate opens only when the touch area is pressed.</summary>
/// <remarks>
/// Placed in no scene: the level's orbit camera is stepped each frame (<see cref="cameraDeneme"/>). It stays as
/// the orbit camera stepped with the physics behind a touch area, and would go on the level's orbit rig in its
/// place.
/// </remarks>
public sealed class CameraMove2 : TouchOrbitCamera
{
    private bool quib;

    protected override bool Gate { get => quib; set => quib = value; }
    protected override bool OpensGateAtStart => false;

    // A frame's finger movement is applied at every physics step of that frame (and not at all in a
    // frame without one).
    protected override void FixedUpdate() => Orbit();
}

/// <summary>Touch orbit camera stepped each frame; its gate opens as soon as it starts.</summary>
public sealed class cameraDeneme : TouchOrbitCamera
{
    private bool _rotate;

    protected override bool Gate { get => _rotate; set => _rotate = value; }
    protected override bool OpensGateAtStart => true;

    protected override void Update() => Orbit();
}
