using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.CarPark;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;
using ParkingGame.Settings;
using ParkingGame.Traffic;

namespace ParkingGame.Bench.Render;

/// <summary>
/// The renderer's scale scene, built from the game's own pieces: a 220 x 320 m car park with its ground and
/// surroundings, 1,000 obstacles (cones, barriers, walls and parked cars, merged as a level merges them), 100
/// traffic cars driving loops round it and the player's car on a loop of its own, seen from the chase camera;
/// and its double (2,000 obstacles in rows half as far apart, 200 traffic cars).
/// </summary>
public static class ScaleScene
{
    public const string Name = "RenderScale";
    public const string DoubleName = "RenderScale2000";

    public static SceneList Scenes() => new SceneList()
        .Add(Name, scene => Build(scene, 1000, 100))
        .Add(DoubleName, scene => Build(scene, 2000, 200));

    public static bool IsScale(string sceneName) => sceneName is Name or DoubleName;

    private static void Build(Scene scene, int obstacleCount, int carCount)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        var size = new Vector2(220, 320);
        var level = scene.CreateObject("Level");
        Pieces.Ground(scene, size, level);

        var obstacles = scene.CreateObject("Obstacles", level);
        obstacles.AddComponent<MeshCombiners>();
        float rowStep = MathF.Min(11f, 280f / (obstacleCount / 40));
        for (int i = 0; i < obstacleCount; i++)
        {
            var at = new Vector2(-100 + (i % 40) * 5f, -140 + (i / 40) * rowStep);
            var kind = (i % 4) switch { 0 => ObstacleKind.Cone, 1 => ObstacleKind.Barrier, 2 => ObstacleKind.Car, _ => ObstacleKind.Wall };
            var fp = kind switch
            {
                ObstacleKind.Cone => new Footprint(at, 0.3f, 0.3f, 0),
                ObstacleKind.Car => new Footprint(at, 0.9f, 2.1f, 0),
                _ => new Footprint(at, 0.2f, 1f, 90),
            };
            Pieces.Obstacle(scene, obstacles, new Obstacle(kind, fp, kind == ObstacleKind.Cone ? 0.75f : 1f), i);
        }

        var palette = new[] { new Color(0.1f, 0.3f, 0.8f), new Color(0.95f, 0.8f, 0.1f), new Color(0.2f, 0.6f, 0.3f), new Color(0.9f, 0.9f, 0.9f), new Color(0.15f, 0.15f, 0.17f) };
        for (int i = 0; i < carCount; i++)
        {
            var car = TrafficPieces.Car(scene, level, "Traffic" + i, palette[i % palette.Length]);
            int ring = i % 4;
            car.Root.AddComponent<LoopDriver>(d => { d.Phase = i / (float)carCount; d.RadiusX = 40f + ring * 15f; d.RadiusZ = 70f + ring * 20f; });
        }

        var player = CarBuilder.Build(scene, "PlayerCar", new Color(0.85f, 0.12f, 0.1f), CarRole.Display);
        player.Root.AddComponent<LoopDriver>(d => { d.RadiusX = 30f; d.RadiusZ = 55f; d.Speed = 0.01f; });
        // The chase camera follows the car tagged "Player" with a rigid body; this one is moved by its loop.
        player.Root.Tag = "Player";
        player.Root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var chase = scene.CreateObject("Chase Camera");
        chase.Tag = "MainCamera";
        chase.AddComponent<Camera>();
        chase.AddComponent<SmoothFollow>(f => { f.distance = 7.5f; f.height = 3.4f; });
    }
}
