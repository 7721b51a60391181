using System.Numerics;
using ParkingGame.Aids;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Aids;

/// <summary>The aids in a real level scene: a spot with a car beside it and a wall behind, the car starting ahead of it facing away.</summary>
public class LevelAidsTests
{
    private const string Level = """
        { "mode": "Baslangic", "levels": [ {
            "ground": { "width": 40, "length": 60 },
            "start": { "x": 0, "z": 8.5, "yaw": 0 },
            "spot": { "x": 0, "z": 0, "yaw": 0, "width": 3.8, "length": 6.6 },
            "obstacles": [ { "kind": "car", "x": -3.4, "z": 0 }, { "kind": "wall", "x": 0, "z": -4.8, "yaw": 90, "length": 12 } ] } ] }
        """;

    private static HeadlessHost Start(Action<PreferenceStore>? prefs = null)
    {
        var store = PreferenceStore.InMemory();
        prefs?.Invoke(store);
        var scenes = new SceneList()
            .Add("First", _ => { })
            .Add("Baslangic", s => LevelScene.Build(s, GameModes.Baslangic, () => LevelFile.Parse("baslangic.json", Level)));
        return new HeadlessHost(scenes, store).Start("Baslangic");
    }

    private static T Find<T>(HeadlessHost host) where T : Component
    {
        var list = new List<T>();
        host.Scene.FindComponents(list);
        return Assert.Single(list);
    }

    [Fact]
    public void Backing_into_the_spot_shows_the_rear_camera_the_sensors_close_in_and_the_hint_follows_the_flags()
    {
        using var host = Start();
        var rear = Find<RearView>(host);
        var sensors = Find<ParkingSensors>(host);
        var hint = Find<ParkHint>(host);
        var manager = host.Scene.FindWithTag("Manager")!.GetComponent<ParkingGame.Level.ParkingManagerBase>()!;
        host.RunFrames(5);
        Assert.False(rear.Showing);
        Assert.False(rear.camera!.Enabled);

        host.Input.SetAxis(Axis.Vertical, -1f);
        Assert.True(host.RunUntil(() => rear.Showing, 120), "the picture comes with reverse");
        Assert.True(rear.camera.Enabled);
        var seen = new HashSet<string>();
        Assert.True(host.RunUntil(() =>
        {
            if (hint.panel!.ActiveSelf) seen.Add(hint.text!.Text);
            return manager.IsParked && sensors.RearGap < 1.75f;
        }, 600), $"rear gap {sensors.RearGap}");
        Assert.Contains(ParkHint.FrontOut, seen); // on the way in the front still sticks out over the line
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.Input.SetButton(InputButton.Jump, true); // handbrake
        host.RunFrames(60);
        Assert.True(manager.IsParked);
        Assert.InRange(sensors.RearGap, 1.2f, 1.75f);
        Assert.Equal(1, SensorBars.SegmentsFor(sensors.RearGap));
        Assert.True(float.IsPositiveInfinity(sensors.FrontGap));
        Assert.False(hint.panel!.ActiveSelf, hint.text!.Text); // inside and standing: nothing to say
    }

    [Fact]
    public void Each_aid_switched_off_stays_away()
    {
        using var host = Start(p =>
        {
            foreach (var a in new[] { Aid.RearCamera, Aid.ParkHint, Aid.SpotArrow, Aid.ParkingSensors }) AidSettings.Set(p, a, false);
        });
        var rear = Find<RearView>(host);
        var hint = Find<ParkHint>(host);
        host.Input.SetAxis(Axis.Vertical, -1f);
        host.RunFrames(240);
        Assert.False(rear.Showing);
        Assert.False(hint.panel!.ActiveSelf);
        Assert.False(host.Scene.Find("HUD/Sensors")!.ActiveSelf);
    }
}
