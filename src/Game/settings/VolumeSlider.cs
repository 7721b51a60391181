using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Settings;

/// <summary>
/// A volume slider: a bar whose fill shows the volume of one sound channel, a "−" and a "+" button that
/// move it in tenths, and the bar itself, which takes the volume under the pointer while it is pressed or
/// dragged. The value is stored and applied at once.
/// </summary>
public sealed class VolumeSlider : Component
{
    public const float Step = 0.1f;

    public AudioChannel Channel;
    /// <summary>The bar the pointer sets the volume on.</summary>
    public Button? Bar;
    /// <summary>The filled part of the bar, stretched from the bar's left edge.</summary>
    public UiRect? Fill;
    /// <summary>Shows the volume in per cent.</summary>
    public Label? ValueText;

    private int _shownPercent = -1;

    public float Value => PlayerSettings.Volume(Prefs, Channel);

    protected override void Start() => Show();

    public void Lower() => Set(Value - Step);
    public void Raise() => Set(Value + Step);

    /// <summary>Sets the volume (rounded to a per cent, kept within 0 to 1).</summary>
    public void Set(float volume)
    {
        PlayerSettings.SetVolume(World, Channel, MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f);
        Show();
    }

    protected override void Update()
    {
        // A press or drag on the bar takes the volume under the pointer.
        if (Bar == null || !Bar.IsPressedVisual) return;
        var r = Bar.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        if (r.Width <= 0) return;
        Set((Input.MousePosition.X - r.X) / r.Width);
    }

    private void Show()
    {
        float v = Value;
        if (Fill != null) Fill.AnchorMax = new System.Numerics.Vector2(v, 1f);
        int percent = (int)MathF.Round(v * 100f);
        if (ValueText != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            ValueText.Text = Translate.Percent(Scene, percent);
        }
    }
}
