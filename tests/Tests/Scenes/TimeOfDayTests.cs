/*
 * Checks that a level's time of day reaches the scene built from it. Open swaps the time of a
 * shipped level and plays it in a headless host, and Lamps gathers the lamp objects from that
 * scene's object tree. The theory then reduces the time to dark or not dark, and holds the
 * cameras' horizon, the sun's strength, the lamps and the glow of the spot lines to that one flag.
 */
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Scenes;

public class TimeOfDayTests
{
    public static TheoryData<LevelTime> Times => new() { LevelTime.Day, LevelTime.Dusk, LevelTime.Night };

    /// <summary>The first shipped beginner level, played at <paramref name="time"/>.</summary>
    private static HeadlessHost Open(LevelTime time)
    {
        var shipped = LevelFile.ForMode(GameModes.Baslangic);
        var level = shipped[5] with { Time = time }; // between two cars: parked cars with lamps of their own
        // The level is alone in its set, so its index goes back to 0. The copies made by "with"
        // leave the shipped level unchanged.
        var set = new LevelSet(shipped.File, shipped.Mode, new[] { level with { Index = 0 } });
        var mode = GameModes.Baslangic;
        var host = new HeadlessHost(new SceneList().Add(mode.SceneName, s => LevelScene.Build(s, mode, () => set)), PreferenceStore.InMemory());
        host.Start(mode.SceneName);
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Goes down through the transforms from each root and matches by name, whether or not an
    /// object is active, so lamps that are switched off by day are found too.
    /// </summary>
    private static List<SceneObject> Lamps(Scene scene)
    {
        var found = new List<SceneObject>();
        void Walk(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var o = t.GetChild(i).SceneObject;
                if (o.Name == CarBuilder.NightLamps) found.Add(o);
                Walk(o.Transform);
            }
        }
        foreach (var r in scene.RootObjects) Walk(r.Transform);
        return found;
    }

    [Theory]
    [MemberData(nameof(Times))]
    public void At_dusk_and_night_the_sky_and_light_darken_the_lamps_are_lit_and_the_spot_lines_stay_bright(LevelTime time)
    {
        using var host = Open(time);
        bool dark = time != LevelTime.Day;
        var sun = host.Scene.FindComponent<Light>()!;
        var cameras = new List<Camera>();
        host.Scene.FindComponents(cameras);
        Assert.All(cameras, c => Assert.Equal(dark, c.Horizon != null));
        Assert.Equal(dark, sun.Intensity < 1f);
        if (time == LevelTime.Night) Assert.True(cameras[0].ClearColor.B < 0.2f && sun.Ambient.R < 0.2f);

        // Lamp posts, the player's car and the parked cars: all lit after dark, none by day.
        var lamps = Lamps(host.Scene);
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(lamps.Count >= 5, $"{lamps.Count} sets of lamps");
        Assert.All(lamps, l => Assert.Equal(dark, l.ActiveSelf));
        Assert.Contains(lamps, l => l.Transform.Parent?.SceneObject.Name == "PlayerCar");
        var lines = host.Scene.FindComponent<ParkingGame.Modes.LevelSetup>()!.spots[0].ParkRenderer!;
        Assert.Equal(dark, lines.SharedMaterial!.Glows);
    }
}
