using ParkingGame.Engine;

namespace ParkingGame.Kit.Garage;

/// <summary>Turns its object slowly about the vertical axis: the show car on its stand.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 12f;
    /// <summary>Heading at the start, degrees.</summary>
    public float startAngle = 210f;

    private float _angle;

    protected override void Start() => _angle = startAngle;

    protected override void Update()
    {
        // Kept as an angle of our own: reading the rotation back each frame would let rounding creep in.
        _angle = Mathx.Repeat(_angle + speed * Time.DeltaTime, 360f);
        Transform.LocalRotation = Mathx.Euler(0, _angle, 0);
    }
}
