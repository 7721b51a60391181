/*
 * Builds meshes with Primitives and checks them by arithmetic on their vertices, with no scene or
 * host. Both tests lean on UpArea, which fails on a triangle that doesn't face up, so an area
 * check is a winding check as well. A frame is compared with a plane of the same size, and trimmed
 * boxes with known vertex and index counts.
 */
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Scenes;

/// <summary>Shapes that leave out what is never seen must still show, facing out, everything that is.</summary>
public class PrimitivesTests
{
    /// <summary>
    /// Sums half the length of each triangle's edge cross product. The mesh must be indexed, and a
    /// triangle of no area fails too, as its Y is 0.
    /// </summary>
    private static float UpArea(Mesh m)
    {
        float area = 0;
        for (int t = 0; t < m.Indices!.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Y > 0, $"triangle {t / 3} of {m.Name} faces down");
            area += face.Length() / 2;
        }
        return area;
    }

    [Theory]
    [InlineData(100f, 80f, 40f, 60f)]
    [InlineData(1400f, 1400f, 60f, 100f)]
    [InlineData(10f, 10f, 0f, 0f)]   // no hole: the whole plane
    [InlineData(10f, 10f, 30f, 30f)] // a hole wider than the plane leaves nothing
    public void A_frame_covers_its_plane_but_the_hole_and_lays_a_texture_as_the_plane_does(float w, float d, float hw, float hd)
    {
        var frame = Primitives.Frame(w, d, new Vector2(hw, hd));
        // Clamped to the plane: a 30 by 30 hole in a 10 by 10 plane counts as 100, so the expected
        // area is 0.
        float hole = MathF.Min(hw, w) * MathF.Min(hd, d);
        Assert.Equal(w * d - hole, UpArea(frame), w * d * 1e-5f);
        var plane = Primitives.Plane(w, d);
        // The plane's own corners carry the same texture coordinates in both.
        for (int i = 0; i < 4; i++) Assert.Equal(plane.TexCoords![i], frame.TexCoords![i]);
        // Vertices 4 to 7 take their coordinates from their position: with w = 100, X = 20 gives
        // (20 + 50) / 100 = 0.7.
        for (int i = 4; i < 8; i++)
            Assert.Equal(new Vector2((frame.Positions[i].X + w / 2) / w, (frame.Positions[i].Z + d / 2) / d), frame.TexCoords![i]);
    }

    [Fact]
    public void A_box_keeps_only_the_faces_asked_for_each_facing_out()
    {
        var whole = Primitives.Box(new Vector3(2, 1, 3));
        var standing = Primitives.Box(new Vector3(2, 1, 3), BoxFaces.Standing);
        var top = Primitives.Box(new Vector3(2, 1, 3), BoxFaces.Top);
        // Six faces of 4 vertices and 6 indices; standing drops one face, leaving 20 and 30.
        Assert.Equal((24, 36), (whole.Positions.Length, whole.Indices!.Length));
        Assert.Equal((20, 30), (standing.Positions.Length, standing.Indices!.Length));
        Assert.DoesNotContain(standing.Normals!, n => n.Y < -0.5f);
        Assert.Equal(6f, UpArea(top), 1e-4f);
        Assert.Equal(top.Positions.Length, top.TexCoords!.Length);
    }
}
