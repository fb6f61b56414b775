using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// Asks the object pool for copies with one cached callback and hands each delivered copy the values of the request it
/// answers, so repeated requests (shots, hit effects) allocate no closures. A copy delivered inside the request gets that
/// request's values; one delivered on a later frame (a kind loaded by key) gets the oldest waiting request's values.
/// At most <see cref="MaxWaiting"/> requests wait; older ones are dropped (their copy never came).
/// </summary>
public sealed class PoolRequests<T>
{
    public const int MaxWaiting = 16;

    private readonly Action<SceneObject, T> _deliver;
    private readonly Action<SceneObject> _onReady;
    private readonly Queue<T> _waiting = new(MaxWaiting);
    private T _current = default!;
    private bool _inCall;

    public PoolRequests(Action<SceneObject, T> deliver)
    {
        _deliver = deliver;
        _onReady = OnReady;
    }

    /// <summary>Requests one copy of <paramref name="name"/>; false when there is no pool.</summary>
    public bool Request(string name, T values)
    {
        QXB_ObjectPooler? pool = QXB_ObjectPooler.Instance;
        if (pool is null || string.IsNullOrEmpty(name)) return false;
        _current = values;
        _inCall = true;
        pool.GetPooledObject(name, _onReady);
        if (_inCall)
        {
            _inCall = false;
            if (BaseCharacter.PoolKnows(pool, name))
            {
                if (_waiting.Count >= MaxWaiting) _waiting.Dequeue();
                _waiting.Enqueue(values);
            }
        }
        _current = default!;
        return true;
    }

    private void OnReady(SceneObject obj)
    {
        T values;
        if (_inCall)
        {
            _inCall = false;
            values = _current;
        }
        else if (!_waiting.TryDequeue(out values!))
        {
            return;
        }
        if (obj.Exists) _deliver(obj, values);
    }
}
