using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;

namespace ParkingGame.Bench.Kit;

/// <summary>
/// Which level of a mode has the most obstacles, a preference store that opens the mode's scene on it, and
/// the slow circles the level benches drive so the car, its physics and the chase camera keep working.
/// </summary>
public static class BusiestLevel
{
    /// <summary>The index of the mode's level with the most obstacles, and that count.</summary>
    public static (int Index, int Obstacles) Of(GameMode kit)
    {
        var levels = LevelFile.ForMode(kit);
        int busiest = 0;
        for (int i = 1; i < levels.Count; i++)
            if (levels[i].Obstacles.Count > levels[busiest].Obstacles.Count) busiest = i;
        return (busiest, levels.Count == 0 ? 0 : levels[busiest].Obstacles.Count);
    }

    /// <summary>The kit whose level scene has the name, or null for the menus and unknown names.</summary>
    public static GameMode? KitOfScene(string sceneName)
    {
        foreach (var kit in GameModes.All)
            if (kit.SceneName == sceneName) return kit;
        return null;
    }

    /// <summary>A store in memory whose stored current level of the mode is <paramref name="level"/>.</summary>
    public static PreferenceStore PrefsOn(GameMode kit, int level)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(kit.CurrentLevelKey, level);
        return prefs;
    }

    /// <summary>
    /// Slow circles at about 3 m/s: full steer, and throttle only below that speed, so the car keeps moving
    /// without reaching anything that ends the level. Call once a frame after the devices filled the input.
    /// </summary>
    public static Action<long, InputState> Circles(Scene scene)
    {
        var car = scene.FindWithTag("Player")!.GetComponent<ParkingGame.Kit.CarController>()!;
        return (_, input) =>
        {
            input.SetAxis(Axis.Horizontal, 1f);
            input.SetAxis(Axis.Vertical, car.IsDestroyed || car.Model.Speed < 3f ? 0.4f : 0f);
        };
    }
}
