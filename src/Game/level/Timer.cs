using ParkingGame.Engine;

namespace ParkingGame.Level;

/// <summary>
/// A running clock: minutes, seconds and hundredths of game time since the component started, shown as
/// "01 : 15 : 43". It stores nothing and reads no other object.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>The label that shows the clock.</summary>
    public Label? timerLabel;

    private float timecount;
    private float starttime;
    private int fraction;
    private int minutes;
    private int seconds;

    // Shown values, so the label's text is only rebuilt when one of them changes.
    private int _shownMinutes = -1, _shownSeconds = -1, _shownFraction = -1;

    protected override void Start()
    {
        starttime = Time.Time;
    }

    protected override void Update()
    {
        timecount = Time.Time - starttime;
        minutes = (int)MathF.Floor(timecount / 60f);
        seconds = (int)MathF.Floor(timecount % 60f);
        fraction = (int)MathF.Floor(timecount * 100f % 100f);
        if (timerLabel == null) return;
        if (minutes == _shownMinutes && seconds == _shownSeconds && fraction == _shownFraction) return;
        _shownMinutes = minutes; _shownSeconds = seconds; _shownFraction = fraction;
        Span<char> text = stackalloc char[24];
        timerLabel.SetText(text[..Format(text, minutes, seconds, fraction)]);
    }

    /// <summary>Writes "{0:00} : {1:00} : {2:00}" into <paramref name="into"/> and returns its length.</summary>
    internal static int Format(Span<char> into, int minutes, int seconds, int fraction)
    {
        int mDigits = Math.Max(2, DigitCount(minutes));
        Write(into[..mDigits], minutes);
        " : ".AsSpan().CopyTo(into[mDigits..]);
        Write(into.Slice(mDigits + 3, 2), seconds);
        " : ".AsSpan().CopyTo(into[(mDigits + 5)..]);
        Write(into.Slice(mDigits + 8, 2), fraction);
        return mDigits + 10;
    }

    /// <summary>"{0:00} : {1:00} : {2:00}": each part at least two digits.</summary>
    internal static string Format(int minutes, int seconds, int fraction)
    {
        Span<char> text = stackalloc char[24];
        return new string(text[..Format(text, minutes, seconds, fraction)]);
    }

    private static int DigitCount(int n)
    {
        int d = 1;
        while (n >= 10) { n /= 10; d++; }
        return d;
    }

    private static void Write(Span<char> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + value % 10);
            value /= 10;
        }
    }
}
