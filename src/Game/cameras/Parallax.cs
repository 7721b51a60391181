using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>
/// Scrolls the picture of the interface image on this object sideways at a constant speed, for a moving
/// menu backdrop. The offset is never wrapped: the picture's texture repeats.
/// </summary>
/// <remarks>
/// Placed in no scene: the menus stand over the 3D showroom, not a flat picture. It stays as the moving
/// backdrop, and would go on the main menu's background image on a build that draws its menus over a picture.
/// </remarks>
public sealed class Parallax : Component
{
    /// <summary>Texture widths per second.</summary>
    public float speed = 0.5f;
    /// <summary>Offset at game time 0.</summary>
    public float start;
    private Vector2 offset;

    private Image? _image;

    protected override void Update()
    {
        if (_image == null || _image.IsDestroyed)
        {
            _image = GetComponent<Image>();
            if (_image == null) return;
        }
        offset.X = start + Time.Time * speed;
        _image.Material.TextureOffset = offset;
    }
}
