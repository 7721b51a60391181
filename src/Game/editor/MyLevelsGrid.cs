using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Editor;

/// <summary>
/// "My levels" in the garage: the proven levels, each by its name on its button, and after them the levels the
/// autopilot is still driving, locked and marked "checking...". A drive that parks opens its level where it stands
/// (when every level before it is open); one that fails is named in a notice and marked "not proven".
/// </summary>
public sealed class MyLevelsGrid : Component
{
    private static readonly TextKey Checking = new("mylevels.checking", "checking...");
    private static readonly TextKey Failed = new("mylevels.notproven", "not proven");
    private static readonly TextKey Next = new("mylevels.nexttime", "proven: open next time");

    private LevelProofs _proofs = null!;
    private LevelSelectScreen _select = null!;
    private MyLevels.Listing _listing = null!;
    private LevelSet _shown = null!;
    private readonly List<Label> _marks = new();
    private int _seen = -1, _next;
    private bool _blocked;

    /// <summary>Builds the grid in the garage's <paramref name="slot"/> and queues the drives of the levels not proven yet.</summary>
    public static LevelGridParts Build(World world, SceneObject slot, SceneObject dialogs, SceneObject? loading, Action<Scene, LevelSet> proofScene)
    {
        var custom = GameModes.Custom;
        var listing = MyLevels.ReadAndTell(world, proofScene);
        var levels = listing.Levels.Levels;
        // Every proven level of the players' own is open; the waiting ones follow, locked.
        world.Prefs.SetInt(custom.OpenLevelCountKey, levels.Count);
        var grid = Kit.Garage.GarageUi.LevelGrid(slot, dialogs, custom, levels.Select(l => l.Name).Concat(listing.Waiting.Select(w => w.Name)).ToArray(), loading);
        grid.Select.timedLevels.AddRange(levels.Select(l => l.HasTimeLimit).Concat(listing.Waiting.Select(w => w.Level.Levels[0].HasTimeLimit)));
        grid.Select.levelIdentities.AddRange(levels.Select(l => l.Identity).Concat(listing.Waiting.Select(w => w.Level.Levels[0].Identity)));
        var marks = new List<Label>();
        for (int i = 0; i < grid.LevelButtons.Count; i++)
        {
            var button = grid.LevelButtons[i].SceneObject;
            string name = i < levels.Count ? levels[i].Name : listing.Waiting[i - levels.Count].Name;
            UiBuilder.Label(button, "Name", name, UiPlace.Strip(false, 20, 30), 14, bold: true).FilledByCode();
            if (i >= levels.Count)
                marks.Add(UiBuilder.Label(button, "Checking", Translate.Text(slot.Scene, Checking), UiPlace.Strip(true, 20, -4), 14, Palette.Accent, bold: true).FilledByCode());
        }
        // On the slot, which stays active while the grid is hidden: a drive may end while another screen shows.
        slot.AddComponent<MyLevelsGrid>(g =>
        {
            g._proofs = LevelProofs.Of(world);
            g._select = grid.Select;
            g._listing = listing;
            g._shown = listing.Levels;
            g._marks.AddRange(marks);
        });
        return grid;
    }

    protected override void Update()
    {
        int finished = _proofs.Finished;
        if (finished == _seen) return;
        _seen = finished;
        var waiting = _listing.Waiting;
        for (int k = _next; k < waiting.Count; k++)
        {
            if (!_proofs.TryGet(waiting[k].ProofKey, out string? why)) break;
            _next = k + 1;
            if (why != null)
            {
                _blocked = true;
                World.Diagnostics.Notify(MyLevels.SkippedNotice.With(("file", waiting[k].File), ("message", $"level \"{waiting[k].Name}\": {why}")));
                Mark(k, Failed);
            }
            // The list the level scene plays grows at its end only: a level after one that failed opens next time.
            else if (_blocked) Mark(k, Next);
            else
            {
                _shown = MyLevels.Offer(World, waiting[k], _shown);
                Prefs.SetInt(GameModes.Custom.OpenLevelCountKey, _shown.Count);
                _select.Open(_shown.Count);
                _marks[k].SceneObject.SetActive(false);
            }
        }
    }

    private void Mark(int k, TextKey text)
    {
        _marks[k].Text = Translate.Text(Scene, text);
    }
}
