namespace ParkingGame.Engine;

/// <summary>
/// The engine: game time, input, the preference store, the logs and the active scene, stepped one frame at a
/// time by a host. Frame order (<see cref="Update"/>, the host's drawing, then <see cref="EndFrame"/>): the
/// pending scene load; the frame's time (a replay's own, where one plays) and its input (a replay's or a
/// script's where one drives, then the held keys folded into the bound axes and buttons); starts of the
/// components that have not started; work posted to the game thread (ad network events, and the results of work
/// done on a worker, which a headless run waits for here); interface input
/// (pointer, touch, keyboard and gamepad presses reach the widgets, so button handlers run here, before the
/// physics steps); the fixed physics steps for the elapsed time, at most a few a frame, each running the
/// components' physics-step calls and then the physics world, which delivers the trigger and collision
/// events; updates; timed routines whose wait has ended; after-updates; (drawing by the host: the 3D view, the
/// overlay the components laid, the interface;) end-of-frame
/// routines; the removal of destroyed objects; the commit of the frame's preference writes. A scene load asked
/// for on the way ends the frame's steps at that point.
/// </summary>
public sealed class World
{
    private PendingLoad? _pending;
    private LoadOperation? _asyncOp;
    private Scene? _stagedScene;

    public World(SceneList scenes, PreferenceStore? prefs = null, IPlatformServices? platform = null, Diagnostics? diagnostics = null)
    {
        DebugLines = new DebugLines(Time);
        Overlay = new Overlay(Time);
        Scenes = scenes;
        Diagnostics = diagnostics ?? new Diagnostics();
        Prefs = prefs ?? PreferenceStore.InMemory();
        Platform = platform ?? new RecordingPlatform();
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public PreferenceStore Prefs { get; }
    public DebugLog Log { get; } = new();
    public Diagnostics Diagnostics { get; }
    public SceneList Scenes { get; }
    public IPlatformServices Platform { get; }
    public AudioSystem Audio { get; } = new();
    public GraphicsSettings Graphics { get; } = new();
    public UiSystem Ui { get; } = new();
    /// <summary>Lines drawn for developers this frame (shown in developer mode only).</summary>
    public DebugLines DebugLines { get; }

    /// <summary>Flat shapes and text laid over the 3D view for the frame, which the host draws under the interface.</summary>
    public Overlay Overlay { get; }

    /// <summary>Work posted from other threads (ad network events), run each frame after the starts.</summary>
    public GameThreadQueue GameThread { get; } = new();

    /// <summary>What each component type overrides, for the frame loop.</summary>
    internal ComponentTypeInfo.Cache ComponentTypes { get; } = new();

    /// <summary>The game's own data folder (where the preference store lives); null when the game keeps nothing on disk.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Turns picture files into textures; null when the host has no decoder (headless).</summary>
    public IImageDecoder? ImageDecoder { get; set; }

    /// <summary>
    /// The wording of a player notice's key in the player's language, or null when the language has none (the
    /// notice shows in English). The game sets it when it loads a language; until then notices show in English.
    /// </summary>
    public Func<string, string?>? NoticeTexts { get; set; }

    /// <summary>What the player is shown for <paramref name="notice"/>: its words in the language loaded now.</summary>
    public string ShownText(Notice notice) => notice.In(NoticeTexts);

    /// <summary>True while developer keys are allowed (the --developer switch).</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>The scene being played; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>Raised after a scene went live (its creation events have run).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised once a scene being replaced has been unloaded (its destruction events have run), before the next goes live.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Set by <see cref="IPlatformServices.Quit"/> callers through <see cref="Quit"/>; hosts stop their loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        Platform.Quit();
    }

    // ---------- scene loading ----------

    /// <summary>Loads a scene by name at the start of the next frame, replacing the whole current scene.</summary>
    public bool LoadScene(string name) => Request(Scenes.IndexOf(name), name, async: false) != null;

    /// <summary>Loads a scene by its index in the scene list.</summary>
    public bool LoadScene(int index) => Request(index, index.ToString(), async: false) != null;

    /// <summary>Loads the active scene again by its name.</summary>
    public bool ReloadActiveScene() => LoadScene(ActiveSceneName);

    /// <summary>Builds the scene in the background; the current scene stays until the new one is ready.</summary>
    public LoadOperation? LoadSceneAsync(string name) => Request(Scenes.IndexOf(name), name, async: true);

    private LoadOperation? Request(int index, string asked, bool async)
    {
        if (index < 0 || index >= Scenes.Count)
        {
            Diagnostics.Report($"scene '{asked}' is not in the scene list ({string.Join(", ", Scenes.Names)}); the current scene stays");
            return null;
        }
        var op = new LoadOperation(Scenes.NameAt(index));
        _pending = new PendingLoad(index, async, op);
        return op;
    }

    /// <summary>Loads the first scene (or the named one) at once; hosts call this before the first frame.</summary>
    public void Start(string? sceneName = null) => Activate(BuildFirst(sceneName), backedUp: true);

    /// <summary>
    /// Builds the first scene (or the named one) without starting it: its objects and components are made and
    /// nothing wakes, so a host may build it on another thread while it opens its window, as long as nothing
    /// else uses the world until it is built. <see cref="Start(Scene)"/> starts it. The saved progress's backup,
    /// which starting a scene refreshes, is refreshed from here already (in a window on a worker of its own, while
    /// the host opens and draws), so that work is off the host's path as well.
    /// </summary>
    public Scene BuildFirst(string? sceneName = null)
    {
        int index = sceneName == null ? 0 : Scenes.IndexOf(sceneName);
        if (index < 0)
        {
            Diagnostics.Report($"scene '{sceneName}' is not in the scene list; starting with the first scene");
            index = 0;
        }
        var scene = Build(index);
        Prefs.Commit();
        RefreshBackup();
        return scene;
    }

    /// <summary>
    /// Refreshes the saved progress's backup as a scene loads: in a window on a worker while the new scene plays;
    /// a headless run, which gives the same frames every time, makes it at once.
    /// </summary>
    private void RefreshBackup()
    {
        if (GameThread.WaitForBackground) Prefs.Backup();
        else Prefs.BackupAside();
    }

    /// <summary>Starts with a scene made by <see cref="BuildFirst"/>: the same as <see cref="Start(string?)"/> from there on.</summary>
    public void Start(Scene built)
    {
        if (built.World != this || built.IsLive || ActiveScene != null) throw new InvalidOperationException($"scene {built.Name} is not this world's unstarted first scene");
        Activate(built, backedUp: true);
    }

    private Scene Build(int index)
    {
        var scene = new Scene(this, Scenes.NameAt(index), index);
        try { Scenes.BuilderAt(index)(scene); }
        catch (Exception ex) { Diagnostics.Exception($"building scene {scene.Name}", ex); }
        return scene;
    }

    /// <param name="backedUp">The scene was made by <see cref="BuildFirst"/>, which has refreshed the backup already.</param>
    private void Activate(Scene scene, bool backedUp = false)
    {
        if (ActiveScene is { } old)
        {
            old.Unload();
            Audio.StopAll();
            SceneUnloaded?.Invoke(old);
        }
        if (!backedUp)
        {
            Prefs.Commit();
            RefreshBackup();
        }
        ActiveScene = scene;
        Time.Accumulator = 0;
        Time.SyncFixed();
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
    }

    private void ProcessLoads()
    {
        if (_stagedScene != null)
        {
            var staged = _stagedScene; var op = _asyncOp!;
            _stagedScene = null; _asyncOp = null;
            Activate(staged);
            op.Progress = 1f;
            op.IsDone = true;
        }
        if (_pending is not { } p) return;
        _pending = null;
        if (p.Async)
        {
            // Build now, swap in at the start of the next frame, so the loading screen is drawn meanwhile.
            _stagedScene = Build(p.Index);
            _asyncOp = p.Op;
            p.Op.Progress = 0.9f;
        }
        else
        {
            Activate(Build(p.Index));
            p.Op.Progress = 1f;
            p.Op.IsDone = true;
        }
    }

    // ---------- frame ----------

    /// <summary>
    /// Called at the start of every frame after the host has filled the input, to drive some of it in the
    /// player's place (a demonstration by the autopilot, a replay); null when nothing does. While it is set,
    /// the input is <see cref="InputState.Driven"/>: the player's bound keys make no axes or buttons.
    /// </summary>
    public Action<InputState, float>? InputOverride { get; set; }

    /// <summary>
    /// Given the host's frame time, the time the frame steps instead (a replay keeps to the frame times it
    /// was recorded with); null when the host's own is used.
    /// </summary>
    public Func<float, float>? FrameTimeOverride { get; set; }

    /// <summary>Runs a whole frame (headless): <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public void Frame(float realDeltaSeconds)
    {
        Update(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Frame steps up to the after-update calls. The host draws after this.</summary>
    public void Update(float realDeltaSeconds)
    {
        ProcessLoads();
        var scene = ActiveScene;
        if (scene == null) return;
        Time.BeginFrame(FrameTimeOverride?.Invoke(realDeltaSeconds) ?? realDeltaSeconds);
        Input.Driven = InputOverride != null;
        InputOverride?.Invoke(Input, Time.UnscaledDeltaTime);
        Input.FoldKeys(Time.UnscaledDeltaTime);
        scene.Routines.BeginFrame();
        scene.RunStarts();
        GameThread.Run(Diagnostics);
        if (ActiveScene != scene) return;
        Ui.ProcessInput(scene, Input);
        if (ActiveScene != scene) return;

        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (Time.Accumulator >= fixedDt && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            scene.RunFixedUpdate();
            scene.Physics.Step(fixedDt);
            Time.InFixedStep = false;
            Time.Accumulator -= fixedDt;
            steps++;
            if (ActiveScene != scene) return;
        }
        if (Time.Accumulator >= fixedDt)
        {
            // Stall: drop what the step cap could not catch up.
            Time.Accumulator %= fixedDt;
            Time.SyncFixed();
        }
        Time.FixedStepAlpha = (float)(Time.Accumulator / fixedDt);

        scene.RunUpdate();
        scene.Routines.RunFrameWaits();
        scene.RunLateUpdate();
    }

    /// <summary>After drawing: end-of-frame routines, clean-up, and the commit of this frame's preference writes.</summary>
    public void EndFrame()
    {
        var scene = ActiveScene;
        if (scene != null)
        {
            scene.Routines.RunEndOfFrame();
            scene.Compact();
        }
        // The pointer stays held only while something asks for it, and never under a menu or a dialog.
        Input.PointerCaptured = scene != null && Input.PointerWanted && !Ui.ModalScreenShown;
        Input.ClearPointerRequest();
        Prefs.Commit();
    }

    /// <summary>Commits outstanding writes; called by hosts when the game quits.</summary>
    public void Shutdown()
    {
        Prefs.Commit();
        Audio.StopAll();
    }

    private readonly record struct PendingLoad(int Index, bool Async, LoadOperation Op);
}
