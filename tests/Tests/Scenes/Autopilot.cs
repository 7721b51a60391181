using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Tests.Scenes;

/// <summary>
/// Drives the player's car the way a player would, through the same keys: along a path of points on the
/// ground, forward or backing up, at a parking pace, steering towards a point a little ahead on the path, and
/// stopping at the path's end.
/// </summary>
public sealed class Autopilot
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _car;
    private readonly CarController _controller;

    public Autopilot(HeadlessHost host)
    {
        _host = host;
        _car = host.Scene.FindWithTag("Player")!;
        _controller = _car.GetComponent<CarController>()!;
    }

    public float Pace = 1.8f;
    public float LookAhead = 2.6f;

    private Vector2 Position => new(_car.Transform.Position.X, _car.Transform.Position.Z);

    /// <summary>Drives through <paramref name="points"/> (x, z) forward, or backing up when <paramref name="reverse"/>, and stops at the last.</summary>
    public void Drive(bool reverse, params Vector2[] points)
    {
        var path = new List<Vector2> { Position };
        path.AddRange(points);
        var end = points[^1];
        var input = _host.Input;
        bool stopping = false;
        Assert.True(_host.RunUntil(() =>
        {
            var m = _controller.Model;
            float speed = m.Speed * (reverse ? -1 : 1); // along the way we are going
            float left = RemainingAlong(path, Position);
            if (!stopping && left <= MathF.Max(0.05f, speed * speed / (2 * 8f))) stopping = true;
            input.SetAxis(Axis.Horizontal, stopping ? 0f : Steer(path, reverse));
            if (stopping)
            {
                // Brake against the motion; let go as soon as the car stands, so a held brake never engages reverse.
                if (MathF.Abs(m.Speed) > 0.05f) { input.SetAxis(Axis.Vertical, m.Speed > 0 ? -1f : 1f); return false; }
                input.SetAxis(Axis.Vertical, 0f);
                return true;
            }
            if (reverse)
                input.SetAxis(Axis.Vertical, !m.InReverse || speed < Pace ? -1f : 0f);
            else
                input.SetAxis(Axis.Vertical, speed < Pace ? 0.6f : 0f);
            return false;
        }, 60 * 60), $"the car never reached ({end.X}, {end.Y}); it stands at {Position}");
        _host.RunFrames(3);
    }

    private float Steer(List<Vector2> path, bool reverse)
    {
        var target = PointAhead(path, Position, LookAhead);
        var t = _car.Transform;
        var forward = new Vector2(t.Forward.X, t.Forward.Z);
        var right = new Vector2(forward.Y, -forward.X);
        var d = target - Position;
        float x = Vector2.Dot(d, right), z = Vector2.Dot(d, forward);
        if (reverse) { z = -z; x = -x; }
        float ld2 = MathF.Max(0.25f, x * x + z * z);
        float curvature = 2 * x / ld2;
        float angle = MathF.Atan(curvature * _controller.Model.Settings.WheelBase) * Mathx.Rad2Deg;
        if (z < 0) angle = MathF.Sign(x) * 90f; // behind: full lock towards it
        float steer = Mathx.Clamp(angle / _controller.Model.SteerLimit(_controller.Model.Speed), -1f, 1f);
        return reverse ? -steer : steer;
    }

    private static (int Segment, float T) Closest(List<Vector2> path, Vector2 p)
    {
        int best = 0; float bestT = 0, bestD = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i]; var ab = path[i + 1] - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            float d = Vector2.DistanceSquared(a + ab * t, p);
            if (d < bestD) { bestD = d; best = i; bestT = t; }
        }
        return (best, bestT);
    }

    private static float RemainingAlong(List<Vector2> path, Vector2 p)
    {
        var (i, t) = Closest(path, p);
        float left = Vector2.Distance(path[i], path[i + 1]) * (1 - t);
        for (int k = i + 1; k + 1 < path.Count; k++) left += Vector2.Distance(path[k], path[k + 1]);
        return left;
    }

    private static Vector2 PointAhead(List<Vector2> path, Vector2 p, float distance)
    {
        var (i, t) = Closest(path, p);
        var at = Vector2.Lerp(path[i], path[i + 1], t);
        for (int k = i; k + 1 < path.Count; k++)
        {
            var from = k == i ? at : path[k];
            float seg = Vector2.Distance(from, path[k + 1]);
            if (seg >= distance) return from + (path[k + 1] - from) / seg * distance;
            distance -= seg;
        }
        // Past the end: a point beyond the last one along the last segment keeps the car straight.
        var last = path[^1]; var dir = Vector2.Normalize(path[^1] - path[^2]);
        return last + dir * distance;
    }
}
