using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;

namespace ParkingGame.Scenes;

/// <summary>
/// Placement shorthands for the level scenes' interface, on the 1280 × 720 reference screen: each element is
/// centred on a point given as a fraction of its parent, moved by an offset. The widgets themselves come from
/// <see cref="UiBuilder"/>.
/// </summary>
internal static class Ui
{
    public static readonly Color PanelColor = UiStyle.Panel;
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);
    public static readonly Color Grey = new(0.35f, 0.35f, 0.38f);

    private static UiPlace Place(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A canvas; with <paramref name="navigation"/> off the arrow keys and Space never move to or press its buttons.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0, bool navigation = true) => UiBuilder.Canvas(scene, name, sortOrder, navigation);

    /// <summary>An empty element centred on a point of its parent (0,0 lower left; 1,1 upper right).</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => UiBuilder.Group(parent, name, Place(anchor, position, size));

    /// <summary>An element that fills its parent; with a colour it is a backdrop that takes the presses behind it.</summary>
    public static SceneObject Fill(SceneObject parent, string name, Color? color = null)
        => color is Color c ? UiBuilder.Panel(parent, name, UiPlace.Fill(), c, 0) : UiBuilder.Group(parent, name, UiPlace.Fill());

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
        => UiBuilder.Panel(parent, name, Place(anchor, position, size), color ?? PanelColor, 12);

    public static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
        => UiBuilder.Label(parent, name, text, Place(anchor, position, size), fontSize, color, align, bold: bold);

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, float fontSize = 26, Color? color = null)
        => UiBuilder.Button(parent, name, caption, Place(anchor, position, size), onClick, color, fontSize);

    /// <summary>A five-pointed star, gold when earned, faint when not.</summary>
    public static SceneObject Star(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, bool filled = true)
        => UiBuilder.Image(parent, name, Place(anchor, position, new Vector2(size, size)), GarageArt.Star,
            filled ? Gold : GarageArt.EmptyStar).SceneObject;
}
