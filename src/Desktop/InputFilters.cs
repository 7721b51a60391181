using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Desktop;

/// <summary>
/// Lets a mouse stand in for a touch screen: a left-button drag is one finger, a right-button drag is two
/// fingers side by side that move apart as the mouse moves up and together as it moves down (a pinch).
/// Positions are pixels with the origin at the lower left.
/// </summary>
public sealed class MouseTouchEmulator
{
    /// <summary>Distance between the two fingers when a right-button drag begins.</summary>
    public const float PinchStartSpread = 120f;
    public const float PinchMinSpread = 10f;

    private readonly Touch[] _touches = new Touch[2];
    private int _count;
    private bool _leftWas, _rightWas;
    private Vector2 _pinchCentre;
    private float _pinchStartY;
    private Vector2 _last0, _last1;

    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _count);

    /// <summary>Works out this frame's touches from the pointer position and the two buttons.</summary>
    public ReadOnlySpan<Touch> Update(Vector2 mouse, bool left, bool right)
    {
        _count = 0;
        // Two-finger gesture takes precedence while the right button is held.
        if (right || _rightWas)
        {
            if (right && !_rightWas) { _pinchCentre = mouse; _pinchStartY = mouse.Y; }
            float spread = MathF.Max(PinchMinSpread, PinchStartSpread + (mouse.Y - _pinchStartY));
            var p0 = _pinchCentre - new Vector2(spread / 2, 0);
            var p1 = _pinchCentre + new Vector2(spread / 2, 0);
            var phase = !right ? TouchPhase.Ended : !_rightWas ? TouchPhase.Began : p0 == _last0 ? TouchPhase.Stationary : TouchPhase.Moved;
            if (!right) { p0 = _last0; p1 = _last1; }
            Vector2 d0 = phase is TouchPhase.Moved ? p0 - _last0 : Vector2.Zero;
            Vector2 d1 = phase is TouchPhase.Moved ? p1 - _last1 : Vector2.Zero;
            _touches[0] = new Touch { FingerId = 0, Position = p0, DeltaPosition = d0, Phase = phase, Gesture = true };
            _touches[1] = new Touch { FingerId = 1, Position = p1, DeltaPosition = d1, Phase = phase, Gesture = true };
            _count = 2;
            _last0 = p0; _last1 = p1;
            _rightWas = right;
            _leftWas = false;
            return Touches;
        }
        if (left || _leftWas)
        {
            var phase = !left ? TouchPhase.Ended : !_leftWas ? TouchPhase.Began : mouse == _last0 ? TouchPhase.Stationary : TouchPhase.Moved;
            var delta = phase == TouchPhase.Moved || phase == TouchPhase.Ended ? mouse - _last0 : Vector2.Zero;
            _touches[0] = new Touch { FingerId = 0, Position = mouse, DeltaPosition = delta, Phase = phase };
            _count = 1;
            _last0 = mouse;
            _leftWas = left;
        }
        return Touches;
    }
}

/// <summary>
/// Player notices waiting to be shown, each for a few seconds, the oldest first. A notice is put into the
/// player's words once, the first time it is drawn, so one raised before any language was loaded (opening
/// the saved progress) still shows in the player's language; it stays up long enough to read those words.
/// </summary>
public sealed class NoticeBoard
{
    public const float ShowSeconds = 5f;
    public const int MaxShown = 3;

    private sealed class Entry(Notice notice, double added)
    {
        public Notice Notice { get; } = notice;
        public double Added { get; } = added;
        public string? Shown;
        public double Until = added + SecondsFor(notice.Text);
    }

    private readonly List<Entry> _items = new();

    /// <summary>Characters a player reads in a second; a long notice stays up long enough to be read.</summary>
    public const double ReadingCharsPerSecond = 15;

    public static double SecondsFor(string text) => Math.Max(ShowSeconds, text.Length / ReadingCharsPerSecond);

    public void Add(Notice notice, double now)
    {
        foreach (var it in _items) if (it.Notice.Text == notice.Text && it.Until > now) return; // once is enough
        _items.Add(new Entry(notice, now));
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> at its spaces (a word
    /// wider than that stands on a line of its own), so a notice fits a small window.
    /// </summary>
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        int start = 0, lastBreak = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != ' ') continue;
            if (lastBreak > start && measure(text[start..i]) > maxWidth)
            {
                lines.Add(text[start..lastBreak]);
                start = lastBreak + 1;
            }
            lastBreak = i;
        }
        if (start < text.Length) lines.Add(text[start..]);
    }

    /// <summary>Drops the notices whose time is up.</summary>
    public void Expire(double now)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].Until <= now) _items.RemoveAt(i);
    }

    public int Count => Math.Min(_items.Count, MaxShown);
    public Notice this[int i] => _items[i].Notice;

    /// <summary>The words notice i is shown in: asked of <paramref name="world"/> the first time, then kept.</summary>
    public string Shown(int i, World world)
    {
        var item = _items[i];
        if (item.Shown == null)
        {
            item.Shown = world.ShownText(item.Notice);
            item.Until = item.Added + SecondsFor(item.Shown);
        }
        return item.Shown;
    }

    /// <summary>Seconds left for notice i, for fading it out.</summary>
    public double Remaining(int i, double now) => _items[i].Until - now;
}
