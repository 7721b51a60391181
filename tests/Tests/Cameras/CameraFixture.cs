using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Cameras;

/// <summary>A one-scene game with a car tagged "Player" and a camera object, for the camera rigs.</summary>
internal static class CameraFixture
{
    public const string SceneName = "level";

    /// <summary>Builds and starts a host; <paramref name="build"/> adds the scene's objects.</summary>
    public static HeadlessHost Start(Action<Scene> build, float frameTime = 1f / 60f, string sceneName = SceneName)
    {
        var scenes = new SceneList().Add(sceneName, build);
        var host = new HeadlessHost(scenes, frameTime: frameTime);
        host.Start(sceneName);
        return host;
    }

    /// <summary>A car tagged "Player" with a rigid body that nothing but the test moves.</summary>
    public static SceneObject Car(Scene scene, Vector3 position = default, float yaw = 0f, bool withBody = true)
    {
        var car = scene.CreateObject("Car");
        car.Tag = "Player";
        car.Transform.Position = position;
        car.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        if (withBody) car.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.LinearDamping = 0f; });
        return car;
    }

    /// <summary>A camera object with a camera and the given rig component.</summary>
    public static SceneObject Camera<T>(Scene scene, Action<T>? setup = null, Vector3 position = default,
        Vector3 euler = default, string name = "Cam") where T : Component, new()
    {
        var cam = scene.CreateObject(name);
        cam.Transform.Position = position;
        cam.Transform.Rotation = Mathx.Euler(euler);
        cam.AddComponent<Camera>();
        cam.AddComponent<T>(c => setup?.Invoke(c));
        return cam;
    }

    public static Touch Moved(float px, float py, float dx, float dy, int id = 0)
        => new() { FingerId = id, Position = new Vector2(px, py), DeltaPosition = new Vector2(dx, dy), Phase = TouchPhase.Moved };

    public static Touch Still(float px, float py, int id = 0)
        => new() { FingerId = id, Position = new Vector2(px, py), Phase = TouchPhase.Stationary };

    public static T Rig<T>(this HeadlessHost host, string name = "Cam") where T : class
        => host.Find(name)!.GetComponent<T>()!;

    /// <summary>Difference of two angles on the circle, in (-180, 180].</summary>
    public static float AngleGap(float a, float b) => Mathx.DeltaAngle(a, b);
}
