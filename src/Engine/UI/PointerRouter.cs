using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// Pointer and touch presses on the laid-out widgets: one slot per pointer (the mouse and up to ten
/// fingers), so several fingers can hold several widgets at once (pedals and steering). A press on a widget
/// followed by a release over the same widget is a click. Keeps the hovered and held flags of the widgets.
/// </summary>
internal sealed class PointerRouter
{
    private const int MousePointer = -1;
    private const int MaxPointers = 11;

    private readonly UiSystem _ui;
    private readonly UiLayout _layout;
    private readonly List<Selectable> _held = new();
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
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

    public PointerRouter(UiSystem ui, UiLayout layout)
    {
        _ui = ui;
        _layout = layout;
    }

    public void Reset()
    {
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = default;
        _held.Clear();
        _hovered = null;
    }

    public void Process(InputState input)
    {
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
        ScrollOpenList(input);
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
        _ui.PointerTookOver();

        var open = _ui.OpenDropdown;
        if (open != null)
        {
            int item = _ui.ListItemAt(pos);
            p.OverUi = true;
            if (item >= 0)
            {
                p.Pressed = open;
                p.PressedItem = item;
                open.HighlightedIndex = item;
            }
            else _ui.CloseOpenList(); // a press outside the open list closes it and goes no further
            return;
        }
        p.Pressed = _layout.HitTest(pos, out p.OverUi);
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
            if (pressed is Dropdown d && ReferenceEquals(_ui.OpenDropdown, d) && _ui.ListItemAt(pos) == item) _ui.PickFromOpenList(item);
            return;
        }
        if (ReferenceEquals(_layout.HitTest(pos, out _), pressed)) _ui.Activate(pressed);
    }

    /// <summary>
    /// The open list takes the mouse wheel (it is modal, like its keys): the wheel scrolls it, and nothing
    /// behind it (an orbiting camera) reads the movement this frame.
    /// </summary>
    private void ScrollOpenList(InputState input)
    {
        var open = _ui.OpenDropdown;
        if (open == null) return;
        float wheel = input.GetAxis(Axis.MouseScrollWheel);
        if (wheel == 0) return;
        open.ScrollByWheel(wheel, _ui.ScreenHeight);
        input.SetAxis(Axis.MouseScrollWheel, 0f);
    }

    private void UpdateHover(Vector2 mouse)
    {
        var open = _ui.OpenDropdown;
        var over = open != null ? null : _layout.HitTest(mouse, out _);
        if (open != null)
        {
            int item = _ui.ListItemAt(mouse);
            if (item >= 0) open.HighlightedIndex = item;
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
            if (ReferenceEquals(_layout.HitTest(p.Position, out _), sel)) sel.IsPressedVisual = true;
            _held.Add(sel);
        }
        input.WidgetHeld = anyOnUi;
    }
}
