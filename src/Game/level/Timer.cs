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
        timerLabel.Text = Format(minutes, seconds, fraction);
    }

    /// <summary>"{0:00} : {1:00} : {2:00}": each part at least two digits.</summary>
    internal static string Format(int minutes, int seconds, int fraction)
    {
        int mDigits = Math.Max(2, DigitCount(minutes));
        return string.Create(mDigits + 10, (minutes, seconds, fraction, mDigits), static (span, v) =>
        {
            Write(span[..v.mDigits], v.minutes);
            " : ".AsSpan().CopyTo(span[v.mDigits..]);
            Write(span.Slice(v.mDigits + 3, 2), v.seconds);
            " : ".AsSpan().CopyTo(span[(v.mDigits + 5)..]);
            Write(span.Slice(v.mDigits + 8, 2), v.fraction);
        });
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
