using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Kit.Garage;

/// <summary>A quality choice: the engine's quality level, anti-aliasing samples and render-resolution factor.</summary>
public sealed record QualityChoice(string Name, int Level, int AntiAliasing, float ResolutionScale)
{
    public static readonly QualityChoice Low = new("Low", 0, 0, 0.7f);
    public static readonly QualityChoice High = new("High", 1, 2, 1.0f);
    public static readonly IReadOnlyList<QualityChoice> All = new[] { Low, High };

    public static QualityChoice? ByName(string? name)
    {
        foreach (var q in All) if (q.Name == name) return q;
        return null;
    }

    public void ApplyTo(GraphicsSettings g)
    {
        g.SetQualityLevel(Level);
        g.SetAntiAliasing(AntiAliasing);
        g.SetResolutionScale(ResolutionScale);
    }

    /// <summary>True when the settings are those of this choice.</summary>
    public bool IsApplied(GraphicsSettings g) =>
        g.QualityLevel == Level && g.AntiAliasing == AntiAliasing && MathF.Abs(g.ResolutionScale - ResolutionScale) < 1e-4f;
}

/// <summary>
/// The settings screen: the ambient-sound switch ("AmbientSound" 3 = on, 0 = off) and the Low / High quality
/// buttons. The quality choice lasts until the game ends; the sound switch is stored.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const int AmbientOn = 3;
    public const int AmbientOff = 0;
    public const string AmbientOnCaption = "Ambient sound: On";
    public const string AmbientOffCaption = "Ambient sound: Off";

    public Button? AmbientButton;
    /// <summary>The scene's ambient sound, started and stopped with the switch; may be absent.</summary>
    public AudioSource? AmbientSource;
    /// <summary>Quality buttons, in the order of <see cref="QualityChoice.All"/>.</summary>
    public List<Button> QualityButtons = new();
    /// <summary>Colours of a quality button that is (not) the current choice.</summary>
    public Color ChosenColor = UiStyle.ButtonGo;
    public Color OtherColor = UiStyle.Button;

    private Label? _ambientCaption;

    public bool AmbientIsOn => Prefs.GetInt(StoreKeys.AmbientSound) == AmbientOn;

    protected override void Awake() => _ambientCaption = AmbientButton?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);

    protected override void OnEnable() => Refresh();

    /// <summary>The ambient-sound button: flips the stored switch.</summary>
    public void ToggleAmbient() => SetAmbient(!AmbientIsOn);

    public void SetAmbient(bool on)
    {
        Prefs.SetInt(StoreKeys.AmbientSound, on ? AmbientOn : AmbientOff);
        if (AmbientSource != null)
        {
            if (on && !AmbientSource.IsPlaying) AmbientSource.Play();
            else if (!on) AmbientSource.Stop();
        }
        Refresh();
    }

    /// <summary>A quality button: applies the named choice ("Low", "High"); any other name changes nothing.</summary>
    public void ChangeQuality(string name)
    {
        var choice = QualityChoice.ByName(name);
        if (choice == null) return;
        choice.ApplyTo(World.Graphics);
        Refresh();
    }

    private void Refresh()
    {
        if (_ambientCaption != null) _ambientCaption.Text = AmbientIsOn ? AmbientOnCaption : AmbientOffCaption;
        var g = World.Graphics;
        for (int i = 0; i < QualityButtons.Count && i < QualityChoice.All.Count; i++)
            if (QualityButtons[i] != null)
                QualityButtons[i].NormalColor = QualityChoice.All[i].IsApplied(g) ? ChosenColor : OtherColor;
    }
}
