namespace ParkingGame.Engine;

/// <summary>
/// A screen of a scene that is built the first time it is opened instead of with the scene, because a player may
/// never open it (settings, a shop, a page of options). It is built as the scene would have built it, hidden, and
/// then shown, so it opens just as one built up front. <see cref="Scene.BuildLaterScreens"/> builds every one a
/// scene still holds, for what must see the whole of a scene (the check that every label is translated).
/// </summary>
public sealed class LaterScreen
{
    private Func<SceneObject>? _build;
    private SceneObject? _screen;

    internal LaterScreen(Func<SceneObject> build) => _build = build;

    /// <summary>True while the screen is built and shown.</summary>
    public bool Showing => _screen != null && _screen.ActiveSelf;

    /// <summary>The screen, built (hidden) now if it was not yet.</summary>
    public SceneObject Screen
    {
        get
        {
            if (_screen == null)
            {
                var build = _build!;
                _build = null;
                _screen = build();
                _screen.SetActive(false);
            }
            return _screen;
        }
    }

    /// <summary>Shows the screen (building it the first time) or hides it (a screen never built stays unbuilt).</summary>
    public void Show(bool on)
    {
        if (on) Screen.SetActive(true);
        else _screen?.SetActive(false);
    }

    public void Toggle() => Show(!Showing);
}
