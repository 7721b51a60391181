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

/// <summary>
/// Marks a label that shows no fixed wording, so it carries no translator: code fills it (numbers, times,
/// names, a line put together from keyed texts), or it is a sign that reads the same in every language
/// ("+", "&lt;", "II"). The check that every label is translated tells such a label from a forgotten one.
/// </summary>
public sealed class UntranslatedText : Component
{
}

/// <summary>
/// A wording that code puts on screen or into a line: its key in the language files and its English text,
/// which shows where no language file has the key. Declared in a static field where it is used, so that the
/// key list (<see cref="TextKeys"/>) finds it.
/// </summary>
public sealed record TextKey(string Key, string English);

/// <summary>Shorthands that put a translator on a built label or on a button's caption, and the lookups of texts that code puts together.</summary>
public static class Translate
{
    /// <summary>Adds the translator for <paramref name="key"/> (a rich one on a rich label) and returns the label.</summary>
    public static Label Translated(this Label label, string key)
    {
        if (label.RichText) label.SceneObject.AddComponent<RichTextTranslator>(t => t.key = key);
        else label.SceneObject.AddComponent<TextTranslator>(t => t.key = key);
        return label;
    }

    /// <summary>Adds the translator of <paramref name="text"/>'s key and returns the label.</summary>
    public static Label Translated(this Label label, TextKey text) => label.Translated(text.Key);

    /// <summary>Puts a translator on the caption of a button or a check box and returns it.</summary>
    public static T Translated<T>(this T widget, string key) where T : Selectable
    {
        Caption(widget)?.Translated(key);
        return widget;
    }

    /// <summary>Puts the translator of <paramref name="text"/>'s key on the caption of a button or a check box and returns it.</summary>
    public static T Translated<T>(this T widget, TextKey text) where T : Selectable => widget.Translated(text.Key);

    /// <summary>Marks the label as filled by code (numbers, times, names): it carries no translator.</summary>
    public static Label FilledByCode(this Label label)
    {
        label.SceneObject.AddComponent<UntranslatedText>();
        return label;
    }

    /// <summary>Marks the caption of a button as filled by code.</summary>
    public static T FilledByCode<T>(this T widget) where T : Selectable
    {
        Caption(widget)?.FilledByCode();
        return widget;
    }

    /// <summary>Marks the label as a sign that reads the same in every language ("+", "&lt;", "II").</summary>
    public static Label Sign(this Label label) => label.FilledByCode();

    /// <summary>Marks the caption of a button as a sign that reads the same in every language.</summary>
    public static T Sign<T>(this T widget) where T : Selectable => widget.FilledByCode();

    private static Label? Caption(Selectable widget) => widget.SceneObject.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>Key of a mode's title ("mode.2.title"), by the mode's name.</summary>
    public static string ModeTitleKey(string mode) => "mode." + mode + ".title";
    public static string ModeBlurbKey(string mode) => "mode." + mode + ".blurb";
    /// <summary>Key of a level's name from the level files ("levelname.Straight ahead").</summary>
    public static string LevelNameKey(string name) => "levelname." + name;
    /// <summary>Key of a paint's name ("paint.red").</summary>
    public static string PaintKey(string paint) => "paint." + paint.ToLowerInvariant();

    /// <summary>A share in per cent ("{0} %"; Turkish puts the sign first).</summary>
    public static readonly TextKey PercentText = new("common.percent", "{0} %");

    /// <summary>A share in per cent as the scene's language writes it.</summary>
    public static string Percent(Scene scene, int percent)
        => Text(scene, PercentText).Replace("{0}", percent.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The text's words in the scene's language, for texts that code puts together: the English file's text
    /// where the language lacks the key, and the code's English when there is no scene, the scene has no
    /// localisation package or no language has the key.
    /// </summary>
    public static string Text(Scene? scene, TextKey text) => scene == null ? text.English : ByName(scene, text.Key, text.English);

    /// <summary>
    /// The text of a key made from a name in the game's data (a level's, a paint's, a mode's), with the name as
    /// its English. A wording of the code itself is a <see cref="TextKey"/>, declared where it is used.
    /// </summary>
    public static string ByName(Scene scene, string key, string fallback)
    {
        var texts = LocalizationManager.Of(scene);
        if (texts == null) return fallback;
        return texts.Find(key) ?? fallback;
    }
}
