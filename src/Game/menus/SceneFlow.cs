using ParkingGame.Engine;

namespace ParkingGame.Menus;

/// <summary>The main menu's scene buttons and its quit button.</summary>
public sealed class MainMenu : Component
{
    /// <summary>Loading overlay, hidden until a scene is loaded.</summary>
    public SceneObject? Loading;

    /// <summary>Shows the loading overlay, then loads the named scene in place of this one.</summary>
    public void LoadLevel(string name)
    {
        Loading?.SetActive(true);
        // An unknown name is reported by the engine and the menu stays usable.
        if (!World.LoadScene(name)) Loading?.SetActive(false);
    }

    public void Exit() => World.Quit();
}

/// <summary>Reload button: back to the first scene of the game.</summary>
/// <remarks>
/// Placed in no scene: the menus go back to the first scene through their own buttons (a language change, the
/// pause menu). It stays as the plain reload button, and would go on a settings page's reload button.
/// </remarks>
public sealed class sahneyiYenile : Component
{
    public void sahneYenile() => World.LoadScene(0);
}

// The class name is the one the scenes know it by.
#pragma warning disable CS8981
/// <summary>Holds a reload button; a scene that wants it wires <see cref="yenileEvent"/> to the button itself.</summary>
/// <remarks>
/// Placed in no scene: no screen of the game has a reload button of its own. It stays as the reload button's
/// holder, and would go on a settings page, its event wired to that button.
/// </remarks>
public sealed class yenilesahneyi : Component
{
    public Button? yenile;

    internal void yenileEvent() => World.LoadScene(0);
}
#pragma warning restore CS8981
