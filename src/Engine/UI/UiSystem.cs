using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// Pointer, touch, keyboard and gamepad handling for the interface widgets of the active scene. Both hosts
/// run it through the frame loop, so scripted clicks behave like a player's. It puts together three parts:
/// the layout pass (<see cref="UiLayout"/>: screen rectangles on the reference resolution and hit testing),
/// the pointer router (<see cref="PointerRouter"/>: presses, clicks, hover and held widgets) and the focus
/// navigator (<see cref="FocusNavigator"/>: keyboard and gamepad focus); it keeps the one open drop-down list.
/// </summary>
/// <remarks>
/// A press on a widget followed by a release over the same widget is a click. Several fingers can hold
/// several widgets at once (pedals and steering). Tab (Shift+Tab back) and the arrow keys (the gamepad's
/// D-pad, as the hosts map it) move the keyboard focus between shown, interactable widgets of
/// canvases that allow navigation; Enter, Space and Submit press the focused one. A pointer press drops the
/// keyboard focus, so keys the game uses while driving never press a button the player clicked. The back key
/// (Escape, the gamepad's B) closes the open list or goes to the topmost screen (<see cref="UiScreen"/>); what
/// is left of it goes to the game. The layout is worked out again only when the scene or the window size changed.
/// </remarks>
public sealed class UiSystem
{
    private readonly UiLayout _layout = new();
    private readonly PointerRouter _pointers;
    private readonly FocusNavigator _focus;
    private Scene? _scene;

    public UiSystem()
    {
        _pointers = new PointerRouter(this, _layout);
        _focus = new FocusNavigator(this, _layout);
    }

    /// <summary>Elements of the last layout in drawing order: canvases by sort order, then hierarchy order.</summary>
    public IReadOnlyList<UiRect> DrawOrder => _layout.Elements;
    /// <summary>The canvas each element of <see cref="DrawOrder"/> belongs to.</summary>
    public IReadOnlyList<Canvas> DrawOrderCanvas => _layout.ElementCanvas;
    public int ScreenWidth => _layout.ScreenWidth;
    public int ScreenHeight => _layout.ScreenHeight;

    /// <summary>How tall a label's wrapped text stands: an estimate without a window, the window's faces with one.</summary>
    public ITextMeasure TextMeasure { get; set; } = EstimatedTextMeasure.Instance;

    /// <summary>The widget with the keyboard focus, or null.</summary>
    public Selectable? Focused => _focus.Focused;
    /// <summary>True when the focus came from the keyboard or gamepad and its ring should be drawn.</summary>
    public bool FocusVisible => _focus.FocusVisible;
    /// <summary>The drop-down list whose options are shown (drawn on top of everything), or null.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>A modal screen (a menu, a dialog, the pause menu) is shown, as laid out this frame.</summary>
    public bool ModalScreenShown
    {
        get
        {
            var screens = _layout.Screens;
            for (int i = screens.Count - 1; i >= 0; i--)
                if (screens[i].Screen.Modal && screens[i].Screen.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Moves the keyboard focus (null clears it); shows the ring.</summary>
    public void Focus(Selectable? widget) => _focus.Focus(widget);

    /// <summary>A pointer press: the keyboard focus goes until the keys are used again.</summary>
    internal void PointerTookOver() => _focus.PointerTookOver();

    // ---------------- layout ----------------

    /// <summary>Works out every shown element's screen rectangle for a window size (again only when something changed).</summary>
    public void Layout(Scene scene, int screenWidth, int screenHeight)
    {
        if (!ReferenceEquals(scene, _scene)) ResetForScene(scene);
        if (_layout.Run(scene, screenWidth, screenHeight)) SettleOpenList(scene);
        // Options may have been refilled since: cheap, and a no-op when the caption already shows the value.
        var dropdowns = _layout.Dropdowns;
        for (int i = 0; i < dropdowns.Count; i++) dropdowns[i].RefreshShownValue();
    }

    /// <summary>One list open at a time, and only a shown one: the last one opened wins.</summary>
    private void SettleOpenList(Scene scene)
    {
        Dropdown? open = null;
        var dropdowns = _layout.Dropdowns;
        for (int i = 0; i < dropdowns.Count; i++)
        {
            var d = dropdowns[i];
            if (!d.IsOpen || !d.IsActiveAndEnabled) continue;
            if (open != null && ReferenceEquals(OpenDropdown, open)) open.Hide();
            else if (open != null) { d.Hide(); continue; }
            open = d;
        }
        if (OpenDropdown != null && !OpenDropdown.IsOpen) OpenDropdown = null;
        if (open != null) OpenDropdown = open;
        else if (OpenDropdown != null) { OpenDropdown.Hide(); OpenDropdown = null; } // hidden with its list open
        _layout.Settle(scene); // closing lists moved nothing
    }

    private void ResetForScene(Scene scene)
    {
        _scene = scene;
        _pointers.Reset();
        _focus.Reset();
        OpenDropdown = null;
    }

    // ---------------- hit testing ----------------

    /// <summary>
    /// The widget a press at a screen position (pixels, origin lower left) would reach, after the last
    /// layout; null when it lands on nothing, on a panel, or on a widget that cannot be pressed now.
    /// </summary>
    public Selectable? HitTest(Vector2 position) => _layout.HitTest(position, out _);

    /// <summary>
    /// True when a press at a screen position (pixels, origin lower left) would land on the interface (a
    /// widget, a panel or the open list) rather than on the 3D view, after the last layout.
    /// </summary>
    public bool IsOverInterface(Vector2 position)
    {
        if (ListItemAt(position) >= 0) return true;
        _layout.HitTest(position, out bool over);
        return over;
    }

    /// <summary>Index of the open list's option under a screen position, or -1.</summary>
    internal int ListItemAt(Vector2 p)
    {
        var d = OpenDropdown;
        if (d == null) return -1;
        int first = d.FirstShownOption(ScreenHeight), shown = d.ShownOptionCount(ScreenHeight);
        for (int i = first; i < first + shown; i++)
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
            CloseOpenList();
            if (item < 0) return false;
            d.Pick(item);
            return true;
        }
        var sel = HitTest(position);
        if (sel == null) return false;
        Activate(sel);
        return true;
    }

    // ---------------- the open list ----------------

    /// <summary>Presses a widget; a drop-down it opens becomes the one open list.</summary>
    internal void Activate(Selectable sel)
    {
        sel.Activate();
        if (sel is Dropdown { IsOpen: true } d)
        {
            if (OpenDropdown != null && !ReferenceEquals(OpenDropdown, d)) OpenDropdown.Hide();
            OpenDropdown = d;
        }
    }

    internal void CloseOpenList()
    {
        OpenDropdown?.Hide();
        OpenDropdown = null;
    }

    /// <summary>Picks an option of the open list (which closes it).</summary>
    internal void PickFromOpenList(int item)
    {
        var d = OpenDropdown;
        if (d == null) return;
        OpenDropdown = null;
        d.Pick(item);
    }

    // ---------------- input ----------------

    /// <summary>Runs at the start of a frame's updates, after starts.</summary>
    internal void ProcessInput(Scene scene, InputState input)
    {
        Layout(scene, input.ScreenWidth, input.ScreenHeight);
        _pointers.Process(input);
        _focus.Process(input);
    }
}
