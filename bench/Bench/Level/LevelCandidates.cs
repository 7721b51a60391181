using System.Globalization;
using ParkingGame.Level;
using ParkingGame.LevelFormat;

namespace ParkingGame.Bench.Level;

/// <summary>
/// Candidate layouts of the level kinds each mode plays, from easy to hard along each kind's own measure (a
/// narrower aisle, a tighter spot, a shorter gap): bays in a row, bays off a narrow aisle, angled bays, dead
/// ends, backing round a corner, parallel parking between two cars, some with traffic passing and some at
/// dusk or night; town spots among the town's own. Which of them ship is the autopilot's to say.
/// </summary>
public static class LevelCandidates
{
    private const float CarW = 1.8f, CarL = 4.2f;

    public static IEnumerable<LevelEntry> For(GameMode mode, LevelSet shipped, int seed)
    {
        var random = new Random(seed);
        var made = mode.Name switch
        {
            "Baslangic" => Rows(random, backIn: false, wide: true).Concat(DeadEnds(random, backIn: false)).Concat(Angled(random, backIn: false, wide: true)),
            "2" => Aisles(random, backIn: false).Concat(Rows(random, backIn: true, wide: false)).Concat(Angled(random, backIn: false, wide: false)),
            "3" => Corners().Concat(DeadEnds(random, backIn: true)).Concat(Angled(random, backIn: true, wide: false)).Concat(Aisles(random, backIn: true)),
            "z" => Parallels(random),
            "Zaman" => Timed(random),
            "4" => Town(shipped),
            _ => Enumerable.Empty<LevelEntry>(),
        };
        int n = 0;
        foreach (var e in made)
        {
            // Every third candidate at dusk and every fifth at night, so enough of those that ship are dark.
            e.Time = n % 5 == 4 ? "night" : n % 3 == 2 ? "dusk" : null;
            n++;
            yield return e;
        }
    }

    private static float Q(double v) => MathF.Round((float)v * 4f) / 4f;
    private static float C(double v) => MathF.Round((float)v * 100f) / 100f;

    private static LevelEntry Level(string name, float sx, float sz, float syaw, float x, float z, float yaw, float w, float l)
        => new()
        {
            Name = name,
            Ground = new GroundData { Width = 40, Length = 60 },
            Start = new PoseData { X = sx, Z = sz, Yaw = syaw },
            Spot = new SpotData { X = C(x), Z = C(z), Yaw = yaw, Width = C(w), Length = C(l) },
            Obstacles = new List<ObstacleData>(),
        };

    private static void Car(LevelEntry e, double x, double z, float yaw) => e.Obstacles!.Add(new ObstacleData { Kind = "car", X = C(x), Z = C(z), Yaw = yaw });
    private static void Cone(LevelEntry e, double x, double z) => e.Obstacles!.Add(new ObstacleData { Kind = "cone", X = C(x), Z = C(z) });
    private static void Wall(LevelEntry e, double x, double z, float yaw, double length) => e.Obstacles!.Add(new ObstacleData { Kind = "wall", X = C(x), Z = C(z), Yaw = yaw, Length = C(length) });
    private static void Barrier(LevelEntry e, double x, double z, float yaw) => e.Obstacles!.Add(new ObstacleData { Kind = "barrier", X = C(x), Z = C(z), Yaw = yaw });

    /// <summary>A loop of two path cars on the left of the car park, clear of the start and of spots right of the middle.</summary>
    private static void LeftTraffic(LevelEntry e, float at)
    {
        var points = new List<PointData>();
        foreach (var (x, z) in new[] { (-4.5f, 22f), (-4.5f, -22f), (-10f, -27f), (-15.5f, -22f), (-15.5f, 22f), (-10f, 27f) }) points.Add(new PointData { X = x, Z = z });
        e.Traffic = new List<TrafficData>
        {
            new() { Controller = "PathFollower", Closed = true, Points = points },
            new() { Controller = "PathFollower", Closed = true, At = at, Points = points },
        };
    }

    /// <summary>Bays in a row across the car park, the spot between parked cars, a wall behind the row.</summary>
    private static IEnumerable<LevelEntry> Rows(Random r, bool backIn, bool wide)
    {
        for (int k = 0; k < 10; k++)
        {
            double t = k / 9.0;
            float w = C(wide ? 3.6 - 0.8 * t : 2.9 - 0.4 * t), l = C(wide ? 6.2 - 0.6 * t : 5.5 - 0.3 * t);
            float x = Q(5 + 4 * t) * (k % 2 == 0 ? 1 : -1), z = Q(12 + 6 * t);
            float yaw = backIn ? 180 : 0;
            var e = Level($"row {k}", Q(-x / 3), -20, 0, x, z, yaw, w, l);
            double pitch = w + 0.2;
            int each = 1 + (int)(t * 3);
            for (int i = 1; i <= each; i++)
            {
                Car(e, x + (w / 2 + CarW / 2 + 0.25 + (i - 1) * pitch), z, yaw);
                Car(e, x - (w / 2 + CarW / 2 + 0.25 + (i - 1) * pitch), z, yaw);
            }
            Wall(e, x, z + l / 2 + 0.7, 90, 2 * (each + 1) * pitch);
            if (t > 0.4) { Cone(e, x / 2, 2); Cone(e, x / 2 + 2.5, 4); }
            if (t > 0.7) Barrier(e, -x / 2, -4, 90);
            if (!backIn && !wide && k % 3 == 1 && x > 0) LeftTraffic(e, 40 + r.Next(40));
            yield return e;
        }
    }

    /// <summary>Bays off a narrow aisle: two rows of parked cars, the start at the aisle's end, the spot in the far row.</summary>
    private static IEnumerable<LevelEntry> Aisles(Random r, bool backIn)
    {
        for (int k = 0; k < 10; k++)
        {
            double t = k / 9.0;
            float aisle = C(8 - 2.2 * t), w = C(3.0 - 0.35 * t), l = C(5.6 - 0.2 * t);
            float zc = Q(4 + r.Next(5));
            float zn = zc + aisle / 2 + l / 2, zs = zc - aisle / 2 - l / 2;
            float x = Q(2 + 6 * t);
            float yaw = backIn ? 180 : 0;
            var e = Level($"aisle {k}", -16, zc, 90, x, zn, yaw, w, l);
            double pitch = w + 0.2;
            for (double cx = x + w / 2 + CarW / 2 + 0.25; cx < 12; cx += pitch) Car(e, cx, zn, yaw);
            for (double cx = x - w / 2 - CarW / 2 - 0.25; cx > -11; cx -= pitch) Car(e, cx, zn, yaw);
            for (double cx = -10; cx < 12; cx += pitch) Car(e, cx, zs, 180);
            Wall(e, 0.5, zn + l / 2 + 0.6, 90, 24);
            Wall(e, 0.5, zs - l / 2 - 0.6, 90, 24);
            // The aisle ends in a wall: there is no driving round.
            if (t > 0.5) Wall(e, 13.5, zc, 0, aisle + 2 * l);
            yield return e;
        }
    }

    /// <summary>Angled bays: a row of bays turned from the car's way in, the spot between two parked cars.</summary>
    private static IEnumerable<LevelEntry> Angled(Random r, bool backIn, bool wide)
    {
        int k = 0;
        foreach (float tilt in new[] { 30f, -30f, 45f, -45f, 60f, -60f })
            for (int v = 0; v < 2; v++, k++)
            {
                double t = k / 11.0;
                float w = C(wide ? 3.4 - 0.5 * t : 3.0 - 0.4 * t), l = C(wide ? 6.0 - 0.4 * t : 5.5 - 0.2 * t);
                float x = Q((v == 0 ? 3 : -3) + r.Next(3) - 1), z = Q(13 + 4 * t);
                float yaw = backIn ? tilt + 180 : tilt;
                if (yaw > 180) yaw -= 360;
                var e = Level($"angled {tilt} {v}", Q(-x / 2), -20, 0, x, z, yaw, w, l);
                double pitch = (w + 0.3) / Math.Cos(tilt * Math.PI / 180);
                for (int i = 1; i <= 2; i++) { Car(e, x + i * pitch, z, yaw); Car(e, x - i * pitch, z, yaw); }
                Wall(e, x, z + l / 2 + 1.6, 90, 6 * pitch);
                if (t > 0.5) Cone(e, x, z - l - 2.5);
                yield return e;
            }
    }

    /// <summary>A dead end: a walled lane with the spot at its closed end; backing in means turning round inside it.</summary>
    private static IEnumerable<LevelEntry> DeadEnds(Random r, bool backIn)
    {
        for (int k = 0; k < 10; k++)
        {
            double t = k / 9.0;
            float lane = C(backIn ? 11 - 3 * t : 8 - 2.5 * t), w = C(backIn ? 3.2 - 0.4 * t : 3.4 - 0.6 * t), l = C(5.8 - 0.3 * t);
            float x = Q((k % 2 == 0 ? 1 : -1) * (2 + 4 * t)), end = Q(22 - r.Next(3));
            float depth = 16 + (float)(8 * t);
            var e = Level($"dead end {k}", 0, -20, 0, x, end - l / 2 - 0.4f, backIn ? 180 : 0, w, l);
            Wall(e, x - lane / 2, end - depth / 2, 0, depth);
            Wall(e, x + lane / 2, end - depth / 2, 0, depth);
            Wall(e, x, end + 0.2, 90, lane + 0.3);
            if (t > 0.5) { Car(e, x - lane / 2 + 1.3, end - l - 4, 0); }
            yield return e;
        }
    }

    /// <summary>Backing round a corner: a lane that ends in a wall, with the spot in a bay off its side, nose out.</summary>
    private static IEnumerable<LevelEntry> Corners()
    {
        for (int k = 0; k < 10; k++)
        {
            double t = k / 9.0;
            float side = k % 2 == 0 ? 1 : -1;
            float lane = C(8 - 2 * t), w = C(3.2 - 0.4 * t), l = C(5.8 - 0.3 * t);
            float end = 22, bayZ = end - w / 2 - 0.5f - (float)(0.5 * t);
            float bayX = side * (lane / 2 + l / 2 + 0.1f);
            var e = Level($"corner {k}", Q(-side * 1), -20, 0, bayX, bayZ, side > 0 ? 270 : 90, w, l);
            // The lane's walls, the near one stopping short of the bay.
            float laneFrom = -12, nearTo = bayZ - w / 2 - 0.3f;
            Wall(e, -side * lane / 2, (laneFrom + end) / 2, 0, end - laneFrom);
            Wall(e, side * lane / 2, (laneFrom + nearTo) / 2, 0, nearTo - laneFrom);
            Wall(e, side * (lane / 2 + l + 0.5f) / 2, end + 0.2f, 90, lane / 2 + l + 0.8f);
            Wall(e, side * (lane / 2 + l / 2 + 0.2f), nearTo, 90, l + 0.5f);
            Wall(e, side * (lane / 2 + l + 0.5f), (nearTo + end) / 2, 0, end - nearTo);
            if (t > 0.4) Cone(e, -side * (lane / 2 - 0.8), 4);
            if (t > 0.7) Car(e, -side * (lane / 2 - 1.3), 12, 0);
            yield return e;
        }
    }

    /// <summary>Parallel parking between two cars at a kerb wall, the gap shorter along the list, some with traffic across the road.</summary>
    private static IEnumerable<LevelEntry> Parallels(Random r)
    {
        for (int k = 0; k < 14; k++)
        {
            double t = k / 13.0;
            float side = k % 2 == 0 ? 1 : -1;
            float w = C(2.45 - 0.15 * t), l = C(6.2 - 0.6 * t), gap = C(0.35 - 0.2 * t);
            float x = 7 * side, z = Q(4 + r.Next(9));
            var e = Level($"parallel {k}", 0, -20, 0, x, z, 0, w, l);
            Car(e, x, z + l / 2 + CarL / 2 + gap, 0);
            Car(e, x, z - l / 2 - CarL / 2 - gap, 0);
            Wall(e, x + side * (w / 2 + 0.35), z, 0, 24);
            if (t > 0.3) Car(e, x, z + l / 2 + CarL * 1.5 + gap + 0.8, 0);
            if (t > 0.5) { Cone(e, x - side * 3.5, z - 9); Cone(e, x - side * 3.5, z + 10); }
            if (side > 0 && k % 4 == 0) LeftTraffic(e, 30 + r.Next(60));
            yield return e;
        }
    }

    /// <summary>The clock's levels: bays, angled bays and kerbside gaps against a time limit that shrinks along the list.</summary>
    private static IEnumerable<LevelEntry> Timed(Random r)
    {
        var kinds = Rows(r, backIn: false, wide: false).Take(6).Concat(Angled(r, backIn: false, wide: false).Take(6)).Concat(Parallels(r).Take(6)).ToList();
        for (int i = 0; i < kinds.Count; i++)
        {
            var e = kinds[i];
            e.Name = "timed " + e.Name;
            int limit = 45 - (i % 6) * 2;
            e.TimeLimit = new TimeLimitData { Minutes = limit / 60, Seconds = limit % 60 };
            e.Traffic = null;
            yield return e;
        }
    }

    /// <summary>The town's own spots (with their neighbours) from other corners of the town, and backed into.</summary>
    private static IEnumerable<LevelEntry> Town(LevelSet shipped)
    {
        var starts = new (float X, float Z, float Yaw)[] { (-32, -34, 0), (-32, -34, 45), (-32, -34, 90), (32, -34, 0), (32, -34, 270) };
        int n = 0;
        foreach (var level in shipped.Levels)
            foreach (var (sx, sz, syaw) in starts)
                foreach (float turn in new[] { 0f, 180f })
                {
                    var s = level.Spot;
                    float yaw = s.Yaw + turn;
                    if (yaw >= 360) yaw -= 360;
                    var e = new LevelEntry
                    {
                        Name = $"town {n++}",
                        Ground = new GroundData { Width = level.Ground.X, Length = level.Ground.Y },
                        Start = new PoseData { X = sx, Z = sz, Yaw = syaw },
                        Spot = new SpotData { X = s.Center.X, Z = s.Center.Y, Yaw = yaw, Width = s.HalfWidth * 2, Length = s.HalfLength * 2 },
                        Obstacles = level.Obstacles.Select(o => new ObstacleData
                        {
                            Kind = o.Kind.ToString().ToLowerInvariant(), X = o.Footprint.Center.X, Z = o.Footprint.Center.Y, Yaw = o.Footprint.Yaw,
                        }).ToList(),
                    };
                    if (turn == 0 && level.Start.Center == new System.Numerics.Vector2(sx, sz) && level.Start.Yaw == syaw) continue;
                    yield return e;
                }
    }

    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
