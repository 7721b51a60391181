using System.Collections;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>
/// Keeps the car in sight of the camera it sits on. After the camera's own rig has placed it for the frame,
/// a line test runs from the car's focus point (inside its body at bumper height, so that a low wall or a barrier
/// hiding the car counts as well as a building) to that place, against every solid
/// collider in <see cref="layers"/> except the car's own (trigger volumes are never hit). When something is
/// in the way the camera is pulled in along that line to just before it, at once; when the view clears it
/// waits <see cref="holdTime"/> (so a hit that comes and goes does not make it jump) and then eases back out
/// to the rig's place. It never turns the camera.
/// <para>
/// The rig's own place is put back once the frame is drawn, so the rig carries on from where it put the
/// camera itself and its smoothing never feeds on the pulled-in place.
/// </para>
/// </summary>
public sealed class ClearLineToCar : Component
{
    /// <summary>A hit is never passed: where the minimum distance would eat the whole margin, this much gap is left.</summary>
    public const float NearestGap = 0.05f;
    /// <summary>How many times a line may pass on through the car's own body before giving up.</summary>
    private const int MaxPassesThroughCar = 3;

    /// <summary>The car the camera must see.</summary>
    public Transform? car;
    /// <summary>The car's rigid body, whose colliders never block the view; found on the car at start when unset.</summary>
    public Rigidbody? carBody;
    /// <summary>Height of the focus point over the car's position (its wheels' ground), metres: at bumper height, under the top of a wall or a barrier and over a kerb.</summary>
    public float focusHeight = 0.5f;
    /// <summary>Gap kept in front of whatever blocks the view, metres.</summary>
    public float margin = 0.3f;
    /// <summary>
    /// Nearest the camera is pulled to the focus point while the obstacle leaves room for it, metres: a little more
    /// than half the car's length, so the camera stays out of the car's body.
    /// </summary>
    public float minDistance = 2.5f;
    /// <summary>Seconds the view must stay clear before the camera starts back out.</summary>
    public float holdTime = 0.35f;
    /// <summary>About how long the way back out takes, seconds.</summary>
    public float easeOutTime = 0.45f;
    /// <summary>Layers whose colliders block the view.</summary>
    public int layers = ~0;

    private float _pull;          // how much nearer the focus point than the rig's place the camera is shown
    private float _pullSpeed;     // metres per second, while easing out
    private float _clearFor;      // seconds the line has been clear
    private bool _moved;          // the camera is shown away from the rig's place this frame
    private Vector3 _rigPlace, _shownPlace;

    /// <summary>Metres the camera is shown nearer the car than its rig put it (0 when the view is clear).</summary>
    public float Pull => _pull;
    /// <summary>Whether the line to the rig's place was blocked in the last frame.</summary>
    public bool Blocked { get; private set; }
    /// <summary>Where the rig put the camera in the last frame.</summary>
    public Vector3 RigPlace => _rigPlace;

    protected override void Start()
    {
        if (carBody == null && car != null) carBody = car.SceneObject.GetComponent<Rigidbody>();
        StartRoutine(PutBackAfterDrawing());
    }

    protected override void OnEnable() => Forget();

    protected override void OnDisable()
    {
        PutBack();
        Forget();
    }

    private void Forget()
    {
        _pull = 0f;
        _pullSpeed = 0f;
        _clearFor = float.PositiveInfinity;
        Blocked = false;
    }

    protected override void LateUpdate()
    {
        var c = car;
        if (c == null || c.SceneObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        Vector3 wanted = Transform.Position;
        _rigPlace = wanted;
        Vector3 focus = c.Position + new Vector3(0f, focusHeight, 0f);
        Vector3 line = wanted - focus;
        float full = line.Length();
        if (full < 1e-4f) return;
        Vector3 along = line / full;

        Blocked = FirstHit(focus, wanted, full, out float hit);
        float allowed = full;
        if (Blocked)
        {
            // The margin gives way to the minimum distance, the hit itself never does.
            allowed = MathF.Max(hit - margin, MathF.Min(minDistance, hit - NearestGap));
            allowed = Mathx.Clamp(allowed, 0f, full);
        }
        float need = full - allowed;

        if (need >= _pull)
        {
            // In at once, so the view is never blocked for a frame.
            _pull = need;
            _pullSpeed = 0f;
        }
        else if (Blocked || _clearFor >= holdTime)
        {
            // The obstacle moves off, or the view has stayed clear long enough: ease out.
            _pull = EaseTowards(_pull, need, ref _pullSpeed, easeOutTime, dt);
        }
        _clearFor = Blocked ? 0f : _clearFor + dt;
        // A rig that comes in while the camera eases out takes the camera with it, never through the focus point.
        _pull = MathF.Min(_pull, full - MathF.Min(allowed, minDistance));

        if (_pull <= 0f) return;
        _shownPlace = focus + along * (full - _pull);
        Transform.Position = _shownPlace;
        _moved = true;
    }

    /// <summary>Distance from <paramref name="from"/> to the first solid thing on the way that is not the car.</summary>
    private bool FirstHit(Vector3 from, Vector3 to, float length, out float distance)
    {
        var physics = Scene.Physics;
        Vector3 start = from;
        float passed = 0f;
        for (int i = 0; i <= MaxPassesThroughCar; i++)
        {
            if (!physics.Linecast(start, to, out RaycastHit hit, layers)) break;
            var body = hit.Rigidbody;
            if (carBody == null || !ReferenceEquals(body, carBody))
            {
                distance = passed + hit.Distance;
                return true;
            }
            // The car's own body: go on from just inside it (a line is not stopped by what it starts in).
            float step = hit.Distance + 0.01f;
            passed += step;
            if (passed >= length) break;
            start += (to - from) / length * step;
        }
        distance = length;
        return false;
    }

    /// <summary>A critically damped approach: starts and ends without a jerk and never overshoots.</summary>
    private static float EaseTowards(float current, float target, ref float speed, float time, float dt)
    {
        time = MathF.Max(1e-4f, time);
        float omega = 2f / time;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float next = target + (change + temp) * decay;
        // Never past the target: the pull only shrinks here.
        if (next < target) { next = target; speed = 0f; }
        if (next - target < 1e-4f) { next = target; speed = 0f; }
        return next;
    }

    private IEnumerator PutBackAfterDrawing()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            PutBack();
        }
    }

    /// <summary>Gives the rig back its own place, unless something else has moved the camera meanwhile.</summary>
    private void PutBack()
    {
        if (!_moved) return;
        _moved = false;
        if (Transform.Position == _shownPlace) Transform.Position = _rigPlace;
    }
}
