using ParkingGame.Engine;

namespace ParkingGame.Kit;

/// <summary>
/// The on-screen pedals and steering buttons of a level, on the level's controls object. The car reads them
/// while the object is shown; hiding the object (the level has ended) takes the controls away.
/// </summary>
public sealed class DriveControls : Component
{
    public Button? gas;
    public Button? brake;
    public Button? left;
    public Button? right;
    public Button? handbrake;

    /// <summary>True while the controls are shown: the car takes no input otherwise.</summary>
    public bool Available => IsActiveAndEnabled;

    /// <summary>Adds what the held buttons ask for to the input from keys and pads.</summary>
    public void AddTo(ref DriveInput input)
    {
        if (Held(gas)) input.Throttle = 1f;
        if (Held(brake)) input.Brake = 1f;
        if (Held(left)) input.Steer -= 1f;
        if (Held(right)) input.Steer += 1f;
        if (Held(handbrake)) input.Handbrake = true;
    }

    private static bool Held(Button? b) => b != null && b.IsHeld && b.IsActiveAndEnabled && b.Interactable;
}
