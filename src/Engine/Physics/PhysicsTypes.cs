using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace ParkingGame.Engine;

/// <summary>Result of a line test.</summary>
public struct RaycastHit
{
    /// <summary>Where the line first touched the collider, in world space.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit; zero when the line started inside the collider.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the start of the line to <see cref="Point"/>.</summary>
    public float Distance;
    public Collider? Collider;
    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>
/// A solid contact that began: the other party. The physics world reuses one instance for every collision
/// event, so read it during the call and do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other body's object where it has a rigid body, else the other collider's object.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    /// <summary>The other party's collider that made the contact.</summary>
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>A point of the contact in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Velocity of this party relative to the other one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public string Tag => SceneObject.Tag;
    public Transform Transform => SceneObject.Transform;
}

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class JConv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(in Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
