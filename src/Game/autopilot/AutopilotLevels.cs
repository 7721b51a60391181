using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;

namespace ParkingGame.Autopilot;

/// <summary>
/// The autopilot's view of a level: the plan for it from its start, round what the scene holds, and the
/// level's traffic forecast along its routes.
/// </summary>
public static class AutopilotLevels
{
    /// <summary>Pace the autopilot turns at, metres per second: the steering lock is read at this speed.</summary>
    public const float TurningSpeed = 1.2f;

    /// <summary>The pose the spot asks for: its centre, facing its arrow.</summary>
    public static CarPose Goal(LevelLayout level) => CarPose.FromDegrees(level.Spot.Center.X, level.Spot.Center.Y, level.Spot.Yaw);

    public static CarPose Start(LevelLayout level) => CarPose.FromDegrees(level.Start.Center.X, level.Start.Center.Y, level.Start.Yaw);

    /// <summary>A planner for the level file's obstacles alone and the car's tuning (a level with no scene round it).</summary>
    public static Planner PlannerFor(LevelLayout level, VehicleSettings settings)
        => new(PlanningMap.Of(level), CarDimensions.Of(settings, TurningSpeed));

    /// <summary>A planner round everything solid the scene holds but the car and the moving traffic.</summary>
    public static Planner PlannerFor(Scene scene, LevelLayout level, CarController car)
        => new(PlanningMap.Of(scene, level, car.SceneObject), CarDimensions.Of(car.settings, TurningSpeed));
}

/// <summary>
/// One autopilot drive of a level in its scene: the planner round the scene's still things, the spot, the
/// traffic forecast, and the driver that follows the plan, waits for traffic and plans again round traffic
/// that stands in its way.
/// </summary>
public sealed class LevelDrive
{
    private readonly Scene _scene;
    private readonly LevelLayout _level;
    private readonly CarController _car;

    public LevelDrive(Scene scene, LevelLayout level, CarController car)
    {
        _scene = scene;
        _level = level;
        _car = car;
        Planner = AutopilotLevels.PlannerFor(scene, level, car);
        Goal = AutopilotLevels.Goal(level);
        Traffic = TrafficForecast.Of(scene, car.SceneObject);
    }

    public Planner Planner { get; }
    public CarPose Goal { get; }
    public TrafficForecast? Traffic { get; }

    /// <summary>The plan from a pose into the spot.</summary>
    public PlanResult Plan(CarPose from) => Planner.Plan(from, Goal);

    /// <summary>The plan from a pose with the traffic that stands still now taken as still things.</summary>
    public PlanResult PlanRoundStandingTraffic(CarPose from)
    {
        if (Traffic == null) return Plan(from);
        Traffic.Update();
        var map = PlanningMap.Of(_scene, _level, _car.SceneObject, Traffic.Standing());
        return new Planner(map, Planner.Car).Plan(from, Goal);
    }

    /// <summary>A driver for the plan, planning again from where the car stands as it needs.</summary>
    public AutopilotDriver Driver(DrivePath path) => new(_car, path, Plan, Traffic, PlanRoundStandingTraffic, Room);

    /// <summary>The room round the car at a pose, metres, up to half a metre.</summary>
    public double Room(CarPose pose) => Planner.Map.Clearance(pose, Planner.Car, 0.5);
}
