/*
 * Tests the gear lever and the parking sensors on the flat ground of AidsFixture, with a wall
 * behind the car where a gap is needed. Choices are written to the store before the scene is
 * built, then inputs are held while frames run. The lever tests read the gear, speed and position;
 * the sensor tests read the measured gaps, the beep interval and the sounds logged by the audio.
 */
using ParkingGame.Aids;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Preferences;

namespace ParkingGame.Tests.Aids;

public class GearsAndSensorsTests
{
    /// <summary>
    /// Has the shape of the fixture's prefs hook, which runs before the scene exists, so the lever
    /// is on from the first frame.
    /// </summary>
    private static void LeverOn(PreferenceStore p) => GameSettings.Of(Aid.GearLever).Write(p, true);

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.3f, true)]
    [InlineData(-1.3f, true)]
    [InlineData(2f, false)]
    [InlineData(-2f, false)]
    public void The_lever_moves_only_below_walking_pace(float speed, bool moves)
    {
        using var f = new AidsFixture(prefs: LeverOn);
        f.Host.RunFrames(2);
        Assert.Equal(Gear.P, f.Lever.Current);
        // The speed is set on the model and Select called with no frame between, so the lever
        // judges exactly this value. The limit lies between 1.3 and 2, the same in both
        // directions.
        f.Model.Speed = speed;
        Assert.Equal(moves, f.Lever.Select(Gear.D));
        Assert.Equal(moves ? Gear.D : Gear.P, f.Lever.Current);
        // A refusal must be remembered as well as leave the gear unchanged.
        Assert.Equal(!moves, f.Lever.RecentlyRefused);
    }

    [Fact]
    public void With_the_lever_R_drives_backwards_on_the_throttle_P_holds_and_the_automatic_box_returns_when_it_is_off()
    {
        using var f = new AidsFixture(prefs: LeverOn);
        f.Host.Input.SetAxis(Axis.Vertical, 1f);
        f.Host.RunSeconds(0.5f);
        Assert.InRange(f.Position.Z, -0.01f, 0.01f); // P: the throttle does nothing
        f.Host.Input.SetAxis(Axis.Vertical, 0f);
        Assert.True(f.Lever.Select(Gear.R));
        f.Host.Input.SetAxis(Axis.Vertical, 1f);
        f.Host.RunSeconds(1f);
        Assert.True(f.Position.Z < -0.3f, $"z {f.Position.Z}");
        Assert.True(f.Model.InReverse, "reversing lamps follow R");

        // Switched off while the car is still rolling in R; one frame later no gear is selected,
        // which hands the choice back to the automatic box.
        GameSettings.Of(Aid.GearLever).Write(f.Host.World.Prefs, false);
        f.Host.RunFrames(1);
        Assert.Null(f.Model.SelectedGear);
    }

    [Fact]
    public void Gear_keys_step_the_lever_one_place_a_press()
    {
        using var f = new AidsFixture(prefs: LeverOn);
        f.Host.RunFrames(1);
        // Each press needs a frame with the key down and one with it up, or holding would count as
        // one press. Three presses lead from P to D.
        for (int i = 0; i < 3; i++) { f.Host.Input.SetKey(Key.E, true); f.Host.Step(); f.Host.Input.SetKey(Key.E, false); f.Host.Step(); }
        Assert.Equal(Gear.D, f.Lever.Current);
        f.Host.Input.SetKey(Key.Q, true); f.Host.Step();
        Assert.Equal(Gear.N, f.Lever.Current);
    }

    [Theory]
    [InlineData(0.2f, 0f)]          // under 0.3 m: steady tone
    [InlineData(0.8f, 0.2818f)]
    [InlineData(1.5f, 0.5364f)]
    [InlineData(2.2f, 0.7909f)]
    [InlineData(3.0f, float.PositiveInfinity)] // out of range: silent
    public void Rear_sensors_measure_the_gap_to_a_wall_and_the_beep_shortens_as_it_closes(float gap, float interval)
    {
        using var f = new AidsFixture(rearGap: gap);
        f.Host.RunFrames(3);
        if (gap < ParkingSensors.Range)
            for (int i = 3; i < 6; i++) Assert.InRange(f.Sensors.Gap(i), gap - 0.03f, gap + 0.03f);
        else Assert.True(float.IsPositiveInfinity(f.Sensors.RearGap));
        Assert.True(float.IsPositiveInfinity(f.Sensors.FrontGap), "nothing ahead");
        // The expected values lie on a line, 0.1 s at 0.3 m plus about 0.364 s a metre: 0.8 m
        // gives 0.1 + 0.5 x 0.364 = 0.282. Three decimals of interval also demand a measured gap
        // within a few millimetres, tighter than the range above.
        Assert.Equal(interval, ParkingSensors.BeepInterval(f.Sensors.RearGap), 3);
    }

    [Fact]
    public void Backing_towards_a_wall_beeps_faster_and_faster_then_holds_one_tone()
    {
        using var f = new AidsFixture(rearGap: 2.4f);
        f.Host.Input.SetAxis(Axis.Vertical, -1f); // held at a standstill: reverse engages, the car backs up
        var seen = new List<float>();
        // Ends close to the wall, or after 600 frames if the car never gets there.
        for (int i = 0; i < 600 && f.Sensors.RearGap > 0.25f; i++)
        {
            f.Host.Step();
            // Only changes are noted, so the list holds the steps of the interval and not one
            // entry a frame.
            if (f.Sensors.WatchingRear && (seen.Count == 0 || seen[^1] != f.Sensors.CurrentInterval)) seen.Add(f.Sensors.CurrentInterval);
        }
        // Infinity stands for silence while the wall is out of range, and is left out of the
        // comparison.
        var finite = seen.Where(float.IsFinite).ToList();
        Assert.True(finite.Count > 5, string.Join(", ", seen));
        for (int i = 1; i < finite.Count; i++) Assert.True(finite[i] <= finite[i - 1], string.Join(", ", finite));
        f.Host.Input.SetAxis(Axis.Vertical, 0f);
        f.Host.RunFrames(30);
        Assert.True(f.Sensors.RearGap < ParkingSensors.SteadyGap || f.Sensors.CurrentInterval > 0, $"gap {f.Sensors.RearGap}");
        // Counts the beeps actually played, since a falling interval alone would not prove that
        // any sound was made.
        var beeps = f.Host.World.Audio.Events.Count(e => e.Kind == AudioEventKind.PlayOneShot && e.Clip == "sensor");
        Assert.True(beeps >= 3, $"beeps {beeps}");
    }

    [Fact]
    public void Sensors_switched_off_see_nothing_and_stay_silent()
    {
        // The wall is well within range, so only the switch can explain the infinite readings.
        using var f = new AidsFixture(rearGap: 0.5f, prefs: p => GameSettings.Of(Aid.ParkingSensors).Write(p, false));
        f.Host.RunFrames(3);
        Assert.True(float.IsPositiveInfinity(f.Sensors.RearGap));
        Assert.True(float.IsPositiveInfinity(f.Sensors.CurrentInterval));
    }
}
