using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Platform.Paths;

/// <summary>What a follower's distance does past the end of a path.</summary>
public enum EndOfPathInstruction { Loop = 0, Reverse = 1, Stop = 2 }

/// <summary>
/// A smooth path of cubic Bézier segments through control points, open or closed. The handles of each point
/// lie along the line through its neighbours, so the path passes every point without a kink. An arc-length
/// table, made once when the points are set, turns a distance in metres along the curve into a point and a
/// heading; queries allocate nothing.
/// </summary>
public sealed class BezierPath
{
    /// <summary>Samples of the arc-length table per segment.</summary>
    public const int SamplesPerSegment = 24;
    /// <summary>How far a point's handles reach towards its neighbours, as a share of the distance between them.</summary>
    public const float Tension = 0.25f;

    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _distances = Array.Empty<float>();

    public BezierPath(IReadOnlyList<Vector3> points, bool closed) { SetPoints(points, closed); }

    public bool IsClosed { get; private set; }
    public IReadOnlyList<Vector3> Points => _points;
    /// <summary>Length of the curve in metres.</summary>
    public float Length { get; private set; }
    public int SegmentCount => _points.Length < 2 ? 0 : IsClosed ? _points.Length : _points.Length - 1;

    /// <summary>The points of the arc-length table, in order along the path (the first again at the end of a closed path).</summary>
    public ReadOnlySpan<Vector3> Samples => _samples;

    /// <summary>Replaces the control points and rebuilds the arc-length table. At least two points make a path.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points, bool closed)
    {
        if (points.Count < 2) throw new ArgumentException("A path needs at least two points.", nameof(points));
        _points = points.ToArray();
        IsClosed = closed;
        int segments = SegmentCount;
        int n = segments * SamplesPerSegment + 1;
        _samples = new Vector3[n];
        _distances = new float[n];
        float total = 0f;
        _samples[0] = _points[0];
        for (int s = 0; s < segments; s++)
        {
            Handles(s, out var p0, out var c0, out var c1, out var p1);
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                int i = s * SamplesPerSegment + k;
                _samples[i] = Cubic(p0, c0, c1, p1, k / (float)SamplesPerSegment);
                total += Vector3.Distance(_samples[i - 1], _samples[i]);
                _distances[i] = total;
            }
        }
        Length = total;
    }

    /// <summary>The control points and handles of segment <paramref name="s"/>.</summary>
    public void Handles(int s, out Vector3 p0, out Vector3 c0, out Vector3 c1, out Vector3 p1)
    {
        int count = _points.Length;
        p0 = _points[s];
        p1 = _points[(s + 1) % count];
        c0 = p0 + Tangent(s) * Vector3.Distance(p0, p1) * Tension;
        c1 = p1 - Tangent((s + 1) % count) * Vector3.Distance(p0, p1) * Tension;
    }

    // Direction of the path at control point i: along the chord from its previous to its next neighbour.
    private Vector3 Tangent(int i)
    {
        int count = _points.Length;
        Vector3 prev, next;
        if (IsClosed) { prev = _points[(i - 1 + count) % count]; next = _points[(i + 1) % count]; }
        else { prev = _points[Math.Max(0, i - 1)]; next = _points[Math.Min(count - 1, i + 1)]; }
        Vector3 d = next - prev;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Zero;
    }

    private static Vector3 Cubic(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
    }

    /// <summary>
    /// The distance along the path that <paramref name="distance"/> stands for under the end rule, and whether
    /// the follower is on its way back (Reverse rule, second half of each round trip).
    /// </summary>
    public float Resolve(float distance, EndOfPathInstruction end, out bool backwards)
    {
        backwards = false;
        float len = Length;
        if (len <= 0f || !float.IsFinite(distance)) return 0f;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                return Mathx.Repeat(distance, len);
            case EndOfPathInstruction.Reverse:
                float t = Mathx.Repeat(distance, 2f * len);
                if (t <= len) return t;
                backwards = true;
                return 2f * len - t;
            default:
                return Mathx.Clamp(distance, 0f, len);
        }
    }

    /// <summary>The point at a distance along the path, under the end rule.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        float d = Resolve(distance, end, out _);
        int i = Find(d);
        float span = _distances[i + 1] - _distances[i];
        float f = span > 0f ? (d - _distances[i]) / span : 0f;
        return Vector3.Lerp(_samples[i], _samples[i + 1], f);
    }

    /// <summary>Unit direction of travel at a distance, under the end rule (on the way back it points back along the path).</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        float d = Resolve(distance, end, out bool backwards);
        int i = Find(d);
        Vector3 dir = _samples[i + 1] - _samples[i];
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitZ;
        return backwards ? -dir : dir;
    }

    /// <summary>The rotation that faces the direction of travel at a distance, world up as up.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
        => Mathx.LookRotation(GetDirectionAtDistance(distance, end), Vector3.UnitY);

    /// <summary>The distance along the path of the point of the path nearest to <paramref name="point"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 point)
    {
        float best = float.MaxValue, bestDistance = 0f;
        for (int i = 0; i + 1 < _samples.Length; i++)
        {
            Vector3 a = _samples[i], ab = _samples[i + 1] - a;
            float lenSq = ab.LengthSquared();
            float f = lenSq > 0f ? Mathx.Clamp01(Vector3.Dot(point - a, ab) / lenSq) : 0f;
            float dsq = Vector3.DistanceSquared(point, a + ab * f);
            if (dsq < best)
            {
                best = dsq;
                bestDistance = _distances[i] + (_distances[i + 1] - _distances[i]) * f;
            }
        }
        return bestDistance;
    }

    // Index i of the table interval [i, i + 1] that holds distance d.
    private int Find(float d)
    {
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= d) lo = mid; else hi = mid;
        }
        return lo;
    }
}
