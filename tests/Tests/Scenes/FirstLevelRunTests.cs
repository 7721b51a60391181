using System.Numerics;
using ParkingGame.CarPark;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Scenes;

/// <summary>
/// Each mode's first level, driven by the keys as a player would, parks with the car visibly inside the painted
/// lines: the footprint inside their inner edges, facing the arrow, and no obstacle touched.
/// </summary>
public class FirstLevelRunTests
{
    public static TheoryData<string> Modes => new() { "Baslangic", "2", "3", "z", "Zaman" };

    private static void DriveFirstLevel(Autopilot pilot, string mode)
    {
        switch (mode)
        {
            case "Baslangic": pilot.Drive(false, new Vector2(0, 0)); break;
            case "2": pilot.Drive(false, new Vector2(0, 12)); break;
            case "Zaman": pilot.Drive(false, new Vector2(0, 10)); break;
            case "3":
                // Round in a loop to face the start, then back up into the bay.
                pilot.Drive(false, new(0, -6), new(4, 2), new(8, 10), new(8, 18), new(5, 23), new(1, 22), new(0, 17), new(0, 3));
                pilot.Drive(true, new Vector2(0, 10));
                break;
            default:
                // Kerbside: stop alongside the car in front of the gap, back in with the usual S, then straighten.
                pilot.Drive(false, new(0, -8), new(4.3f, 2), new(4.3f, 11));
                pilot.Drive(true, new(4.6f, 8), new(6.4f, 5.2f), new(7, 3.2f), new(7, 2.4f));
                pilot.Drive(false, new Vector2(7, 4));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_first_level_of_each_mode_parks_with_the_car_inside_the_lines(string suffix)
    {
        var mode = GameModes.Named(suffix)!;
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(mode.OpenLevelCountKey, 1);
        using var host = new HeadlessHost(GameScenes.Create(), prefs).Start(mode.SceneName);
        host.RunFrames(5);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        DriveFirstLevel(new Autopilot(host), suffix);

        var car = host.Scene.FindWithTag("Player")!.Transform;
        var spot = LevelFile.ForMode(mode)[0].Spot;
        var footprint = Footprint.Of(car.Position.X, car.Position.Z, car.EulerAngles.Y, CarBuilder.Size.X, CarBuilder.Size.Z);
        Span<Vector2> corners = stackalloc Vector2[4];
        footprint.Corners(corners);
        var inside = Pieces.InsideLines(spot);
        foreach (var c in corners) Assert.True(inside.Contains(c), $"corner {c} outside the lines; car at {car.Position}, yaw {car.EulerAngles.Y}");
        Assert.True(MathF.Abs(Mathx.DeltaAngle(car.EulerAngles.Y, spot.Yaw)) < 15f, $"car faces {car.EulerAngles.Y}, the arrow {spot.Yaw}");

        Assert.True(host.RunUntil(() => manager.FinishMenu!.ActiveSelf, 60 * 6), "inside the lines but not parked");
        Assert.Equal(0, manager.CollisionCount);
    }
}
