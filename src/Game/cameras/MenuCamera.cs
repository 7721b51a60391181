using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>A menu camera that switches its own object off in the garage scenes, which bring their own.</summary>
/// <remarks>
/// Placed in no scene: the main menu's one camera looks at the showroom's turning car, and no garage is opened
/// over it. It stays as the camera that gives way to a garage's own, and would go on the main menu's camera when
/// a menu scene is opened over the garage.
/// </remarks>
public sealed class MenuCamera : Component
{
    protected override void Start()
    {
        if (World.ActiveSceneName.Contains("Garage", StringComparison.Ordinal)) SceneObject.SetActive(false);
    }
}
