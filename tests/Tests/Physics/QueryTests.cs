/*
 * Checks that line tests and trigger volumes agree with the place, turn and scale of the
 * colliders. Each test builds a scene through the fixture's Run, steps the host and then casts
 * lines through Scene.Physics. After a transform is changed, the tests step again before they
 * query. Expected distances are worked out from the line's start to the near face of the shape,
 * not to its centre.
 */
using System.Numerics;
using ParkingGame.Engine;
using static ParkingGame.Tests.Physics.PhysicsFixture;

namespace ParkingGame.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: it has to be shifted (1 &lt;&lt; 8) before it is passed to
    /// Linecast.
    /// </summary>
    private const int WallLayer = 8;

    /// <summary>From x = 0 along +X: a trigger at 2, a wall on layer 8 at 5 (face at 4.5), a wall on layer 0 at 10 (face at 9.5).</summary>
    private static HeadlessHost Range() => Run(s =>
    {
        Box(s, "Zone", new Vector3(2, 0, 0), new Vector3(1, 3, 3), trigger: true);
        Box(s, "Near", new Vector3(5, 0, 0), new Vector3(1, 3, 3)).Layer = WallLayer;
        Box(s, "Far", new Vector3(10, 0, 0), new Vector3(1, 3, 3));
    });

    /// <summary>
    /// A set bit in the mask admits that layer, so ~(1 &lt;&lt; WallLayer) skips Near and reaches
    /// Far. In the last row the distance counts from the start at x = 5, which gives 9.5 - 5 = 4.5.
    /// A null name means that no hit is expected, and the trigger at x = 2 must not be reported in
    /// any row.
    /// </summary>
    [Theory]
    [InlineData(~0, 0f, 20f, "Near", 4.5f)]
    [InlineData(~(1 << WallLayer), 0f, 20f, "Far", 9.5f)]
    [InlineData(1 << WallLayer, 0f, 20f, "Near", 4.5f)]
    [InlineData(1 << 3, 0f, 20f, null, 0f)]
    [InlineData(~0, 0f, 4f, null, 0f)]          // the line ends before the first wall
    [InlineData(~(1 << WallLayer), 0f, 9f, null, 0f)]
    [InlineData(~0, 5f, 20f, "Far", 4.5f)]      // starts inside the near wall: passes out through it
    public void The_line_test_reports_the_nearest_solid_collider_on_the_mask(int mask, float from, float to, string? expected, float distance)
    {
        var host = Range();
        host.Step();
        bool hit = host.Scene.Physics.Linecast(new Vector3(from, 0, 0), new Vector3(to, 0, 0), out var h, mask);
        Assert.Equal(expected != null, hit);
        // On a miss there is nothing to compare in h, so the checks below apply to hits alone.
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(from + distance, h.Point.X, 3);
        // The normal points back along the line, out of the face that was hit.
        Assert.Equal(-1f, h.Normal.X, 3);
    }

    [Fact]
    public void The_line_test_sees_moved_scaled_and_turned_colliders_where_they_are_now()
    {
        SceneObject wall = null!;
        var host = Run(s =>
        {
            var parent = s.CreateObject("Parent");
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            // A unit cube under a parent scaled by 2 reaches from -1 to 1, so a line from x = -5
            // meets it after 4 m.
            wall = Box(s, "Wall", Vector3.Zero, Vector3.One, parent: parent);
        });
        host.Step();
        Assert.True(host.Scene.Physics.Linecast(new Vector3(-5, 0, 0), Vector3.Zero, out var h));
        Assert.Equal(4f, h.Distance, 3); // 2 m wide after scaling

        // The parent is changed and the wall's own transform left alone, so the new place has to
        // come down through the hierarchy.
        wall.Transform.Parent!.Position = new Vector3(0, 0, 10);
        wall.Transform.Parent!.EulerAngles = new Vector3(0, 45, 0);
        host.Step();
        // The old place must be empty now, or a stale shape would still be hit there.
        Assert.False(host.Scene.Physics.Linecast(new Vector3(-5, 0, 0), Vector3.Zero, out _));
        Assert.True(host.Scene.Physics.Linecast(new Vector3(-5, 0, 10), new Vector3(0, 0, 10), out h));
        // The 45 degree turn points a corner at the line: half the diagonal is 1.414, which leaves
        // 3.586 m.
        Assert.Equal(5f - MathF.Sqrt(2f), h.Distance, 3); // the diagonal of a 2 m square, halved
    }

    [Fact]
    public void A_rotated_child_collider_of_a_body_blocks_where_it_is_drawn()
    {
        var host = Run(s =>
        {
            var body = s.CreateObject("Body");
            body.Transform.Position = new Vector3(0, 0, 5);
            body.Transform.EulerAngles = new Vector3(0, 90, 0);
            body.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.IsKinematic = true; });
            // A long bar along the body's local Z, 3 m in front of it: after the turn it lies along world X at x = 3.
            Box(s, "Bar", new Vector3(0, 0, 3), new Vector3(0.2f, 0.2f, 4), parent: body);
        });
        host.Step();
        Assert.True(host.Scene.Physics.Linecast(new Vector3(3, 0, 0), new Vector3(3, 0, 10), out var h));
        Assert.Equal("Bar", h.Collider!.Name);
        // The turned bar is centred at z = 5 and 0.2 m thick, so its near face is at 4.9. With its
        // length still along world Z it would be hit at 3.
        Assert.Equal(4.9f, h.Distance, 3);
        // The bar covers x = 1 to 5, so x = 0.5 passes beside it. Had its length turned but not
        // its offset, it would lie at z = 8 across x = -2 to 2 and be hit here.
        Assert.False(host.Scene.Physics.Linecast(new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0, 10), out _));
    }

    [Fact]
    public void Moving_or_scaling_a_collider_on_a_body_moves_its_shape_with_it()
    {
        SceneObject bumper = null!, body = null!;
        var host = Run(s =>
        {
            body = s.CreateObject("Body");
            // Without gravity the body stays at the origin, so the distances depend on the
            // transforms alone.
            body.AddComponent<Rigidbody>(r => r.UseGravity = false);
            bumper = Box(s, "Bumper", new Vector3(0, 0, 2), Vector3.One, parent: body);
        });
        host.Step();
        var physics = host.Scene.Physics;
        Assert.True(physics.Linecast(new Vector3(0, 0, 10), Vector3.Zero, out var h));
        // The line comes from z = 10 towards the origin, and the bumper's far face is at 2 + 0.5 =
        // 2.5.
        Assert.Equal(7.5f, h.Distance, 3);

        bumper.Transform.LocalPosition = new Vector3(0, 0, 4);
        host.Step();
        Assert.True(physics.Linecast(new Vector3(0, 0, 10), Vector3.Zero, out h));
        Assert.Equal(5.5f, h.Distance, 3);

        bumper.Transform.LocalScale = new Vector3(1, 1, 3);
        body.Transform.Position = new Vector3(0, 0, -1); // and the body moved as well
        host.Step();
        Assert.True(physics.Linecast(new Vector3(0, 0, 10), Vector3.Zero, out h));
        // The centre is at 4 - 1 = 3 and the half length is 3 / 2 = 1.5, so the face lies at 4.5.
        Assert.Equal(10f - (3f + 1.5f), h.Distance, 3);
    }

    public enum Kind { Box, Sphere, Capsule, Cylinder }

    /// <summary>
    /// Only the trigger flag is set, so each shape keeps its default size and the object's scale
    /// does the rest. Cylinder is handled by the discard arm, so a new Kind needs an arm of its
    /// own.
    /// </summary>
    private static Collider AddShape(SceneObject o, Kind kind, bool trigger) => kind switch
    {
        Kind.Box => o.AddComponent<BoxCollider>(c => c.IsTrigger = trigger),
        Kind.Sphere => o.AddComponent<SphereCollider>(c => c.IsTrigger = trigger),
        Kind.Capsule => o.AddComponent<CapsuleCollider>(c => c.IsTrigger = trigger),
        _ => o.AddComponent<CylinderCollider>(c => c.IsTrigger = trigger),
    };

    // Default sizes on an object scaled (2, 3, 2): the top and the side of each shape.
    [Theory]
    [InlineData(Kind.Box, 1.5f, 1f)]       // 1 m cube -> 2 x 3 x 2
    [InlineData(Kind.Sphere, 1.5f, 1.5f)]  // radius 0.5 scaled by the largest axis
    [InlineData(Kind.Capsule, 3f, 1f)]     // height 2 -> 6, radius 0.5 -> 1
    [InlineData(Kind.Cylinder, 1.5f, 1f)]  // height 1 -> 3, radius 0.5 -> 1
    public void Each_shape_blocks_and_detects_at_its_scaled_size(Kind kind, float top, float side)
    {
        SceneObject probe = null!;
        Probe volumeProbe = null!;
        var host = Run(s =>
        {
            var solid = s.CreateObject("Solid");
            solid.Transform.LocalScale = new Vector3(2, 3, 2);
            AddShape(solid, kind, trigger: false);
            var volume = s.CreateObject("Volume");
            // The trigger twin stands 20 m away along Z, so the probe can test it without touching
            // the solid.
            volume.Transform.Position = new Vector3(0, 0, 20);
            volume.Transform.LocalScale = new Vector3(2, 3, 2);
            AddShape(volume, kind, trigger: true);
            volumeProbe = volume.AddComponent<Probe>();
            probe = s.CreateObject("Probe");
            probe.AddComponent<SphereCollider>(c => c.Radius = 0.01f);
            // Parked at y = 50, above the start of the downward line at y = 10, so the probe
            // cannot be hit in place of the solid.
            probe.Transform.Position = new Vector3(0, 50, 0);
        });
        host.Step();
        var physics = host.Scene.Physics;
        Assert.True(physics.Linecast(new Vector3(0, 10, 0), Vector3.Zero, out var h));
        Assert.Equal(10f - top, h.Distance, 2);
        Assert.True(physics.Linecast(new Vector3(-10, 0, 0), Vector3.Zero, out h));
        Assert.Equal(10f - side, h.Distance, 2);

        // The probe's radius is 0.01, so 5 cm inside the side it overlaps fully, and 5 cm outside
        // it is clear by 4 cm. This pins the volume's edge closely.
        probe.Transform.Position = new Vector3(side - 0.05f, 0, 20);
        host.Step();
        Assert.Single(volumeProbe.Of("enter", "Probe"));
        probe.Transform.Position = new Vector3(side + 0.05f, 0, 20);
        host.Step();
        Assert.Single(volumeProbe.Of("exit", "Probe"));
        probe.Transform.Position = new Vector3(0, top - 0.05f, 20);
        host.Step();
        // The events add up over the test: one enter came from the side and this is the second,
        // now just below the top.
        Assert.Equal(2, volumeProbe.Of("enter", "Probe").Count());
    }
}
