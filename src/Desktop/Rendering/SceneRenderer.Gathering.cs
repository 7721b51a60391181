using System.Numerics;
using ParkingGame.Engine;
using EMaterial = ParkingGame.Engine.Material;

namespace ParkingGame.Desktop.Rendering;

// Gathering a camera's view: one walk over the scene's renderers, each shape culled against the view and
// the draw distance, the opaque ones batched by mesh and material, the see-through ones kept to draw far to near.
internal sealed partial class SceneRenderer
{
    private readonly List<DrawItem> _translucent = new(64);
    private readonly DrawBatches _opaque = new(), _casters = new();

    private struct DrawItem
    {
        public GpuCache.MeshEntry Entry;
        public EMaterial Material;
        public Matrix4x4 World;
        public float Distance;
        public float Reach;
    }

    /// <summary>
    /// Walks the scene's renderers once for a camera: the opaque shapes in view go into their batches, the
    /// see-through ones into a list drawn far to near, and the contact shadows in view are gathered on the same
    /// walk. Returns the contact shadow's mesh.
    /// </summary>
    private GpuCache.MeshEntry Gather(in Frustum frustum, Vector3 eye, float maxDist)
    {
        _translucent.Clear();
        _opaque.Clear();
        _blobCount = 0;
        _blobReach = 0f;
        var blob = _cache.GetMesh(_blobMesh);
        foreach (var mr in _scene!.Renderers)
        {
            var world = mr.Transform.LocalToWorldMatrix;
            // The contact shadows are gathered on the same walk; they are drawn after the solid shapes and the sky.
            if (mr.MergedContactShadows is { } merged)
                foreach (var f in merged) AddBlob(f * world, blob, frustum, eye, maxDist);
            var mesh = mr.Filter?.Mesh;
            if (mesh == null) continue;
            var whole = _cache.GetMesh(mesh);
            // A shape drawn whole takes its coarser form by its own distance; a cut one square by square, below.
            if (whole.Parts == null && mesh.Far != null)
            {
                var shown = ShownAt(mesh, ClosestDistance(whole.BoundsMin, whole.BoundsMax, world, eye));
                if (shown != mesh) whole = _cache.GetMesh(mesh = shown);
            }
            if (mr.ContactShadow && !whole.Empty) AddBlob(ContactShadows.Footprint(whole.BoundsMin, whole.BoundsMax, world), blob, frustum, eye, maxDist);
            var mat = mr.SharedMaterial ?? Fallback;
            bool translucent = mat.Color.A < 0.999f || (mat.Texture != null && _cache.GetTexture(mat.Texture).Translucent);
            if (!translucent) _opaque.Reserve(whole, mat, world.GetDeterminant() < 0f);
            int parts = whole.Parts?.Length ?? 1;
            for (int p = 0; p < parts; p++)
            {
                var entry = whole.Parts?[p] ?? whole;
                if (entry.Empty) continue;
                if (!Visible(entry.BoundsMin, entry.BoundsMax, world, frustum, eye, maxDist, out float dist, out float reach)) continue;
                if (entry.Far != null)
                {
                    float closest = ClosestDistance(entry.BoundsMin, entry.BoundsMax, world, eye);
                    while (entry.Far is { } far && closest > entry.FarFrom) entry = far;
                }
                if (translucent) { _translucent.Add(new DrawItem { Entry = entry, Material = mat, World = world, Distance = dist, Reach = reach }); continue; }
                _opaque.Add(entry, mat, Matrix4x4.Transpose(world * MirrorZ), world.GetDeterminant() < 0f, DrawOrder(entry, dist), reach);
            }
        }
        return blob;
    }

    /// <summary>The form of a mesh whose nearest point is <paramref name="closest"/> metres from the eye: its coarser ones as far as they go.</summary>
    internal static Mesh ShownAt(Mesh mesh, float closest)
    {
        while (mesh.Far is { } far && closest > mesh.FarFrom) mesh = far;
        return mesh;
    }

    /// <summary>
    /// Metres from the eye to the nearest point of a shape's box placed by <paramref name="world"/> (the box round
    /// the turned box, so never more): nothing of the shape is nearer, whatever its size or where its origin lies.
    /// </summary>
    internal static float ClosestDistance(Vector3 bmin, Vector3 bmax, in Matrix4x4 world, Vector3 eye)
    {
        var centre = Vector3.Transform((bmin + bmax) * 0.5f, world);
        var h = (bmax - bmin) * 0.5f;
        var half = new Vector3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        return Vector3.Max(Vector3.Abs(eye - centre) - half, Vector3.Zero).Length();
    }

    /// <summary>
    /// Where an opaque draw comes: standing shapes by their distance, near first; flat ones (the asphalt, the
    /// meadow) in a group of their own past all of them, smallest first, since paint lies on the asphalt and the
    /// meadow under it.
    /// </summary>
    private static float DrawOrder(GpuCache.MeshEntry entry, float dist)
    {
        var size = entry.BoundsMax - entry.BoundsMin;
        float across = MathF.Max(size.X, size.Z);
        return size.Y < across * 0.05f ? FlatOrder + across : dist;
    }

    /// <summary>Where the flat shapes' orders start: beyond any distance a standing shape is drawn at.</summary>
    private const float FlatOrder = 1e7f;

    /// <summary>What culling needs of a camera: its view matrix (the game's frame, looking along +Z) and half-angle tangents.</summary>
    internal readonly record struct Frustum(Matrix4x4 View, float TanX, float TanY, float Far);

    internal static Frustum MakeFrustum(Vector3 eye, Quaternion rot, float fov, float aspect, float far)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
        float ty = MathF.Tan(Math.Clamp(fov, 1f, 179f) * MathF.PI / 360f);
        return new Frustum(view, ty * aspect, ty, far);
    }

    /// <summary>Bounding-sphere test against the view frustum and the quality level's draw distance.</summary>
    internal static bool Visible(Vector3 bmin, Vector3 bmax, Matrix4x4 world, in Frustum f, Vector3 eye, float maxDist, out float dist)
        => Visible(bmin, bmax, world, f, eye, maxDist, out dist, out _);

    /// <summary>
    /// Bounding-sphere test against the view frustum and the quality level's draw distance; <paramref name="dist"/> is
    /// the sphere centre's distance from the eye and <paramref name="reach"/> its far side's.
    /// </summary>
    internal static bool Visible(Vector3 bmin, Vector3 bmax, Matrix4x4 world, in Frustum f, Vector3 eye, float maxDist, out float dist, out float reach)
    {
        var centre = Vector3.Transform((bmin + bmax) * 0.5f, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = (bmax - bmin).Length() * 0.5f * scale;
        dist = Vector3.Distance(centre, eye);
        reach = dist + radius;
        if (dist - radius > maxDist) return false;
        var v = Vector3.Transform(centre, f.View);
        if (v.Z < -radius || v.Z - radius > f.Far) return false;
        // Side planes: distance from the sphere centre to each plane through the eye.
        float kx = MathF.Sqrt(1 + f.TanX * f.TanX), ky = MathF.Sqrt(1 + f.TanY * f.TanY);
        if (MathF.Abs(v.X) - v.Z * f.TanX > radius * kx) return false;
        if (MathF.Abs(v.Y) - v.Z * f.TanY > radius * ky) return false;
        return true;
    }

    private static void SortFarToNear(List<DrawItem> items)
    {
        // Insertion sort: few items, no comparer allocation.
        for (int i = 1; i < items.Count; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance < it.Distance) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }
    }
}
