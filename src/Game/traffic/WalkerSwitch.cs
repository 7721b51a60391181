using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Traffic;

/// <summary>
/// Lets the player leave the car and walk (the "Use" button: F or the gamepad's Y, with the car nearly at rest)
/// and get back in (the same within reach of the car). While walking the driving controls are hidden, so the car takes no input, and so are the car's
/// read-outs (speed, gear, sensors); the walker's own camera replaces the car's camera rigs; the level clock
/// and the scoring go on.
/// </summary>
public sealed class WalkerSwitch : Component
{
    public const float Reach = 3.5f;
    public const float MaxLeavingSpeed = 1f;

    public SceneObject? walker;
    public CarController? car;
    public SceneObject? controls;
    /// <summary>The driving screen's read-outs of the car, hidden while walking.</summary>
    public SceneObject? drivingHud;
    public CameraSwitcher? cameras;

    private SceneObject? _rigWhileDriving;

    public bool Walking => walker != null && walker.ActiveSelf;

    protected override void Update()
    {
        // The on-screen camera button still switches rigs: while walking, the walker's camera stays the one shown.
        if (Walking && cameras != null && cameras.ActiveRig is { ActiveSelf: true } rig)
        {
            _rigWhileDriving = rig;
            rig.SetActive(false);
        }
        if (!Input.GetButtonDown(InputButton.Use)) return;
        if (Walking) TryGetIn(); else TryGetOut();
    }

    /// <summary>Steps out beside the driver's door, if the car is nearly at rest.</summary>
    public bool TryGetOut()
    {
        if (walker == null || car == null || Walking) return false;
        if (MathF.Abs(car.Model.Speed) > MaxLeavingSpeed) return false;
        if (controls != null && !controls.ActiveSelf) return false; // parked, failed or paused: nobody gets out
        var t = car.Transform;
        walker.Transform.SetPositionAndRotation(t.Position - t.Right * 1.8f + new System.Numerics.Vector3(0, 0.05f, 0), Mathx.Euler(0, t.EulerAngles.Y, 0));
        controls?.SetActive(false);
        drivingHud?.SetActive(false);
        if (cameras != null)
        {
            _rigWhileDriving = cameras.ActiveRig;
            cameras.Enabled = false;
            _rigWhileDriving?.SetActive(false);
        }
        walker.SetActive(true);
        return true;
    }

    /// <summary>Gets back into the car when the walker stands within reach of it.</summary>
    public bool TryGetIn()
    {
        if (walker == null || car == null || !Walking) return false;
        if (System.Numerics.Vector3.Distance(walker.Transform.Position, car.Transform.Position) > Reach) return false;
        walker.SetActive(false);
        controls?.SetActive(true);
        drivingHud?.SetActive(true);
        if (cameras != null)
        {
            cameras.Enabled = true;
            _rigWhileDriving?.SetActive(true);
        }
        return true;
    }
}
