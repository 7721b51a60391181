using Jitter2.LinearMath;

namespace ParkingGame.Engine;

/// <summary>
/// The broad phase for trigger volume against trigger volume: a grid of square cells on the ground plane,
/// filled anew each step. Each volume is entered in every cell its box covers; two volumes are a candidate
/// pair only where they share a cell, and each pair is handed out once, in the first cell both cover. The
/// work grows with the number of volumes and of their real neighbours, wherever the town puts them (a sweep
/// along one axis grew with the square of the volumes once many of them lined up on that axis, as traffic
/// on a long street does). Volumes larger than <see cref="MaxCells"/> cells are compared with every other
/// volume instead. Nothing is allocated once the arrays have grown to the scene's size.
/// </summary>
internal sealed class TriggerGrid
{
    /// <summary>Cell side in metres: about the length of a car's sensor volume.</summary>
    public const float CellSize = 8f;

    /// <summary>A volume covering more cells than this (a whole car park) is compared with all the others.</summary>
    public const int MaxCells = 64;

    // Cell coordinates are clamped here, so a box far out (or a degenerate one) still lands in a cell.
    private const int Limit = 1 << 20;

    private long[] _keys = new long[128];
    private int[] _items = new int[128];
    private int _count;

    private int[] _minX = new int[64], _minZ = new int[64];
    private bool[] _large = new bool[64];
    private readonly List<int> _largeList = new(8);

    /// <summary>Fills the grid with the boxes of <paramref name="volumes"/> as they stand now.</summary>
    public void Build(List<TriggerVolume> volumes)
    {
        int n = volumes.Count;
        if (_minX.Length < n)
        {
            int size = Math.Max(n, _minX.Length * 2);
            Array.Resize(ref _minX, size);
            Array.Resize(ref _minZ, size);
            Array.Resize(ref _large, size);
        }
        _count = 0;
        _largeList.Clear();
        for (int i = 0; i < n; i++)
        {
            var box = volumes[i].Box;
            int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
            _minX[i] = x0;
            _minZ[i] = z0;
            long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            _large[i] = cells > MaxCells;
            if (_large[i]) { _largeList.Add(i); continue; }
            Reserve(_count + (int)cells);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    _keys[_count] = Key(x, z);
                    _items[_count] = i;
                    _count++;
                }
        }
        Array.Sort(_keys, _items, 0, _count);
    }

    /// <summary>
    /// Calls <paramref name="pair"/> once for each two volumes whose boxes overlap, by their indices in the
    /// list given to <see cref="Build"/>, the lower index first. The order of the pairs is not meaningful.
    /// </summary>
    public void ForEachPair<TVisitor>(List<TriggerVolume> volumes, ref TVisitor pair) where TVisitor : struct, IPairVisitor
    {
        for (int start = 0; start < _count;)
        {
            long key = _keys[start];
            int end = start + 1;
            while (end < _count && _keys[end] == key) end++;
            int cx = (int)(key >> 32), cz = (int)key;
            for (int p = start; p < end; p++)
                for (int q = p + 1; q < end; q++)
                {
                    int a = _items[p], b = _items[q];
                    // Handed out only in the first cell both boxes cover, so a pair sharing several cells
                    // is tested once.
                    if (Math.Max(_minX[a], _minX[b]) != cx || Math.Max(_minZ[a], _minZ[b]) != cz) continue;
                    Offer(volumes, a, b, ref pair);
                }
            start = end;
        }
        for (int k = 0; k < _largeList.Count; k++)
        {
            int a = _largeList[k];
            for (int b = 0; b < volumes.Count; b++)
            {
                // Two large volumes meet once, from the lower index.
                if (b == a || (_large[b] && b < a)) continue;
                Offer(volumes, a, b, ref pair);
            }
        }
    }

    private static void Offer<TVisitor>(List<TriggerVolume> volumes, int a, int b, ref TVisitor pair) where TVisitor : struct, IPairVisitor
    {
        if (JBoundingBox.Disjoint(volumes[a].Box, volumes[b].Box)) return;
        if (a < b) pair.Visit(volumes[a], volumes[b]);
        else pair.Visit(volumes[b], volumes[a]);
    }

    private void Reserve(int size)
    {
        if (_keys.Length >= size) return;
        int grown = Math.Max(size, _keys.Length * 2);
        Array.Resize(ref _keys, grown);
        Array.Resize(ref _items, grown);
    }

    private static int Cell(float v)
    {
        float c = MathF.Floor(v / CellSize);
        if (!(c > -Limit)) return -Limit; // also NaN
        return c < Limit ? (int)c : Limit;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>What is done with each candidate pair; a struct, so the call is made without a delegate.</summary>
    public interface IPairVisitor
    {
        void Visit(TriggerVolume a, TriggerVolume b);
    }
}
