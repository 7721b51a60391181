/*
 * Checks RearView.Predict, the path behind the reversing guide lines, against the simulated car
 * and against hand-worked values. The first test lets the car settle into steady reverse, notes
 * its pose and steering angle, drives on and compares the predicted corner with the real one.
 * Ground points are Vector2 values whose Y holds the world's z.
 */
using System.Numerics;
using ParkingGame.Aids;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Tests.Aids;

public class RearViewTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(-1f)]
    public void The_guide_lines_predict_where_the_back_corners_go_when_reversing_at_a_steady_angle(float steer)
    {
        using var f = new AidsFixture();
        var input = f.Host.Input;
        input.SetAxis(Axis.Vertical, -1f);
        input.SetAxis(Axis.Horizontal, steer);
        // Reverse engages and the speed and the wheels settle.
        f.Host.RunSeconds(2.5f);
        Assert.True(f.Model.InReverse);
        // The back left corner, as an offset from the car's middle.
        var corner = new Vector2(-CarBuilder.SizeX / 2, -CarBuilder.SizeZ / 2);
        var t = f.Car.Root.Transform;
        // Copied now because t is the live transform and moves with the car; the prediction must
        // start from this pose.
        var start = new Vector2(t.Position.X, t.Position.Z);
        float yaw = t.EulerAngles.Y, angle = f.Model.SteerAngle;
        float wb = f.Model.Settings.WheelBase;

        float travelled = 0;
        var last = start;
        for (int i = 0; i < 45; i++)
        {
            f.Host.Step();
            var now = new Vector2(t.Position.X, t.Position.Z);
            // Summed step by step, as Predict takes the length of the path; on a curve the
            // straight distance would be shorter.
            travelled += Vector2.Distance(now, last);
            last = now;
        }
        // Long enough for an error to show, and no longer than the guide lines reach.
        Assert.InRange(travelled, 1f, RearView.Reach);
        var predicted = RearView.Predict(start, yaw, angle, wb, corner, travelled);
        var actual = t.TransformPoint(new Vector3(corner.X, 0, corner.Y));
        Assert.True(Vector2.Distance(predicted, new Vector2(actual.X, actual.Z)) < 0.06f,
            $"predicted {predicted}, actual ({actual.X}, {actual.Z}) after {travelled} m");
    }

    [Fact]
    public void A_straight_wheel_predicts_a_straight_line_back_and_a_turned_one_bends_to_its_side()
    {
        // With no steering the corner goes straight back: x stays 0.9 and z becomes -2.1 - 2 =
        // -4.1.
        var straight = RearView.Predict(Vector2.Zero, 0f, 0f, 2.55f, new Vector2(0.9f, -2.1f), 2f);
        Assert.Equal(0.9f, straight.X, 3);
        Assert.Equal(-4.1f, straight.Y, 3);
        // Wheels to the right while backing: the nose turns left and the tail swings out to the car's right (+x).
        var right = RearView.Predict(Vector2.Zero, 0f, 30f, 2.55f, new Vector2(0.9f, -2.1f), 2f);
        Assert.True(right.X > 0.9f + 0.3f, $"{right}");
    }
}
