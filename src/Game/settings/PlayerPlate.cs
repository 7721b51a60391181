using ParkingGame.Engine;

namespace ParkingGame.Settings;

/// <summary>The player's car's licence plates with the loader that puts the player's picture on them.</summary>
public static class PlayerPlate
{
    public static ImageLoader AddTo(Scene scene, SceneObject car)
    {
        var material = LicencePlate.AddTo(scene, car);
        return scene.CreateObject("PlateLoader").AddComponent<ImageLoader>(l =>
        {
            l.PlateMaterial = material;
            l.PlateAspect = LicencePlate.Size.X / LicencePlate.Size.Y;
        });
    }
}
