namespace ParkingGame.Level;

/// <summary>Keys shared by all modes, and the keys the garage and the first run use.</summary>
public static class StoreKeys
{
    public const string Coins = "Coins";
    public const string LevelXP = "LevelXP";
    public const string TotalPassed = "TotalPassed";
    public const string PassedLevels = "PassedLevels";
    public const string TotalFailed = "TotalFailed";
    public const string TotalCollisions = "TotalCollisions";
    public const string AmbientSound = "AmbientSound";
    /// <summary>Current level of the kit's own level pack.</summary>
    public const string LevelID = "LevelID";
    public const string FirstRun = "FirstRun";

    // The kit's garage keys (first-run values only; the kit owns their meaning).
    public const string LevelNum = "LevelNum";
    public const string Level5 = "Level5";
    public const string Level6 = "Level6";
    public const string Level7 = "Level7";
    public const string Sea = "Sea";
    public const string Car0 = "Car0";
    public const string CarColor0 = "CarColor0";
    public const string CarColor1 = "CarColor1";
    public const string RingSuffix = "Ring0";
    public const string SpoilerSuffix = "Spoiler0";
    public const string MirrorSuffix = "Mirror0";
}
