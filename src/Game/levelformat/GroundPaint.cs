using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.LevelFormat;

/// <summary>
/// A flat piece of the ground's layout (asphalt, grass, a road, a pavement, a kerb's edge): its size on the
/// ground round the object's place, turned with it, and the colour a map draws it in. Maps draw the pieces
/// from the lowest up, as they lie on each other.
/// </summary>
public sealed class GroundPaint : Component
{
    public Vector2 size;
    public Color colour;

    public Footprint Area
    {
        get
        {
            var p = Transform.Position;
            return new Footprint(new Vector2(p.X, p.Z), size.X / 2, size.Y / 2, Transform.EulerAngles.Y);
        }
    }

    /// <summary>Marks <paramref name="piece"/> as a piece of the ground's layout.</summary>
    public static void On(SceneObject piece, Vector2 size, Color colour) => piece.AddComponent<GroundPaint>(g => { g.size = size; g.colour = colour; });
}
