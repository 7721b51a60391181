using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Desktop;

/// <summary>
/// A small world of its own, run for a few frames on a spare core while the window opens and the menu is
/// built: a box falling onto the ground. The engine's frame (starting components, the interface's input, the
/// physics step and its contacts) is then compiled by the time the game's first frame runs it, instead of in
/// the middle of that frame. It shares nothing with the game's world and keeps nothing; a warm-up that fails
/// leaves the start as it was.
/// </summary>
internal static class StartWarmUp
{
    private const string SceneName = "StartWarmUp";

    public static void Begin() => Task.Run(Run);

    private static void Run()
    {
        try
        {
            var scenes = new SceneList();
            scenes.Add(SceneName, scene =>
            {
                scene.CreateObject("Ground").AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 20f));
                var box = scene.CreateObject("Box");
                box.Transform.Position = new Vector3(0f, 1.2f, 0f);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>();
            });
            var world = new World(scenes, PreferenceStore.InMemory());
            world.Start(SceneName);
            for (int i = 0; i < 4; i++) world.Frame(1f / 60f);
            world.Shutdown();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { }
    }
}
