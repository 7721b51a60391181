using ParkingGame.Kit;

namespace ParkingGame.Autopilot;

/// <summary>
/// What the planner needs of the car: its footprint, and the tightest turn it drives at the pace the
/// autopilot keeps. Read from the car's own tuning and body size, so a retuned car is planned for as it is.
/// </summary>
public sealed record CarDimensions(double Width, double Length, double WheelBase, double SteerLockDegrees)
{
    /// <summary>
    /// Share of the steering lock the plan may use: the rest is left to the follower to correct its line.
    /// </summary>
    public const double LockShare = 0.9;

    /// <summary>The tightest turn the plan may ask for, metres (of the car's centre).</summary>
    public double TurnRadius => WheelBase / Math.Tan(SteerLockDegrees * LockShare * Math.PI / 180.0);

    /// <summary>The player's car, its lock taken at the speed the autopilot turns at.</summary>
    public static CarDimensions Of(VehicleSettings settings, float turningSpeed)
    {
        var model = new VehicleModel(settings);
        return new CarDimensions(CarBuilder.SizeX, CarBuilder.SizeZ, settings.WheelBase, model.SteerLimit(turningSpeed));
    }
}
