using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Kit;
using ParkingGame.Menus;
using ParkingGame.Preferences;

namespace ParkingGame.Aids;

/// <summary>
/// The parking sensors on the HUD: a small car seen from above with three bars ahead of it and three behind,
/// one per sensor; each bar lights one, two or three segments (green, yellow, red) as its gap closes.
/// </summary>
public sealed class SensorBars : Component
{
    /// <summary>Gaps under which the second and the third segment light, metres.</summary>
    public const float MidGap = 1.2f, NearGap = 0.5f;

    public ParkingSensors? sensors;
    public SceneObject? panel;
    /// <summary>Segments per sensor, nearest the car first: [sensor * 3 + segment].</summary>
    public Image[] segments = new Image[ParkingSensors.Count * 3];

    private readonly AidChoices _choices = new();
    private static readonly Color[] Lit = { Palette.SensorFar, Palette.SensorMid, Palette.SensorNear };

    /// <summary>How many segments a gap lights: 0 when clear, up to 3 when closer than <see cref="NearGap"/>.</summary>
    public static int SegmentsFor(float gap) => !(gap < ParkingSensors.Range) ? 0 : gap < NearGap ? 3 : gap < MidGap ? 2 : 1;

    protected override void Update()
    {
        _choices.Refresh(Prefs);
        var s = sensors;
        bool show = s != null && _choices[Aid.ParkingSensors] && s.car != null && s.car.InputAllowed;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        for (int i = 0; i < ParkingSensors.Count; i++)
        {
            int lit = SegmentsFor(s!.Gap(i));
            for (int k = 0; k < 3; k++)
            {
                var img = segments[i * 3 + k];
                // The segments nearest the car light last: one far segment first, then towards the car.
                if (img != null) img.Color = 2 - k < lit ? Lit[lit - 1] : Palette.SensorUnlit;
            }
        }
    }
}

/// <summary>
/// The gear lever on the HUD: the letters P R N D, the engaged one lit, each one a button that selects its
/// gear; under them a line while a change is refused ("Slow down to change gear"), or while the accelerator is
/// pressed in P or N (which key, or which letter, puts it in D). Hidden with the automatic box.
/// </summary>
public sealed class GearStrip : Component
{
    public const string RefusedText = "Slow down to change gear";
    private static readonly TextKey ToDriveWords = new("gear.todrive", "The lever is in {0}: press {1} or tap D to drive");

    public GearLever? lever;
    public SceneObject? strip;
    public Button[] letters = new Button[4];
    public SceneObject? refused;
    /// <summary>The line that says how to shift to D, and its text.</summary>
    public SceneObject? toDrive;
    public Label? toDriveText;

    public Color engaged = Palette.Accent;
    public Color idle = Palette.Pedal;

    protected override void Update()
    {
        var l = lever;
        bool show = l != null && l.LeverOn && l.car != null && l.car.InputAllowed;
        if (strip != null && strip.ActiveSelf != show) strip.SetActive(show);
        if (refused != null)
        {
            bool r = show && l!.RecentlyRefused;
            if (refused.ActiveSelf != r) refused.SetActive(r);
        }
        if (toDrive != null)
        {
            bool d = show && !l!.RecentlyRefused && l.RecentlyPressedInPark;
            if (d && !toDrive.ActiveSelf && toDriveText != null) toDriveText.Text = ToDrive(Scene, l!.Current ?? Gear.P);
            if (toDrive.ActiveSelf != d) toDrive.SetActive(d);
        }
        if (!show) return;
        var g = l!.Current;
        for (int i = 0; i < letters.Length; i++)
            if (letters[i] != null) letters[i].NormalColor = g == (Gear)i ? engaged : idle;
    }

    /// <summary>What the line says in the scene's language: the gear the lever is in and the player's key towards D.</summary>
    public static string ToDrive(Scene scene, Gear current)
    {
        var key = DriveKeys.KeyName(scene, GameSettings.Of(DriveAction.GearTowardsDrive).Read(scene.World.Prefs).Primary);
        return Translate.Text(scene, ToDriveWords).Replace("{0}", current.ToString()).Replace("{1}", key);
    }
}
