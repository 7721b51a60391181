using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// The physics world of one scene. Stepped by the frame loop at the fixed step; delivers trigger and
/// collision events after each step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) { Scene = scene; }

    public Scene Scene { get; }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void Step(float dt)
    {
        // Filled in by the physics layer.
    }

    /// <summary>Line test from a point to a point against a layer mask.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}

/// <summary>Result of a line test.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
}

/// <summary>A solid contact that began: the other party.</summary>
public sealed class Collision
{
    /// <summary>The other body's object where it has a rigid body, else the other collider's object.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
    public string Tag => SceneObject.Tag;
}

/// <summary>A rigid body: dynamic or kinematic, with velocity, mass, gravity and frozen rotation.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool FreezeRotation { get; set; }
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    public void AddForce(Vector3 force) { }
}

/// <summary>Base of all colliders: solid or trigger, a centre offset, and the tag of its own object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>A character capsule that moves with collision and reports whether it stands on ground.</summary>
public sealed class CharacterController : Component
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public bool IsGrounded { get; private set; }
    public void Move(Vector3 motion) { Transform.Position += motion; }
}
