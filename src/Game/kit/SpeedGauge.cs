using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Kit;

/// <summary>
/// The driving HUD's gauge: the car's speed in km/h and the gear, "D" or "R". While the brake is held at a
/// standstill it shows the change into reverse coming ("R" filling in and a hint), so backing up is never a
/// surprise. Texts are made once; a frame only picks one.
/// </summary>
public sealed class SpeedGauge : Component
{
    public CarController? car;
    public Label? speedText;
    public Label? gearText;
    /// <summary>Shown while the change into reverse is under way.</summary>
    public SceneObject? reverseHint;

    public Color forwardColor = new(0.55f, 0.95f, 0.6f);
    public Color reverseColor = new(1f, 0.72f, 0.2f);
    public Color engagingColor = new(1f, 0.72f, 0.2f, 0.45f);

    public const string Drive = "D", Reverse = "R";
    /// <summary>The letters of a gear lever's positions, in the order of <see cref="Gear"/>.</summary>
    private static readonly string[] LeverTexts = { "P", Reverse, "N", Drive };
    private const int MaxShown = 99;
    /// <summary>Translation key of the speed's wording ("{0} km/h").</summary>
    public const string SpeedEnglish = "{0} km/h";
    private static readonly TextKey Speed = new("hud.speed", SpeedEnglish);
    private static readonly string[] EnglishSpeedTexts = MakeSpeedTexts(SpeedEnglish);
    private string[] _speedTexts = EnglishSpeedTexts;

    private static string[] MakeSpeedTexts(string template)
    {
        var texts = new string[MaxShown + 1];
        for (int i = 0; i <= MaxShown; i++) texts[i] = template.Replace("{0}", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return texts;
    }

    private static int Shown(float metresPerSecond) => Math.Clamp((int)MathF.Round(MathF.Abs(metresPerSecond) * 3.6f), 0, MaxShown);

    /// <summary>The text shown for a speed in metres per second, in English.</summary>
    public static string SpeedText(float metresPerSecond) => EnglishSpeedTexts[Shown(metresPerSecond)];

    // The texts of the scene's language are made once, here.
    protected override void Start()
    {
        var template = Translate.Text(Scene, Speed);
        _speedTexts = template == SpeedEnglish ? EnglishSpeedTexts : MakeSpeedTexts(template);
        if (speedText != null && car != null) speedText.Text = _speedTexts[Shown(car.Model.Speed)];
    }

    protected override void Update()
    {
        var c = car;
        if (c == null) return;
        var m = c.Model;
        if (speedText != null) speedText.Text = _speedTexts[Shown(m.Speed)];
        float engaging = m.ReverseEngaging;
        if (gearText != null)
        {
            gearText.Text = m.SelectedGear is Gear g ? LeverTexts[(int)g] : m.InReverse || engaging > 0 ? Reverse : Drive;
            gearText.Color = m.InReverse ? reverseColor : engaging > 0 ? Color.Lerp(engagingColor, reverseColor, engaging) : forwardColor;
        }
        if (reverseHint != null && reverseHint.ActiveSelf != engaging > 0) reverseHint.SetActive(engaging > 0);
    }
}
