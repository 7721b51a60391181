using System.Numerics;
using ParkingGame.Desktop.Rendering;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Desktop;

public class CullingTests
{
    // A camera at the origin looking along +Z (the game's forward), 60 degrees high, 16:9, far plane 500.
    private static readonly SceneRenderer.Frustum Camera = SceneRenderer.MakeFrustum(Vector3.Zero, Quaternion.Identity, 60, 16f / 9f, 500);

    [Theory]
    [InlineData(0, 0, 10, 1, 1000, true)]       // straight ahead
    [InlineData(0, 0, -10, 1, 1000, false)]     // behind
    [InlineData(0, 0, -0.5, 1, 1000, true)]     // around the eye
    [InlineData(40, 0, 10, 1, 1000, false)]     // far off to the right
    [InlineData(-40, 0, 10, 1, 1000, false)]    // far off to the left
    [InlineData(0, 30, 10, 1, 1000, false)]     // far above
    [InlineData(9.5, 0, 10, 0.5, 1000, true)]   // just inside the right edge (half-width 10.26 m at 10 m)
    [InlineData(11.5, 0, 10, 2, 1000, true)]    // centre outside, but the sphere reaches in
    [InlineData(14, 0, 10, 1, 1000, false)]     // outside by more than its radius
    [InlineData(0, 6.5, 10, 1, 1000, true)]     // near the top edge (half-height 5.77 m at 10 m)
    [InlineData(0, 8, 10, 1, 1000, false)]
    [InlineData(0, 0, 520, 5, 1000, false)]     // beyond the far plane
    [InlineData(0, 0, 200, 1, 150, false)]      // beyond the quality level's draw distance
    [InlineData(0, 0, 140, 1, 150, true)]
    public void Spheres_are_kept_only_when_they_can_be_seen(float x, float y, float z, float radius, float drawDistance, bool visible)
    {
        var min = new Vector3(-radius / MathF.Sqrt(3)); var max = -min; // a cube whose bounding sphere has this radius
        var world = Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(visible, SceneRenderer.Visible(min, max, world, Camera, Vector3.Zero, drawDistance, out _));
    }

    [Fact]
    public void Scale_and_camera_turn_are_taken_into_account()
    {
        var min = new Vector3(-0.5f); var max = new Vector3(0.5f);
        // A unit box 30 m to the right is out of view, unless scaled up to 40 m across.
        var right = Matrix4x4.CreateTranslation(30, 0, 10);
        Assert.False(SceneRenderer.Visible(min, max, right, Camera, Vector3.Zero, 1000, out _));
        Assert.True(SceneRenderer.Visible(min, max, Matrix4x4.CreateScale(40) * right, Camera, Vector3.Zero, 1000, out _));
        // Turned 90 degrees to the right, the camera sees it.
        var turned = SceneRenderer.MakeFrustum(Vector3.Zero, Mathx.Euler(0, 90, 0), 60, 16f / 9f, 500);
        Assert.True(SceneRenderer.Visible(min, max, Matrix4x4.CreateTranslation(30, 0, 0), turned, Vector3.Zero, 1000, out float d));
        Assert.Equal(30f, d, 3);
    }

    [Theory]
    [InlineData(0, 0, 40, 1)]          // a box ahead
    [InlineData(3, -1, 20, 20)]        // scaled up, off the axis
    [InlineData(-6, 0, 0.5f, 4)]       // around the side of the eye
    public void A_shapes_reach_is_no_nearer_than_its_farthest_corner(float x, float y, float z, float scale)
    {
        // A shape is drawn without the haze when its reach lies nearer than where the haze starts, so the reach
        // may never fall short of a corner: that corner's pixels would lose their haze.
        var min = new Vector3(-1, 0, -2); var max = new Vector3(1, 0.5f, 3);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.True(SceneRenderer.Visible(min, max, world, Camera, Vector3.Zero, 1000, out _, out float reach));
        float farthest = 0;
        foreach (var cx in new[] { min.X, max.X })
            foreach (var cy in new[] { min.Y, max.Y })
                foreach (var cz in new[] { min.Z, max.Z })
                    farthest = MathF.Max(farthest, Vector3.Transform(new Vector3(cx, cy, cz), world).Length());
        Assert.InRange(reach, farthest, farthest * 1.6f + 1);
    }

    [Theory]
    [InlineData(5f, 0)]
    [InlineData(29f, 0)]
    [InlineData(31f, 1)]
    [InlineData(44f, 1)]
    [InlineData(46f, 2)]
    [InlineData(120f, 2)]
    public void A_turning_wheel_is_drawn_coarser_only_far_from_the_camera(float metres, int step)
    {
        var wheel = ParkingGame.Kit.CarShapes.Wheel(0.34f);
        var eye = new Vector3(2, 1.5f, -4);
        var (min, max) = ContactShadows.Bounds(wheel);
        // The wheel's nearest point is that far from the eye: its centre is half a tyre farther.
        var world = Matrix4x4.CreateTranslation(eye + Vector3.Normalize(new Vector3(1, 0.2f, 3)) * (metres + 0.4f));
        var shown = SceneRenderer.ShownAt(wheel, SceneRenderer.ClosestDistance(min, max, world, eye));
        Assert.Same(step switch { 0 => wheel, 1 => wheel.Far, _ => wheel.Far!.Far }, shown);
        Assert.True(wheel.Far!.Positions.Length < wheel.Positions.Length * 0.7f);
    }

    [Fact]
    public void A_mesh_without_a_coarser_shape_is_drawn_as_it_is_at_any_distance()
    {
        var box = Primitives.Box(Vector3.One);
        Assert.Same(box, SceneRenderer.ShownAt(box, 1e5f));
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 0, 1, 0)]          // the eye inside the box
    [InlineData(0, 0, 10, 1, 0, 1, 9.5)]       // straight ahead of a unit box
    [InlineData(3, 4, 0, 1, 0, 1, 4.3)]        // off a corner: to the nearest corner, not the centre
    [InlineData(0, 0, 10, 4, 0, 1, 8)]         // a box 4 m long, its end towards the eye
    [InlineData(0, 0, 10, 4, 90, 1, 9.5)]      // the same turned to lie across the view
    [InlineData(0, 0, 10, 1, 0, 4, 8)]         // a unit box scaled up four times
    public void A_shapes_closest_distance_is_from_the_eye_to_its_nearest_point(float x, float y, float z, float length, float yaw, float scale, float reach)
    {
        var (min, max) = (new Vector3(-0.5f, -0.5f, -length / 2), new Vector3(0.5f, 0.5f, length / 2));
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(reach, SceneRenderer.ClosestDistance(min, max, world, Vector3.Zero), 1);
    }
}
