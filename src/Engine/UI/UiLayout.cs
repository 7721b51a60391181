using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// The layout pass: every shown element's screen rectangle for a window size, in drawing order (canvases by
/// sort order, then hierarchy order), and hit testing on the result. It only reads the scene and writes the
/// elements' <see cref="UiRect.ScreenRect"/> and <see cref="UiRect.Scale"/>; it runs again only when the scene
/// changed (<see cref="Scene.ChangeVersion"/>) or the window size did.
/// </summary>
internal sealed class UiLayout
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiRect> _elements = new();
    private readonly List<Selectable?> _selectables = new();
    private readonly List<Canvas> _elementCanvas = new();
    private readonly List<Dropdown> _dropdowns = new();
    private readonly List<int> _elementScreen = new();
    private readonly List<ScreenEntry> _screens = new();
    private Scene? _scene;
    private int _version;

    public IReadOnlyList<UiRect> Elements => _elements;
    public IReadOnlyList<Canvas> ElementCanvas => _elementCanvas;
    /// <summary>The laid-out drop-down lists, in drawing order.</summary>
    public List<Dropdown> Dropdowns => _dropdowns;
    public int Count => _elements.Count;
    /// <summary>Raised by one every time the layout runs again.</summary>
    public int Serial { get; private set; }

    /// <summary>A shown screen: its component and the index of the screen it lies in (-1 when none).</summary>
    public readonly record struct ScreenEntry(UiScreen Screen, int Parent);

    /// <summary>The shown screens in drawing order (the last one is on top).</summary>
    public IReadOnlyList<ScreenEntry> Screens => _screens;
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    public UiRect ElementAt(int i) => _elements[i];
    public Selectable? SelectableAt(int i) => _selectables[i];
    public Canvas CanvasAt(int i) => _elementCanvas[i];

    /// <summary>True when element <paramref name="i"/> lies in a screen (see <see cref="Screens"/>).</summary>
    public bool InAnyScreen(int i) => _elementScreen[i] >= 0;

    /// <summary>True when element <paramref name="i"/> lies in screen <paramref name="screen"/> (an index of <see cref="Screens"/>).</summary>
    public bool InScreen(int i, int screen)
    {
        for (int s = _elementScreen[i]; s >= 0; s = _screens[s].Parent)
            if (s == screen) return true;
        return false;
    }

    /// <summary>Lays the scene out for a window size unless nothing changed since the last time; true when it ran.</summary>
    public bool Run(Scene scene, int screenWidth, int screenHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        if (ReferenceEquals(scene, _scene) && scene.ChangeVersion == _version
            && screenWidth == ScreenWidth && screenHeight == ScreenHeight) return false;
        _scene = scene;
        _version = scene.ChangeVersion;
        Serial++;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;

        _canvases.Clear();
        var shown = scene.Canvases;
        for (int i = 0; i < shown.Count; i++)
        {
            var c = shown[i];
            var parent = c.SceneObject.Parent;
            if (parent != null && parent.GetComponentInParent<Canvas>() != null) continue; // nested: part of its root
            // Stable insertion by sort order.
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > c.SortOrder) at--;
            _canvases.Insert(at, c);
        }

        _elements.Clear();
        _selectables.Clear();
        _elementCanvas.Clear();
        _dropdowns.Clear();
        _elementScreen.Clear();
        _screens.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float s = canvas.ScaleFor(ScreenWidth, ScreenHeight);
            var root = new RectF(0, 0, ScreenWidth / s, ScreenHeight / s);
            var obj = canvas.SceneObject;
            var own = obj.GetComponent<UiRect>();
            int screen = -1;
            if (own != null)
            {
                own.ScreenRect = new RectF(0, 0, ScreenWidth, ScreenHeight);
                own.Scale = s;
                screen = Add(own, canvas, screen);
            }
            for (int k = 0; k < obj.Transform.ChildCount; k++)
                Visit(obj.Transform.GetChild(k).SceneObject, root, s, canvas, screen);
        }
        return true;
    }

    /// <summary>Takes the scene's current version as laid out (after changes that move nothing, such as closing a list).</summary>
    public void Settle(Scene scene)
    {
        if (ReferenceEquals(scene, _scene)) _version = scene.ChangeVersion;
    }

    private void Visit(SceneObject o, RectF parentUnits, float s, Canvas canvas, int screen)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = parentUnits;
        // Widgets get their rectangle when they are made (UiRect.EnsureOn); an object without one only passes
        // its parent's rectangle on to its children.
        var ui = o.GetComponent<UiRect>();
        if (ui != null)
        {
            rect = ui.Resolve(parentUnits);
            ui.ScreenRect = new RectF(rect.X * s, rect.Y * s, rect.Width * s, rect.Height * s);
            ui.Scale = s;
            screen = Add(ui, canvas, screen);
        }
        for (int k = 0; k < o.Transform.ChildCount; k++)
            Visit(o.Transform.GetChild(k).SceneObject, rect, s, canvas, screen);
    }

    /// <summary>Adds an element that lies in <paramref name="screen"/>; returns the screen its children lie in (its own, if it is one).</summary>
    private int Add(UiRect ui, Canvas canvas, int screen)
    {
        var sel = ui.SceneObject.GetComponent<Selectable>();
        if (ui.SceneObject.GetComponent<UiScreen>() is { } own)
        {
            _screens.Add(new ScreenEntry(own, screen));
            screen = _screens.Count - 1;
        }
        _elements.Add(ui);
        _selectables.Add(sel);
        _elementCanvas.Add(canvas);
        _elementScreen.Add(screen);
        if (sel is Dropdown d) _dropdowns.Add(d);
        return screen;
    }

    /// <summary>
    /// The widget a press at a screen position would reach: the topmost element under it, or the widget
    /// above a picture under it. <paramref name="overUi"/> tells whether the press lands on the interface
    /// at all (a widget or a panel that stops presses).
    /// </summary>
    public Selectable? HitTest(Vector2 p, out bool overUi)
    {
        overUi = false;
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (!e.ScreenRect.Contains(p)) continue;
            var sel = _selectables[i];
            if (sel == null)
            {
                var img = e.SceneObject.GetComponent<Image>();
                if (img == null || !img.RaycastTarget || img.Color.A <= 0f || !img.IsActiveAndEnabled) continue;
                sel = e.SceneObject.GetComponentInParent<Selectable>();
            }
            overUi = true;
            return sel != null && sel.CanInteract ? sel : null;
        }
        return null;
    }
}
