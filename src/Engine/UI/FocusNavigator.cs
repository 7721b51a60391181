using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// Keyboard and gamepad focus over the laid-out widgets. Tab (Shift+Tab back) steps through them in drawing
/// order; the arrow keys (the gamepad's D-pad, as the hosts map it) move to the nearest one in that
/// direction; Enter, Space and Submit press the focused one. Only shown, interactable, navigable widgets of
/// canvases that allow navigation take the focus, and while a modal screen (<see cref="UiScreen"/>) is shown
/// only those in the topmost one. While a drop-down list is open, the keys move through its options instead.
/// <para>
/// The back key (Escape, the gamepad's B) closes the open list, else goes to the topmost screen. Once the
/// player has used the keys or a pad, a screen that comes on top takes the focus on its first widget, and the
/// focus never stays on a widget that went away; a pointer press ends that until the keys are used again.
/// </para>
/// </summary>
internal sealed class FocusNavigator
{
    private readonly UiSystem _ui;
    private readonly UiLayout _layout;
    /// <summary>The player works the interface with the keys or a pad (not the pointer).</summary>
    private bool _keys;
    private UiScreen? _top;
    private int _placedAt = -1;
    /// <summary>The screens that came on top, in order, each with the widget that had the focus before it came.</summary>
    private readonly List<(UiScreen Screen, Selectable? From)> _opened = new();

    public FocusNavigator(UiSystem ui, UiLayout layout)
    {
        _ui = ui;
        _layout = layout;
    }

    public Selectable? Focused { get; private set; }
    public bool FocusVisible { get; private set; }

    /// <summary>Moves the focus (null clears it); the ring shows while there is a focus.</summary>
    public void Focus(Selectable? widget)
    {
        Focused = widget;
        FocusVisible = widget != null;
    }

    /// <summary>A pointer press: the focus goes, and screens that open later leave it off.</summary>
    public void PointerTookOver()
    {
        _keys = false;
        Focus(null);
    }

    /// <summary>A new scene: its screens are new, the player's choice of keys or pointer stays.</summary>
    public void Reset()
    {
        Focus(null);
        _top = null;
        _placedAt = -1;
        _opened.Clear();
    }

    public void Process(InputState input)
    {
        // First what came on top, while the focus is still on the widget that opened it.
        SyncTop();
        if (Focused != null && (!Focused.CanInteract || IndexOf(Focused) is not (>= 0 and var at) || !IsCandidate(at))) Focus(null);

        if (input.BackDown)
        {
            _keys = true;
            if (_ui.OpenDropdown != null)
            {
                input.UseBack();
                _ui.CloseOpenList();
            }
            else if (TopScreen() is { } screen && (screen.Back != null || screen.Modal))
            {
                input.UseBack();
                GoBack(screen);
                SyncTop();
            }
        }

        // A focus that went away (or none yet) goes to the first widget of the screen on top.
        var top = _top;
        if (_keys && Focused == null && _placedAt != _layout.Serial)
        {
            _placedAt = _layout.Serial;
            MoveFocus(StartIn(top) ?? FirstCandidate());
        }

        // The arrow keys only (hosts map the gamepad's D-pad onto them). The Horizontal and Vertical axes are
        // left out on purpose: hosts smooth them from the same keys, so they would move the focus a second time.
        int dx = 0, dy = 0;
        if (input.GetKeyDown(Key.Left)) dx = -1;
        else if (input.GetKeyDown(Key.Right)) dx = 1;
        if (input.GetKeyDown(Key.Down)) dy = -1;
        else if (input.GetKeyDown(Key.Up)) dy = 1;
        // While a text field has the keys, Space is a typed character, not a press.
        bool submit = input.GetKeyDown(Key.Enter) || (input.KeysFree && input.GetKeyDown(Key.Space)) || input.GetButtonDown(InputButton.Submit);
        bool tab = input.GetKeyDown(Key.Tab);
        if (dx == 0 && dy == 0 && !submit && !tab) return;

        var open = _ui.OpenDropdown;
        if (open != null)
        {
            // The open list takes the keys: up and down move through the options, submit picks.
            _keys = true;
            int n = open.Options.Count;
            if (dy != 0 && n > 0)
                open.MoveHighlight((open.HighlightedIndex < 0 ? open.Value : open.HighlightedIndex) - dy);
            if (submit) _ui.PickFromOpenList(open.HighlightedIndex < 0 ? open.Value : open.HighlightedIndex);
            Focus(open);
            return;
        }

        if (tab)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            MoveFocus(Step(back ? -1 : 1));
        }
        else if (dx != 0 || dy != 0)
        {
            if (Focused == null || !FocusVisible) MoveFocus(Focused ?? StartIn(top) ?? FirstCandidate());
            else MoveFocus(Nearest(Focused, new Vector2(dx, dy)) ?? Focused);
        }
        else if (submit && Focused != null && FocusVisible)
        {
            _ui.Activate(Focused);
        }
        // Keys that reached a widget: the player is on the keys (arrows that only steer the car are not).
        if (Focused != null) _keys = true;
    }

    private void SyncTop()
    {
        var top = TopScreen();
        if (ReferenceEquals(top, _top)) return;
        _top = top;
        _placedAt = -1;
        CameOnTop(top);
    }

    /// <summary>
    /// The top screen changed: a new one takes the focus from where it was (kept for when it closes); one that
    /// shows again because those over it closed gives the focus back to the widget that opened them.
    /// </summary>
    private void CameOnTop(UiScreen? top)
    {
        int under = top == null ? -1 : IndexIn(top);
        if (top == null || under >= 0)
        {
            if (under + 1 >= _opened.Count) return;
            var from = _opened[under + 1].From;
            _opened.RemoveRange(under + 1, _opened.Count - under - 1);
            if (_keys && from != null && from.CanInteract && IndexOf(from) is >= 0 and var at && IsCandidate(at)) Focus(from);
            return;
        }
        // Screens that went while this one came (one side screen in place of another) are forgotten.
        for (int i = _opened.Count - 1; i >= 0; i--)
            if (!IsShown(_opened[i].Screen)) _opened.RemoveAt(i);
        _opened.Add((top, Focused));
        // A screen with nothing to press (the statistics) leaves the focus on the button that opened it.
        if (_keys && StartIn(top) is { } start) Focus(start);
    }

    private int IndexIn(UiScreen screen)
    {
        for (int i = 0; i < _opened.Count; i++)
            if (ReferenceEquals(_opened[i].Screen, screen)) return i;
        return -1;
    }

    private bool IsShown(UiScreen screen)
    {
        if (!screen.IsActiveAndEnabled) return false;
        var screens = _layout.Screens;
        for (int i = 0; i < screens.Count; i++)
            if (ReferenceEquals(screens[i].Screen, screen)) return true;
        return false;
    }

    private static void GoBack(UiScreen screen)
    {
        if (screen.Back == null) return;
        try { screen.Back(); }
        catch (Exception ex) { screen.World.Diagnostics.Exception($"{screen} back handler", ex); }
    }

    /// <summary>The topmost shown screen, or null.</summary>
    private UiScreen? TopScreen()
    {
        var screens = _layout.Screens;
        for (int i = screens.Count - 1; i >= 0; i--)
            if (screens[i].Screen.IsActiveAndEnabled) return screens[i].Screen;
        return null;
    }

    /// <summary>Index in <see cref="UiLayout.Screens"/> of the topmost shown modal screen, or -1.</summary>
    private int ModalScreen()
    {
        var screens = _layout.Screens;
        for (int i = screens.Count - 1; i >= 0; i--)
            if (screens[i].Screen.Modal && screens[i].Screen.IsActiveAndEnabled) return i;
        return -1;
    }

    /// <summary>Where the focus starts on a screen: its first focus when that can take it, else its first widget; null when it has none.</summary>
    private Selectable? StartIn(UiScreen? screen)
    {
        if (screen == null) return null;
        if (screen.FirstFocus is { } first && IndexOf(first) is >= 0 and var at && IsCandidate(at)) return first;
        int s = -1;
        var screens = _layout.Screens;
        for (int i = screens.Count - 1; i >= 0; i--)
            if (ReferenceEquals(screens[i].Screen, screen)) { s = i; break; }
        if (s < 0) return null;
        for (int i = 0; i < _layout.Count; i++)
            if (IsCandidate(i) && _layout.InScreen(i, s)) return _layout.SelectableAt(i);
        return null;
    }

    private Selectable? FirstCandidate()
    {
        for (int i = 0; i < _layout.Count; i++)
            if (IsCandidate(i)) return _layout.SelectableAt(i);
        return null;
    }

    private int IndexOf(Selectable s)
    {
        for (int i = 0; i < _layout.Count; i++)
            if (ReferenceEquals(_layout.SelectableAt(i), s)) return i;
        return -1;
    }

    private void MoveFocus(Selectable? s)
    {
        if (s != null) Focus(s);
    }

    private bool IsCandidate(int i)
    {
        var s = _layout.SelectableAt(i);
        if (s == null || !s.Navigable || !s.CanInteract) return false;
        // A canvas without navigation keeps its loose widgets out (a driving screen's), not a screen shown on it.
        if (!_layout.CanvasAt(i).Navigation && !_layout.InAnyScreen(i)) return false;
        int modal = ModalScreen();
        return modal < 0 || _layout.InScreen(i, modal);
    }

    /// <summary>The next (or previous) candidate in drawing order, wrapping round.</summary>
    private Selectable? Step(int dir)
    {
        int n = _layout.Count;
        if (n == 0) return null;
        int start = Focused != null ? IndexOf(Focused) : -1;
        if (start < 0) start = dir > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + dir * k) % n + n) % n;
            if (IsCandidate(i)) return _layout.SelectableAt(i);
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
        for (int i = 0; i < _layout.Count; i++)
        {
            if (!IsCandidate(i)) continue;
            var s = _layout.SelectableAt(i)!;
            if (ReferenceEquals(s, from)) continue;
            var d = _layout.ElementAt(i).ScreenRect.Center - c0;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
