/*
 * Tests the overlay list that a world gives its scenes for one frame of flat shapes. Shapes are
 * laid through the world's Overlay and read back through Current, which keeps them in call order.
 * A host step ends the frame, so what was laid before it is gone afterwards. The list has a fixed
 * capacity.
 */
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

public class OverlayTests
{
    [Fact]
    public void The_overlay_holds_a_frames_shapes_in_their_order_until_the_next_frame_adds_its_own()
    {
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { })).Start();
        var overlay = host.World.Overlay;
        // Two by two pixels at four bytes each make the 16 bytes.
        var picture = new Texture(2, 2, new byte[16]);
        overlay.Rectangle(Vector2.Zero, new Vector2(10, 10), Color.Black, 0.2f);
        overlay.Picture(picture, new Vector2(4, 4), new Vector2(8, 8), Color.White);
        overlay.Text("12 m", new Vector2(5, 5), 22, Color.White);
        Assert.Equal([OverlayShape.Rectangle, OverlayShape.Picture, OverlayShape.Text], overlay.Current.ToArray().Select(i => i.Shape));
        Assert.Same(picture, overlay.Current[1].Picture);

        host.Step();
        Assert.True(overlay.Current.IsEmpty); // a frame that lays nothing shows nothing of the one before
        overlay.Circle(Vector2.One, 3, Color.Red);
        Assert.Equal(OverlayShape.Circle, Assert.Single(overlay.Current.ToArray()).Shape);
    }

    [Fact]
    public void Shapes_past_the_capacity_of_a_frame_are_dropped()
    {
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { })).Start();
        for (int i = 0; i < Overlay.Capacity + 10; i++) host.World.Overlay.Line(Vector2.Zero, new Vector2(i, 0), 1, Color.White);
        Assert.Equal(Overlay.Capacity, host.World.Overlay.Current.Length);
        // Line i ends at x = i, so the last line kept must end at Capacity - 1: the ten late ones
        // are dropped and overwrite nothing.
        Assert.Equal(Overlay.Capacity - 1, host.World.Overlay.Current[^1].To.X);
    }
}
