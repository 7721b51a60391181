using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;

namespace ParkingGame.Modes;

/// <summary>
/// The time of day a level is played at. By day the scene stays as it is built; at dusk the sun hangs low and
/// orange under a violet sky, at night a pale moon lights the car park from a dark blue sky; in both the lamp
/// posts and every car's headlamps and tail lamps are lit, the haze takes the sky's colour at the horizon, and
/// the spot's lines are drawn at their full colour so they read against the dark asphalt.
/// </summary>
public static class TimeOfDay
{
    /// <summary>How a time of day looks: the sky overhead and at the horizon, the sun's (or moon's) colour, strength, height and the ambient light.</summary>
    public readonly record struct Look(Color Sky, Color Horizon, Color Sun, float Intensity, Color Ambient, float SunHeight, float SunBearing);

    public static readonly Look Dusk = new(new Color(0.36f, 0.3f, 0.5f), new Color(0.93f, 0.56f, 0.36f), new Color(1f, 0.6f, 0.38f), 0.7f,
        new Color(0.3f, 0.25f, 0.32f), 10f, -70f);
    public static readonly Look Night = new(new Color(0.02f, 0.03f, 0.08f), new Color(0.06f, 0.07f, 0.13f), new Color(0.55f, 0.63f, 0.9f), 0.3f,
        new Color(0.11f, 0.12f, 0.19f), 50f, 30f);

    public static Look? For(LevelTime time) => time switch
    {
        LevelTime.Dusk => Dusk,
        LevelTime.Night => Night,
        _ => null,
    };

    /// <summary>Puts the scene under the level's time of day; <paramref name="spotLines"/> is the shown spot's painted lines.</summary>
    public static void Apply(Scene scene, LevelTime time, MeshRenderer? spotLines)
    {
        if (For(time) is not { } look) return;
        var cameras = new List<Camera>();
        scene.FindComponents(cameras);
        foreach (var c in cameras)
        {
            c.ClearColor = look.Sky;
            c.Horizon = look.Horizon;
        }
        var sun = scene.FindComponent<Light>();
        if (sun != null)
        {
            sun.Color = look.Sun;
            sun.Intensity = look.Intensity;
            sun.Ambient = look.Ambient;
            sun.Transform.Rotation = Mathx.Euler(look.SunHeight, look.SunBearing, 0);
        }
        if (spotLines?.SharedMaterial is { } lines) lines.Glows = true;
        var lamps = new List<LitAfterDark>();
        scene.FindComponents(lamps);
        foreach (var lamp in lamps) lamp.SceneObject.SetActive(true);
    }
}
