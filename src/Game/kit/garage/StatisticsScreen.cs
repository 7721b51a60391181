using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Kit.Garage;

/// <summary>One line of the statistics screen: a plain-words caption and the stored count it shows.</summary>
public sealed record StatLine(string Caption, string Key);

/// <summary>The statistics screen: reads the shared counters each time it is shown.</summary>
public sealed class StatisticsScreen : Component
{
    public static readonly IReadOnlyList<StatLine> Lines = new StatLine[]
    {
        new("Levels finished", StoreKeys.TotalPassed),
        new("Levels failed", StoreKeys.TotalFailed),
        new("Obstacles hit", StoreKeys.TotalCollisions),
        new("Levels unlocked", StoreKeys.PassedLevels),
        new("Experience points", StoreKeys.LevelXP),
        new("Coins", StoreKeys.Coins),
    };

    /// <summary>The value label of each line, in the order of <see cref="Lines"/>.</summary>
    public List<Label> Values = new();

    protected override void OnEnable()
    {
        var prefs = Prefs;
        for (int i = 0; i < Values.Count && i < Lines.Count; i++)
            if (Values[i] != null) Values[i].Text = prefs.GetInt(Lines[i].Key).ToString("N0", CultureInfo.InvariantCulture);
    }
}
