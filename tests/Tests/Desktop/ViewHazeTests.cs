using ParkingGame.Desktop.Rendering;
using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Desktop;

/// <summary>The haze each of a level's views is drawn with, as the renderer works it out from the camera and the preset.</summary>
public class ViewHazeTests
{
    /// <summary>How much of a thing's colour the haze replaces at a distance: the lit shader's own ramp.</summary>
    private static float HazeAt(System.Numerics.Vector2 range, float metres)
    {
        float f = Math.Clamp((metres - range.X) / (range.Y - range.X), 0f, 1f);
        return f * f;
    }

    [Theory]
    [InlineData("Baslangic", "Low")]
    [InlineData("Baslangic", "High")]
    [InlineData("4", "Low")]
    [InlineData("4", "High")]
    public void Every_view_of_a_level_shows_what_is_near_in_its_own_colours_and_hazes_only_towards_its_end(string scene, string preset)
    {
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start(scene);
        host.RunFrames(2);
        var p = QualityPresets.ForLevel(QualityPresets.IndexOf(preset));
        var cameras = new List<Camera>();
        host.Scene.FindComponents(cameras);
        // The chase view and the small ones: the driver's-seat mirrors, the rear camera.
        Assert.Contains(cameras, c => c.Mirrored && c.FarClip < p.DrawDistance);
        foreach (var cam in cameras)
        {
            float far = SceneRenderer.FarPlane(cam, p.DrawDistance);
            var haze = SceneRenderer.Haze(p.DrawDistance, p.Fog, far);
            string name = cam.SceneObject.Name;
            Assert.True(haze.X < haze.Y, $"{name}: the haze starts at {haze.X} m, past where it is whole ({haze.Y} m)");
            Assert.True(haze.Y <= far, $"{name}: what the view shows last ({far} m) is still seen through the haze");
            // A parked car or a bay line 15 m away is drawn in its colours in every view.
            Assert.True(HazeAt(haze, 15f) < 0.01f, $"{name}: {HazeAt(haze, 15f):0.00} haze at 15 m");
        }
    }

    [Theory]
    [InlineData(150f, false, 225f, 82.5f, 150f)]   // a full view: the haze hides the draw distance's end
    [InlineData(600f, true, 900f, 180f, 600f)]     // with the preset's fog it starts nearer
    [InlineData(150f, false, 60f, 33f, 60f)]       // a short view: its own end
    [InlineData(600f, true, 60f, 18f, 60f)]
    public void The_haze_runs_along_the_views_own_reach(float drawDistance, bool fog, float far, float start, float whole)
    {
        var haze = SceneRenderer.Haze(drawDistance, fog, far);
        Assert.Equal(start, haze.X, 3);
        Assert.Equal(whole, haze.Y, 3);
    }
}
