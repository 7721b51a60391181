/*
 * Tests the waypoint controllers frame by frame on an otherwise bare road. Loop builds the scene
 * from a list of points and hands back the host, the controller and the waypoint objects; it steps
 * no frame itself, so a test decides when the car first moves. Several tests put waypoint 0 within
 * the arrival radius of 0.1, which makes the controller go on to waypoint 1 at once.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Traffic;

namespace ParkingGame.Tests.Traffic;

public class WaypointTests
{
    /// <summary>A car at <paramref name="start"/> with waypoints at the given points; controller of type T.</summary>
    private static (HeadlessHost host, T controller, List<SceneObject> points) Loop<T>(Vector3 start, float speed, float turn, params Vector3[] at)
        where T : WaypointControllerBase, new()
    {
        T c = null!;
        var points = new List<SceneObject>();
        var host = new HeadlessHost(new SceneList().Add("road", s =>
        {
            foreach (var p in at)
            {
                var w = s.CreateObject("Waypoint" + points.Count);
                w.Transform.Position = p;
                points.Add(w);
            }
            var car = s.CreateObject("Car");
            car.Transform.Position = start;
            c = car.AddComponent<T>(x =>
            {
                // The list is filled before the controller starts, as points added later are not
                // visited.
                foreach (var w in points) x.waypoints.Add(w.Transform);
                if (speed >= 0) x.movementSpeed = speed;
                if (turn >= 0) x.rotationSpeed = turn;
            });
        }));
        host.Start();
        return (host, c, points);
    }

    [Fact]
    public void Two_waypoints_make_the_car_shuttle_between_them()
    {
        var (host, c, _) = Loop<WaypointController>(Vector3.Zero, 6f, 10f, Vector3.Zero, new Vector3(0, 0, 3));
        var seen = new List<int> { c.TargetIndex };
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            if (c.TargetIndex != seen[^1]) seen.Add(c.TargetIndex);
        }
        Assert.True(seen.Count >= 5, string.Join(",", seen));
        // Index 0 comes first, then 1, 0, 1 and so on: after the last waypoint the target wraps to
        // the first.
        for (int i = 0; i < seen.Count; i++) Assert.Equal(i % 2, seen[i]);
    }

    [Fact]
    public void A_car_exactly_at_the_arrival_radius_takes_the_next_waypoint()
    {
        var first = new Vector3(0, 0, 0.1f);
        // Guards the premise: the length has to be exactly 0.1f, or the test would miss the
        // boundary. Speed 0 then keeps the car at that distance, and index 1 shows that the radius
        // itself counts as arrived.
        Assert.Equal(0.1f, first.Length());
        var (host, c, _) = Loop<WaypointController>(Vector3.Zero, 0f, 0f, first, new Vector3(0, 0, 5));
        host.Step();
        Assert.Equal(1, c.TargetIndex);
    }

    [Fact]
    public void A_WaypointController_left_at_its_defaults_neither_turns_nor_moves()
    {
        // Both waypoints lie off the car's heading, so a turn would show in the rotation as surely
        // as driving would in the position.
        var (host, c, _) = Loop<WaypointController>(new Vector3(1, 0, 1), -1, -1, new Vector3(10, 0, 0), new Vector3(0, 0, 10));
        host.RunFrames(120);
        Assert.Equal(new Vector3(1, 0, 1), c.Transform.Position);
        Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
    }

    [Fact]
    public void WaypointController1_drives_on_its_own_default_speeds()
    {
        var (host, c, _) = Loop<WaypointController1>(Vector3.Zero, -1, -1, new Vector3(0, 0, 100), new Vector3(0, 0, -100));
        host.RunFrames(60);
        // The waypoint is straight ahead, so the whole way driven shows up in Z.
        Assert.Equal(1.5f, c.Transform.Position.Z, 2);
    }

    [Fact]
    public void Disabling_and_enabling_keeps_the_target_and_the_place()
    {
        var (host, c, _) = Loop<WaypointController>(Vector3.Zero, 3f, 5f, new Vector3(0, 0, 0.05f), new Vector3(0, 0, 10), new Vector3(5, 0, 10));
        host.RunFrames(30);
        Assert.Equal(1, c.TargetIndex);
        c.Enabled = false;
        var stoppedAt = c.Transform.Position;
        host.RunFrames(60);
        Assert.Equal(stoppedAt, c.Transform.Position);
        c.Enabled = true;
        host.RunFrames(30);
        Assert.Equal(1, c.TargetIndex);
        Assert.True(c.Transform.Position.Z > stoppedAt.Z + 1f);
    }

    [Fact]
    public void Waypoints_added_after_start_are_never_visited()
    {
        var (host, c, _) = Loop<WaypointController>(Vector3.Zero, 10f, 10f, Vector3.Zero, new Vector3(0, 0, 2));
        // This step lets the controller start with its two waypoints before the third is added.
        host.Step();
        var extra = host.Scene.CreateObject("Late");
        extra.Transform.Position = new Vector3(0, 0, 30);
        c.waypoints.Add(extra.Transform);
        int most = 0;
        for (int i = 0; i < 300; i++) { host.Step(); most = Math.Max(most, c.TargetIndex); }
        Assert.Equal(1, most);
        // Waypoint 1 is at Z 2; the 0.0001 allows for rounding only.
        Assert.True(c.Transform.Position.Z <= 2.0001f);
    }

    [Fact]
    public void The_turn_aims_at_the_old_waypoint_in_the_frame_the_car_switches()
    {
        // On waypoint 0 (straight ahead of nothing): the first frame's turn aims at waypoint 0 itself, a zero
        // direction, so the car keeps the neutral rotation; only the next frame turns towards waypoint 1 at +X.
        var (host, c, _) = Loop<WaypointController>(Vector3.Zero, 1f, 120f, Vector3.Zero, new Vector3(10, 0, 0));
        host.Step();
        Assert.Equal(1, c.TargetIndex);
        Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
        // Scaling a zero direction to unit length would give NaN, which could spread to the
        // position.
        Assert.True(float.IsFinite(c.Transform.Position.X));
        host.Step();
        // A turn speed of 120 is enough to complete the quarter turn in one frame.
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_destroyed_target_stops_the_car()
    {
        var (host, c, points) = Loop<WaypointController>(Vector3.Zero, 3f, 5f, new Vector3(0, 0, 0.05f), new Vector3(0, 0, 20));
        host.RunFrames(10);
        // Waypoint 0 was taken at the start, so this is the one being driven to.
        points[1].Destroy();
        host.Step();
        var at = c.Transform.Position;
        host.RunFrames(60);
        Assert.Equal(at, c.Transform.Position);
    }

    [Fact]
    public void An_empty_loop_leaves_the_car_where_it_stands()
    {
        // No points are passed, so the list is empty and there is no target to move to.
        var (host, c, _) = Loop<WaypointController>(new Vector3(2, 0, 2), 5f, 5f);
        host.RunFrames(30);
        Assert.Equal(new Vector3(2, 0, 2), c.Transform.Position);
        Assert.Null(c.Target);
    }

    [Fact]
    public void A_driving_car_draws_its_heading_and_its_way_for_developers_for_one_frame()
    {
        var (host, c, _) = Loop<WaypointController>(Vector3.Zero, 1f, 1f, new Vector3(0, 0, 5), new Vector3(5, 0, 5));
        host.Step();
        var lines = host.World.DebugLines.Current.ToArray();
        Assert.Equal(2, lines.Length);
        // The order is fixed: first the heading line with its set length, then the line that ends
        // at the current waypoint.
        Assert.Equal((Color.Green, WaypointControllerBase.HeadingLineLength), (lines[0].Color, Vector3.Distance(lines[0].From, lines[0].To)));
        Assert.Equal(Color.Red, lines[1].Color);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), lines[1].To) < 1e-4f);
        c.Enabled = false;
        // Disabled, the car adds no lines, so a count of 0 also proves that the previous frame's
        // were dropped.
        host.Step();
        Assert.Equal(0, host.World.DebugLines.Current.Length);
    }
}
