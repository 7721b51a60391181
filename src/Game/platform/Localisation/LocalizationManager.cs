using ParkingGame.Engine;

namespace ParkingGame.Platform.Localisation;

/// <summary>
/// The localisation package: one per scene, created before the scene's other objects. At creation it loads
/// the texts of the stored language ("_language"; English when the key is missing, storing 0 under
/// "_language_index" when that is missing too), so the translators, which fill their labels at start, see
/// the language chosen before the scene was loaded. The player's notices are put into words through it too,
/// when they are shown: also those raised before any language was loaded.
/// </summary>
/// <remarks>
/// "_language" comes from the store and is treated as outside input: only a name of
/// <see cref="LanguageCatalog.Names"/> is loaded. Anything else (a path, an empty or an overlong string)
/// loads English and leaves a diagnostic; no file outside the language folder is opened.
/// </remarks>
public sealed class LocalizationManager : Component
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>The language whose texts are loaded.</summary>
    public string Language { get; private set; } = LanguageCatalog.English;

    /// <summary>The package of a scene, or null when the scene has none.</summary>
    public static LocalizationManager? Of(Scene scene) => scene.FindComponent<LocalizationManager>();

    protected override void Awake()
    {
        string language = LanguageCatalog.English;
        if (Prefs.HasKey(LanguageCatalog.LanguageKey))
        {
            var stored = Prefs.GetString(LanguageCatalog.LanguageKey);
            if (LanguageCatalog.IsShipped(stored)) language = stored;
            else World.Diagnostics.Report($"the stored language {Describe(stored)} is not one the game ships; English is used");
        }
        else if (!Prefs.HasKey(LanguageCatalog.LanguageIndexKey))
        {
            Prefs.SetInt(LanguageCatalog.LanguageIndexKey, 0);
        }
        Load(language);
        World.NoticeTexts = Find;
    }

    /// <summary>Loads a shipped language, emptying the table of the previous one first.</summary>
    public void Load(string language)
    {
        _texts.Clear();
        Language = language;
        var file = LanguageCatalog.FileOf(language);
        if (file == null) return;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Diagnostics.Report($"the language file '{Path.GetFileName(file)}' could not be read: {ex.Message}");
            return;
        }
        int repeated = LanguageFile.Read(text, _texts);
        if (repeated > 0)
            World.Diagnostics.Report($"{Path.GetFileName(file)} line {repeated}: a key that came before; the entries from there on are not read");
    }

    /// <summary>True when the current language has the key.</summary>
    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The key's text in the current language; empty (with an error line in the debug log) when it has none.</summary>
    public string Get(string key) => Find(key) ?? "";

    /// <summary>The key's text in the current language; null (with the error line) when it has none, so a notice shows in English.</summary>
    private string? Find(string key)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        Debug.Error("There is no key with name: [" + key + "] in your text files");
        return null;
    }

    private static string Describe(string s)
    {
        if (s.Length == 0) return "(empty)";
        var shown = s.Length > 40 ? s[..40] + "..." : s;
        return "'" + shown.Replace('\n', ' ').Replace('\r', ' ') + "'";
    }
}
