using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Scenes;

/// <summary>Small helpers that lay out the level scenes' interface on the 1280 × 720 reference screen.</summary>
internal static class Ui
{
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.1f, 0.85f);
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);
    public static readonly Color Grey = new(0.35f, 0.35f, 0.38f);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        o.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero; });
        return o;
    }

    /// <summary>An element placed at an anchor point of its parent (0,0 lower left; 1,1 upper right).</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UiRect>(r => { r.AnchorMin = anchor; r.AnchorMax = anchor; r.Pivot = new Vector2(0.5f, 0.5f); r.AnchoredPosition = position; r.SizeDelta = size; });
        return o;
    }

    /// <summary>An element that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, Color? color = null)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero; });
        if (color is Color c) o.AddComponent<Image>(i => i.Color = c);
        return o;
    }

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var o = Element(parent, name, anchor, position, size);
        o.AddComponent<Image>(i => { i.Color = color ?? PanelColor; i.Rounding = 12; });
        return o;
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = Element(parent, name, anchor, position, size);
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = color ?? Color.White; l.Align = align; l.Bold = bold; });
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, float fontSize = 26, Color? color = null)
    {
        var o = Element(parent, name, anchor, position, size);
        var col = color ?? new Color(0.16f, 0.45f, 0.85f);
        o.AddComponent<Image>(i => { i.Color = col; i.Rounding = 10; });
        var b = o.AddComponent<Button>(b => b.NormalColor = col);
        var label = parent.Scene.CreateObject("Caption", o);
        label.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero; });
        label.AddComponent<Label>(l => { l.Text = caption; l.FontSize = fontSize; l.Bold = true; });
        if (onClick != null) b.AddListener(onClick);
        return b;
    }

    /// <summary>A row of star images (the finish menu's star displays, the level buttons' markers).</summary>
    public static SceneObject Star(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, bool filled = true)
    {
        var o = Element(parent, name, anchor, position, new Vector2(size, size));
        o.AddComponent<Image>(i => { i.Color = filled ? Gold : Grey; i.Rounding = size / 2; });
        return o;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
