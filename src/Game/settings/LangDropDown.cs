using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Settings;

/// <summary>
/// The language drop-down: shows the stored choice, and when the player picks another language stores it and
/// goes back to the first scene, where the texts of the new language are loaded.
/// </summary>
public sealed class LangDropDown : Component
{
    /// <summary>The language names, one per option of the drop-down, in the order of the options.</summary>
    public List<string> myLangs = new();
    /// <summary>The drop-down on the same object.</summary>
    public Dropdown? drp;
    /// <summary>The option chosen last.</summary>
    public int index;

    protected override void Awake()
    {
        drp = GetComponent<Dropdown>();
        if (drp == null) return;
        drp.SetValueWithoutNotify(Prefs.GetInt(LanguageCatalog.LanguageIndexKey));
        index = drp.Value;
        // Subscribed only now, so showing the stored option above is not taken for a change.
        drp.ValueChanged += OnValueChanged;
    }

    private void OnValueChanged(int picked)
    {
        index = drp!.Value;
        // An option without a language name would store half a choice; nothing is stored then.
        if ((uint)index >= (uint)myLangs.Count) return;
        string language = myLangs[index];
        Prefs.SetInt(LanguageCatalog.LanguageIndexKey, index);
        Prefs.SetString(LanguageCatalog.LanguageKey, language);
        Debug.Info("language changed to " + language);
        World.LoadScene(0);
    }

    protected override void OnDestroy()
    {
        if (drp != null) drp.ValueChanged -= OnValueChanged;
    }
}
