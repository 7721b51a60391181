namespace ParkingGame.Platform.Localisation;

/// <summary>
/// Reads the text of a language file: one key=value entry a line. Lines end at CR LF or at LF; an entry
/// is a line holding "=" that does not begin with "#"; the key is everything before the first "=", the
/// value everything after it, with each backslash-n turned into a line break. Nothing is trimmed, so
/// blanks around the "=" belong to the key or the value. A key that comes again ends the reading at that
/// line: the entries after it are missing.
/// </summary>
public static class LanguageFile
{
    /// <summary>Fills <paramref name="table"/> (emptied first) from <paramref name="text"/>; returns the 1-based line of a repeated key, or 0.</summary>
    public static int Read(string text, Dictionary<string, string> table)
    {
        table.Clear();
        int line = 0, start = 0;
        while (start <= text.Length)
        {
            line++;
            int lf = text.IndexOf('\n', start);
            int end = lf < 0 ? text.Length : lf;
            int next = lf < 0 ? text.Length + 1 : lf + 1;
            // CR LF ends a line as LF does; a lone CR is part of the text.
            if (lf >= 0 && end > start && text[end - 1] == '\r') end--;
            var entry = text.AsSpan(start, end - start);
            start = next;
            if (entry.Length == 0 || entry[0] == '#') continue;
            int eq = entry.IndexOf('=');
            if (eq < 0) continue;
            string key = entry[..eq].ToString();
            string value = entry[(eq + 1)..].ToString().Replace("\\n", "\n", StringComparison.Ordinal);
            if (!table.TryAdd(key, value)) return line;
        }
        return 0;
    }
}
