using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Platform.Paths;
using ParkingGame.Scenes;
using ParkingGame.Traffic;

namespace ParkingGame.Tests.Traffic;

public class TownTests
{
    private static HeadlessHost Open(int level = 0)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(ModeProfile.Mode4.CurrentLevelKey, level);
        store.SetInt(ModeProfile.Mode4.OpenLevelCountKey, level + 1);
        return new HeadlessHost(GameScenes.Create(), store, frameTime: 1f / 60f).Start("4");
    }

    [Fact]
    public void Every_town_level_keeps_its_start_and_spot_clear_of_buildings_parked_cars_and_traffic()
    {
        var levels = LevelFile.ForMode(ModeProfile.Mode4);
        Assert.True(levels.Count >= 8);
        var solid = new List<(string What, Footprint Where)>();
        foreach (var b in TownSetting.Buildings.Append(TownSetting.Garage)) solid.Add(("a building", Footprint.Of(b.X, b.Z, 0, b.Width, b.Depth)));
        foreach (var t in TownSetting.Trees) solid.Add(("a tree", Footprint.Of(t.X, t.Y, 0, 0.6f, 0.6f)));
        foreach (var p in TownSetting.ParkedCars) solid.Add(("a parked car", Footprint.Of(p.X, p.Y, p.Z, CarBuilder.Size.X, CarBuilder.Size.Z)));
        var routes = new List<Vector3>();
        routes.AddRange(Sampled(TownSetting.OuterLoop(), closed: true));
        routes.AddRange(Sampled(TownSetting.InnerLoop(), closed: true));
        foreach (var level in levels.Levels)
        {
            foreach (var (name, area) in new[] { ("start", level.Start), ("spot", level.Spot) })
            {
                foreach (var (what, where) in solid)
                    Assert.False(area.Grown(0.5f).Overlaps(where), $"{level.Name}: the {name} touches {what}");
                var lane = area.Grown(CarBuilder.Size.X / 2 + 1f);
                Assert.DoesNotContain(routes, p => lane.Contains(new Vector2(p.X, p.Z)));
            }
        }
    }

    private static IEnumerable<Vector3> Sampled(Vector3[] points, bool closed)
    {
        var path = new BezierPath(points, closed);
        for (float d = 0; d < path.Length; d += 0.5f) yield return path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
    }

    [Fact]
    public void The_town_has_three_sensor_classes_each_path_rule_and_two_lit_junctions()
    {
        using var host = Open();
        host.RunFrames(2);
        var sensors = new List<TrafficSensorBase>();
        host.Scene.FindComponents(sensors);
        Assert.Equal(new[] { "trafiksensor", "trafiksensor1", "trafiksensor2" }, sensors.Select(s => s.GetType().Name).Distinct().OrderBy(n => n));
        var followers = new List<PathFollower>();
        host.Scene.FindComponents(followers);
        Assert.Equal(3, followers.Select(f => f.endOfPathInstruction).Distinct().Count());
        var lights = new List<TrafficLightCycle>();
        host.Scene.FindComponents(lights);
        Assert.True(lights.Count >= 4);
        // The two approaches of a junction take turns.
        Assert.NotEqual(lights[0].IsRed, lights[1].IsRed);
        Assert.DoesNotContain(host.World.Diagnostics.Messages, m => m.StartsWith("exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_traffic_car_stops_for_the_players_car_and_drives_on_1_s_after_it_has_left()
    {
        using var host = Open();
        host.RunFrames(2);
        var car = host.Scene.Find("Town/Traffic/RingCar0/Body")!.GetComponent<TrafficCar>()!;
        var player = host.Scene.FindWithTag("Player")!;
        // Across the ring car's lane, ahead of it.
        player.Transform.SetPositionAndRotation(new Vector3(TownSetting.RoadAt + TownSetting.Lane, 0.01f, 0), Mathx.Euler(0, 270, 0));
        Assert.True(host.RunUntil(() => car.BrakeLampsLit && car.Speed == 0f, 60 * 10));
        float z = car.Transform.Position.Z;
        Assert.InRange(z, -CarBuilder.Size.Z - TrafficPieces.SensorLength - 1f, -CarBuilder.Size.X / 2);
        host.RunSeconds(3f);
        Assert.True(car.BrakeLampsLit);
        Assert.Equal(z, car.Transform.Position.Z, 3);

        player.Transform.Position = new Vector3(32, 0.01f, -34);
        host.RunSeconds(0.9f);
        Assert.True(car.BrakeLampsLit);
        host.RunSeconds(0.3f);
        Assert.False(car.BrakeLampsLit);
        host.RunSeconds(1f);
        Assert.True(car.Transform.Position.Z > z + 3f);
    }

    [Fact]
    public void The_player_leaves_the_car_walks_and_gets_back_in()
    {
        using var host = Open();
        host.RunFrames(30);
        var sw = host.Scene.FindComponent<WalkerSwitch>()!;
        var walker = sw.walker!;
        var chase = host.Scene.Find("Cameras/Main Camera")!;
        Assert.True(chase.ActiveSelf);
        host.Input.SetKey(Key.F, true);
        host.Step();
        host.Input.SetKey(Key.F, false);
        Assert.True(sw.Walking);
        Assert.False(sw.controls!.ActiveSelf);
        // On foot the car's speed and gear are nothing to the player: the gauge goes with the pedals.
        var gauge = host.Scene.Find("HUD/Driving/Gauge")!;
        Assert.False(gauge.ActiveInHierarchy);
        Assert.False(chase.ActiveSelf);
        Assert.True(host.Scene.Find("Town/Walker/CameraMount/Walker Camera")!.ActiveInHierarchy);
        // The camera button while walking changes the rig to come back to, not the view.
        sw.cameras!.Next();
        host.Step();
        Assert.False(sw.cameras.ActiveRig!.ActiveSelf);
        for (int i = 0; i < 10 && sw.cameras.ActiveRig != chase; i++) sw.cameras.Next();
        host.Step();
        Assert.False(chase.ActiveSelf);

        var from = walker.Transform.Position;
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(from, walker.Transform.Position) > 2f);
        // Far from the car, F does nothing.
        host.RunSeconds(1.5f);
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.Input.SetKey(Key.F, true);
        host.Step();
        host.Input.SetKey(Key.F, false);
        Assert.True(sw.Walking);

        walker.Transform.Position = sw.car!.Transform.Position + new Vector3(2, 0.05f, 0);
        host.Step();
        host.Input.SetKey(Key.F, true);
        host.Step();
        host.Input.SetKey(Key.F, false);
        Assert.False(sw.Walking);
        Assert.True(sw.controls.ActiveSelf);
        Assert.True(gauge.ActiveInHierarchy);
        Assert.True(chase.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_town_level_parked_is_scored_on_mode_4s_keys(int level)
    {
        using var host = Open(level);
        host.RunFrames(5);
        var spot = LevelFile.ForMode(ModeProfile.Mode4)[level].Spot;
        var car = host.Scene.FindWithTag("Player")!.GetComponent<CarController>()!;
        car.PlaceAt(new Vector3(spot.Center.X, 0, spot.Center.Y), spot.Yaw);
        var manager = host.Scene.FindComponent<ParkingManager4>()!;
        Assert.True(host.RunUntil(() => manager.IsFinished, 60 * 8));
        Assert.Equal(level + 2, host.World.Prefs.GetInt("Level4"));
        Assert.True(host.World.Prefs.GetInt("Stars4" + level) > 0);
    }
}
