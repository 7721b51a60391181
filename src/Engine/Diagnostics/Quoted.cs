using System.Text;

namespace ParkingGame.Engine;

/// <summary>
/// Text read from a file (a name, a key, a value) as it is quoted in a notice or a message: cut to a length a
/// notice can show, with an ellipsis and the full length where it was cut, and control characters (line breaks,
/// escapes) shown as blanks, so a megabyte-long name costs no more to show than a short one.
/// </summary>
public static class Quoted
{
    /// <summary>Characters of a quoted value kept in a notice.</summary>
    public const int MaxLength = 60;

    public static string Cut(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool cut = text.Length > maxLength;
        var span = cut ? text.AsSpan(0, maxLength) : text.AsSpan();
        // Never split a surrogate pair at the cut.
        if (cut && char.IsHighSurrogate(span[^1])) span = span[..^1];
        var shown = new StringBuilder(span.Length + 24);
        foreach (char c in span) shown.Append(char.IsControl(c) ? ' ' : c);
        if (cut) shown.Append("... (").Append(text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" characters)");
        return shown.ToString();
    }

    /// <summary>A few of <paramref name="values"/> for a message, each quoted and cut: the first five and how many more.</summary>
    public static string Few(IReadOnlyList<string> values)
        => string.Join(", ", values.Take(5).Select(v => "'" + Cut(v) + "'")) + (values.Count > 5 ? $" and {values.Count - 5} more" : "");
}
