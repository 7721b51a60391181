/*
 * Covers curve geometry first, then cars that follow a curve, then how such cars react to lights
 * and to the player. The geometry tests use two shared read-only paths, one straight and one
 * closed. Follower builds a scene with a bent road and a car, while TrafficRig lets a test send
 * enter and exit events by tag and run the clock. The timing tests add up their RunSeconds calls,
 * so shortening one run moves the checks after it to a different point of the wait.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Platform.Paths;
using ParkingGame.Traffic;

namespace ParkingGame.Tests.Traffic;

public class PathTests
{
    /// <summary>
    /// It runs 10 m along +X from the origin, so a distance on it equals the x coordinate and
    /// facing forward is yaw 90. The end rule rows rely on that.
    /// </summary>
    private static readonly BezierPath Straight = new(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, closed: false);

    // A closed square of side 20 round the origin; the curve rounds its corners.
    private static readonly BezierPath Square = new(new[]
    {
        new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10),
    }, closed: true);

    [Fact]
    public void A_straight_path_is_measured_in_metres_and_faces_along_itself()
    {
        Assert.Equal(10f, Straight.Length, 3);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0, 0), Straight.GetPointAtDistance(2.5f, EndOfPathInstruction.Stop)) < 1e-3f);
        Assert.Equal(90f, Mathx.ToEuler(Straight.GetRotationAtDistance(5f, EndOfPathInstruction.Stop)).Y, 1);
        // The point is 3 m to the side of the path at x = 4, so the nearest place on it is 4 m
        // along.
        Assert.Equal(4f, Straight.GetClosestDistanceAlongPath(new Vector3(4, 3, 0)), 3);
        // A point beyond the end is held to the end: x = 25 gives 10.
        Assert.Equal(10f, Straight.GetClosestDistanceAlongPath(new Vector3(25, 0, 1)), 3);
    }

    [Fact]
    public void A_closed_path_passes_through_its_points_and_steps_evenly()
    {
        foreach (var p in Square.Points)
        {
            float d = Square.GetClosestDistanceAlongPath(p);
            Assert.True(Vector3.Distance(p, Square.GetPointAtDistance(d)) < 1e-3f);
        }
        // Equal distances along the curve are equal steps on it, corners included.
        for (float d = 0; d < Square.Length - 1f; d += 1f)
        {
            float step = Vector3.Distance(Square.GetPointAtDistance(d), Square.GetPointAtDistance(d + 1f));
            // The straight line between two places 1 m apart on a curve is a little shorter than 1
            // in the corners and cannot be longer. The excess of 0.0001 is for rounding.
            Assert.InRange(step, 0.97f, 1.0001f);
        }
    }

    /// <summary>
    /// On the 10 m path, Loop wraps: 13 - 10 = 3 and -2 + 10 = 8. Reverse runs there and back in 20
    /// m: 12 is 2 past the end, so 10 - 2 = 8 facing back, while 23 - 20 = 3 faces forward again.
    /// Stop holds the value between 0 and 10.
    /// </summary>
    public static TheoryData<EndOfPathInstruction, float, float, bool> EndRules => new()
    {
        // rule, distance, where on the path it lands, facing back along the path
        { EndOfPathInstruction.Loop, 13f, 3f, false },
        { EndOfPathInstruction.Loop, -2f, 8f, false },
        { EndOfPathInstruction.Reverse, 12f, 8f, true },
        { EndOfPathInstruction.Reverse, 23f, 3f, false },
        { EndOfPathInstruction.Stop, 15f, 10f, false },
        { EndOfPathInstruction.Stop, -1f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(EndRules))]
    public void Past_the_end_each_rule_places_and_turns_the_follower(EndOfPathInstruction rule, float distance, float x, bool back)
    {
        Assert.Equal(x, Straight.GetPointAtDistance(distance, rule).X, 3);
        Assert.Equal(back ? 270f : 90f, Mathx.ToEuler(Straight.GetRotationAtDistance(distance, rule)).Y, 1);
    }

    /// <summary>
    /// The car starts at (3, 0, 3), off the road, so a car left without a path can be told from one
    /// that was placed on it. Points are set before the follower receives the path.
    /// </summary>
    private static (HeadlessHost host, PathFollower follower, SmoothPath path) Follower(EndOfPathInstruction end, bool withPath = true)
    {
        PathFollower f = null!; SmoothPath p = null!;
        var host = new HeadlessHost(new SceneList().Add("road", s =>
        {
            p = s.CreateObject("Path").AddComponent<SmoothPath>();
            p.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 20) }, closed: false);
            var car = s.CreateObject("Car");
            car.Transform.Position = new Vector3(3, 0, 3);
            f = car.AddComponent<PathFollower>(x => { if (withPath) x.followedPath = p; x.endOfPathInstruction = end; });
        }));
        host.Start();
        return (host, f, p);
    }

    [Fact]
    public void Under_Stop_the_car_waits_at_the_end_while_its_distance_grows()
    {
        var (host, f, p) = Follower(EndOfPathInstruction.Stop);
        // Length divided by cruise speed is the time to reach the end; 2 s more puts the car well
        // past it.
        host.RunSeconds(p.Length / PathFollower.CruiseSpeed + 2f);
        var end = p.GetPointAtDistance(p.Length, EndOfPathInstruction.Stop);
        Assert.True(Vector3.Distance(end, f.Transform.Position) < 1e-3f);
        float d = f.distanceTravelled;
        host.RunSeconds(1f);
        // The distance keeps counting at cruise speed, about 3 m in this second. Only the Stop
        // rule, applied when the position is looked up, holds the car at the end.
        Assert.True(f.distanceTravelled > d + 2.9f);
        Assert.True(Vector3.Distance(end, f.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_car_without_a_path_stays_put_and_keeps_speed_zero()
    {
        var (host, f, _) = Follower(EndOfPathInstruction.Loop, withPath: false);
        host.RunSeconds(2f);
        Assert.Equal(new Vector3(3, 0, 3), f.Transform.Position);
        Assert.Equal(0f, f.hiz);
    }

    [Fact]
    public void An_edited_path_keeps_the_car_where_it_is()
    {
        var (host, f, p) = Follower(EndOfPathInstruction.Loop);
        host.RunSeconds(2f);
        var before = f.Transform.Position;
        // The same road with a new first stretch in front: the distance of the car's place grows by it.
        p.SetPoints(new[] { new Vector3(0, 0, -30), Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 20) }, closed: false);
        // No step has run since SetPoints, so the distance was corrected during that call. The new
        // stretch is 30 m long, so a car about 6 m along is now about 36 m along.
        Assert.True(f.distanceTravelled > 30f);
        host.Step();
        // The small allowance covers one step of driving and the slight change of the curve's
        // shape caused by the added point.
        Assert.True(Vector3.Distance(before, f.Transform.Position) < 0.3f, $"{before} -> {f.Transform.Position}");
    }

    [Fact]
    public void Leaving_a_light_zone_after_4_s_moves_on_at_2_then_3_when_the_stop_ends()
    {
        var rig = TrafficRig.Path();
        rig.Enter("TrafikLambasi");
        Assert.Equal(0f, rig.Follower.hiz);
        Assert.True(rig.LooksStopped);
        rig.RunSeconds(4f);
        rig.Exit("TrafikLambasi");
        Assert.Equal(PathFollower.LeaveLightSpeed, rig.Follower.hiz);
        Assert.False(rig.LooksStopped);
        // The stop began at the entry: 4 + 5.8 = 9.8 s is still before its end, and the next 0.4 s
        // passes 10 s. Leaving the zone does not cancel that wait, which is why cruise speed
        // returns only then.
        rig.RunSeconds(5.8f);
        Assert.Equal(PathFollower.LeaveLightSpeed, rig.Follower.hiz);
        rig.RunSeconds(0.4f);
        Assert.Equal(PathFollower.CruiseSpeed, rig.Follower.hiz);
    }

    [Fact]
    public void The_player_touching_and_leaving_stops_the_car_for_1_s_and_the_stop_still_ends_at_10_s()
    {
        var rig = TrafficRig.Path();
        rig.Enter("Player");
        rig.Exit("Player");
        Assert.True(rig.LooksStopped);
        rig.RunSeconds(1.1f);
        Assert.False(rig.LooksStopped);
        Assert.Equal(PathFollower.CruiseSpeed, rig.Follower.hiz);
        // Held by hand meanwhile: the pending stop routine sets it moving again when its 10 s are up.
        rig.Follower.hiz = 0f;
        // Time since the entry is 1.1 + 8.5 = 9.6 s here, so the speed set by hand still stands.
        // Another 0.6 s makes 10.2 s, past the end of the stop.
        rig.RunSeconds(8.5f);
        Assert.Equal(0f, rig.Follower.hiz);
        rig.RunSeconds(0.6f);
        Assert.Equal(PathFollower.CruiseSpeed, rig.Follower.hiz);
    }

    [Fact]
    public void An_untagged_collider_does_not_stop_a_path_car()
    {
        var rig = TrafficRig.Path();
        rig.Enter("Untagged");
        rig.Exit("Untagged");
        // Eleven seconds outlasts both the 1 s and the 10 s wait, so a delayed reaction would have
        // shown itself too.
        rig.RunSeconds(11f);
        Assert.False(rig.LooksStopped);
        Assert.Equal(PathFollower.CruiseSpeed, rig.Follower.hiz);
    }
}
