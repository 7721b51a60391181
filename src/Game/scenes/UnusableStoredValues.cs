using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Scenes;

/// <summary>
/// Stored values the game can't use (text in an integer column, a float that is no number) read as missing and
/// stay in the file. Where the player would see the wrong value (the coins, the experience, the statistics, a
/// level's stars or best time, the day's best), the player is told once a run; the others are only in the log.
/// </summary>
public static class UnusableStoredValues
{
    private static readonly string[] Shown =
    [
        StoreKeys.Coins, StoreKeys.LevelXP, StoreKeys.TotalPassed, StoreKeys.PassedLevels, StoreKeys.TotalFailed,
        StoreKeys.TotalCollisions,
    ];

    /// <summary>True when the player sees <paramref name="key"/>'s value: a balance, a count, a level's stars or best time.</summary>
    public static bool ShownToThePlayer(string key)
    {
        if (Array.IndexOf(Shown, key) >= 0 || key.StartsWith(ParkingGame.Daily.DailyChallenge.BestKeyPrefix, StringComparison.Ordinal)) return true;
        foreach (var mode in GameModes.All.Append(GameModes.Daily))
            foreach (var prefix in new[] { mode.BestMinutesPrefix, mode.BestSecondsPrefix, mode.StarsPrefix })
                if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && key.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0)
                    return true;
        return false;
    }

    // The stores already looked at: one look a run, whichever scene comes first.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<PreferenceStore, object> Looked = new();

    /// <summary>Tells the player, once a run, of the shown values the store could not read.</summary>
    public static void Tell(World world)
    {
        var prefs = world.Prefs;
        if (prefs.UnusableKeys.Count == 0 || Looked.TryGetValue(prefs, out _)) return;
        Looked.Add(prefs, prefs);
        var shown = prefs.UnusableKeys.Where(ShownToThePlayer).ToList();
        if (shown.Count > 0)
            world.Diagnostics.Notify(StoreNotices.UnusableShown.With(("keys", Quoted.Few(shown))));
    }
}
