/*
 * Builds one small level scene for a game mode in a headless host and lets a test play an attempt
 * by hand. LevelMode holds what a mode is expected to store and allow; LevelRig registers Build as
 * the scene's builder, so its public fields are refilled whenever the level scene loads. Read them
 * from the rig after a reload, since references taken earlier belong to the previous scene. Tests
 * then set flags or send hits, run frames or seconds, and read the labels, menus, preferences and
 * audio events.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.LevelFormat;
using ParkingGame.Platform.Localisation;
using ParkingGame.Level;
using ParkingGame.Modes;

namespace ParkingGame.Tests.Level;

/// <summary>
/// One game mode and what the tests expect of it: its stored keys (spelled here on purpose, to check the
/// modes), how many hits end a level and whether its time texts carry labels.
/// </summary>
public sealed record LevelMode(
    GameMode Game, int HitLimit,
    string CurrentKey, string OpenKey, string StarsPrefix, string MinutesPrefix, string SecondsPrefix, bool TimeLabels)
{
    /// <summary>
    /// After the hit limit come two whole keys, then three prefixes to which the level number is
    /// appended. A limit of 1 means that the first hit ends the level.
    /// </summary>
    public static readonly LevelMode M2 = new(GameModes.Mode2, 1, "quib2", "Level2", "Stars2", "Dakika2", "Saniye2", true);
    public static readonly LevelMode M3 = new(GameModes.Mode3, 1, "quib3", "Level3", "Stars3", "Dakika3", "Saniye3", true);
    public static readonly LevelMode Baslangic = new(GameModes.Baslangic, 1,
        "quibbaslangic", "Levelbaslangic", "Starsbaslangic", "Dakikab", "Saniyeb", true);
    /// <summary>
    /// Zaman's keys follow no common pattern with its name: "LevelNumara" is the open-level key and
    /// the time prefixes carry no suffix. It is also the row whose time texts have no labels.
    /// </summary>
    public static readonly LevelMode Zaman = new(GameModes.Zaman, 4, "quib", "LevelNumara", "StarsZaman", "Dakika", "Saniye", false);
    public static readonly LevelMode Z = new(GameModes.Z, 4, "quibz", "Levelz", "Starsz", "Dakikaz", "Saniyez", true);

    /// <summary>
    /// Static fields are set in the order they are written, so each row must stand above All; a row
    /// declared below it would enter the array as null.
    /// </summary>
    public static readonly LevelMode M4 = new(GameModes.Mode4, 4, "quib4", "Level4", "Stars4", "Dakika4", "Saniye4", true);

    /// <summary>The expectations of every game mode; a mode added to the game without a row here fails its tests.</summary>
    public static readonly LevelMode[] All = { M2, M3, Baslangic, Zaman, Z, M4 };

    public string Name => Game.Name;

    /// <summary>
    /// Single throws both for an unknown name and for one listed twice, so a wrong name fails at
    /// once.
    /// </summary>
    public static LevelMode Named(string name) => All.Single(m => m.Name == name);

    /// <summary>
    /// Replaces the record's generated text, which would spell out all its members.
    /// </summary>
    public override string ToString() => "mode " + Name;
}

/// <summary>
/// A small level scene of one mode: the manager with every scene reference filled in, the car tagged
/// "Player" with a rigid body and front and back markers, obstacles, the spot's six triggers and the
/// finish and failure menus with their result screens. The scene is rebuilt on every reload.
/// </summary>
public sealed class LevelRig : IDisposable
{
    public const string SceneName = "level";
    public const string GarageName = "Garage";

    private readonly Action<ParkingManagerBase>? _setup;
    private readonly int _obstacleCount;

    /// <summary>
    /// The setup action runs at the end of each build, so it is applied again after a reload; seed
    /// runs once, on the preferences. With start false the caller must start Host itself, and the
    /// scene fields stay null until then.
    /// </summary>
    public LevelRig(LevelMode mode, Action<ParkingManagerBase>? setup = null, int obstacles = 5,
        Action<PreferenceStore>? seed = null, bool start = true)
    {
        // These three are assigned before the host starts because Build reads them.
        Mode = mode;
        _setup = setup;
        _obstacleCount = obstacles;
        // The garage scene holds a single object and only gives a scene change somewhere to land.
        var scenes = new SceneList().Add(SceneName, Build).Add(GarageName, s => s.CreateObject("GarageRoot"));
        var prefs = PreferenceStore.InMemory();
        // Seeding comes before the start so that the first build already finds the stored values.
        seed?.Invoke(prefs);
        Host = new HeadlessHost(scenes, prefs);
        if (start) Host.Start(SceneName);
    }

    public LevelMode Mode { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PreferenceStore Prefs => Host.World.Prefs;
    /// <summary>
    /// Tells a test whether the level was reloaded: 1 after the start, 2 after one reload.
    /// </summary>
    public int Builds { get; private set; }

    /// <summary>
    /// The null! on these fields only quiets the compiler. Build assigns them, so reading one
    /// before the first build gives null.
    /// </summary>
    public ParkingManagerBase Manager = null!;
    public SceneObject ManagerObject = null!;
    public SceneObject FinishMenu = null!, FailedMenu = null!, TimerCountMen = null!, Controller = null!, TimeDownMenu = null!;
    public SceneObject Helper = null!, Star1 = null!, Star2 = null!, Star3 = null!;
    public Label CountDown = null!, Hits = null!, FinishScore = null!, BestTime = null!, CurrentTime = null!, Clock = null!;
    public Label FinishLoading = null!, FailedLoading = null!, FailReason = null!, Elapsed = null!;
    /// <summary>
    /// Spelled in full because the bare name could also mean System.Threading.Timer.
    /// </summary>
    public ParkingGame.Level.Timer LevelClock = null!;
    public MeshRenderer Spot = null!;
    public SceneObject Car = null!, FrontMarker = null!, BackMarker = null!;
    public Rigidbody CarBody = null!;
    /// <summary>
    /// Typed as Component because each mode supplies its own screen class; Get and Set reach the
    /// members by name.
    /// </summary>
    public Component FinishScreen = null!, FailedScreen = null!;
    /// <summary>
    /// Kept in creation order, which is the index that Hit expects.
    /// </summary>
    public readonly List<Component> Obstacles = new();
    /// <summary>Corner triggers numbered 1 to 4, then the front and the back trigger.</summary>
    public readonly List<Component> Triggers = new();

    /// <summary>
    /// The order matters: the menus and labels come first because the manager takes them in
    /// ManagerRefs, and the triggers come after the manager because they are given it.
    /// </summary>
    private void Build(Scene scene)
    {
        Builds++;
        // The lists belong to the rig and outlive a scene, so without clearing them index 0 would
        // still be an object from the previous build.
        Obstacles.Clear();
        Triggers.Clear();

        // ManagerClips picks out audio events by this object's name, so renaming it would leave
        // that list empty.
        ManagerObject = scene.CreateObject("Manager");
        ManagerObject.Tag = ParkingManagerBase.ManagerTag;

        var ui = scene.CreateObject("UI");
        TimerCountMen = Hidden(scene.CreateObject("TimerCount", ui));
        CountDown = LabelOn(scene.CreateObject("CountDown", TimerCountMen), "");
        Controller = scene.CreateObject("Controller", ui);
        TimeDownMenu = scene.CreateObject("TimeDown", ui);
        Clock = LabelOn(scene.CreateObject("Clock", TimeDownMenu), "");
        Hits = LabelOn(scene.CreateObject("Hits", ui), "0");

        // Must start hidden, because ParkUntilFinished takes this menu becoming active as the sign
        // that the attempt was scored.
        FinishMenu = Hidden(scene.CreateObject("Finish", ui));
        FinishScore = LabelOn(scene.CreateObject("Score", FinishMenu), "");
        BestTime = LabelOn(scene.CreateObject("BestTime", FinishMenu), "");
        CurrentTime = LabelOn(scene.CreateObject("CurrentTime", FinishMenu), "");
        Star1 = Hidden(scene.CreateObject("Star1", FinishMenu));
        Star2 = Hidden(scene.CreateObject("Star2", FinishMenu));
        Star3 = Hidden(scene.CreateObject("Star3", FinishMenu));
        FinishLoading = LabelOn(scene.CreateObject("Loading", FinishMenu), "");
        FinishScreen = Mode.Game.Classes().AddResultScreen(FinishMenu, FinishLoading).Screen;

        FailedMenu = Hidden(scene.CreateObject("Failed", ui));
        FailedLoading = LabelOn(scene.CreateObject("Loading", FailedMenu), "");
        FailReason = LabelOn(scene.CreateObject("Reason", FailedMenu), "");
        var clock = scene.CreateObject("Elapsed", ui);
        Elapsed = LabelOn(clock, "");
        LevelClock = clock.AddComponent<ParkingGame.Level.Timer>(t => t.timerLabel = Elapsed);
        FailedScreen = Mode.Game.Classes().AddResultScreen(FailedMenu, FailedLoading).Screen;

        Helper = Hidden(scene.CreateObject("Helper"));
        var spotObject = scene.CreateObject("Spot");
        Spot = spotObject.AddComponent<MeshRenderer>();
        Spot.SharedMaterial = new Material { Name = "spot", Color = Color.White };
        // AlarmPlays counts events by this object's name.
        var alarm = scene.CreateObject("Alarm").AddComponent<AudioSource>();
        alarm.Clip = Clip("alarm");

        var m = Mode.Game.Classes().AddManager(ManagerObject, new ManagerRefs
        {
            FinishMenu = FinishMenu, TimerCountMen = TimerCountMen, Controller = Controller, FailedMenu = FailedMenu,
            CountDownText = CountDown, CollistionCountText = Hits, FinishScoreText = FinishScore, Helper = Helper,
            AlarmSound = alarm, star1 = Star1, star2 = Star2, star3 = Star3, clipSucces = Clip("success"), clipLost = Clip("lost"),
            TimeDownMenu = TimeDownMenu, bestTime = BestTime, currentTime = CurrentTime, _text = Clock,
            failReasonText = FailReason, levelClock = LevelClock,
        });
        m.ParkRenderer = Spot;
        Manager = m;

        Car = scene.CreateObject("Car");
        Car.Tag = "Player";
        // Starts 20 m behind the spot and outside its triggers: the car's nose is at z -18, while
        // the nearest trigger edge is at z -2.2.
        Car.Transform.Position = new Vector3(0, 0.5f, -20f);
        CarBody = Car.AddComponent<Rigidbody>();
        Car.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1f, 4f));
        FrontMarker = scene.CreateObject("FrontMarker", Car);
        FrontMarker.Tag = "Front";
        // The markers sit 1.9 m ahead of and behind the car's centre, the same distance as the end
        // triggers from the origin. A car standing at the origin and facing +Z thus has each
        // marker inside its trigger.
        FrontMarker.Transform.LocalPosition = new Vector3(0, 0, 1.9f);
        FrontMarker.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.2f); });
        BackMarker = scene.CreateObject("BackMarker", Car);
        BackMarker.Tag = "Back";
        BackMarker.Transform.LocalPosition = new Vector3(0, 0, -1.9f);
        BackMarker.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.2f); });

        for (int i = 0; i < _obstacleCount; i++)
        {
            var o = scene.CreateObject("Obstacle" + i);
            // A row well to the side of the spot: five obstacles stand at x 10, 13, 16, 19 and 22.
            o.Transform.Position = new Vector3(10f + 3f * i, 0.5f, 0f);
            o.AddComponent<BoxCollider>();
            Obstacles.Add(Mode.Game.Classes().AddObstacleItem(o, ObstacleKinds.Cone));
        }

        // The spot: 2.4 m wide, 5 m long, centred on the origin; the car faces +Z.
        for (int n = 1; n <= 4; n++)
        {
            var o = scene.CreateObject("Corner" + n);
            // Odd numbers go to negative x and the first two to positive z: 1 is (-0.9, 1.9), 2 is
            // (0.9, 1.9), 3 is (-0.9, -1.9) and 4 is (0.9, -1.9).
            float x = (n % 2 == 1) ? -0.9f : 0.9f, z = n <= 2 ? 1.9f : -1.9f;
            o.Transform.Position = new Vector3(x, 0.5f, z);
            o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.4f, 2f, 0.4f); });
            // Corner n therefore lies at index n - 1, and the two end triggers follow at 4 and 5.
            Triggers.Add(Mode.Game.Classes().AddCornerTrigger(o, m, n));
        }
        foreach (var (name, front, z) in new[] { ("FrontEnd", true, 1.9f), ("BackEnd", false, -1.9f) })
        {
            var o = scene.CreateObject(name);
            o.Transform.Position = new Vector3(0, 0.5f, z);
            o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.6f, 2f, 0.6f); });
            Triggers.Add(Mode.Game.Classes().AddEndTrigger(o, m, front));
        }

        // Runs last so that the action finds the whole scene in place and can override any of it.
        _setup?.Invoke(m);
    }

    private static SceneObject Hidden(SceneObject o) { o.SetActive(false); return o; }

    private static Label LabelOn(SceneObject o, string text)
    {
        var l = o.AddComponent<Label>();
        l.Text = text;
        return l;
    }

    /// <summary>
    /// A hundred zero samples are enough, since the tests tell clips apart by name.
    /// </summary>
    public static AudioClip Clip(string name) => new(name, new float[100]);

    /// <summary>
    /// Writes a public member of the target's runtime type, trying a field first and then a
    /// property. A name that matches neither throws, so a misspelt member cannot pass unnoticed.
    /// </summary>
    public static void Set(object target, string field, object? value)
    {
        var t = target.GetType();
        var f = t.GetField(field);
        if (f != null) { f.SetValue(target, value); return; }
        var p = t.GetProperty(field) ?? throw new InvalidOperationException($"{t.Name} has no member {field}");
        p.SetValue(target, value);
    }

    /// <summary>
    /// Reads the field first and the property second. Unlike Set it does not throw: null means
    /// either a null value or no such member.
    /// </summary>
    public static object? Get(object target, string field)
    {
        var t = target.GetType();
        return t.GetField(field)?.GetValue(target) ?? t.GetProperty(field)?.GetValue(target);
    }

    // ---------------- driving the attempt ----------------

    /// <summary>Sets or clears all six parking flags by hand.</summary>
    public void Park(bool inside)
    {
        // Takes the manager of the current scene at the time of the call. The car itself is not
        // moved, so the flags say nothing about its position.
        var m = Manager;
        m.t0 = m.t1 = m.t2 = m.t3 = m.tFront = m.tBack = inside;
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>The car (or <paramref name="other"/>) runs into obstacle <paramref name="index"/>.</summary>
    public void Hit(int index, SceneObject? other = null)
        => Obstacles[index].OnCollisionEnter(new Collision { SceneObject = other ?? Car });

    /// <summary>Parks from now and runs until the finish check has scored (or the limit runs out).</summary>
    public bool ParkUntilFinished(int maxFrames = 400)
    {
        // The flags stay set afterwards; call Park(false) to take the car out again.
        Park(true);
        return Host.RunUntil(() => FinishMenu.ActiveSelf, maxFrames);
    }

    /// <summary>Clips the manager's own audio source played, in order.</summary>
    public List<string?> ManagerClips() => World.Audio.Events
        .Where(e => e.Kind == AudioEventKind.Play && e.Source == "Manager").Select(e => e.Clip).ToList();

    public int AlarmPlays() => World.Audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Source == "Alarm");

    public int Int(string key) => Prefs.GetInt(key);

    /// <summary>
    /// The rig creates the host and so owns it; a test disposes the rig, not the host.
    /// </summary>
    public void Dispose() => Host.Dispose();
}
