using ParkingGame.Engine;

namespace ParkingGame.Platform.Localisation;

/// <summary>
/// Puts the text of <see cref="key"/> in the current language into the label on the same object, once, at
/// start. A label whose scene has no localisation package keeps the text it was built with.
/// </summary>
public abstract class TranslatorBase : Component
{
    /// <summary>The translation key of the label's text.</summary>
    public string key = "";

    protected abstract bool Rich { get; }

    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        var texts = LocalizationManager.Of(Scene);
        if (texts == null) return;
        if (Rich) label.RichText = true;
        // A key no language has (a fault the coverage test catches) leaves the label's own text rather than none.
        if (texts.Find(key) is { } text) label.Text = text;
    }
}

/// <summary>Translator of a plain text label.</summary>
public sealed class TextTranslator : TranslatorBase
{
    protected override bool Rich => false;
}

/// <summary>Translator of a rich text label (its tags are kept).</summary>
public sealed class RichTextTranslator : TranslatorBase
{
    protected override bool Rich => true;
}

/// <summary>Shorthands that put a translator on a built label or on a button's caption.</summary>
public static class Translate
{
    /// <summary>Adds the translator for <paramref name="key"/> (a rich one on a rich label) and returns the label.</summary>
    public static Label Translated(this Label label, string key)
    {
        if (label.RichText) label.SceneObject.AddComponent<RichTextTranslator>(t => t.key = key);
        else label.SceneObject.AddComponent<TextTranslator>(t => t.key = key);
        return label;
    }

    /// <summary>Puts a translator on the button's caption and returns the button.</summary>
    public static Button Translated(this Button button, string key)
    {
        button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)?.Translated(key);
        return button;
    }

    /// <summary>Prefix of the keys of labels that were built without one: "ui." + their English text.</summary>
    public const string ByTextPrefix = "ui.";

    /// <summary>
    /// Gives every label of the scene that has no translator yet one keyed by its English text ("ui." + text),
    /// when the English file lists that key. Screens other parts of the game build with plain English captions
    /// are translated this way; texts that change while the game runs (values, times) are not in the file and
    /// stay as they are.
    /// </summary>
    public static void LabelsByText(Scene scene)
    {
        var english = LanguageCatalog.EnglishTable;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var label = objects[i].GetComponent<Label>();
            if (label == null || label.Text.Length == 0 || objects[i].GetComponent<TranslatorBase>() != null) continue;
            string key = ByTextPrefix + label.Text;
            if (english.ContainsKey(key)) label.Translated(key);
        }
    }

    /// <summary>Puts a translator on the label of the child <paramref name="name"/> of <paramref name="parent"/>, when there is one.</summary>
    public static void Child(SceneObject parent, string name, string key) => parent.Find(name)?.GetComponent<Label>()?.Translated(key);

    /// <summary>Key of a mode's title ("mode.2.title"), by the mode's name.</summary>
    public static string ModeTitleKey(string mode) => "mode." + mode + ".title";
    public static string ModeBlurbKey(string mode) => "mode." + mode + ".blurb";
    /// <summary>Key of a level's name from the level files ("levelname.Straight ahead").</summary>
    public static string LevelNameKey(string name) => "levelname." + name;
    /// <summary>Key of a text of the advertisements, by its English wording ("ads.Free coins").</summary>
    public static string AdsKey(string english) => "ads." + english;
    /// <summary>Key of a paint's name ("paint.red").</summary>
    public static string PaintKey(string paint) => "paint." + paint.ToLowerInvariant();

    /// <summary>Key of a share in per cent ("{0} %"; Turkish puts the sign first).</summary>
    public const string PercentKey = "common.percent";

    /// <summary>A share in per cent as the scene's language writes it.</summary>
    public static string Percent(Scene scene, int percent)
        => Text(scene, PercentKey, "{0} %").Replace("{0}", percent.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The key's text in the scene's language, for texts that code puts together: the English file's text
    /// where the language lacks the key, and <paramref name="fallback"/> (the code's English) when the scene
    /// has no localisation package or no language has the key.
    /// </summary>
    public static string Text(Scene scene, string key, string fallback)
    {
        var texts = LocalizationManager.Of(scene);
        if (texts == null) return fallback;
        return texts.Find(key) ?? fallback;
    }
}
