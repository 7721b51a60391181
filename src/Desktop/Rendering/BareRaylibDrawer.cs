using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ParkingGame.Engine;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Rendering;

/// <summary>
/// The yardstick for the renderer's benchmark: the scene's meshes at their places drawn with raylib's own
/// shader and camera and nothing else, plus the interface's rectangles and texts in raylib's own font.
/// </summary>
internal static unsafe class BareRaylibDrawer
{
    public static List<double> Run(World world, int frames, IReadOnlyList<Rectangle> rectangles, IReadOnlyList<string> labels)
    {
        var scene = world.ActiveScene!;
        var renderers = new List<MeshRenderer>();
        scene.FindComponents(renderers);
        var meshes = new Dictionary<Engine.Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 M, RColor C)>();
        foreach (var r in renderers)
        {
            var m = r.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            if (m == null || !r.IsActiveAndEnabled) continue;
            if (!meshes.TryGetValue(m, out var rm))
            {
                var d = MeshPrep.Build(m);
                rm = new Raylib_cs.Mesh { VertexCount = d.VertexCount, TriangleCount = d.TriangleCount };
                rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords();
                d.Vertices.CopyTo(rm.VerticesAs<float>()); d.Normals.CopyTo(rm.NormalsAs<float>()); d.TexCoords.CopyTo(rm.TexCoordsAs<float>());
                if (d.Indices != null) { rm.AllocIndices(); d.Indices.CopyTo(rm.IndicesAs<ushort>()); }
                Raylib.UploadMesh(ref rm, false);
                meshes[m] = rm;
            }
            var c = r.SharedMaterial?.Color ?? Engine.Color.White;
            items.Add((rm, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * Matrix4x4.CreateScale(1, 1, -1)), SceneRenderer.ToRl(c)));
        }
        var material = Raylib.LoadMaterialDefault();
        var camObj = scene.FindComponent<Engine.Camera>();
        var camT = camObj!.Transform;
        var cam = new Camera3D(MeshPrep.Mirror(camT.Position), MeshPrep.Mirror(camT.Position + camT.Forward), MeshPrep.Mirror(camT.Up), camObj.FieldOfView, CameraProjection.Perspective);
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(150, 190, 230, 255));
            Raylib.BeginMode3D(cam);
            foreach (var (mesh, m, c) in items)
            {
                material.Maps[0].Color = c;
                Raylib.DrawMesh(mesh, material, m);
            }
            Raylib.EndMode3D();
            for (int i = 0; i < rectangles.Count; i++) Raylib.DrawRectangleRec(rectangles[i], new RColor(40, 110, 220, 220));
            for (int i = 0; i < labels.Count; i++)
            {
                var r = rectangles[i % Math.Max(1, rectangles.Count)];
                Raylib.DrawText(labels[i], (int)r.X + 10, (int)r.Y + 16, 24, RColor.White);
            }
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            times.Add(now - last);
            last = now;
        }
        foreach (var rm in meshes.Values) Raylib.UnloadMesh(rm);
        return times;
    }
}
