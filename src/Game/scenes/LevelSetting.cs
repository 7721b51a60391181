using ParkingGame.Cameras;
using ParkingGame.CarPark;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;

namespace ParkingGame.Scenes;

/// <summary>What a level scene gives the setting it is built in.</summary>
public sealed class LevelSurroundings
{
    public GameMode Mode = null!;
    public LevelSet Levels = null!;
    public CarParts Car = null!;
    public Color PlayerPaint;
    /// <summary>The camera rigs; a setting may add rigs before the scene goes live.</summary>
    public CameraSwitcher Cameras = null!;
    /// <summary>The on-screen driving controls; hiding them takes the car's controls away.</summary>
    public SceneObject Controls = null!;
    /// <summary>The driving screen, for the setting's own hints.</summary>
    public SceneObject Hud = null!;
    /// <summary>The driving screen's read-outs of the car (gauge, gear lever, sensors): nothing to show on foot.</summary>
    public SceneObject DrivingHud = null!;
}

/// <summary>
/// Where a mode's levels are played: by default each level is a car park of its own; a setting may instead put
/// every level into one place it builds around them (the town of mode 4).
/// </summary>
public class LevelSetting
{
    public static readonly LevelSetting CarPark = new();

    /// <summary>The setting <paramref name="mode"/>'s levels are played in.</summary>
    public static LevelSetting Of(GameMode mode) => mode.Place == LevelPlace.Town ? TownSetting.Instance : CarPark;

    /// <summary>True when the setting brings moving traffic of its own, beside any the level files list.</summary>
    public virtual bool HasOwnTraffic => false;

    /// <summary>The ground under one level, inside the level's own root.</summary>
    public virtual void BuildLevelGround(Scene scene, LevelLayout level, SceneObject root)
        => Pieces.Ground(scene, level.Ground, root, level.Spot, StartView(level));

    /// <summary>
    /// The lane from the car's start back to a little past where the chase camera rests behind it: what stands in
    /// it stands between the camera and the car when the level opens.
    /// </summary>
    public static Footprint StartView(LevelLayout level)
    {
        float back = LevelScene.ChaseDistance + 2f;
        return new Footprint(level.Start.Center - level.Start.Along * (back / 2f), 1.5f, back / 2f, level.Start.Yaw);
    }

    /// <summary>What all the levels of the scene share, built after the levels and the cameras.</summary>
    public virtual void BuildSurroundings(Scene scene, LevelSurroundings around) { }
}
