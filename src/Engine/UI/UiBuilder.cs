using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>Points of a parent rectangle that an element can be pinned to.</summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Where an element goes inside its parent, in reference pixels (1280 × 720, y up). Use the factories:
/// <see cref="At"/> pins a fixed-size box to a point of the parent, <see cref="Fill"/> stretches over the
/// parent with margins, <see cref="Fractions"/> spans a fraction of the parent.
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>
    /// A box of <paramref name="width"/> × <paramref name="height"/> pinned by its own <paramref name="anchor"/>
    /// point to the same point of the parent, moved by (<paramref name="x"/>, <paramref name="y"/>) (right and up).
    /// </summary>
    public static UiPlace At(UiAnchor anchor, float x, float y, float width, float height)
    {
        var a = Point(anchor);
        return new UiPlace(a, a, a, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>
    /// A box centred on a point of the parent given as fractions of it (0,0 lower left, 1,1 upper right),
    /// moved by (<paramref name="x"/>, <paramref name="y"/>): it keeps its place in proportion on any screen shape.
    /// </summary>
    public static UiPlace Around(Vector2 point, float x, float y, float width, float height) =>
        new(point, point, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));

    /// <summary>A box centred in the parent, moved by (x, y).</summary>
    public static UiPlace Center(float x, float y, float width, float height) => At(UiAnchor.Center, x, y, width, height);

    /// <summary>Stretched over the parent, inset by the margins.</summary>
    public static UiPlace Fill(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Spans fractions of the parent (0,0 lower left to 1,1 upper right), inset by <paramref name="margin"/>.</summary>
    public static UiPlace Fractions(float minX, float minY, float maxX, float maxY, float margin = 0) =>
        new(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * margin, -2 * margin));

    /// <summary>A full-width strip of the given height along the top or bottom edge of the parent.</summary>
    public static UiPlace Strip(bool top, float height, float y = 0) =>
        top ? new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(0, height))
            : new(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(0, height));

    public static Vector2 Point(UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => new(0, 1),
        UiAnchor.Top => new(0.5f, 1),
        UiAnchor.TopRight => new(1, 1),
        UiAnchor.Left => new(0, 0.5f),
        UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 0),
        UiAnchor.Bottom => new(0.5f, 0),
        UiAnchor.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    public void ApplyTo(UiRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.AnchoredPosition = Position;
        r.SizeDelta = Size;
    }
}

/// <summary>The house style of the interface: the colours every screen shares and the sizes the builder uses by default.</summary>
public static class UiStyle
{
    public static readonly Color Text = new(1, 1, 1);
    public static readonly Color DarkText = new(0.1f, 0.1f, 0.12f);
    /// <summary>Screens and boxes over the 3D view: the scene shows faintly through.</summary>
    public static readonly Color Panel = new(0.07f, 0.09f, 0.13f, 0.88f);
    /// <summary>Dialog boxes and cards: solid, so nothing behind shows through the question.</summary>
    public static readonly Color DialogPanel = new(0.09f, 0.11f, 0.16f, 1f);
    /// <summary>Secondary text: notes, captions under a title.</summary>
    public static readonly Color SubtleText = new(0.75f, 0.79f, 0.86f);
    public static readonly Color Button = new(0.16f, 0.45f, 0.85f);
    public static readonly Color ButtonGo = new(0.2f, 0.66f, 0.3f);
    public static readonly Color ButtonDanger = new(0.82f, 0.25f, 0.22f);
    /// <summary>
    /// A working button that is not the screen's main way on (Back, Cancel, Settings, Help, Exit): a deep slate,
    /// clearly a button and clearly not the grey of one that can't be pressed.
    /// </summary>
    public static readonly Color ButtonQuiet = new(0.25f, 0.32f, 0.46f);
    public static readonly Color Field = new(0.93f, 0.94f, 0.96f);
    /// <summary>A button, drop-down or check box that can't be pressed now.</summary>
    public static readonly Color Disabled = new(0.55f, 0.57f, 0.6f);
    public static readonly Color Focus = new(1f, 0.82f, 0.2f);
    public const float TitleSize = 48;
    public const float TextSize = 28;
    public const float SmallSize = 20;
    public const float ButtonRounding = 14;
    public const float PanelRounding = 18;
}

/// <summary>
/// Builds interface objects in a few calls: a canvas, panels, labels, buttons, images, drop-down lists and
/// toggles, each placed with a <see cref="UiPlace"/> inside its parent and styled with <see cref="UiStyle"/>.
/// </summary>
/// <remarks>
/// Positions and sizes are reference pixels of a 1280 × 720 screen, y up; the window scales them by the
/// smaller of its width and height ratios. Later siblings draw over earlier ones and take presses first.
/// A driving screen whose arrow keys steer the car should use a canvas with <c>navigation: false</c>, and
/// held controls (pedals) should set <see cref="Selectable.Navigable"/> off, so the keyboard focus never
/// lands on them. Button colours: the button's image is drawn in <see cref="Engine.Button.NormalColor"/>
/// times the image's own colour (the builder leaves the image white).
/// </remarks>
public static class UiBuilder
{
    /// <summary>A root canvas drawn over the 3D view; higher sort orders draw on top.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0, bool navigation = true)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Canvas>(c => { c.SortOrder = sortOrder; c.Navigation = navigation; });
        o.AddComponent<UiRect>(r => UiPlace.Fill().ApplyTo(r));
        return o;
    }

    /// <summary>An empty element that only groups and places its children.</summary>
    public static SceneObject Group(SceneObject parent, string name, UiPlace place)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UiRect>(r => place.ApplyTo(r));
        return o;
    }

    /// <summary>A filled, optionally rounded rectangle that holds other elements. A clear colour lets presses through.</summary>
    public static SceneObject Panel(SceneObject parent, string name, UiPlace place, Color? colour = null, float rounding = UiStyle.PanelRounding)
    {
        var o = Group(parent, name, place);
        var c = colour ?? UiStyle.Panel;
        o.AddComponent<Image>(i => { i.Color = c; i.Rounding = rounding; });
        return o;
    }

    /// <summary>A text label; <paramref name="rich"/> turns on the &lt;b&gt;, &lt;color&gt; and &lt;size&gt; tags.</summary>
    public static Label Label(SceneObject parent, string name, string text, UiPlace place, float fontSize = UiStyle.TextSize,
        Color? colour = null, TextAlign align = TextAlign.Center, bool rich = false, bool bold = false)
    {
        var o = Group(parent, name, place);
        var c = colour ?? UiStyle.Text;
        return o.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = c;
            l.Align = align;
            l.RichText = rich;
            l.Bold = bold;
        });
    }

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> runs on every click.</summary>
    public static Button Button(SceneObject parent, string name, string caption, UiPlace place, Action? onClick = null,
        Color? colour = null, float fontSize = UiStyle.TextSize, Color? textColour = null)
    {
        var o = Group(parent, name, place);
        o.AddComponent<Image>(i => { i.Color = Color.White; i.Rounding = UiStyle.ButtonRounding; });
        var b = o.AddComponent<Button>(b => b.NormalColor = colour ?? UiStyle.Button);
        Label(o, "Text", caption, UiPlace.Fill(8, 4, 8, 4), fontSize, textColour ?? UiStyle.Text, bold: true);
        if (onClick != null) b.AddListener(onClick);
        return b;
    }

    /// <summary>A picture (or a plain colour when no texture is given).</summary>
    public static Image Image(SceneObject parent, string name, UiPlace place, Texture? texture = null, Color? colour = null, float rounding = 0)
    {
        var o = Group(parent, name, place);
        var c = colour ?? Color.White;
        return o.AddComponent<Image>(i => { i.Texture = texture; i.Color = c; i.Rounding = rounding; });
    }

    /// <summary>A drop-down list showing the selected option; <paramref name="onChanged"/> runs when the player picks a different one.</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options, UiPlace place, int value = 0,
        Action<int>? onChanged = null, float fontSize = UiStyle.TextSize)
    {
        var o = Group(parent, name, place);
        o.AddComponent<Image>(i => { i.Color = Color.White; i.Rounding = 10; i.OutlineWidth = 2; });
        var d = o.AddComponent<Dropdown>();
        d.Options.AddRange(options);
        var caption = Label(o, "Label", "", UiPlace.Fill(14, 2, 40, 2), fontSize, d.TextColor, TextAlign.Left);
        d.CaptionText = caption;
        d.SetValueWithoutNotify(value);
        if (onChanged != null) d.ValueChanged += onChanged;
        return d;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string caption, UiPlace place, bool isOn = false,
        Action<bool>? onChanged = null, float fontSize = UiStyle.TextSize)
    {
        var o = Group(parent, name, place);
        o.AddComponent<Image>(i => { i.Color = Color.Clear; });
        var t = o.AddComponent<Toggle>();
        t.SetIsOnWithoutNotify(isOn);
        Label(o, "Label", caption, UiPlace.Fill(48, 0, 0, 0), fontSize, UiStyle.Text, TextAlign.Left);
        if (onChanged != null) t.ValueChanged += onChanged;
        return t;
    }
}
