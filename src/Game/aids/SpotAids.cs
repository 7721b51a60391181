using System.Globalization;
using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Modes;
using ParkingGame.Preferences;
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
    /// <summary>
    /// How far in from the screen's edges the arrow's tip sits, pixels of the 1280 × 720 screen: from the sides,
    /// and from the top and the bottom, where it keeps a gap above the speed gauge and under the clock.
    /// </summary>
    public static readonly Vector2 Margin = new(70f, 100f);
    private const int MaxMetres = 999;
    private static readonly string[] MetreTexts = MakeTexts();

    public CarController? car;
    public CameraSwitcher? cameras;

    /// <summary>The spot's marker on the arrow and the minimap: green, or the colour-blind spot's blue when that is chosen.</summary>
    public static Color MarkerColour(bool colourBlind) => colourBlind ? Palette.SpotInsideBlind : Palette.SpotMarker;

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
    public static bool EdgePlace(Vector3 view, float fieldOfView, Vector2 screen, Vector2 margin, out Vector2 place, out float angle)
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
        var room = half - margin;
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
        var margin = Margin * (screen.Y / 720f);
        if (!EdgePlace(view, cam.FieldOfView, screen, margin, out var place, out var angle)) return;
        Showing = true;
        Position = place;
        Angle = angle;
        var p = car.Transform.Position;
        int metres = (int)MathF.Round(Vector2.Distance(new Vector2(p.X, p.Z), spot.Center));
        DistanceText = MetreTexts[Math.Clamp(metres, 0, MaxMetres)];
        Lay(World.Overlay, Input.ScreenHeight);
    }

    /// <summary>Lays the arrow, a shaft behind its head, and the distance in a box behind the shaft on the world's overlay.</summary>
    private void Lay(Overlay overlay, int sh)
    {
        float s = sh / 720f;
        var tip = new Vector2(Position.X, sh - Position.Y);
        // The overlay's y runs down the screen.
        var dir = new Vector2(MathF.Cos(Angle), -MathF.Sin(Angle));
        var side = new Vector2(-dir.Y, dir.X);
        float len = 30 * s, wide = 16 * s, shaft = 24 * s;
        var b1 = tip - dir * len + side * wide;
        var b2 = tip - dir * len - side * wide;
        // The shaft, so the way it points reads at a glance.
        var colour = MarkerColour(_choices[Aid.ColourBlindSpot]);
        overlay.Line(tip - dir * (len - 2 * s), tip - dir * (len + shaft), 10 * s, colour);
        overlay.Triangle(tip, b1, b2, colour);
        overlay.Triangle(tip, b1, b2, UiStyle.DialogPanel, outline: true);
        overlay.Add(new OverlayItem
        {
            Shape = OverlayShape.Text, Text = DistanceText, At = tip - dir * (len + shaft + 12 * s), Width = 22 * s, Color = UiStyle.Text,
            Bold = true, Pivot = new Vector2(0.5f, 0.5f), Push = -dir * 0.55f, KeepLeftOf = float.PositiveInfinity,
            Backing = UiStyle.Panel, Pad = new Vector2(6 * s, 3 * s),
        });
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

    /// <summary>Every message with its key, in the order of <see cref="_shown"/>.</summary>
    private static readonly TextKey[] Messages =
    {
        new("ui.Left side is over the line", LeftOut), new("ui.Right side is over the line", RightOut),
        new("ui.Front is over the line", FrontOut), new("ui.Rear is over the line", RearOut),
        new("ui.A corner is over the line", CornerOut), new("ui.Get the whole car inside the lines", NotInside),
        new("ui.Facing the wrong way: park nose to the arrow", WrongWay),
    };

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
        for (int i = 0; i < Messages.Length; i++) _shown[i] = Translate.Text(Scene, Messages[i]);
    }

    /// <summary>The message in the player's language.</summary>
    private string Shown(string message)
    {
        for (int i = 0; i < Messages.Length; i++) if (ReferenceEquals(Messages[i].English, message)) return _shown[i];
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

    /// <summary>Puts the colour-blind palette on a level's spot, following <paramref name="manager"/>'s rule.</summary>
    public static void AddTo(SpotParts spot, ParkingManagerBase manager)
        => spot.Root.AddComponent<SpotPalette>(p => { p.lines = spot.ParkRenderer; p.manager = manager; });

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
    /// <summary>
    /// The map's square on the 1280 × 720 screen: left, top (from the top edge) and side, pixels. Under the hits
    /// box and the town's walk hint, above the parking sensors' panel.
    /// </summary>
    public static readonly Vector3 Place = new(20f, 160f, 172f);
    /// <summary>Metres the map shows across, centred on the car.</summary>
    public const float Span = 36f;

    public CarController? car;

    private readonly AidChoices _choices = new();
    private readonly List<SceneObject> _traffic = new();
    private LevelInView? _level;
    // The still layout of the shown level and what is round it, gathered once the level shows: the ground's
    // pieces from the lowest up, and every solid thing on the ground with the colour it is drawn in.
    private readonly List<(Footprint Area, Color Colour)> _ground = new(), _solids = new();

    public bool Showing { get; private set; }
    public LevelLayout? Level => _level?.Level;
    public Transform? Car => car?.Transform;
    public int TrafficCount => _traffic.Count;
    /// <summary>The ground's pieces (asphalt, grass, roads, pavements) and the solid things (kerbs, walls, obstacles, parked cars, buildings) the map draws.</summary>
    public IReadOnlyList<(Footprint Area, Color Colour)> GroundPieces => _ground;
    public IReadOnlyList<(Footprint Area, Color Colour)> Solids => _solids;
    /// <summary>A traffic car's place, or null while it is hidden.</summary>
    public Transform? Traffic(int i) => _traffic[i].ActiveInHierarchy ? _traffic[i].Transform : null;

    public static readonly Color KerbColour = new(0.9f, 0.9f, 0.86f);
    public static readonly Color ObstacleColour = new(0.98f, 0.82f, 0.3f);
    public static readonly Color ParkedCarColour = new(0.55f, 0.66f, 0.86f);
    public static readonly Color BuildingColour = new(0.7f, 0.62f, 0.55f);
    private static readonly Color TrafficColour = new(1f, 0.55f, 0.1f);

    protected override void LateUpdate()
    {
        // Found after every start, once the loader has shown the level and its traffic.
        if (_level == null)
        {
            _level = LevelInView.Find(Scene);
            Scene.FindAllWithTag(TrafficPieces.VehicleTag, _traffic);
            GatherLayout();
        }
        _choices.Refresh(Prefs);
        Showing = _choices[Aid.Minimap] && car != null && car.InputAllowed && Level != null;
        if (Showing) Lay(World.Overlay, Input.ScreenHeight);
    }

    private void GatherLayout()
    {
        _ground.Clear();
        _solids.Clear();
        var paints = new List<GroundPaint>();
        Scene.FindComponents(paints);
        paints.RemoveAll(p => !p.SceneObject.ActiveInHierarchy);
        paints.Sort((a, b) => a.Transform.Position.Y.CompareTo(b.Transform.Position.Y));
        foreach (var p in paints) _ground.Add((p.Area, p.colour));
        var colliders = new List<Collider>();
        Scene.FindComponents(colliders);
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || IsCar(c.SceneObject)) continue;
            if (SolidFootprint.Of(c, 0.03f, 3f) is not { } f) continue;
            _solids.Add((f, ColourOf(c, f)));
        }
    }

    /// <summary>True for a part of the player's car or of a traffic car (drawn where they are each frame).</summary>
    private bool IsCar(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if ((car != null && ReferenceEquals(t.SceneObject, car.SceneObject)) || t.SceneObject.CompareTag(TrafficPieces.VehicleTag)) return true;
        return false;
    }

    private static Color ColourOf(Collider c, Footprint f)
    {
        // An obstacle names its kind with the failure menu's own words, so the kinds are told apart by those.
        var what = c.SceneObject.GetComponentInParent<IObstacleItem>()?.What;
        if (what == ObstacleKinds.ParkedCar.English || what == ObstacleKinds.TrafficCar.English) return ParkedCarColour;
        if (c.SceneObject.Name.StartsWith("Kerb", StringComparison.Ordinal)) return KerbColour;
        if (what == null && f.HalfWidth * f.HalfLength > 8f) return BuildingColour;
        return what == ObstacleKinds.Wall.English ? KerbColour : ObstacleColour;
    }

    private readonly Vector2[] _corners = new Vector2[4];
    private Vector2 _mapCentre;
    private float _mapScale;
    private RectF _view;

    /// <summary>
    /// Lays the map on the world's overlay: centred on the car, north up, a fixed span across (big enough to read a
    /// parked car's outline), with the ground's layout, the solid things on it, the spot (in the colour-blind
    /// colours when chosen), the traffic and the car.
    /// </summary>
    private void Lay(Overlay overlay, int sh)
    {
        var level = Level!;
        var sq = Square = PlaceSquare(Input.ScreenWidth, sh);
        float side = sq.Z, left = sq.X, top = sh - sq.Y - side, s = sh / 720f;
        overlay.Rectangle(new Vector2(left, top), new Vector2(side, side), UiStyle.Panel, 0.08f, 6);
        _mapScale = side / Span;
        var carAt = Car is { } ct ? new Vector2(ct.Position.X, ct.Position.Z) : level.Spot.Center;
        _mapCentre = new Vector2(left + side / 2, top + side / 2) - new Vector2(carAt.X, -carAt.Y) * _mapScale;
        // What the map shows of the ground, metres: pieces wholly outside it are left out.
        _view = new RectF(carAt.X - Span * 0.75f, carAt.Y - Span * 0.75f, Span * 1.5f, Span * 1.5f);

        overlay.Clip(new Vector2(left, top), new Vector2(side, side));
        foreach (var (area, colour) in _ground) Box(overlay, area, colour, 0f);
        foreach (var (area, colour) in _solids) Box(overlay, area, colour, 0.8f * s);
        var spotColour = SpotArrow.MarkerColour(_choices[Aid.ColourBlindSpot]);
        Outline(overlay, level.Spot, 2.5f * s, spotColour);
        // A spot beyond the map's edge shows as a dot on the edge, the way to go.
        var spotAt = Map(level.Spot.Center);
        float inset = 7 * s;
        var edge = Vector2.Clamp(spotAt, new Vector2(left + inset, top + inset), new Vector2(left + side - inset, top + side - inset));
        if (edge != spotAt) overlay.Circle(edge, 5 * s, spotColour);
        for (int i = 0; i < TrafficCount; i++)
            if (Traffic(i) is { } t) Box(overlay, Footprint.Of(t.Position.X, t.Position.Z, t.EulerAngles.Y, 1.8f, 4.2f), TrafficColour, 1.2f * s);
        if (Car is { } c)
        {
            var fp = Footprint.Of(c.Position.X, c.Position.Z, c.EulerAngles.Y, 1.8f, 4.2f);
            Box(overlay, fp, Palette.Gold, 1.5f * s);
            // The nose: a dot at the front, so the heading reads at a glance.
            overlay.Circle(Map(fp.Center + fp.Along * fp.HalfLength), 2.5f * s, Palette.Warning);
        }
        overlay.EndClip();
    }

    private Vector2 Map(Vector2 p) => _mapCentre + new Vector2(p.X, -p.Y) * _mapScale;

    /// <summary>A rectangle on the ground, at least <paramref name="minHalf"/> pixels across so small things still show; none when it lies outside the map.</summary>
    private void Box(Overlay overlay, Footprint f, Color colour, float minHalf)
    {
        float reach = MathF.Max(f.HalfWidth, f.HalfLength) * 1.42f;
        if (f.Center.X + reach < _view.X || f.Center.X - reach > _view.X + _view.Width || f.Center.Y + reach < _view.Y || f.Center.Y - reach > _view.Y + _view.Height) return;
        float w = MathF.Max(f.HalfWidth * _mapScale, minHalf) * 2, l = MathF.Max(f.HalfLength * _mapScale, minHalf) * 2;
        // North is up and the yaw turns clockwise seen from above, as the overlay turns a rectangle on the screen.
        overlay.TurnedRectangle(Map(f.Center), new Vector2(w, l), f.Yaw, colour);
    }

    private void Outline(Overlay overlay, Footprint f, float thick, Color colour)
    {
        f.Corners(_corners);
        for (int i = 0; i < 4; i++) overlay.Line(Map(_corners[i]), Map(_corners[(i + 1) % 4]), thick, colour);
    }

    /// <summary>
    /// The map's square in screen pixels from the lower left (x, y, side) as last laid: at <see cref="Place"/>,
    /// scaled as the interface is, moved down under the shown panels of <see cref="above"/> (a hint that grew
    /// with large text) and made smaller to stay above <see cref="below"/>.
    /// </summary>
    public Vector3 Square { get; private set; }

    /// <summary>Panels at the screen's top left the map keeps under, and the one under it it keeps above.</summary>
    public readonly List<UiRect> above = new();
    public UiRect? below;

    private Vector3 PlaceSquare(int width, int height)
    {
        float s = MathF.Min(width / 1280f, height / 720f), gap = 6 * s;
        float top = Place.Y * s, side = Place.Z * s;
        foreach (var a in above)
            if (a.SceneObject.ActiveInHierarchy) top = MathF.Max(top, height - a.ScreenRect.Y + gap);
        if (below != null && below.SceneObject.ActiveInHierarchy)
            side = MathF.Min(side, height - (below.ScreenRect.Y + below.ScreenRect.Height) - gap - top);
        side = MathF.Max(side, 80 * s);
        return new Vector3(Place.X * s, height - top - side, side);
    }
}
