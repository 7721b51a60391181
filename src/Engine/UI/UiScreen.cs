namespace ParkingGame.Engine;

/// <summary>
/// A screen of the interface that the player opens and leaves: a page, a dialog, a menu over the game. The
/// topmost shown one (in drawing order) is the one the keys work: the back key (Escape, the gamepad's B) runs
/// its <see cref="Back"/>, and when the player is on the keyboard or a pad the focus starts on its
/// <see cref="FirstFocus"/> as it comes on top. While a <see cref="Modal"/> one is shown, the focus stays among
/// its own widgets, as a pointer's presses do on its cover.
/// </summary>
public sealed class UiScreen : Component
{
    protected internal override void Awake() => UiRect.EnsureOn(SceneObject);

    /// <summary>Where the keyboard and gamepad focus starts (null: the screen's first widget).</summary>
    public Selectable? FirstFocus { get; set; }

    /// <summary>
    /// What the back key does while this screen is on top (close it, mostly); null when it does nothing here.
    /// Either way the key goes no further while a modal screen is on top.
    /// </summary>
    public Action? Back { get; set; }

    /// <summary>True (the default) for a screen that covers what is behind it: the focus never leaves it.</summary>
    public bool Modal { get; set; } = true;
}
