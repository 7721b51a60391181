using ParkingGame.Daily;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Replays;

namespace ParkingGame.Scenes;

/// <summary>The daily challenge's level scene: the level scene of the mode machinery, on the day's level.</summary>
public static class DailyScene
{
    public static void Build(Scene scene)
    {
        var date = DailyChallenge.Of(scene.World).Date;
        var mode = GameModes.Daily;
        LevelScene.Build(scene, mode, () => DailyLevel.For(date).Levels);
        var manager = scene.FindComponent<ParkingManagerBase>();
        if (manager == null) return; // the level could not be built; the scene says so
        manager.SceneObject.AddComponent<DailyRecord>(r => { r.manager = manager; r.date = date; });
        // Each day's best run and ghost are its own: yesterday's ghost would drive another layout.
        var recorder = manager.SceneObject.GetComponent<AttemptRecorder>();
        if (recorder != null) recorder.runName = "daily-" + DailyLevel.DateText(date);
    }
}
