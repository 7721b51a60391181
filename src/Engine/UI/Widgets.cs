using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>A rectangle in pixels or reference pixels, origin lower left (x, y is the lower-left corner).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>
/// Placement of an interface element inside its parent's rectangle, in reference pixels (1280 × 720 by
/// default, scaled with the window). Anchors are fractions of the parent (0,0 lower left; 1,1 upper right).
/// The pivot sits at the anchors' reference point plus <see cref="AnchoredPosition"/>; the size is the
/// anchors' span plus <see cref="SizeDelta"/>.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 30);

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    /// <summary>Offset of the pivot from the anchor point, reference pixels.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    /// <summary>Size beyond the anchors' span, reference pixels.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Made by a widget that was added without a placement; a placement added later replaces it.</summary>
    internal bool MadeForWidget;

    // A placement that changes tells the scene, so the interface lays out again (and only then).
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        SceneObject?.Scene.MarkChanged();
    }

    /// <summary>
    /// Gives a widget's object its rectangle when the widget is created: one that fills the parent, unless the
    /// object has a placement already.
    /// </summary>
    internal static void EnsureOn(SceneObject o)
    {
        if (o.GetComponent<UiRect>() == null) o.AddComponent<UiRect>(r => { UiPlace.Fill().ApplyTo(r); r.MadeForWidget = true; });
    }

    protected internal override void Awake()
    {
        if (MadeForWidget) return;
        // Placed after its widget was created (in a live scene): this placement replaces the one the widget made.
        var list = SceneObject._components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiRect { MadeForWidget: true, IsDestroyed: false } made && !ReferenceEquals(made, this)) Destroy(made);
    }

    /// <summary>The element's rectangle in screen pixels (origin lower left), as of the last layout.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Screen pixels per reference pixel of the element's canvas, as of the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Sets the four edges as offsets from the parent's edges (a stretched element), reference pixels.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(bottom + top));
        AnchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Works out this element's rectangle inside a parent rectangle (both in the same units).</summary>
    public RectF Resolve(RectF parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }
}

/// <summary>
/// Root of an interface: everything below it is drawn on top of the 3D view. The reference resolution is
/// scaled to the window by the smaller of the width and height ratios, so the whole reference area always
/// fits; the extra room on the longer side goes to the stretched and edge-anchored elements.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1280, 720);

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder == value) return; _sortOrder = value; SceneObject?.Scene.MarkChanged(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { if (_referenceResolution == value) return; _referenceResolution = value; SceneObject?.Scene.MarkChanged(); }
    }

    /// <summary>
    /// When off, the keyboard and gamepad focus never moves to this canvas's widgets (a driving screen,
    /// whose arrow keys steer the car), except those of a <see cref="UiScreen"/> shown on it (a banner with
    /// its own button, shown while the keys do not drive).
    /// </summary>
    public bool Navigation { get; set; } = true;

    /// <summary>Screen pixels per reference pixel for a window size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1280f;
        float rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 720f;
        float s = MathF.Min(screenWidth / rw, screenHeight / rh);
        return s > 0 ? s : 1f;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Vertical placement of a label's text inside its rectangle.</summary>
public enum TextVerticalAlign { Middle, Top, Bottom }

/// <summary>
/// A text label; with <see cref="RichText"/> it reads &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; (or a colour name)
/// and &lt;size=n&gt; tags. The text is parsed once when it changes. Long lines wrap at the rectangle's width
/// unless <see cref="Wrap"/> is off.
/// </summary>
public sealed class Label : Component
{
    protected internal override void Awake() => UiRect.EnsureOn(SceneObject);

    private string _text = "";
    private bool _richText;
    private RichTextLayout? _parsed;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            _parsed = null;
            TextVersion++;
        }
    }

    private string? _owned;

    /// <summary>
    /// Sets the text from characters without making a new string each time: a label updated this way (a
    /// running clock) keeps one string of its own and rewrites it in place while the length stays the same.
    /// A string read from <see cref="Text"/> of such a label may therefore change with the label.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_text.AsSpan())) return;
        if (_owned != null && ReferenceEquals(_text, _owned) && _owned.Length == chars.Length)
        {
            unsafe
            {
                fixed (char* p = _owned) chars.CopyTo(new Span<char>(p, chars.Length));
            }
        }
        else
        {
            _owned = new string(chars);
            _text = _owned;
        }
        _parsed = null;
        TextVersion++;
    }

    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;

    public bool RichText
    {
        get => _richText;
        set { if (_richText == value) return; _richText = value; _parsed = null; TextVersion++; }
    }

    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    /// <summary>Draws a soft dark shadow under the text for contrast over the 3D view.</summary>
    public bool Shadow { get; set; }

    /// <summary>Raised by one every time the shown text changes (hosts cache measured text by it).</summary>
    public int TextVersion { get; private set; }

    /// <summary>
    /// The text split into styled runs; rebuilt only after <see cref="Text"/> or <see cref="RichText"/> changes.
    /// A plain text's layout is kept and rewritten in place, so it stays the same object across changes.
    /// </summary>
    public RichTextLayout Parsed => _parsed ??= Parse();

    private RichTextLayout? _plainLayout;

    private RichTextLayout Parse()
    {
        if (!RichTextLayout.IsPlain(_text, _richText)) return RichTextLayout.Parse(_text, _richText);
        var layout = RichTextLayout.PlainInto(_plainLayout, _text);
        if (_text.Length > 0) _plainLayout = layout;
        return layout;
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => Parsed.Plain;

    /// <summary>Slot for the drawing host's cached measurement of this label.</summary>
    public object? DrawCache { get; set; }
}

/// <summary>A filled rectangle or picture.</summary>
public sealed class Image : Component
{
    protected internal override void Awake() => UiRect.EnsureOn(SceneObject);

    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Material whose texture offset scrolls the picture (a moving backdrop).</summary>
    public Material Material { get; set; } = new();
    /// <summary>Corner radius in reference pixels.</summary>
    public float Rounding { get; set; }
    /// <summary>Optional outline, reference pixels; zero draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>When on (and the colour is not fully clear) the image stops pointer presses reaching widgets behind it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The picture drawn: <see cref="Texture"/>, else the material's texture.</summary>
    public Texture? ShownTexture => Texture ?? Material?.Texture;
}

/// <summary>
/// Something the player can press, hold and move the keyboard focus to: buttons, drop-down lists, toggles.
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>Gives the widget its rectangle; a widget that overrides this calls it first.</summary>
    protected internal override void Awake() => UiRect.EnsureOn(SceneObject);

    public bool Interactable { get; set; } = true;
    /// <summary>When off, keyboard and gamepad focus skip this widget (pedals and other held controls).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>True while the pointer holds this widget down (pedals and steering use it).</summary>
    public bool IsHeld { get; set; }
    /// <summary>True while a pointer is over the widget.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>True while a pointer holds the widget and is over it (drawn darker).</summary>
    public bool IsPressedVisual { get; internal set; }

    /// <summary>True when the widget would react to a press now.</summary>
    public bool CanInteract => Interactable && IsActiveAndEnabled && SceneObject.GetComponent<UiRect>() is not null;

    /// <summary>A completed click or a submit from the keyboard.</summary>
    internal abstract void Activate();

    protected internal override void OnDisable()
    {
        IsHeld = false;
        IsHovered = false;
        IsPressedVisual = false;
    }
}

/// <summary>
/// A button: an interactable flag that greys it out, a caption (the first label on the button or its
/// children) and click handlers. Its image (on the same object) is drawn in <see cref="NormalColor"/>,
/// lighter under the pointer, darker while pressed and grey when not interactable.
/// </summary>
public sealed class Button : Selectable
{
    private readonly List<Action> _onClick = new();
    public Color NormalColor { get; set; } = new(0.16f, 0.45f, 0.85f);

    /// <summary>Adds a handler run on every press.</summary>
    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>The text of the first label on the button object or its children.</summary>
    public string Caption => SceneObject.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "";

    /// <summary>Presses the button as a player would: nothing happens unless it is shown and interactable.</summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (int i = 0; i < _onClick.Count; i++)
        {
            try { _onClick[i](); }
            catch (Exception ex) { World.Diagnostics.Exception($"{this} click handler", ex); }
        }
        return true;
    }

    internal override void Activate() => Press();
}

/// <summary>
/// A drop-down list of options; <see cref="ValueChanged"/> fires only when a different option is picked.
/// A click opens the list, drawn on top of everything; a click on an option picks it, a click elsewhere
/// closes it. <see cref="CaptionText"/>, when set, always shows the selected option. A list longer than
/// <see cref="MaxShownOptions"/> rows (or than the screen holds) shows a window of its options that the mouse
/// wheel scrolls and the keyboard cursor keeps in view.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    public List<string> Options { get; } = new();
    public event Action<int>? ValueChanged;

    /// <summary>The label that shows the selected option.</summary>
    public Label? CaptionText { get; set; }
    public Color NormalColor { get; set; } = new(0.93f, 0.94f, 0.96f);
    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    private bool _isOpen;

    /// <summary>True while the option list is shown.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        internal set { if (_isOpen == value) return; _isOpen = value; SceneObject?.Scene.MarkChanged(); } // which list is open is part of the layout
    }
    /// <summary>Option under the pointer or the keyboard cursor while the list is open; -1 when none.</summary>
    public int HighlightedIndex { get; internal set; } = -1;

    /// <summary>Index of the selected option; setting a new one raises <see cref="ValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) return;
            _value = v;
            RefreshShownValue();
            if (ValueChanged == null) return;
            try { ValueChanged(v); }
            catch (Exception ex) { World.Diagnostics.Exception($"{this} value handler", ex); }
        }
    }

    /// <summary>Sets the selection without raising the event (for filling in at start).</summary>
    public void SetValueWithoutNotify(int value)
    {
        _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        RefreshShownValue();
    }

    /// <summary>Text of the selected option, empty when there are none.</summary>
    public string SelectedText => (uint)_value < (uint)Options.Count ? Options[_value] : "";

    /// <summary>Puts the selected option's text into the caption label.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Text = SelectedText;
    }

    public void Show()
    {
        if (!CanInteract || Options.Count == 0) return;
        IsOpen = true;
        HighlightedIndex = Math.Clamp(_value, 0, Options.Count - 1);
        _firstShown = 0;
        _wheelRest = 0;
        _keepInView = HighlightedIndex; // the selected option opens in view once the screen's height is known
    }

    public void Hide()
    {
        IsOpen = false;
        HighlightedIndex = -1;
    }

    /// <summary>Most option rows the open list shows at once; the rest are reached by scrolling.</summary>
    public int MaxShownOptions { get; set; } = 6;

    private int _firstShown, _keepInView = -1;
    private float _wheelRest;

    /// <summary>How many rows the open list shows on a screen of this height: every option when they fit.</summary>
    public int ShownOptionCount(int screenHeight)
    {
        float h = SceneObject.GetComponent<UiRect>()?.ScreenRect.Height ?? 0;
        int fit = h > 0 ? Math.Max(1, (int)(screenHeight / h)) : Options.Count;
        return Math.Min(Options.Count, Math.Max(1, Math.Min(MaxShownOptions, fit)));
    }

    /// <summary>Index of the option in the open list's top row on a screen of this height.</summary>
    public int FirstShownOption(int screenHeight)
    {
        int shown = ShownOptionCount(screenHeight);
        if (_keepInView >= 0)
        {
            // Scrolls just far enough for the option the cursor moved to (or the selection at opening).
            int k = Math.Min(_keepInView, Options.Count - 1);
            if (k < _firstShown) _firstShown = k;
            else if (k >= _firstShown + shown) _firstShown = k - shown + 1;
            _keepInView = -1;
        }
        _firstShown = Math.Clamp(_firstShown, 0, Math.Max(0, Options.Count - shown));
        return _firstShown;
    }

    /// <summary>True when option <paramref name="index"/> is in the open list's shown rows.</summary>
    public bool IsOptionShown(int index, int screenHeight)
    {
        int first = FirstShownOption(screenHeight);
        return index >= first && index < first + ShownOptionCount(screenHeight);
    }

    /// <summary>Options before and after the shown rows: whether the list can scroll up and down.</summary>
    public bool CanScrollUp(int screenHeight) => FirstShownOption(screenHeight) > 0;
    public bool CanScrollDown(int screenHeight) => FirstShownOption(screenHeight) + ShownOptionCount(screenHeight) < Options.Count;

    /// <summary>
    /// Scrolls the open list by a mouse-wheel movement as the scroll axis reads it (up is positive, one notch
    /// is <see cref="InputState.ScrollWheelNotch"/>): a notch moves the list one row. Smaller movements (a
    /// touchpad's) add up until they make a row.
    /// </summary>
    public void ScrollByWheel(float wheel, int screenHeight)
    {
        if (!IsOpen || wheel == 0 || !float.IsFinite(wheel)) return;
        _wheelRest += wheel / InputState.ScrollWheelNotch;
        int rows = (int)_wheelRest; // whole rows, towards zero
        if (rows == 0) return;
        _wheelRest -= rows;
        _firstShown = FirstShownOption(screenHeight) - rows; // wheel up shows the options above
        _firstShown = Math.Clamp(_firstShown, 0, Math.Max(0, Options.Count - ShownOptionCount(screenHeight)));
        // Scrolled to either end, what is left of the movement is dropped, so turning back answers at once.
        if (_firstShown == 0 || _firstShown == Options.Count - ShownOptionCount(screenHeight)) _wheelRest = 0;
    }

    /// <summary>Moves the keyboard cursor of the open list, scrolling it into view.</summary>
    internal void MoveHighlight(int index)
    {
        if (Options.Count == 0) return;
        HighlightedIndex = Math.Clamp(index, 0, Options.Count - 1);
        _keepInView = HighlightedIndex;
    }

    /// <summary>Picks an option as the player would (closes the list).</summary>
    public void Pick(int index)
    {
        Hide();
        if ((uint)index < (uint)Options.Count) Value = index;
    }

    /// <summary>
    /// Rectangle of option <paramref name="index"/> of the open list, screen pixels, counted from the top row
    /// shown (an option scrolled out of view lies above or below the list; see <see cref="IsOptionShown"/>).
    /// Rows are as tall as the widget. The list opens below the widget, or above it when there is no room
    /// below, and is kept on the screen.
    /// </summary>
    public RectF ItemRect(int index, int screenHeight)
    {
        var r = SceneObject.GetComponent<UiRect>()?.ScreenRect ?? default;
        float h = r.Height;
        int shown = ShownOptionCount(screenHeight);
        float total = h * shown;
        float top = r.Y; // list hangs below: its top edge is the widget's bottom edge
        float bottom = top - total;
        if (bottom < 0)
        {
            // Not enough room below: open upwards when that fits better, else keep it on the screen.
            if (r.YMax + total <= screenHeight) bottom = r.YMax;
            else bottom = MathF.Max(0, MathF.Min(bottom, screenHeight - total));
        }
        float y = bottom + total - h * (index - FirstShownOption(screenHeight) + 1);
        return new RectF(r.X, y, r.Width, h);
    }

    internal override void Activate()
    {
        if (IsOpen) Hide(); else Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}

/// <summary>An on/off box with a label beside it; <see cref="ValueChanged"/> fires when the state flips.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    public event Action<bool>? ValueChanged;
    public Color NormalColor { get; set; } = new(0.93f, 0.94f, 0.96f);
    public Color CheckColor { get; set; } = new(0.16f, 0.45f, 0.85f);

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (ValueChanged == null) return;
            try { ValueChanged(value); }
            catch (Exception ex) { World.Diagnostics.Exception($"{this} value handler", ex); }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    internal override void Activate() => IsOn = !IsOn;
}
