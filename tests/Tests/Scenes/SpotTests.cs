using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Scenes;

/// <summary>
/// The spot's six volumes must all be touched exactly when the car stands inside the lines facing the
/// arrow. Checked on the shapes alone (footprints of the colliders), whatever the physics does.
/// </summary>
public class SpotTests
{
    private static Footprint FootprintOf(BoxCollider c)
    {
        var t = c.Transform;
        var centre = t.TransformPoint(c.Center);
        var scale = t.LossyScale;
        return Footprint.Of(centre.X, centre.Z, t.EulerAngles.Y, c.Size.X * scale.X, c.Size.Z * scale.Z);
    }

    /// <summary>Which of the six volumes the car touches, as the manager would see them.</summary>
    private static bool[] Touched(float spotWidth, float spotLength, float dx, float dz, float dyaw)
    {
        var scenes = new SceneList().Add("Spot", _ => { });
        using var host = new HeadlessHost(scenes).Start("Spot");
        var scene = host.Scene;
        var spotFp = Footprint.Of(3, 7, 30, spotWidth, spotLength);
        var spot = Pieces.Spot(scene, scene.CreateObject("Level"), "Spot", spotFp);
        var car = CarBuilder.Build(scene, "Car", Color.Red, CarRole.Player);
        // Offsets are in the spot's own frame: dx across, dz along its heading.
        var offset = spotFp.Across * dx + spotFp.Along * dz;
        car.Root.Transform.Position = new Vector3(spotFp.Center.X + offset.X, 0, spotFp.Center.Y + offset.Y);
        car.Root.Transform.Rotation = Mathx.Euler(0, spotFp.Yaw + dyaw, 0);

        var body = FootprintOf(car.Collider);
        var front = FootprintOf(car.Front!.GetComponent<BoxCollider>()!);
        var back = FootprintOf(car.Back!.GetComponent<BoxCollider>()!);
        var result = new bool[6];
        for (int i = 0; i < 4; i++) result[i] = FootprintOf(spot.Corners[i].GetComponent<BoxCollider>()!).Overlaps(body);
        result[4] = FootprintOf(spot.Front.GetComponent<BoxCollider>()!).Overlaps(front);
        result[5] = FootprintOf(spot.Back.GetComponent<BoxCollider>()!).Overlaps(back);
        return result;
    }

    [Theory]
    [InlineData(3.4f, 6.0f, 0f, 0f, 0f, true)]      // centred
    [InlineData(3.4f, 6.0f, 0.2f, 0.3f, 2f, true)]  // a little off, still inside the lines
    [InlineData(2.2f, 4.6f, 0f, 0f, 0f, true)]      // the tightest spot a level may have
    [InlineData(3.4f, 6.0f, 0f, 1.4f, 0f, false)]   // nose over the front line
    [InlineData(3.4f, 6.0f, 0f, -1.4f, 0f, false)]  // tail over the back line
    [InlineData(3.4f, 6.0f, 1.2f, 0f, 0f, false)]   // over the side line
    [InlineData(3.4f, 6.0f, 0f, 0f, 180f, false)]   // parked the wrong way round
    [InlineData(3.4f, 6.0f, 0f, 0f, 90f, false)]    // across the spot
    [InlineData(3.4f, 6.0f, 0f, -5f, 0f, false)]    // still driving in
    public void All_six_volumes_are_touched_only_when_the_car_stands_inside(float w, float l, float dx, float dz, float dyaw, bool parked)
    {
        var touched = Touched(w, l, dx, dz, dyaw);
        bool all = Array.TrueForAll(touched, t => t);
        Assert.True(all == parked, $"touched: {string.Join(", ", touched)}");
    }
}
