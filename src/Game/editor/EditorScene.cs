/*
 * Puts together the level editor's scene and runs it frame by frame. EditorScene.Build makes the
 * camera, light, panel and labels and hands them to one EditorView, whose methods the buttons
 * call. The level, its file and its proof live in EditorState, one per world, so they outlast the
 * scene; the view keeps what belongs to the screen, such as the tool in hand, a drag and the
 * status line. In Update the view takes in a finished proof, turns keys and pointer into steps on
 * the LevelDraft, frames the camera, and then redraws the layout and texts if what they were made
 * from has changed.
 */
using System.Globalization;
using System.Numerics;
using ParkingGame.CarPark;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Editor;

/// <summary>What a press on the ground does: pick and drag a part, or put a new one there.</summary>
public enum EditorTool { Select, Start, Spot, Cone, Barrier, Car, Wall, Traffic, Light, PathCar }

/// <summary>
/// The level editor: the ground seen from straight above with a grid, the level drawn on it, and a panel of
/// tools and steps on the left. A press on the ground picks the part under it (drag moves it; the wheel, Q and E
/// turn it); with a placing tool it puts a new part there. Ctrl+Z and Ctrl+Y undo and redo, Delete is X or
/// Backspace; W A S D (or the pad's right stick) move the picked part a grid step. Every button works by keys and
/// pad as well: the pad's cross moves between them and A presses.
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// Shared by the panel, the letter picker's place, the camera's sideways shift and the fault
    /// label's left limit, so a new width moves them together.
    /// </summary>
    public const float PanelWidth = 330;

    /// <summary>The editor's scene; a level is proven in the level scene <paramref name="proofScene"/> builds.</summary>
    public static void Build(Scene scene, Action<Scene, LevelSet> proofScene)
    {
        // The same state comes back for the same world, which is how the draft, its file and its
        // proof are found again after a test drive.
        var state = EditorState.Of(scene.World);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        // The angle must be the view's own constant: ToGround and ToScreen work out metres per
        // pixel from it, and presses would land beside the parts if the camera used another.
        var camera = cam.AddComponent<Camera>(c => { c.FieldOfView = EditorView.FieldOfView; c.ClearColor = new Color(0.16f, 0.2f, 0.16f); });
        var light = scene.CreateObject("Directional Light");
        light.Transform.Rotation = Mathx.Euler(70, -30, 0);
        light.AddComponent<Light>(l => l.Ambient = new Color(0.55f, 0.56f, 0.6f));

        var canvas = UiBuilder.Canvas(scene, "EditorCanvas");
        var panel = UiBuilder.Panel(canvas, "Panel", UiPlace.At(UiAnchor.Left, 10, 0, PanelWidth, 712), UiStyle.Panel);
        // Made before the rows below, because their callbacks and the button and label fields they
        // fill belong to it.
        var view = scene.CreateObject("EditorView").AddComponent<EditorView>(v => { v.state = state; v.camera = cam.Transform; v.proofScene = proofScene; });

        UiBuilder.Label(panel, "Title", "Level editor", UiPlace.At(UiAnchor.Top, 0, -8, 310, 36), 28, bold: true).Translated("editor.title");
        // The running top edge of the next row, counted downwards from the panel's top. Row places
        // a button at the current y and leaves it there, so several calls in a row share one line
        // until Next moves on.
        float y = -48;
        Button Row(string name, string caption, string key, Action click, int column = 0, int columns = 1, Color? colour = null, float height = 34)
        {
            // The panel's 330 less a margin of 10 on both sides leaves 310, shared by the columns
            // with gaps of 6. Three columns are (310 - 12) / 3 = 99.3 wide and start at 10, 115.3
            // and 220.7.
            float w = (310 - (columns - 1) * 6) / columns;
            var b = UiBuilder.Button(panel, name, caption, UiPlace.At(UiAnchor.TopLeft, 10 + column * (w + 6), y, w, height), click, colour, 17).Translated(key);
            return b;
        }
        void Next(float h = 40) => y -= h;

        view.nameButton = Row("Name", "Name", "editor.name", view.EditName, colour: UiStyle.ButtonQuiet);
        // The name: typed on the keyboard, or picked letter by letter on the picker beside the panel (a pad's way).
        view.nameField = panel.AddComponent<TextField>(f => { f.MaxLength = LevelFile.MaxNameLength; f.Changed = view.Rename; f.EditingChanged = view.Naming; });
        var (pickerWidth, pickerHeight) = LetterPicker.Size;
        // Placed 175 right of the screen's middle, the same shift FrameCamera gives the ground, so
        // the picker sits over the middle of the space beside the panel.
        var picker = LetterPicker.Build(canvas, UiPlace.At(UiAnchor.Top, PanelWidth / 2 + 10, -70, pickerWidth, pickerHeight), view.nameField, UiStyle.DialogPanel);
        foreach (var letter in picker.Letters) letter.Sign();
        picker.Shift.Sign();
        picker.Space.Translated("picker.space");
        picker.Erase.Translated("picker.erase");
        picker.Done.Translated("picker.done");
        Next();
        view.groundLabel = UiBuilder.Label(panel, "Ground", "", UiPlace.At(UiAnchor.TopLeft, 10, y, 120, 34), 17, align: TextAlign.Left).FilledByCode();
        // Five metres a press on one side of the ground; the limits are kept in EditorView.Ground,
        // not here.
        Row("GroundNarrower", "W-", "editor.ground.narrower", () => view.Ground(-5, 0), 2, 6);
        Row("GroundWider", "W+", "editor.ground.wider", () => view.Ground(5, 0), 3, 6);
        Row("GroundShorter", "L-", "editor.ground.shorter", () => view.Ground(0, -5), 4, 6);
        Row("GroundLonger", "L+", "editor.ground.longer", () => view.Ground(0, 5), 5, 6);
        Next();
        view.timeLabel = UiBuilder.Label(panel, "Time", "", UiPlace.At(UiAnchor.TopLeft, 10, y, 180, 34), 17, align: TextAlign.Left).FilledByCode();
        Row("TimeLess", "-15 s", "editor.time.less", () => view.ChangeTime(-15), 2, 4);
        Row("TimeMore", "+15 s", "editor.time.more", () => view.ChangeTime(15), 3, 4);
        Next(44);

        UiBuilder.Label(panel, "PlaceHeading", "Place", UiPlace.At(UiAnchor.TopLeft, 10, y, 300, 24), 17, UiStyle.SubtleText, TextAlign.Left).Translated("editor.place");
        Next(28);
        // The order must be that of the EditorTool enum, since Pick finds a tool's button by the
        // enum's number. PathCar, the last value, gets its button after the loop.
        var tools = new (EditorTool Tool, string Caption, string Key)[]
        {
            (EditorTool.Select, "Pick", "editor.tool.select"), (EditorTool.Start, "Start", "editor.tool.start"), (EditorTool.Spot, "Spot", "editor.tool.spot"),
            (EditorTool.Cone, "Cone", "editor.tool.cone"), (EditorTool.Barrier, "Barrier", "editor.tool.barrier"), (EditorTool.Car, "Car", "editor.tool.car"),
            (EditorTool.Wall, "Wall", "editor.tool.wall"), (EditorTool.Traffic, "Traffic", "editor.tool.traffic"), (EditorTool.Light, "Light", "editor.tool.light"),
        };
        for (int i = 0; i < tools.Length; i++)
        {
            // A fresh local for each pass, because the callback runs long after the loop. Reading
            // tools[i] inside it would use the final i, 9, which is past the end of the nine
            // tools.
            var t = tools[i].Tool;
            view.toolButtons.Add(Row("Tool" + t, tools[i].Caption, tools[i].Key, () => view.Pick(t), i % 3, 3));
            // Moves down after every third button. Nine tools end on a full row, so the path car's
            // row starts on a line of its own; a tenth tool here would leave y unmoved and put
            // that row on top of it.
            if (i % 3 == 2) Next();
        }
        // Path cars, with the picked one's end rule and whether its path is a closed ring beside them.
        view.toolButtons.Add(Row("ToolPathCar", "Path car", "editor.tool.pathcar", () => view.Pick(EditorTool.PathCar), 0, 3));
        view.pathEndButton = Row("PathEnd", "End: loop", "editor.pathend.loop", view.NextPathEnd, 1, 3);
        view.closedButton = Row("PathClosed", "Ring: off", "editor.path.open", view.ToggleClosed, 2, 3);
        Next();
        Next(8);
        UiBuilder.Label(panel, "EditHeading", "Picked part", UiPlace.At(UiAnchor.TopLeft, 10, y, 300, 24), 17, UiStyle.SubtleText, TextAlign.Left).Translated("editor.picked");
        Next(28);
        Row("TurnLeft", "Turn -15", "editor.turnleft", () => view.TurnSelected(-LevelDraft.TurnStep), 0, 3);
        Row("TurnRight", "Turn +15", "editor.turnright", () => view.TurnSelected(LevelDraft.TurnStep), 1, 3);
        Row("Delete", "Delete", "editor.delete", view.DeleteSelected, 2, 3, UiStyle.ButtonDanger);
        Next();
        // A press changes the width by one grid step and the length by two.
        Row("Wider", "Wider", "editor.wider", () => view.ResizeSelected(LevelDraft.Grid, 0), 0, 4);
        Row("Narrower", "Narrower", "editor.narrower", () => view.ResizeSelected(-LevelDraft.Grid, 0), 1, 4);
        Row("Longer", "Longer", "editor.longer", () => view.ResizeSelected(0, LevelDraft.Grid * 2), 2, 4);
        Row("Shorter", "Shorter", "editor.shorter", () => view.ResizeSelected(0, -LevelDraft.Grid * 2), 3, 4);
        Next();
        Row("NextPart", "Next part", "editor.nextpart", view.SelectNext, 0, 3);
        // Wrapped in a lambda because Undo returns a bool, and a method with a result can't be
        // passed as an Action directly.
        view.undoButton = Row("Undo", "Undo", "editor.undo", () => view.Undo(), 1, 3);
        view.redoButton = Row("Redo", "Redo", "editor.redo", () => view.Redo(), 2, 3);
        Next(44);
        view.testButton = Row("TestDrive", "Test drive", "editor.testdrive", view.TestDrive, 0, 2, UiStyle.ButtonGo, 44);
        view.proveButton = Row("ProveIt", "Prove it", "editor.prove", view.Prove, 1, 2, Palette.Accent, 44);
        Next(48);
        Row("Save", "Save", "editor.save", view.Save, 0, 4, height: 40);
        Row("Open", "Open", "editor.open", view.OpenNext, 1, 4, height: 40);
        Row("New", "New", "editor.new", view.NewLevel, 2, 4, height: 40);
        // Leaves without saving the level to a file, but the draft stays in EditorState and is
        // there when the editor is entered again in this world.
        Row("Back", "Back", "common.back", () => scene.World.LoadScene(PauseMenu.GarageScene), 3, 4, UiStyle.ButtonQuiet, 40);
        Next(46);
        view.statusLabel = UiBuilder.Label(panel, "Status", "", UiPlace.At(UiAnchor.TopLeft, 10, y, 310, 64), 15, UiStyle.SubtleText, TextAlign.Left);

        // Beside the part at fault: the first problem the level's checks find.
        view.problemLabel = UiBuilder.Label(canvas, "Problem", "", UiPlace.At(UiAnchor.BottomLeft, 0, 0, 420, 54), 17, Palette.Warning, TextAlign.Left, bold: true);
        view.problemBack = view.problemLabel.SceneObject.AddComponent<Image>(i => { i.Color = new Color(0.1f, 0.05f, 0.05f, 0.8f); i.Rounding = 6; });
        UiBuilder.Label(canvas, "Keys", "Drag: move   Wheel, Q E: turn   Shift: no snap   Ctrl+Z / Ctrl+Y: undo / redo   X: delete   W A S D: nudge",
            UiPlace.At(UiAnchor.BottomRight, -10, 6, 920, 26), 15, UiStyle.SubtleText, TextAlign.Right).Translated("editor.keys");
        // Comes after the tool buttons are made, since the focus starts on the first of them, the
        // Pick tool. Going back leads to the garage, as the panel's Back button does.
        canvas.AddComponent<UiScreen>(s => { s.Modal = false; s.FirstFocus = view.toolButtons[0]; s.Back = () => scene.World.LoadScene(PauseMenu.GarageScene); });
        _ = camera;
    }
}

/// <summary>
/// Draws the level under edit from above and turns presses, drags, the wheel and keys into the editor's steps.
/// The level is drawn again only when it changed (the draft's version moved); what is picked, the part at fault
/// and the proof's plan are drawn with it.
/// </summary>
public sealed class EditorView : Component
{
    /// <summary>
    /// Degrees, used as the vertical angle of view. Half of it has a slope of tan(25°) = 0.466, so
    /// a camera 100 m up sees 46.6 m of ground above and below its middle.
    /// </summary>
    public const float FieldOfView = 50f;

    // The words the editor puts together in code.
    private static readonly TextKey FixFirstText = new("editor.fixfirst", "Mend the fault shown first.");
    private static readonly TextKey ProvingText = new("editor.proving", "The autopilot is driving the level...");
    private static readonly TextKey NoFolderText = new("editor.nofolder", "There is no data folder to save in.");
    /// <summary>
    /// A translation must keep the {file} token: Save replaces it with the file's name, and without
    /// it the name would not be shown. The same goes for the tokens in the texts below.
    /// </summary>
    private static readonly TextKey SavedText = new("editor.saved", "Saved to My levels: {file}");
    private static readonly TextKey SavedDraftText = new("editor.saveddraft", "Not proven yet, saved as a draft: {file}");
    private static readonly TextKey SaveFailedText = new("editor.savefailed", "Could not save: {reason}");
    /// <summary>
    /// Shares its key with the name button's first caption, which ShowTexts then replaces with this
    /// word and the level's name.
    /// </summary>
    private static readonly TextKey NameText = new("editor.name", "Name");
    private static readonly TextKey TimeText = new("editor.time", "Time limit");
    private static readonly TextKey TimeNoneText = new("editor.time.none", "none");
    private static readonly TextKey ProvedText = new("editor.proved", "Proven: parked in {time} s with {changes} direction changes. Save puts it in My levels.");
    private static readonly TextKey NotProvedText = new("editor.notproved", "Not proven: {why}");
    private static readonly TextKey OpenedText = new("editor.opened", "Opened {file}");
    private static readonly TextKey OpenNoneText = new("editor.opennone", "There is no level of yours to open yet.");
    private static readonly Color GridMinor = new(0.27f, 0.28f, 0.3f), GridMajor = new(0.45f, 0.46f, 0.48f);
    private static readonly Color StartColour = new(0.2f, 0.75f, 0.95f), PickColour = new(1f, 0.85f, 0.1f), FaultColour = new(1f, 0.15f, 0.1f);
    private static readonly Color RouteColour = new(0.35f, 0.55f, 1f), LightColour = new(0.9f, 0.2f, 0.2f);
    /// <summary>
    /// Forward and reverse stretches of the proof's plan, and the mark that shows where a placing
    /// tool would put its part.
    /// </summary>
    private static readonly Color PlanForward = new(0.2f, 0.95f, 0.35f), PlanReverse = new(1f, 0.55f, 0.1f), GhostColour = new(1f, 1f, 1f);

    /// <summary>
    /// Set by EditorScene.Build as the component is added. Update does nothing without it, and
    /// Draft can't be read while it is null.
    /// </summary>
    public EditorState? state;
    /// <summary>Builds the level scene a proof drives in.</summary>
    public Action<Scene, LevelSet>? proofScene;
    /// <summary>
    /// FrameCamera sets its position again on each update; ToGround and ToScreen read it back.
    /// Without a camera they measure from the ground's middle.
    /// </summary>
    public Transform? camera;
    public Button? nameButton, undoButton, redoButton, testButton, proveButton, pathEndButton, closedButton;
    public Label? groundLabel, timeLabel, statusLabel, problemLabel;
    public Image? problemBack;
    /// <summary>
    /// Indexed by the number of the EditorTool value.
    /// </summary>
    public List<Button> toolButtons = new();

    /// <summary>
    /// Set through Pick alone, so the tool and the highlighted button can't part. It stays in hand
    /// after a press, which lets several cones be put down one after another.
    /// </summary>
    public EditorTool Tool { get; private set; }
    /// <summary>
    /// The layout is the parent of the level's marks and is thrown away and built again as a whole;
    /// the ghost stands outside it and is kept, moved and hidden.
    /// </summary>
    private SceneObject? _layout, _ghost;
    /// <summary>
    /// This and the next three fields record what the layout was drawn from; Update compares them
    /// with the present values to decide on a redraw.
    /// </summary>
    private int _built = -1;
    /// <summary>
    /// Kept beside the version because a new or opened level is another LevelDraft, whose version
    /// number could equal the old one's.
    /// </summary>
    private LevelDraft? _drawnDraft;
    private ProofResult? _drawnProof;
    private EditorPart? _drawnPick;
    /// <summary>
    /// True from a press that picked a part until the left button is up. It marks the time between
    /// Draft.Grab and Draft.Release, which must stay paired.
    /// </summary>
    private bool _dragging;
    /// <summary>The level's name, typed on the keyboard or picked letter by letter.</summary>
    public TextField? nameField;
    /// <summary>
    /// A missing name field counts as not naming.
    /// </summary>
    private bool IsNaming => nameField?.Editing == true;
    /// <summary>
    /// Seconds until a held stick may step again. It goes on falling below zero while the stick
    /// rests, so the next push acts at once.
    /// </summary>
    private float _nudgeWait;
    /// <summary>Seconds between the steps of a held stick.</summary>
    private const float NudgeRepeat = 0.12f;
    /// <summary>
    /// The picked part's position less the ground point pressed. Picking a part at (3, 4) by
    /// pressing (2.5, 4.2) stores (0.5, -0.2), so the part keeps its place under the pointer and
    /// does not jump to centre on it.
    /// </summary>
    private Vector2 _dragOffset;
    /// <summary>
    /// The camera's height in metres. FrameCamera works it out after the pointer has been read, so
    /// 40 serves the first update only, and later presses use the height of the picture the player
    /// was looking at.
    /// </summary>
    private float _height = 40;
    /// <summary>
    /// The last message of a step. Steps write here and ShowTexts puts it on the label, so a
    /// message appears in the same or the next update.
    /// </summary>
    private string _status = "";

    /// <summary>
    /// Read from the state on each use, since NewLevel and OpenNext put another draft there; a kept
    /// reference would go on editing the old level.
    /// </summary>
    private LevelDraft Draft => state!.Draft;

    protected override void Start()
    {
        // A view is made anew with the scene, while the proof survives in EditorState, so its
        // message is put back after a test drive.
        if (state?.Proof != null) _status = ProofText(state.Proof);
        // The tool is Select already; the call is needed to paint the buttons.
        Pick(EditorTool.Select);
    }

    // ---- steps from the panel -----------------------------------------------------------------------------

    public void Pick(EditorTool tool)
    {
        Tool = tool;
        // Repaints the whole list, so the earlier tool loses its accent. Light has the number 8,
        // for instance, and lights the ninth button.
        for (int i = 0; i < toolButtons.Count; i++) toolButtons[i].NormalColor = i == (int)tool ? Palette.Accent : UiStyle.Button;
    }

    /// <summary>
    /// Adds to the ground's width and length and holds both between 10 and the level file's largest
    /// size: 12 less 5 gives 10, and a press the other way then gives 15. A level with no ground
    /// counts as 40 by 60, the size the camera and the drawing assume too.
    /// </summary>
    public void Ground(float dw, float dl)
    {
        var g = Draft.Entry.Ground;
        Draft.SetGround(Math.Clamp((g?.Width ?? 40) + dw, 10, LevelFile.MaxGroundSize), Math.Clamp((g?.Length ?? 60) + dl, 10, LevelFile.MaxGroundSize));
    }

    /// <summary>
    /// Works on the whole limit in seconds, up to 99:59 (5999). Zero stands for no limit and is
    /// stored as null: from none, one press up gives 0:15, and from 0:10 one press down gives none.
    /// </summary>
    public void ChangeTime(int by)
    {
        var t = Draft.Entry.TimeLimit;
        int now = t == null ? 0 : (t.Minutes ?? 0) * 60 + (t.Seconds ?? 0);
        int to = Math.Clamp(now + by, 0, 99 * 60 + 59);
        Draft.SetTimeLimit(to == 0 ? null : to);
    }

    /// <summary>
    /// With Shift held, Free is passed on, which turns snapping off for this step as for the
    /// others.
    /// </summary>
    public void TurnSelected(float degrees) { if (Draft.Selected is { } p) Draft.Turn(p, degrees, Free); }

    /// <summary>
    /// Reads the part's present size and adds the change. Parts for which the draft gives no size,
    /// and an empty pick, are left alone.
    /// </summary>
    public void ResizeSelected(float dw, float dl)
    {
        if (Draft.Selected is not { } p || Draft.Size(p) is not { } s) return;
        Draft.Resize(p, s.X + dw, s.Y + dl, Free);
    }

    public void DeleteSelected() { if (Draft.Selected is { } p) Draft.Delete(p); }
    /// <summary>
    /// The button and Ctrl+Z both come through here.
    /// </summary>
    public bool Undo() => Draft.Undo();
    public bool Redo() => Draft.Redo();

    /// <summary>Picks the next part of the level (the start, the spot, each obstacle, traffic car and light in turn): the keys' and pad's way to pick.</summary>
    public void SelectNext()
    {
        // The list is made afresh on each press, as parts come and go. A traffic car stands in it
        // as a whole and a light by its zone, so route points and light posts are not stops of
        // their own.
        var parts = new List<EditorPart>();
        if (Draft.Entry.Start != null) parts.Add(EditorPart.Start);
        if (Draft.Entry.Spot != null) parts.Add(EditorPart.Spot);
        for (int i = 0; i < (Draft.Entry.Obstacles?.Count ?? 0); i++) parts.Add(EditorPart.Obstacle(i));
        for (int i = 0; i < (Draft.Entry.Traffic?.Count ?? 0); i++) parts.Add(EditorPart.Traffic(i));
        for (int i = 0; i < (Draft.Entry.Lights?.Count ?? 0); i++) parts.Add(EditorPart.LightZone(i));
        // Guards the remainder below against dividing by zero in an empty level.
        if (parts.Count == 0) return;
        // With nothing picked, or a part the list leaves out such as a light's post, the index is
        // -1 and the step leads to the first part. With four parts, the step after index 3 leads
        // back to 0.
        int at = Draft.Selected is { } s ? parts.IndexOf(s) : -1;
        Draft.Selected = parts[(at + 1) % parts.Count];
    }

    /// <summary>The name as the name field now holds it.</summary>
    public void Rename(string name) => Draft.SetName(name);

    /// <summary>A name typed from the field's start to its end is one step to undo, as a drag is.</summary>
    public void Naming(bool started)
    {
        if (started) Draft.Grab(); else Draft.Release();
    }

    public void EditName()
    {
        if (nameField == null) return;
        // The draft's name is copied in as the field opens and not as it closes. Closing needs no
        // commit, since the field's changes reach the draft through Rename.
        if (!nameField.Editing) nameField.Text = Draft.Entry.Name ?? "";
        nameField.Toggle();
    }

    public void TestDrive()
    {
        // StartTestDrive makes this test too but would just answer false; here the player is told
        // why nothing starts.
        if (Draft.Problem != null) { _status = Text(FixFirstText); return; }
        state!.StartTestDrive();
    }

    public void Prove()
    {
        // One proof at a time: Proving stays set until Update has taken the result, so a second
        // press meanwhile does nothing.
        if (state!.Proving != null || proofScene == null) return;
        if (Draft.Problem != null) { _status = Text(FixFirstText); return; }
        // The worker gets a copy, so editing can go on while it drives. The result carries the
        // text of the level it drove, and EditorState.Proven compares that with the level as it
        // stands then.
        var entry = LevelDraft.Copy(Draft.Entry);
        _status = Text(ProvingText);
        // Taken into a local so the worker does not read the component's field later on.
        var build = proofScene;
        // Planning and up to 180 s of game time would hold up the frames, hence the worker. The
        // task is kept in EditorState, not in the view, so a proof that ends after the player left
        // the scene is collected by the next editor view.
        state.Proving = System.Threading.Tasks.Task.Run(() => EditorProof.Prove(entry, build));
    }

    public void Save()
    {
        // EditorState.Save throws InvalidOperationException without a data folder, which the catch
        // below does not take.
        if (World.DataDirectory == null) { _status = Text(NoFolderText); return; }
        try
        {
            string path = state!.Save();
            // Saving leaves the level as it was, so Proven gives the answer Save itself chose the
            // folder by: My levels for a proven level, the drafts for another.
            _status = (state.Proven ? Text(SavedText) : Text(SavedDraftText))
                .Replace("{file}", Path.GetFileName(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk or a refused folder ends as a message, and the draft stays open for
            // another try.
            _status = Text(SaveFailedText).Replace("{reason}", ex.Message);
        }
    }

    /// <summary>Opens the next of the player's own level files; says which, or that there is none.</summary>
    public void OpenNext()
    {
        // The state skips files it can't read and goes round from the last to the first, so
        // repeated presses visit the files in turn. A found file replaces the draft; null leaves
        // the present level open.
        string? path = state!.OpenNext();
        _status = path == null ? Text(OpenNoneText) : Text(OpenedText).Replace("{file}", Path.GetFileName(path));
    }

    public void NewLevel()
    {
        // A new draft object is enough to make Update redraw. The file is cleared with it because
        // Save reuses the name of a known file, and the new level would otherwise be written over
        // the old one.
        state!.Draft = new LevelDraft();
        state.File = null;
        state.Proof = null;
        _status = "";
    }

    // ---- every frame --------------------------------------------------------------------------------------

    private bool Free => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
    /// <summary>
    /// Either Control key counts, as either Shift key does for Free.
    /// </summary>
    private bool Control => Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);

    /// <summary>
    /// The order matters: input comes first so its edits are drawn in the same update, and the
    /// camera is framed before ShowTexts, which places the fault label through ToScreen.
    /// </summary>
    protected override void Update()
    {
        if (state == null) return;
        if (state.Proving is { IsCompleted: true } done)
        {
            // Reading Result of a faulted task would throw here, so the failure is turned into a
            // result that did not park. GetBaseException gets at the worker's own error inside the
            // task's AggregateException, and its message becomes the reason shown.
            state.Proof = done.IsFaulted ? new ProofResult(false, null, 0, 0, done.Exception?.GetBaseException().Message) : done.Result;
            state.Proving = null;
            _status = ProofText(state.Proof);
        }
        // While a name is typed, letters such as Q, E and X must not turn or delete the picked
        // part.
        if (!IsNaming) Keys();
        Pointer();
        FrameCamera();
        // The draft is compared by reference, for a new level, and by version, for an edit. The
        // proof needs its own test because its plan is drawn too, and the pick because its outline
        // is.
        if (_built != Draft.Version || !ReferenceEquals(_drawnDraft, Draft) || !ReferenceEquals(_drawnProof, state.Proof) || _drawnPick != Draft.Selected) Rebuild();
        ShowTexts();
    }

    private void Keys()
    {
        // Holds back the pad's nudging as well, since the stick is read further down.
        if (!Input.KeysFree) return;
        if (Control && Input.GetKeyDown(Key.Z)) Undo();
        if (Control && Input.GetKeyDown(Key.Y)) Redo();
        // Undo and redo stand above this line because they need no pick, and the pick is read
        // after them so the keys below act on what is picked by then.
        if (Draft.Selected is not { } p) return;
        if (Input.GetKeyDown(Key.Q)) Draft.Turn(p, -LevelDraft.TurnStep, Free);
        if (Input.GetKeyDown(Key.E)) Draft.Turn(p, LevelDraft.TurnStep, Free);
        // Returns at once: after the deletion p no longer stands for the part it named, and a
        // nudge would go to the wrong one.
        if (Input.GetKeyDown(Key.X) || Input.GetKeyDown(Key.Backspace)) { Draft.Delete(p); return; }
        // Keeps Ctrl with a letter from moving the part.
        if (Control) return;
        // Keys and stick add up in one step, so W with D moves diagonally and A with D cancels
        // out. Y here is the ground's Z, up the screen.
        var step = Vector2.Zero;
        if (Input.GetKeyDown(Key.W)) step.Y += LevelDraft.Grid;
        if (Input.GetKeyDown(Key.S)) step.Y -= LevelDraft.Grid;
        if (Input.GetKeyDown(Key.A)) step.X -= LevelDraft.Grid;
        if (Input.GetKeyDown(Key.D)) step.X += LevelDraft.Grid;
        // The pad's right stick nudges too, a grid step at a time while it is held over.
        var stick = Input.LookStick;
        _nudgeWait -= Time.DeltaTime;
        // The squared length 0.25 is a stick pushed past half way. An axis then steps if it is
        // past half by itself: (0.9, 0.3) moves along X alone, (0.7, 0.7) along both.
        if (stick.LengthSquared() > 0.25f && _nudgeWait <= 0)
        {
            _nudgeWait = NudgeRepeat;
            if (MathF.Abs(stick.X) > 0.5f) step.X += MathF.Sign(stick.X) * LevelDraft.Grid;
            if (MathF.Abs(stick.Y) > 0.5f) step.Y += MathF.Sign(stick.Y) * LevelDraft.Grid;
        }
        // An idle update calls nothing, so the draft sees no empty moves. Parts without a position
        // are skipped.
        if (step != Vector2.Zero && Draft.Position(p) is { } at) Draft.Move(p, at + step, Free);
    }

    private void Pointer()
    {
        var mouse = Input.MousePosition;
        // Uses the camera as the last update left it, which is the picture the player pressed on.
        var ground = ToGround(mouse);
        // Keeps presses, the ghost and the wheel off the ground while the pointer is over the
        // interface. A drag already begun is not stopped by it.
        bool overPanel = World.Ui.IsOverInterface(mouse);
        ShowGhost(overPanel ? null : ground);
        // The right button puts the tool away, wherever the pointer is.
        if (Input.GetMouseButtonDown(1)) Pick(EditorTool.Select);
        if (Input.GetMouseButtonDown(0) && !overPanel)
        {
            // A press on the ground ends naming first, so the name's undo step is closed through
            // Naming before the press begins a step of its own.
            if (IsNaming) EditName();
            switch (Tool)
            {
                case EditorTool.Select:
                    // A press beside the parts finds null and so clears the pick.
                    Draft.Selected = Draft.PartAt(ground);
                    if (Draft.Selected is { } p && Draft.Position(p) is { } at)
                    {
                        _dragging = true;
                        _dragOffset = at - ground;
                        // Opened before the first Move, which follows further down in this same
                        // update, so the drag is undone as one step.
                        Draft.Grab();
                    }
                    break;
                case EditorTool.Start: Draft.PlaceStart(ground, Free); break;
                case EditorTool.Spot: Draft.PlaceSpot(ground, Free); break;
                case EditorTool.Traffic:
                    // With a traffic car picked, a press adds a point to its route; else it puts a new car.
                    if (Draft.Selected is { Kind: PartKind.Traffic } car) Draft.AddRoutePoint(car.Index, ground, Free);
                    else Draft.PlaceTraffic(ground, Free);
                    break;
                // Stricter than the Traffic tool: that one lengthens the route of whichever
                // traffic car is picked, path cars included, while here a picked car of the other
                // sort is passed over and a new path car is put down.
                case EditorTool.PathCar:
                    // With a path car picked, a press adds a point to its path; else it puts a new path car.
                    if (Draft.Selected is { Kind: PartKind.Traffic } pathCar && Draft.IsPathCar(pathCar.Index)) Draft.AddRoutePoint(pathCar.Index, ground, Free);
                    else Draft.PlacePathCar(ground, Free);
                    break;
                case EditorTool.Light: Draft.PlaceLight(ground, Free); break;
                // Takes the cone, barrier, car and wall. A tool added to the enum needs a case
                // above or in ObstacleOf, or it will place cones.
                default: Draft.Place(ObstacleOf(Tool), ground, Free); break;
            }
        }
        // The target is worked out from the pointer's present place and not added up from small
        // moves, so snapping leaves no drift behind.
        if (_dragging && Input.GetMouseButton(0) && Draft.Selected is { } held) Draft.Move(held, ground + _dragOffset, Free);
        // Asks for the button's state, over the panel as well, so the grab is closed wherever the
        // pointer is when the button goes up.
        if (_dragging && !Input.GetMouseButton(0)) { _dragging = false; Draft.Release(); }
        float wheel = Input.GetAxis(Axis.MouseScrollWheel);
        // One turn step per update by the wheel's direction, however far it was scrolled.
        if (wheel != 0 && !overPanel && Draft.Selected is { } turned) Draft.Turn(turned, MathF.Sign(wheel) * LevelDraft.TurnStep, Free);
    }

    /// <summary>
    /// Maps the placing tools for obstacles to their kind; tools without an arm give a cone.
    /// </summary>
    private static ObstacleKind ObstacleOf(EditorTool tool) => tool switch
    {
        EditorTool.Barrier => ObstacleKind.Barrier,
        EditorTool.Car => ObstacleKind.Car,
        EditorTool.Wall => ObstacleKind.Wall,
        _ => ObstacleKind.Cone,
    };

    // ---- the view -----------------------------------------------------------------------------------------

    private float HalfSlope => MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>The camera hangs over the ground high enough to show all of it right of the panel.</summary>
    private void FrameCamera()
    {
        if (camera == null) return;
        var g = new Vector2(Draft.Entry.Ground?.Width ?? 40, Draft.Entry.Ground?.Length ?? 60);
        // At least one pixel, so a window without a size does not cause a division by zero below.
        float sw = Math.Max(1, Input.ScreenWidth), sh = Math.Max(1, Input.ScreenHeight);
        float viewWidth = sw - EditorScene.PanelWidth - 30;
        float aspect = viewWidth / sh;
        // Takes the greater of the heights that fit the length and the width, with 2 m to spare on
        // either side. On 1280 x 720 the free space is 920 wide, aspect 1.28: a 40 x 60 ground
        // needs 32 m for its half length and 17.2 m for its half width, so the length decides and
        // the height is 32 / 0.466 = 68.6.
        _height = MathF.Max((g.Y + 4) / 2, (g.X + 4) / 2 / aspect) / HalfSlope;
        // The ground's middle under the middle of the space right of the panel.
        float shift = (EditorScene.PanelWidth + 20) / 2 / (sh / 2) * _height * HalfSlope;
        // Moves the camera left, which shows the ground further right. The shift is 175 pixels in
        // metres: with 32 m over half of a 720-pixel screen, a pixel is 0.089 m and the shift 15.6
        // m.
        camera.Position = new Vector3(-shift, _height, 0);
        // Straight down, with the ground's +Z up the screen and +X to the right, as ToGround and
        // ToScreen take it.
        camera.Rotation = Mathx.Euler(90, 0, 0);
    }

    /// <summary>The point of the ground under a screen position (pixels, origin lower left).</summary>
    public Vector2 ToGround(Vector2 screen)
    {
        float sh = Math.Max(1, Input.ScreenHeight), sw = Math.Max(1, Input.ScreenWidth);
        // One scale serves both axes and the whole screen, because the camera looks straight down
        // on flat ground. In the example of a 40 x 60 ground on 1280 x 720, the pixel (815, 360)
        // lies 175 right of the middle and comes out as the ground's centre (0, 0).
        float perPixel = _height * HalfSlope / (sh / 2);
        var c = camera?.Position ?? Vector3.Zero;
        return new Vector2(c.X + (screen.X - sw / 2) * perPixel, c.Z + (screen.Y - sh / 2) * perPixel);
    }

    /// <summary>The screen position of a point of the ground.</summary>
    public Vector2 ToScreen(Vector2 ground)
    {
        // The exact inverse of ToGround; a change to one must be made in the other. The ground's Y
        // is the world's Z.
        float sh = Math.Max(1, Input.ScreenHeight), sw = Math.Max(1, Input.ScreenWidth);
        float perPixel = _height * HalfSlope / (sh / 2);
        var c = camera?.Position ?? Vector3.Zero;
        return new Vector2(sw / 2 + (ground.X - c.X) / perPixel, sh / 2 + (ground.Y - c.Z) / perPixel);
    }

    private void Rebuild()
    {
        // Removes the marks of the last drawing together with their parent.
        _layout?.Destroy();
        // Notes what this drawing shows. A value left out here would make Update redraw on each
        // update after it changed.
        _built = Draft.Version;
        _drawnDraft = Draft;
        _drawnProof = state!.Proof;
        _drawnPick = Draft.Selected;
        _layout = Scene.CreateObject("Layout");
        var e = Draft.Entry;
        var g = new Vector2(e.Ground?.Width ?? 40, e.Ground?.Length ?? 60);
        // The draft may hold sizes that a level file would refuse. The grid makes a mark for each
        // metre, so an infinite or huge ground would keep its loops running without end or for
        // very long; the other parts are drawn even when the ground is not.
        if (float.IsFinite(g.X) && float.IsFinite(g.Y) && g.X > 0 && g.Y > 0 && g.X <= LevelFile.MaxGroundSize && g.Y <= LevelFile.MaxGroundSize)
        {
            // Under the spot's painted lines, which lie on the ground.
            Mark("Ground", Vector2.Zero, 0, g, -0.05f, 0.02f, Pieces.Asphalt);
            // Lines stand on whole metres counted from the ground's middle, with every fifth one
            // broader and lighter. A ground 33 m wide gets them from -16 to 16, the broad ones at
            // -15, -10 and so on to 15.
            for (float x = -MathF.Floor(g.X / 2); x <= g.X / 2; x += 1) Mark("GridX", new Vector2(x, 0), 0, new Vector2(x % 5 == 0 ? 0.12f : 0.05f, g.Y), -0.03f, 0.01f, x % 5 == 0 ? GridMajor : GridMinor);
            for (float z = -MathF.Floor(g.Y / 2); z <= g.Y / 2; z += 1) Mark("GridZ", new Vector2(0, z), 0, new Vector2(g.X, z % 5 == 0 ? 0.12f : 0.05f), -0.03f, 0.01f, z % 5 == 0 ? GridMajor : GridMinor);
        }
        if (Draft.Footprint(EditorPart.Spot) is { } spot) Pieces.Spot(Scene, _layout, "Spot", spot);
        for (int i = 0; i < (e.Obstacles?.Count ?? 0); i++)
        {
            var o = e.Obstacles![i];
            // An obstacle with no usable footprint is passed over, and the index i still names the
            // same entry for the others.
            if (Draft.Footprint(EditorPart.Obstacle(i)) is not { } f || !Sane(f)) continue;
            var kind = LevelDraft.KindOf(o.Kind);
            // A height that is missing, zero, negative or too great is drawn as the kind's
            // default, so the obstacle stays visible while its fault is shown.
            float h = o.Height is > 0 and <= LevelFile.MaxObstacleHeight ? o.Height.Value : LevelFile.DefaultSize(kind).Height;
            Pieces.Obstacle(Scene, _layout, new Obstacle(kind, f, h), i);
        }
        if (Draft.Footprint(EditorPart.Start) is { } start)
        {
            // The mark fills heights 0.03 to 0.08, and the nose below starts at 0.08 so that it
            // lies on top. For a car with a half length of 2.2 the nose runs from 1.4 to 2.0 m
            // ahead of the middle.
            Mark("Start", start.Center, start.Yaw, new Vector2(start.HalfWidth * 2, start.HalfLength * 2), 0.03f, 0.05f, StartColour);
            // The nose of the car at its start.
            Mark("StartNose", start.Center + start.Along * (start.HalfLength - 0.5f), start.Yaw, new Vector2(start.HalfWidth * 1.4f, 0.6f), 0.08f, 0.05f, Color.White);
        }
        for (int c = 0; c < (e.Traffic?.Count ?? 0); c++)
        {
            var points = e.Traffic![c].Points ?? new List<PointData>();
            for (int i = 0; i < points.Count; i++)
            {
                // A coordinate not given yet is drawn at 0.
                var a = new Vector2(points[i].X ?? 0, points[i].Z ?? 0);
                Mark("RoutePoint", a, 0, new Vector2(0.6f, 0.6f), 0.1f, 0.1f, RouteColour);
                bool closing = i == points.Count - 1;
                if (closing && e.Traffic[c].Controller == "PathFollower" && e.Traffic[c].Closed != true) break;
                var b = new Vector2(points[(i + 1) % points.Count].X ?? 0, points[(i + 1) % points.Count].Z ?? 0);
                Segment("Route", a, b, 0.15f, 0.06f, RouteColour);
            }
        }
        for (int i = 0; i < (e.Lights?.Count ?? 0); i++)
        {
            if (Draft.Footprint(EditorPart.LightZone(i)) is { } zone && Sane(zone))
                Mark("LightZone", zone.Center, zone.Yaw, new Vector2(zone.HalfWidth * 2, zone.HalfLength * 2), 0.04f, 0.04f, LightColour);
            // The post has a position of its own, apart from the zone where the light applies, so
            // it is looked up and drawn separately.
            if (Draft.Position(EditorPart.LightPost(i)) is { } post) Mark("LightPost", post, 0, new Vector2(0.4f, 0.4f), 0f, 2.5f, new Color(0.2f, 0.2f, 0.22f));
        }
        // Present once the planner found a way, even when the drive itself then failed. It stays
        // on view through later edits until another proof or another level replaces it.
        if (state.Proof?.Plan is { } plan)
            foreach (var segment in plan.SampleSegments(0.5))
                foreach (var p in segment)
                    Mark("Plan", new Vector2((float)p.Pose.X, (float)p.Pose.Z), 0, new Vector2(0.4f, 0.4f), 0.12f, 0.03f, p.Direction < 0 ? PlanReverse : PlanForward);
        // Grown by 0.15 here and by 0.3 for the fault, so a part that is both picked and at fault
        // shows the two frames side by side.
        if (Draft.Selected is { } pick && Draft.Footprint(pick) is { } pf) Outline("Picked", pf.Grown(0.15f), PickColour);
        if (Draft.Problem is { } problem && Draft.Footprint(problem.Part) is { } bad) Outline("Fault", bad.Grown(0.3f), FaultColour);
    }

    /// <summary>
    /// Keeps oversized footprints from being drawn. A size that is not a number fails both
    /// comparisons and is refused too.
    /// </summary>
    private static bool Sane(Footprint f) => f.HalfWidth <= LevelFile.MaxGroundSize && f.HalfLength <= LevelFile.MaxGroundSize;

    private void ShowGhost(Vector2? at)
    {
        bool placing = Tool != EditorTool.Select && at != null;
        // Hidden, not destroyed, as it comes back with the next move over the ground.
        if (!placing) { _ghost?.SetActive(false); return; }
        // Snapped under the same Shift rule as the placing calls, to show where the part would
        // land.
        var p = LevelDraft.Snap(at!.Value, Free);
        // Made on first need and without the layout as parent, so a redraw of the level leaves it
        // alone.
        if (_ghost == null)
        {
            _ghost = Scene.CreateObject("Ghost");
            var unit = SharedMeshes.Get("editor mark", new Vector4(GhostColour.R, GhostColour.G, GhostColour.B, 0),
                () => new MeshBuilder().Add(Primitives.Box(Vector3.One), Vector3.Zero, GhostColour).Build("editor mark"));
            // The unit box sits on a child: the parent carries the place and the child the size,
            // so the mesh is made once for the differing tools.
            var m = Scene.CreateObject("Mesh", _ghost);
            m.AddComponent<MeshFilter>(f => f.Mesh = unit);
            m.AddComponent<MeshRenderer>(r => r.SharedMaterial = SharedMeshes.VertexColoured);
        }
        _ghost.SetActive(true);
        // Rough sizes for the eye, in metres across and along; the ghost is not turned.
        var size = Tool switch
        {
            EditorTool.Start or EditorTool.Car => new Vector2(Kit.CarBuilder.Size.X, Kit.CarBuilder.Size.Z),
            EditorTool.Spot => new Vector2(3.2f, 5.8f),
            EditorTool.Wall => new Vector2(0.3f, LevelDraft.NewWallLength),
            EditorTool.Barrier => new Vector2(0.5f, 2f),
            EditorTool.Light => new Vector2(2.4f, 1.5f),
            EditorTool.Traffic or EditorTool.PathCar => new Vector2(0.6f, 0.6f),
            _ => new Vector2(0.4f, 0.4f),
        };
        _ghost.Transform.Position = new Vector3(p.X, 0.2f, p.Y);
        // Child 0 is the mesh object added above; another child put before it would be scaled in
        // its stead.
        _ghost.Transform.GetChild(0).LocalScale = new Vector3(size.X, 0.05f, size.Y);
    }

    /// <summary>
    /// Draws a box from a unit cube that is scaled to size. The colour is part of the mesh and of
    /// its key, so marks of one colour, such as the many grid lines, share one mesh.
    /// </summary>
    private void Mark(string name, Vector2 at, float yaw, Vector2 size, float y, float height, Color colour)
    {
        var unit = SharedMeshes.Get("editor mark", new Vector4(colour.R, colour.G, colour.B, 0),
            () => new MeshBuilder().Add(Primitives.Box(Vector3.One, BoxFaces.Standing), Vector3.Zero, colour).Build("editor mark"));
        var o = Scene.CreateObject(name, _layout);
        // The y given is the underside, while the cube is centred on its origin: y 0.03 with
        // height 0.05 puts the middle at 0.055.
        o.Transform.LocalPosition = new Vector3(at.X, y + height / 2, at.Y);
        o.Transform.LocalRotation = Mathx.Euler(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(size.X, height, size.Y);
        o.AddComponent<MeshFilter>(f => f.Mesh = unit);
        o.AddComponent<MeshRenderer>(r => { r.SharedMaterial = SharedMeshes.VertexColoured; r.CastShadows = false; });
    }

    private void Segment(string name, Vector2 a, Vector2 b, float width, float y, Color colour)
    {
        var d = b - a;
        float length = d.Length();
        // Two points in one place give no direction to turn the mark to. This also covers a route
        // of a single point, which joins to itself.
        if (length < 0.01f) return;
        // X comes first because yaw 0 points along Z, where Mark lays the length: a line towards
        // +X gives 90 degrees, one towards +Z gives 0.
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        Mark(name, (a + b) / 2, yaw, new Vector2(width, length), y, 0.03f, colour);
    }

    private void Outline(string name, Footprint f, Color colour)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        f.Corners(c);
        // Corners must come in order round the footprint; the remainder joins the fourth back to
        // the first.
        for (int i = 0; i < 4; i++) Segment(name, c[i], c[(i + 1) % 4], 0.15f, 0.3f, colour);
    }

    /// <summary>What the panel's texts show: they are written again only when one of these changed.</summary>
    private readonly record struct Shown(LevelDraft Draft, int Version, EditorPart? Picked, string Status, bool Naming, bool Proving, int Width, int Height);
    /// <summary>
    /// Starts out with no draft, so the first comparison differs and the texts are written once at
    /// the start.
    /// </summary>
    private Shown _shown;

    private void ShowTexts()
    {
        // Whatever the texts and buttons below depend on must be in this record, or they go stale.
        // The screen's size is here because the fault label's place follows from it.
        var now = new Shown(Draft, Draft.Version, Draft.Selected, _status, IsNaming, state!.Proving != null, Input.ScreenWidth, Input.ScreenHeight);
        if (now == _shown) return;
        _shown = now;
        var e = Draft.Entry;
        var c = CultureInfo.InvariantCulture;
        if (nameButton != null)
        {
            var caption = nameButton.SceneObject.GetComponentInChildren<Label>();
            // An underscore marks the open field, so a level called Yard reads "Name: Yard_" while
            // it is typed.
            if (caption != null) caption.Text = Text(NameText) + ": " + (e.Name ?? "") + (IsNaming ? "_" : "");
            nameButton.NormalColor = IsNaming ? Palette.Accent : UiStyle.ButtonQuiet;
        }
        // The invariant culture keeps the decimal point a point in every language.
        if (groundLabel != null) groundLabel.Text = string.Format(c, "{0:0.##} x {1:0.##} m", e.Ground?.Width ?? 0, e.Ground?.Length ?? 0);
        if (timeLabel != null)
            timeLabel.Text = Text(TimeText) + ": " + (e.TimeLimit == null ? Text(TimeNoneText)
                : string.Format(c, "{0}:{1:00}", e.TimeLimit.Minutes ?? 0, e.TimeLimit.Seconds ?? 0));
        // The picked path car's end rule and ring, on its buttons; greyed when no path car is picked.
        int pathCar = Draft.Selected is { Kind: PartKind.Traffic } t && Draft.IsPathCar(t.Index) ? t.Index : -1;
        if (pathEndButton != null)
        {
            pathEndButton.Interactable = pathCar >= 0;
            // The rule's place in LevelDraft.PathEnds picks the text at the same place. No rule,
            // or one not in the list, falls back to the first text.
            Caption(pathEndButton, Text(PathEndTexts[Math.Max(0, Array.IndexOf(LevelDraft.PathEnds, Draft.PathEnd(pathCar) ?? LevelDraft.PathEnds[0]))]));
        }
        if (closedButton != null)
        {
            closedButton.Interactable = pathCar >= 0;
            // The index is tested first, so -1 for no path car does not reach the list.
            Caption(closedButton, Text(pathCar >= 0 && e.Traffic![pathCar].Closed == true ? PathClosedText : PathOpenText));
        }
        if (undoButton != null) undoButton.Interactable = Draft.CanUndo;
        if (redoButton != null) redoButton.Interactable = Draft.CanRedo;
        if (testButton != null) testButton.Interactable = Draft.Problem == null;
        // Greyed while a proof runs, too; Proving is part of the record above, so the button wakes
        // when the result is taken.
        if (proveButton != null) proveButton.Interactable = Draft.Problem == null && state!.Proving == null;
        if (statusLabel != null) statusLabel.Text = _status;
        // From here on the method deals with the fault label alone and may return early; other
        // texts belong above this line.
        if (problemLabel == null) return;
        var problem = Draft.Problem;
        problemLabel.SceneObject.SetActive(problem != null);
        if (problem == null) return;
        problemLabel.Text = problem.Text;
        // Beside the part at fault (the level's top left corner for a fault of the level as a whole).
        Vector2 at = Draft.Footprint(problem.Part) is { } f ? f.Center + new Vector2(f.HalfWidth + f.HalfLength, 0) * 0.7f
            : new Vector2(-(e.Ground?.Width ?? 40) / 2, (e.Ground?.Length ?? 60) / 2);
        var screen = ToScreen(at);
        var rect = problemLabel.SceneObject.GetComponent<UiRect>();
        if (rect != null)
        {
            // Starts 12 to the right of the point, then is kept clear of the panel and inside the
            // screen. The label is 420 wide, so at 1280 pixels x runs from 350 to 850 and the
            // right edge reaches 1270 at most.
            float x = Math.Clamp(screen.X + 12, EditorScene.PanelWidth + 20, Input.ScreenWidth - 430);
            // Less 27, half the label's height of 54, to centre it on the point.
            float y = Math.Clamp(screen.Y - 27, 30, Input.ScreenHeight - 60);
            UiPlace.At(UiAnchor.BottomLeft, x, y, 420, 54).ApplyTo(rect);
        }
    }

    /// <summary>
    /// Makes the status line for a proof, both when one ends and when the editor is entered with an
    /// earlier one. Numbers use the invariant culture, so 12.34 s reads "12.3".
    /// </summary>
    private string ProofText(ProofResult r)
    {
        var c = CultureInfo.InvariantCulture;
        return r.Parked
            ? Text(ProvedText)
                .Replace("{time}", r.Seconds.ToString("F1", c)).Replace("{changes}", r.DirectionChanges.ToString(c))
            : Text(NotProvedText).Replace("{why}", r.Why ?? "");
    }

    private string Text(TextKey text) => Translate.Text(Scene, text);

    private static void Caption(Button button, string text)
    {
        // Writes to the button's first label and passes over a button that has none.
        if (button.SceneObject.GetComponentInChildren<Label>() is { } caption) caption.Text = text;
    }

    // ---- path cars ------------------------------------------------------------------------------------------

    // In the order of LevelDraft.PathEnds.
    private static readonly TextKey[] PathEndTexts =
    {
        new("editor.pathend.loop", "End: loop"), new("editor.pathend.reverse", "End: back"), new("editor.pathend.stop", "End: stop"),
    };
    /// <summary>
    /// Open means a path whose ends are not joined, so this is the text for a ring switched off.
    /// </summary>
    private static readonly TextKey PathOpenText = new("editor.path.open", "Ring: off");
    private static readonly TextKey PathClosedText = new("editor.path.closed", "Ring: on");

    /// <summary>The picked path car's next end rule: loop, drive back, stop.</summary>
    public void NextPathEnd()
    {
        // Path cars share the Traffic kind with the other cars. ShowTexts greys the button unless
        // a path car is picked, and the test here provides the index.
        if (Draft.Selected is { Kind: PartKind.Traffic } car) Draft.NextPathEnd(car.Index);
    }

    /// <summary>Joins the picked path car's path into a ring, or opens it again.</summary>
    public void ToggleClosed()
    {
        // As with the end rule, the draft makes the change, and the new caption follows through
        // ShowTexts.
        if (Draft.Selected is { Kind: PartKind.Traffic } car) Draft.ToggleClosed(car.Index);
    }
}
