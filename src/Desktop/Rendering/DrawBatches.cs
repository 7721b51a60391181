using System.Numerics;
using EMaterial = ParkingGame.Engine.Material;

namespace ParkingGame.Desktop.Rendering;

/// <summary>
/// The copies of one mesh in one material that a pass draws together: their model matrices, ready for the
/// GPU (mirrored along Z and transposed). Copies turned inside out by a negative scale sit in their own batch,
/// drawn with the other face culled.
/// </summary>
internal sealed class DrawBatch
{
    public GpuCache.MeshEntry Entry = null!;
    public EMaterial Material = null!;
    public bool Flipped;
    public Matrix4x4[] Transforms = new Matrix4x4[4];
    public int Count;
    /// <summary>Where the batch comes in a pass sorted front to back: the smallest order of its copies.</summary>
    public float Order;
    /// <summary>How far from the eye the farthest of its copies reaches, metres.</summary>
    public float Reach;

    public void Add(in Matrix4x4 gpuTransform)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = gpuTransform;
    }
}

/// <summary>
/// Batches of a pass, in the order their first copy was added unless sorted. Batches are kept from frame to frame, so a
/// steady scene allocates nothing; the set forgets them all when it grows past what any scene needs.
/// </summary>
internal sealed class DrawBatches
{
    private readonly Dictionary<(GpuCache.MeshEntry, EMaterial, bool), DrawBatch> _byKey = new();
    private readonly List<DrawBatch> _active = new(256);
    private readonly Stack<DrawBatch> _spare = new();
    // The material each split mesh's part batches were made in (a handful of meshes: a level's merged scenery).
    private readonly Dictionary<GpuCache.MeshEntry, EMaterial> _reserved = new(ReferenceEqualityComparer.Instance);

    public int Count => _active.Count;
    public DrawBatch this[int i] => _active[i];

    public void Clear()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].Count = 0;
        _active.Clear();
        if (_byKey.Count > 8192)
        {
            foreach (var b in _byKey.Values) _spare.Push(b);
            _byKey.Clear();
            _reserved.Clear();
        }
    }

    public void Add(GpuCache.MeshEntry entry, EMaterial material, in Matrix4x4 gpuTransform, bool flipped, float order = 0f, float reach = float.MaxValue)
    {
        var batch = BatchFor(entry, material, flipped);
        if (batch.Count == 0) { _active.Add(batch); batch.Order = order; batch.Reach = reach; }
        else { batch.Order = MathF.Min(batch.Order, order); batch.Reach = MathF.Max(batch.Reach, reach); }
        batch.Add(gpuTransform);
    }

    /// <summary>
    /// Makes the batches of a split mesh's parts in <paramref name="material"/> the first time the mesh is drawn
    /// in it, so a part coming into view for the first time later (a ground square behind the car) finds its
    /// batch ready and the frame allocates nothing.
    /// </summary>
    public void Reserve(GpuCache.MeshEntry whole, EMaterial material, bool flipped)
    {
        if (whole.Parts == null) return;
        if (_reserved.TryGetValue(whole, out var made) && ReferenceEquals(made, material)) return;
        _reserved[whole] = material;
        foreach (var part in whole.Parts)
        {
            if (!part.Empty) BatchFor(part, material, flipped);
            for (var far = part.Far; far != null; far = far.Far) if (!far.Empty) BatchFor(far, material, flipped);
        }
    }

    private DrawBatch BatchFor(GpuCache.MeshEntry entry, EMaterial material, bool flipped)
    {
        var key = (entry, material, flipped);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = _spare.Count > 0 ? _spare.Pop() : new DrawBatch();
            batch.Entry = entry; batch.Material = material; batch.Flipped = flipped; batch.Count = 0;
            _byKey.Add(key, batch);
        }
        return batch;
    }

    /// <summary>Puts the batches in order of <see cref="DrawBatch.Order"/>, smallest first (an insertion sort: few batches, nothing allocated).</summary>
    public void SortByOrder()
    {
        for (int i = 1; i < _active.Count; i++)
        {
            var b = _active[i];
            int j = i - 1;
            while (j >= 0 && _active[j].Order > b.Order) { _active[j + 1] = _active[j]; j--; }
            _active[j + 1] = b;
        }
    }
}
