using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Menus;

/// <summary>
/// Shows exactly one level of a level scene: the one stored under the pack's current-level key. A number past
/// the end shows the last level (continuing after the last level replays it); a negative one shows level 0.
/// </summary>
public abstract class LevelLoaderBase : Component
{
    private readonly string _currentLevelKey;

    protected LevelLoaderBase(string currentLevelKey) { _currentLevelKey = currentLevelKey; }

    /// <summary>Root object of each level, by level index from 0.</summary>
    public List<SceneObject> Levels = new();

    /// <summary>
    /// Levels whose pieces are built the first time they are shown, by level index; null for a level built with
    /// the scene (the one the scene opens on).
    /// </summary>
    public List<LaterScreen?> Later = new();

    /// <summary>The root of level <paramref name="n"/>, hidden, with its pieces built now if they were waiting.</summary>
    public SceneObject? Prepare(int n)
    {
        if (n < 0 || n >= Levels.Count) return null;
        if (n < Later.Count && Later[n] is { } later) _ = later.Screen;
        return Levels[n];
    }

    /// <summary>Index of the level shown, or -1 when the list is empty.</summary>
    public int ShownLevel { get; private set; } = -1;

    protected override void Start()
    {
        for (int i = 0; i < Levels.Count; i++) Levels[i]?.SetActive(false);
        ShownLevel = -1;
        if (Levels.Count == 0) return;
        int n = Math.Clamp(Prefs.GetInt(_currentLevelKey), 0, Levels.Count - 1);
        ShownLevel = n;
        Prepare(n)?.SetActive(true);
    }
}

/// <summary>The parking kit's own level pack.</summary>
/// <remarks>
/// Placed in no scene: the parking kit's own seventh level pack has no scene in this game. It stays because the
/// kit's level-select screens and its keys name it, and would go on that pack's level scene.
/// </remarks>
public sealed class LevelLoader : LevelLoaderBase { public LevelLoader() : base(StoreKeys.LevelID) { } }
