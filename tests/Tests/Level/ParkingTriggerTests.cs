/*
 * Checks how the spot's trigger volumes translate collider events into the six flags of the
 * manager. Most tests call the handlers directly with a tagged collider, so the outcome depends on
 * the event, the tag and the trigger's setting, not on positions. Corners set their flag on stay
 * and ends on enter, and both clear it on exit. The last test sends a whole set of events and lets
 * the manager finish the level from them.
 */
using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Tests.Level;

public class ParkingTriggerTests
{
    private static Collider ColliderTagged(LevelRig rig, string tag)
    {
        var o = rig.Host.Scene.CreateObject("Body " + tag);
        o.Tag = tag;
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The order matters: corners are 0 to 3, front is 4 and back is 5, and the theories name flags
    /// by these indexes.
    /// </summary>
    private static bool[] Flags(ParkingManagerBase m) => new[] { m.t0, m.t1, m.t2, m.t3, m.tFront, m.tBack };

    /// <summary>
    /// Corner number n drives flag n - 1, and numbers outside 1 to 4 drive none. Both "Player" and
    /// "Trailer" count as the car, while other tags are ignored.
    /// </summary>
    [Theory]
    // corner number, tag of the other collider, flag index driven (-1: none)
    [InlineData(1, "Player", 0)]
    [InlineData(2, "Player", 1)]
    [InlineData(3, "Trailer", 2)]
    [InlineData(4, "Trailer", 3)]
    [InlineData(1, "Front", -1)]
    [InlineData(2, "Untagged", -1)]
    [InlineData(0, "Player", -1)]
    [InlineData(5, "Player", -1)]
    public void Corner_trigger_sets_its_flag_on_stay_and_clears_it_on_exit(int tNum, string tag, int flag)
    {
        using var rig = new LevelRig(LevelMode.M3);
        rig.Frames(1);
        var corner = rig.Triggers[0];
        LevelRig.Set(corner, "tNum", tNum);
        var other = ColliderTagged(rig, tag);

        corner.OnTriggerEnter(other); // corners answer stay, not enter
        Assert.All(Flags(rig.Manager), f => Assert.False(f));
        corner.OnTriggerStay(other);
        // Compares all six flags, so setting a wrong one fails as well. With flag -1 no index
        // matches and all must be false.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == flag), Flags(rig.Manager));

        // Sets all six flags first, so that the exit has something to clear and the five others
        // can be seen to stay set.
        rig.Park(true);
        corner.OnTriggerExit(other);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i != flag), Flags(rig.Manager));
    }

    /// <summary>
    /// The tag must fit the end, so a "Back" collider does nothing at the front. The row with the
    /// undefined value 7 shows that a type other than Front is handled as the back.
    /// </summary>
    [Theory]
    // trigger type, tag of the other collider, flag index driven (-1: none)
    [InlineData(TriggerType.Front, "Front", 4)]
    [InlineData(TriggerType.Back, "Back", 5)]
    [InlineData(TriggerType.Front, "Back", -1)]
    [InlineData(TriggerType.Back, "Front", -1)]
    [InlineData(TriggerType.Front, "Player", -1)]
    [InlineData((TriggerType)7, "Back", 5)]
    public void End_trigger_sets_its_flag_on_enter_and_clears_it_on_exit(TriggerType type, string tag, int flag)
    {
        using var rig = new LevelRig(LevelMode.Zaman);
        rig.Frames(1);
        var end = rig.Triggers[4];
        LevelRig.Set(end, "triggerType", type);
        var other = ColliderTagged(rig, tag);

        end.OnTriggerStay(other); // ends answer enter, not stay
        Assert.All(Flags(rig.Manager), f => Assert.False(f));
        end.OnTriggerEnter(other);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == flag), Flags(rig.Manager));

        rig.Park(true);
        end.OnTriggerExit(other);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i != flag), Flags(rig.Manager));
    }

    /// <summary>
    /// Flags do not count colliders: the first exit clears the flag even though another collider is
    /// still inside. A corner recovers with the next stay event, but an end has to wait for a new
    /// enter.
    /// </summary>
    [Fact]
    public void Second_collider_keeps_a_corner_set_but_not_an_end()
    {
        using var rig = new LevelRig(LevelMode.M2);
        rig.Frames(1);
        var corner = rig.Triggers[0];
        var front = rig.Triggers[4];
        Collider car = ColliderTagged(rig, "Player"), trailer = ColliderTagged(rig, "Player");
        Collider nose = ColliderTagged(rig, "Front"), bumper = ColliderTagged(rig, "Front");

        corner.OnTriggerStay(car);
        corner.OnTriggerStay(trailer);
        corner.OnTriggerExit(car);
        Assert.False(rig.Manager.t0);
        corner.OnTriggerStay(trailer); // next physics step
        Assert.True(rig.Manager.t0);

        front.OnTriggerEnter(nose);
        front.OnTriggerEnter(bumper);
        front.OnTriggerExit(nose);
        Assert.False(rig.Manager.tFront);
    }

    /// <summary>
    /// The flags hold their value between events, so the ends and three corners set here still
    /// count ten frames later, when the fourth corner completes the set.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParkingManagerTests.Modes), MemberType = typeof(ParkingManagerTests))]
    public void Trigger_events_park_the_car_and_finish_the_level(string modeName)
    {
        using var rig = new LevelRig(LevelMode.Named(modeName));
        rig.Frames(2);
        var body = rig.Car.GetComponent<Collider>()!;
        var nose = rig.FrontMarker.GetComponent<Collider>()!;
        var tail = rig.BackMarker.GetComponent<Collider>()!;
        rig.Triggers[4].OnTriggerEnter(nose);
        rig.Triggers[5].OnTriggerEnter(tail);
        for (int i = 0; i < 3; i++) rig.Triggers[i].OnTriggerStay(body);
        rig.Frames(10);
        Assert.False(rig.Manager.IsParked); // one corner still uncovered
        rig.Triggers[3].OnTriggerStay(body);
        rig.Frames(1);
        Assert.True(rig.Manager.IsParked);
        // Just over four seconds, the length of the finish wait.
        rig.Seconds(4.05f);
        Assert.True(rig.FinishMenu.ActiveSelf);
        Assert.Equal(3, rig.Int(StoreKeys.Coins));
    }
}
