/*
 * Raises trigger enters and exits on a single traffic car and checks when it shows the stopped or
 * the moving look. TrafficRig builds the scene; a test names a tag, runs simulated seconds and
 * reads LooksStopped, which itself fails when the car's parts disagree. The timings are checked by
 * sampling just before and just after a wait should end. The last test builds its own scene,
 * because it needs the car left in the stopped look before the first step.
 */
using ParkingGame.LevelFormat;
using ParkingGame.Traffic;

namespace ParkingGame.Tests.Traffic;

public class SensorTests
{
    // S: stopped, M: moving. Each row: the state at once, 1.5 s later and 10.5 s later.
    public static TheoryData<SensorClass, string, string, string> Reactions => new()
    {
        { SensorClass.Sensor, "enter", "Player", "SSS" },
        { SensorClass.Sensor, "enter", "Vehicle", "SSM" },
        { SensorClass.Sensor, "enter", "TrafikLambasi", "SSM" },
        { SensorClass.Sensor, "exit", "Player", "SMM" },
        { SensorClass.Sensor, "exit", "Vehicle", "SMM" },
        { SensorClass.Sensor, "exit", "TrafikLambasi", "SMM" },
        { SensorClass.Sensor1, "enter", "Player", "SSS" },
        { SensorClass.Sensor1, "enter", "Vehicle", "SSS" },
        { SensorClass.Sensor1, "enter", "TrafikLambasi", "MMM" },
        { SensorClass.Sensor1, "exit", "Player", "SMM" },
        { SensorClass.Sensor1, "exit", "Vehicle", "MMM" },
        { SensorClass.Sensor1, "exit", "TrafikLambasi", "SSS" },
        { SensorClass.Sensor2, "enter", "Player", "SSS" },
        { SensorClass.Sensor2, "enter", "Vehicle", "SSS" },
        { SensorClass.Sensor2, "enter", "TrafikLambasi", "SSS" },
        { SensorClass.Sensor2, "exit", "Player", "SMM" },
        { SensorClass.Sensor2, "exit", "Vehicle", "MMM" },
        { SensorClass.Sensor2, "exit", "TrafikLambasi", "MMM" },
        { SensorClass.Sensor, "enter", "Untagged", "MMM" },
        { SensorClass.Sensor2, "exit", "Untagged", "SSS" },
    };

    /// <summary>
    /// Takes a row such as Sensor, enter, Vehicle, "SSM": the car stops at once, still stands at
    /// 1.5 s and drives again by 10.5 s. "SMM" after an exit means a wait that ends within the
    /// first 1.5 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reactions))]
    public void Each_sensor_class_reacts_to_each_tag_as_its_table_says(SensorClass sensor, string kind, string tag, string expected)
    {
        var rig = TrafficRig.Waypoint(sensor);
        // Exits are seen from a stopped car, enters from a moving one.
        if (kind == "exit") rig.Sensor.Stopped();
        // Confirms the starting look, so that an S after an enter or an M after an exit is a real
        // change.
        Assert.Equal(kind == "exit", rig.LooksStopped);
        if (kind == "enter") rig.Enter(tag); else rig.Exit(tag);
        var states = new char[3];
        states[0] = State(rig);
        rig.RunSeconds(1.5f);
        states[1] = State(rig);
        // Adds to the 1.5 s already run, which puts the third sample at 10.5 s.
        rig.RunSeconds(9f);
        states[2] = State(rig);
        Assert.Equal(expected, new string(states));
    }

    /// <summary>
    /// Reads the look and also requires the waypoint controller to be enabled exactly when the car
    /// looks moving, so each sample covers the motion as well as the lamps and wheels.
    /// </summary>
    private static char State(TrafficRig rig)
    {
        bool stopped = rig.LooksStopped;
        Assert.Equal(!stopped, rig.Sensor.waypointController!.Enabled);
        return stopped ? 'S' : 'M';
    }

    [Fact]
    public void A_second_vehicle_during_the_wait_does_not_hold_the_car_past_the_first_wait()
    {
        var rig = TrafficRig.Waypoint(SensorClass.Sensor);
        rig.Enter("Vehicle");
        rig.RunSeconds(4f);
        // The second enter comes at 4 s. The checks at 9.8 s and 10.2 s bracket the end of the
        // first wait; a restarted wait would last until about 14 s.
        rig.Enter("Vehicle");
        rig.RunSeconds(5.8f);
        Assert.True(rig.LooksStopped);
        rig.RunSeconds(0.4f);
        Assert.False(rig.LooksStopped);
        var z = rig.Car.Root.Transform.Position.Z;
        // Runs on to 14.7 s, past the point where a wait counted from the second enter would end,
        // to show that it neither stops the car again nor holds it back.
        rig.RunSeconds(4.5f);
        Assert.False(rig.LooksStopped);
        Assert.True(rig.Car.Root.Transform.Position.Z > z + 10f);
    }

    [Theory]
    [InlineData(SensorClass.Sensor1)]
    [InlineData(SensorClass.Sensor2)]
    public void A_vehicle_leaving_releases_the_car_with_the_player_still_inside(SensorClass sensor)
    {
        var rig = TrafficRig.Waypoint(sensor);
        rig.Enter("Player");
        rig.Enter("Vehicle");
        rig.RunSeconds(3f);
        // No step runs between this exit and the check, so the release has to happen inside the
        // exit event, although the player has sent no exit.
        rig.Exit("Vehicle");
        Assert.False(rig.LooksStopped);
    }

    [Fact]
    public void trafiksensor2_stays_stopped_in_a_zone_until_the_zone_goes()
    {
        var rig = TrafficRig.Waypoint(SensorClass.Sensor2);
        rig.Enter("TrafikLambasi");
        // Three times the longest sample in the table, so a timed release would show here.
        rig.RunSeconds(30f);
        Assert.True(rig.LooksStopped);
        rig.Exit("TrafikLambasi");
        Assert.False(rig.LooksStopped);
    }

    [Fact]
    public void trafiksensor1_logs_when_the_player_wait_ends()
    {
        var rig = TrafficRig.Waypoint(SensorClass.Sensor1);
        rig.Exit("Player");
        Assert.DoesNotContain(rig.Host.World.Log.Lines, l => l.Text.StartsWith("Finished"));
        rig.RunSeconds(1.1f);
        var line = Assert.Single(rig.Host.World.Log.Lines, l => l.Text.StartsWith("Finished"));
        // Parses what follows the last space of the log line, so a line ending in " 1.05" gives
        // 1.05. The invariant culture keeps the point as the decimal separator on every machine.
        float at = float.Parse(line.Text[(line.Text.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(at, 1.0f, 1.2f);
    }

    [Fact]
    public void At_start_only_the_front_left_pair_is_switched()
    {
        // Filled by the scene callback below, so it may be read only once the host has started.
        var car = default(TrafficCarParts)!;
        var host = new ParkingGame.Engine.HeadlessHost(new ParkingGame.Engine.SceneList().Add("road", s =>
        {
            car = TrafficPieces.WaypointCar(s, s.CreateObject("Traffic"), "Car", new ParkingGame.Engine.Color(1, 1, 0),
                new[] { System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0, 0, 50) }, true, SensorClass.Sensor, 5f, 5f);
            // The scene leaves the car in the stopped look.
            for (int i = 0; i < 4; i++) { car.Standing[i].SetActive(true); car.Rolling[i].SetActive(false); }
        }));
        host.Start();
        host.Step();
        Assert.False(car.Standing[0].ActiveSelf);
        Assert.True(car.Rolling[0].ActiveSelf);
        // Pairs 1 to 3 must still be as the scene left them, standing on and rolling off; only
        // pair 0 has changed.
        for (int i = 1; i < 4; i++)
        {
            Assert.True(car.Standing[i].ActiveSelf);
            Assert.False(car.Rolling[i].ActiveSelf);
        }
    }
}
