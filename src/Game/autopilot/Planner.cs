using System.Runtime.CompilerServices;
using System.Diagnostics;

namespace ParkingGame.Autopilot;

/// <summary>What the planner answers: a path, or why there is none.</summary>
public sealed record PlanResult(DrivePath? Path, string? Failure, int PosesTried, double Milliseconds)
{
    public bool Found => Path != null;
}

/// <summary>
/// Plans a drive from a pose into a spot: hybrid A* over (x, z, heading) with short arcs at five steering
/// settings both ways, and a Reeds–Shepp curve tried straight to the goal as the search goes (the analytic
/// expansion), every pose kept clear of the map by a margin. The heuristic is the shortest way round the
/// obstacles on a grid, which also tells a spot walled in from one merely hard to reach.
/// </summary>
public sealed class Planner
{
    /// <summary>Clearance kept round the car away from the spot, metres; a tighter one is tried when none is found with it.</summary>
    public static readonly double[] Margins = { 0.25, 0.12, 0.12 };
    /// <summary>The clearance each try narrows to at the spot (never more than the spot itself leaves).</summary>
    public static readonly double[] SpotMargins = { 0.25, 0.12, 0.05 };
    /// <summary>The clearance narrows over this many metres as the car nears the spot, down to what the spot leaves.</summary>
    public const double NarrowingLength = 6.0;
    /// <summary>Within this distance of the spot's centre the car keeps the spot's own clearance, metres.</summary>
    public const double SpotReach = 2.5;
    /// <summary>The least clearance ever kept, metres: what the spot leaves, never less.</summary>
    public const double LeastMargin = 0.03;

    /// <summary>How finely a search steps: arc length, cell size of the poses kept apart, heading bins.</summary>
    private readonly record struct Resolution(double Step, double Cell, int Bins);
    private static readonly Resolution Coarse = new(0.75, 0.5, 72);
    /// <summary>For getting out of (and so into) a spot that leaves a hand's breadth at either end.</summary>
    private static readonly Resolution Fine = new(0.3, 0.2, 144);
    // The estimate's grid lets the car's middle come this much nearer than half its width: a narrow way
    // between parked cars still shows on a half-metre grid.
    private const double GridSlack = 0.2;
    // A car that has come to rest against a kerb or a wall may still drive off it: its start may overlap
    // what it rests against by this much, metres.
    private const double StartSlack = 0.05;
    private const double CheckStep = 0.2;
    private const double ReverseCost = 1.4;
    private const double SwitchCost = 6.0;
    private const double SteerCost = 0.15;
    private const double SteerChangeCost = 0.3;
    private const double HeuristicWeight = 1.3;
    private const int ShotCandidates = 6;
    private static readonly double[] SteerShares = { -1, -0.5, 0, 0.5, 1 };

    public Planner(PlanningMap map, CarDimensions car)
    {
        Map = map;
        Car = car;
    }

    public PlanningMap Map { get; }
    public CarDimensions Car { get; }
    /// <summary>Poses the search may expand before it gives up.</summary>
    public int MaxPoses { get; init; } = 60000;

    /// <summary>
    /// The searches tried in turn: the wider margins with a short search, the tightest with a longer one; then
    /// out of the spot at a fine step (a spot hard to get into is often easy to get out of, and that way is
    /// driven back).
    /// </summary>
    private static readonly (int Margin, bool FromSpot, int PoseShare)[] Tries =
    {
        (0, false, 60), (1, false, 60), (2, false, 60), (2, true, 4), (2, false, 1),
    };

    /// <summary>The first tries, run side by side on workers; the last, long one runs only when they all fail.</summary>
    private const int RacedTries = 4;
    /// <summary>A path out of the spot longer than this share of the shortest curve is worth a longer search from the start.</summary>
    private const double RoundaboutShare = 1.25;
    /// <summary>Those searches in turn, with their shares of the pose budget: the plain estimate, then one that knows the heading.</summary>
    private static readonly (bool Headings, int PoseShare)[] DirectTries = { (false, 30), (true, 12) };
    /// <summary>Within this distance of the spot (round the obstacles) the heading counts in that search's estimate, metres.</summary>
    private const double HeadingReach = 15;

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/>: the first search of <see cref="Tries"/> that
    /// finds a path gives it. The first few run side by side (the calling thread takes each one no worker has
    /// started), and a try stops as soon as one before it has found a path; the answer is the one the tries
    /// give taken in turn.
    /// </summary>
    public PlanResult Plan(CarPose start, CarPose goal)
    {
        var watch = Stopwatch.StartNew();
        double near = SpotClearance(goal);
        // The way round the obstacles to the spot, worked out once for every search towards it.
        var race = new TryRace(this, start, goal, near, new DistanceGrid(Map, goal, Car.Width / 2 - GridSlack));
        for (int k = 1; k < RacedTries; k++) ThreadPool.UnsafeQueueUserWorkItem(race.Run, k, preferLocal: false);
        PlanResult? last = null;
        int tried = 0;
        for (int k = 0; k < Tries.Length; k++)
        {
            bool fromSpot = Tries[k].FromSpot;
            var r = race.Result(k);
            tried += r.PosesTried;
            if (r.Path != null)
            {
                race.Settle(k);
                var path = Shortened(fromSpot ? Reversed(r.Path, start) : r.Path, MarginOf(k, goal, near));
                double shortest = ReedsShepp.Distance(start, goal, Car.TurnRadius);
                if (k == 0 && path.Length > RoundaboutShare * shortest)
                {
                    // The widest clearance may leave only a roundabout way where the direct one passes a little
                    // nearer: the path is shortened again keeping the next try's clearance.
                    var nearer = Shortened(path, MarginOf(k + 1, goal, near));
                    if (nearer.Length < path.Length) path = nearer;
                }
                if (fromSpot && path.Length > RoundaboutShare * shortest)
                {
                    // Driven back out of the spot the way is often a roundabout one: a longer search from the
                    // start may find the direct way in.
                    var margin = MarginOf(k, goal, near);
                    foreach (var (headings, share) in DirectTries)
                    {
                        var direct = Search(start, goal, margin, MaxPoses / share, Coarse, 1, race.ToSpot, race, k, headings);
                        tried += direct.PosesTried;
                        if (direct.Path == null) continue;
                        var shorter = Shortened(direct.Path, margin);
                        if (shorter.Length < path.Length) path = shorter;
                        break;
                    }
                }
                return r with { Path = path, PosesTried = tried, Milliseconds = watch.Elapsed.TotalMilliseconds };
            }
            if (!fromSpot || last == null) last = r;
            if (r.PosesTried == 0 && !fromSpot) // the spot or the start is blocked: no margin helps
            {
                race.Settle(k);
                break;
            }
        }
        return last! with { PosesTried = tried, Milliseconds = watch.Elapsed.TotalMilliseconds };
    }

    private static Clearance MarginOf(int k, CarPose goal, double near)
        => new(goal, Margins[Tries[k].Margin], Math.Min(SpotMargins[Tries[k].Margin], near));

    /// <summary>Search number <paramref name="k"/> of <see cref="Tries"/>.</summary>
    private PlanResult Try(int k, CarPose start, CarPose goal, double near, DistanceGrid toSpot, TryRace race)
    {
        var (_, fromSpot, share) = Tries[k];
        var margin = MarginOf(k, goal, near);
        // Out of the spot, the way round the obstacles is to the start.
        return fromSpot ? Search(goal, start, margin, MaxPoses / share, Fine, -1, new DistanceGrid(Map, start, Car.Width / 2 - GridSlack), race, k)
            : Search(start, goal, margin, MaxPoses / share, Coarse, 1, toSpot, race, k);
    }

    /// <summary>The tries of one plan: each run once, by a worker or by the planning thread, whichever comes first.</summary>
    private sealed class TryRace
    {
        private readonly Planner _planner;
        private readonly CarPose _start, _goal;
        private readonly double _near;
        private readonly DistanceGrid _toSpot;
        public DistanceGrid ToSpot => _toSpot;
        private readonly PlanResult?[] _results = new PlanResult?[Tries.Length];
        private readonly Exception?[] _faults = new Exception?[Tries.Length];
        private readonly int[] _taken = new int[Tries.Length];
        private readonly object _gate = new();
        private volatile int _settled = int.MaxValue;

        public TryRace(Planner planner, CarPose start, CarPose goal, double near, DistanceGrid toSpot)
        {
            _planner = planner;
            _start = start;
            _goal = goal;
            _near = near;
            _toSpot = toSpot;
        }

        /// <summary>True when a try before <paramref name="k"/> has ended the plan: try k's answer is not needed.</summary>
        public bool Unneeded(int k) => _settled < k;

        /// <summary>Try <paramref name="k"/> ended the plan.</summary>
        public void Settle(int k) => _settled = k;

        /// <summary>Runs try <paramref name="k"/> unless another thread has taken it.</summary>
        public void Run(int k)
        {
            if (Interlocked.CompareExchange(ref _taken[k], 1, 0) != 0) return;
            PlanResult? result = null;
            Exception? fault = null;
            try
            {
                result = _planner.Try(k, _start, _goal, _near, _toSpot, this);
            }
            catch (Exception e)
            {
                fault = e;
            }
            lock (_gate)
            {
                _results[k] = result;
                _faults[k] = fault;
                _taken[k] = 2;
                Monitor.PulseAll(_gate);
            }
        }

        /// <summary>Try <paramref name="k"/>'s answer: run here when no worker has started it, else waited for.</summary>
        public PlanResult Result(int k)
        {
            Run(k);
            lock (_gate)
            {
                while (Volatile.Read(ref _taken[k]) != 2) Monitor.Wait(_gate);
                if (_faults[k] is { } fault) throw new InvalidOperationException($"planner search {k} failed", fault);
                return _results[k]!;
            }
        }
    }

    /// <summary>
    /// The clearance the parked car has round it in the spot, metres (up to the widest margin), less a little
    /// so the last metres may be driven: the margin near the spot never asks for more than the spot gives.
    /// </summary>
    public double SpotClearance(CarPose goal)
    {
        double lo = 0, hi = Margins[0];
        if (Map.Touches(goal, Car, hi) == null) return hi;
        for (int i = 0; i < 12; i++)
        {
            double mid = (lo + hi) / 2;
            if (Map.Touches(goal, Car, mid) == null) lo = mid; else hi = mid;
        }
        return Math.Max(LeastMargin, lo * 0.8);
    }

    /// <summary>The clearance kept at a pose: <see cref="Far"/> away from the spot, narrowing to <see cref="Near"/> at it.</summary>
    public readonly record struct Clearance(CarPose Goal, double Far, double Near)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double At(in CarPose p)
        {
            if (Far <= Near) return Far;
            double dx = p.X - Goal.X, dz = p.Z - Goal.Z;
            double d = Math.Sqrt(dx * dx + dz * dz) - SpotReach;
            if (d <= 0) return Near;
            return d >= NarrowingLength ? Far : Near + (Far - Near) * d / NarrowingLength;
        }
    }

    private sealed class Node
    {
        public CarPose Pose;
        public double G;
        public int Parent = -1;
        public int Direction;
        public double Steer;
        public double Curvature;
        public PathPiece[]? Tail;
        public double Step;
    }

    // drive: 1 when the search runs the way the car will drive, -1 when it runs back from the spot (what it
    // finds is driven the other way round, so its forward moves are the car's reverse).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    // headings: the estimate also counts the shortest curve to the goal obstacles ignored (which knows the
    // heading the car must arrive in), so the search does not fan out round a spot it faces wrongly.
    private PlanResult Search(CarPose start, CarPose goal, Clearance margin, int maxPoses, Resolution res, int drive, DistanceGrid grid, TryRace race, int tryIndex, bool headings = false)
    {
        string? atGoal = Map.Touches(goal, Car, 0);
        if (atGoal != null) return new PlanResult(null, $"no path: the car does not fit in the spot without touching {atGoal}", 0, 0);
        string? atStart = Map.Touches(start, Car, -StartSlack);
        if (atStart != null) return new PlanResult(null, $"no path: the car's start touches {atStart}", 0, 0);

        double radius = Car.TurnRadius;
        double h0 = grid.Distance(start.X, start.Z);
        if (double.IsPositiveInfinity(h0)) return new PlanResult(null, "no path: the spot is walled in, no way round the obstacles reaches it", 0, 0);

        var nodes = new List<Node>();
        var cells = new PoseCells();
        var open = new PoseQueue();
        nodes.Add(new Node { Pose = start, G = 0, Direction = 0 });
        open.Enqueue(0, h0);
        int expanded = 0;
        var words = new ReedsShepp.WordBuffer();
        bool startClear = Map.Touches(start, Car, margin.At(start)) == null;

        while (open.Count > 0 && expanded < maxPoses)
        {
            open.TryDequeue(out int index, out _);
            var node = nodes[index];
            long key = Key(node.Pose, res);
            if (!cells.Close(key)) continue;
            expanded++;
            if ((expanded & 31) == 0 && race.Unneeded(tryIndex)) return new PlanResult(null, "no path: stopped, an earlier search found one", expanded, 0);

            // The analytic expansion: often near the goal, now and then further away.
            double h = grid.Distance(node.Pose.X, node.Pose.Z);
            if (expanded % (h < 12 ? 3 : 10) == 1)
            {
                var shot = Shot(node.Pose, goal, radius, margin, node.Direction, drive, words);
                if (shot != null)
                {
                    var done = new Node { Pose = goal, Parent = index, Tail = shot };
                    nodes.Add(done);
                    return new PlanResult(new DrivePath(start, Collect(nodes, nodes.Count - 1)), null, expanded, 0);
                }
            }

            foreach (int direction in Directions)
            {
                foreach (double share in SteerShares)
                {
                    double curvature = share / radius;
                    double step = res.Step;
                    var next = node.Pose.Advance(direction * step, curvature);
                    if (!ArcClear(node.Pose, direction, curvature, step, margin, node.Parent < 0 && !startClear)) continue;
                    long nextKey = Key(next, res);
                    if (cells.IsClosed(nextKey)) continue;
                    double g = node.G + step * (direction * drive < 0 ? ReverseCost : 1) + Math.Abs(share) * SteerCost * step
                        + (node.Direction != 0 && node.Direction != direction ? SwitchCost : 0)
                        + Math.Abs(share - node.Steer) * SteerChangeCost;
                    if (!cells.Improves(nextKey, g)) continue;
                    double hn = grid.Distance(next.X, next.Z);
                    if (double.IsPositiveInfinity(hn)) continue;
                    if (headings && hn < HeadingReach)
                    {
                        ReedsShepp.Find(next, goal, radius, words);
                        hn = Math.Max(hn, words.Shortest());
                    }
                    cells.SetBest(nextKey, g);
                    nodes.Add(new Node { Pose = next, G = g, Parent = index, Direction = direction, Steer = share, Curvature = curvature, Step = step });
                    open.Enqueue(nodes.Count - 1, g + HeuristicWeight * hn);
                }
            }
        }
        string why = open.Count == 0
            ? "no path: every way the car can turn ends against an obstacle before the spot"
            : $"no path: none found within {maxPoses} poses";
        return new PlanResult(null, why, expanded, 0);
    }

    private static readonly int[] Directions = { 1, -1 };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long Key(in CarPose p, in Resolution res)
    {
        long cx = (long)Math.Floor(p.X / res.Cell) + 100000, cz = (long)Math.Floor(p.Z / res.Cell) + 100000;
        double yaw = p.Yaw % (2 * Math.PI);
        if (yaw < 0) yaw += 2 * Math.PI;
        long ch = (long)(yaw / (2 * Math.PI) * res.Bins) % res.Bins;
        return (cx * 200001 + cz) * res.Bins + ch;
    }

    // A leading stretch of the start that is inside the margin (a car set down near a kerb) may be driven
    // as long as it does not touch.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ArcClear(CarPose from, int direction, double curvature, double length, in Clearance margin, bool leaving, bool backwards = false)
    {
        int n = Checks(length);
        // The poses CarPose.Advance gives, worked out here with the start's sine and cosine taken once and each
        // pose's own handed to the map.
        double sin0 = Math.Sin(from.Yaw), cos0 = Math.Cos(from.Yaw);
        bool straight = Math.Abs(curvature) < 1e-9;
        double r = straight ? 0 : 1.0 / curvature;
        for (int k = 1; k <= n; k++)
        {
            int i = backwards ? n + 1 - k : k;
            double s = direction * length * i / n;
            double x, z, sin, cos;
            if (straight)
            {
                x = from.X + s * sin0;
                z = from.Z + s * cos0;
                sin = sin0;
                cos = cos0;
            }
            else
            {
                double yaw = from.Yaw + s * curvature;
                sin = Math.Sin(yaw);
                cos = Math.Cos(yaw);
                x = from.X + r * (cos0 - cos);
                z = from.Z + r * (sin - sin0);
            }
            double keep = leaving ? -StartSlack : margin.At(new CarPose(x, z, 0));
            if (Map.Touches(x, z, sin, cos, Car, keep) != null) return false;
        }
        return true;
    }

    /// <summary>Metres of the stretches a found path is cut into for shortening it.</summary>
    private const double ShortcutStep = 1.0;
    /// <summary>Shortcuts tried at most on one path: a bound on the time spent.</summary>
    private const int ShortcutTries = 160;

    /// <summary>
    /// The path with its detours taken out: from each point along it, the farthest later point that a clear
    /// Reeds–Shepp curve reaches for less than the path drives between them is joined to it that way. The
    /// search's grid of poses leaves wiggles and needless changes of direction; this straightens them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private DrivePath Shortened(DrivePath path, in Clearance margin)
    {
        var steps = new List<PathPiece>();
        foreach (var piece in path.Pieces)
        {
            int n = Math.Max(1, (int)Math.Ceiling(Math.Abs(piece.Length) / ShortcutStep));
            for (int k = 0; k < n; k++) steps.Add(piece with { Length = piece.Length / n });
        }
        var poses = new CarPose[steps.Count + 1];
        poses[0] = path.Start;
        for (int k = 0; k < steps.Count; k++) poses[k + 1] = poses[k].Advance(steps[k].Length, steps[k].Curvature);
        // Cost of driving the steps from..to as the search counts it, arriving in the given direction.
        double Along(int from, int to, int arriving)
        {
            double cost = 0;
            int previous = arriving;
            for (int k = from; k < to; k++)
            {
                cost += Math.Abs(steps[k].Length) * (steps[k].Direction < 0 ? ReverseCost : 1);
                if (previous != 0 && previous != steps[k].Direction) cost += SwitchCost;
                previous = steps[k].Direction;
            }
            return cost;
        }
        var result = new List<PathPiece>();
        int tries = 0, i = 0, last = steps.Count;
        while (i < last)
        {
            int arriving = result.Count > 0 ? result[^1].Direction : 0;
            bool cut = false;
            for (int j = last; j >= i + 2 && tries < ShortcutTries; j--)
            {
                tries++;
                int next = j < last ? steps[j].Direction : 0;
                double now = Along(i, j, arriving) + (next != 0 && steps[j - 1].Direction != next ? SwitchCost : 0);
                PathPiece[]? best = null;
                double bestCost = now - 0.3;
                foreach (var c in ReedsShepp.All(poses[i], poses[j], Car.TurnRadius))
                {
                    double cost = Cost(c, arriving, 1) + (next != 0 && c[^1].Direction != next ? SwitchCost : 0);
                    if (cost < bestCost) { best = c; bestCost = cost; }
                }
                if (best == null || !Clear(poses[i], best, margin)) continue;
                foreach (var p in best) if (Math.Abs(p.Length) > 1e-6) result.Add(p);
                i = j;
                cut = true;
                break;
            }
            if (cut) continue;
            result.Add(steps[i]);
            i++;
        }
        // Steps of one steering and direction join into one piece again.
        var joined = new List<PathPiece>();
        foreach (var p in result)
        {
            if (joined.Count > 0 && joined[^1].Direction == p.Direction && Math.Abs(joined[^1].Curvature - p.Curvature) < 1e-9)
                joined[^1] = joined[^1] with { Length = joined[^1].Length + p.Length };
            else joined.Add(p);
        }
        return new DrivePath(path.Start, joined);
    }

    /// <summary>The cheapest Reeds–Shepp curve from the pose into the goal that stays clear, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private PathPiece[]? Shot(CarPose from, CarPose goal, double radius, in Clearance margin, int arrivingDirection, int drive, ReedsShepp.WordBuffer words)
    {
        ReedsShepp.Find(from, goal, radius, words);
        int n = words.Found;
        Span<double> costs = stackalloc double[ReedsShepp.MaxWords];
        Span<int> order = stackalloc int[ReedsShepp.MaxWords];
        for (int i = 0; i < n; i++)
        {
            costs[i] = Cost(words.Lengths(i), arrivingDirection, drive);
            order[i] = i;
        }
        costs[..n].Sort(order[..n]);
        // Only the cheapest few that end at the goal: a long detour of a word is not worth its checks, the
        // search finds better.
        int tried = 0;
        for (int k = 0; k < n && tried < ShotCandidates; k++)
        {
            var pieces = words.Pieces(order[k]);
            if (!ReedsShepp.EndsAt(from, pieces, goal)) continue;
            tried++;
            if (Clear(from, pieces, margin)) return pieces;
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Cost(ReadOnlySpan<double> lengths, int direction, int drive)
    {
        double cost = 0;
        int previous = direction;
        foreach (double length in lengths)
        {
            int d = length >= 0 ? 1 : -1;
            cost += Math.Abs(length) * (d * drive < 0 ? ReverseCost : 1);
            if (previous != 0 && previous != d) cost += SwitchCost;
            previous = d;
        }
        return cost;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Cost(PathPiece[] pieces, int direction, int drive)
    {
        double cost = 0;
        int previous = direction;
        foreach (var p in pieces)
        {
            cost += Math.Abs(p.Length) * (p.Direction * drive < 0 ? ReverseCost : 1);
            if (previous != 0 && previous != p.Direction) cost += SwitchCost;
            previous = p.Direction;
        }
        return cost;
    }

    /// <summary>
    /// True when the pieces driven out from the pose keep the clearance at every check along them (the poses
    /// <see cref="ArcClear"/> tests), tested from the curve's end back to its start: a curve that touches
    /// mostly does so where it meets what stands round the spot, and is found out soonest there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Clear(CarPose from, PathPiece[] pieces, in Clearance margin)
    {
        Span<CarPose> starts = stackalloc CarPose[pieces.Length];
        var pose = from;
        for (int k = 0; k < pieces.Length; k++)
        {
            starts[k] = pose;
            pose = pose.Advance(pieces[k].Length, pieces[k].Curvature);
        }
        for (int k = pieces.Length - 1; k >= 0; k--)
            if (!ArcClear(starts[k], pieces[k].Direction, pieces[k].Curvature, Math.Abs(pieces[k].Length), margin, false, backwards: true)) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Checks(double length) => Math.Max(1, (int)Math.Ceiling(length / CheckStep));

    /// <summary>The path driven backwards: from its end to its start, each piece the other way in turn.</summary>
    private static DrivePath Reversed(DrivePath path, CarPose start)
    {
        var pieces = new List<PathPiece>(path.Pieces.Count);
        for (int i = path.Pieces.Count - 1; i >= 0; i--) pieces.Add(path.Pieces[i] with { Length = -path.Pieces[i].Length });
        return new DrivePath(start, pieces);
    }

    private static List<PathPiece> Collect(List<Node> nodes, int last)
    {
        var chain = new List<Node>();
        for (int i = last; i >= 0; i = nodes[i].Parent) chain.Add(nodes[i]);
        chain.Reverse();
        var pieces = new List<PathPiece>();
        foreach (var n in chain)
        {
            if (n.Tail != null) { pieces.AddRange(n.Tail); continue; }
            if (n.Parent < 0) continue;
            var piece = new PathPiece(n.Direction * n.Step, n.Curvature);
            // Arcs of the same steering and direction join into one piece.
            if (pieces.Count > 0 && pieces[^1].Direction == piece.Direction && Math.Abs(pieces[^1].Curvature - piece.Curvature) < 1e-12)
                pieces[^1] = pieces[^1] with { Length = pieces[^1].Length + piece.Length };
            else pieces.Add(piece);
        }
        return pieces;
    }
}
