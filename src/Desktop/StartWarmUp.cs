using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Desktop;

/// <summary>
/// Two worlds of their own, run on spare cores while the window opens and the saved progress is read: one
/// builds the scene the game starts in and runs a few frames of it, the other a few frames of a box falling
/// onto the ground. The code that builds, starts and updates that scene, and the physics step and its
/// contacts, is then compiled by the time the game's own worker and first frame run it, instead of on their
/// way. The worlds keep their progress in memory and have no data folder, so they write nothing; a warm-up
/// that fails leaves the start as it was.
/// </summary>
internal static class StartWarmUp
{
    private const string FallScene = "StartWarmUp";
    private const int Frames = 4;

    /// <param name="firstScene">The scene the game starts in (the first of the list when null).</param>
    public static void Begin(string? firstScene)
    {
        Task.Run(() => Run(GameScenes.Create(), firstScene));
        Task.Run(() => Run(new SceneList().Add(FallScene, scene =>
        {
            scene.CreateObject("Ground").AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 20f));
            var box = scene.CreateObject("Box");
            box.Transform.Position = new Vector3(0f, 1.2f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }), FallScene));
    }

    private static void Run(SceneList scenes, string? scene)
    {
        try
        {
            using var prefs = PreferenceStore.InMemory();
            var world = new World(scenes, prefs);
            world.Start(scene != null && scenes.IndexOf(scene) >= 0 ? scene : null);
            for (int i = 0; i < Frames; i++) world.Frame(1f / 60f);
            world.Shutdown();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { }
    }
}
