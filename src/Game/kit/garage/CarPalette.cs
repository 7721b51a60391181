using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Kit.Garage;

/// <summary>A paint the shop sells: its name, colour and price in coins (0 = free).</summary>
public sealed record CarPaint(string Name, Color Color, int Price);

/// <summary>
/// The car paints and which of them the player owns. The chosen paint's index is stored under "CarColor0";
/// the owned paints under "CarColor1" as a bit set (bit i = paint i). The first paint is free and always
/// owned, so a store holding the first-run zeros reads as "first paint, nothing bought".
/// </summary>
public static class CarPalette
{
    // Prices follow the plan in content/levels/README.md: the first paints cost a few levels' pay, the last
    // ones a mode's worth.
    public static readonly IReadOnlyList<CarPaint> Paints = new CarPaint[]
    {
        new("Red", new Color(0.9f, 0.15f, 0.1f), 0),
        new("White", new Color(0.92f, 0.92f, 0.9f), 200),
        new("Black", new Color(0.1f, 0.1f, 0.11f), 300),
        new("Blue", new Color(0.12f, 0.35f, 0.85f), 450),
        new("Yellow", new Color(0.98f, 0.78f, 0.1f), 650),
        new("Green", new Color(0.15f, 0.62f, 0.28f), 900),
        new("Orange", new Color(0.98f, 0.45f, 0.08f), 1200),
        new("Purple", new Color(0.5f, 0.22f, 0.7f), 1800),
    };

    /// <summary>Index of the chosen paint; a stored index that names no paint, or one not owned, reads as the first.</summary>
    public static int Selected(PreferenceStore prefs)
    {
        int i = prefs.GetInt(StoreKeys.CarColor0);
        return (uint)i < (uint)Paints.Count && IsOwned(prefs, i) ? i : 0;
    }

    /// <summary>The colour the player's car is painted in.</summary>
    public static Color SelectedColor(PreferenceStore prefs) => Paints[Selected(prefs)].Color;

    public static bool IsOwned(PreferenceStore prefs, int index)
    {
        if (index == 0) return true;
        if ((uint)index >= (uint)Paints.Count) return false;
        return (prefs.GetInt(StoreKeys.CarColor1) & (1 << index)) != 0;
    }

    public static void MarkOwned(PreferenceStore prefs, int index)
    {
        if ((uint)index >= (uint)Paints.Count) return;
        prefs.SetInt(StoreKeys.CarColor1, prefs.GetInt(StoreKeys.CarColor1) | (1 << index));
    }

    /// <summary>Makes an owned paint the chosen one; false for a paint not owned.</summary>
    public static bool Select(PreferenceStore prefs, int index)
    {
        if (!IsOwned(prefs, index)) return false;
        prefs.SetInt(StoreKeys.CarColor0, index);
        return true;
    }
}
