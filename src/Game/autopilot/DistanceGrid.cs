using System.Runtime.CompilerServices;
namespace ParkingGame.Autopilot;

/// <summary>
/// The shortest way from every free cell of the ground to the goal, going round the obstacles (grown by half
/// the car's width) on a grid of half-metre cells: the planner's estimate of the distance still to drive.
/// Cells no way reaches read as infinity.
/// </summary>
internal sealed class DistanceGrid
{
    private const double Cell = 0.5;
    private readonly int _nx, _nz;
    private readonly double _x0, _z0;
    private readonly double[] _distance;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public DistanceGrid(PlanningMap map, CarPose goal, double grow)
    {
        _x0 = -map.HalfGroundX;
        _z0 = -map.HalfGroundZ;
        _nx = Math.Max(1, (int)Math.Ceiling(2 * map.HalfGroundX / Cell));
        _nz = Math.Max(1, (int)Math.Ceiling(2 * map.HalfGroundZ / Cell));
        _distance = new double[_nx * _nz];
        Array.Fill(_distance, double.PositiveInfinity);
        var blocked = new bool[_nx * _nz];
        for (int iz = 0; iz < _nz; iz++)
            for (int ix = 0; ix < _nx; ix++)
                blocked[iz * _nx + ix] = map.Blocked(_x0 + (ix + 0.5) * Cell, _z0 + (iz + 0.5) * Cell, grow);

        int goalCell = CellOf(goal.X, goal.Z);
        if (goalCell < 0) return;
        blocked[goalCell] = false;
        var open = new PoseQueue();
        _distance[goalCell] = 0;
        open.Enqueue(goalCell, 0);
        double diagonal = Cell * Math.Sqrt(2);
        while (open.TryDequeue(out int c, out double d))
        {
            if (d > _distance[c]) continue;
            int cx = c % _nx, cz = c / _nx;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= _nx || z >= _nz) continue;
                    int n = z * _nx + x;
                    if (blocked[n]) continue;
                    double nd = d + (dx != 0 && dz != 0 ? diagonal : Cell);
                    if (nd >= _distance[n]) continue;
                    _distance[n] = nd;
                    open.Enqueue(n, nd);
                }
        }
    }

    private int CellOf(double x, double z)
    {
        int ix = (int)Math.Floor((x - _x0) / Cell), iz = (int)Math.Floor((z - _z0) / Cell);
        if (ix < 0 || iz < 0 || ix >= _nx || iz >= _nz) return -1;
        return iz * _nx + ix;
    }

    /// <summary>Metres from the point's cell to the goal round the obstacles; infinity when cut off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Distance(double x, double z)
    {
        int c = CellOf(x, z);
        return c < 0 ? double.PositiveInfinity : _distance[c];
    }
}
