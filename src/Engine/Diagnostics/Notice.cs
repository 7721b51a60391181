using System.Text;

namespace ParkingGame.Engine;

/// <summary>
/// The wording of one kind of player notice: a stable key the game's languages translate it by, and its English
/// text, which logs and reports keep. Values are named in braces ("{file}") and filled in when the notice is shown.
/// </summary>
public sealed record NoticeWording(string Key, string English)
{
    /// <summary>
    /// True for an answer to something the player just did (pressing a button that can't do its work now), which
    /// is told at every press; a notice about a fault is told once a run for each cause (see <see cref="Notice.Cause"/>).
    /// </summary>
    public bool Repeats { get; init; }

    public Notice With(params NoticeArg[] args) => new(this, args);
}

/// <summary>
/// A value of a notice: either text shown as it stands in every language (a file name, the system's own error
/// message), or a wording of its own (a reason, a sentence about a file kept aside) put in the notice's language.
/// </summary>
public readonly struct NoticeArg
{
    private NoticeArg(string name, string? value, Notice? phrase)
    {
        Name = name;
        Value = value;
        Phrase = phrase;
    }

    public string Name { get; }
    public string? Value { get; }
    public Notice? Phrase { get; }

    public static NoticeArg Of(string name, string value) => new(name, value, null);
    public static NoticeArg Of(string name, Notice phrase) => new(name, null, phrase);

    public static implicit operator NoticeArg((string Name, string Value) arg) => Of(arg.Name, arg.Value);
    public static implicit operator NoticeArg((string Name, Notice Phrase) arg) => Of(arg.Name, arg.Phrase);
}

/// <summary>
/// A message for the player, raised with its key and values and put into words when it is shown: a notice
/// raised before any language is loaded (opening the saved progress) still shows in the player's language.
/// </summary>
public sealed class Notice
{
    private readonly NoticeArg[] _args;

    public Notice(NoticeWording wording, params NoticeArg[] args)
    {
        Wording = wording;
        _args = args;
        Text = In(null);
    }

    public NoticeWording Wording { get; }
    public string Key => Wording.Key;

    /// <summary>
    /// What the notice is about, for telling it once a run: its wording, and the thing at fault where one wording
    /// serves several (a level file); the same notice about the same thing is not shown again.
    /// </summary>
    public string Cause { get; private set; } = "";

    /// <summary>This notice, about <paramref name="thing"/> (a file, a mode): told once a run for each.</summary>
    public Notice About(string thing)
    {
        Cause = thing;
        return this;
    }
    public IReadOnlyList<NoticeArg> Args => _args;

    /// <summary>The notice in English, as the logs keep it.</summary>
    public string Text { get; }

    /// <summary>
    /// The notice in the language of <paramref name="texts"/> (a key's wording, or null when the language has
    /// none: that part stays English). Values are put in as they stand; a brace in a value is never filled.
    /// </summary>
    public string In(Func<string, string?>? texts)
    {
        string wording = texts?.Invoke(Key) is { Length: > 0 } translated ? translated : Wording.English;
        if (_args.Length == 0) return wording;
        var text = new StringBuilder(wording.Length + 64);
        int at = 0;
        while (at < wording.Length)
        {
            int open = wording.IndexOf('{', at);
            int close = open < 0 ? -1 : wording.IndexOf('}', open + 1);
            if (close < 0)
            {
                text.Append(wording, at, wording.Length - at);
                break;
            }
            text.Append(wording, at, open - at);
            int arg = Find(wording.AsSpan(open + 1, close - open - 1));
            if (arg < 0)
            {
                text.Append('{');
                at = open + 1;
                continue;
            }
            text.Append(_args[arg].Phrase is { } phrase ? phrase.In(texts) : _args[arg].Value);
            at = close + 1;
        }
        return text.ToString();
    }

    private int Find(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _args.Length; i++)
            if (name.SequenceEqual(_args[i].Name)) return i;
        return -1;
    }

    public override string ToString() => Text;
}
