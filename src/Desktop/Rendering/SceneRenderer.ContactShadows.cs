using System.Numerics;
using EColor = ParkingGame.Engine.Color;
using EMaterial = ParkingGame.Engine.Material;

namespace ParkingGame.Desktop.Rendering;

// Soft contact shadows: a dark patch on the ground under every shape that stands on it, all in one draw.
internal sealed partial class SceneRenderer
{
    private Matrix4x4[] _blobs = new Matrix4x4[256];
    private int _blobCount;
    /// <summary>How far from the eye the farthest contact shadow in view reaches, metres.</summary>
    private float _blobReach;
    private readonly Engine.Mesh _blobMesh = BlobMesh(1f, 1f, 0.45f);

    /// <summary>
    /// A soft dark patch on the ground under every mesh that asks for one (a car's body, a cone, a barrier, a
    /// post): the mesh's footprint, turned with it, all of them in one draw.
    /// </summary>
    private void DrawContactShadows(GpuCache.MeshEntry entry, Vector2 fog)
    {
        if (_blobCount == 0) return;
        var mat = _shadowDrawn ? SoftBlobMaterial : BlobMaterial;
        SubmitCopies(depthPass: false, entry.Mesh, _white, ToRl(mat.Color), new DrawParams(new Vector4(1, 1, 0, 0), 1f, fog), _blobs, _blobCount, false, _blobReach);
    }

    private void AddBlob(in Matrix4x4 world, GpuCache.MeshEntry blob, in Frustum frustum, Vector3 eye, float maxDist)
    {
        if (!Visible(blob.BoundsMin, blob.BoundsMax, world, frustum, eye, maxDist, out _, out float reach)) return;
        _blobReach = MathF.Max(_blobReach, reach);
        if (_blobCount == _blobs.Length) Array.Resize(ref _blobs, _blobCount * 2);
        _blobs[_blobCount++] = Matrix4x4.Transpose(world * MirrorZ);
    }

    private static readonly EMaterial BlobMaterial = new() { Name = "contact shadow", Color = new EColor(0, 0, 0, 0.55f) };
    private static readonly EMaterial SoftBlobMaterial = new() { Name = "contact shadow under sun shadows", Color = new EColor(0, 0, 0, 0.35f) };

    /// <summary>
    /// A flat shadow under a footprint of half-size <paramref name="hx"/> by <paramref name="hz"/>: solid over
    /// the footprint, fading to nothing over <paramref name="fade"/> metres around it with rounded corners.
    /// </summary>
    internal static Engine.Mesh BlobMesh(float hx, float hz, float fade, int arc = 4)
    {
        var pos = new List<Vector3>();
        var cols = new List<EColor>();
        var solid = new EColor(1, 1, 1, 1);
        var clear = new EColor(1, 1, 1, 0);
        // Inner corners counter-clockwise from (+x, +z), then the rim: an arc round each corner.
        var corners = new[] { new Vector2(hx, hz), new Vector2(-hx, hz), new Vector2(-hx, -hz), new Vector2(hx, -hz) };
        foreach (var c in corners) { pos.Add(new Vector3(c.X, 0, c.Y)); cols.Add(solid); }
        var owner = new List<int>();
        for (int k = 0; k < 4; k++)
            for (int i = 0; i <= arc; i++)
            {
                float t = (k + i / (float)arc) * MathF.PI / 2f;
                pos.Add(new Vector3(corners[k].X + MathF.Cos(t) * fade, 0, corners[k].Y + MathF.Sin(t) * fade));
                cols.Add(clear);
                owner.Add(k);
            }
        var idx = new List<int> { 0, 1, 2, 0, 2, 3 };
        int rim = owner.Count;
        for (int i = 0; i < rim; i++)
        {
            int j = (i + 1) % rim;
            int a = owner[i], b = owner[j];
            int oi = 4 + i, oj = 4 + j;
            if (a == b) { idx.Add(a); idx.Add(oi); idx.Add(oj); }
            else { idx.Add(a); idx.Add(oi); idx.Add(oj); idx.Add(a); idx.Add(oj); idx.Add(b); }
        }
        var nrm = new Vector3[pos.Count];
        Array.Fill(nrm, Vector3.UnitY);
        return new Engine.Mesh { Name = "shadow blob", Positions = pos.ToArray(), Normals = nrm, Colors = cols.ToArray(), Indices = idx.ToArray() };
    }
}
