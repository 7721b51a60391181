/*
 * Checks the settings components and the mesh merger by running them on real engine objects. The
 * pure calculations, such as the quality presets and the viewport, are called directly. The
 * components are put in a one-scene list, started in a HeadlessHost and stepped once before
 * anything is asserted. Scene builders hand objects back through captured locals, so those locals
 * hold nothing until the host has started. Settings that a component reads go into the preference
 * store before the host is made.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Settings;

namespace ParkingGame.Tests.Settings;

public class QualityAndScreenTests
{
    /// <summary>
    /// A level of -1 marks a name that must be refused; msaa and scale are then not compared. The
    /// row "low" pins that names are matched by case, and the empty name is refused like an unknown
    /// one.
    /// </summary>
    [Theory]
    [InlineData("Low", 0, 0, 1.0f)]
    [InlineData("High", 1, 2, 1.0f)]
    [InlineData("Medium", -1, 0, 0f)]
    [InlineData("", -1, 0, 0f)]
    [InlineData("low", -1, 0, 0f)]
    public void ChangeQuality_applies_only_the_named_presets(string name, int level, int msaa, float scale)
    {
        var g = new GraphicsSettings();
        // A known starting state: preset 0 with the scale moved off 1. For "Low" the level is 0
        // already, so the scale going from 0.5 back to 1 is what shows that the preset was really
        // applied.
        g.ApplyPreset(0);
        g.SetResolutionScale(0.5f);
        // Version is part of the snapshot, so a refused name must not even count as a change to
        // the settings.
        var before = (g.QualityLevel, g.AntiAliasing, g.ResolutionScale, g.Version);
        bool applied = kaliteAyari.Apply(g, name);
        if (level < 0)
        {
            Assert.False(applied);
            Assert.Equal(before, (g.QualityLevel, g.AntiAliasing, g.ResolutionScale, g.Version));
            return;
        }
        Assert.Equal((level, msaa), (g.QualityLevel, g.AntiAliasing));
        Assert.Equal(scale, g.ResolutionScale, 4);
        // For "High" both shadows and fog must be on. For "Low" this only requires that they are
        // not both on.
        Assert.Equal(name == "High", g.Preset.Shadows && g.Preset.Fog);
    }

    [Fact]
    public void Both_presets_render_the_view_at_the_window_size_and_a_chosen_scale_shrinks_it()
    {
        var g = new GraphicsSettings();
        foreach (int preset in new[] { 0, 1 })
        {
            g.ApplyPreset(preset);
            Assert.Equal((1280, 720), g.RenderSize(1280, 720));
        }
        // Set after the presets because ApplyPreset puts the scale back to 1. The scale applies to
        // both sides: 1280 * 0.7 = 896 and 720 * 0.7 = 504.
        g.SetResolutionScale(0.7f);
        Assert.Equal((896, 504), g.RenderSize(1280, 720));
    }

    /// <summary>
    /// The expected values are fractions of the window. At 1920x1080 a 2:1 picture is 960 high, so
    /// the height is 960 / 1080 = 0.8889 and half of the 120 spare pixels gives y = 60 / 1080 =
    /// 0.0556. At 2400x1080 it is 2160 wide, so the width is 0.9 and x = 120 / 2400 = 0.05. A
    /// window that is 2:1 already is filled.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 0.0555556f, 1f, 0.888889f)]
    [InlineData(2400, 1080, 0.05f, 0f, 0.9f, 1f)]
    [InlineData(2000, 1000, 0f, 0f, 1f, 1f)]
    public void The_viewport_fits_a_two_to_one_picture(int w, int h, float x, float y, float width, float height)
    {
        // The result is a vector used as a rectangle: X and Y are the corner, Z the width and W
        // the height.
        var r = ekran.Fit(w, h);
        Assert.Equal(x, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(width, r.Z, 4);
        Assert.Equal(height, r.W, 4);
    }

    [Fact]
    public void fix_and_sss_set_their_fixed_values_at_start()
    {
        var list = new SceneList().Add("S", s =>
        {
            s.CreateObject("Fix").AddComponent<fix>();
            s.CreateObject("Sss").AddComponent<sss>();
            var cam = s.CreateObject("Cam");
            cam.AddComponent<Camera>();
            cam.AddComponent<ekran>();
        });
        using var host = new HeadlessHost(list).Start("S");
        // The window size is given before the step, so that the camera's rectangle is worked out
        // from 2400x1080 and its X comes to 0.05. This input size is separate from the 640x480
        // that the graphics settings end up with.
        host.Input.ScreenWidth = 2400;
        host.Input.ScreenHeight = 1080;
        host.Step();
        var g = host.World.Graphics;
        Assert.Equal(0.1f, g.ResolutionScale, 4);
        Assert.Equal((640, 480, true), (g.ScreenWidth, g.ScreenHeight, g.FullScreen));
        Assert.Equal(0.05f, host.Find("Cam")!.GetComponent<Camera>()!.Rect.X, 3);
    }

    /// <summary>
    /// Any stored value other than 0 in these rows means on, as 3 shows. Null stands for a player
    /// who has never stored the switch, which counts as off.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void SettingsLoader_plays_the_ambience_only_when_the_switch_is_on(int? stored, bool playing)
    {
        var prefs = PreferenceStore.InMemory();
        // Nothing is written for null, so the loader meets a missing key rather than a stored 0.
        if (stored is int v) prefs.SetInt(StoreKeys.AmbientSound, v);
        AudioSource source = null!;
        SettingsLoader loader = null!;
        var list = new SceneList().Add("S", s =>
        {
            var cam = s.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            source = Ambience.AddTo(s, AmbienceKind.CarPark);
            source.PlayOnAwake = true; // stopped again by the loader when the switch is off
            loader = source.SceneObject.GetComponent<SettingsLoader>()!;
        });
        using var host = new HeadlessHost(list, prefs).Start("S");
        host.Step();
        Assert.Equal(playing, source.IsPlaying);
        // The test never assigns mainCamera. The camera is created and tagged before the ambience
        // is added, so that it is there to be found.
        Assert.Same(host.Find("Camera")!.GetComponent<Camera>(), loader.mainCamera);
    }

    /// <summary>
    /// The peak has a lower bound as well as an upper one, so a silent clip fails just as a loud
    /// one does.
    /// </summary>
    [Fact]
    public void Each_ambience_is_a_soft_loop_of_several_seconds()
    {
        foreach (var kind in Enum.GetValues<AmbienceKind>())
        {
            var clip = Ambience.For(kind);
            Assert.InRange(clip.Length, 4f, 10f);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 0.4f);
            // The loop's join is no louder a step than the clip's own steps.
            float join = MathF.Abs(clip.Samples[0] - clip.Samples[^1]);
            // The largest jump between neighbouring samples is the clip's own measure of
            // roughness. When the loop wraps, the sound jumps from the last sample to the first,
            // and a larger jump there could be heard as a click.
            float biggestStep = 0;
            for (int i = 1; i < clip.Samples.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            Assert.True(join <= biggestStep);
        }
        // Asking twice must give the same clip object, not an equal copy, so callers share one set
        // of samples.
        Assert.Same(Ambience.For(AmbienceKind.Town), Ambience.For(AmbienceKind.Town));
    }
}

public class MeshCombinerTests
{
    /// <summary>
    /// Makes a unit box with its own filter, renderer and material. The colour sits on the
    /// material, not in the mesh, so a merged mesh can only keep the parts apart by carrying it
    /// over into vertex colours.
    /// </summary>
    private static SceneObject Part(Scene s, SceneObject parent, string name, Vector3 at, Color colour)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Box(Vector3.One));
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material { Color = colour });
        return o;
    }

    [Fact]
    public void Three_parts_become_one_mesh_in_world_space_and_the_hidden_part_is_left_alone()
    {
        SceneObject root = null!, a = null!, b = null!, c = null!, hidden = null!, group = null!;
        var list = new SceneList().Add("S", s =>
        {
            root = s.CreateObject("Scenery");
            root.AddComponent<MeshCombiners>();
            group = s.CreateObject("Group", root);
            // The group is both moved and turned, so A's corner comes out right only if the whole
            // chain of parents is applied, not just A's own position.
            group.Transform.LocalPosition = new Vector3(10, 0, 0);
            group.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
            a = Part(s, group, "A", new Vector3(0, 0, 2), Color.Red);
            b = Part(s, root, "B", new Vector3(0, 5, 0), Color.Green);
            c = Part(s, b, "C", new Vector3(0, 1, 0), Color.White);
            hidden = Part(s, root, "Hidden", new Vector3(50, 0, 0), Color.White);
            hidden.SetActive(false);
        });
        using var host = new HeadlessHost(list).Start("S");
        // Worked out from A's transform chain, so the merged mesh is compared with a value that
        // does not come from the merger.
        var expectedA = a.Transform.TransformPoint(Primitives.Box(Vector3.One).Positions[0]);
        host.Step();

        Assert.True(root.ActiveSelf);
        Assert.True(group.ActiveSelf); // held no mesh
        // ActiveSelf is an object's own flag. C must be switched off itself, not merely hidden
        // through its parent B. The hidden part was off from the start and stays so.
        Assert.All(new[] { a, b, c, hidden }, o => Assert.False(o.ActiveSelf));
        // The root was given neither a filter nor a renderer, so both must have been added by the
        // merge.
        var mesh = root.GetComponent<MeshFilter>()!.Mesh!;
        var box = Primitives.Box(Vector3.One);
        Assert.Equal(box.Positions.Length * 3, mesh.Positions.Length);
        Assert.Equal(box.Indices.Length * 3, mesh.Indices.Length);
        Assert.Equal(3, root.GetComponent<MeshCombiners>()!.CombinedParts);
        // Depth first in hierarchy order: A (under Group), then B, then C.
        Assert.Equal(expectedA.X, mesh.Positions[0].X, 4);
        Assert.Equal(expectedA.Z, mesh.Positions[0].Z, 4);
        Assert.Equal(Color.Red, mesh.Colors![0]);
        // C's vertices come third, after two boxes. B stands at height 5 and C is 1 above it, so
        // C's first corner is raised by 6.
        Assert.Equal(6f, mesh.Positions[box.Positions.Length * 2 + 0].Y - box.Positions[0].Y, 4);
        Assert.All(mesh.Positions, p => Assert.True(p.X < 40)); // nothing of the hidden part
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.NotNull(root.GetComponent<MeshRenderer>());
    }

    /// <summary>
    /// A parent that has a collider but no mesh must stay active, because switching it off would
    /// take its collider out of the scene along with the merged pole.
    /// </summary>
    [Fact]
    public void Colliders_on_a_parts_parent_stay_active()
    {
        SceneObject post = null!;
        var list = new SceneList().Add("S", s =>
        {
            var root = s.CreateObject("Scenery");
            root.AddComponent<MeshCombiners>();
            post = s.CreateObject("Post", root);
            post.AddComponent<BoxCollider>();
            Part(s, post, "Pole", Vector3.Zero, Color.White);
        });
        using var host = new HeadlessHost(list).Start("S");
        host.Step();
        Assert.True(post.GetComponent<BoxCollider>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Merged_parts_with_coarser_forms_give_the_merged_mesh_forms_of_their_own_step_by_step()
    {
        // A has two coarser forms (from 20 and 50 m), B one (from 30 m), C none.
        var box = Primitives.Box(Vector3.One);
        // The forms are chained: the 50 m form hangs on the 20 m one, not on the mesh itself. The
        // merged mesh is followed the same way, through Far and then Far again.
        var a = new MeshBuilder().Add(box, Vector3.Zero, Color.White).Build("a")
            .WithFar(Primitives.Box(Vector3.One, BoxFaces.Standing).WithFar(Primitives.Box(Vector3.One, BoxFaces.Top), 50f), 20f);
        var b = new MeshBuilder().Add(box, Vector3.Zero, Color.White).Build("b").WithFar(Primitives.Box(Vector3.One, BoxFaces.PosX), 30f);
        SceneObject root = null!;
        var list = new SceneList().Add("S", s =>
        {
            root = s.CreateObject("Scenery");
            root.AddComponent<MeshCombiners>();
            foreach (var (name, mesh, x) in new[] { ("A", a, 0f), ("B", b, 5f), ("C", box, 10f) })
            {
                var o = Part(s, root, name, new Vector3(x, 0, 0), Color.Red);
                // Replaces the plain box that Part gave, before the first step merges the parts.
                o.GetComponent<MeshFilter>()!.Mesh = mesh;
            }
        });
        using var host = new HeadlessHost(list).Start("S");
        host.Step();
        var merged = root.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(72, merged.Positions.Length);
        // Each step is drawn from the farthest of its parts' distances: nothing is coarser nearer than its own.
        var far = merged.Far!;
        // The first switch takes the larger of 20 and 30, so B is never drawn coarse before its
        // own distance. At 50 only A has a further form, so B keeps its last one and C its full 24
        // vertices.
        Assert.Equal(30f, merged.FarFrom);
        Assert.Equal(20 + 4 + 24, far.Positions.Length); // A's first form, B's, C as it is
        var distant = far.Far!;
        Assert.Equal(50f, far.FarFrom);
        Assert.Equal(4 + 4 + 24, distant.Positions.Length); // A's second form, B's last, C
        Assert.Null(distant.Far);
        // Every form keeps the parts' places and tints.
        Assert.All(new[] { far, distant }, m => Assert.All(m.Colors!, c => Assert.Equal(Color.Red, c)));
        // C stands at x = 10 and its box reaches 0.5 to each side. This shows that even the
        // farthest form has the parts in their places.
        Assert.Equal(10.5f, distant.Positions.Max(p => p.X), 3);
    }
}
