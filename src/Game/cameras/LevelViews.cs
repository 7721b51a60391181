using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Cameras;

/// <summary>
/// Beside the chase camera (<see cref="SmoothFollow"/>): while the car backs up it moves the camera's focus
/// point behind the car, along its motion, so the view shows where the car is going instead of the bonnet.
/// It eases the focus back onto the car when the car drives forward again. It only sets the follow camera's
/// <see cref="SmoothFollow.offset"/>.
/// </summary>
public sealed class ChaseLookAhead : Component
{
    public SmoothFollow? follow;
    public CarController? car;
    /// <summary>How far behind the car the camera looks while reversing, metres.</summary>
    public float reverseLookAhead = 4f;
    /// <summary>How fast the focus moves to its new place, per second.</summary>
    public float damping = 2.5f;

    private float _along;

    /// <summary>The focus point's place along the car's heading now, metres (negative: behind the car).</summary>
    public float Along => _along;

    protected override void Update()
    {
        if (follow == null || car == null) return;
        var m = car.Model;
        float wanted = m.InReverse && m.Speed < -0.1f ? -reverseLookAhead : 0f;
        _along = Mathx.Lerp(_along, wanted, damping * Time.DeltaTime);
        follow.offset = new Vector3(0f, 0f, _along);
    }
}

/// <summary>
/// The level's top view: looks down on the car and the spot together, from just high enough to hold both,
/// and never so high that cones and lines turn to specks; once the car is near, it hangs low over the spot.
/// Its place eases as the car moves.
/// </summary>
public sealed class OverheadView : Component
{
    public Transform? car;
    /// <summary>The middle of the level's spot.</summary>
    public Vector3 spot;
    public float minHeight = 13f;
    /// <summary>Highest the view goes: cones stay some ten pixels wide even then.</summary>
    public float maxHeight = 28f;
    /// <summary>Ground kept in view round the car and the spot, metres.</summary>
    public float margin = 5f;
    /// <summary>Tangent of half the camera's vertical field of view (55 degrees).</summary>
    public float halfViewSlope = 0.52f;
    /// <summary>How far the view leans: the camera sits this fraction of its height south of what it looks at.</summary>
    public float lean = 0.12f;
    public float damping = 2f;

    private bool _placed;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        var (position, look) = Wanted();
        if (!_placed)
        {
            Transform.Position = position;
            _placed = true;
        }
        else
        {
            Transform.Position = Mathx.Lerp(Transform.Position, position, damping * Time.DeltaTime);
        }
        var dir = look - Transform.Position;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitZ);
    }

    /// <summary>Where the camera wants to be and the point it looks at.</summary>
    public (Vector3 Position, Vector3 Look) Wanted()
    {
        Vector3 carAt = car != null ? new Vector3(car.Position.X, 0, car.Position.Z) : spot;
        float apart = Vector3.Distance(carAt, spot);
        // Looks at the middle of the car and the spot, from just high enough to hold both with a margin.
        var look = (spot + carAt) / 2;
        float height = Mathx.Clamp((apart / 2 + margin) / halfViewSlope, minHeight, maxHeight);
        return (look + new Vector3(0, height, -lean * height), look);
    }
}
