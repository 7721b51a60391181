using System.Numerics;
using ParkingGame.Autopilot;
using ParkingGame.LevelFormat;

namespace ParkingGame.Tests.Autopilot;

public class ReedsSheppTests
{
    private const double R = 4.0;

    // Start at the origin facing +Z; goal (x, z, yaw degrees); expected length in metres (NaN: only checked
    // to end at the goal) and the number of changes of direction (for those, the fewest there can be).
    public static TheoryData<double, double, double, double, int> Pairs => new()
    {
        { 0, 10, 0, 10, 0 },                          // straight ahead
        { 0, -6, 0, 6, 0 },                           // pure reverse
        { R, R, 90, Math.PI / 2 * R, 0 },             // a quarter turn to the right
        { -R, R, -90, Math.PI / 2 * R, 0 },           // and to the left
        { -R, -R, 90, Math.PI / 2 * R, 0 },           // a quarter turn backwards
        { 2, 0, 0, double.NaN, 1 },                   // sideways shift: a cusp is needed
        { 0, 0, 180, double.NaN, 2 },                 // turn round on the spot: a three-point turn
        { 0, 0.5, 0, 0.5, 0 },                        // a short nudge
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_shortest_path_ends_on_the_goal_with_the_known_length_and_cusps(double x, double z, double yaw, double length, int cusps)
    {
        var start = new CarPose(0, 0, 0);
        var goal = CarPose.FromDegrees(x, z, yaw);
        var pieces = ReedsShepp.Shortest(start, goal, R);
        Assert.NotNull(pieces);
        var end = ReedsShepp.End(start, pieces!);
        Assert.Equal(goal.X, end.X, 4);
        Assert.Equal(goal.Z, end.Z, 4);
        Assert.Equal(0, CarPose.Wrap(goal.Yaw - end.Yaw), 4);
        if (!double.IsNaN(length)) Assert.Equal(length, ReedsShepp.Length(pieces!), 4);
        var path = new DrivePath(start, pieces!);
        if (double.IsNaN(length)) Assert.InRange(path.DirectionChanges, cusps, 4);
        else Assert.Equal(cusps, path.DirectionChanges);
        foreach (var p in pieces!) Assert.True(Math.Abs(p.Curvature) < 1 / R + 1e-9, "a turn tighter than the radius");
    }

    [Fact]
    public void Random_pairs_always_get_a_path_no_shorter_than_the_straight_line()
    {
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var a = new CarPose(rng.NextDouble() * 20 - 10, rng.NextDouble() * 20 - 10, rng.NextDouble() * 6.3 - 3.15);
            var b = new CarPose(rng.NextDouble() * 20 - 10, rng.NextDouble() * 20 - 10, rng.NextDouble() * 6.3 - 3.15);
            var pieces = ReedsShepp.Shortest(a, b, R);
            Assert.NotNull(pieces);
            double straight = Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
            Assert.True(ReedsShepp.Length(pieces!) >= straight - 1e-6);
            // Driven the other way round, the shortest way is as long.
            Assert.Equal(ReedsShepp.Distance(a, b, R), ReedsShepp.Distance(b, a, R), 5);
        }
    }
}

public class PlannerTests
{
    private static readonly CarDimensions Car = new(1.8, 4.2, 2.55, 36);

    private static PlanningMap Map(params (float X, float Z, float Yaw, float Width, float Length)[] walls)
        => new(new Vector2(40, 60), walls.Select(w => (Footprint.Of(w.X, w.Z, w.Yaw, w.Width, w.Length), "the wall")));

    [Fact]
    public void A_path_round_a_wall_is_clear_of_it_at_every_sampled_pose_and_ends_in_the_spot()
    {
        var map = Map((0, 0, 90, 0.3f, 16)); // a wall across the way, 16 m wide
        var planner = new Planner(map, Car);
        var start = CarPose.FromDegrees(0, -15, 0);
        var goal = CarPose.FromDegrees(0, 12, 180);
        var result = planner.Plan(start, goal);
        Assert.True(result.Found, result.Failure);
        var end = result.Path!.End;
        Assert.Equal(goal.X, end.X, 3);
        Assert.Equal(goal.Z, end.Z, 3);
        Assert.Equal(0, CarPose.Wrap(goal.Yaw - end.Yaw), 3);
        foreach (var segment in result.Path.SampleSegments(0.05))
            foreach (var p in segment)
                Assert.Null(map.Touches(p.Pose, Car, 0.1));
    }

    [Theory]
    [InlineData(true, "walled in")]
    [InlineData(false, "does not fit")]
    public void A_spot_walled_in_or_too_tight_has_no_path_and_says_why(bool walledIn, string reason)
    {
        var map = walledIn
            ? Map((0, 5, 90, 0.3f, 10.3f), (0, 15, 90, 0.3f, 10.3f), (5, 10, 0, 0.3f, 10.3f), (-5, 10, 0, 0.3f, 10.3f))
            : Map((1.0f, 10, 0, 0.3f, 6), (-1.0f, 10, 0, 0.3f, 6)); // 1.7 m between the walls for a 1.8 m car
        var result = new Planner(map, Car).Plan(CarPose.FromDegrees(0, -15, 0), CarPose.FromDegrees(0, 10, 0));
        Assert.False(result.Found);
        Assert.StartsWith("no path", result.Failure);
        Assert.Contains(reason, result.Failure);
    }
}
