using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// Pointer, touch, keyboard and gamepad handling for the interface widgets of the active scene: layout on
/// the reference resolution, hit testing, presses and focus navigation. Both hosts run it through the frame
/// loop, so scripted clicks behave like a player's.
/// </summary>
/// <remarks>
/// A press on a widget followed by a release over the same widget is a click. Several fingers can hold
/// several widgets at once (pedals and steering). Tab (Shift+Tab back) and the arrow keys (the gamepad's
/// D-pad, as the hosts map it) move the keyboard focus between shown, interactable widgets of
/// canvases that allow navigation; Enter, Space and Submit press the focused one. A pointer press drops the
/// keyboard focus, so keys the game uses while driving never press a button the player clicked. Escape is
/// left to the game.
/// </remarks>
public sealed class UiSystem
{
    private const int MousePointer = -1;
    private const int MaxPointers = 11;

    private readonly List<Canvas> _canvases = new();
    private readonly List<UiRect> _elements = new();
    private readonly List<Selectable?> _elementSelectable = new();
    private readonly List<Canvas> _elementCanvas = new();
    private readonly List<Selectable> _held = new();
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    private Scene? _scene;
    private Selectable? _hovered;

    private struct Pointer
    {
        public bool InUse;
        public int Id;
        public Vector2 Position;
        public Selectable? Pressed;
        public int PressedItem;   // option of the open list pressed, -1 when none
        public bool OverUi;       // the press landed on the interface
        public bool Seen;
    }

    /// <summary>Elements of the last layout in drawing order: canvases by sort order, then hierarchy order.</summary>
    public IReadOnlyList<UiRect> DrawOrder => _elements;
    /// <summary>The canvas each element of <see cref="DrawOrder"/> belongs to.</summary>
    public IReadOnlyList<Canvas> DrawOrderCanvas => _elementCanvas;
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>The widget with the keyboard focus, or null.</summary>
    public Selectable? Focused { get; private set; }
    /// <summary>True when the focus came from the keyboard or gamepad and its ring should be drawn.</summary>
    public bool FocusVisible { get; private set; }
    /// <summary>The drop-down list whose options are shown (drawn on top of everything), or null.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>Moves the keyboard focus (null clears it); shows the ring.</summary>
    public void Focus(Selectable? widget)
    {
        Focused = widget;
        FocusVisible = widget != null;
    }

    // ---------------- layout ----------------

    /// <summary>Works out every shown element's screen rectangle for a window size.</summary>
    public void Layout(Scene scene, int screenWidth, int screenHeight)
    {
        if (!ReferenceEquals(scene, _scene)) ResetForScene(scene);
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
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
        _elementSelectable.Clear();
        _elementCanvas.Clear();
        Dropdown? open = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float s = canvas.ScaleFor(ScreenWidth, ScreenHeight);
            var root = new RectF(0, 0, ScreenWidth / s, ScreenHeight / s);
            var obj = canvas.SceneObject;
            var own = obj.GetComponent<UiRect>();
            if (own != null)
            {
                own.ScreenRect = new RectF(0, 0, ScreenWidth, ScreenHeight);
                own.Scale = s;
                Add(own, canvas, ref open);
            }
            for (int k = 0; k < obj.Transform.ChildCount; k++)
                Visit(obj.Transform.GetChild(k).SceneObject, root, s, canvas, ref open);
        }
        if (OpenDropdown != null && !OpenDropdown.IsOpen) OpenDropdown = null;
        if (open != null) OpenDropdown = open;
        else if (OpenDropdown != null) { OpenDropdown.Hide(); OpenDropdown = null; } // hidden with its list open
    }

    private void Visit(SceneObject o, RectF parentUnits, float s, Canvas canvas, ref Dropdown? open)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = parentUnits;
        var ui = o.GetComponent<UiRect>();
        if (ui == null && (o.GetComponent<Label>() != null || o.GetComponent<Image>() != null || o.GetComponent<Selectable>() != null))
        {
            // A widget made without a placement fills its parent (once; from then on it has its own).
            ui = o.AddComponent<UiRect>(r => UiPlace.Fill().ApplyTo(r));
        }
        if (ui != null)
        {
            rect = ui.Resolve(parentUnits);
            ui.ScreenRect = new RectF(rect.X * s, rect.Y * s, rect.Width * s, rect.Height * s);
            ui.Scale = s;
            Add(ui, canvas, ref open);
        }
        for (int k = 0; k < o.Transform.ChildCount; k++)
            Visit(o.Transform.GetChild(k).SceneObject, rect, s, canvas, ref open);
    }

    private void Add(UiRect ui, Canvas canvas, ref Dropdown? open)
    {
        var sel = ui.SceneObject.GetComponent<Selectable>();
        _elements.Add(ui);
        _elementSelectable.Add(sel);
        _elementCanvas.Add(canvas);
        if (sel is Dropdown shown) shown.RefreshShownValue(); // options may have been refilled (no-op when unchanged)
        if (sel is Dropdown { IsOpen: true } d && d.IsActiveAndEnabled)
        {
            // One list open at a time: the last one opened wins.
            if (open != null && ReferenceEquals(OpenDropdown, open)) open.Hide();
            else if (open != null) { d.Hide(); return; }
            open = d;
        }
    }

    private void ResetForScene(Scene scene)
    {
        _scene = scene;
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = default;
        _held.Clear();
        _hovered = null;
        Focused = null;
        FocusVisible = false;
        OpenDropdown = null;
    }

    // ---------------- hit testing ----------------

    /// <summary>
    /// The widget a press at a screen position (pixels, origin lower left) would reach, after the last
    /// layout; null when it lands on nothing, on a panel, or on a widget that cannot be pressed now.
    /// </summary>
    public Selectable? HitTest(Vector2 position) => HitTest(position, out _);

    private Selectable? HitTest(Vector2 p, out bool overUi)
    {
        overUi = false;
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (!e.ScreenRect.Contains(p)) continue;
            var sel = _elementSelectable[i];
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

    /// <summary>
    /// True when a press at a screen position (pixels, origin lower left) would land on the interface (a
    /// widget, a panel or the open list) rather than on the 3D view, after the last layout.
    /// </summary>
    public bool IsOverInterface(Vector2 position)
    {
        if (ListItemAt(position) >= 0) return true;
        HitTest(position, out bool over);
        return over;
    }

    /// <summary>Index of the open list's option under a screen position, or -1.</summary>
    private int ListItemAt(Vector2 p)
    {
        var d = OpenDropdown;
        if (d == null) return -1;
        for (int i = 0; i < d.Options.Count; i++)
            if (d.ItemRect(i, ScreenHeight).Contains(p)) return i;
        return -1;
    }

    /// <summary>
    /// Clicks whatever is at a screen position (pixels, origin lower left) in the scene, at once, as a press
    /// and release there would. True when a widget reacted.
    /// </summary>
    public bool ClickAt(Scene scene, Vector2 position)
    {
        var input = scene.World.Input;
        Layout(scene, input.ScreenWidth, input.ScreenHeight);
        if (OpenDropdown != null)
        {
            var d = OpenDropdown;
            int item = ListItemAt(position);
            d.Hide();
            OpenDropdown = null;
            if (item < 0) return false;
            d.Pick(item);
            return true;
        }
        var sel = HitTest(position);
        if (sel == null) return false;
        Activate(sel);
        return true;
    }

    private void Activate(Selectable sel)
    {
        sel.Activate();
        if (sel is Dropdown { IsOpen: true } d)
        {
            if (OpenDropdown != null && !ReferenceEquals(OpenDropdown, d)) OpenDropdown.Hide();
            OpenDropdown = d;
        }
    }

    // ---------------- input ----------------

    /// <summary>Runs at the start of a frame's updates, after starts.</summary>
    internal void ProcessInput(Scene scene, InputState input)
    {
        Layout(scene, input.ScreenWidth, input.ScreenHeight);

        for (int i = 0; i < _pointers.Length; i++) _pointers[i].Seen = false;

        // Mouse (left button).
        bool mouseDown = input.GetMouseButton(0);
        // Touches win while there are any: a host that also reports the mouse as a finger (or a phone that
        // reports a finger as the mouse) must not click twice. Only a press that starts now counts: a button
        // held down across a scene change presses nothing.
        int mouseSlot = input.TouchCount > 0 ? -1 : Slot(MousePointer, create: input.GetMouseButtonDown(0));
        if (mouseSlot >= 0)
        {
            ref var mp = ref _pointers[mouseSlot];
            if (input.GetMouseButtonDown(0)) { if (mp.InUse) PointerUp(ref mp, mp.Position, click: false); PointerDown(ref mp, input.MousePosition); }
            else if (mouseDown) mp.Position = input.MousePosition;
            else PointerUp(ref mp, input.MousePosition, click: true);
            mp.Seen = true;
        }
        UpdateHover(input.MousePosition);

        // Touches.
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.Gesture) continue;
            bool ending = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            int slot = Slot(touch.FingerId, create: touch.Phase == TouchPhase.Began);
            if (slot < 0) continue; // a finger that went down before this scene (or beyond the slots) presses nothing
            ref var p = ref _pointers[slot];
            if (touch.Phase == TouchPhase.Began) { if (p.InUse) PointerUp(ref p, p.Position, click: false); PointerDown(ref p, touch.Position); }
            else p.Position = touch.Position;
            p.Seen = true;
            if (ending) PointerUp(ref p, touch.Position, click: touch.Phase == TouchPhase.Ended);
        }
        // Fingers that went away without an end: a cancel, never a click.
        for (int i = 0; i < _pointers.Length; i++)
            if (_pointers[i].InUse && !_pointers[i].Seen) PointerUp(ref _pointers[i], _pointers[i].Position, click: false);

        UpdateHeld(input);
        ProcessKeys(input);
    }

    private int Slot(int id, bool create)
    {
        int free = -1;
        for (int i = 0; i < _pointers.Length; i++)
        {
            if (_pointers[i].InUse && _pointers[i].Id == id) return i;
            if (!_pointers[i].InUse && free < 0) free = i;
        }
        if (!create || free < 0) return -1;
        _pointers[free].Id = id;
        return free;
    }

    private void PointerDown(ref Pointer p, Vector2 pos)
    {
        p.InUse = true;
        p.Position = pos;
        p.Pressed = null;
        p.PressedItem = -1;
        p.OverUi = false;
        // The pointer takes over: the keyboard focus goes.
        Focused = null;
        FocusVisible = false;

        if (OpenDropdown != null)
        {
            int item = ListItemAt(pos);
            p.OverUi = true;
            if (item >= 0)
            {
                p.Pressed = OpenDropdown;
                p.PressedItem = item;
                OpenDropdown.HighlightedIndex = item;
            }
            else
            {
                // A press outside the open list closes it and goes no further.
                OpenDropdown.Hide();
                OpenDropdown = null;
            }
            return;
        }
        p.Pressed = HitTest(pos, out p.OverUi);
    }

    private void PointerUp(ref Pointer p, Vector2 pos, bool click)
    {
        var pressed = p.Pressed;
        int item = p.PressedItem;
        int id = p.Id;
        p = default;
        p.Id = id;
        if (!click || pressed == null || !pressed.CanInteract) return;
        if (item >= 0)
        {
            if (pressed is Dropdown d && ReferenceEquals(OpenDropdown, d) && ListItemAt(pos) == item)
            {
                OpenDropdown = null;
                d.Pick(item);
            }
            return;
        }
        if (ReferenceEquals(HitTest(pos), pressed)) Activate(pressed);
    }

    private void UpdateHover(Vector2 mouse)
    {
        var over = OpenDropdown != null ? null : HitTest(mouse);
        if (OpenDropdown != null)
        {
            int item = ListItemAt(mouse);
            if (item >= 0) OpenDropdown.HighlightedIndex = item;
        }
        if (ReferenceEquals(over, _hovered)) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = over;
        if (over != null) over.IsHovered = true;
    }

    private void UpdateHeld(InputState input)
    {
        for (int i = 0; i < _held.Count; i++) { _held[i].IsHeld = false; _held[i].IsPressedVisual = false; }
        _held.Clear();
        bool anyOnUi = false;
        for (int i = 0; i < _pointers.Length; i++)
        {
            ref var p = ref _pointers[i];
            if (!p.InUse) continue;
            if (p.OverUi) anyOnUi = true;
            var sel = p.Pressed;
            if (sel == null) continue;
            if (!sel.CanInteract) { p.Pressed = null; continue; }
            if (p.PressedItem >= 0) continue;
            sel.IsHeld = true;
            if (ReferenceEquals(HitTest(p.Position), sel)) sel.IsPressedVisual = true;
            _held.Add(sel);
        }
        input.WidgetHeld = anyOnUi;
    }

    private void ProcessKeys(InputState input)
    {
        if (Focused != null && (!Focused.CanInteract || !IsLaidOut(Focused))) { Focused = null; FocusVisible = false; }

        // The arrow keys only (hosts map the gamepad's D-pad onto them). The Horizontal and Vertical axes are
        // left out on purpose: hosts smooth them from the same keys, so they would move the focus a second time.
        int dx = 0, dy = 0;
        if (input.GetKeyDown(Key.Left)) dx = -1;
        else if (input.GetKeyDown(Key.Right)) dx = 1;
        if (input.GetKeyDown(Key.Down)) dy = -1;
        else if (input.GetKeyDown(Key.Up)) dy = 1;
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(InputButton.Submit);
        bool tab = input.GetKeyDown(Key.Tab);
        if (dx == 0 && dy == 0 && !submit && !tab) return;

        var open = OpenDropdown;
        if (open != null)
        {
            // The open list takes the keys: up and down move through the options, submit picks.
            int n = open.Options.Count;
            if (dy != 0 && n > 0)
                open.HighlightedIndex = Math.Clamp((open.HighlightedIndex < 0 ? open.Value : open.HighlightedIndex) - dy, 0, n - 1);
            if (submit)
            {
                OpenDropdown = null;
                open.Pick(open.HighlightedIndex < 0 ? open.Value : open.HighlightedIndex);
            }
            Focused = open;
            FocusVisible = true;
            return;
        }

        if (tab)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            MoveFocus(Step(back ? -1 : 1));
        }
        else if (dx != 0 || dy != 0)
        {
            if (Focused == null || !FocusVisible) MoveFocus(Focused ?? First());
            else MoveFocus(Nearest(Focused, new Vector2(dx, dy)) ?? Focused);
        }
        else if (submit && Focused != null && FocusVisible)
        {
            Activate(Focused);
        }
    }

    private void MoveFocus(Selectable? s)
    {
        if (s == null) return;
        Focused = s;
        FocusVisible = true;
    }

    private bool IsLaidOut(Selectable s)
    {
        for (int i = 0; i < _elementSelectable.Count; i++)
            if (ReferenceEquals(_elementSelectable[i], s)) return true;
        return false;
    }

    private bool IsCandidate(int i)
    {
        var s = _elementSelectable[i];
        return s != null && s.Navigable && s.CanInteract && _elementCanvas[i].Navigation;
    }

    private Selectable? First()
    {
        for (int i = 0; i < _elements.Count; i++)
            if (IsCandidate(i)) return _elementSelectable[i];
        return null;
    }

    /// <summary>The next (or previous) candidate in drawing order, wrapping round.</summary>
    private Selectable? Step(int dir)
    {
        int n = _elements.Count;
        if (n == 0) return null;
        int start = -1;
        if (Focused != null)
            for (int i = 0; i < n; i++)
                if (ReferenceEquals(_elementSelectable[i], Focused)) { start = i; break; }
        if (start < 0) start = dir > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + dir * k) % n + n) % n;
            if (IsCandidate(i)) return _elementSelectable[i];
        }
        return null;
    }

    /// <summary>The candidate nearest in a direction (screen axes, y up): distance along it plus twice the distance across.</summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var fromRect = from.SceneObject.GetComponent<UiRect>();
        if (fromRect == null) return null;
        var c0 = fromRect.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _elements.Count; i++)
        {
            if (!IsCandidate(i)) continue;
            var s = _elementSelectable[i]!;
            if (ReferenceEquals(s, from)) continue;
            var d = _elements[i].ScreenRect.Center - c0;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
