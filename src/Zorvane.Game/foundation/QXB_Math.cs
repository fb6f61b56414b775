using System.Collections;
using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>Geometry and randomness helpers. Randomness comes from the current world's seeded generator.</summary>
public static class QXB_Math
{
    private static readonly WorldLocal<SceneObject?> s_closest = new();
    private static readonly SeededRandom s_fallbackRandom = new(0);

    /// <summary>The result of the last <see cref="GetClosestFromList"/>.</summary>
    public static SceneObject? _Closest
    {
        get => s_closest.Value;
        set => s_closest.Value = value;
    }

    private static SeededRandom Rng => World.Current?.Random ?? s_fallbackRandom;

    /// <summary>Maps <paramref name="from"/> linearly from one range to another, without clamping.</summary>
    public static float Remap(float from, float fromMin, float fromMax, float toMin, float toMax) =>
        (from - fromMin) / (fromMax - fromMin) * (toMax - toMin) + toMin;

    /// <summary>A random direction times a random length in [minRad, maxRad].</summary>
    public static Vector3 RandomBetweenRadius3D(float minRad, float maxRad)
    {
        SeededRandom rng = Rng;
        Vector3 d = Vector3.Zero;
        while (d.LengthSquared() < 1e-10f) d = rng.InsideUnitSphere;
        d = MathX.Normalized(d);
        float r = minRad + (maxRad - minRad) * rng.Value;
        return d * r;
    }

    /// <summary>A point (r·sin a, r·cos a, 0): r uniform in [minRad, maxRad], a a whole number of degrees 0..359.</summary>
    public static Vector3 RandomBetweenRadius2D(float minRad, float maxRad)
    {
        SeededRandom rng = Rng;
        float r = rng.Range(minRad, maxRad);
        float a = rng.Range(0, 360) * MathX.Deg2Rad;
        return new Vector3(r * MathF.Sin(a), r * MathF.Cos(a), 0f);
    }

    /// <summary>A point around the centre object within <paramref name="radius"/> horizontally, at the centre's height.</summary>
    public static Vector3 GetPositionAroundObject(SceneObject center, float radius)
    {
        Vector3 c = center.Transform.Position;
        Vector3 u = Rng.InsideUnitSphere;
        return new Vector3(c.X + u.X * radius, c.Y, c.Z + u.Z * radius);
    }

    /// <summary>The nearest walkable point within <paramref name="radius"/> of a random probe around
    /// <paramref name="Center"/>; (0, 0, 0) when there is none. The grid has a single walkable area, so the area
    /// mask (1) selects every walkable node.</summary>
    public static Vector3 RandomNavmeshLocation(float radius, Vector3 Center)
    {
        Vector3 probe = Center + Rng.InsideUnitSphere * radius;
        World? world = World.Current;
        if (world is null) return Vector3.Zero;
        return world.System<NavigationSystem>().NearestWalkable(probe, radius, out Vector3 point) ? point : Vector3.Zero;
    }

    /// <summary>The object itself or its first descendant (inactive included, hierarchy order) named exactly <paramref name="withName"/>.</summary>
    public static SceneObject? GetChildSceneObject(SceneObject obj, string withName)
    {
        if (obj.Name == withName) return obj;
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject? found = GetChildSceneObject(t.GetChild(i).SceneObject, withName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The object of the array nearest to the reference (earlier wins ties); also kept in <see cref="_Closest"/>.
    /// An empty array gives none and clears <see cref="_Closest"/>.</summary>
    public static SceneObject? GetClosestFromList(SceneObject?[] objects, SceneObject reference)
    {
        Vector3 p = reference.Transform.Position;
        SceneObject? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (SceneObject? o in objects)
        {
            if (!EngineObject.Alive(o)) continue;
            float sq = Vector3.DistanceSquared(o.Transform.Position, p);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = o;
            }
        }
        _Closest = best;
        return best;
    }

    /// <summary>A straight line from start to end (t clamped) with an arc of 4·height·t·(1 − t) added to y (t unclamped).</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        Vector3 p = start + (end - start) * MathX.Clamp01(t);
        p.Y += 4f * height * t * (1f - t);
        return p;
    }

    public static Vector2 Parabola(Vector2 start, Vector2 end, float height, float t)
    {
        Vector2 p = start + (end - start) * MathX.Clamp01(t);
        p.Y += 4f * height * t * (1f - t);
        return p;
    }

    /// <summary>A point on a circle around the object: angle 0 straight ahead, 90 to the right.</summary>
    public static Vector3 RandomPointInCircle(SceneObject obj, float radius, float MinAngle, float MaxAngle)
    {
        Transform t = obj.Transform;
        float a = Rng.Range(MinAngle, MaxAngle) * MathX.Deg2Rad;
        return t.Position + (MathF.Sin(a) * t.Right + MathF.Cos(a) * t.Forward) * radius;
    }

    /// <summary>A point on a circle around the object: angle 0 straight behind.</summary>
    public static Vector3 RandomBackPointInCircle(SceneObject obj, float radius, float MinAngle, float MaxAngle)
    {
        Transform t = obj.Transform;
        float a = Rng.Range(MinAngle, MaxAngle) * MathX.Deg2Rad;
        return t.Position + (MathF.Sin(a) * t.Right - MathF.Cos(a) * t.Forward) * radius;
    }

    /// <summary>Shuffles in place: each index swaps with one drawn from the whole array.</summary>
    public static SceneObject[] ShuffleArray(SceneObject[] array)
    {
        SeededRandom rng = Rng;
        int n = array.Length;
        for (int i = 0; i < n; i++)
        {
            int j = rng.Range(0, n);
            (array[i], array[j]) = (array[j], array[i]);
        }
        return array;
    }
}

/// <summary>
/// A persistent host on which code that is not a component runs timed routines. Made on first use, named
/// "QXB_CoroutineController", kept across scene loads, and made again when its object was destroyed.
/// </summary>
public sealed class QXB_CoroutineController : Component
{
    private static readonly WorldLocal<QXB_CoroutineController?> s_instance = new();

    public static QXB_CoroutineController Instance
    {
        get
        {
            QXB_CoroutineController? host = s_instance.Value;
            if (!EngineObject.Alive(host))
            {
                World world = World.Current ?? throw new InvalidOperationException("No world to host routines in.");
                var obj = new SceneObject(world, "QXB_CoroutineController");
                host = obj.AddComponent<QXB_CoroutineController>();
                obj.KeepAcrossLoads();
                s_instance.Value = host;
            }
            return host;
        }
        set => s_instance.Value = value;
    }

    public Routine? StartCoroutine(IEnumerator routine) => StartRoutine(routine);

    public void StopCoroutine(Routine? routine) => StopRoutine(routine);
}

/// <summary>A whole-second countdown run on the shared routine host; pauses while the time scale is 0.</summary>
public sealed class QXB_Timer
{
    public float remainingTime;
    public bool isTimerRunning;
    public Routine? timerCoroutine;

    /// <summary>Stops a running countdown and starts a new one. A time of 0 or less completes at once.</summary>
    public void StartTimer(float time, Action? onComplete)
    {
        StopTimer();
        // The flag is set before the routine starts: its first step runs at once, and for a time of 0 or less that
        // step completes the timer (and clears the flag) right away.
        isTimerRunning = true;
        timerCoroutine = QXB_CoroutineController.Instance.StartCoroutine(Countdown(time, onComplete));
    }

    public void StopTimer()
    {
        if (!isTimerRunning) return;
        if (timerCoroutine is not null) QXB_CoroutineController.Instance.StopCoroutine(timerCoroutine);
        isTimerRunning = false;
    }

    private IEnumerator Countdown(float time, Action? onComplete)
    {
        remainingTime = time;
        while (remainingTime > 0f)
        {
            yield return Zorvane.Game.Core.YieldCache._1;
            remainingTime -= 1f;
        }
        if (isTimerRunning)
        {
            onComplete?.Invoke();
            timerCoroutine = null;
            StopTimer();
        }
    }
}

/// <summary>Holder of the remote-value kinds.</summary>
public static class QXB_Enums
{
    public enum Types { String = 0, Int = 1, Float = 2, Bool = 3 }
}
