using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Modes;

namespace ParkingGame.Replays;

/// <summary>Where an attempt stood: the scene, the car, the clock, the hits and the time left.</summary>
public readonly record struct AttemptPoint(string Scene, Vector3 Position, Quaternion Rotation, float Elapsed, int Hits, bool Timed, float Minutes, float Seconds)
{
    public static AttemptPoint Of(Scene scene, ParkingManagerBase manager, CarController car)
    {
        var t = car.Transform;
        return new AttemptPoint(scene.Name, t.Position, t.Rotation, manager.levelClock?.Elapsed ?? 0, manager.CollisionCount,
            manager.timeLimit, manager.minutes, manager.seconds);
    }

    /// <summary>Puts the car, the clock, the hits and the time left of a freshly loaded level where they were.</summary>
    public void Apply(ParkingManagerBase manager, CarController car)
    {
        car.PlaceAt(Position, Mathx.ToEuler(Rotation).Y);
        // Exactly as it stood, not as near as the heading in degrees comes.
        car.Transform.Rotation = Rotation;
        manager.levelClock?.ContinueFrom(Elapsed);
        manager.CollisionCount = Hits;
        if (manager.CollistionCountText != null) manager.CollistionCountText.Text = Hits.ToString(CultureInfo.InvariantCulture);
        if (!Timed) return;
        manager.minutes = Minutes;
        manager.seconds = Seconds;
    }
}

/// <summary>
/// What the interface of an ended attempt showed (which objects were shown, the labels' texts, which buttons
/// could be pressed), to show it again on the same level built afresh. Objects are known by their place
/// among their parent's children, so the level's own build order finds them again.
/// </summary>
public sealed class UiSnapshot
{
    private readonly record struct Entry(string Place, bool Active, string? Text, bool? Interactable);

    private readonly List<Entry> _entries = new();

    public static UiSnapshot Take(params SceneObject?[] roots)
    {
        var s = new UiSnapshot();
        for (int i = 0; i < roots.Length; i++)
            if (roots[i] != null) s.Walk(roots[i]!.Transform, i.ToString(CultureInfo.InvariantCulture));
        return s;
    }

    private void Walk(Transform t, string place)
    {
        var o = t.SceneObject;
        _entries.Add(new Entry(place, o.ActiveSelf, o.GetComponent<Label>()?.Text, o.GetComponent<Button>()?.Interactable));
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), place + "/" + i.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows it again on the same roots of the level built afresh.</summary>
    public void Apply(params SceneObject?[] roots)
    {
        foreach (var e in _entries)
        {
            var o = Find(roots, e.Place);
            if (o == null) continue;
            if (e.Text != null && o.GetComponent<Label>() is { } label && label.Text != e.Text) label.Text = e.Text;
            if (e.Interactable is { } on && o.GetComponent<Button>() is { } button) button.Interactable = on;
            if (o.ActiveSelf != e.Active) o.SetActive(e.Active);
        }
    }

    private static SceneObject? Find(SceneObject?[] roots, string place)
    {
        var parts = place.Split('/');
        int root = int.Parse(parts[0], CultureInfo.InvariantCulture);
        if (root >= roots.Length || roots[root] == null) return null;
        var t = roots[root]!.Transform;
        for (int i = 1; i < parts.Length; i++)
        {
            int child = int.Parse(parts[i], CultureInfo.InvariantCulture);
            if (child >= t.ChildCount) return null;
            t = t.GetChild(child);
        }
        return t.SceneObject;
    }
}

/// <summary>An attempt that was over when a copy of its level began: how it ended and what its menus showed.</summary>
public sealed record AttemptEnd(bool Parked, RunRecording? Recording, AttemptPoint? StartedFrom, UiSnapshot Interface);

/// <summary>What drives a copy of the level: the autopilot ("Show me") or a recorded attempt (a replay).</summary>
public abstract class CopyDriver
{
    /// <summary>Before the copy is loaded: what must be in place from its very first frame.</summary>
    public virtual void BeforeLoad(World world) { }

    /// <summary>In the copy's first update; false (with a notice saying why) ends the copy.</summary>
    public abstract bool Begin(LevelCopyDirector director);

    /// <summary>The drive is over: the copy shows how it ended for a moment, then the player is put back.</summary>
    public abstract bool Done(ParkingManagerBase manager);

    /// <summary>The banner's text while the copy drives, in the scene's language.</summary>
    public abstract string Banner(Scene scene);

    /// <summary>The banner's text once the drive is over.</summary>
    public abstract string Ended(Scene scene, bool parked);
}

/// <summary>
/// A copy of the current level that keeps nothing: the level is loaded afresh while the preference store keeps
/// nothing (no coins, stars, statistics or best time; no best-run file is written), something other than the
/// player drives it through the input, and afterwards the level is loaded again with the player's car, clock
/// and hits where they were; an attempt that was over comes back over, its result menu showing what it
/// showed. "Show me" and a replay are the two kinds of drive.
/// <para>
/// What the copy writes is kept apart until the copy's scene is gone: whatever it still does in the frame it
/// is stopped in, and in being unloaded, is forgotten with the rest.
/// </para>
/// </summary>
public sealed class LevelCopy
{
    /// <summary>Seconds the end of the drive is shown before the player is put back.</summary>
    public const float LingerSeconds = 2f;

    private static readonly ConditionalWeakTable<World, LevelCopy> States = new();

    public enum Phase { None, Running, Returning }

    private readonly World _world;
    /// <summary>The copy's scene once it has gone live; null before and after it.</summary>
    private Scene? _copyScene;

    private LevelCopy(World world)
    {
        _world = world;
        world.SceneLoaded += OnSceneLoaded;
        world.SceneUnloaded += OnSceneUnloaded;
    }

    public Phase Now { get; internal set; }
    /// <summary>What drives the copy running now (or the last one).</summary>
    public CopyDriver? Driver { get; private set; }
    /// <summary>Where the player was.</summary>
    public AttemptPoint Back { get; private set; }
    /// <summary>How the attempt had ended, or null when it was still going.</summary>
    public AttemptEnd? End { get; private set; }

    public static LevelCopy Of(World world) => States.GetValue(world, w => new LevelCopy(w));

    /// <summary>Leaves the level the world shows for a copy driven by <paramref name="driver"/>; false when a copy runs already or there is no level.</summary>
    public static bool Begin(World world, CopyDriver driver)
    {
        var scene = world.ActiveScene;
        var state = Of(world);
        if (scene == null || state.Now != Phase.None) return false;
        var found = LevelSetup.Find(scene);
        if (found == null) return false;
        var (_, _, manager, car) = found.Value;
        var director = scene.FindComponent<LevelCopyDirector>();
        state.Back = AttemptPoint.Of(scene, manager, car);
        state.End = null;
        if (manager.IsOver && director != null)
        {
            var recorder = director.recorder;
            state.End = new AttemptEnd(manager.IsFinished, recorder?.Recording, recorder?.StartedFrom, UiSnapshot.Take(director.InterfaceRoots));
        }
        if (scene.FindComponent<PauseMenu>() is { IsPaused: true } pause) pause.Resume();
        manager.Helper?.SetActive(false);
        world.Prefs.BeginScratch();
        state.Driver = driver;
        state.Now = Phase.Running;
        driver.BeforeLoad(world);
        if (world.LoadScene(scene.Name)) return true;
        state.StopDriving();
        world.Prefs.EndScratch();
        state.Now = Phase.None;
        return false;
    }

    /// <summary>Ends the copy: the level is loaded as the player left it, and what the copy wrote is forgotten once it is gone.</summary>
    public static void Finish(World world)
    {
        var state = Of(world);
        if (state.Now != Phase.Running) return;
        state.StopDriving();
        state.Now = Phase.Returning;
        if (world.LoadScene(state.Back.Scene)) return;
        world.Prefs.EndScratch();
        state.Now = Phase.None;
    }

    /// <summary>Hands the car back: nothing drives it or sets the frame time any more, and the axes it was given are let go.</summary>
    private void StopDriving()
    {
        _world.InputOverride = null;
        _world.FrameTimeOverride = null;
        _world.Input.SetAxis(Axis.Vertical, 0);
        _world.Input.SetAxis(Axis.Horizontal, 0);
        _world.Input.SetButton(InputButton.Jump, false);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (Now == Phase.Running && _copyScene == null) _copyScene = scene;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!ReferenceEquals(scene, _copyScene)) return;
        _copyScene = null;
        _world.Prefs.EndScratch();
        if (Now != Phase.Running) return;
        // The copy was left for another scene without being finished: there is no level to put the player back in.
        StopDriving();
        Now = Phase.None;
    }
}

/// <summary>
/// In a level scene: runs the copy of the level while one runs (its banner, its drive, its end), or puts the
/// player back where they were once it is over.
/// </summary>
public sealed class LevelCopyDirector : Component
{
    /// <summary>Names of the buttons that start a copy: hidden during one.</summary>
    public static readonly string[] StartButtons = { "ShowMe", "WatchAgain", "Practice" };

    /// <summary>The banner's button that ends a copy early.</summary>
    public const string StopCaption = "Stop";

    public ParkingManagerBase? manager;
    public CarController? car;
    public AttemptRecorder? recorder;
    public SceneObject? banner;
    public Label? bannerText;
    /// <summary>Menus of the attempt that must not be used during a copy (their buttons leave the level or pay).</summary>
    public SceneObject? finishMenu, failedMenu;
    /// <summary>The driving screen, whose labels an ended attempt shows again.</summary>
    public SceneObject? hud;
    public PauseMenu? pauseMenu;
    /// <summary>The buttons that start a copy.</summary>
    public List<SceneObject> buttons = new();

    private CopyDriver? _driver;
    private bool _begin, _restore;
    private float _linger = -1;

    /// <summary>What an ended attempt's snapshot covers.</summary>
    public SceneObject?[] InterfaceRoots => new[] { finishMenu, failedMenu, hud };

    private void FindButtons(SceneObject menu)
    {
        var found = new List<Button>();
        menu.GetComponentsInChildren(found, includeInactive: true);
        foreach (var b in found)
            if (Array.IndexOf(StartButtons, b.SceneObject.Name) >= 0) buttons.Add(b.SceneObject);
    }

    protected override void Start()
    {
        manager ??= SceneObject.GetComponent<ParkingManagerBase>();
        recorder ??= SceneObject.GetComponent<AttemptRecorder>();
        var state = LevelCopy.Of(World);
        bool running = state.Now == LevelCopy.Phase.Running;
        banner?.SetActive(running);
        foreach (var b in buttons) b.SetActive(!running);
        if (state.Now == LevelCopy.Phase.Returning) _restore = true;
        if (!running) return;
        if (recorder != null) recorder.keepBest = false;
        _driver = state.Driver;
        if (bannerText != null && _driver != null) bannerText.Text = _driver.Banner(Scene);
        _begin = true;
    }

    protected override void Update()
    {
        if (_begin)
        {
            // In the first update, once every part of the level (the loader's shown level among them) has started.
            _begin = false;
            if (_driver == null || car == null || manager == null || !_driver.Begin(this)) Stop();
            return;
        }
        if (_restore)
        {
            _restore = false;
            Restore();
            return;
        }
        if (_driver == null || manager == null) return;
        // Pausing (Escape) stops the copy; the result menus stay shut (the banner says how it went).
        if (pauseMenu is { IsPaused: true })
        {
            pauseMenu.Resume();
            Stop();
            return;
        }
        if (finishMenu is { ActiveSelf: true }) finishMenu.SetActive(false);
        if (failedMenu is { ActiveSelf: true }) failedMenu.SetActive(false);
        if (_linger < 0 && _driver.Done(manager))
        {
            _linger = LevelCopy.LingerSeconds;
            if (bannerText != null) bannerText.Text = _driver.Ended(Scene, manager.IsFinished);
        }
        if (_linger < 0) return;
        _linger -= Time.UnscaledDeltaTime;
        if (_linger <= 0) Stop();
    }

    /// <summary>Ends the copy now (the banner's Stop button).</summary>
    public void Stop()
    {
        _driver = null;
        LevelCopy.Finish(World);
    }

    private void Restore()
    {
        var state = LevelCopy.Of(World);
        state.Now = LevelCopy.Phase.None;
        if (car == null || manager == null) return;
        state.Back.Apply(manager, car);
        var end = state.End;
        if (end == null)
        {
            // The attempt goes on from here: a replay of it starts here too.
            if (recorder != null) recorder.StartedFrom = state.Back;
            return;
        }
        manager.EndAsBefore(end.Parked);
        ParkingManagerBase.FreezePlayer(Scene);
        end.Interface.Apply(InterfaceRoots);
        if (recorder != null && end.Recording != null) recorder.Adopt(end.Recording, end.StartedFrom);
    }

    /// <summary>The director and the copy's banner, in a level scene.</summary>
    public static LevelCopyDirector Add(SceneObject managerObject, SceneObject canvas, CarController car, ManagerRefs refs, PauseMenu pause)
    {
        SceneObject?[] menus = { refs.Helper, pause.SceneObject, refs.FinishMenu, refs.FailedMenu };
        // Low on the screen, over the steering buttons and the pedals: the top holds the park hint and the countdown.
        var banner = UiBuilder.Panel(canvas, "CopyBanner", UiPlace.At(UiAnchor.Bottom, 0, 200, 760, 64), ParkingGame.Engine.UiStyle.DialogPanel);
        var text = UiBuilder.Label(banner, "Text", "", UiPlace.At(UiAnchor.Left, 20, 0, 560, 44), 22).FilledByCode();
        var director = managerObject.AddComponent<LevelCopyDirector>(d =>
        {
            d.car = car; d.banner = banner; d.bannerText = text; d.hud = canvas;
            d.finishMenu = refs.FinishMenu; d.failedMenu = refs.FailedMenu; d.pauseMenu = pause;
            foreach (var m in menus) if (m != null) d.FindButtons(m);
        });
        UiBuilder.Button(banner, "Stop", StopCaption, UiPlace.At(UiAnchor.Right, -12, 0, 140, 48), director.Stop, fontSize: 22).Translated("ui.Stop");
        banner.SetActive(false);
        return director;
    }
}
