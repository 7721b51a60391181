using System.Runtime.CompilerServices;
namespace ParkingGame.Autopilot;

/// <summary>
/// A car's pose on the ground: centre (x, z) in metres and heading in radians, clockwise seen from above,
/// 0 facing +Z (the level files' convention, in radians). The centre is the point the driving model moves
/// along the heading.
/// </summary>
public readonly record struct CarPose(double X, double Z, double Yaw)
{
    public static CarPose FromDegrees(double x, double z, double yawDegrees) => new(x, z, yawDegrees * Math.PI / 180.0);

    public double YawDegrees => Yaw * 180.0 / Math.PI;

    /// <summary>The pose after <paramref name="length"/> metres (negative: backwards) with the curvature (1/m, positive turns right).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CarPose Advance(double length, double curvature)
    {
        if (Math.Abs(curvature) < 1e-9)
            return new CarPose(X + length * Math.Sin(Yaw), Z + length * Math.Cos(Yaw), Yaw);
        double yaw = Yaw + length * curvature, r = 1.0 / curvature;
        // x' = sin(yaw), z' = cos(yaw), yaw' = curvature: integrated exactly over the arc.
        return new CarPose(X + r * (Math.Cos(Yaw) - Math.Cos(yaw)), Z + r * (Math.Sin(yaw) - Math.Sin(Yaw)), yaw);
    }

    /// <summary>Heading wrapped to (-pi, pi].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Wrap(double a)
    {
        a %= 2 * Math.PI;
        if (a <= -Math.PI) a += 2 * Math.PI;
        else if (a > Math.PI) a -= 2 * Math.PI;
        return a;
    }
}

/// <summary>One piece of a path: a length in metres driven forward (positive) or backwards (negative) on a fixed steering.</summary>
public readonly record struct PathPiece(double Length, double Curvature)
{
    public int Direction => Length >= 0 ? 1 : -1;
}

/// <summary>
/// Reeds–Shepp curves: the shortest way between two poses for a car that turns no tighter than a radius and
/// may drive both ways, made of at most five arcs and straights. The formulas are the classic families (CSC,
/// CCC, CCCC, CCSC, CCSCC) with their mirror and reverse variants; each candidate is checked by driving it
/// out, so only words that really end at the goal are offered.
/// </summary>
public static class ReedsShepp
{
    private const double Zero = 1e-9, HalfPi = Math.PI / 2;

    private enum Turn : sbyte { Left = 1, Straight = 0, Right = -1 }

    // The words of the families; in the unit frame Left turns the heading up (towards the car's right in game terms).
    private static readonly Turn[][] Words =
    {
        new[] { Turn.Left, Turn.Right, Turn.Left }, new[] { Turn.Right, Turn.Left, Turn.Right },
        new[] { Turn.Left, Turn.Right, Turn.Left, Turn.Right }, new[] { Turn.Right, Turn.Left, Turn.Right, Turn.Left },
        new[] { Turn.Left, Turn.Right, Turn.Straight, Turn.Left }, new[] { Turn.Right, Turn.Left, Turn.Straight, Turn.Right },
        new[] { Turn.Left, Turn.Straight, Turn.Right, Turn.Left }, new[] { Turn.Right, Turn.Straight, Turn.Left, Turn.Right },
        new[] { Turn.Left, Turn.Right, Turn.Straight, Turn.Right }, new[] { Turn.Right, Turn.Left, Turn.Straight, Turn.Left },
        new[] { Turn.Right, Turn.Straight, Turn.Right, Turn.Left }, new[] { Turn.Left, Turn.Straight, Turn.Left, Turn.Right },
        new[] { Turn.Left, Turn.Straight, Turn.Right }, new[] { Turn.Right, Turn.Straight, Turn.Left },
        new[] { Turn.Left, Turn.Straight, Turn.Left }, new[] { Turn.Right, Turn.Straight, Turn.Right },
        new[] { Turn.Left, Turn.Right, Turn.Straight, Turn.Left, Turn.Right }, new[] { Turn.Right, Turn.Left, Turn.Straight, Turn.Right, Turn.Left },
    };

    /// <summary>
    /// The shortest Reeds–Shepp path from <paramref name="from"/> to <paramref name="to"/> with the turning radius,
    /// as pieces in metres, or null when none is found (never for a positive radius).
    /// </summary>
    public static PathPiece[]? Shortest(CarPose from, CarPose to, double radius)
    {
        PathPiece[]? best = null;
        double bestLength = double.PositiveInfinity;
        foreach (var candidate in All(from, to, radius))
        {
            double length = Length(candidate);
            if (length < bestLength) { best = candidate; bestLength = length; }
        }
        return best;
    }

    /// <summary>Every Reeds–Shepp word that joins the poses, each checked to end at <paramref name="to"/>.</summary>
    public static List<PathPiece[]> All(CarPose from, CarPose to, double radius)
    {
        var words = new WordBuffer();
        Find(from, to, radius, words);
        var result = new List<PathPiece[]>(words.Found);
        for (int i = 0; i < words.Found; i++)
        {
            var pieces = words.Pieces(i);
            if (EndsAt(from, pieces, to)) result.Add(pieces);
        }
        return result;
    }

    /// <summary>The most words the families offer between two poses.</summary>
    public const int MaxWords = 48;
    private const int MaxPieces = 5;

    /// <summary>
    /// The words found between two poses, as lengths in metres and curvatures, before any is made into pieces:
    /// kept and filled again by a search that tries many curves, so trying one allocates nothing.
    /// </summary>
    public sealed class WordBuffer
    {
        private readonly double[] _lengths = new double[MaxWords * MaxPieces];
        private readonly double[] _curvatures = new double[MaxWords * MaxPieces];
        private readonly int[] _counts = new int[MaxWords];
        private double _radius;

        /// <summary>How many words the last <see cref="Find"/> put in.</summary>
        public int Found { get; private set; }

        internal void Clear(double radius)
        {
            Found = 0;
            _radius = radius;
        }

        /// <summary>The lengths of word <paramref name="i"/>'s pieces, metres (negative: backwards).</summary>
        public ReadOnlySpan<double> Lengths(int i) => _lengths.AsSpan(i * MaxPieces, _counts[i]);

        /// <summary>Metres of the shortest word found (not checked to end at the goal: a bound from below).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double Shortest()
        {
            double best = double.PositiveInfinity;
            for (int i = 0; i < Found; i++)
            {
                double length = 0;
                foreach (double l in Lengths(i)) length += Math.Abs(l);
                best = Math.Min(best, length);
            }
            return best;
        }

        /// <summary>Word <paramref name="i"/> as pieces to drive.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public PathPiece[] Pieces(int i)
        {
            var pieces = new PathPiece[_counts[i]];
            for (int k = 0; k < pieces.Length; k++) pieces[k] = new PathPiece(_lengths[i * MaxPieces + k], _curvatures[i * MaxPieces + k]);
            return pieces;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        internal void Add(int word, double a, double b, double c)
        {
            int n = 0;
            Put(word, ref n, 0, a);
            Put(word, ref n, 1, b);
            Put(word, ref n, 2, c);
            _counts[Found++] = n;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        internal void Add(int word, double a, double b, double c, double d)
        {
            int n = 0;
            Put(word, ref n, 0, a);
            Put(word, ref n, 1, b);
            Put(word, ref n, 2, c);
            Put(word, ref n, 3, d);
            _counts[Found++] = n;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        internal void Add(int word, double a, double b, double c, double d, double e)
        {
            int n = 0;
            Put(word, ref n, 0, a);
            Put(word, ref n, 1, b);
            Put(word, ref n, 2, c);
            Put(word, ref n, 3, d);
            Put(word, ref n, 4, e);
            _counts[Found++] = n;
        }

        // A piece of (nearly) no length is left out.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Put(int word, ref int n, int place, double unitLength)
        {
            if (Math.Abs(unitLength) < 1e-10) return;
            int slot = Found * MaxPieces + n++;
            _lengths[slot] = unitLength * _radius;
            _curvatures[slot] = (int)Words[word][place] / _radius;
        }
    }

    /// <summary>Metres driven along the pieces, both ways.</summary>
    public static double Length(IEnumerable<PathPiece> pieces)
    {
        double length = 0;
        foreach (var p in pieces) length += Math.Abs(p.Length);
        return length;
    }

    /// <summary>The length of the shortest path, metres; infinity when none.</summary>
    public static double Distance(CarPose from, CarPose to, double radius)
    {
        var p = Shortest(from, to, radius);
        return p == null ? double.PositiveInfinity : Length(p);
    }

    /// <summary>Drives the pieces out from the pose and returns where they end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CarPose End(CarPose from, IEnumerable<PathPiece> pieces)
    {
        var pose = from;
        foreach (var p in pieces) pose = pose.Advance(p.Length, p.Curvature);
        return pose;
    }

    /// <summary>True when the pieces driven out from <paramref name="from"/> end at <paramref name="to"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool EndsAt(CarPose from, PathPiece[] pieces, CarPose to)
    {
        var end = End(from, pieces);
        return Math.Abs(end.X - to.X) < 1e-4 && Math.Abs(end.Z - to.Z) < 1e-4 && Math.Abs(CarPose.Wrap(end.Yaw - to.Yaw)) < 1e-5;
    }

    /// <summary>Fills <paramref name="into"/> with every word the families offer from one pose to the other (not yet checked to end there).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Find(CarPose from, CarPose to, double radius, WordBuffer into)
    {
        // The unit frame: the start at the origin facing +x, lengths in turning radii. In the game's ground
        // coordinates the heading runs from +Z towards +X, so the frame's x is along the car and y to its right.
        double dx = to.X - from.X, dz = to.Z - from.Z;
        double s = Math.Sin(from.Yaw), c = Math.Cos(from.Yaw);
        double x = (dz * c + dx * s) / radius, y = (dx * c - dz * s) / radius;
        double phi = CarPose.Wrap(to.Yaw - from.Yaw);

        into.Clear(radius);
        Csc(x, y, phi, into);
        Ccc(x, y, phi, into);
        Cccc(x, y, phi, into);
        Ccsc(x, y, phi, into);
        Ccscc(x, y, phi, into);
    }

    private static double Mod2Pi(double x)
    {
        double v = Math.IEEERemainder(x, 2 * Math.PI);
        return v;
    }

    private static void Polar(double x, double y, out double r, out double theta)
    {
        r = Math.Sqrt(x * x + y * y);
        theta = Math.Atan2(y, x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TauOmega(double u, double v, double xi, double eta, double phi, out double tau, out double omega)
    {
        double delta = Mod2Pi(u - v), a = Math.Sin(u) - Math.Sin(delta), b = Math.Cos(u) - Math.Cos(delta) - 1;
        double t1 = Math.Atan2(eta * a - xi * b, xi * a + eta * b), t2 = 2 * (Math.Cos(delta) - Math.Cos(v) - Math.Cos(u)) + 3;
        tau = t2 < 0 ? Mod2Pi(t1 + Math.PI) : Mod2Pi(t1);
        omega = Mod2Pi(tau - u + v - phi);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LpSpLp(double x, double y, double phi, out double t, out double u, out double v)
    {
        Polar(x - Math.Sin(phi), y - 1 + Math.Cos(phi), out u, out t);
        v = 0;
        if (t >= -Zero)
        {
            v = Mod2Pi(phi - t);
            if (v >= -Zero) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LpSpRp(double x, double y, double phi, out double t, out double u, out double v)
    {
        Polar(x + Math.Sin(phi), y - 1 - Math.Cos(phi), out double u1, out double t1);
        u1 *= u1;
        t = u = v = 0;
        if (u1 < 4) return false;
        u = Math.Sqrt(u1 - 4);
        double theta = Math.Atan2(2, u);
        t = Mod2Pi(t1 + theta);
        v = Mod2Pi(t - phi);
        return t >= -Zero && v >= -Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Csc(double x, double y, double phi, WordBuffer add)
    {
        double t, u, v;
        if (LpSpLp(x, y, phi, out t, out u, out v)) add.Add(14, t, u, v);
        if (LpSpLp(-x, y, -phi, out t, out u, out v)) add.Add(14, -t, -u, -v);
        if (LpSpLp(x, -y, -phi, out t, out u, out v)) add.Add(15, t, u, v);
        if (LpSpLp(-x, -y, phi, out t, out u, out v)) add.Add(15, -t, -u, -v);
        if (LpSpRp(x, y, phi, out t, out u, out v)) add.Add(12, t, u, v);
        if (LpSpRp(-x, y, -phi, out t, out u, out v)) add.Add(12, -t, -u, -v);
        if (LpSpRp(x, -y, -phi, out t, out u, out v)) add.Add(13, t, u, v);
        if (LpSpRp(-x, -y, phi, out t, out u, out v)) add.Add(13, -t, -u, -v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LpRmL(double x, double y, double phi, out double t, out double u, out double v)
    {
        double xi = x - Math.Sin(phi), eta = y - 1 + Math.Cos(phi);
        Polar(xi, eta, out double u1, out double theta);
        t = u = v = 0;
        if (u1 > 4) return false;
        u = -2 * Math.Asin(0.25 * u1);
        t = Mod2Pi(theta + 0.5 * u + Math.PI);
        v = Mod2Pi(phi - t + u);
        return t >= -Zero && u <= Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ccc(double x, double y, double phi, WordBuffer add)
    {
        double t, u, v;
        if (LpRmL(x, y, phi, out t, out u, out v)) add.Add(0, t, u, v);
        if (LpRmL(-x, y, -phi, out t, out u, out v)) add.Add(0, -t, -u, -v);
        if (LpRmL(x, -y, -phi, out t, out u, out v)) add.Add(1, t, u, v);
        if (LpRmL(-x, -y, phi, out t, out u, out v)) add.Add(1, -t, -u, -v);
        // The same words driven from the goal back to the start.
        double xb = x * Math.Cos(phi) + y * Math.Sin(phi), yb = x * Math.Sin(phi) - y * Math.Cos(phi);
        if (LpRmL(xb, yb, phi, out t, out u, out v)) add.Add(0, v, u, t);
        if (LpRmL(-xb, yb, -phi, out t, out u, out v)) add.Add(0, -v, -u, -t);
        if (LpRmL(xb, -yb, -phi, out t, out u, out v)) add.Add(1, v, u, t);
        if (LpRmL(-xb, -yb, phi, out t, out u, out v)) add.Add(1, -v, -u, -t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LpRupLumRm(double x, double y, double phi, out double t, out double u, out double v)
    {
        double xi = x + Math.Sin(phi), eta = y - 1 - Math.Cos(phi), rho = 0.25 * (2 + Math.Sqrt(xi * xi + eta * eta));
        t = u = v = 0;
        if (rho > 1) return false;
        u = Math.Acos(rho);
        TauOmega(u, -u, xi, eta, phi, out t, out v);
        return t >= -Zero && v <= Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LpRumLumRp(double x, double y, double phi, out double t, out double u, out double v)
    {
        double xi = x + Math.Sin(phi), eta = y - 1 - Math.Cos(phi), rho = (20 - xi * xi - eta * eta) / 16;
        t = u = v = 0;
        if (rho < 0 || rho > 1) return false;
        u = -Math.Acos(rho);
        if (u < -HalfPi) return false;
        TauOmega(u, u, xi, eta, phi, out t, out v);
        return t >= -Zero && v >= -Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Cccc(double x, double y, double phi, WordBuffer add)
    {
        double t, u, v;
        if (LpRupLumRm(x, y, phi, out t, out u, out v)) add.Add(2, t, u, -u, v);
        if (LpRupLumRm(-x, y, -phi, out t, out u, out v)) add.Add(2, -t, -u, u, -v);
        if (LpRupLumRm(x, -y, -phi, out t, out u, out v)) add.Add(3, t, u, -u, v);
        if (LpRupLumRm(-x, -y, phi, out t, out u, out v)) add.Add(3, -t, -u, u, -v);
        if (LpRumLumRp(x, y, phi, out t, out u, out v)) add.Add(2, t, u, u, v);
        if (LpRumLumRp(-x, y, -phi, out t, out u, out v)) add.Add(2, -t, -u, -u, -v);
        if (LpRumLumRp(x, -y, -phi, out t, out u, out v)) add.Add(3, t, u, u, v);
        if (LpRumLumRp(-x, -y, phi, out t, out u, out v)) add.Add(3, -t, -u, -u, -v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LpRmSmLm(double x, double y, double phi, out double t, out double u, out double v)
    {
        double xi = x - Math.Sin(phi), eta = y - 1 + Math.Cos(phi);
        Polar(xi, eta, out double rho, out double theta);
        t = u = v = 0;
        if (rho < 2) return false;
        double r = Math.Sqrt(rho * rho - 4);
        u = 2 - r;
        t = Mod2Pi(theta + Math.Atan2(r, -2));
        v = Mod2Pi(phi - HalfPi - t);
        return t >= -Zero && u <= Zero && v <= Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LpRmSmRm(double x, double y, double phi, out double t, out double u, out double v)
    {
        double xi = x + Math.Sin(phi), eta = y - 1 - Math.Cos(phi);
        Polar(-eta, xi, out double rho, out double theta);
        t = u = v = 0;
        if (rho < 2) return false;
        t = theta;
        u = 2 - rho;
        v = Mod2Pi(t + HalfPi - phi);
        return t >= -Zero && u <= Zero && v <= Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ccsc(double x, double y, double phi, WordBuffer add)
    {
        double t, u, v;
        if (LpRmSmLm(x, y, phi, out t, out u, out v)) add.Add(4, t, -HalfPi, u, v);
        if (LpRmSmLm(-x, y, -phi, out t, out u, out v)) add.Add(4, -t, HalfPi, -u, -v);
        if (LpRmSmLm(x, -y, -phi, out t, out u, out v)) add.Add(5, t, -HalfPi, u, v);
        if (LpRmSmLm(-x, -y, phi, out t, out u, out v)) add.Add(5, -t, HalfPi, -u, -v);
        if (LpRmSmRm(x, y, phi, out t, out u, out v)) add.Add(8, t, -HalfPi, u, v);
        if (LpRmSmRm(-x, y, -phi, out t, out u, out v)) add.Add(8, -t, HalfPi, -u, -v);
        if (LpRmSmRm(x, -y, -phi, out t, out u, out v)) add.Add(9, t, -HalfPi, u, v);
        if (LpRmSmRm(-x, -y, phi, out t, out u, out v)) add.Add(9, -t, HalfPi, -u, -v);
        double xb = x * Math.Cos(phi) + y * Math.Sin(phi), yb = x * Math.Sin(phi) - y * Math.Cos(phi);
        if (LpRmSmLm(xb, yb, phi, out t, out u, out v)) add.Add(6, v, u, -HalfPi, t);
        if (LpRmSmLm(-xb, yb, -phi, out t, out u, out v)) add.Add(6, -v, -u, HalfPi, -t);
        if (LpRmSmLm(xb, -yb, -phi, out t, out u, out v)) add.Add(7, v, u, -HalfPi, t);
        if (LpRmSmLm(-xb, -yb, phi, out t, out u, out v)) add.Add(7, -v, -u, HalfPi, -t);
        if (LpRmSmRm(xb, yb, phi, out t, out u, out v)) add.Add(10, v, u, -HalfPi, t);
        if (LpRmSmRm(-xb, yb, -phi, out t, out u, out v)) add.Add(10, -v, -u, HalfPi, -t);
        if (LpRmSmRm(xb, -yb, -phi, out t, out u, out v)) add.Add(11, v, u, -HalfPi, t);
        if (LpRmSmRm(-xb, -yb, phi, out t, out u, out v)) add.Add(11, -v, -u, HalfPi, -t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LpRmSLmRp(double x, double y, double phi, out double t, out double u, out double v)
    {
        double xi = x + Math.Sin(phi), eta = y - 1 - Math.Cos(phi);
        Polar(xi, eta, out double rho, out _);
        t = u = v = 0;
        if (rho < 2) return false;
        u = 4 - Math.Sqrt(rho * rho - 4);
        if (u > Zero) return false;
        t = Mod2Pi(Math.Atan2((4 - u) * xi - 2 * eta, -2 * xi + (u - 4) * eta));
        v = Mod2Pi(t - phi);
        return t >= -Zero && v >= -Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ccscc(double x, double y, double phi, WordBuffer add)
    {
        double t, u, v;
        if (LpRmSLmRp(x, y, phi, out t, out u, out v)) add.Add(16, t, -HalfPi, u, -HalfPi, v);
        if (LpRmSLmRp(-x, y, -phi, out t, out u, out v)) add.Add(16, -t, HalfPi, -u, HalfPi, -v);
        if (LpRmSLmRp(x, -y, -phi, out t, out u, out v)) add.Add(17, t, -HalfPi, u, -HalfPi, v);
        if (LpRmSLmRp(-x, -y, phi, out t, out u, out v)) add.Add(17, -t, HalfPi, -u, HalfPi, -v);
    }
}
