using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;

namespace ParkingGame.Autopilot;

/// <summary>
/// Which levels the autopilot can drive, and the plan for one from its start. The planner sees only still
/// things: a level with moving traffic (cars in its file, or a setting such as the town that brings its own)
/// is out of its reach, and says so.
/// </summary>
public static class AutopilotLevels
{
    /// <summary>Pace the autopilot turns at, metres per second: the steering lock is read at this speed.</summary>
    public const float TurningSpeed = 1.2f;

    public const string TrafficReason = "the level has moving traffic, which the autopilot does not plan round";
    public const string TownReason = "the level is played among moving town traffic, which the autopilot does not plan round";

    /// <summary>Why the autopilot does not drive the level (<see cref="TrafficReason"/> or <see cref="TownReason"/>), or null when it does.</summary>
    public static string? OutOfScope(GameMode mode, LevelLayout level)
    {
        if (level.Traffic.Count > 0) return TrafficReason;
        if (mode.Place == LevelPlace.Town) return TownReason;
        return null;
    }

    /// <summary>The translation key of a reason <see cref="OutOfScope"/> gives.</summary>
    public static string ReasonKey(string reason) => reason == TrafficReason ? AutopilotTexts.WhyTraffic : AutopilotTexts.WhyTown;

    /// <summary>The pose the spot asks for: its centre, facing its arrow.</summary>
    public static CarPose Goal(LevelLayout level) => CarPose.FromDegrees(level.Spot.Center.X, level.Spot.Center.Y, level.Spot.Yaw);

    public static CarPose Start(LevelLayout level) => CarPose.FromDegrees(level.Start.Center.X, level.Start.Center.Y, level.Start.Yaw);

    /// <summary>A planner for the level and the car's tuning.</summary>
    public static Planner PlannerFor(LevelLayout level, VehicleSettings settings)
        => new(PlanningMap.Of(level), CarDimensions.Of(settings, TurningSpeed));
}
