using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Cameras;

/// <summary>
/// Scrolls the picture of the interface image on this object sideways at a constant speed, for a moving
/// menu backdrop. The offset is never wrapped: the picture's texture repeats.
/// </summary>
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
