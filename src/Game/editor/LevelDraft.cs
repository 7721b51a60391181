using ParkingGame.LevelFormat;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ParkingGame.Editor;

/// <summary>What a part of a level under edit is.</summary>
public enum PartKind { Level, Start, Spot, Obstacle, Traffic, Light }

/// <summary>
/// One thing of the level under edit: the start, the spot, obstacle <see cref="Index"/>, traffic car
/// <see cref="Index"/> (its route point <see cref="Point"/>, or the whole route when -1) or light <see cref="Index"/>
/// (its zone as point 0, its post as point 1). <see cref="PartKind.Level"/> is the level as a whole (its name,
/// ground and time limit).
/// </summary>
public readonly record struct EditorPart(PartKind Kind, int Index = 0, int Point = -1)
{
    public static readonly EditorPart Level = new(PartKind.Level);
    public static readonly EditorPart Start = new(PartKind.Start);
    public static readonly EditorPart Spot = new(PartKind.Spot);
    public static EditorPart Obstacle(int i) => new(PartKind.Obstacle, i);
    public static EditorPart Traffic(int car, int point = -1) => new(PartKind.Traffic, car, point);
    public static EditorPart LightZone(int i) => new(PartKind.Light, i, 0);
    public static EditorPart LightPost(int i) => new(PartKind.Light, i, 1);
}

/// <summary>
/// The level the editor edits: the level file's own entry (<see cref="LevelEntry"/>, exactly what is saved) with
/// the operations the editor offers on it, each one a step that undo takes back and redo puts again. Positions
/// snap to a quarter metre and headings to 15 degrees unless a change is made free (Shift held). After every
/// change the level is checked with the level file's own checks; <see cref="Problem"/> is the first fault and
/// the part it lies in.
/// </summary>
public sealed class LevelDraft
{
    public const float Grid = 0.25f;
    public const float TurnStep = 15f;
    /// <summary>Ground a new level gets, metres.</summary>
    public const float NewGroundWidth = 40, NewGroundLength = 60;
    /// <summary>A wall's length when it is placed, and the shortest one.</summary>
    public const float NewWallLength = 6f, MinSize = 0.25f;
    /// <summary>How near a click must come to a route point or a light's post to take it, metres.</summary>
    public const float PointReach = 0.8f;

    private readonly Stack<string> _undo = new();
    private readonly Stack<string> _redo = new();
    private string? _grabbed;

    public LevelDraft(LevelEntry? entry = null)
    {
        Entry = entry == null ? NewLevel() : Copy(entry);
        Problem = EditorChecks.Check(Entry);
    }

    /// <summary>The level as the file will hold it.</summary>
    public LevelEntry Entry { get; private set; }
    /// <summary>The first fault the level file's checks find, or null when the level could be played.</summary>
    public EditorProblem? Problem { get; private set; }
    /// <summary>The part picked last, or null.</summary>
    public EditorPart? Selected { get; set; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>Counts every change, undo and redo, so a view knows when to build the level again.</summary>
    public int Version { get; private set; }

    /// <summary>A level to start from: the ground, the car's start near one end and a spot near the other.</summary>
    public static LevelEntry NewLevel() => new()
    {
        Name = "My level",
        Ground = new GroundData { Width = NewGroundWidth, Length = NewGroundLength },
        Start = new PoseData { X = 0, Z = -20, Yaw = 0 },
        Spot = new SpotData { X = 0, Z = 15, Yaw = 0, Width = 3.2f, Length = 5.8f },
        Obstacles = new List<ObstacleData>(),
    };

    // ---- steps -------------------------------------------------------------------------------------------

    /// <summary>Puts a new obstacle of <paramref name="kind"/> at <paramref name="at"/> and picks it.</summary>
    public EditorPart Place(ObstacleKind kind, Vector2 at, bool free = false)
    {
        at = Snap(at, free);
        Change(() =>
        {
            var o = new ObstacleData { Kind = KindName(kind), X = at.X, Z = at.Y, Yaw = 0 };
            if (kind == ObstacleKind.Wall) o.Length = NewWallLength;
            (Entry.Obstacles ??= new List<ObstacleData>()).Add(o);
        });
        return (Selected = EditorPart.Obstacle(Entry.Obstacles!.Count - 1)).Value;
    }

    /// <summary>Puts the car's start (or the spot) at <paramref name="at"/>; a level that lost it gets it back this way.</summary>
    public EditorPart PlaceStart(Vector2 at, bool free = false)
    {
        at = Snap(at, free);
        Change(() => Entry.Start = new PoseData { X = at.X, Z = at.Y, Yaw = Entry.Start?.Yaw ?? 0 });
        return (Selected = EditorPart.Start).Value;
    }

    public EditorPart PlaceSpot(Vector2 at, bool free = false)
    {
        at = Snap(at, free);
        Change(() => Entry.Spot = new SpotData { X = at.X, Z = at.Y, Yaw = Entry.Spot?.Yaw ?? 0, Width = Entry.Spot?.Width ?? 3.2f, Length = Entry.Spot?.Length ?? 5.8f });
        return (Selected = EditorPart.Spot).Value;
    }

    /// <summary>A traffic car driving a square loop of 8 m round <paramref name="at"/>; it stops for the player's car, other cars and red lights.</summary>
    public EditorPart PlaceTraffic(Vector2 at, bool free = false)
    {
        at = Snap(at, free);
        Change(() =>
        {
            var points = new List<PointData>();
            foreach (var (dx, dz) in new[] { (-4f, -4f), (-4f, 4f), (4f, 4f), (4f, -4f) })
                points.Add(new PointData { X = at.X + dx, Z = at.Y + dz });
            (Entry.Traffic ??= new List<TrafficData>()).Add(new TrafficData
            {
                Controller = "WaypointController", Sensor = "trafiksensor2", Speed = 3, Turn = 4, Points = points,
            });
        });
        return (Selected = EditorPart.Traffic(Entry.Traffic!.Count - 1)).Value;
    }

    /// <summary>What a path car does at its path's end, in the order the editor's button steps through them.</summary>
    public static readonly string[] PathEnds = { "Loop", "Reverse", "Stop" };

    /// <summary>
    /// A path car: it follows a smooth path through points (here 12 m straight along the ground's length through
    /// <paramref name="at"/>), driving back along it at the end, and stops by itself for what meets it.
    /// </summary>
    public EditorPart PlacePathCar(Vector2 at, bool free = false)
    {
        at = Snap(at, free);
        Change(() => (Entry.Traffic ??= new List<TrafficData>()).Add(new TrafficData
        {
            Controller = "PathFollower", Closed = false, End = "Reverse",
            Points = new List<PointData> { new() { X = at.X, Z = at.Y - 6 }, new() { X = at.X, Z = at.Y }, new() { X = at.X, Z = at.Y + 6 } },
        }));
        return (Selected = EditorPart.Traffic(Entry.Traffic!.Count - 1)).Value;
    }

    /// <summary>True when traffic car <paramref name="car"/> follows a path (not a waypoint loop).</summary>
    public bool IsPathCar(int car) => Entry.Traffic is { } cars && car >= 0 && car < cars.Count && cars[car].Controller == "PathFollower";

    /// <summary>What path car <paramref name="car"/> does at its path's end ("Loop" when the file leaves it out), or null for no path car.</summary>
    public string? PathEnd(int car) => IsPathCar(car) ? Entry.Traffic![car].End ?? PathEnds[0] : null;

    /// <summary>Gives path car <paramref name="car"/> the next end rule: loop, drive back, stop. False for no path car.</summary>
    public bool NextPathEnd(int car)
    {
        if (PathEnd(car) is not { } end) return false;
        string next = PathEnds[(Array.IndexOf(PathEnds, end) + 1) % PathEnds.Length];
        Change(() => Entry.Traffic![car].End = next);
        return true;
    }

    /// <summary>Joins path car <paramref name="car"/>'s last point to its first, or parts them again. False for no path car.</summary>
    public bool ToggleClosed(int car)
    {
        if (!IsPathCar(car)) return false;
        Change(() => Entry.Traffic![car].Closed = Entry.Traffic[car].Closed != true);
        return true;
    }

    /// <summary>Adds a point to the end of traffic car <paramref name="car"/>'s route.</summary>
    public EditorPart AddRoutePoint(int car, Vector2 at, bool free = false)
    {
        if (Entry.Traffic == null || car < 0 || car >= Entry.Traffic.Count) return EditorPart.Level;
        at = Snap(at, free);
        Change(() => (Entry.Traffic[car].Points ??= new List<PointData>()).Add(new PointData { X = at.X, Z = at.Y }));
        return (Selected = EditorPart.Traffic(car, Entry.Traffic[car].Points!.Count - 1)).Value;
    }

    /// <summary>A traffic light: a stop zone of a lane's width at <paramref name="at"/>, its post beside it, 8 s red and 8 s green.</summary>
    public EditorPart PlaceLight(Vector2 at, bool free = false)
    {
        at = Snap(at, free);
        Change(() => (Entry.Lights ??= new List<LightData>()).Add(new LightData
        {
            Zone = new SpotData { X = at.X, Z = at.Y, Yaw = 0, Width = 2.4f, Length = 1.5f },
            Post = new PoseData { X = at.X - 1.75f, Z = at.Y, Yaw = 0 },
            Red = 8, Green = 8, Offset = 0,
        }));
        return (Selected = EditorPart.LightZone(Entry.Lights!.Count - 1)).Value;
    }

    /// <summary>Moves a part so its centre (or the route point, or the post) is at <paramref name="to"/>.</summary>
    public bool Move(EditorPart part, Vector2 to, bool free = false)
    {
        to = Snap(to, free);
        var at = Position(part);
        if (at == null || at.Value == to) return false;
        Vector2 by = to - at.Value;
        return Change(() =>
        {
            switch (part.Kind)
            {
                case PartKind.Start: Entry.Start!.X = to.X; Entry.Start.Z = to.Y; break;
                case PartKind.Spot: Entry.Spot!.X = to.X; Entry.Spot.Z = to.Y; break;
                case PartKind.Obstacle: Entry.Obstacles![part.Index].X = to.X; Entry.Obstacles[part.Index].Z = to.Y; break;
                case PartKind.Traffic:
                    var points = Entry.Traffic![part.Index].Points!;
                    if (part.Point >= 0) { points[part.Point].X = to.X; points[part.Point].Z = to.Y; }
                    else foreach (var p in points) { p.X = Round(p.X + by.X); p.Z = Round(p.Z + by.Y); }
                    break;
                case PartKind.Light:
                    var l = Entry.Lights![part.Index];
                    if (part.Point == 1) { l.Post!.X = to.X; l.Post.Z = to.Y; }
                    else
                    {
                        l.Zone!.X = to.X; l.Zone.Z = to.Y;
                        // The post goes with its zone.
                        if (l.Post != null) { l.Post.X = Round(l.Post.X + by.X); l.Post.Z = Round(l.Post.Z + by.Y); }
                    }
                    break;
            }
        });
    }

    /// <summary>Turns a part by <paramref name="degrees"/> (clockwise seen from above); snapped, the heading lands on a multiple of 15 degrees.</summary>
    public bool Turn(EditorPart part, float degrees, bool free = false)
    {
        float? yaw = Yaw(part);
        if (yaw == null) return false;
        float to = yaw.Value + degrees;
        if (!free) to = MathF.Round(to / TurnStep) * TurnStep;
        to = Wrap(to);
        if (to == yaw.Value) return false;
        return Change(() =>
        {
            switch (part.Kind)
            {
                case PartKind.Start: Entry.Start!.Yaw = to; break;
                case PartKind.Spot: Entry.Spot!.Yaw = to; break;
                case PartKind.Obstacle: Entry.Obstacles![part.Index].Yaw = to; break;
                case PartKind.Light:
                    if (part.Point == 1) Entry.Lights![part.Index].Post!.Yaw = to;
                    else Entry.Lights![part.Index].Zone!.Yaw = to;
                    break;
            }
        });
    }

    /// <summary>Sets the size of the spot, an obstacle (a wall's length and thickness) or a light's zone, snapped to the grid.</summary>
    public bool Resize(EditorPart part, float width, float length, bool free = false)
    {
        width = MathF.Max(MinSize, free ? width : SnapValue(width));
        length = MathF.Max(MinSize, free ? length : SnapValue(length));
        var size = Size(part);
        if (size == null || size.Value == new Vector2(width, length)) return false;
        return Change(() =>
        {
            switch (part.Kind)
            {
                case PartKind.Spot: Entry.Spot!.Width = width; Entry.Spot.Length = length; break;
                case PartKind.Obstacle: Entry.Obstacles![part.Index].Width = width; Entry.Obstacles[part.Index].Length = length; break;
                case PartKind.Light: Entry.Lights![part.Index].Zone!.Width = width; Entry.Lights[part.Index].Zone!.Length = length; break;
            }
        });
    }

    /// <summary>Takes a part out of the level: an obstacle, a traffic car (or one point of its route), a light, or the start or spot (which the level then lacks).</summary>
    public bool Delete(EditorPart part)
    {
        if (Position(part) == null) return false;
        bool done = Change(() =>
        {
            switch (part.Kind)
            {
                case PartKind.Start: Entry.Start = null; break;
                case PartKind.Spot: Entry.Spot = null; break;
                case PartKind.Obstacle: Entry.Obstacles!.RemoveAt(part.Index); break;
                case PartKind.Traffic:
                    if (part.Point >= 0) Entry.Traffic![part.Index].Points!.RemoveAt(part.Point);
                    else Entry.Traffic!.RemoveAt(part.Index);
                    break;
                case PartKind.Light: Entry.Lights!.RemoveAt(part.Index); break;
            }
        });
        if (done) Selected = null;
        return done;
    }

    public bool SetGround(float width, float length)
    {
        width = SnapValue(width); length = SnapValue(length);
        if (Entry.Ground?.Width == width && Entry.Ground?.Length == length) return false;
        return Change(() => Entry.Ground = new GroundData { Width = width, Length = length });
    }

    public bool SetName(string name)
    {
        if (Entry.Name == name) return false;
        return Change(() => Entry.Name = name);
    }

    /// <summary>Gives the level a time limit of <paramref name="seconds"/> in all, or none when null.</summary>
    public bool SetTimeLimit(int? seconds)
    {
        int? now = Entry.TimeLimit == null ? null : (Entry.TimeLimit.Minutes ?? 0) * 60 + (Entry.TimeLimit.Seconds ?? 0);
        if (now == seconds) return false;
        return Change(() => Entry.TimeLimit = seconds is int s ? new TimeLimitData { Minutes = Math.Max(0, s) / 60, Seconds = Math.Max(0, s) % 60 } : null);
    }

    /// <summary>Starts a drag: the moves until <see cref="Release"/> are one step for undo.</summary>
    public void Grab() => _grabbed ??= Json(Entry);

    public void Release()
    {
        if (_grabbed == null) return;
        if (_grabbed != Json(Entry)) { _undo.Push(_grabbed); _redo.Clear(); }
        _grabbed = null;
    }

    public bool Undo() => Step(_undo, _redo);
    public bool Redo() => Step(_redo, _undo);

    private bool Step(Stack<string> from, Stack<string> to)
    {
        Release();
        if (from.Count == 0) return false;
        to.Push(Json(Entry));
        Entry = Read(from.Pop());
        // A part picked may be gone in the level brought back.
        if (Selected is EditorPart p && Position(p) == null) Selected = null;
        Changed();
        return true;
    }

    private bool Change(Action apply)
    {
        string before = _grabbed == null ? Json(Entry) : "";
        apply();
        if (_grabbed == null) { _undo.Push(before); _redo.Clear(); }
        Changed();
        return true;
    }

    private void Changed()
    {
        Version++;
        Problem = EditorChecks.Check(Entry);
    }

    // ---- reading the level ------------------------------------------------------------------------------

    /// <summary>Where a part stands (a route point, a light's post), or null when the level has no such part.</summary>
    public Vector2? Position(EditorPart part)
    {
        switch (part.Kind)
        {
            case PartKind.Start: return Entry.Start is { } s ? new Vector2(s.X ?? 0, s.Z ?? 0) : null;
            case PartKind.Spot: return Entry.Spot is { } p ? new Vector2(p.X ?? 0, p.Z ?? 0) : null;
            case PartKind.Obstacle:
                return Entry.Obstacles is { } os && part.Index >= 0 && part.Index < os.Count ? new Vector2(os[part.Index].X ?? 0, os[part.Index].Z ?? 0) : null;
            case PartKind.Traffic:
                if (Entry.Traffic is not { } cars || part.Index < 0 || part.Index >= cars.Count) return null;
                var points = cars[part.Index].Points ?? new List<PointData>();
                if (part.Point >= points.Count) return null;
                if (part.Point >= 0) return new Vector2(points[part.Point].X ?? 0, points[part.Point].Z ?? 0);
                return points.Count == 0 ? Vector2.Zero : new Vector2(points[0].X ?? 0, points[0].Z ?? 0);
            case PartKind.Light:
                if (Entry.Lights is not { } ls || part.Index < 0 || part.Index >= ls.Count) return null;
                var l = ls[part.Index];
                return part.Point == 1 ? new Vector2(l.Post?.X ?? 0, l.Post?.Z ?? 0) : new Vector2(l.Zone?.X ?? 0, l.Zone?.Z ?? 0);
            default: return null;
        }
    }

    public float? Yaw(EditorPart part) => part.Kind switch
    {
        PartKind.Start => Entry.Start?.Yaw ?? (Entry.Start != null ? 0 : null),
        PartKind.Spot => Entry.Spot?.Yaw ?? (Entry.Spot != null ? 0 : null),
        PartKind.Obstacle when Position(part) != null => Entry.Obstacles![part.Index].Yaw ?? 0,
        PartKind.Light when Position(part) != null => (part.Point == 1 ? Entry.Lights![part.Index].Post?.Yaw : Entry.Lights![part.Index].Zone?.Yaw) ?? 0,
        _ => null,
    };

    /// <summary>Width and length of the spot, an obstacle or a light's zone, or null for a part without a size.</summary>
    public Vector2? Size(EditorPart part)
    {
        switch (part.Kind)
        {
            case PartKind.Spot: return Entry.Spot is { } s ? new Vector2(s.Width ?? 0, s.Length ?? 0) : null;
            case PartKind.Obstacle:
                if (Position(part) == null) return null;
                var o = Entry.Obstacles![part.Index];
                var (dw, dl, _) = LevelFile.DefaultSize(KindOf(o.Kind));
                return new Vector2(o.Width ?? dw, o.Length ?? dl);
            case PartKind.Light when Position(part) != null && part.Point != 1:
                var z = Entry.Lights![part.Index].Zone;
                return new Vector2(z?.Width ?? 0, z?.Length ?? 0);
            default: return null;
        }
    }

    /// <summary>The part under a point of the ground: route points and posts first, then the smallest thing that holds the point.</summary>
    public EditorPart? PartAt(Vector2 at)
    {
        var cars = Entry.Traffic ?? new List<TrafficData>();
        for (int c = cars.Count - 1; c >= 0; c--)
        {
            var points = cars[c].Points ?? new List<PointData>();
            for (int i = 0; i < points.Count; i++)
                if (Vector2.Distance(at, new Vector2(points[i].X ?? 0, points[i].Z ?? 0)) <= PointReach) return EditorPart.Traffic(c, i);
        }
        var lights = Entry.Lights ?? new List<LightData>();
        for (int i = lights.Count - 1; i >= 0; i--)
            if (Vector2.Distance(at, Position(EditorPart.LightPost(i))!.Value) <= PointReach) return EditorPart.LightPost(i);

        EditorPart? best = null;
        float bestArea = float.MaxValue;
        void Try(EditorPart part)
        {
            if (Footprint(part) is not { } f || !f.Contains(at)) return;
            float area = f.HalfWidth * f.HalfLength;
            if (area < bestArea) { bestArea = area; best = part; }
        }
        for (int i = 0; i < (Entry.Obstacles?.Count ?? 0); i++) Try(EditorPart.Obstacle(i));
        for (int i = 0; i < lights.Count; i++) Try(EditorPart.LightZone(i));
        Try(EditorPart.Start);
        Try(EditorPart.Spot);
        return best;
    }

    /// <summary>The ground a part covers: the car at its start, the spot's lines, an obstacle, a light's zone.</summary>
    public Footprint? Footprint(EditorPart part)
    {
        if (Position(part) is not { } at) return null;
        float yaw = Yaw(part) ?? 0;
        if (part.Kind == PartKind.Start) return LevelFormat.Footprint.Of(at.X, at.Y, yaw, Kit.CarBuilder.Size.X, Kit.CarBuilder.Size.Z);
        if (Size(part) is { } size) return LevelFormat.Footprint.Of(at.X, at.Y, yaw, size.X, size.Y);
        return LevelFormat.Footprint.Of(at.X, at.Y, yaw, 2 * PointReach, 2 * PointReach);
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    public static Vector2 Snap(Vector2 p, bool free) => free ? p : new Vector2(SnapValue(p.X), SnapValue(p.Y));
    public static float SnapValue(float v) => MathF.Round(v / Grid) * Grid;
    private static float Round(float? v) => MathF.Round((v ?? 0) * 1000f) / 1000f;

    /// <summary>A heading brought into -180 (exclusive) to 180 degrees.</summary>
    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    public static string KindName(ObstacleKind kind) => kind.ToString().ToLowerInvariant();

    public static ObstacleKind KindOf(string? name) => name switch
    {
        "barrier" => ObstacleKind.Barrier,
        "car" => ObstacleKind.Car,
        "wall" => ObstacleKind.Wall,
        _ => ObstacleKind.Cone,
    };

    /// <summary>How the level files are written: camel-case fields, nothing left out written as null.</summary>
    public static readonly JsonSerializerOptions WriteOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    private static readonly JsonSerializerOptions CompactOptions = new(WriteOptions) { WriteIndented = false };

    public static string Json(LevelEntry entry) => JsonSerializer.Serialize(entry, CompactOptions);
    public static LevelEntry Read(string json) => JsonSerializer.Deserialize<LevelEntry>(json, CompactOptions)!;
    public static LevelEntry Copy(LevelEntry entry) => Read(Json(entry));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Entry.Name}: {Json(Entry)}");
}
