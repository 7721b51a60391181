using System.Runtime.CompilerServices;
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
    /// <summary>The notice when the chosen language's file is gone or can't be read: the game is shown in English.</summary>
    public static readonly NoticeWording Unreadable = new("notice.language.unreadable",
        "The {language} texts in {file} can't be read ({reason}), so the game is shown in English.");

    /// <summary>The keys each world was told a language lacks, or that no language has: each is named once a run.</summary>
    private static readonly ConditionalWeakTable<World, HashSet<string>> Told = new();

    private static readonly Dictionary<string, string> NoTexts = new(StringComparer.Ordinal);
    private Dictionary<string, string> _texts = NoTexts;
    // The English texts, when another language is shown: what a key that language lacks falls back to.
    private Dictionary<string, string> _english = NoTexts;

    /// <summary>A language file as it was read: its size and time then, its texts (never changed after) and the line of a repeated key (0: none).</summary>
    private sealed record ReadFile(long Length, DateTime Written, Dictionary<string, string> Texts, int Repeated);

    /// <summary>
    /// The language files read in this run, by path. Every scene loads its texts at creation; while a file stays
    /// as it was read (the same size and time), a scene takes its texts from here instead of reading it again.
    /// Shared by the scenes of every world, which only read them.
    /// </summary>
    private static readonly Dictionary<string, ReadFile> Files = new(StringComparer.Ordinal);
    private string _fileName = "";
    // The keys this scene's lookups fell back to English for.
    private readonly HashSet<string> _fellBack = new(StringComparer.Ordinal);

    /// <summary>The folder of the language files; null for the shipped one.</summary>
    public string? Folder { get; set; }

    /// <summary>The language whose texts are loaded: English when the chosen one's file could not be read.</summary>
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

    /// <summary>
    /// Loads a shipped language, emptying the tables of the previous one first. Another language than English
    /// also loads the English texts, for the keys it lacks. A file that is gone or can't be read loads English
    /// in its place and tells the player once a run.
    /// </summary>
    public void Load(string language)
    {
        _texts = NoTexts;
        _english = NoTexts;
        _fellBack.Clear();
        Language = LanguageCatalog.English;
        if (language != LanguageCatalog.English)
        {
            var failure = Read(language, out _texts);
            if (failure == null)
            {
                Language = language;
                _fileName = language + ".txt";
                if (Read(LanguageCatalog.English, out _english) is { } englishFailure)
                    World.Diagnostics.Report($"the language file 'en.txt' could not be read: {englishFailure}");
                return;
            }
            // Told once a run: every scene loads the texts again.
            string file = language + ".txt";
            World.Diagnostics.Notify(Unreadable.With(("language", LanguageCatalog.DisplayNameOf(language)), ("file", file), ("reason", failure)).About(file));
        }
        _fileName = LanguageCatalog.English + ".txt";
        if (Read(LanguageCatalog.English, out _texts) is { } fault)
            World.Diagnostics.Report($"the language file '{_fileName}' could not be read: {fault}; labels keep the texts they were built with");
    }

    /// <summary>The texts of a language's file in <paramref name="table"/>; returns why it could not be read, or null.</summary>
    private string? Read(string language, out Dictionary<string, string> table)
    {
        table = NoTexts;
        var file = LanguageCatalog.FileOf(language, Folder)!;
        ReadFile? read;
        lock (Files) Files.TryGetValue(file, out read);
        try
        {
            var info = new FileInfo(file);
            if (read == null || !info.Exists || info.Length != read.Length || info.LastWriteTimeUtc != read.Written)
            {
                string text = File.ReadAllText(file);
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                int repeated = LanguageFile.Read(text, texts);
                read = new ReadFile(info.Exists ? info.Length : -1, info.Exists ? info.LastWriteTimeUtc : default, texts, repeated);
                lock (Files) Files[file] = read;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : ex.Message;
        }
        if (read.Repeated > 0)
            World.Diagnostics.Report($"{Path.GetFileName(file)} line {read.Repeated}: a key that came before; the entries from there on are not read");
        table = read.Texts;
        return null;
    }

    /// <summary>True when the loaded texts have the key, in the language or in English.</summary>
    public bool Has(string key) => _texts.ContainsKey(key) || _english.ContainsKey(key);

    /// <summary>The key's text (see <see cref="Find"/>); empty when no language has it.</summary>
    public string Get(string key) => Find(key) ?? "";

    /// <summary>
    /// The key's text in the current language; the English text when the language lacks the key (with a
    /// diagnostic naming it, once a run); null when English lacks it too, with an error line in the debug log.
    /// A notice whose key this finds nowhere shows in the code's English.
    /// </summary>
    public string? Find(string key)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        if (_english.TryGetValue(key, out text))
        {
            // Asked again in this scene: named already.
            if (_fellBack.Add(key) && FirstTime("key:" + Language + ":" + key))
                World.Diagnostics.Report($"{_fileName} has no entry for '{Shorten(key)}'; its English text is shown");
            return text;
        }
        if (FirstTime("none:" + key)) Debug.Error("There is no key with name: [" + key + "] in your text files");
        return null;
    }

    private bool FirstTime(string what)
    {
        var told = Told.GetOrCreateValue(World);
        lock (told) return told.Add(what);
    }

    private static string Shorten(string s) => s.Length > 80 ? s[..80] + "..." : s;

    private static string Describe(string s)
    {
        if (s.Length == 0) return "(empty)";
        var shown = s.Length > 40 ? s[..40] + "..." : s;
        return "'" + shown.Replace('\n', ' ').Replace('\r', ' ') + "'";
    }
}
