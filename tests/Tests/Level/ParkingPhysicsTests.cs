/*
 * Checks with real collisions what other tests do by setting flags or calling handlers. Setting a
 * velocity on the car body makes the physics engine move it through the trigger volumes or into an
 * obstacle; the resulting events set the manager's flags or count a hit, and the level then
 * finishes or fails by itself. Frames must run after each move, since events and manager both work
 * while the game advances.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Tests.Level;

/// <summary>The car body driving into the spot's six trigger volumes on the physics engine.</summary>
public class ParkingPhysicsTests
{
    /// <summary>Drives the car along Z at <paramref name="speed"/> until its centre passes <paramref name="z"/>, then stops it.</summary>
    private static bool DriveTo(LevelRig rig, float z, float speed)
    {
        rig.CarBody.Velocity = new Vector3(0, 0, speed);
        // The sign of the speed picks the comparison: -4 towards -1 waits until Z is at or below
        // -1. After 1000 frames it gives up and returns false, so a blocked car fails the caller's
        // assertion instead of hanging.
        bool arrived = rig.Host.RunUntil(() => speed > 0 ? rig.CarBody.Position.Z >= z : rig.CarBody.Position.Z <= z, 1000);
        rig.CarBody.Velocity = Vector3.Zero;
        return arrived;
    }

    [Fact]
    public void Car_driven_into_the_spot_parks_and_one_that_backs_out_starts_over()
    {
        using var rig = new LevelRig(LevelMode.M2, setup: m => m.Scene.FindWithTag("Player")!.GetComponent<Rigidbody>()!.UseGravity = false);
        rig.Frames(2);
        Assert.True(DriveTo(rig, 0f, 8f));
        rig.Frames(3);
        var m = rig.Manager;
        Assert.Equal(new[] { true, true, true, true, true, true }, new[] { m.t0, m.t1, m.t2, m.t3, m.tFront, m.tBack });
        Assert.True(rig.TimerCountMen.ActiveSelf);

        // Half of the four-second wait passes before the car backs out. If this time were kept,
        // the 3.5 s of the second stay would be enough to finish and the later check on the menu
        // would fail.
        rig.Seconds(2f);
        Assert.True(DriveTo(rig, -1f, -4f)); // back out: the front corners and both ends are left
        rig.Frames(3);
        Assert.False(m.IsParked);
        Assert.False(m.t0 || m.t1 || m.tFront || m.tBack);
        Assert.Equal("3", rig.CountDown.Text);

        Assert.True(DriveTo(rig, 0f, 4f));
        rig.Seconds(3.5f);
        Assert.False(rig.FinishMenu.ActiveSelf);
        // Brings the second stay to 4.2 s, a little past the full wait.
        rig.Seconds(0.7f);
        Assert.True(rig.FinishMenu.ActiveSelf);
        Assert.True(rig.CarBody.IsKinematic);
        Assert.Equal(3, rig.Int(StoreKeys.Coins));
        Assert.Equal(3, rig.Int("Stars20"));
    }

    [Fact]
    public void Car_running_into_an_obstacle_fails_the_level()
    {
        // Places one obstacle straight ahead on the car's path. This mode ends on the first hit,
        // so a single contact must both count and fail the level; gravity is off so the car moves
        // along Z alone.
        using var rig = new LevelRig(LevelMode.M3, setup: m =>
        {
            m.Scene.FindWithTag("Player")!.GetComponent<Rigidbody>()!.UseGravity = false;
            m.Scene.Find("Obstacle0")!.Transform.Position = new Vector3(0, 0.5f, -10f);
        });
        rig.Frames(2);
        rig.CarBody.Velocity = new Vector3(0, 0, 6f);
        Assert.True(rig.Host.RunUntil(() => rig.FailedMenu.ActiveSelf, 300));
        Assert.Equal("1", rig.Hits.Text);
        Assert.Equal(1, rig.Int(StoreKeys.TotalCollisions));
        Assert.Equal(1, rig.Int(StoreKeys.TotalFailed));
        Assert.True(rig.CarBody.IsKinematic);
    }
}
