using System.Globalization;
using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Modes;
using ParkingGame.Settings;
using ParkingGame.Platform.Localisation;
using ParkingGame.Traffic;

namespace ParkingGame.Aids;

/// <summary>The level being played, as the aids read it: its spot, obstacles and ground, and its manager.</summary>
public sealed class LevelInView
{
    public LevelLayout? Level;
    public ParkingManagerBase? Manager;

    /// <summary>The shown level of the scene's level set-up, found through the manager's tag; null pieces where none.</summary>
    public static LevelInView Find(Scene scene)
    {
        var view = new LevelInView();
        var managerObject = scene.FindWithTag(ParkingManagerBase.ManagerTag);
        var setup = managerObject?.GetComponent<LevelSetup>();
        view.Manager = managerObject?.GetComponent<ParkingManagerBase>();
        if (setup?.levels != null && setup.Shown >= 0 && setup.Shown < setup.levels.Count) view.Level = setup.levels[setup.Shown];
        return view;
    }
}

/// <summary>
/// While the spot is off the screen, an arrow at the screen's edge points to it with the distance beside it
/// ("24 m"). Worked out here for the camera in use (the host draws it): the place in pixels from the lower
/// left, the arrow's angle and the text.
/// </summary>
public sealed class SpotArrow : Component
{
    /// <summary>How far in from the screen's edge the arrow sits, pixels of the 1280 × 720 screen.</summary>
    public const float Margin = 70f;
    private const int MaxMetres = 999;
    private static readonly string[] MetreTexts = MakeTexts();

    public CarController? car;
    public CameraSwitcher? cameras;

    private readonly AidChoices _choices = new();
    private LevelInView? _level;

    public bool Showing { get; private set; }
    /// <summary>Where the arrow's tip is, pixels from the screen's lower left.</summary>
    public Vector2 Position { get; private set; }
    /// <summary>The way the arrow points on the screen, radians from the screen's x axis (anticlockwise, y up).</summary>
    public float Angle { get; private set; }
    public string DistanceText { get; private set; } = "";

    private static string[] MakeTexts()
    {
        var t = new string[MaxMetres + 1];
        for (int i = 0; i <= MaxMetres; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
        return t;
    }

    /// <summary>
    /// Where the arrow goes for a point in view space of a camera (x right, y up, z ahead) with the given
    /// vertical field of view, on a screen of <paramref name="screen"/> pixels: false when the point is on the
    /// screen already (no arrow); otherwise the place on the edge, inset by <paramref name="margin"/>, and the angle.
    /// </summary>
    public static bool EdgePlace(Vector3 view, float fieldOfView, Vector2 screen, float margin, out Vector2 place, out float angle)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad), aspect = screen.X / screen.Y;
        var half = screen / 2;
        // A point ahead projects through the lens; one behind is pointed at by its side and height.
        var dir = new Vector2(view.X / (tan * aspect), view.Y / tan);
        bool ahead = view.Z > 0.05f;
        if (ahead) dir /= view.Z;
        if (ahead && MathF.Abs(dir.X) <= 1f && MathF.Abs(dir.Y) <= 1f)
        {
            place = half + dir * half; angle = 0; return false;
        }
        if (!ahead && dir.LengthSquared() < 1e-8f) dir = new Vector2(0, -1);
        if (!ahead) dir.Y = -MathF.Abs(dir.Y); // behind: point down and to its side, the way to turn round
        var d = new Vector2(dir.X * half.X, dir.Y * half.Y);
        angle = MathF.Atan2(d.Y, d.X);
        var room = half - new Vector2(margin, margin);
        float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? room.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? room.Y / MathF.Abs(d.Y) : float.MaxValue);
        place = half + d * t;
        return true;
    }

    protected override void Start() => _level = LevelInView.Find(Scene);

    protected override void LateUpdate()
    {
        _choices.Refresh(Prefs);
        Showing = false;
        if (!_choices[Aid.SpotArrow] || car == null || !car.InputAllowed || _level?.Level == null) return;
        var cam = cameras?.ActiveRig?.GetComponent<Camera>();
        if (cam == null) return;
        var spot = _level.Level.Spot;
        var world = new Vector3(spot.Center.X, 0.3f, spot.Center.Y);
        var view = cam.Transform.InverseTransformPoint(world);
        var screen = new Vector2(Input.ScreenWidth, Input.ScreenHeight);
        float margin = Margin * screen.Y / 720f;
        if (!EdgePlace(view, cam.FieldOfView, screen, margin, out var place, out var angle)) return;
        Showing = true;
        Position = place;
        Angle = angle;
        var p = car.Transform.Position;
        int metres = (int)MathF.Round(Vector2.Distance(new Vector2(p.X, p.Z), spot.Center));
        DistanceText = MetreTexts[Math.Clamp(metres, 0, MaxMetres)];
    }
}

/// <summary>
/// The park hint: while the car is near the spot but the park does not count yet, one short line says why.
/// It only reads the manager's six flags and where the car stands; it never sets them. While the six flags
/// hold, the manager's own "Hold still" countdown is up and the hint says nothing.
/// </summary>
public sealed class ParkHint : Component
{
    public const string LeftOut = "Left side is over the line";
    public const string RightOut = "Right side is over the line";
    public const string FrontOut = "Front is over the line";
    public const string RearOut = "Rear is over the line";
    public const string CornerOut = "A corner is over the line";
    public const string NotInside = "Get the whole car inside the lines";
    public const string WrongWay = "Facing the wrong way: park nose to the arrow";
    /// <summary>How far beyond the spot's own size the hint starts, metres.</summary>
    public const float Near = 3f;

    public CarController? car;
    public Label? text;
    public SceneObject? panel;

    /// <summary>Every message, in the order of <see cref="_shown"/>.</summary>
    public static readonly string[] Messages = { LeftOut, RightOut, FrontOut, RearOut, CornerOut, NotInside, WrongWay };

    private readonly AidChoices _choices = new();
    private readonly string[] _shown = new string[Messages.Length];
    private LevelInView? _level;

    /// <summary>
    /// Why the park does not count, from the six flags and the car's state; null when nothing stands in the way.
    /// Corner flags 1 to 4 (<paramref name="t0"/> to <paramref name="t3"/>) belong to the car's front-left,
    /// front-right, rear-right and rear-left corners while it faces the arrow, and each corner volume spans a
    /// whole half of the spot: a side left out shows in the flags, but which end sticks out only in where the
    /// car stands, <paramref name="along"/> metres from the spot's middle towards its arrow.
    /// With all six flags set the park counts and the manager's "Hold still" countdown runs, whether or not the
    /// car still rolls (only leaving the lines stops it), so there is nothing to add.
    /// </summary>
    public static string? Message(bool t0, bool t1, bool t2, bool t3, bool tFront, bool tBack, float along, bool facingArrow)
    {
        bool corners = t0 && t1 && t2 && t3;
        if (corners && tFront && tBack) return null;
        if (corners) return !tFront && !tBack ? WrongWay : NotInside;
        int outside = (t0 ? 0 : 1) + (t1 ? 0 : 1) + (t2 ? 0 : 1) + (t3 ? 0 : 1);
        if (outside == 1) return CornerOut;
        if (outside == 2)
        {
            if (!t0 && !t3) return facingArrow ? LeftOut : RightOut;
            if (!t1 && !t2) return facingArrow ? RightOut : LeftOut;
            // One end out: the end on the side of the spot the car has moved to.
            if ((!t0 && !t1) || (!t2 && !t3)) return (along > 0) == facingArrow ? FrontOut : RearOut;
        }
        return NotInside;
    }

    protected override void Start()
    {
        _level = LevelInView.Find(Scene);
        for (int i = 0; i < Messages.Length; i++) _shown[i] = Translate.Text(Scene, Translate.ByTextPrefix + Messages[i], Messages[i]);
    }

    /// <summary>The message in the player's language.</summary>
    private string Shown(string message)
    {
        for (int i = 0; i < Messages.Length; i++) if (ReferenceEquals(Messages[i], message)) return _shown[i];
        return message;
    }

    protected override void Update()
    {
        _choices.Refresh(Prefs);
        string? message = null;
        var m = _level?.Manager;
        var level = _level?.Level;
        if (_choices[Aid.ParkHint] && car != null && car.InputAllowed && m != null && level != null && !m.IsOver)
        {
            var p = car.Transform.Position;
            float reach = MathF.Max(level.Spot.HalfLength, level.Spot.HalfWidth) + Near;
            var offset = new Vector2(p.X, p.Z) - level.Spot.Center;
            if (offset.Length() < reach)
            {
                var f = car.Transform.Forward;
                bool facing = Vector2.Dot(new Vector2(f.X, f.Z), level.Spot.Along) >= 0;
                message = Message(m.t0, m.t1, m.t2, m.t3, m.tFront, m.tBack, Vector2.Dot(offset, level.Spot.Along), facing);
            }
        }
        bool show = message != null;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
        if (show && text != null)
        {
            var line = Shown(message!);
            if (!ReferenceEquals(text.Text, line)) text.Text = line;
        }
    }
}

/// <summary>
/// The colour-blind spot: blue while the car stands inside the lines, orange with stripes while it does not,
/// instead of the manager's green and white. It paints after the manager each frame and follows its rule
/// (all six flags set), so the two always agree.
/// </summary>
public sealed class SpotPalette : Component
{
    public MeshRenderer? lines;
    public ParkingManagerBase? manager;

    private static Texture? _stripes;
    private readonly AidChoices _choices = new();
    private bool _painted;

    /// <summary>Diagonal stripes, white on clear, repeated along the lines.</summary>
    public static Texture Stripes => _stripes ??= MakeStripes();

    private static Texture MakeStripes()
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                byte v = ((x + y) % n) < n / 2 ? (byte)255 : (byte)90;
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 255;
            }
        return new Texture(n, n, px);
    }

    protected override void LateUpdate()
    {
        _choices.Refresh(Prefs);
        var r = lines;
        var m = manager;
        if (r == null || m == null) return;
        if (!_choices[Aid.ColourBlindSpot])
        {
            if (_painted) { r.Material.Texture = null; r.Material.Color = m.IsParked ? Color.Green : Color.White; _painted = false; }
            return;
        }
        bool inside = m.t0 && m.t1 && m.t2 && m.t3 && m.tFront && m.tBack;
        var mat = r.Material;
        mat.Color = inside ? Palette.SpotInsideBlind : Palette.SpotOutsideBlind;
        var tex = inside ? null : Stripes;
        if (!ReferenceEquals(mat.Texture, tex)) { mat.Texture = tex; mat.TextureScale = new Vector2(8, 1); }
        _painted = true;
    }
}

/// <summary>
/// The minimap's content, for the host to draw in a corner: the level's ground, its obstacles and spot (fixed
/// for the level), and where the car and the traffic cars are now. North (+z) is up.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>The map's square on the 1280 × 720 screen: left, top (from the top edge) and side, pixels.</summary>
    public static readonly Vector3 Place = new(20f, 100f, 200f);
    /// <summary>Metres the map shows across, centred on the car.</summary>
    public const float Span = 36f;

    public CarController? car;

    private readonly AidChoices _choices = new();
    private readonly List<SceneObject> _traffic = new();
    private LevelInView? _level;

    public bool Showing { get; private set; }
    public LevelLayout? Level => _level?.Level;
    public Transform? Car => car?.Transform;
    public int TrafficCount => _traffic.Count;
    /// <summary>A traffic car's place, or null while it is hidden.</summary>
    public Transform? Traffic(int i) => _traffic[i].ActiveInHierarchy ? _traffic[i].Transform : null;

    protected override void LateUpdate()
    {
        // Found after every start, once the loader has shown the level and its traffic.
        if (_level == null)
        {
            _level = LevelInView.Find(Scene);
            Scene.FindAllWithTag(TrafficPieces.VehicleTag, _traffic);
        }
        _choices.Refresh(Prefs);
        Showing = _choices[Aid.Minimap] && car != null && car.InputAllowed && Level != null;
    }

    /// <summary>The map's square in screen pixels from the lower left (x, y, side) for a screen of the given height (it scales with the height only).</summary>
    public static Vector3 ScreenSquare(int height)
    {
        float s = height / 720f;
        return new Vector3(Place.X * s, height - (Place.Y + Place.Z) * s, Place.Z * s);
    }
}
