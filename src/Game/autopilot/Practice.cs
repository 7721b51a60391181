using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Modes;
using ParkingGame.Platform.Localisation;
using ParkingGame.Replays;

namespace ParkingGame.Autopilot;

/// <summary>
/// "Practice this level": the player drives a copy of the level that keeps and pays nothing (<see cref="LevelCopy"/>),
/// with two helps: the next move only, shown as a ghost of the car where to stop and the way to turn the wheel
/// (planned again whenever the player leaves it), and a rewind that steps the drive back five seconds, as often
/// as the player likes. The copy ends when the car is parked, or by the banner's Stop.
/// </summary>
public sealed class Practice : CopyDriver
{
    public const string Caption = "Practice this level";
    public const string CaptionKey = "practice.start";
    private static readonly TextKey BannerWords = new("practice.banner", "Practice: nothing is kept or paid. R, the pad's X or Rewind: back 5 s");
    private static readonly TextKey ParkedWords = new("practice.parked", "Parked! Back to your attempt in a moment");
    private static readonly TextKey EndedWords = new("practice.ended", "Practice over. Back to your attempt in a moment");

    /// <summary>Starts practising the level the world shows; false when no copy can start.</summary>
    public static bool Begin(World world) => LevelCopy.Begin(world, new Practice());

    public override bool Begin(LevelCopyDirector director)
    {
        var coach = director.SceneObject.GetComponent<PracticeCoach>();
        if (coach == null) return false;
        coach.Enabled = true;
        return true;
    }

    public override bool Done(ParkingManagerBase manager) => manager.IsOver;

    public override string Banner(Scene scene) => Translate.Text(scene, BannerWords);

    public override string Ended(Scene scene, bool parked) => Translate.Text(scene, parked ? ParkedWords : EndedWords);
}

/// <summary>
/// The practice's helps in a level scene, switched on while a practice copy runs: the next-move ghost and hint
/// line, and the rewind (the R key, the pad's X, the on-screen button).
/// </summary>
public sealed class PracticeCoach : Component
{
    /// <summary>Seconds a rewind steps back, and between two points kept to step back to.</summary>
    public const float RewindSeconds = 5f, KeepEvery = 0.25f;
    /// <summary>Off the move by this much (metres, or its heading by a tenth of a radian), the next move is planned again.</summary>
    public const double OffMove = 0.6, OffHeading = 0.25;
    /// <summary>The ghost's colour: a pale green, mostly see-through.</summary>
    public static readonly Color GhostColour = new(0.45f, 1f, 0.55f, 0.4f);

    public const string RewindKey = "practice.rewind", RewindCaption = "Rewind 5 s";
    private static readonly TextKey NoMove = new("practice.hint.none", "No way into the spot from here: rewind");
    // The next move's line, by the way it drives and the way the wheel turns.
    private static readonly TextKey ForwardLeft = new("practice.hint.forward.left", "Next: forward, wheel to the left, stop at the green outline");
    private static readonly TextKey ForwardRight = new("practice.hint.forward.right", "Next: forward, wheel to the right, stop at the green outline");
    private static readonly TextKey ForwardStraight = new("practice.hint.forward.straight", "Next: forward, wheel straight, stop at the green outline");
    private static readonly TextKey BackLeft = new("practice.hint.back.left", "Next: reverse, wheel to the left, stop at the green outline");
    private static readonly TextKey BackRight = new("practice.hint.back.right", "Next: reverse, wheel to the right, stop at the green outline");
    private static readonly TextKey BackStraight = new("practice.hint.back.straight", "Next: reverse, wheel straight, stop at the green outline");

    public CarController? car;
    public ParkingManagerBase? manager;
    public SceneObject? panel, ghost;
    public Label? hint;

    private LevelDrive? _drive;
    private PathPoint[]? _move;
    private readonly List<AttemptPoint> _kept = new();
    private float _sinceKept;
    private bool _rewind;

    /// <summary>The next move shown: poses from the car to where it should stop, or null before one is planned.</summary>
    public IReadOnlyList<PathPoint>? Move => _move;
    /// <summary>Rewinds done in this practice.</summary>
    public int Rewinds { get; private set; }

    protected override void OnEnable()
    {
        panel?.SetActive(true);
        _kept.Clear();
        // Room for four hours of points, made when a practice first begins: a level never practised pays nothing.
        _kept.EnsureCapacity(60 * 60 * 4);
        _sinceKept = KeepEvery;
        _move = null;
    }

    protected override void OnDisable()
    {
        panel?.SetActive(false);
        ghost?.SetActive(false);
    }

    /// <summary>The on-screen button's press: steps back at the next update.</summary>
    public void RequestRewind() => _rewind = true;

    protected override void Update()
    {
        if (car == null || manager == null || manager.IsOver) return;
        var input = Input;
        if (input.KeysFree && input.GetKeyDown(Key.R) || input.GetButtonDown(InputButton.Rewind)) _rewind = true;
        if (_rewind)
        {
            _rewind = false;
            Rewind();
            return;
        }
        _sinceKept += Time.DeltaTime;
        if (_sinceKept >= KeepEvery)
        {
            _sinceKept = 0;
            _kept.Add(AttemptPoint.Of(Scene, manager, car));
        }
        var pose = AutopilotDriver.PoseOf(car);
        if (_move == null || Left(pose) || Reached(pose)) Plan(pose);
    }

    /// <summary>Steps the drive back five seconds (or to its start): the car, the clock and the hits as they were.</summary>
    public void Rewind()
    {
        if (car == null || manager == null || _kept.Count == 0) return;
        int back = (int)MathF.Round(RewindSeconds / KeepEvery);
        int to = Math.Max(0, _kept.Count - 1 - back);
        _kept[to].Apply(manager, car);
        _kept.RemoveRange(to + 1, _kept.Count - to - 1);
        _sinceKept = 0;
        Rewinds++;
        _move = null;
    }

    private bool Left(in CarPose pose)
    {
        double best = double.MaxValue, heading = 0;
        foreach (var p in _move!)
        {
            double dx = p.Pose.X - pose.X, dz = p.Pose.Z - pose.Z, d = dx * dx + dz * dz;
            if (d < best) { best = d; heading = Math.Abs(CarPose.Wrap(p.Pose.Yaw - pose.Yaw)); }
        }
        return Math.Sqrt(best) > OffMove || heading > OffHeading;
    }

    private bool Reached(in CarPose pose)
    {
        var end = _move![^1].Pose;
        double dx = end.X - pose.X, dz = end.Z - pose.Z;
        return _move.Length > 1 && dx * dx + dz * dz < 0.3 * 0.3 && Math.Abs(car!.Model.Speed) < 0.1 && !SameAsSpot(end);
    }

    private bool SameAsSpot(in CarPose end)
    {
        var goal = _drive!.Goal;
        return Math.Abs(end.X - goal.X) < 1e-3 && Math.Abs(end.Z - goal.Z) < 1e-3;
    }

    // Plans from where the car stands and keeps only the first stretch of the way: the next move.
    private void Plan(in CarPose pose)
    {
        var level = LevelSetup.Find(Scene);
        if (level == null || car == null) return;
        _drive ??= new LevelDrive(Scene, level.Value.Level, car);
        var plan = _drive.Plan(pose);
        if (plan.Path == null)
        {
            _move = new[] { new PathPoint(pose, 1, 0, 0) };
            if (hint != null) hint.Text = Translate.Text(Scene, NoMove);
            ghost?.SetActive(false);
            return;
        }
        var first = plan.Path.SampleSegments(0.2)[0];
        _move = first;
        var end = first[^1].Pose;
        if (ghost != null)
        {
            ghost.Transform.SetPositionAndRotation(new Vector3((float)end.X, 0, (float)end.Z), Mathx.Euler(0, (float)end.YawDegrees, 0));
            ghost.SetActive(true);
        }
        if (hint != null) hint.Text = Hint(Scene, first[0].Direction, first[0].Curvature);
    }

    /// <summary>The hint line for a move: the way it drives and the way its first stretch turns the wheel.</summary>
    public static string Hint(Scene? scene, int direction, double curvature)
    {
        // Curvature is positive turning to the right (clockwise seen from above).
        int wheel = Math.Abs(curvature) < 1e-6 ? 0 : Math.Sign(curvature);
        var words = (direction > 0, wheel) switch
        {
            (true, < 0) => ForwardLeft,
            (true, > 0) => ForwardRight,
            (true, _) => ForwardStraight,
            (false, < 0) => BackLeft,
            (false, > 0) => BackRight,
            _ => BackStraight,
        };
        return Translate.Text(scene, words);
    }

    /// <summary>The coach of a level scene, off until a practice copy runs, with its panel on the driving screen and its ghost.</summary>
    public static PracticeCoach Add(Scene scene, SceneObject managerObject, SceneObject canvas, CarController car, ParkingManagerBase manager)
    {
        // At the top left under the hit count, clear of the view ahead where the ghost stands: the copy's banner sits low.
        var panel = UiBuilder.Panel(canvas, "Practice", UiPlace.At(UiAnchor.TopLeft, 20, -95, 480, 118), UiStyle.DialogPanel);
        var hint = UiBuilder.Label(panel, "Hint", "", UiPlace.At(UiAnchor.Top, 0, -8, 450, 56), 21).FilledByCode();
        var ghost = AttemptPieces.Ghost(scene, "PracticeGhost", GhostColour);
        ghost.SetActive(false);
        var coach = managerObject.AddComponent<PracticeCoach>(c =>
        {
            c.car = car; c.manager = manager; c.panel = panel; c.ghost = ghost; c.hint = hint;
        });
        UiBuilder.Button(panel, "Rewind", RewindCaption, UiPlace.At(UiAnchor.Bottom, 0, 8, 200, 44), coach.RequestRewind, fontSize: 22).Translated(RewindKey);
        panel.SetActive(false);
        coach.Enabled = false;
        return coach;
    }

    /// <summary>"Practice this level" on a menu's panel.</summary>
    public static Button Button(SceneObject panel, UiPlace place, float fontSize)
    {
        var world = panel.Scene.World;
        return UiBuilder.Button(panel, "Practice", Practice.Caption, place, () => Practice.Begin(world), fontSize: fontSize).Translated(Practice.CaptionKey);
    }
}
