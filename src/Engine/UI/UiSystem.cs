namespace ParkingGame.Engine;

/// <summary>
/// Pointer, touch, keyboard and gamepad handling for the interface widgets of the active scene: layout on
/// the reference resolution, hit testing, presses and focus navigation. Both hosts run it through the frame
/// loop, so scripted clicks behave like a player's.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Runs at the start of a frame's updates, after starts.</summary>
    internal void ProcessInput(Scene scene, InputState input)
    {
    }
}
