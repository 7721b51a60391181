using System.Collections;

namespace ParkingGame.Engine;

/// <summary>
/// The scene's shown components of one type: enabled, not destroyed, on an object that is active in the
/// hierarchy, in creation order (objects by creation, then components by when they were added), the order a
/// walk of the whole scene would give. The scene keeps it as components are added, shown, hidden, enabled,
/// disabled and destroyed, so a frame reads it without walking the scene and hidden parts of a scene cost
/// nothing. A scene that is still being built (not live yet) lists nothing.
/// </summary>
/// <remarks>
/// Read it with <c>foreach</c> (a struct enumerator, no allocation) or by index. It changes as soon as
/// something is shown or hidden: a loop that may show, hide or destroy components of the listed type copies
/// the list first (<see cref="CopyTo"/>).
/// </remarks>
public sealed class ComponentList<T> : IReadOnlyList<T> where T : Component
{
    private readonly List<T> _items;

    internal ComponentList(int capacity) => _items = new List<T>(capacity);

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>Bumped whenever a component joins or leaves the list.</summary>
    public int Version { get; private set; }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>Replaces the contents of <paramref name="results"/> with the listed components.</summary>
    public void CopyTo(List<T> results)
    {
        results.Clear();
        results.AddRange(_items);
    }

    internal void Add(T c)
    {
        int at = Find(c._order);
        if (at >= 0) return;
        _items.Insert(~at, c);
        Version++;
    }

    internal void Remove(T c)
    {
        int at = Find(c._order);
        if (at < 0) return;
        _items.RemoveAt(at);
        Version++;
    }

    /// <summary>Binary search by creation order; the complement of the insertion point when absent.</summary>
    private int Find(long order)
    {
        int lo = 0, hi = _items.Count - 1;
        // Scenes mostly show things in creation order: check the end first.
        if (hi < 0 || _items[hi]._order < order) return ~(hi + 1);
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long m = _items[mid]._order;
            if (m == order) return mid;
            if (m < order) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }
}
