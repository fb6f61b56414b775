/*
 * Runs one fixed physics step: it syncs placements, moves the movers and bodies, pushes dynamic
 * bodies out of what they sink into, finds touching pairs and sends the callbacks. Pairs outlive
 * the step in a list, which gives the delivery order, and in a map, which finds a pair by its two
 * entries. Comparing a pair's step number with the current one tells enter, stay and exit apart.
 * While callbacks run, pairs are only marked dead; they leave the list and map afterwards. The
 * loops share one scratch list, so each must finish with its results before the next query.
 */
using System.Numerics;

namespace Zorvane.Engine;

/// <summary>State of one overlapping pair across physics steps.</summary>
internal sealed class PairState
{
    public ColliderEntry A = null!;   // the trigger, or the side with a dynamic body
    public ColliderEntry B = null!;
    public bool Trigger;
    /// <summary>
    /// Step of the last touch, or that number negated while Deliver is between sending the enter
    /// and passing over the first stay.
    /// </summary>
    public int SeenStep;
    public bool New;
    /// <summary>
    /// A dead pair gets no further enter or stay, but remains in the list and the map until Compact
    /// runs.
    /// </summary>
    public bool Dead;
    public Vector3 Point, Normal, RelativeVelocity;
    public float Separation;
}

public sealed partial class PhysicsWorld
{
    // Sized for a busy room up front, so new overlaps in steady play reuse storage instead of growing it.
    private readonly List<PairState> _pairs = new(1024);
    /// <summary>
    /// The key ignores order, so a touch reported as (a, b) or (b, a) finds the same state.
    /// </summary>
    private readonly Dictionary<UnorderedPair<ColliderEntry>, PairState> _pairMap = new(1024, UnorderedPair<ColliderEntry>.Comparer);
    private readonly Stack<PairState> _pairPool = new(1024);
    private readonly List<RigidBody> _bodies = new(64);
    /// <summary>
    /// Raised before use, so the first step is 1. At 0 the negated mark in Deliver would equal the
    /// plain number.
    /// </summary>
    private int _step;
    /// <summary>
    /// While true, ending pairs must not compact the list, as that would shift entries under
    /// Deliver's running index.
    /// </summary>
    private bool _delivering;

    internal void AddBody(RigidBody body)
    {
        // A body listed twice would be integrated twice in each step.
        if (!_bodies.Contains(body)) _bodies.Add(body);
        RefreshBodies();
    }

    internal void RemoveBody(RigidBody body)
    {
        _bodies.Remove(body);
        RefreshBodies();
    }

    protected internal override void OnFixedStep(float dt)
    {
        _step++;
        SyncTransforms();
        for (int i = 0; i < _movers.Count; i++) _movers[i].PhysicsMove(dt);
        StepBodies(dt);
        // Movement may have left entries marked dirty; detection reads their stored boxes and
        // shapes, so they are brought up to date first.
        if (_dirty.Count > 0) EnsureSynced();
        DetectPairs();
        Deliver();
    }

    // ---- bodies ----------------------------------------------------------------------------------------------------

    private void StepBodies(float dt)
    {
        // All bodies move before any is resolved, so overlaps are judged between positions of the
        // same step.
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            b.Integrate(dt, Gravity);
            RefreshBody(b);
        }
        // Pushing a body out of one collider can drive it into another; the second pass gives such
        // cases one more correction, without promising that none remain.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                RigidBody b = _bodies[i];
                if (b.IsActiveAndEnabled && !b.IsKinematic) ResolveBody(b);
            }
        }
    }

    internal void RefreshBody(RigidBody b)
    {
        for (int i = 0; i < b.Entries.Count; i++) Refresh(b.Entries[i]);
    }

    /// <summary>Pushes a dynamic body out of the non-trigger colliders it sinks into and removes the approaching
    /// part of its velocity (no bounce), with a little friction on the rest.</summary>
    private void ResolveBody(RigidBody body)
    {
        for (int k = 0; k < body.Entries.Count; k++)
        {
            ColliderEntry e = body.Entries[k];
            if (e.IsTrigger) continue;
            _stepScratch.Clear();
            _grid.Query(e.Min, e.Max, NextStamp(), _stepScratch, _entries);
            for (int i = 0; i < _stepScratch.Count; i++)
            {
                ColliderEntry o = _stepScratch[i];
                if (o.IsTrigger || !Pairable(e, o)) continue;
                // Tested again for each candidate with the shape as it is now, because an earlier
                // push may already have cleared this overlap. Depths up to 0.00001 are left alone.
                if (!ShapeMath.Penetration(e.Shape, o.Shape, 0f, out Vector3 n, out float depth, out _) || depth <= 1e-5f) continue;
                RigidBody? other = o.Body is not null && !o.Body.IsKinematic && o.Body.IsActiveAndEnabled ? o.Body : null;
                // Two dynamic bodies split the correction: an overlap of 0.2 asks each to move
                // 0.1. Against a static, kinematic or inactive body, this one takes the full 0.2.
                float share = other is null ? 1f : 0.5f;
                body.PushOut(n, depth * share);
                RefreshBody(body);
                if (other is not null)
                {
                    other.PushOut(-n, depth * share);
                    RefreshBody(other);
                }
                // The refresh may have changed the body's entries, so slot k is read again; if the
                // list no longer reaches that far, the old entry stays in use.
                if (k < body.Entries.Count) e = body.Entries[k];
            }
        }
        _stepScratch.Clear();
    }

    // ---- pairs -----------------------------------------------------------------------------------------------------

    private void DetectPairs()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            ColliderEntry e = _entries[i];
            if (e.IsTrigger)
            {
                _stepScratch.Clear();
                _grid.Query(e.Min, e.Max, NextStamp(), _stepScratch, _entries);
                for (int j = 0; j < _stepScratch.Count; j++)
                {
                    ColliderEntry o = _stepScratch[j];
                    if (o.IsTrigger || !Pairable(e, o)) continue;
                    // A depth of exactly zero passes, so shapes that just touch count as
                    // overlapping a trigger.
                    if (!ShapeMath.Penetration(e.Shape, o.Shape, 0f, out _, out float depth, out _) || depth < 0f) continue;
                    Touch(e, o, true, default, default, 0f, default);
                }
            }
            else if (e.Body is { IsKinematic: false } body && body.IsActiveAndEnabled)
            {
                // The margin widens both the grid search and the shape test, so near misses count
                // as contacts. With a margin of 0.01, a gap of 0.004 gives depth -0.004 and is
                // stored as separation 0.004. Only active dynamic bodies start contacts, so static
                // and kinematic colliders make none among themselves.
                float m = ContactOffset;
                var pad = new Vector3(m);
                _stepScratch.Clear();
                _grid.Query(e.Min - pad, e.Max + pad, NextStamp(), _stepScratch, _entries);
                for (int j = 0; j < _stepScratch.Count; j++)
                {
                    ColliderEntry o = _stepScratch[j];
                    if (o.IsTrigger || !Pairable(e, o)) continue;
                    bool otherDynamic = o.Body is { IsKinematic: false } ob && ob.IsActiveAndEnabled;
                    // With orders 3 and 7, the pair is reported while visiting 3 and skipped while
                    // visiting 7.
                    if (otherDynamic && o.Collider.Order < e.Collider.Order) continue; // the other side reports the pair
                    if (!ShapeMath.Penetration(e.Shape, o.Shape, m, out Vector3 n, out float depth, out Vector3 point)) continue;
                    Vector3 rel = body.Velocity - (o.Body?.Velocity ?? Vector3.Zero);
                    Touch(e, o, false, point, n, -depth, rel);
                }
            }
        }
        _stepScratch.Clear();
    }

    /// <summary>
    /// Creates the pair on first touch and otherwise refreshes it. A known pair of the other kind
    /// returns early with its step number unchanged.
    /// </summary>
    private void Touch(ColliderEntry a, ColliderEntry b, bool trigger, Vector3 point, Vector3 normal, float separation, Vector3 rel)
    {
        var key = new UnorderedPair<ColliderEntry>(a, b);
        if (!_pairMap.TryGetValue(key, out PairState? p))
        {
            if (_pairPool.Count == 0)
            {
                for (int i = 0; i < 64; i++) _pairPool.Push(new PairState());
            }
            p = _pairPool.Pop();
            p.A = a;
            p.B = b;
            p.Trigger = trigger;
            p.New = true;
            p.Dead = false;
            _pairMap.Add(key, p);
            _pairs.Add(p);
        }
        else if (p.Trigger != trigger)
        {
            return;
        }
        p.SeenStep = _step;
        p.Point = point;
        // Values are kept as seen from A, so a report with the sides swapped has its normal and
        // velocity turned round.
        p.Normal = ReferenceEquals(p.A, a) ? normal : -normal;
        p.Separation = separation;
        p.RelativeVelocity = ReferenceEquals(p.A, a) ? rel : -rel;
    }

    /// <summary>
    /// Example: a pair first touched in step 5 gets its enter and is marked -5; the second loop
    /// restores 5 without a stay, and the third sees 5 and sends no exit. Touched in step 6, it
    /// gets a stay. Untouched in step 7, it still holds 6 and gets its exit.
    /// </summary>
    private void Deliver()
    {
        _delivering = true;
        try
        {
            // Enters, then stays, then exits; a pair that entered this step gets its first stay at the next step.
            for (int i = 0; i < _pairs.Count; i++)
            {
                PairState p = _pairs[i];
                if (p.Dead || p.SeenStep != _step || !p.New) continue;
                p.New = false;
                p.SeenStep = -_step; // marks "entered this step"
                Send(p, 0);
            }
            for (int i = 0; i < _pairs.Count; i++)
            {
                PairState p = _pairs[i];
                if (p.Dead) continue;
                if (p.SeenStep == -_step)
                {
                    p.SeenStep = _step;
                    continue;
                }
                if (p.SeenStep == _step) Send(p, 1);
            }
            for (int i = 0; i < _pairs.Count; i++)
            {
                PairState p = _pairs[i];
                if (p.Dead || p.SeenStep == _step) continue;
                // Set before sending, so Compact drops the pair afterwards; Send exempts exits
                // from its check for dead pairs.
                p.Dead = true;
                Send(p, 2);
            }
        }
        finally
        {
            _delivering = false;
            Compact();
        }
    }

    private void Compact()
    {
        // Live pairs slide down to index w in their old order: live, dead, live becomes two live
        // pairs, and the tail is cut.
        int w = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            PairState p = _pairs[i];
            if (p.Dead)
            {
                // The key is built from A and B, so the removal must come before they are cleared.
                // Clearing them keeps the pool from holding on to old entries.
                _pairMap.Remove(new UnorderedPair<ColliderEntry>(p.A, p.B));
                p.A = null!;
                p.B = null!;
                _pairPool.Push(p);
                continue;
            }
            _pairs[w++] = p;
        }
        if (w < _pairs.Count) _pairs.RemoveRange(w, _pairs.Count - w);
    }

    private void EndPair(ColliderEntry a, ColliderEntry b)
    {
        if (_pairMap.TryGetValue(new UnorderedPair<ColliderEntry>(a, b), out PairState? p)) Kill(p);
    }

    private void EndPairsOf(ColliderEntry e)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            PairState p = _pairs[i];
            if (ReferenceEquals(p.A, e) || ReferenceEquals(p.B, e)) Kill(p);
        }
        if (!_delivering) Compact();
    }

    /// <summary>
    /// The world is handed to the predicate as an argument, so a lambda can reach it without
    /// capturing anything.
    /// </summary>
    private void EndPairsWhere(Func<PairState, PhysicsWorld, bool> predicate, PhysicsWorld state)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            if (predicate(_pairs[i], state)) Kill(_pairs[i]);
        }
        if (!_delivering) Compact();
    }

    /// <summary>Ends a pair silently (no exit callback).</summary>
    private static void Kill(PairState p) => p.Dead = true;

    /// <summary>
    /// A pair's kind is fixed when it is created, so the existing pairs cannot be converted and are
    /// ended instead.
    /// </summary>
    internal void OnTriggerFlagChanged(ColliderEntry e) => EndPairsOf(e);

    /// <summary>kind: 0 enter, 1 stay, 2 exit.</summary>
    private void Send(PairState p, int kind)
    {
        Collider a = p.A.Collider, b = p.B.Collider;
        if (p.Trigger)
        {
            SendTrigger(a.SceneObject, b, kind);
            // A body on the collider's own object was already reached by the call above; without
            // this check its components would be called twice.
            if (p.A.Body is { } ba && !ReferenceEquals(ba.SceneObject, a.SceneObject)) SendTrigger(ba.SceneObject, b, kind);
            // A callback on the first side may have ended the pair, for example by disabling a
            // collider; the second side is then not told.
            if (p.Dead && kind != 2) return;
            SendTrigger(b.SceneObject, a, kind);
            if (p.B.Body is { } bb && !ReferenceEquals(bb.SceneObject, b.SceneObject)) SendTrigger(bb.SceneObject, a, kind);
        }
        else
        {
            var ca = new Contact(a, b, p.Point, p.Normal, p.Separation, p.RelativeVelocity);
            SendContact(a.SceneObject, ca, kind);
            if (p.A.Body is { } ba && !ReferenceEquals(ba.SceneObject, a.SceneObject)) SendContact(ba.SceneObject, ca, kind);
            if (p.Dead && kind != 2) return;
            // The same touch seen from B: colliders swapped, normal and velocity negated, point
            // and separation unchanged.
            var cb = new Contact(b, a, p.Point, -p.Normal, p.Separation, -p.RelativeVelocity);
            SendContact(b.SceneObject, cb, kind);
            if (p.B.Body is { } bb && !ReferenceEquals(bb.SceneObject, b.SceneObject)) SendContact(bb.SceneObject, cb, kind);
        }
    }

    private void SendTrigger(SceneObject target, Collider other, int kind)
    {
        List<Component> list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            // Checked just before each call, since a callback earlier in the list may have
            // switched this component off.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) c.OnTriggerEnter(other);
                else if (kind == 1) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                // The error is logged and the loop goes on, so one failing component does not cost
                // the others their callbacks.
                World.Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {ex}");
            }
        }
    }

    private void SendContact(SceneObject target, in Contact contact, int kind)
    {
        List<Component> list = target.ComponentList;
        // Indexing with a fresh Count tolerates callbacks that add or remove components, where a
        // foreach over the list would throw.
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) c.OnContactEnter(contact);
                else if (kind == 1) c.OnContactStay(contact);
                else c.OnContactExit(contact);
            }
            catch (Exception ex)
            {
                World.Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {ex}");
            }
        }
    }
}
