/*
 * Drives a capsule controller through small box courses in a headless host and checks where it
 * comes to rest. Course builds the floor, ledge and wall, while Walker turns a constant walking
 * velocity and its own gravity into one Move per frame. The tests set a velocity, run a number of
 * frames and then read the position. The fixture's frame time is 0.01 s, so 100 frames are one
 * second, and the expected distances follow from that.
 */
using System.Numerics;
using ParkingGame.Engine;
using static ParkingGame.Tests.Physics.PhysicsFixture;

namespace ParkingGame.Tests.Physics;

public class CharacterTests
{
    /// <summary>Applies walking speed and gravity through the capsule each frame, as a walker does.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Walk;
        public float Fall;
        public CharacterController Cc = null!;
        protected internal override void Update()
        {
            // On the ground the fall speed is held at -1, not 0, so every Move still presses down
            // by 0.01 m. In the air it grows by 9.81 * 0.01, about 0.1 m/s per frame. IsGrounded
            // is read before this frame's Move.
            Fall = Cc.IsGrounded ? -1f : Fall - 9.81f * Time.DeltaTime;
            Cc.Move((Walk + new Vector3(0, Fall, 0)) * Time.DeltaTime);
        }
    }

    /// <summary>Floor top at y = 0 for x &lt; 5, a 0.5 m drop beyond; a wall at z = 4; a capsule of 2 m centred 1 m up.</summary>
    private static (HeadlessHost host, CharacterController cc, Walker walker) Course(Vector3 walk, Vector3 start)
    {
        CharacterController cc = null!;
        Walker w = null!;
        var host = Run(s =>
        {
            // Centre -20 plus half of 50 puts the edge at x = 5, where Lower begins (30 - 25), so
            // there is no gap between the two floors.
            Box(s, "Upper", new Vector3(-20, -0.5f, 0), new Vector3(50, 1, 40));   // x up to 5
            Box(s, "Lower", new Vector3(30, -1f, 0), new Vector3(50, 1, 40));      // top at -0.5
            Box(s, "Wall", new Vector3(0, 1, 4.5f), new Vector3(40, 4, 1));
            var o = s.CreateObject("Walker");
            o.Tag = "Player";
            o.Transform.Position = start;
            // Added before the walker, whose callback captures cc. Both locals are filled inside
            // the build callback, so the return below relies on Run having built the scene.
            cc = o.AddComponent<CharacterController>();
            w = o.AddComponent<Walker>(x => { x.Cc = cc; x.Walk = walk; });
        });
        return (host, cc, w);
    }

    [Fact]
    public void The_capsule_stands_on_the_floor_and_is_grounded()
    {
        var (host, cc, _) = Course(Vector3.Zero, new Vector3(0, 3, 0));
        // Falling 2 m takes about 0.64 s, so 1.2 s leaves time to settle.
        host.RunFrames(120);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 1.0f, 1.03f);

        // A jump while walking leaves the ground at once (the ledge climb must not hold it down).
        float y = cc.Transform.Position.Y;
        // Move takes a displacement in metres, not a speed. The rise is just 5 mm, so a pull back
        // to the floor would show in the height.
        cc.Move(new Vector3(0.05f, 0.005f, 0));
        Assert.False(cc.IsGrounded);
        Assert.Equal(y + 0.005f, cc.Transform.Position.Y, 4);
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_it_and_slides_along_it()
    {
        // Unhindered, 3 m/s for 1.5 s would reach z = 4.5, well past the stop at 3.5.
        var (host, cc, _) = Course(new Vector3(0, 0, 3), new Vector3(-5, 1.01f, 0));
        host.RunFrames(150);
        Assert.InRange(cc.Transform.Position.Z, 3.45f, 3.5f); // wall face at 4, radius 0.5
        Assert.True(cc.IsGrounded);

        var (host2, cc2, _) = Course(new Vector3(2, 0, 3), new Vector3(-5, 1.01f, 0));
        host2.RunFrames(150);
        Assert.InRange(cc2.Transform.Position.Z, 3.45f, 3.5f);
        Assert.InRange(cc2.Transform.Position.X, -5 + 2 * 1.5f - 0.3f, -5 + 2 * 1.5f + 0.01f); // kept its sideways pace
    }

    [Fact]
    public void Walking_off_a_ledge_falls_to_the_lower_floor_and_lands_grounded()
    {
        var (host, cc, walker) = Course(new Vector3(2, 0, 0), new Vector3(3, 1.01f, 0));
        host.RunFrames(150); // 3 m: past the edge at x = 5
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0.5f, 0.53f);
        Assert.True(cc.Transform.Position.X > 5.5f);
    }

    [Fact]
    public void Walking_up_a_low_ledge_climbs_it_and_a_high_one_blocks()
    {
        CharacterController low = null!, high = null!;
        var host = Run(s =>
        {
            Floor(s);
            // Both boxes begin at z = 2. The low walker should end at 1 + 0.2 = 1.2 m height, the
            // high one at z = 2 - 0.5 = 1.5.
            Box(s, "Kerb", new Vector3(0, 0.1f, 3), new Vector3(4, 0.2f, 2));       // 0.2 m
            Box(s, "Crate", new Vector3(10, 0.4f, 3), new Vector3(4, 0.8f, 2));     // 0.8 m
            foreach (var (name, x) in new[] { ("Low", 0f), ("High", 10f) })
            {
                var o = s.CreateObject(name);
                o.Transform.Position = new Vector3(x, 1.01f, 0);
                var cc = o.AddComponent<CharacterController>();
                o.AddComponent<Walker>(w => { w.Cc = cc; w.Walk = new Vector3(0, 0, 2); });
                if (name == "Low") low = cc; else high = cc;
            }
        });
        host.RunFrames(100); // 2 m: onto the middle of the kerb
        Assert.InRange(low.Transform.Position.Y, 1.19f, 1.23f);
        Assert.True(low.Transform.Position.Z > 1.9f);
        Assert.InRange(high.Transform.Position.Z, 1.45f, 1.5f);
        Assert.InRange(high.Transform.Position.Y, 1.0f, 1.03f);
    }

    [Fact]
    public void Trigger_volumes_see_the_capsule_and_do_not_block_it()
    {
        var (host, cc, _) = Course(new Vector3(2, 0, 0), new Vector3(-5, 1.01f, 0));
        Probe probe = null!;
        // The zone joins a scene that is already running. It spans x = -3.5 to -2.5, and 2 m/s for
        // 2 s carries the capsule from -5 to -1, clear of the far side.
        var zone = host.Scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(-3, 1, 0);
        zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1, 2, 2); });
        probe = zone.AddComponent<Probe>();
        host.RunFrames(200);
        Assert.True(cc.Transform.Position.X > -1.2f);
        Assert.Single(probe.Of("enter", "Walker"));
        Assert.Single(probe.Of("exit", "Walker"));
    }
}
