using ParkingGame.Engine;
using ParkingGame.Menus;

namespace ParkingGame.Settings;

/// <summary>Where the game's own pages are.</summary>
public static class GameLinks
{
    /// <summary>The game's page in the store, opened by the rate button.</summary>
    public const string StorePage = "https://play.google.com/store/apps/details?id=com.parkinggame.carparking";
}

// The class names are the ones the scenes know these components by.
#pragma warning disable CS8981

/// <summary>The rate button: opens the game's store page (http and https links only, never through a shell).</summary>
public sealed class ratebutton : Component
{
    public string ANDROID_RATE_URL = GameLinks.StorePage;
    /// <summary>Not read.</summary>
    public string IOS_RATE_URL = "";

    public void PressedRateButton()
    {
        LinkOpener.Open(World, ANDROID_RATE_URL);
        Debug.Info("reteonAndroid");
    }
}

/// <summary>Writes a given text as a debug line.</summary>
/// <remarks>
/// Placed in no scene: the player never sees the debug log, and the game's own lines are written where they
/// happen. It stays for developers, and would go on any scene object whose moment they want marked in the log.
/// </remarks>
public sealed class debug_text : Component
{
    public void debug_t(string txt) => Debug.Info(txt);
}

#pragma warning restore CS8981
