using System.Collections;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Destroys (with <see cref="DestroyTotaly"/>) or deactivates its object <see cref="DestroyTime"/> seconds of scaled
/// time after each enable, unless <see cref="CancelDestroy"/> was called; <see cref="BeforeDestroyed"/> and
/// <see cref="Destroyed"/> frame the removal.
/// </summary>
/// <remarks>
/// The countdown started on enable is kept in <see cref="co"/> and stopped on disable. It is the same routine and the
/// same wait every time (the wait is remade only when <see cref="DestroyTime"/> changes), so a pooled object that goes
/// back and comes out again restarts its countdown without allocating. A countdown started by
/// <see cref="DestroyStart"/> is not kept in <see cref="co"/>: disabling the component alone does not stop it (routines
/// stop when the object is deactivated or destroyed). <see cref="DestroyCancel"/> is cleared only by
/// <see cref="DestroyStart"/>, so after a cancel, enabling again starts a countdown that removes nothing.
/// </remarks>
public sealed class QXB_DestroySelf : Component
{
    public float DestroyTime;
    public bool DestroyTotaly = true;
    public SceneEvent BeforeDestroyed = new();
    public SceneEvent Destroyed = new();
    public bool DestroyCancel;
    public Routine? co;

    private Countdown? _countdown;
    private WaitSeconds? _wait;

    /// <summary>A fresh wait of <see cref="DestroyTime"/> seconds.</summary>
    public WaitSeconds waitTime => new(DestroyTime);

    /// <summary>Removes the object now, whatever <see cref="DestroyCancel"/> says.</summary>
    public void DestroyNow()
    {
        BeforeDestroyed.Raise();
        if (DestroyTotaly) SceneObject.Destroy();
        else SceneObject.SetActive(false);
        Destroyed.Raise();
    }

    public void CancelDestroy() => DestroyCancel = true;

    /// <summary>Clears the cancel and, when the component is enabled, starts another countdown beside the kept one.</summary>
    public void DestroyStart()
    {
        DestroyCancel = false;
        if (IsActiveAndEnabled) StartRoutine(Removal());
    }

    protected override void OnEnable()
    {
        if (_countdown is null || !ReferenceEquals(_countdown.Owner, this)) _countdown = new Countdown(this);
        co = this.RestartRoutine(co, _countdown);
    }

    protected override void OnDisable() => StopRoutine(co);

    private IEnumerator Removal()
    {
        yield return waitTime;
        if (!DestroyCancel) DestroyNow();
    }

    private WaitSeconds CachedWait()
    {
        if (_wait is null || _wait.Duration != DestroyTime) _wait = new WaitSeconds(DestroyTime);
        return _wait;
    }

    /// <summary>The kept countdown, <c>wait DestroyTime; unless cancelled, remove</c>, as a resettable routine body (so
    /// the routine can run again without allocating): two steps, the wait and the removal after it.</summary>
    private sealed class Countdown(QXB_DestroySelf owner) : IEnumerator
    {
        public readonly QXB_DestroySelf Owner = owner;
        private bool _waited, _ended;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            if (_ended) return false;
            if (!_waited)
            {
                _waited = true;
                Current = Owner.CachedWait();
                return true;
            }
            _ended = true;
            if (!Owner.DestroyCancel) Owner.DestroyNow();
            return false;
        }

        public void Reset()
        {
            _waited = _ended = false;
            Current = null;
        }
    }
}
