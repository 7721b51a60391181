namespace ParkingGame.Platform;

/// <summary>The tags the game's objects are found by, shared by the parking kit's car and every part that looks for it.</summary>
public static class Tags
{
    /// <summary>The player's car (its body and the probe under it).</summary>
    public const string Player = "Player";
}
