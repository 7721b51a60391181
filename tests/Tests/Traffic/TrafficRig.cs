/*
 * Builds a small scene for the traffic tests and lets them raise trigger events without moving
 * anything into the car. Waypoint and Path differ only in the car they hand to Build, which
 * creates the scene, starts it and runs one step before returning the rig. Tests then call Enter
 * or Exit with a tag, let time pass with RunSeconds and read LooksStopped.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.LevelFormat;
using ParkingGame.Traffic;

namespace ParkingGame.Tests.Traffic;

/// <summary>
/// One traffic car on a long straight loop and three tagged volumes ("Player", "Vehicle", "TrafikLambasi")
/// plus an untagged one, far from the road, whose colliders tests hand to the car's trigger events.
/// </summary>
public sealed class TrafficRig
{
    /// <summary>
    /// Host and Car are filled in by Build, so a rig made directly with new is not usable.
    /// </summary>
    public HeadlessHost Host = null!;
    public TrafficCarParts Car = null!;
    public readonly Dictionary<string, Collider> Others = new();

    /// <summary>
    /// Build makes one volume for each entry, and these are the only names Enter and Exit accept;
    /// another tag fails the dictionary lookup.
    /// </summary>
    public static readonly string[] Tags = { "Player", "Vehicle", "TrafikLambasi", "Untagged" };

    public static TrafficRig Waypoint(SensorClass sensor) => Build(s => TrafficPieces.WaypointCar(s, s.CreateObject("Traffic"), "Car", new Color(1, 1, 0),
        new[] { Vector3.Zero, new Vector3(0, 0, 400) }, firstClass: true, sensor, speed: 5f, turn: 5f));

    public static TrafficRig Path() => Build(s => TrafficPieces.PathCar(s, s.CreateObject("Traffic"), "Car", new Color(1, 1, 0),
        new[] { Vector3.Zero, new Vector3(0, 0, 400) }, closed: false, ParkingGame.Platform.Paths.EndOfPathInstruction.Stop, at: 0f));

    private static TrafficRig Build(Func<Scene, TrafficCarParts> car)
    {
        var rig = new TrafficRig();
        rig.Host = new HeadlessHost(new SceneList().Add("road", s =>
        {
            // Runs inside the scene callback and stores the car in the captured rig, so Car is set
            // by the time Build returns.
            rig.Car = car(s);
            float x = 50;
            foreach (var tag in Tags)
            {
                var o = s.CreateObject("Other" + tag);
                o.Tag = tag;
                // The increment happens before the value is used: the volumes stand at x = 60, 70,
                // 80 and 90, while the car's road runs along x = 0.
                o.Transform.Position = new Vector3(x += 10, 0, 0);
                rig.Others[tag] = o.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            }
        }));
        rig.Host.Start();
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Sensor is meant for rigs from Waypoint and Follower for those from Path.
    /// </summary>
    public TrafficSensorBase Sensor => Car.Root.GetComponent<TrafficSensorBase>()!;
    public PathFollower Follower => Car.Root.GetComponent<PathFollower>()!;

    /// <summary>
    /// Calls the handler directly on the car's sensor or path follower, so the reaction is complete
    /// when the call returns and no physics step is needed.
    /// </summary>
    public void Enter(string tag) => ((Component)Car.Root.GetComponent<Component>(c => c is TrafficSensorBase or PathFollower)).OnTriggerEnter(Others[tag]);
    public void Exit(string tag) => ((Component)Car.Root.GetComponent<Component>(c => c is TrafficSensorBase or PathFollower)).OnTriggerExit(Others[tag]);

    /// <summary>True when every part shows the stopped look; false when every part shows the moving look; throws when mixed.</summary>
    public bool LooksStopped
    {
        get
        {
            // The left lamp sets the expected state, and the four wheel pairs and the right lamp
            // must agree with it.
            bool stopped = Car.LampLeft.ActiveSelf;
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(stopped, Car.Standing[i].ActiveSelf);
                Assert.Equal(!stopped, Car.Rolling[i].ActiveSelf);
            }
            Assert.Equal(stopped, Car.LampRight.ActiveSelf);
            return stopped;
        }
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);
}

internal static class ComponentQuery
{
    /// <summary>
    /// Returns the first component of type T that passes the test and throws when there is none, so
    /// a car with neither handler fails at once.
    /// </summary>
    public static T GetComponent<T>(this SceneObject o, Func<T, bool> match) where T : class
        => o.Components.OfType<T>().First(match);
}
