using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Platform.Paths;

/// <summary>
/// A path laid out in a scene: a <see cref="BezierPath"/> whose points are in this object's local frame. Editing
/// it (<see cref="SetPoints"/>) raises <see cref="PathUpdated"/>, so followers can keep their place. In
/// developer mode it draws itself as a thin line on the ground.
/// </summary>
public sealed class SmoothPath : Component
{
    /// <summary>Width of the drawn line, metres.</summary>
    public const float LineWidth = 0.15f;

    private BezierPath? _path;
    private SceneObject? _line;

    /// <summary>The curve; null until points are set.</summary>
    public BezierPath? Path => _path;

    /// <summary>Raised after the path's points have changed.</summary>
    public event Action? PathUpdated;

    public float Length => _path?.Length ?? 0f;

    /// <summary>Sets the path's points (local to this object) and tells its followers.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points, bool closed)
    {
        if (_path == null) _path = new BezierPath(points, closed);
        else _path.SetPoints(points, closed);
        if (_line != null) RebuildLine();
        PathUpdated?.Invoke();
    }

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end)
        => _path == null ? Transform.Position : Transform.TransformPoint(_path.GetPointAtDistance(distance, end));

    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end)
        => _path == null ? Transform.Rotation : Transform.Rotation * _path.GetRotationAtDistance(distance, end);

    /// <summary>Distance along the path of the path's point nearest to a world position.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
        => _path == null ? 0f : _path.GetClosestDistanceAlongPath(Transform.InverseTransformPoint(worldPoint));

    protected override void Start()
    {
        if (World.DeveloperMode && _path != null) RebuildLine();
    }

    private void RebuildLine()
    {
        _line ??= Shapes.Create(Scene, "PathLine", new Mesh(), new Color(1f, 0.2f, 0.9f), Vector3.Zero, SceneObject);
        _line.GetComponent<MeshRenderer>()!.CastShadows = false;
        _line.GetComponent<MeshFilter>()!.Mesh = LineMesh(_path!.Samples, LineWidth);
    }

    /// <summary>A flat ribbon along the points, a little above the ground.</summary>
    internal static Mesh LineMesh(ReadOnlySpan<Vector3> points, float width)
    {
        int n = points.Length;
        var pos = new Vector3[n * 2];
        var nrm = new Vector3[n * 2];
        var idx = new int[Math.Max(0, n - 1) * 6];
        for (int i = 0; i < n; i++)
        {
            Vector3 d = points[Math.Min(n - 1, i + 1)] - points[Math.Max(0, i - 1)];
            Vector3 side = Vector3.Cross(Vector3.UnitY, d);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * (width / 2) : Vector3.UnitX * (width / 2);
            Vector3 p = points[i] + new Vector3(0, 0.04f, 0);
            pos[2 * i] = p - side; pos[2 * i + 1] = p + side;
            nrm[2 * i] = nrm[2 * i + 1] = Vector3.UnitY;
        }
        for (int i = 0; i + 1 < n; i++)
        {
            int b = 2 * i, k = 6 * i;
            idx[k] = b; idx[k + 1] = b + 2; idx[k + 2] = b + 1;
            idx[k + 3] = b + 1; idx[k + 4] = b + 2; idx[k + 5] = b + 3;
        }
        return new Mesh { Name = "path line", Positions = pos, Normals = nrm, Indices = idx };
    }
}
