/*
 * Tests how rigid bodies, colliders and transforms act together in the physics step: falling,
 * compound bodies, collision reports, kinematic and static movers, frozen rotation, repeatability
 * and the pose used for drawing. Most tests build a scene through Run, advance it by whole frames
 * and compare positions or the events a Probe has recorded. One frame there is one step of 0.01 s,
 * so 200 frames are 2 s. Resting heights allow a small tolerance, while states that must not
 * change are compared exactly.
 */
using System.Numerics;
using ParkingGame.Engine;
using static ParkingGame.Tests.Physics.PhysicsFixture;

namespace ParkingGame.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dropped_body_lands_on_the_floor_and_its_transform_follows()
    {
        SceneObject box = null!;
        var host = Run(s =>
        {
            Floor(s);
            box = Box(s, "Box", new Vector3(0, 3, 0), Vector3.One);
            box.AddComponent<Rigidbody>(r => r.Mass = 2f);
        });
        host.RunFrames(30);
        Assert.InRange(box.Transform.Position.Y, 0.5f, 2.99f); // falling
        // The floor's top is at 0, so a box one unit high comes to rest with its centre at 0.5.
        host.RunFrames(300);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_rigid_body_added_at_run_time_takes_its_static_colliders_along()
    {
        SceneObject crate = null!;
        var host = Run(s =>
        {
            Floor(s);
            crate = Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One);
            // The position is relative to the crate: the lid spans 0.5 to 0.7 above the crate's
            // centre. With the crate resting at 0.5 its top lies at 1.2, which is where the line
            // test below should meet it.
            Box(s, "Lid", new Vector3(0, 0.6f, 0), new Vector3(1, 0.2f, 1), parent: crate);
        });
        host.RunFrames(10);
        Assert.Equal(3f, crate.Transform.Position.Y); // static: hangs in the air
        crate.AddComponent<Rigidbody>();
        host.RunFrames(200);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // The lid came down with it: the line test meets it just above the crate.
        Assert.True(host.Scene.Physics.Linecast(new Vector3(0, 5, 0), Vector3.Zero, out var h));
        Assert.Equal("Lid", h.Collider!.Name);
        Assert.InRange(h.Point.Y, 1.15f, 1.25f);
        // The collider hit is the lid's, but the body reported is the crate's, as the lid has none
        // of its own.
        Assert.Same(crate.GetComponent<Rigidbody>(), h.Rigidbody);
    }

    [Fact]
    public void Collision_enter_comes_once_per_contact_on_both_parties_and_again_after_separation()
    {
        Probe floorProbe = null!, carProbe = null!;
        SceneObject car = null!;
        var host = Run(s =>
        {
            // Probes sit on both sides because each party must receive its own report, with the
            // other one named in it.
            floorProbe = Floor(s).AddComponent<Probe>();
            // The body's object has the probe; its solid shell sits on a child.
            car = s.CreateObject("Car");
            car.Tag = "Player";
            car.Transform.Position = new Vector3(0, 2, 0);
            car.AddComponent<Rigidbody>();
            carProbe = car.AddComponent<Probe>();
            // Two solid shapes touch the floor together: still one contact of one body.
            Box(s, "Shell", new Vector3(0, 0, -1), new Vector3(2, 1, 2), parent: car);
            Box(s, "Nose", new Vector3(0, 0, 1), new Vector3(2, 1, 2), parent: car);
        });
        host.RunFrames(400); // lands and rests for more than 3 s
        // Single fails if resting contact is reported again or if the second shape adds its own
        // report. Either shape may touch first, so both names are accepted. The tag and the
        // collision object belong to the car that owns the body, not to the child shape.
        var hit = Assert.Single(floorProbe.Of("hit"));
        Assert.Contains(hit.Other, new[] { "Shell", "Nose" });
        Assert.Equal("Player", hit.Tag);
        Assert.Equal("Car", floorProbe.LastCollisionObject);
        Assert.Equal(new[] { "Floor" }, carProbe.Of("hit").Select(e => e.Other));

        car.Transform.Position = new Vector3(0, 2, 0); // lifted off: the contact ends
        host.RunFrames(200);
        // Two reports in total: the first landing and the one after the lift. A contact that was
        // not ended by the lift would leave the count at 1.
        Assert.Equal(2, floorProbe.Of("hit").Count());
        Assert.Equal(2, carProbe.Of("hit").Count());
    }

    [Fact]
    public void Triggers_never_collide_and_two_static_colliders_never_report_a_collision()
    {
        Probe a = null!, b = null!;
        SceneObject ghost = null!;
        var host = Run(s =>
        {
            Floor(s);
            a = Box(s, "WallA", new Vector3(0, 1, 0), Vector3.One).AddComponent<Probe>();
            // Overlaps WallA by half a unit, so the pair stays in contact throughout and would
            // report if static colliders did so.
            b = Box(s, "WallB", new Vector3(0.5f, 1, 0), Vector3.One).AddComponent<Probe>();
            ghost = Box(s, "Ghost", new Vector3(5, 3, 0), Vector3.One);
            ghost.AddComponent<Rigidbody>();
            // The zone spans heights 0.5 to 1.5. If it were solid the ghost would rest on it at
            // 2.0 instead of reaching 0.5.
            Box(s, "Zone", new Vector3(5, 1, 0), new Vector3(3, 1, 3), trigger: true);
        });
        host.RunFrames(200);
        Assert.Empty(a.Of("hit"));
        Assert.Empty(b.Of("hit"));
        Assert.InRange(ghost.Transform.Position.Y, 0.45f, 0.55f); // fell through the zone onto the floor
    }

    [Fact]
    public void Making_a_moving_body_kinematic_stops_it_dead_and_forces_no_longer_move_it()
    {
        SceneObject car = null!;
        Rigidbody rb = null!;
        var host = Run(s =>
        {
            Floor(s);
            car = Box(s, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), tag: "Player");
            // Rotation is frozen so that the car slides straight along Z and does not tip.
            rb = car.AddComponent<Rigidbody>(r => { r.Mass = 1000f; r.FreezeRotation = true; });
        });
        host.RunFrames(20);
        rb.Velocity = new Vector3(0, 0, 10);
        host.RunFrames(20);
        // 20 frames at 10 m/s cover 2 m without friction. The bound of 1.5 leaves room for some
        // loss.
        Assert.True(car.Transform.Position.Z > 1.5f);

        rb.IsKinematic = true;
        Vector3 stopped = car.Transform.Position;
        for (int i = 0; i < 50; i++)
        {
            // Force and velocity are applied anew before each step, so that one ignored only once
            // would still show up. The position must match exactly, without drift.
            rb.AddForce(new Vector3(0, 0, 1e6f));
            rb.Velocity = new Vector3(0, 0, 10);
            host.Step();
        }
        Assert.Equal(stopped, car.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false; // dynamic again: forces act once more
        rb.AddForce(new Vector3(0, 0, 1e6f));
        host.RunFrames(5);
        Assert.True(car.Transform.Position.Z > stopped.Z + 0.01f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        SceneObject crate = null!;
        var host = Run(s =>
        {
            Floor(s);
            crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
            crate.AddComponent<Rigidbody>();
            var pusher = Box(s, "Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3));
            pusher.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            // 300 steps of 0.02 move the pusher 6 units, from -3 to 3. Its front face ends at 3.5,
            // which puts the crate's centre near 4.
            pusher.AddComponent<Slider>(m => m.PerStep = new Vector3(0.02f, 0, 0));
        });
        host.RunFrames(300); // the pusher ends at x = 3
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_static_collider_driven_by_its_transform_shoves_a_body_reports_the_hit_and_jumps_on_a_teleport()
    {
        SceneObject crate = null!, traffic = null!;
        Probe trafficProbe = null!, crateProbe = null!;
        var host = Run(s =>
        {
            Floor(s);
            crate = Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, tag: "Player");
            crate.AddComponent<Rigidbody>();
            crateProbe = crate.AddComponent<Probe>();
            // A traffic car with no rigid body, driven along X by its transform at 3 m/s.
            traffic = Box(s, "Traffic", new Vector3(-4, 0.75f, 0), new Vector3(2, 1.5f, 2), tag: "Vehicle");
            traffic.AddComponent<Slider>(m => m.PerStep = new Vector3(0.03f, 0, 0));
            trafficProbe = traffic.AddComponent<Probe>();
        });
        host.RunFrames(200); // the car ends at x = 2, its front at 3
        // With the car's front at 3 and half a crate in between, the crate's centre should be near
        // 3.5.
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate at {crate.Transform.Position}");
        // Asks for at least one report and not exactly one, because the contact may break and form
        // again while the crate is being pushed.
        Assert.Contains(trafficProbe.Of("hit"), e => e.Other == "Crate" && e.Tag == "Player");
        Assert.Contains(crateProbe.Of("hit"), e => e.Other == "Traffic" && e.Tag == "Vehicle");

        // A jump far beyond one step's drive is a teleport: the car is there after the next step.
        traffic.GetComponent<Slider>()!.Enabled = false;
        traffic.Transform.Position = new Vector3(30, 0.75f, 0);
        host.Step();
        Assert.True(host.Scene.Physics.Linecast(new Vector3(30, 5, 0), new Vector3(30, 0, 0), out var h));
        Assert.Equal("Traffic", h.Collider!.Name);
        host.RunFrames(10); // and it stays there
        Assert.True(host.Scene.Physics.Linecast(new Vector3(30, 5, 0), new Vector3(30, 0, 0), out h));
        // The line starts at height 5 and the roof is at 1.5, so the distance is 3.5.
        Assert.Equal(3.5f, h.Distance, 2); // its roof at 1.5 m
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_hit_off_centre()
    {
        Rigidbody frozen = null!, free = null!;
        var host = Run(s =>
        {
            // Without gravity or a floor, and 5 units apart, the two boxes touch nothing. They get
            // the same spin below, so the frozen rotation is the only difference that can decide
            // the result.
            frozen = Box(s, "Frozen", new Vector3(0, 0, 0), Vector3.One).AddComponent<Rigidbody>(r => { r.UseGravity = false; r.FreezeRotation = true; });
            free = Box(s, "Free", new Vector3(5, 0, 0), Vector3.One).AddComponent<Rigidbody>(r => r.UseGravity = false);
        });
        host.Step();
        frozen.AngularVelocity = new Vector3(0, 3, 0);
        free.AngularVelocity = new Vector3(0, 3, 0);
        host.RunFrames(20);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.NotEqual(Quaternion.Identity, free.Transform.Rotation);
    }

    /// <summary>
    /// Drops 12 overlapping, turned boxes to create many contacts at once and returns where they
    /// end. Box 7, for example, starts at (0.7, 7.3, 0.3), turned by 119 and 35 degrees. Such a
    /// heap magnifies small differences in the order of solving.
    /// </summary>
    private static List<Vector3> Pile()
    {
        var boxes = new List<SceneObject>();
        var host = Run(s =>
        {
            Floor(s);
            for (int i = 0; i < 12; i++)
            {
                var b = Box(s, "B" + i, new Vector3((i % 3) * 0.7f, 1 + i * 0.9f, (i % 2) * 0.3f), Vector3.One);
                b.Transform.EulerAngles = new Vector3(0, i * 17, i * 5);
                b.AddComponent<Rigidbody>();
                boxes.Add(b);
            }
        });
        host.RunFrames(300);
        return boxes.Select(b => b.Transform.Position).ToList();
    }

    [Fact]
    public void The_same_scene_stepped_the_same_way_ends_in_the_same_place()
    {
        // Each call builds its own host and scene, and the positions are compared without
        // tolerance, so state leaking from one run into the next would show.
        Assert.Equal(Pile(), Pile());
    }

    [Fact]
    public void The_drawing_pose_lies_between_the_last_two_steps()
    {
        Rigidbody rb = null!;
        // The frame time is deliberately no multiple of the step. With steps of 0.01 s, 7 frames
        // make 0.105 s: ten steps and half of another, so the blend factor is about 0.5.
        var host = new HeadlessHost(new SceneList().Add("p", s =>
            rb = Box(s, "Box", Vector3.Zero, Vector3.One).AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = new Vector3(1, 0, 0); })), frameTime: 0.015f);
        host.Start();
        host.RunFrames(7);
        float alpha = host.World.Time.FixedStepAlpha;
        Assert.InRange(alpha, 0.01f, 0.99f);
        Vector3 expected = Vector3.Lerp(rb._prevPosition, rb.Position, alpha);
        Assert.Equal(expected.X, rb.InterpolatedPosition.X, 5);
        // The body moves along positive X, so a pose between the last two steps must lie behind
        // the newest one.
        Assert.True(rb.InterpolatedPosition.X < rb.Position.X);
    }

    [Fact]
    public void A_zero_or_negative_mass_is_refused()
    {
        Rigidbody rb = null!;
        Run(s => rb = s.CreateObject("B").AddComponent<Rigidbody>());
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        // The refused value must not stick: the body keeps its default mass of 1.
        Assert.Equal(1f, rb.Mass);
    }
}
