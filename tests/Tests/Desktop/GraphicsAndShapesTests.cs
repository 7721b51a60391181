/*
 * Checks the graphics settings, the ready-made shapes, the generated textures and the filter for
 * web links. The settings tests pass values outside the supported range and expect them to be
 * brought to the nearest usable one. The shape tests build their objects inside a scene's build
 * function, so they need a started HeadlessHost before anything can be examined. Textures are
 * checked by reading their pixel bytes directly.
 */
using System.Numerics;
using ParkingGame.Desktop;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Desktop;

public class GraphicsAndShapesTests
{
    [Theory]
    [InlineData(-5, 0, "Low", false)]
    [InlineData(0, 0, "Low", false)]
    [InlineData(1, 1, "High", true)]
    [InlineData(7, 1, "High", true)]
    public void Quality_levels_pick_a_preset(int asked, int kept, string name, bool shadows)
    {
        var g = new GraphicsSettings();
        // Taken before the change, because the version must have gone up after SetQualityLevel for
        // either level.
        int v = g.Version;
        g.SetQualityLevel(asked);
        Assert.Equal(kept, g.QualityLevel);
        Assert.Equal(name, g.Preset.Name);
        Assert.Equal(shadows, g.Preset.Shadows);
        Assert.True(g.Version > v);
        Assert.Equal(kept, QualityPresets.IndexOf(name));
        // Preset names are matched with their exact case: "Low" is found at 0, while "LOW" gives
        // -1, the answer for an unknown name.
        Assert.Equal(-1, QualityPresets.IndexOf(name.ToUpperInvariant()));
    }

    [Fact]
    public void Low_quality_draws_less()
    {
        Assert.True(QualityPresets.Low.DrawDistance < QualityPresets.High.DrawDistance);
        Assert.False(QualityPresets.Low.Fog);
        Assert.Equal(-1, QualityPresets.IndexOf("Ultra"));
    }

    /// <summary>
    /// Counts are rounded down to 0, 2, 4 or 8: 3 becomes 2, 6 becomes 4 and 16 stops at 8. A
    /// single sample and negative counts turn it off.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(6, 4)]
    [InlineData(8, 8)]
    [InlineData(16, 8)]
    [InlineData(-1, 0)]
    public void Anti_aliasing_takes_a_supported_sample_count(int asked, int kept)
    {
        var g = new GraphicsSettings();
        g.SetAntiAliasing(asked);
        Assert.Equal(kept, g.AntiAliasing);
    }

    /// <summary>
    /// The scale is kept from 0.1 to 1. NaN needs care of its own, since it fails every ordered
    /// comparison and would pass through a plain clamp; it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.01f, 0.1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Resolution_scale_stays_drawable(float asked, float kept)
    {
        var g = new GraphicsSettings();
        g.SetResolutionScale(asked);
        Assert.Equal(kept, g.ResolutionScale);
    }

    [Fact]
    public void Shapes_get_a_mesh_and_a_material_of_their_own()
    {
        var scenes = new SceneList();
        // Both stay null until the host starts and runs the build function below, so they may be
        // read only after Start.
        SceneObject a = null!, b = null!;
        scenes.Add("s", s =>
        {
            a = Shapes.Box(s, "A", Vector3.One, Color.Red, new Vector3(1, 2, 3));
            b = Shapes.Box(s, "B", Vector3.One, Color.Red, Vector3.Zero, a);
        });
        using var host = new HeadlessHost(scenes).Start();
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.NotNull(a.GetComponent<MeshFilter>()!.Mesh);
        var ra = a.GetComponent<MeshRenderer>()!; var rb = b.GetComponent<MeshRenderer>()!;
        // Both boxes start out red. Colouring A through Material must leave B red, which fails if
        // the two end up sharing one material.
        ra.Material.Color = Color.Green;
        Assert.Equal(Color.Red, rb.SharedMaterial!.Color);
    }

    [Fact]
    public void Ground_repeats_its_texture_per_tile()
    {
        var scenes = new SceneList();
        SceneObject g = null!;
        scenes.Add("s", s => g = Shapes.Ground(s, "Ground", 60, 120, TextureMaker.Asphalt(16), 6f));
        using var host = new HeadlessHost(scenes).Start();
        var r = g.GetComponent<MeshRenderer>()!;
        // Repeats are the side divided by the tile size: 60 / 6 = 10 across and 120 / 6 = 20
        // along.
        Assert.Equal(new Vector2(10, 20), r.SharedMaterial!.TextureScale);
        Assert.False(r.CastShadows);
    }

    /// <summary>
    /// Pixels lie row by row with four bytes each, alpha last: in a texture 64 wide, the alpha of
    /// (0, 32) is byte 32 * 64 * 4 + 3 = 8195.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    [Fact]
    public void ParkingLines_paint_three_edges_and_leave_the_middle_clear()
    {
        var t = TextureMaker.ParkingLines(64, 0.1f);
        Assert.Equal(64 * 64 * 4, t.Pixels.Length);
        Assert.Equal(0, Alpha(t, 32, 32));     // inside the bay
        Assert.Equal(0, Alpha(t, 32, 0));      // the open entry edge
        Assert.Equal(255, Alpha(t, 0, 32));    // left line
        Assert.Equal(255, Alpha(t, 63, 32));   // right line
        Assert.Equal(255, Alpha(t, 32, 63));   // back line
        Assert.False(t.Repeat);
    }

    [Fact]
    public void Procedural_textures_are_opaque_and_varied()
    {
        foreach (var t in new[] { TextureMaker.Asphalt(32), TextureMaker.Grass(32) })
        {
            Assert.Equal(32 * 32 * 4, t.Pixels.Length);
            // Collects the different values of each pixel's first byte; a flat fill would leave
            // one value and fail the check below.
            var shades = new HashSet<byte>();
            for (int i = 0; i < 32 * 32; i++)
            {
                Assert.Equal(255, t.Pixels[i * 4 + 3]);
                shades.Add(t.Pixels[i * 4]);
            }
            Assert.True(shades.Count >= 2);
        }
    }

    /// <summary>
    /// A link needs an http or https scheme written out, so a bare "example.com" is refused. A line
    /// break refuses an address that would otherwise pass.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/game", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.com", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool ok) => Assert.Equal(ok, DesktopPlatform.IsWebLink(url));
}
