/*
 * Draws a frozen snapshot of the active scene as a baseline for timing. The constructor does the
 * costly work once: it uploads the meshes, records a matrix and colour per active renderer and
 * picks one camera. Frame then replays those lists, 3D first and the flat interface over it, so
 * later changes to the scene don't show. Construction, Frame and Dispose all need raylib's window
 * open, since they use its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using ParkingGame.Engine;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Rendering;

/// <summary>
/// The yardstick for the renderer's benchmark: the scene's meshes at their places drawn with raylib's own
/// shader and camera and nothing else, plus the interface's rectangles and texts in raylib's own font.
/// </summary>
internal sealed unsafe class BareRaylibDrawer : IDisposable
{
    /// <summary>
    /// Keyed by identity, so renderers sharing a mesh share one upload and Dispose unloads it once.
    /// </summary>
    private readonly Dictionary<Engine.Mesh, Raylib_cs.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 M, RColor C)> _items = new();
    private readonly IReadOnlyList<Rectangle> _rectangles;
    private readonly IReadOnlyList<string> _labels;
    private Raylib_cs.Material _material;
    private Camera3D _camera;

    /// <summary>Uploads the scene's meshes and notes where they are now.</summary>
    public BareRaylibDrawer(World world, IReadOnlyList<Rectangle> rectangles, IReadOnlyList<string> labels)
    {
        _rectangles = rectangles;
        _labels = labels;
        var scene = world.ActiveScene!;
        var renderers = new List<MeshRenderer>();
        scene.FindComponents(renderers);
        foreach (var r in renderers)
        {
            var m = r.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            if (m == null || !r.IsActiveAndEnabled) continue;
            if (!_meshes.TryGetValue(m, out var rm))
            {
                var d = MeshPrep.Build(m);
                rm = new Raylib_cs.Mesh { VertexCount = d.VertexCount, TriangleCount = d.TriangleCount };
                rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords();
                d.Vertices.CopyTo(rm.VerticesAs<float>()); d.Normals.CopyTo(rm.NormalsAs<float>()); d.TexCoords.CopyTo(rm.TexCoordsAs<float>());
                // Without indices the vertices are already listed corner by corner, and raylib
                // draws them in that order.
                if (d.Indices != null) { rm.AllocIndices(); d.Indices.CopyTo(rm.IndicesAs<ushort>()); }
                Raylib.UploadMesh(ref rm, false);
                // Stored after the upload because the struct is copied, and the copy must carry
                // the buffer ids UploadMesh filled in.
                _meshes[m] = rm;
            }
            var c = r.SharedMaterial?.Color ?? Engine.Color.White;
            // The Z flip comes after the world matrix, so a point at world Z 5 is drawn at -5; the
            // transpose turns System.Numerics' row-vector layout into the one raylib takes.
            _items.Add((rm, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * Matrix4x4.CreateScale(1, 1, -1)), SceneRenderer.ToRl(c)));
        }
        _material = Raylib.LoadMaterialDefault();
        // The camera the player sees through: the last full-screen one by depth, as the host draws them.
        var cameras = new List<Engine.Camera>();
        scene.FindComponents(cameras);
        cameras.RemoveAll(c => !c.IsActiveAndEnabled);
        cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        // With full-size cameras at depths 0 and 1 and a small inset at 2, depth 1 wins; with no
        // full-size camera the lowest depth does.
        var cam = cameras.LastOrDefault(c => c.Rect.Z >= 0.99f && c.Rect.W >= 0.99f) ?? cameras[0];
        var t = cam.Transform;
        _camera = new Camera3D(MeshPrep.Mirror(t.Position), MeshPrep.Mirror(t.Position + t.Forward), MeshPrep.Mirror(t.Up), cam.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>Meshes drawn each frame.</summary>
    public int MeshCount => _items.Count;

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(150, 190, 230, 255));
        Raylib.BeginMode3D(_camera);
        foreach (var (mesh, m, c) in _items)
        {
            _material.Maps[0].Color = c;
            Raylib.DrawMesh(mesh, _material, m);
        }
        Raylib.EndMode3D();
        for (int i = 0; i < _rectangles.Count; i++) Raylib.DrawRectangleRec(_rectangles[i], new RColor(40, 110, 220, 220));
        for (int i = 0; i < _labels.Count; i++)
        {
            // Labels wrap round the rectangles: with 3 of them, label 4 lands in rectangle 1.
            var r = _rectangles[i % Math.Max(1, _rectangles.Count)];
            Raylib.DrawText(_labels[i], (int)r.X + 10, (int)r.Y + 16, 24, RColor.White);
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var rm in _meshes.Values) Raylib.UnloadMesh(rm);
        _meshes.Clear();
    }
}
