/*
 * Checks how keys are assigned to driving actions, both in the stored pairs of primary and second
 * key and in what the car or the input axes then do. DriveKeys.Assign changes one slot and may
 * take the key from another action, and DriveKeys.Reset restores the defaults. Tests that need a
 * world use AidsFixture's flat ground, without walls.
 */
using ParkingGame.Aids;
using ParkingGame.Engine;
using ParkingGame.Preferences;

namespace ParkingGame.Tests.Aids;

public class ControlsTests
{
    /// <summary>
    /// Holds the key for one second, lets the car roll for two more and returns the signed distance
    /// along z. The roll matters: the next measurement must start from rest, or leftover speed
    /// would count as driving.
    /// </summary>
    private static float DriveWith(AidsFixture f, Key key)
    {
        float z0 = f.Position.Z;
        f.Host.InputFeeder = (_, input) => input.SetKey(key, true);
        f.Host.RunSeconds(1f);
        // The feeder sets the key down again in each frame, so it has to go before the key is
        // released.
        f.Host.InputFeeder = null;
        f.Host.Input.SetKey(key, false);
        f.Host.RunSeconds(2f);
        return f.Position.Z - z0;
    }

    [Fact]
    public void Arrows_drive_by_default_and_a_remapped_key_drives_while_the_old_one_no_longer_does()
    {
        using var f = new AidsFixture();
        Assert.True(DriveWith(f, Key.Up) > 0.5f, "Up accelerates out of the box");

        DriveKeys.Assign(f.Host.World, DriveAction.Accelerate, 0, Key.K);
        // Slot 0 was replaced and slot 1 kept W, so an assignment touches one of the two keys.
        Assert.Equal((Key.K, Key.W), GameSettings.Of(DriveAction.Accelerate).Read(f.Host.World.Prefs));
        Assert.InRange(DriveWith(f, Key.Up), -0.01f, 0.01f);
        Assert.True(DriveWith(f, Key.K) > 0.5f, "K accelerates now");
    }

    [Fact]
    public void A_key_taken_from_another_action_leaves_it_and_reset_brings_the_defaults_back()
    {
        using var f = new AidsFixture();
        var w = f.Host.World;
        DriveKeys.Assign(w, DriveAction.Handbrake, 1, Key.A); // A steered left
        // Steering left held A in its second slot; that slot is now empty while the arrow key
        // stays.
        Assert.Equal((Key.Left, Key.None), GameSettings.Of(DriveAction.SteerLeft).Read(w.Prefs));
        Assert.Equal((Key.Space, Key.A), GameSettings.Of(DriveAction.Handbrake).Read(w.Prefs));
        f.Host.Input.SetKey(Key.A, true);
        f.Host.Step();
        Assert.True(f.Host.Input.GetButton(InputButton.Jump));
        // The stored pair alone would not show that the live input changed, so A must now pull the
        // handbrake and no longer steer.
        Assert.Equal(0f, f.Host.Input.GetAxis(Axis.Horizontal));

        DriveKeys.Reset(w);
        // Count closes the enum, so an action added before it is covered without changing the
        // loop.
        for (var a = (DriveAction)0; a < DriveAction.Count; a++) Assert.Equal(GameSettings.Of(a).Default, GameSettings.Of(a).Read(w.Prefs));
    }

    [Theory]
    // Q shifts the gear in the car and turns on foot: one key may serve both, never two things at once.
    [InlineData(DriveAction.TurnLeft, Key.Q, DriveAction.GearTowardsPark, Key.Q)]
    [InlineData(DriveAction.GearTowardsDrive, Key.Q, DriveAction.TurnLeft, Key.Q)]
    [InlineData(DriveAction.TurnLeft, Key.A, DriveAction.SteerLeft, Key.Left)]
    [InlineData(DriveAction.GetOutOrIn, Key.C, DriveAction.Camera, Key.None)]
    [InlineData(DriveAction.GetOutOrIn, Key.Q, DriveAction.TurnLeft, Key.None)]
    public void A_key_leaves_only_the_actions_that_act_at_the_same_time(DriveAction action, Key key, DriveAction other, Key otherKeeps)
    {
        using var f = new AidsFixture();
        DriveKeys.Assign(f.Host.World, action, 0, key);
        Assert.Equal(key, GameSettings.Of(action).Read(f.Host.World.Prefs).Primary);
        // Q given to getting out or in leaves turning left with None, as both act on foot, while Q
        // given to turning left stays with the gear lever, which acts in the car.
        Assert.Equal(otherKeeps, GameSettings.Of(other).Read(f.Host.World.Prefs).Primary);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0x7fff_ffff)]
    public void A_damaged_stored_key_reads_as_the_default(int stored)
    {
        var prefs = PreferenceStore.InMemory();
        // Written under the raw key, past the setting's own Write, so that a value no assignment
        // would produce reaches Read.
        prefs.SetInt(GameSettings.Of(DriveAction.Camera).Key, stored);
        Assert.Equal(GameSettings.Of(DriveAction.Camera).Default, GameSettings.Of(DriveAction.Camera).Read(prefs));
    }
}
