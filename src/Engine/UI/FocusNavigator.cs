using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// Keyboard and gamepad focus over the laid-out widgets. Tab (Shift+Tab back) steps through them in drawing
/// order; the arrow keys (the gamepad's D-pad, as the hosts map it) move to the nearest one in that
/// direction; Enter, Space and Submit press the focused one. Only shown, interactable, navigable widgets of
/// canvases that allow navigation take the focus. While a drop-down list is open, the keys move through its
/// options instead.
/// </summary>
internal sealed class FocusNavigator
{
    private readonly UiSystem _ui;
    private readonly UiLayout _layout;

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

    public void Process(InputState input)
    {
        if (Focused != null && (!Focused.CanInteract || !_layout.Contains(Focused))) Focus(null);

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

        var open = _ui.OpenDropdown;
        if (open != null)
        {
            // The open list takes the keys: up and down move through the options, submit picks.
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
            if (Focused == null || !FocusVisible) MoveFocus(Focused ?? First());
            else MoveFocus(Nearest(Focused, new Vector2(dx, dy)) ?? Focused);
        }
        else if (submit && Focused != null && FocusVisible)
        {
            _ui.Activate(Focused);
        }
    }

    private void MoveFocus(Selectable? s)
    {
        if (s != null) Focus(s);
    }

    private bool IsCandidate(int i)
    {
        var s = _layout.SelectableAt(i);
        return s != null && s.Navigable && s.CanInteract && _layout.CanvasAt(i).Navigation;
    }

    private Selectable? First()
    {
        for (int i = 0; i < _layout.Count; i++)
            if (IsCandidate(i)) return _layout.SelectableAt(i);
        return null;
    }

    /// <summary>The next (or previous) candidate in drawing order, wrapping round.</summary>
    private Selectable? Step(int dir)
    {
        int n = _layout.Count;
        if (n == 0) return null;
        int start = -1;
        if (Focused != null)
            for (int i = 0; i < n; i++)
                if (ReferenceEquals(_layout.SelectableAt(i), Focused)) { start = i; break; }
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
