/*
 * Checks how the engine reports trigger volumes: enter, stay and exit in the right steps and for
 * the right colliders, through moves, removals, switches and handler exceptions. The tests build a
 * scene in a callback to Run, keep references to a Probe or another component from inside it,
 * drive the host with RunFrames or Step, and then compare the events that were recorded. One frame
 * is one physics step of 0.01 s, so the frame counts are also step counts. An occupant that is
 * inside from the start enters in the first step and stays from the second, and the expected
 * counts build on that.
 */
using System.Numerics;
using ParkingGame.Engine;
using static ParkingGame.Tests.Physics.PhysicsFixture;

namespace ParkingGame.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The cases differ in whether a Rigidbody is involved, whether the moving collider is itself a
    /// trigger, and whether a Slider or a velocity moves it.
    /// </summary>
    public enum Mover { StaticSolidByTransform, StaticTriggerByTransform, DynamicBodyWithVelocity, MarkerOnDynamicBody, KinematicBodyByTransform }

    /// <summary>Builds a 2 m volume at the origin with a probe, and a mover that starts at x = -5 and crosses it.</summary>
    private static (HeadlessHost host, Probe probe) Crossing(Mover mover)
    {
        // Assigned inside the scene callback. The tuple returned below copies the reference, so
        // the scene has to be built before Run returns.
        Probe probe = null!;
        var host = Run(s =>
        {
            probe = Box(s, "Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<Probe>();
            var start = new Vector3(-5, 0, 0);
            // 5 cm per step is small against the 2 m volume, so the mover can't jump past it
            // between two steps.
            var step = new Vector3(0.05f, 0, 0);
            switch (mover)
            {
                case Mover.StaticSolidByTransform:
                    Box(s, "Mover", start, Vector3.One, tag: "Vehicle").AddComponent<Slider>(m => m.PerStep = step);
                    break;
                case Mover.StaticTriggerByTransform:
                    Box(s, "Mover", start, Vector3.One, trigger: true, tag: "Vehicle").AddComponent<Slider>(m => m.PerStep = step);
                    break;
                case Mover.DynamicBodyWithVelocity:
                    // The velocity is 0.05 / 0.01 = 5 m/s, which gives the same 5 cm per step as
                    // the Slider. Gravity and damping are off so that the body keeps its line and
                    // its speed.
                    Box(s, "Mover", start, Vector3.One, tag: "Player").AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = step / 0.01f; r.LinearDamping = 0; });
                    break;
                case Mover.MarkerOnDynamicBody:
                {
                    var car = s.CreateObject("Car");
                    // Box sets the local position of an object with a parent, so the marker's zero
                    // position below puts it at the car's own start, x = -5.
                    car.Transform.Position = start;
                    car.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = step / 0.01f; r.FreezeRotation = true; });
                    Box(s, "Mover", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, parent: car, tag: "Front");
                    break;
                }
                case Mover.KinematicBodyByTransform:
                    var k = Box(s, "Mover", start, Vector3.One, tag: "Vehicle");
                    // Forces don't move a kinematic body, so here too the Slider does the moving,
                    // through the transform.
                    k.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                    k.AddComponent<Slider>(m => m.PerStep = step);
                    break;
            }
        });
        return (host, probe);
    }

    [Theory]
    [InlineData(Mover.StaticSolidByTransform)]
    [InlineData(Mover.StaticTriggerByTransform)]
    [InlineData(Mover.DynamicBodyWithVelocity)]
    [InlineData(Mover.MarkerOnDynamicBody)]
    [InlineData(Mover.KinematicBodyByTransform)]
    public void A_collider_crossing_a_volume_enters_once_stays_every_step_and_exits_once(Mover mover)
    {
        var (host, probe) = Crossing(mover);
        host.RunFrames(260); // 13 m at 5 cm per step: well past the volume

        var mine = probe.Events.Where(e => e.Other == "Mover").ToList();
        var enter = Assert.Single(mine, e => e.Kind == "enter");
        var exit = Assert.Single(mine, e => e.Kind == "exit");
        var stays = mine.Where(e => e.Kind == "stay").Select(e => e.Step).ToList();
        // This also keeps the count passed to Enumerable.Range below from going negative, which
        // would throw.
        Assert.True(exit.Step > enter.Step + 10, $"entered at {enter.Step}, left at {exit.Step}");
        // A stay in every step strictly between the enter and the exit, and nowhere else.
        Assert.Equal(Enumerable.Range(enter.Step + 1, exit.Step - enter.Step - 1), stays);
        // Width of volume + mover = 3 m (2.75 m for the small marker): about 55 to 60 steps inside.
        Assert.InRange(exit.Step - enter.Step, 50, 65);
    }

    /// <summary>The corner flag of a parking spot: set while a "Player" collider stays, cleared on its exit.</summary>
    private sealed class CornerFlag : Component
    {
        public bool Flag;
        /// <summary>
        /// The flag keeps no count of colliders, so the exit of one Player clears it even while
        /// another is inside, until the next stay sets it again.
        /// </summary>
        protected internal override void OnTriggerStay(Collider other) { if (other.Tag == "Player") Flag = true; }
        protected internal override void OnTriggerExit(Collider other) { if (other.Tag == "Player") Flag = false; }
    }

    [Fact]
    public void When_one_of_two_colliders_of_a_tag_leaves_the_exit_clears_and_the_next_step_stays_again()
    {
        CornerFlag flag = null!;
        Probe probe = null!;
        SceneObject leaver = null!;
        var host = Run(s =>
        {
            var v = Box(s, "Corner", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
            flag = v.AddComponent<CornerFlag>();
            probe = v.AddComponent<Probe>();
            Box(s, "Stayer", new Vector3(1, 0, 0), Vector3.One, tag: "Player");
            leaver = Box(s, "Leaver", new Vector3(-1, 0, 0), Vector3.One, tag: "Player");
        });
        // Three steps give an enter and two stays for each box. CornerFlag doesn't handle the
        // enter, so a single step would leave the flag unset.
        host.RunFrames(3);
        Assert.True(flag.Flag);

        // At x = -10 the leaver is far outside the volume, which ends at x = -2, while Stayer at x
        // = 1 is still inside.
        leaver.Transform.Position = new Vector3(-10, 0, 0);
        host.Step();
        // The last event belongs to the step just run, so its number separates that step's events
        // from the earlier ones.
        int step = probe.Events[^1].Step;
        // In the step of the exit, the stay of the one that remains came first; the exit had the last word.
        var thisStep = probe.Events.Where(e => e.Step == step).Select(e => $"{e.Kind} {e.Other}").ToList();
        Assert.Equal(new[] { "stay Stayer", "exit Leaver" }, thisStep);
        // The stay set the flag and the exit then cleared it within one step; in the opposite
        // order it would have ended true.
        Assert.False(flag.Flag);

        // No exit comes in this step, so the stay of the remaining box alone decides the flag.
        host.Step();
        Assert.True(flag.Flag);
        Assert.Equal("stay Stayer", $"{probe.Events[^1].Kind} {probe.Events[^1].Other}");
    }

    /// <summary>
    /// All but the last value take the marker's collider out of play, directly or through its
    /// parent. The last removes the car's Rigidbody and leaves the collider in place.
    /// </summary>
    public enum Removal { DisableCollider, DestroyCollider, HideObject, DestroyObject, HideParentBody, DestroyBodyKeepsColliderInside }

    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DestroyCollider, true)]
    [InlineData(Removal.HideObject, true)]
    [InlineData(Removal.DestroyObject, true)]
    [InlineData(Removal.HideParentBody, true)]
    // The collider stays where it is and becomes static: still inside, no exit.
    [InlineData(Removal.DestroyBodyKeepsColliderInside, false)]
    public void A_collider_switched_off_inside_a_volume_exits_at_the_next_step(Removal how, bool exits)
    {
        Probe probe = null!;
        SceneObject car = null!, marker = null!;
        var host = Run(s =>
        {
            probe = Box(s, "Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).AddComponent<Probe>();
            car = s.CreateObject("Car");
            car.AddComponent<Rigidbody>(r => r.UseGravity = false);
            // The marker hangs under the car so that hiding the car, or destroying its body,
            // reaches the collider through the parent.
            marker = Box(s, "Marker", Vector3.Zero, Vector3.One, trigger: true, parent: car, tag: "Front");
        });
        host.RunFrames(5);
        Assert.Single(probe.Of("enter", "Marker"));

        switch (how)
        {
            case Removal.DisableCollider: marker.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DestroyCollider: Component.Destroy(marker.GetComponent<BoxCollider>()!); break;
            case Removal.HideObject: marker.SetActive(false); break;
            case Removal.DestroyObject: marker.Destroy(); break;
            case Removal.HideParentBody: car.SetActive(false); break;
            case Removal.DestroyBodyKeepsColliderInside: Component.Destroy(car.GetComponent<Rigidbody>()!); break;
        }
        // Events up to here are skipped below, so the list holds what the one following step
        // reported about the marker.
        int before = probe.Events.Count;
        host.Step();
        var next = probe.Events.Skip(before).Where(e => e.Other == "Marker").Select(e => e.Kind).ToList();
        // A removed collider must give an exit with no last stay beside it, and one that is kept a
        // stay with no exit.
        Assert.Equal(exits ? new[] { "exit" } : new[] { "stay" }, next);
        host.RunFrames(5);
        // Five more steps show that the exit isn't repeated. The single enter shows that a
        // collider turned static isn't taken for one that left and came back.
        Assert.Equal(exits ? 1 : 0, probe.Of("exit", "Marker").Count());
        Assert.Single(probe.Of("enter", "Marker"));
    }

    [Fact]
    public void A_volume_switched_off_reports_its_occupants_leaving_and_switched_on_again_reports_them_entering()
    {
        Probe probe = null!;
        BoxCollider volume = null!;
        var host = Run(s =>
        {
            var v = Box(s, "Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            volume = v.GetComponent<BoxCollider>()!;
            probe = v.AddComponent<Probe>();
            Box(s, "Parked", Vector3.Zero, Vector3.One, tag: "Player");
        });
        host.RunFrames(3);
        volume.Enabled = false;
        host.RunFrames(3);
        // The three steps with the volume on give enter, stay, stay; the three with it off add one
        // exit between them.
        Assert.Equal(new[] { "enter", "stay", "stay", "exit" }, probe.Events.Select(e => e.Kind));
        volume.Enabled = true;
        host.Step();
        // The parked box hasn't moved, so switching the volume on is enough to make it enter
        // again.
        Assert.Equal("enter", probe.Events[^1].Kind);
    }

    [Fact]
    public void A_volume_does_not_report_the_colliders_of_its_own_body_or_its_own_static_object()
    {
        Probe carProbe = null!, sensorProbe = null!, volumeProbe = null!;
        var host = Run(s =>
        {
            // The player's car: a body with a solid shell and a trigger marker.
            var car = Box(s, "Car", Vector3.Zero, new Vector3(2, 1, 4), tag: "Player");
            car.AddComponent<Rigidbody>(r => r.UseGravity = false);
            // This volume lies wholly within the car's shell, so an empty event list can't come
            // from a gap between the two.
            carProbe = Box(s, "CarVolume", Vector3.Zero, Vector3.One, trigger: true, parent: car).AddComponent<Probe>();
            // A traffic car driven by its transform, with a sensor volume on a child.
            var traffic = Box(s, "Traffic", new Vector3(10, 0, 0), new Vector3(2, 1, 4), tag: "Vehicle");
            // Local z = 2 with a length of 3 makes the sensor span z = 0.5 to 3.5, so it overlaps
            // its own car, which reaches z = 2. Neither has a Rigidbody, so their place under one
            // object is what ties them together.
            sensorProbe = Box(s, "Sensor", new Vector3(0, 0, 2), new Vector3(1, 1, 3), trigger: true, parent: traffic).AddComponent<Probe>();
            // A spot volume under a level root shared with the traffic car's light zone.
            var level = s.CreateObject("Level");
            // The spot spans z = 1.7 to 2.7 and so overlaps both the traffic car and its sensor.
            volumeProbe = Box(s, "Spot", new Vector3(10, 0, 2.2f), new Vector3(1, 1, 1), trigger: true, parent: level).AddComponent<Probe>();
        });
        host.RunFrames(3);
        Assert.Empty(carProbe.Events);
        // The sensor sees the spot of the level (another object) but not its own car.
        Assert.Equal(new[] { "Spot" }, sensorProbe.Of("enter").Select(e => e.Other));
        Assert.Equal(new[] { "Sensor", "Traffic" }, volumeProbe.Of("enter").Select(e => e.Other).OrderBy(x => x));
    }

    [Fact]
    public void A_body_resting_in_a_volume_never_falls_asleep_and_keeps_reporting_stay()
    {
        Probe probe = null!;
        Rigidbody rb = null!;
        var host = Run(s =>
        {
            Floor(s);
            probe = Box(s, "Spot", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).AddComponent<Probe>();
            // Half the cube's height is 0.5, so it starts resting on the floor's top at y = 0,
            // within the spot's y = 0 to 2.
            rb = Box(s, "Car", new Vector3(0, 0.5f, 0), Vector3.One, tag: "Player").AddComponent<Rigidbody>();
        });
        // This is 15 s at rest, long enough for a physics engine to put an ordinary body to sleep.
        host.RunFrames(1500);
        Assert.True(rb._body!.IsActive);
        // The first step gives the enter and the other 1499 a stay each.
        Assert.Equal(1499, probe.Of("stay", "Car").Count());
        Assert.Empty(probe.Of("exit"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_handler_is_reported_and_the_other_handlers_still_run()
    {
        Probe probe = null!;
        var host = Run(s =>
        {
            var v = Box(s, "Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            // Added before the probe: if handlers run in that order, an exception that broke off
            // the dispatch would cost the probe its enter.
            v.AddComponent<Thrower>();
            probe = v.AddComponent<Probe>();
            Box(s, "Parked", Vector3.Zero, Vector3.One);
        });
        host.RunFrames(2);
        Assert.Single(probe.Of("enter"));
        Assert.True(host.World.Diagnostics.Contains("OnTriggerEnter"));
        Assert.True(host.World.Diagnostics.Contains("boom"));
    }
    /// <summary>
    /// Volumes scattered over a town (small sensors, cars' worth, a few straddling many cells, one covering a
    /// whole car park, all axis-aligned so their overlap is their boxes'): each must enter exactly the volumes it
    /// overlaps, found once, whichever cells of the broad phase they share.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]    // spread across the town
    [InlineData(2, 0f)]    // all on one street, as traffic lines up
    [InlineData(3, 0.2f)]
    public void Every_volume_enters_exactly_the_volumes_it_overlaps_wherever_they_stand(int seed, float spread)
    {
        // The fixed seed repeats the same town. The draws below depend on their order, so adding
        // or moving one changes all later boxes.
        var rng = new Random(seed);
        var boxes = new List<(string Name, Vector3 Pos, Vector3 Size)>();
        for (int i = 0; i < 120; i++)
        {
            // Every tenth box, 12 of the 120, is 9 to 29 m long; the others are 0.5 to 5.5 m.
            float len = i % 10 == 0 ? 9f + (float)rng.NextDouble() * 20f : 0.5f + (float)rng.NextDouble() * 5f;
            var size = new Vector3(len * (0.3f + (float)rng.NextDouble()), 2f, len);
            // With spread 0 the first term vanishes and x stays within 0 to 3 m; with spread 1 it
            // covers about -60 to 63 m. The spread doesn't scale z.
            var pos = new Vector3(((float)rng.NextDouble() - 0.5f) * 120f * spread + (float)rng.NextDouble() * 3f, 0f,
                                  ((float)rng.NextDouble() - 0.5f) * 120f);
            boxes.Add(("V" + i, pos, size));
        }
        boxes.Add(("CarPark", new Vector3(5, 0, -3), new Vector3(90, 2, 90)));
        // Nothing else stands near this box, so its expected list is empty.
        boxes.Add(("Far", new Vector3(5000, 0, 5000), new Vector3(2, 2, 2)));
        var probes = new Dictionary<string, Probe>();
        using var host = Run(s =>
        {
            foreach (var b in boxes) probes[b.Name] = Box(s, b.Name, b.Pos, b.Size, trigger: true).AddComponent<Probe>();
        });
        host.RunFrames(2);

        // Comparing twice the centre distance with the sum of the full sizes avoids halving both.
        // The comparison is strict, so boxes that merely touch don't count. Y is left out because
        // the boxes share y = 0 and a height of 2.
        static bool Overlap((string Name, Vector3 Pos, Vector3 Size) a, (string Name, Vector3 Pos, Vector3 Size) b)
            => MathF.Abs(a.Pos.X - b.Pos.X) * 2 < a.Size.X + b.Size.X && MathF.Abs(a.Pos.Z - b.Pos.Z) * 2 < a.Size.Z + b.Size.Z;
        int pairs = 0;
        foreach (var a in boxes)
        {
            var expected = boxes.Where(b => b.Name != a.Name && Overlap(a, b)).Select(b => b.Name).OrderBy(n => n).ToList();
            // Duplicates aren't removed, so a pair reported twice would make this list longer than
            // the expected one.
            var entered = probes[a.Name].Of("enter").Select(e => e.Other).OrderBy(n => n).ToList();
            Assert.Equal(expected, entered);
            pairs += expected.Count;
        }
        // Each overlap is counted from both sides, so more than 200 means over 100 overlapping
        // pairs. Without this, a layout with few overlaps could pass while proving little.
        Assert.True(pairs > 200, "the fixture should make many overlaps");
    }
}
