using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

// Queries: line and ray tests against the solid shapes of the last step.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.RayCastFilterPost _rayStartsOutside = static r => r.Lambda > 0f;
    private int _rayMask;
    private Collider? _rayIgnore;


    /// <summary>
    /// Line test from a point to a point against the colliders whose layer is in <paramref name="layerMask"/>
    /// (bit n for layer n); trigger volumes are never hit, nor a collider that contains the start point (a
    /// camera's line from inside the car passes out through the car). Reports the nearest hit.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = ~0)
        => Linecast(from, to, out hit, layerMask, null);

    internal bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask, Collider? ignore)
    {
        hit = default;
        Vector3 dir = to - from;
        float length = dir.Length();
        if (_disposed || _jworld == null || length < 1e-7f) return false;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(J(from), J(dir), 1f, _rayFilter, _rayStartsOutside, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeMap.TryGetValue(shape.ShapeId, out var c)) return false;
        hit.Point = from + dir * lambda;
        hit.Normal = V(normal);
        hit.Distance = length * lambda;
        hit.Collider = c;
        return true;
    }

    /// <summary>Ray test along a direction for at most <paramref name="maxDistance"/> metres.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0)
    {
        float len = direction.Length();
        if (len < 1e-7f) { hit = default; return false; }
        return Linecast(origin, origin + direction / len * maxDistance, out hit, layerMask, null);
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeMap.TryGetValue(shape.ShapeId, out var c)) return false;
        if (ReferenceEquals(c, _rayIgnore)) return false;
        return (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }
}
