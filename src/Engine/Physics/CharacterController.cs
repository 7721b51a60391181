using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

/// <summary>
/// An upright character capsule that moves with collision: <see cref="Move"/> slides along walls and floors
/// and sets <see cref="IsGrounded"/> when the move ended on something walkable. Solid colliders block it,
/// trigger volumes do not; dynamic bodies collide with it as with a static collider, and trigger volumes see it.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }

    /// <summary>Full height including both caps.</summary>
    public float Height { get => _height; set { if (_height == value) return; _height = value; ShapeChanged(); } }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Steepest ground in degrees that still counts as floor.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest ledge the capsule climbs while walking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move (motion / frame time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override ShapeKind Kind => ShapeKind.Capsule;
    internal override bool AlwaysOwnBody => true;
    internal override bool Upright => true;

    internal override Vector3 ScaledDimensions(Vector3 scale)
    {
        float r = _radius * MaxAbs(scale.X, scale.Z);
        return new Vector3(r, MathF.Max(_height * MathF.Abs(scale.Y), 2f * r), 0f);
    }

    /// <summary>Moves by <paramref name="motion"/> (metres) with collision and sliding.</summary>
    public void Move(Vector3 motion)
    {
        var physics = Scene.Physics;
        Vector3 start = Transform.Position;
        if (!_registered || IsTrigger)
        {
            Transform.Position = start + motion;
            IsGrounded = false;
            return;
        }
        IsGrounded = physics.MoveCapsule(this, motion, out Vector3 end);
        Transform.Position = end;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
    }

    /// <summary>Moves by the velocity times the frame time, with gravity, as simple walkers do.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        Vector3 v = speed;
        v.Y = IsGrounded ? -1f : Velocity.Y + Scene.Physics.Gravity.Y * Time.DeltaTime;
        Move(v * Time.DeltaTime);
        return IsGrounded;
    }
}
