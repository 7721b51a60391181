using ParkingGame.Engine;

namespace ParkingGame.Level;

/// <summary>
/// A running clock: minutes, seconds and hundredths of game time since the component started, shown as
/// "01:15.43" (1 minute, 15.43 seconds). It stores nothing and reads no other object; switched off, it stands.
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

    /// <summary>Seconds counted so far.</summary>
    public float Elapsed => timecount;

    protected override void Start()
    {
        starttime = Time.Time;
    }

    /// <summary>Goes on counting from <paramref name="elapsed"/> seconds (an attempt taken up again).</summary>
    public void ContinueFrom(float elapsed)
    {
        starttime = Time.Time - elapsed;
        timecount = elapsed;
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

    /// <summary>
    /// Writes minutes, seconds and hundredths as "mm:ss.hh" into <paramref name="into"/> and returns its length:
    /// a stopwatch's form, read at once as 1 minute 15.43 seconds, where "01 : 15 : 43" read as three counts.
    /// </summary>
    internal static int Format(Span<char> into, int minutes, int seconds, int fraction)
    {
        int mDigits = Math.Max(2, DigitCount(minutes));
        Write(into[..mDigits], minutes);
        into[mDigits] = ':';
        Write(into.Slice(mDigits + 1, 2), seconds);
        into[mDigits + 3] = '.';
        Write(into.Slice(mDigits + 4, 2), fraction);
        return mDigits + 6;
    }

    /// <summary>"mm:ss.hh": each part at least two digits.</summary>
    internal static string Format(int minutes, int seconds, int fraction)
    {
        Span<char> text = stackalloc char[24];
        return new string(text[..Format(text, minutes, seconds, fraction)]);
    }

    /// <summary>"mm:ss.hh" for a number of seconds.</summary>
    public static string Format(float elapsed)
    {
        elapsed = MathF.Max(0, elapsed);
        return Format((int)MathF.Floor(elapsed / 60f), (int)MathF.Floor(elapsed % 60f), (int)MathF.Floor(elapsed * 100f % 100f));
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
