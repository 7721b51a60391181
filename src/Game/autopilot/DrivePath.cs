namespace ParkingGame.Autopilot;

/// <summary>A pose along a path, with the way the car drives there and the curvature it steers.</summary>
public readonly record struct PathPoint(CarPose Pose, int Direction, double Curvature, double Distance);

/// <summary>
/// A planned drive: from a start pose, pieces of fixed steering driven forward or backwards. A stretch
/// between two changes of direction is a segment; the car stops at the end of each.
/// </summary>
public sealed class DrivePath
{
    public DrivePath(CarPose start, IReadOnlyList<PathPiece> pieces)
    {
        Start = start;
        Pieces = pieces;
        var segments = new List<PathPiece[]>();
        var current = new List<PathPiece>();
        foreach (var p in pieces)
        {
            if (current.Count > 0 && current[^1].Direction != p.Direction) { segments.Add(current.ToArray()); current.Clear(); }
            current.Add(p);
        }
        if (current.Count > 0) segments.Add(current.ToArray());
        Segments = segments;
        Length = pieces.Sum(p => Math.Abs(p.Length));
        End = ReedsShepp.End(start, pieces);
    }

    public CarPose Start { get; }
    public CarPose End { get; }
    public IReadOnlyList<PathPiece> Pieces { get; }
    /// <summary>The pieces grouped into stretches of one direction, in driving order.</summary>
    public IReadOnlyList<PathPiece[]> Segments { get; }
    /// <summary>Metres driven, both ways.</summary>
    public double Length { get; }
    /// <summary>Changes between forward and reverse.</summary>
    public int DirectionChanges => Math.Max(0, Segments.Count - 1);

    /// <summary>Poses along each segment at most <paramref name="step"/> metres apart, both ends included.</summary>
    public List<PathPoint[]> SampleSegments(double step)
    {
        var result = new List<PathPoint[]>(Segments.Count);
        var pose = Start;
        foreach (var segment in Segments)
        {
            var points = new List<PathPoint>();
            double along = 0;
            int direction = segment[0].Direction;
            points.Add(new PathPoint(pose, direction, segment[0].Curvature, 0));
            foreach (var piece in segment)
            {
                double length = Math.Abs(piece.Length);
                int n = Math.Max(1, (int)Math.Ceiling(length / step));
                var from = pose;
                for (int i = 1; i <= n; i++)
                {
                    double s = length * i / n;
                    var p = from.Advance(direction * s, piece.Curvature);
                    points.Add(new PathPoint(p, direction, piece.Curvature, along + s));
                }
                pose = from.Advance(piece.Length, piece.Curvature);
                along += length;
            }
            result.Add(points.ToArray());
        }
        return result;
    }
}
