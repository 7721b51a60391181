using ParkingGame.Engine;

namespace ParkingGame.Menus;

/// <summary>
/// The colours of the game's own pieces (coins and stars, pedals, sensors, the spot's marks, locks), for the
/// menus, the garage and the level screens alike. The interface's common colours are the house style's, which
/// every screen shares, the house advertisements too: text, panels and dialog boxes, button kinds (plain, go,
/// danger, secondary), the focus ring (<see cref="UiStyle"/>).
/// </summary>
public static class Palette
{
    /// <summary>Coins, earned stars, counts and highlights.</summary>
    public static readonly Color Gold = new(1f, 0.78f, 0.16f);
    public static readonly Color EmptyStar = new(1f, 1f, 1f, 0.22f);
    public static readonly Color Accent = new(0.95f, 0.6f, 0.1f);
    /// <summary>Every other row of a list.</summary>
    public static readonly Color PanelLight = new(1f, 1f, 1f, 0.06f);
    /// <summary>The shade over the screen behind a menu or a dialog.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    /// <summary>The cover over everything while a scene loads.</summary>
    public static readonly Color Cover = new(0.04f, 0.05f, 0.08f, 0.96f);
    /// <summary>Titles that bring bad news: a failed level, a level pack that can't be played.</summary>
    public static readonly Color Warning = new(1f, 0.35f, 0.28f);
    /// <summary>The time-limit clock's box.</summary>
    public static readonly Color Alert = new(0.5f, 0.1f, 0.1f, 0.85f);
    /// <summary>The on-screen driving controls: steering and handbrake, brake pedal, gas pedal.</summary>
    public static readonly Color Pedal = new(0.2f, 0.2f, 0.24f, 0.75f);
    public static readonly Color BrakePedal = new(0.55f, 0.12f, 0.1f, 0.8f);
    public static readonly Color GasPedal = new(0.1f, 0.5f, 0.15f, 0.8f);
    /// <summary>The parking sensors' bars: lit far, middle and near segments, and an unlit one.</summary>
    public static readonly Color SensorFar = new(0.3f, 0.85f, 0.35f);
    public static readonly Color SensorMid = new(1f, 0.8f, 0.15f);
    public static readonly Color SensorNear = new(1f, 0.25f, 0.2f);
    public static readonly Color SensorUnlit = new(1f, 1f, 1f, 0.12f);
    /// <summary>The rear camera's guide lines: the path's edges, and the distance marks near to far.</summary>
    public static readonly Color GuideLine = new(1f, 0.85f, 0.2f);
    /// <summary>The spot in the colour-blind palette: blue while the car stands inside, orange while not.</summary>
    public static readonly Color SpotInsideBlind = new(0.15f, 0.45f, 1f);
    public static readonly Color SpotOutsideBlind = new(1f, 0.55f, 0.05f);
    /// <summary>The spot arrow and the spot on the minimap.</summary>
    public static readonly Color SpotMarker = new(0.3f, 0.9f, 0.4f);
    // Opaque: a locked button's number must not show through round the padlock.
    public static readonly Color LockShade = new(0.06f, 0.08f, 0.12f, 1f);
    public static readonly Color PadlockTint = new(0.8f, 0.82f, 0.86f);

    /// <summary>Dark text on light paints, white on dark ones.</summary>
    public static Color TextOn(Color background) =>
        0.299f * background.R + 0.587f * background.G + 0.114f * background.B > 0.6f ? UiStyle.DarkText : UiStyle.Text;
}
