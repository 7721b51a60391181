using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Menus;
using ParkingGame.Settings;

namespace ParkingGame.Kit.Garage;

/// <summary>The 3D side of the menus: the car on its turning stand, the floor, the lights and the camera.</summary>
public sealed class ShowroomParts
{
    public SceneObject Stand = null!;
    /// <summary>The show car's paint; the shop recolours it.</summary>
    public Material? Paint;
    public Camera Camera = null!;
    public AudioSource Ambient = null!;
}

public static class Showroom
{
    public static readonly Color Backdrop = new(0.1f, 0.12f, 0.17f);

    /// <summary>
    /// Builds the stand with the car painted in the stored paint, and a camera at <paramref name="cameraAt"/>
    /// looking at <paramref name="lookAt"/> (place the look point beside the car to leave room for the menus).
    /// </summary>
    public static ShowroomParts Build(Scene scene, Vector3 cameraAt, Vector3 lookAt, float turnSpeed = 12f)
    {
        var parts = new ShowroomParts();

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = cameraAt;
        cam.Transform.LookAt(lookAt);
        parts.Camera = cam.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.ClearColor = Backdrop; });
        cam.AddComponent<ParkingGame.Cameras.KeepWidthInView>(k => k.fieldOfView = 40f);

        var sun = scene.CreateObject("Light");
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Intensity = 1.05f; l.Ambient = new Color(0.42f, 0.44f, 0.5f); });

        // The floor and the stand are the same in every showroom: their meshes are made once for the game.
        var floor = Shapes.Create(scene, "Floor", SharedMeshes.Get("showroom floor", Vector4.Zero, () => Primitives.Plane(60, 60)),
            new Color(0.16f, 0.17f, 0.2f), Vector3.Zero);
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        var disc = Shapes.Create(scene, "StandBase", SharedMeshes.Get("showroom stand", Vector4.Zero, () => Primitives.Cylinder(3.4f, 0.12f, 48)),
            new Color(0.32f, 0.34f, 0.4f), new Vector3(0, 0.06f, 0));
        disc.GetComponent<MeshRenderer>()!.CastShadows = false;
        Shapes.Create(scene, "StandRim", SharedMeshes.Get("showroom stand rim", Vector4.Zero, () => Primitives.Cylinder(3.55f, 0.08f, 48)),
            Palette.Accent, new Vector3(0, 0.04f, 0))
            .GetComponent<MeshRenderer>()!.CastShadows = false;

        var stand = scene.CreateObject("Stand");
        stand.Transform.Position = new Vector3(0, 0.12f, 0);
        stand.AddComponent<Turntable>(t => t.speed = turnSpeed);
        parts.Stand = stand;
        var car = CarBuilder.Build(scene, "ShowCar", CarPalette.SelectedColor(scene.World.Prefs), CarRole.Display, stand);
        // Body, roof and bonnet share this paint, so one colour change repaints the whole car.
        parts.Paint = car.Paint.SharedMaterial;

        PlayerPlate.AddTo(scene, car.Root);
        parts.Ambient = Ambience.AddTo(scene, AmbienceKind.Garage);
        return parts;
    }
}
