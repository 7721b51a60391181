/*
 * Steps the vehicle model through simulated time under constant pedal and steering input, then
 * checks its speed, gear state, steering and grip. Each test builds its own models, so nothing
 * carries over between tests. Run feeds one input in steps of Dt and hands back the instance it
 * was given, so successive calls continue from the state the last one left. The order of calls
 * within a test is therefore part of what it checks.
 */
using ParkingGame.Kit;

namespace ParkingGame.Tests.Kit;

public class VehicleModelTests
{
    /// <summary>
    /// Step length in seconds. Loops below that count steps depend on it: 300 steps are 3 s.
    /// </summary>
    private const float Dt = 0.01f;

    private static VehicleModel Run(VehicleModel m, DriveInput input, float seconds)
    {
        // Rounds because a float quotient can land just under the whole number, and a bare cast
        // would then lose a step: 0.3 s must give 30 steps, not 29.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) m.Step(input, Dt);
        return m;
    }

    [Fact]
    public void Throttle_moves_forward_gently_up_to_a_parking_pace()
    {
        var m = Run(new VehicleModel(), new DriveInput(1, 0, 0), 1f);
        Assert.InRange(m.Speed, 1.5f, 3f);
        // Continues the same car, so it has had 31 s of throttle by the next check and must sit at
        // its top speed.
        Run(m, new DriveInput(1, 0, 0), 30f);
        Assert.Equal(m.Settings.MaxForwardSpeed, m.Speed, 3);
        // The factor 3.6 turns m/s into km/h, so the range is about 4.2 to 5.6 m/s.
        Assert.InRange(m.Speed * 3.6f, 15f, 20f); // km/h
        Assert.False(m.InReverse);
    }

    /// <summary>
    /// The way column is the expected sign of the creep speed: 1 forward, -1 backward, 0 standing.
    /// With creep on, a null gear must behave like D.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0f)]
    [InlineData(true, null, 1f)]
    [InlineData(true, Gear.D, 1f)]
    [InlineData(true, Gear.R, -1f)]
    [InlineData(true, Gear.N, 0f)]
    [InlineData(true, Gear.P, 0f)]
    public void Creep_rolls_the_car_at_walking_pace_the_way_its_gear_points_with_no_pedal(bool creep, Gear? gear, float way)
    {
        var m = new VehicleModel { Creep = creep, SelectedGear = gear };
        Run(m, default, 5f);
        Assert.Equal(way * m.Settings.CreepSpeed, m.Speed, 3);
        Assert.InRange(m.Settings.CreepSpeed, 0.8f, 1.4f); // walking pace
        // A car that does not creep has nothing for the brake to hold, so those rows end here.
        if (way == 0) return;
        Run(m, new DriveInput(0, 1, 0), 0.3f); // the brake holds it
        Assert.Equal(0f, m.Speed);
        Run(m, new DriveInput(1, 0, 0), 2f); // the throttle still drives past creep
        // Only the size of the speed is compared, so one line also serves gear R, whose creep
        // speed is negative.
        Assert.True(MathF.Abs(m.Speed) > 2f);
        Run(m, default, 5f); // and let go, it settles back to creep
        Assert.Equal(way * m.Settings.CreepSpeed, m.Speed, 3);
    }

    [Fact]
    public void A_three_second_press_released_rolls_only_a_few_metres_further()
    {
        var m = new VehicleModel();
        float pressed = 0, rolled = 0;
        for (int i = 0; i < 300; i++) { m.Step(new DriveInput(1, 0, 0), Dt); pressed += m.Speed * Dt; }
        // Sums speed times Dt until the car stands. The cap of 1000 steps, 10 s, ends the loop if
        // it never stops, and the next check then fails.
        for (int i = 0; i < 1000 && m.Speed > 0; i++) { m.Step(default, Dt); rolled += m.Speed * Dt; }
        Assert.Equal(0f, m.Speed);
        Assert.InRange(pressed, 8f, 12f);
        Assert.InRange(rolled, 2f, 6f);
    }

    [Fact]
    public void Reverse_engages_only_after_the_brake_is_held_at_a_standstill_and_shows_its_progress()
    {
        var m = new VehicleModel();
        Run(m, new DriveInput(0, 1, 0), m.Settings.ReverseDelay / 2);
        Assert.False(m.InReverse);
        Assert.Equal(0f, m.Speed);
        // Progress runs as a fraction of ReverseDelay, so half the delay must read about 0.5.
        Assert.InRange(m.ReverseEngaging, 0.4f, 0.6f);
        Run(m, default, 0.1f); // letting go starts the wait again
        Assert.Equal(0f, m.ReverseEngaging);
        // The extra 0.05 s is five more steps, so engaging does not hinge on rounding at the exact
        // delay.
        Run(m, new DriveInput(0, 1, 0), m.Settings.ReverseDelay + 0.05f);
        Assert.True(m.InReverse);
        Assert.Equal(0f, m.ReverseEngaging);
        Run(m, new DriveInput(0, 1, 0), 10f);
        Assert.InRange(-m.Speed * 3.6f, 6f, 8.5f); // km/h backwards
    }

    [Fact]
    public void Brake_stops_the_car_first_then_held_at_a_standstill_reverses_up_to_reverse_top_speed()
    {
        var m = Run(new VehicleModel(), new DriveInput(1, 0, 0), 2f);
        float before = m.Speed;
        // Braking never overshoots into reverse within the same press that stops the car.
        float lowest = before;
        for (int i = 0; i < 200 && m.Speed > 0; i++) { m.Step(new DriveInput(0, 1, 0), Dt); lowest = MathF.Min(lowest, m.Speed); }
        // The loop also ends on a negative speed, so exact equality here is what catches an
        // overshoot.
        Assert.Equal(0f, m.Speed);
        Assert.True(m.Braking);
        m.Step(new DriveInput(0, 1, 0), Dt);
        Assert.Equal(0f, m.Speed); // reverse waits a moment at the standstill
        Run(m, new DriveInput(0, 1, 0), 10f);
        Assert.True(m.InReverse);
        Assert.Equal(-m.Settings.MaxReverseSpeed, m.Speed, 3);
        // Throttle while rolling backwards brakes to a stop, then drives forward.
        Run(m, new DriveInput(1, 0, 0), 0.3f);
        Assert.True(m.Speed > -m.Settings.MaxReverseSpeed && m.Speed <= 0.5f);
        Run(m, new DriveInput(1, 0, 0), 2f);
        Assert.True(m.Speed > 1f);
        Assert.False(m.InReverse);
    }

    [Theory]
    [InlineData(1f, 1f)]   // forward, steer right: heading turns right
    [InlineData(1f, -1f)]  // forward, steer left
    [InlineData(-1f, 1f)]  // reversing with right lock swings the nose left
    public void Steering_turns_the_heading_the_way_the_wheels_point(float direction, float steer)
    {
        var m = new VehicleModel { Speed = 3f * direction };
        if (direction < 0) Run(m, new DriveInput(0, 1, 0), m.Settings.ReverseDelay + 0.1f); // engage reverse at the standstill
        // Holding the brake to engage reverse changed the speed, so it is set again before
        // steering.
        m.Speed = 3f * direction;
        m.Step(new DriveInput(0, 0, steer), Dt);
        // The wheels ease in: one step turns them a little, not to full lock.
        Assert.InRange(MathF.Abs(m.SteerAngle), 0.1f, m.Settings.MaxSteerAngle / 4);
        Run(m, new DriveInput(0, 0, steer), 1f);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(m.SteerAngle));
        // Yaw takes the sign of steer times direction: right lock (1) while rolling backward (-1)
        // must give -1.
        Assert.Equal(MathF.Sign(steer) * MathF.Sign(m.Speed), MathF.Sign(m.YawRate));
        // Released, the wheels come back to straight.
        Run(m, new DriveInput(0, 0, 0), 1f);
        Assert.Equal(0f, m.SteerAngle);
        Assert.Equal(0f, m.YawRate);
    }

    [Fact]
    public void Steering_lock_narrows_with_speed()
    {
        var m = new VehicleModel();
        Assert.Equal(m.Settings.MaxSteerAngle, m.SteerLimit(0f));
        // Between the two ends only the order is checked, not the shape of the curve.
        Assert.True(m.SteerLimit(6f) < m.SteerLimit(1f));
        Assert.Equal(m.Settings.MaxSteerAngle * m.Settings.HighSpeedSteerFactor, m.SteerLimit(m.Settings.MaxForwardSpeed), 3);
    }

    [Fact]
    public void Handbrake_stops_sooner_than_coasting_loosens_grip_and_never_reverses()
    {
        // Both cars get the same two seconds of throttle, so any later difference comes from the
        // handbrake alone.
        var coast = Run(new VehicleModel(), new DriveInput(1, 0, 0), 2f);
        var hand = Run(new VehicleModel(), new DriveInput(1, 0, 0), 2f);
        Run(coast, new DriveInput(0, 0, 0), 0.5f);
        Run(hand, new DriveInput(0, 0, 0, handbrake: true), 0.5f);
        Assert.True(hand.Speed < coast.Speed);
        Assert.True(hand.CurrentGrip < coast.CurrentGrip);
        Assert.True(hand.Braking);
        // Holding the foot brake this long at a standstill would engage reverse; the handbrake
        // must not.
        Run(hand, new DriveInput(0, 0, 0, handbrake: true), 5f);
        Assert.Equal(0f, hand.Speed);
        Assert.False(hand.InReverse);
    }
}
