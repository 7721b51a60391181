using System.Numerics;
using ParkingGame.Aids;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Tests.Aids;

/// <summary>
/// Flat ground, the player's car at the origin facing +z with its gear lever and sensors, and optionally a
/// wall across the way at a known gap from the front or the rear bumper.
/// </summary>
internal sealed class AidsFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public CarParts Car = null!;
    public GearLever Lever = null!;
    public ParkingSensors Sensors = null!;

    public AidsFixture(float? rearGap = null, float? frontGap = null, Action<PreferenceStore>? prefs = null)
    {
        var store = PreferenceStore.InMemory();
        prefs?.Invoke(store);
        var scenes = new SceneList().Add("Drive", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(60, 1, 60); c.Center = new Vector3(0, -0.5f, 0); });
            if (rearGap is float r) Wall(scene, -(CarBuilder.SizeZ / 2 + r));
            if (frontGap is float fg) Wall(scene, CarBuilder.SizeZ / 2 + fg);
            Car = CarBuilder.Build(scene, "Car", Color.Red, CarRole.Player);
            DriveKeys.Apply(scene.World);
            Lever = Car.Root.AddComponent<GearLever>(l => l.car = Car.Controller);
            var beeper = Car.Root.AddComponent<AudioSource>();
            Sensors = Car.Root.AddComponent<ParkingSensors>(s => { s.car = Car.Controller; s.beeper = beeper; });
        });
        Host = new HeadlessHost(scenes, store).Start("Drive");
    }

    /// <summary>A wall 0.2 m thick whose near face lies at <paramref name="face"/> on the z axis.</summary>
    private static void Wall(Scene scene, float face)
    {
        var w = scene.CreateObject("Wall");
        w.Transform.Position = new Vector3(0, 1, face + MathF.Sign(face) * 0.1f);
        w.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 2, 0.2f));
    }

    public VehicleModel Model => Car.Controller!.Model;
    public Vector3 Position => Car.Root.Transform.Position;
    public void Dispose() => Host.Dispose();
}
