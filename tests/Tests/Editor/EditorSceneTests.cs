/*
 * Plays the editor, the garage and the levels made in them on a HeadlessHost, with a temporary
 * data folder and preferences held in memory. Clicks, mouse presses and keys go in, frames are run
 * so that the scene can act on them, and the labels, files and preferences are then read.
 * EditorState, reached through the world, holds the draft and its proof and keeps the draft across
 * scene changes. Autopilot drives for a proof go on beside the frames, so a test has to wait for
 * them before it reads their outcome.
 */
using System.Numerics;
using ParkingGame.Autopilot;
using ParkingGame.Editor;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Editor;

public sealed class EditorSceneTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-editor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Starts a scene on the test's own data folder. The folder is set before Start, so that the
    /// scene finds it when it loads, and two frames run before the caller looks at anything. A test
    /// passes its own store when it needs to hold on to it; the caller disposes the host.
    /// </summary>
    private HeadlessHost Open(string scene, PreferenceStore? store = null)
    {
        var host = new HeadlessHost(GameScenes.Create(), store ?? PreferenceStore.InMemory());
        host.World.DataDirectory = _dir;
        host.Start(scene);
        host.RunFrames(2);
        return host;
    }

    /// <summary>A press of the mouse at a point of the ground, as the player's pointer would make it.</summary>
    private static void PressAt(HeadlessHost host, Vector2 ground)
    {
        // The view itself maps the ground point to the screen, so the press lands right whatever
        // the camera shows. The button is down for one step and then let go, which makes one press
        // and not a drag.
        var view = host.Scene.FindComponent<EditorView>()!;
        host.Input.MousePosition = view.ToScreen(ground);
        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.SetMouseButton(0, false);
        host.RunFrames(2);
    }

    /// <summary>
    /// The names are the keys of a table of actions, each of which puts its fault into a draft; the
    /// test looks the action up by name.
    /// </summary>
    public static TheoryData<string> Faults() => new(LevelDraftTests.Faults.Keys);

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_editor_writes_the_first_fault_beside_the_part_at_fault(string fault)
    {
        using var host = Open(EditorScenes.Editor);
        var state = EditorState.Of(host.World);
        LevelDraftTests.Faults[fault](state.Draft);
        host.RunFrames(2);

        var label = host.Find("EditorCanvas/Problem")!;
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal(state.Draft.Problem!.Text, label.GetComponent<Label>()!.Text);
        var view = host.Scene.FindComponent<EditorView>()!;
        // Pinned by its lower left corner to the screen's.
        var corner = label.GetComponent<UiRect>()!.AnchoredPosition;
        // A fault may belong to no part with a footprint; then only the text and the button are
        // checked.
        if (state.Draft.Footprint(state.Draft.Problem.Part) is { } part)
        {
            var at = view.ToScreen(part.Center);
            // The label stands beside the part, not on it, so its place is held to within 160
            // units of the part's centre on the screen.
            Assert.True(Vector2.Distance(at, corner + new Vector2(0, 27)) < 160, $"{fault}: shown at {corner}, the part is at {at}");
        }
        // A draft with a problem can't be test driven.
        Assert.False(host.Find("EditorCanvas/Panel/TestDrive")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public async Task A_level_made_by_mouse_alone_is_proven_saved_offered_in_my_levels_and_plays_on_keys_of_its_own()
    {
        var store = PreferenceStore.InMemory();
        using var host = Open(EditorScenes.Editor, store);
        var state = EditorState.Of(host.World);
        Assert.True(host.Click("Car"));
        PressAt(host, new Vector2(3.5f, 15));
        Assert.True(host.Click("Cone"));
        PressAt(host, new Vector2(-3, 0));
        Assert.True(host.Click("Pick"));
        Assert.Null(state.Draft.Problem);
        // Obstacles stay in the order they were placed, and the last click on "Pick" added none.
        Assert.Equal(new[] { "car", "cone" }, state.Draft.Entry.Obstacles!.Select(o => o.Kind));

        // Saved before it is proven: a draft, which My levels does not offer.
        Assert.True(host.Click("Save"));
        host.RunFrames(1);
        // On failure the world's own messages are shown, as they may say why the save didn't
        // happen.
        Assert.True(File.Exists(Path.Combine(CustomLevelFiles.DraftFolder(_dir), "my-level.json")), string.Join("\n", host.World.Diagnostics.Messages));
        Assert.True(host.Click("Prove it"));
        // The autopilot drives on a worker while the editor's frames go on.
        await state.Proving!.WaitAsync(TimeSpan.FromSeconds(120));
        // Proving is the worker's task, and waiting on it throws after 120 seconds. The frames
        // after it give the editor the chance to take the result in before Proof is read.
        host.RunFrames(2);
        Assert.True(state.Proof!.Parked, state.Proof.Why);
        Assert.NotNull(state.Proof.Plan);
        Assert.Contains("Proven", host.Find("EditorCanvas/Panel/Status")!.GetComponent<Label>()!.Text);
        Assert.True(host.Click("Save"));
        // Saving the proven level puts it in the folder My levels reads and takes the earlier
        // draft away, so it doesn't exist twice.
        Assert.True(File.Exists(Path.Combine(CustomLevelFiles.Folder(_dir), "my-level.json")));
        Assert.False(File.Exists(Path.Combine(CustomLevelFiles.DraftFolder(_dir), "my-level.json")));
        // A new level of the same name is saved beside it, never over it.
        Assert.True(host.Click("New"));
        Assert.True(host.Click("Save"));
        // The draft folder no longer holds a my-level.json, so the "-2" shows that the name is
        // also checked against the proven levels.
        Assert.True(File.Exists(Path.Combine(CustomLevelFiles.DraftFolder(_dir), "my-level-2.json")));

        host.World.LoadScene(GarageScene.Name);
        host.RunFrames(3);
        Assert.True(host.Click("My levels"));
        host.RunFrames(2);
        Assert.NotNull(host.Find("GarageCanvas/ScreenSlot/customLevels"));

        // Taken before the custom level is played: the record of what the other modes held, for
        // the comparison at the end.
        var before = host.World.Prefs.Entries.Where(e => !e.Key.StartsWith("custom.", StringComparison.Ordinal)).ToDictionary(e => e.Key, e => e.Value.ToString());
        // The level to play is chosen by its place in the list, and has to be set before the scene
        // that plays it loads.
        host.World.Prefs.SetInt(GameModes.Custom.CurrentLevelKey, 0);
        host.World.LoadScene(GameModes.Custom.SceneName);
        host.RunFrames(5);
        var report = AutopilotRun.Drive(host);
        Assert.True(report.Parked, report.ToString());
        host.RunFrames(10);
        // Under the level's own identity, not its place in the list.
        string? identity = MyLevels.Read(_dir).Levels.Levels[0].Identity;
        Assert.NotNull(identity);
        Assert.Equal(3, host.World.Prefs.GetInt(GameModes.Custom.StarsKey(0, identity)));
        // The key without an identity goes by place in the list; results kept there would pass to
        // another level when the files change.
        Assert.False(host.World.Prefs.HasKey(GameModes.Custom.StarsKey(0)));
        // Compares the values that were there before the drive; keys added since are not seen by
        // this loop.
        foreach (var mode in GameModes.All)
            foreach (var (key, value) in before)
                if (key.StartsWith(mode.StarsPrefix, StringComparison.Ordinal) || key.StartsWith(mode.BestMinutesPrefix, StringComparison.Ordinal)
                    || key == mode.CurrentLevelKey || key == mode.OpenLevelCountKey)
                    Assert.Equal(value, host.World.Prefs.Entries.First(e => e.Key == key).Value.ToString());
        // The other half: no mode may have gained a star key that it didn't have before.
        foreach (var mode in GameModes.All)
            Assert.DoesNotContain(host.World.Prefs.Entries, e => e.Key.StartsWith(mode.StarsPrefix, StringComparison.Ordinal) && !before.ContainsKey(e.Key));
    }

    /// <summary>
    /// Finds the marks beside the levels in the garage. Inactive ones are included because the mark
    /// of a level that parked is hidden, not removed, and the test has to see that.
    /// </summary>
    private static List<Label> Checking(HeadlessHost host)
    {
        var labels = new List<Label>();
        foreach (var o in host.Scene.RootObjects) o.GetComponentsInChildren(labels, includeInactive: true);
        return labels.Where(l => l.SceneObject.Name == "Checking").ToList();
    }

    /// <summary>
    /// Runs frames until the world's proofs count the given number of finished drives. The short
    /// sleep leaves the drives time to get on, and after three minutes the loop gives up, so a
    /// stuck drive fails the check below instead of hanging the run. More drives than expected fail
    /// it too. The count is the host's own: a new garage starts again from zero.
    /// </summary>
    private static void AwaitDrives(HeadlessHost host, int count)
    {
        var proofs = LevelProofs.Of(host.World);
        var until = DateTime.UtcNow.AddMinutes(3);
        while (proofs.Finished < count && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(20); }
        Assert.Equal(count, proofs.Finished);
        host.RunFrames(2);
    }

    [Fact]
    public void A_level_copied_into_the_folder_waits_for_the_autopilots_drive_once_and_plays_only_when_it_parked()
    {
        string folder = CustomLevelFiles.Folder(_dir);
        var friends = ParkingGame.Editor.LevelDraft.NewLevel(); friends.Name = "Friends";
        // The planner finds the way in, but nobody parks in three seconds.
        var rushed = ParkingGame.Editor.LevelDraft.NewLevel(); rushed.Name = "Rushed";
        rushed.TimeLimit = new ParkingGame.LevelFormat.TimeLimitData { Minutes = 0, Seconds = 3 };
        CustomLevelFiles.Save(Path.Combine(folder, "friends.json"), new[] { friends });
        CustomLevelFiles.Save(Path.Combine(folder, "rushed.json"), new[] { rushed });

        using (var host = Open(GarageScene.Name))
        {
            // Until a drive has ended a level can't be played, and its mark says so.
            Assert.Empty(MyLevels.Playable(host.World).Levels);
            Assert.Equal(new[] { "checking...", "checking..." }, Checking(host).Select(l => l.Text));
            AwaitDrives(host, 2);
            Assert.Equal(new[] { "Friends" }, MyLevels.Playable(host.World).Levels.Select(l => l.Name));
            // The count of open levels follows the playable ones: 1 here, and 2 once the changed
            // level has parked.
            Assert.Equal(1, host.World.Prefs.GetInt(GameModes.Custom.OpenLevelCountKey));
            var marks = Checking(host);
            // The marks come in the order of the files: friends.json, which parked, then
            // rushed.json, which didn't.
            Assert.False(marks[0].SceneObject.ActiveSelf);
            Assert.Equal("not proven", marks[1].Text);
            Assert.Contains(host.World.Diagnostics.Notices, n => n.Text.Contains("rushed.json") && n.Text.Contains("Rushed"));
        }
        // Proven once: the next garage knows both from the data folder's record, and drives nothing.
        Assert.True(File.Exists(Path.Combine(_dir, LevelProofs.FileName)));
        Assert.Empty(Directory.EnumerateFiles(folder, "*.txt"));
        using (var host = Open(GarageScene.Name))
        {
            Assert.Equal(new[] { "Friends" }, MyLevels.Playable(host.World).Levels.Select(l => l.Name));
            // No mark at all means that nothing waits for a drive, yet the refused level is still
            // reported below.
            Assert.Empty(Checking(host));
            Assert.Contains(host.World.Diagnostics.Notices, n => n.Text.Contains("rushed.json"));
        }
        // A changed file is a new level: driven again.
        rushed.TimeLimit = null;
        // Taking the time limit away changes the file's content, and only this level is waited
        // for: friends.json keeps its proof.
        CustomLevelFiles.Save(Path.Combine(folder, "rushed.json"), new[] { rushed });
        using (var host = Open(GarageScene.Name))
        {
            Assert.Single(Checking(host));
            AwaitDrives(host, 1);
            Assert.Equal(new[] { "Friends", "Rushed" }, MyLevels.Playable(host.World).Levels.Select(l => l.Name));
            Assert.Equal(2, host.World.Prefs.GetInt(GameModes.Custom.OpenLevelCountKey));
        }
    }

    [Fact]
    public void A_name_typed_in_the_editor_is_the_levels_name_and_one_step_to_undo()
    {
        using var host = Open(EditorScenes.Editor);
        var state = EditorState.Of(host.World);
        Assert.True(host.Click("Name: My level"));
        host.RunFrames(1);
        // "My level" has 8 characters. Each Backspace is let go for a step, so that the next one
        // counts as a new press.
        for (int i = 0; i < 8; i++) { host.Input.SetKey(Key.Backspace, true); host.Step(); host.Input.SetKey(Key.Backspace, false); host.Step(); }
        foreach (char c in "Köprü 2") { host.Input.AddTyped(c); host.Step(); }
        // Nudge keys rest while the name is typed: W is a letter here.
        var start = state.Draft.Entry.Start!.Z;
        // The typed character and the key arrive in the same step, as from a real keyboard, so
        // both the text and the nudge get their chance to react.
        host.Input.AddTyped('w'); host.Input.SetKey(Key.W, true); host.Step(); host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.Enter, true); host.Step(); host.Input.SetKey(Key.Enter, false); host.RunFrames(2);
        Assert.Equal("Köprü 2w", state.Draft.Entry.Name);
        Assert.Equal(start, state.Draft.Entry.Start!.Z);
        Assert.Contains("Köprü 2w", host.Find("EditorCanvas/Panel/Name")!.GetComponent<ParkingGame.Engine.Button>()!.Caption);
        // One undo takes back all 8 deletions and 8 typed characters together.
        Assert.True(state.Draft.Undo());
        Assert.Equal("My level", state.Draft.Entry.Name);
    }

    [Fact]
    public void A_test_drive_keeps_and_pays_nothing_and_comes_back_to_the_editor_as_it_was()
    {
        using var host = Open(EditorScenes.Editor);
        var state = EditorState.Of(host.World);
        state.Draft.Place(ParkingGame.LevelFormat.ObstacleKind.Barrier, new Vector2(6, 0));
        var draft = state.Draft;
        // All preferences in one sorted string, so that a key added, removed or changed by the
        // drive shows in the comparison at the end.
        var stored = string.Join(";", host.World.Prefs.Entries.OrderBy(e => e.Key).Select(e => e.Key + "=" + e.Value));
        Assert.True(host.Click("Test drive"));
        host.RunFrames(5);
        Assert.Equal(EditorScenes.TestDrive, host.World.ActiveSceneName);
        var report = AutopilotRun.Drive(host);
        Assert.True(report.Parked, report.ToString());
        // Gives a result that is written after parking the time to appear.
        host.RunFrames(10);
        Assert.True(host.Click("Back to the editor"));
        host.RunFrames(3);
        Assert.Equal(EditorScenes.Editor, host.World.ActiveSceneName);
        // The pause menu's way out leads back to the editor too.
        Assert.True(host.Click("Test drive"));
        host.RunFrames(5);
        host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.Garage();
        host.RunFrames(3);
        Assert.Equal(EditorScenes.Editor, host.World.ActiveSceneName);
        // The same object, not an equal copy, so the undo steps made before the drive are still
        // there.
        Assert.Same(draft, EditorState.Of(host.World).Draft);
        Assert.True(draft.CanUndo);
        Assert.Equal(stored, string.Join(";", host.World.Prefs.Entries.OrderBy(e => e.Key).Select(e => e.Key + "=" + e.Value)));
    }

    [Fact]
    public void Open_takes_the_players_files_in_turn_and_a_file_of_several_levels_is_never_cut_down_by_a_save()
    {
        using var host = Open(EditorScenes.Editor);
        var state = EditorState.Of(host.World);
        string folder = CustomLevelFiles.Folder(_dir);
        var two = LevelDraft.NewLevel(); two.Name = "Second";
        // The files are written after the editor has opened, so "Open" has to look in the folder
        // when it is clicked.
        CustomLevelFiles.Save(Path.Combine(folder, "friends.json"), new[] { LevelDraft.NewLevel(), two });
        var solo = LevelDraft.NewLevel(); solo.Name = "Solo";
        CustomLevelFiles.Save(Path.Combine(folder, "solo.json"), new[] { solo });
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{");

        Assert.True(host.Click("Open"));
        Assert.Equal("My level", state.Draft.Entry.Name);
        // With no file tied to the draft, a save can't replace the two levels of friends.json with
        // the one on the screen.
        Assert.Null(state.File); // opened as a new level
        Assert.True(host.Click("Open"));
        Assert.Equal("Solo", state.Draft.Entry.Name);
        state.Draft.Place(ParkingGame.LevelFormat.ObstacleKind.Cone, new Vector2(8, 0));
        Assert.True(host.Click("Save"));
        Assert.Equal(2, CustomLevelFiles.Entries(Path.Combine(folder, "friends.json")).Count);
        // Not proven since the change: saved as a draft under its own name, the proven file left as it was.
        Assert.True(File.Exists(Path.Combine(CustomLevelFiles.DraftFolder(_dir), "solo.json")));
        // The obstacle placed above is in the draft only.
        Assert.Empty(CustomLevelFiles.Entries(Path.Combine(folder, "solo.json"))[0].Obstacles!);
        Assert.True(host.Click("Open"));
        Assert.Single(state.Draft.Entry.Obstacles!); // the draft just saved
        Assert.True(host.Click("Open"));
        Assert.Equal("My level", state.Draft.Entry.Name); // round again, past the broken file
    }
}
