using System.Collections;
using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>The direction in which an element travels when it slides.</summary>
public enum Direction
{
    NONE = 0,
    UP = 1,
    RIGHT = 2,
    DOWN = 3,
    LEFT = 4,
}

public enum ScaleType
{
    PUNCH = 0,
    SHAKE = 1,
    DEFAULT = 2,
}

public enum AnimType
{
    In = 0,
    Out = 1,
}

/// <summary>Declared for content; no operation reads it.</summary>
public enum Mode
{
    DO_NOTHING = 0,
    SLIDE = 1,
    ZOOM = 2,
    FADE = 3,
}

/// <summary>How a screen or a button moves in or out: any mix of slide, zoom and fade, with time, delay and ease.</summary>
[Serializable]
public sealed class AnimationOptions
{
    public bool slide;
    public bool zoom;
    public bool fade;
    public Direction direction = Direction.NONE;
    public float time = 0.5f;
    public float delay;
    public Ease ease = Ease.Unset;
}

/// <summary>A punch, shake or scale-to of an element's scale, for emphasis (button clicks and hovers).</summary>
[Serializable]
public sealed class ScaleShakePunchAnimationOptions
{
    public Vector2 scale = new(0.1f, 0.1f);
    public ScaleType scaleType = ScaleType.PUNCH;
    public int vibrato = 10;
    public float elasticity = 1f;
    public float strength = 1f;
    public float randomness = 90f;
    public bool relative = true;
    public float time = 0.15f;
    public float delay;
    public Ease ease = Ease.Unset;
}

/// <summary>
/// Stateless UI motions: slide in from a screen edge or out to one, zoom up from nothing or down to nothing, fade
/// through a canvas group, and punch, shake or scale for emphasis. Each tween operation builds one tween and returns
/// its handle so the caller can keep and stop it. Start values are applied at once (an element rests at its start
/// during the delay). These are interface tweens: they run on unscaled time, so screens animate while the game is
/// paused. The routine forms do the same motions frame by frame on scaled time, without the tween engine.
/// </summary>
/// <remarks>
/// The steps a tween runs at its end (restoring the fade-in's flags, putting a slid-out element back) are completion
/// steps: a tween killed early skips them, so a fade-in stopped half-way leaves the group not interactable.
/// A slide moves one full screen (in pixels, used as anchored-position units) away from the anchor origin.
/// </remarks>
public static class QXB_UIAnimationHelper
{
    private const float ZeroTarget = 0.00001f;

    public static void EasyAnimate(RectTransform element, AnimationOptions options, AnimType animType, Action? OnEnd, Vector2 targetPos, CanvasGroup? group)
    {
        switch (animType)
        {
            case AnimType.In:
                EasyAnimateIn(element, options, OnEnd, targetPos, group);
                break;
            case AnimType.Out:
                EasyAnimateOut(element, options, OnEnd, targetPos, group);
                break;
        }
    }

    /// <summary>Starts a slide-in to <paramref name="targetPos"/>, a zoom-in and a fade-in, as the flags ask; each
    /// calls <paramref name="OnEnd"/> at its own end.</summary>
    public static void EasyAnimateIn(RectTransform element, AnimationOptions options, Action? OnEnd, Vector2 targetPos, CanvasGroup? group)
    {
        if (targetPos.Length() < ZeroTarget) targetPos = Vector2.Zero;
        if (options.slide) SlideInTween(element, targetPos, options, OnEnd);
        if (options.zoom) ZoomInTween(element, options, OnEnd);
        if (options.fade && group is not null) FadeInTween(group, options, OnEnd);
    }

    public static void EasyAnimateOut(RectTransform element, AnimationOptions options, Action? OnEnd, Vector2 targetPos, CanvasGroup? group)
    {
        if (targetPos.Length() < ZeroTarget) targetPos = Vector2.Zero;
        if (options.slide) SlideOutTween(element, targetPos, options, OnEnd);
        if (options.zoom) ZoomOutTween(element, options, OnEnd);
        if (options.fade && group is not null) FadeOutTween(group, options, OnEnd);
    }

    public static Tween SlideInTween(RectTransform element, AnimationOptions options, Action? OnEnd) =>
        SlideInTween(element, Vector2.Zero, options, OnEnd);

    public static Tween SlideInTween(RectTransform element, Vector2 targetPos, AnimationOptions options, Action? OnEnd)
    {
        Vector2 from = OffScreenStart(element, options.direction);
        return Configure(element.TweenAnchorPos(targetPos, options.time).From(from), options.ease, options.delay)
            .OnComplete(OnEnd);
    }

    public static Tween SlideOutTween(RectTransform element, AnimationOptions options, Action? OnEnd) =>
        SlideOutTween(element, Vector2.Zero, options, OnEnd);

    public static Tween SlideOutTween(RectTransform element, Vector2 fromPos, AnimationOptions options, Action? OnEnd)
    {
        Vector2 to = OffScreenEnd(element, options.direction);
        return Configure(element.TweenAnchorPos(to, options.time).From(fromPos), options.ease, options.delay)
            .OnComplete(() =>
            {
                OnEnd?.Invoke();
                element.AnchoredPosition = fromPos;
            });
    }

    public static Tween ZoomInTween(RectTransform element, AnimationOptions options, Action? OnEnd) =>
        Configure(element.Transform.TweenScale(Vector3.One, options.time).From(Vector3.Zero), options.ease, options.delay).OnComplete(OnEnd);

    public static Tween ZoomOutTween(RectTransform element, AnimationOptions options, Action? OnEnd) =>
        Configure(element.Transform.TweenScale(Vector3.Zero, options.time).From(Vector3.One), options.ease, options.delay).OnComplete(OnEnd);

    /// <summary>Fades the group in. While it fades the group swallows touches (raycast blocking on) but its controls do
    /// not react (interactable off); at the end the two flags go back to what they were when the call was made.</summary>
    public static Tween FadeInTween(CanvasGroup group, AnimationOptions options, Action? OnEnd)
    {
        bool blocks = group.BlocksRaycasts;
        bool interactable = group.Interactable;
        group.BlocksRaycasts = true;
        group.Interactable = false;
        return Configure(group.TweenFade(1f, options.time).From(0f), options.ease, options.delay)
            .OnComplete(() =>
            {
                OnEnd?.Invoke();
                group.BlocksRaycasts = blocks;
                group.Interactable = interactable;
            });
    }

    /// <summary>Fades the group out; raycast blocking and interactable go off at once and are never restored here.</summary>
    public static Tween FadeOutTween(CanvasGroup group, AnimationOptions options, Action? OnEnd)
    {
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return Configure(group.TweenFade(0f, options.time).From(1f), options.ease, options.delay)
            .OnComplete(OnEnd);
    }

    /// <summary>Punches, shakes or scales the element's scale by the options' kind. No end callback: the caller attaches
    /// its own completion to the returned tween.</summary>
    public static Tween ScaleShakePunchAnimation(RectTransform element, ScaleShakePunchAnimationOptions options)
    {
        var target = new Vector3(options.scale.X, options.scale.Y, 0f);
        Transform t = element.Transform;
        Tween tween = options.scaleType switch
        {
            ScaleType.PUNCH => t.TweenPunchScale(target, options.time, options.vibrato, options.elasticity),
            ScaleType.SHAKE => t.TweenShakeScale(options.time, options.strength, options.vibrato, options.randomness, fadeOut: true),
            ScaleType.DEFAULT => t.TweenScale(target, options.time).SetRelative(options.relative),
            _ => t.TweenScale(target, options.time),
        };
        return Configure(tween, options.ease, options.delay);
    }

    private static Tween Configure(Tween tween, Ease ease, float delay) => tween.SetEase(ease).SetDelay(delay).SetUnscaled();

    private static Vector2 ScreenSize(Component element) =>
        (element.World ?? World.Current)?.System<InterfaceSystem>().ScreenSize
        ?? new Vector2(InterfaceSystem.DefaultScreenWidth, InterfaceSystem.DefaultScreenHeight);

    private static Vector2 OffScreenStart(Component element, Direction direction)
    {
        Vector2 s = ScreenSize(element);
        return direction switch
        {
            Direction.RIGHT => new Vector2(-s.X, 0f),
            Direction.DOWN => new Vector2(0f, s.Y),
            Direction.LEFT => new Vector2(s.X, 0f),
            _ => new Vector2(0f, -s.Y),
        };
    }

    private static Vector2 OffScreenEnd(Component element, Direction direction)
    {
        Vector2 s = ScreenSize(element);
        return direction switch
        {
            Direction.RIGHT => new Vector2(s.X, 0f),
            Direction.DOWN => new Vector2(0f, -s.Y),
            Direction.LEFT => new Vector2(-s.X, 0f),
            _ => new Vector2(0f, s.Y),
        };
    }

    // ---- routine forms (scaled time, frame by frame; they last 1 / Speed seconds) ---------------------------------

    public static IEnumerator ZoomIn(RectTransform element, float Speed, Action? OnEnd) =>
        Progress(element, Speed, OnEnd, null, t => element.LocalScale = Vector3.Lerp(Vector3.Zero, Vector3.One, t));

    public static IEnumerator ZoomOut(RectTransform element, float Speed, Action? OnEnd) =>
        Progress(element, Speed, OnEnd, null, t => element.LocalScale = Vector3.Lerp(Vector3.One, Vector3.Zero, t));

    public static IEnumerator FadeIn(CanvasGroup group, float Speed, Action? OnEnd) =>
        Progress(group, Speed, OnEnd, () => { group.BlocksRaycasts = true; group.Interactable = true; }, t => group.Alpha = t);

    public static IEnumerator FadeOut(CanvasGroup group, float Speed, Action? OnEnd) =>
        Progress(group, Speed, OnEnd, () => { group.BlocksRaycasts = false; group.Interactable = false; }, t => group.Alpha = 1f - t);

    public static IEnumerator SlideIn(RectTransform element, Direction direction, float Speed, Action? OnEnd)
    {
        Vector2 start = OffScreenStart(element, direction);
        return Progress(element, Speed, OnEnd, null, t => element.AnchoredPosition = Vector2.Lerp(start, Vector2.Zero, t));
    }

    public static IEnumerator SlideOut(RectTransform element, Direction direction, float Speed, Action? OnEnd)
    {
        Vector2 end = OffScreenEnd(element, direction);
        return Progress(element, Speed, OnEnd, null, t => element.AnchoredPosition = Vector2.Lerp(Vector2.Zero, end, t));
    }

    private static IEnumerator Progress(Component target, float speed, Action? onEnd, Action? first, Action<float> pose)
    {
        first?.Invoke();
        float t = 0f;
        pose(t);
        yield return null;
        while (true)
        {
            World? world = target.World ?? World.Current;
            t += (world?.Time.DeltaTime ?? 0f) * speed;
            if (t >= 1f)
            {
                pose(1f);
                onEnd?.Invoke();
                yield break;
            }
            pose(Math.Clamp(t, 0f, 1f));
            yield return null;
        }
    }
}
