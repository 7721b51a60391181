using System.Collections;
using ParkingGame.Engine;

namespace ParkingGame.Traffic;

/// <summary>
/// A timed routine that waits and then runs one action, taken from and given back to its owner's pool, so
/// the stops and releases of busy traffic start routines without making garbage. Each start is still an
/// independent routine: two pending waits are two objects of the pool.
/// </summary>
internal sealed class PooledWait : IEnumerator
{
    private readonly Stack<PooledWait> _pool;
    private Action<int> _then = null!;
    private WaitForSeconds _wait = null!;
    private int _argument;
    private bool _waited;

    private PooledWait(Stack<PooledWait> pool) { _pool = pool; }

    /// <summary>A routine that waits <paramref name="wait"/>, then calls <paramref name="then"/> with <paramref name="argument"/>.</summary>
    public static IEnumerator Start(Stack<PooledWait> pool, WaitForSeconds wait, Action<int> then, int argument)
    {
        var w = pool.Count > 0 ? pool.Pop() : new PooledWait(pool);
        w._wait = wait;
        w._then = then;
        w._argument = argument;
        w._waited = false;
        return w;
    }

    public object? Current => _wait;

    public bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            return true;
        }
        var then = _then;
        int argument = _argument;
        _then = null!;
        // Back to the pool only after the action: a routine the action starts never gets this one.
        then(argument);
        _pool.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
