namespace ParkingGame.Platform.Localisation;

/// <summary>
/// The languages the game ships, in the order of the language list, and where their files lie: the text
/// resource "Languages/" + name is the file content/languages/NAME.txt beside the game. Only a name of
/// this list is ever turned into a file name, so a stored language can never point anywhere else.
/// </summary>
public static class LanguageCatalog
{
    public const string English = "en";

    /// <summary>Stored key of the chosen language's name, as listed in the drop-down.</summary>
    public const string LanguageKey = "_language";

    /// <summary>Stored key of the chosen language's place in the drop-down.</summary>
    public const string LanguageIndexKey = "_language_index";

    /// <summary>The language names, one per option of the language drop-down.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "en", "tr", "de" };

    /// <summary>What the drop-down shows for each name, each in its own language.</summary>
    public static readonly IReadOnlyList<string> DisplayNames = new[] { "English", "Türkçe", "Deutsch" };

    /// <summary>The folder of the language files; tests may point it elsewhere.</summary>
    public static string Directory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "languages");

    public static bool IsShipped(string? name)
    {
        foreach (var n in Names) if (n == name) return true;
        return false;
    }

    /// <summary>The file of a shipped language in <paramref name="folder"/> (the shipped folder when null); null for any other name.</summary>
    public static string? FileOf(string? name, string? folder = null) => IsShipped(name) ? Path.Combine(folder ?? Directory, name + ".txt") : null;

    /// <summary>What the language list shows for a shipped language's name.</summary>
    public static string DisplayNameOf(string name)
    {
        for (int i = 0; i < Names.Count; i++) if (Names[i] == name) return DisplayNames[i];
        return name;
    }
}
