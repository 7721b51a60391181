/*
 * Assembles a simple car from boxes and cylinders under a parent object, placing each piece in the
 * car's local space through one helper, and hands back the paint material so a caller can recolour
 * body and roof together.
 */
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Kit.Garage;

/// <summary>The car on the showroom stand.</summary>
public static class ShowCar
{
    /// <summary>Builds the show car under <paramref name="stand"/>; returns its paint, which every painted part shares.</summary>
    public static Material Build(Scene scene, SceneObject stand, Color paint)
    {
        var paintMat = new Material { Name = "show car paint", Color = paint };
        var glass = new Material { Name = "glass", Color = new Color(0.12f, 0.16f, 0.22f) };
        var tyre = new Material { Name = "tyre", Color = new Color(0.06f, 0.06f, 0.06f) };
        var car = scene.CreateObject("ShowCar", stand);
        // Positions are box centres, so heights must agree: the body tops out at 0.895, the cabin
        // spans 0.89 to 1.31, and the roof starts at 1.31.
        Part(scene, car, "Body", Primitives.Box(new Vector3(1.8f, 0.55f, 4.1f)), new Vector3(0, 0.62f, 0), paintMat);
        Part(scene, car, "Cabin", Primitives.Box(new Vector3(1.64f, 0.42f, 2.1f)), new Vector3(0, 1.1f, -0.25f), glass);
        Part(scene, car, "Roof", Primitives.Box(new Vector3(1.6f, 0.1f, 1.9f)), new Vector3(0, 1.36f, -0.3f), paintMat);
        var wheel = Primitives.Cylinder(0.34f, 0.26f, 20);
        foreach (var (x, z) in new[] { (-0.82f, 1.3f), (0.82f, 1.3f), (-0.82f, -1.3f), (0.82f, -1.3f) })
        {
            // Centre height equals the wheel radius, 0.34, so the tyres just reach the car's local
            // zero.
            var w = Part(scene, car, "Wheel", wheel, new Vector3(x, 0.34f, z), tyre);
            // The cylinder stands upright until this quarter turn lays its axis across the car.
            w.Transform.LocalRotation = Mathx.Euler(0, 0, 90);
        }
        return paintMat;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 at, Material m)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = m);
        return o;
    }
}
