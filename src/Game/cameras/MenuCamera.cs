using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>A menu camera that switches its own object off in the garage scenes, which bring their own.</summary>
public sealed class MenuCamera : Component
{
    protected override void Start()
    {
        if (World.ActiveSceneName.Contains("Garage", StringComparison.Ordinal)) SceneObject.SetActive(false);
    }
}
