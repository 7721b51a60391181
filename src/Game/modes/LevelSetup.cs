using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Platform;

namespace ParkingGame.Modes;

/// <summary>The parts of a built parking spot that the level scene wires to its manager.</summary>
public sealed class SpotParts
{
    public SceneObject Root = null!;
    /// <summary>The painted lines; the manager turns them green while the car stands inside.</summary>
    public MeshRenderer ParkRenderer = null!;
    /// <summary>Corner volumes numbered 1 to 4 (index 0 holds number 1): front left, front right, rear right, rear left.</summary>
    public SceneObject[] Corners = new SceneObject[4];
    public SceneObject Front = null!, Back = null!;
}

/// <summary>
/// Gets the level scene ready for the level the loader will show: on creation, before any start, it puts
/// the shown level's values on the manager (one manager serves every level of the scene), places the car
/// at the level's start, the top view over its spot and the chase and orbit cameras behind the car. It picks the level by the same rule as the
/// mode's loader: the stored current level, held to the levels there are.
/// </summary>
public sealed class LevelSetup : Component
{
    public GameMode? mode;
    public LevelSet? levels;
    /// <summary>Each level's spot; a level not built yet holds empty parts until <see cref="loader"/> builds it.</summary>
    public List<SpotParts> spots = new();
    /// <summary>The scene's level loader, which builds the picked level first if it waits to be built.</summary>
    public LevelLoaderBase? loader;
    public ParkingManagerBase? manager;
    public CarController? car;
    public OverheadView? overhead;
    public TouchOrbitCamera? orbit;
    public SmoothFollow? chase;
    /// <summary>The HUD's elapsed clock: shown on untimed levels only, a timed level shows its time left.</summary>
    public SceneObject? elapsedClock;
    /// <summary>The finish menu's best-time line: shown on timed levels only (an untimed level has no time to beat).</summary>
    public Label? bestTimeLabel;

    /// <summary>Index of the level set up, or -1 before creation.</summary>
    public int Shown { get; private set; } = -1;

    public static int PickLevel(PreferenceStore prefs, string key, int count)
        => count == 0 ? -1 : Math.Clamp(prefs.GetInt(key), 0, count - 1);

    protected override void Awake()
    {
        if (mode == null || levels == null || levels.Count == 0) return;
        int n = PickLevel(Prefs, mode.CurrentLevelKey, levels.Count);
        Shown = n;
        if (manager != null) manager.ShownLevel = n;
        var level = levels[n];
        loader?.Prepare(n);
        if (manager != null && n < spots.Count) mode.Classes().ApplyLevel(manager, level, spots[n].ParkRenderer);
        TimeOfDay.Apply(Scene, level.Time, n < spots.Count ? spots[n].ParkRenderer : null);
        car?.PlaceAt(level.StartPosition, level.StartYaw);
        chase?.RestBehind(level.StartPosition, level.StartYaw);
        elapsedClock?.SetActive(!level.HasTimeLimit);
        bestTimeLabel?.SceneObject.SetActive(level.HasTimeLimit);
        overhead?.SetSpot(new Vector3(level.Spot.Center.X, 0, level.Spot.Center.Y), level.Spot.HalfWidth, level.Spot.HalfLength, level.Spot.Yaw);
        // The orbit camera opens behind the car.
        if (orbit != null) orbit.newXValue = level.StartYaw;
    }

    /// <summary>The level the scene shows, with its mode, or null when the scene is no level.</summary>
    public static (GameMode Mode, LevelLayout Level, ParkingManagerBase Manager, CarController Car)? Find(Scene scene)
    {
        var manager = scene.FindComponent<ParkingManagerBase>();
        // The levels the scene was built from: a mode's file, or a level made for the day.
        var setup = scene.FindComponent<LevelSetup>();
        var car = scene.FindWithTag(Tags.Player)?.GetComponent<CarController>();
        if (manager == null || setup?.mode == null || setup.levels == null || car == null) return null;
        if (setup.Shown < 0 || setup.Shown >= setup.levels.Count) return null;
        return (setup.mode, setup.levels[setup.Shown], manager, car);
    }
}
