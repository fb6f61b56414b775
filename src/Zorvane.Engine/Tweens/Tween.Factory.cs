using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Making tweens of values through a getter and a setter, delayed calls, sequences, and the operations over every
/// tween with an id (in the ambient world, <see cref="World.Current"/>).
/// </summary>
/// <remarks>
/// Two forms of value tween: with plain delegates (<c>() =&gt; x</c>, <c>v =&gt; x = v</c>; the target, when given,
/// only bounds the tween's life), and with accessors that take the target (<c>static o =&gt; ((Panel)o).Alpha</c>),
/// which capture nothing and so make no garbage when called every frame. The tween belongs to the target's world, or
/// to the ambient world when there is no target.
/// </remarks>
public readonly partial struct Tween
{
    // ---- float -----------------------------------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(null, getter, setter, endValue, duration);

    public static Tween To(EngineObject? target, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value(TweenKind.Float, target, getter, setter, false, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween To(EngineObject target, Func<EngineObject, float> getter, Action<EngineObject, float> setter, float endValue, float duration) =>
        Value(TweenKind.Float, target, getter, setter, true, new Vector4(endValue, 0f, 0f, 0f), duration);

    // ---- int (a rolling counter: the value is rounded to the nearest whole number each update) ---------------------

    public static Tween To(EngineObject? target, Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Value(TweenKind.Int, target, getter, setter, false, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween To(EngineObject target, Func<EngineObject, int> getter, Action<EngineObject, int> setter, int endValue, float duration) =>
        Value(TweenKind.Int, target, getter, setter, true, new Vector4(endValue, 0f, 0f, 0f), duration);

    // ---- vectors ---------------------------------------------------------------------------------------------------

    public static Tween To(EngineObject? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value(TweenKind.Vector2, target, getter, setter, false, new Vector4(endValue, 0f, 0f), duration);

    public static Tween To(EngineObject target, Func<EngineObject, Vector2> getter, Action<EngineObject, Vector2> setter, Vector2 endValue, float duration) =>
        Value(TweenKind.Vector2, target, getter, setter, true, new Vector4(endValue, 0f, 0f), duration);

    public static Tween To(EngineObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value(TweenKind.Vector3, target, getter, setter, false, new Vector4(endValue, 0f), duration);

    public static Tween To(EngineObject target, Func<EngineObject, Vector3> getter, Action<EngineObject, Vector3> setter, Vector3 endValue, float duration) =>
        Value(TweenKind.Vector3, target, getter, setter, true, new Vector4(endValue, 0f), duration);

    // ---- colour ----------------------------------------------------------------------------------------------------

    public static Tween To(EngineObject? target, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value(TweenKind.Color, target, getter, setter, false, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    public static Tween To(EngineObject target, Func<EngineObject, Color> getter, Action<EngineObject, Color> setter, Color endValue, float duration) =>
        Value(TweenKind.Color, target, getter, setter, true, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    /// <summary>Tweens only the alpha of a colour; the red, green and blue the property holds are kept each update.</summary>
    public static Tween Fade(EngineObject? target, Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        Masked(Value(TweenKind.Color, target, getter, setter, false, new Vector4(0f, 0f, 0f, endAlpha), duration), 8);

    public static Tween Fade(EngineObject target, Func<EngineObject, Color> getter, Action<EngineObject, Color> setter, float endAlpha, float duration) =>
        Masked(Value(TweenKind.Color, target, getter, setter, true, new Vector4(0f, 0f, 0f, endAlpha), duration), 8);

    // ---- calls and sequences ---------------------------------------------------------------------------------------

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (unscaled when asked: it
    /// then runs while the game is paused). A zero-length tween with a delay, so it can carry an id and be killed.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false, EngineObject? target = null)
    {
        TweenCore? c = Create(TweenKind.Callback, target, 0f);
        if (c is null) return default;
        c.Delay = Sanitize(delay);
        c.Unscaled = unscaled;
        c.OnComplete = callback;
        return new Tween(c);
    }

    /// <summary>An empty sequence; fill it with <see cref="Engine.Sequence.Append"/> and the like before it first
    /// updates. It stops silently when <paramref name="target"/> (if given) is gone.</summary>
    public static Sequence Sequence(EngineObject? target = null)
    {
        TweenCore? c = Create(TweenKind.Sequence, target, 0f);
        return c is null ? default : new Sequence(new Tween(c));
    }

    // ---- by id (ambient world) -------------------------------------------------------------------------------------

    public static int KillById(int id, bool complete = false) => Tweens()?.KillById(id, complete) ?? 0;

    public static int PauseById(int id) => Tweens()?.PauseById(id) ?? 0;

    public static int PlayById(int id) => Tweens()?.PlayById(id) ?? 0;

    public static int RewindById(int id) => Tweens()?.RewindById(id) ?? 0;

    public static int RestartById(int id) => Tweens()?.RestartById(id) ?? 0;

    public static bool IsTweening(int id) => Tweens()?.IsTweening(id) ?? false;

    public static int KillTarget(EngineObject target, bool complete = false) =>
        (WorldOf(target)?.TryGetSystem<TweenSystem>())?.KillTarget(target, complete) ?? 0;

    public static int KillAll(bool complete = false) => Tweens()?.KillAll(complete) ?? 0;

    private static TweenSystem? Tweens() => World.Current?.TryGetSystem<TweenSystem>();

    // ---- plumbing --------------------------------------------------------------------------------------------------

    internal static World? WorldOf(EngineObject? target) => target switch
    {
        SceneObject o => o.World ?? World.Current,
        Component c => c.World ?? World.Current,
        _ => World.Current,
    };

    /// <summary>A fresh core of the target's world; null (logged) outside any world, null (silently) for a target
    /// that is already gone.</summary>
    internal static TweenCore? Create(TweenKind kind, EngineObject? target, float duration)
    {
        World? world = WorldOf(target);
        if (world is null)
        {
            Log.Shared.Warning("A tween was asked for outside any world; nothing runs.");
            return null;
        }
        if (target is not null && !target.Exists) return null;
        TweenCore c = world.System<TweenSystem>().Rent(kind, target);
        c.Duration = Sanitize(duration);
        return c;
    }

    private static Tween Value(TweenKind kind, EngineObject? target, Delegate getter, Delegate setter, bool accessor, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (accessor) ArgumentNullException.ThrowIfNull(target);
        TweenCore? c = Create(kind, target, duration);
        if (c is null) return default;
        c.Getter = getter;
        c.Setter = setter;
        c.Accessor = accessor;
        c.EndRaw = end;
        return new Tween(c);
    }

    internal static Tween Masked(Tween t, byte mask)
    {
        if (t.Core is { } c) c.Mask = mask;
        return t;
    }
}
