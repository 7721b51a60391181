using System.Numerics;
using ParkingGame.CarPark;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;

namespace ParkingGame.Tests.CarPark;

/// <summary>
/// A park counts exactly when the car's footprint is inside the painted lines and it faces the arrow. The car
/// is put at each pose on the physics engine and the manager's six flags are read as the spot's triggers set them.
/// </summary>
public class SpotTests
{
    /// <summary>A spot with its six triggers and a car that stands wherever it is put.</summary>
    private sealed class SpotRig : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly CarParts _car;
        private readonly ParkingManagerBase _manager;

        public SpotRig(Footprint spot)
        {
            Spot = spot;
            SpotParts parts = null!;
            CarParts car = null!;
            ParkingManagerBase manager = null!;
            var scenes = new SceneList().Add("Spot", scene =>
            {
                var kit = GameModes.Baslangic;
                // The manager only holds the flags here: switched off, it never acts on them.
                manager = kit.Classes().AddManager(scene.CreateObject("Manager"), new ManagerRefs());
                manager.Enabled = false;
                parts = Pieces.Spot(scene, scene.CreateObject("Level"), "Spot", spot);
                for (int i = 0; i < 4; i++) kit.Classes().AddCornerTrigger(parts.Corners[i], manager, i + 1);
                kit.Classes().AddEndTrigger(parts.Front, manager, front: true);
                kit.Classes().AddEndTrigger(parts.Back, manager, front: false);
                car = CarBuilder.Build(scene, "Car", Color.Red, CarRole.Player);
                car.Body!.IsKinematic = true;
                car.Root.Transform.Position = new Vector3(100, 0, 100);
            });
            _host = new HeadlessHost(scenes).Start("Spot");
            _car = car;
            _manager = manager;
            _host.RunFrames(2);
        }

        public Footprint Spot { get; }

        /// <summary>Puts the car at a pose in the spot's frame (dx across, dz along its heading) and reads the six flags.</summary>
        public bool[] Flags(float dx, float dz, float dyaw)
        {
            var t = _car.Root.Transform;
            t.Position = new Vector3(100, 0, 100);
            _host.RunFrames(2);
            var offset = Spot.Across * dx + Spot.Along * dz;
            t.Position = new Vector3(Spot.Center.X + offset.X, 0, Spot.Center.Y + offset.Y);
            t.Rotation = Mathx.Euler(0, Spot.Yaw + dyaw, 0);
            _host.RunFrames(3);
            var m = _manager;
            return new[] { m.t0, m.t1, m.t2, m.t3, m.tFront, m.tBack };
        }

        public bool Parked(float dx, float dz, float dyaw) => Array.TrueForAll(Flags(dx, dz, dyaw), f => f);

        public void Dispose() => _host.Dispose();
    }

    /// <summary>The rule the player sees: every corner of the car's footprint inside the inner edges of the lines, facing the arrow.</summary>
    private static bool InsidePaint(Footprint spot, float dx, float dz, float dyaw, float margin = 0f)
    {
        var offset = spot.Across * dx + spot.Along * dz;
        var car = Footprint.Of(spot.Center.X + offset.X, spot.Center.Y + offset.Y, spot.Yaw + dyaw, CarBuilder.Size.X, CarBuilder.Size.Z);
        var box = Pieces.InsideLines(spot).Grown(margin);
        Span<Vector2> corners = stackalloc Vector2[4];
        car.Corners(corners);
        foreach (var c in corners)
            if (!box.Contains(c)) return false;
        float turn = MathF.Abs(Mathx.DeltaAngle(0, dyaw));
        return turn < 90f;
    }

    // The beginner's first spot, the tightest a level may have (car + 0.4 m) and an angled bay of mode 3.
    private static readonly Footprint Wide = Footprint.Of(0, 0, 0, 3.8f, 6.6f);
    private static readonly Footprint Tight = Footprint.Of(3, -7, 0, 2.2f, 4.6f);
    private static readonly Footprint Angled = Footprint.Of(6, 16, 225, 3.3f, 5.65f);

    public static TheoryData<string, float, float, float, bool> Poses => new()
    {
        // Wide: 0.94 m of room to each side and 1.14 m to each end inside the lines.
        { "wide", 0f, 0f, 0f, true },
        { "wide", 0.9f, 0f, 0f, true },      // close to the right line
        { "wide", -0.9f, 0f, 0f, true },     // close to the left line
        { "wide", 0.98f, 0f, 0f, false },    // a wheel on the right line
        { "wide", -0.98f, 0f, 0f, false },
        { "wide", 0f, 1.1f, 0f, true },      // nose just short of the front line
        { "wide", 0f, -1.1f, 0f, true },
        { "wide", 0f, 1.18f, 0f, false },    // nose on the front line
        { "wide", 0f, -1.18f, 0f, false },   // tail on the back line
        { "wide", 0.6f, 0.7f, 8f, true },    // askew, still inside
        { "wide", 0.75f, 0f, 8f, false },    // the same angle nearer the line puts a corner over it
        { "wide", 0f, 0f, 180f, false },     // the wrong way round
        { "wide", 0f, 0f, 90f, false },      // across the spot
        { "wide", 0f, -6f, 0f, false },      // still driving in
        // Tight: 0.14 m of room each way.
        { "tight", 0f, 0f, 0f, true },
        { "tight", 0.1f, 0.1f, 0f, true },
        { "tight", 0.18f, 0f, 0f, false },
        { "tight", 0f, -0.18f, 0f, false },
        { "tight", 0f, 0f, 5f, false },      // 5 degrees askew is too much in so little room
        { "tight", 0f, 0f, 180f, false },
        // Angled at 225 degrees: a car turned 5 degrees further may sit 0.51 m off the middle.
        { "angled", 0f, 0f, 0f, true },
        { "angled", 0.45f, 0f, 5f, true },
        { "angled", 0.57f, 0f, 5f, false },
        { "angled", 0f, 0.55f, 5f, true },
        { "angled", 0f, 0.64f, 5f, false },
        { "angled", 0f, 0f, 180f, false },
    };

    private static Footprint Named(string spot) => spot switch { "wide" => Wide, "tight" => Tight, _ => Angled };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_park_counts_exactly_when_the_footprint_is_inside_the_lines(string spot, float dx, float dz, float dyaw, bool parked)
    {
        var fp = Named(spot);
        Assert.Equal(parked, InsidePaint(fp, dx, dz, dyaw)); // the table itself agrees with the paint
        using var rig = new SpotRig(fp);
        var flags = rig.Flags(dx, dz, dyaw);
        Assert.True(Array.TrueForAll(flags, f => f) == parked, $"flags t0 t1 t2 t3 front back: {string.Join(", ", flags)}");
    }

    [Theory]
    [InlineData("wide")]
    [InlineData("tight")]
    [InlineData("angled")]
    public void Poses_scattered_over_the_spot_count_as_the_paint_says(string spot)
    {
        var fp = Named(spot);
        using var rig = new SpotRig(fp);
        var random = new Random(12);
        int checkedPoses = 0;
        for (int i = 0; i < 120; i++)
        {
            float dx = (float)(random.NextDouble() * 2 - 1) * (fp.HalfWidth - 0.6f);
            float dz = (float)(random.NextDouble() * 2 - 1) * (fp.HalfLength - 1.6f);
            float dyaw = (float)(random.NextDouble() * 2 - 1) * 12f;
            // Poses within 2 cm of the line are the probes' own size: left out.
            bool inside = InsidePaint(fp, dx, dz, dyaw, -0.02f), outside = !InsidePaint(fp, dx, dz, dyaw, 0.02f);
            if (!inside && !outside) continue;
            checkedPoses++;
            Assert.True(rig.Parked(dx, dz, dyaw) == inside, $"pose dx {dx:0.000} dz {dz:0.000} yaw {dyaw:0.0}: inside the lines {inside}");
        }
        Assert.True(checkedPoses > 100);
    }
}
