using System.Numerics;
using ParkingGame.CarPark;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;

namespace ParkingGame.Tests.CarPark;

/// <summary>One mesh per model, shared by every copy, and models that stand on the ground inside their colliders.</summary>
public class ModelMeshTests
{
    [Fact]
    public void Builder_places_paints_and_keeps_faces_out_under_a_mirror()
    {
        var box = Primitives.Box(Vector3.One);
        var mesh = new MeshBuilder()
            .Add(box, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 0), new Color(1, 0, 0))
            .Add(box, Matrix4x4.CreateScale(-1, 1, 1), new Color(0, 0, 1, 0.5f))
            .Build("two boxes");
        Assert.Equal(48, mesh.Positions.Length);
        Assert.Equal(72, mesh.Indices.Length);
        Assert.All(mesh.Positions.Take(24), p => Assert.InRange(p.X, 4.49f, 5.51f));
        Assert.All(mesh.Colors!.Take(24), c => Assert.Equal(new Color(1, 0, 0), c));
        Assert.All(mesh.Colors!.Skip(24), c => Assert.Equal(new Color(0, 0, 1, 0.5f), c));
        // Every triangle of both parts still faces the way its normals point.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(CarShape.Saloon)]
    [InlineData(CarShape.Hatchback)]
    [InlineData(CarShape.Van)]
    [InlineData(CarShape.Suv)]
    public void Every_car_shape_stands_on_the_ground_inside_its_collider(CarShape shape)
    {
        var spec = CarShapes.Of(shape);
        var (min, max) = ContactShadows.Bounds(CarShapes.Whole(spec, new Color(0.2f, 0.4f, 0.8f)));
        Assert.InRange(min.Y, -0.02f, 0.001f);
        Assert.InRange(max.Y, spec.Height - 0.1f, spec.Height + 0.001f);
        // Mirrors and tyres may stand a hand's width proud of the body; nothing reaches past the bumpers.
        Assert.True(max.X <= spec.Width / 2 + 0.11f && min.X >= -spec.Width / 2 - 0.11f, $"{shape} is {max.X - min.X:F2} m wide");
        Assert.InRange(max.Z - min.Z, spec.Length - 0.01f, spec.Length + 0.035f);
    }

    [Fact]
    public void Copies_share_one_mesh_and_material_and_parked_cars_are_one_mesh_each()
    {
        SceneObject[] cones = null!;
        SceneObject car = null!;
        using var host = new HeadlessHost(new SceneList().Add("Models", scene =>
        {
            var parent = scene.CreateObject("level");
            var spot = new Footprint(Vector2.Zero, 0.3f, 0.3f, 0);
            cones = new[] { Pieces.Cone(scene, parent, "a", spot, 0.8f), Pieces.Cone(scene, parent, "b", spot with { Center = new Vector2(4, 0) }, 0.8f) };
            car = Pieces.ParkedCar(scene, parent, "car", new Footprint(new Vector2(10, 0), 0.9f, 2.1f, 0), 3);
        }));
        host.Start();
        var ra = cones[0].GetComponentInChildren<MeshRenderer>()!; var rb = cones[1].GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(ra.SceneObject.GetComponent<MeshFilter>()!.Mesh, rb.SceneObject.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(ra.SharedMaterial, rb.SharedMaterial);
        Assert.True(ra.ContactShadow);

        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers);
        Assert.Single(renderers);
        Assert.True(renderers[0].ContactShadow);
    }

    [Fact]
    public void Merged_obstacles_keep_their_contact_shadows_under_each_model()
    {
        SceneObject obstacles = null!;
        using var host = new HeadlessHost(new SceneList().Add("Merged", scene =>
        {
            obstacles = scene.CreateObject("Obstacles");
            obstacles.AddComponent<ParkingGame.Settings.MeshCombiners>();
            Pieces.Cone(scene, obstacles, "cone", new Footprint(new Vector2(3, 4), 0.3f, 0.3f, 0), 0.8f);
            Pieces.ParkedCar(scene, obstacles, "car", new Footprint(new Vector2(-6, 2), 0.9f, 2.1f, 90), 1);
        }));
        host.Start();
        host.Step();
        var merged = obstacles.GetComponent<MeshRenderer>()!.MergedContactShadows!;
        Assert.Equal(2, merged.Count);
        // Each lies on the ground under its model: centred on it, just above the ground, as big as its footprint.
        Assert.Equal(new Vector3(3, 0.025f, 4), merged[0].Translation, new Vector3Comparer(0.02f));
        Assert.Equal(-6f, merged[1].Translation.X, 0.05f);
        Assert.InRange(merged[1].Translation.Y, 0.0f, 0.05f);
        // The car stands across: its long side runs along X.
        Assert.InRange(Vector3.Transform(Vector3.UnitZ, merged[1]).X - merged[1].Translation.X, 1.9f, 2.4f);
    }

    [Fact]
    public void Every_coarser_form_is_a_smaller_copy_of_its_model_in_its_own_colours_and_place()
    {
        // Every model of a level that has coarser forms: the surroundings' trees and lamp posts, the obstacles,
        // and each body style parked and in traffic.
        var models = new List<Mesh>();
        using var host = new HeadlessHost(new SceneList().Add("Models", scene =>
        {
            var level = scene.CreateObject("level");
            var ground = Pieces.Ground(scene, new Vector2(40, 60), level);
            var obstacles = scene.CreateObject("obstacles", level);
            Pieces.Cone(scene, obstacles, "cone", new Footprint(Vector2.Zero, 0.3f, 0.3f, 0), 0.75f);
            Pieces.Barrier(scene, obstacles, "barrier", new Footprint(new Vector2(3, 0), 0.2f, 1f, 90), 1f);
            var filters = new List<MeshFilter>();
            ground.GetComponentsInChildren(filters);
            obstacles.GetComponentsInChildren(filters);
            models.AddRange(filters.Select(f => f.Mesh!).Where(m => m.Far != null).Distinct());
        }));
        host.Start();
        foreach (var spec in CarShapes.All)
        {
            models.Add(CarShapes.Whole(spec, new Color(0.2f, 0.4f, 0.8f)));
            models.Add(CarShapes.Body(spec, new Color(0.9f, 0.8f, 0.1f)));
        }
        Assert.Contains(models, m => m.Name == "tree round");
        Assert.Contains(models, m => m.Name == "lamp post");
        Assert.Contains(models, m => m.Name == "cone");
        Assert.Contains(models, m => m.Name == "barrier");

        foreach (var model in models)
            for (var near = model; near.Far is { } far; near = far)
            {
                string what = $"{near.Name} -> {far.Name}";
                Assert.True(far.Positions.Length < near.Positions.Length, $"{what} has no fewer vertices");
                Assert.True(far.Far == null || far.FarFrom > near.FarFrom, $"{what}: the next form starts nearer");
                // Vertex colours for every vertex, each one the model's own: a form without them is drawn white.
                Assert.True(far.Colors?.Length == far.Positions.Length, $"{what} lacks vertex colours");
                var colours = near.Colors!.ToHashSet();
                Assert.All(far.Colors!, c => Assert.True(colours.Contains(c), $"{what} has a colour {c} its model has not"));
                // In the model's place and as big, but for the corners that fewer sides cut off: a form built
                // elsewhere, or turned, shows where it takes over.
                var (min, max) = ContactShadows.Bounds(near);
                var (fmin, fmax) = ContactShadows.Bounds(far);
                float off = Vector3.Max(Vector3.Abs(fmin - min), Vector3.Abs(fmax - max)).Length();
                Assert.True(off < (max - min).Length() * 0.08f, $"{what}: {fmin}..{fmax} against {min}..{max}");
            }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
