using System.Numerics;

namespace Zorvane.Engine;

/// <summary>What a <see cref="TweenDefinition"/> animates on its target.</summary>
public enum TweenAnimationKind
{
    /// <summary>Local position to <see cref="TweenDefinition.To"/>.</summary>
    LocalMove,

    /// <summary>Local scale to <see cref="TweenDefinition.To"/>.</summary>
    Scale,

    /// <summary>Local rotation (Euler degrees) to <see cref="TweenDefinition.To"/>.</summary>
    Rotate,

    /// <summary>Local scale punched by <see cref="TweenDefinition.To"/> and back.</summary>
    PunchScale,

    /// <summary>Alpha of a canvas group or graphic on the target to <see cref="TweenDefinition.To"/>.X.</summary>
    Fade,

    /// <summary>Fill of an image on the target to <see cref="TweenDefinition.To"/>.X.</summary>
    Fill,
}

/// <summary>One tween of a <see cref="TweenAnimation"/>, as content writes it. Copied with its template (a copy's
/// definitions aim at the copy's own objects).</summary>
[Serializable]
public sealed class TweenDefinition
{
    /// <summary>The animated object; the component's own object when none.</summary>
    public SceneObject? Target;

    public TweenAnimationKind Kind;

    /// <summary>The start value, applied when the tween is built; only when <see cref="HasFrom"/>.</summary>
    public Vector3 From;

    public bool HasFrom;

    public Vector3 To;

    public float Duration = 0.5f;

    public float Delay;

    public Ease Ease = Ease.OutQuad;

    /// <summary>1 plays once; −1 loops for ever.</summary>
    public int Loops = 1;

    public LoopType LoopType = LoopType.Restart;
}

/// <summary>
/// A data-driven list of tweens on one object, played as a group or one at a time. Built lazily (on the first play)
/// and kept, so it can be paused, rewound and restarted; <see cref="Rebuild"/> makes them again from the definitions
/// (after a target or value changed). <see cref="SetDelay"/> adds a delay to every definition's own, applied when the
/// tweens are next built. <see cref="PlayNext"/> restarts the tween under a cursor and moves the cursor on, wrapping at
/// the end. Interface tweens: unscaled time unless <see cref="ScaledTime"/>.
/// </summary>
public sealed class TweenAnimation : Component
{
    public List<TweenDefinition> Definitions = new();

    /// <summary>Play every tween when the component is enabled.</summary>
    public bool PlayOnEnable;

    public bool ScaledTime;

    private float _delay;
    private int _cursor;
    private readonly List<Tween> _tweens = new();
    private bool _built;

    /// <summary>The position <see cref="PlayNext"/> plays next.</summary>
    public int Cursor => _cursor;

    /// <summary>The built tweens, one per definition (empty before the first build).</summary>
    public IReadOnlyList<Tween> Tweens => _tweens;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDestroy() => Kill();

    public void SetDelay(float seconds) => _delay = seconds;

    /// <summary>Kills the tweens and makes them again, paused at their start, with the current delay.</summary>
    public void Rebuild()
    {
        Kill();
        for (int i = 0; i < Definitions.Count; i++) _tweens.Add(Build(Definitions[i]));
        _built = true;
    }

    private void EnsureBuilt()
    {
        if (!_built) Rebuild();
    }

    public void Play()
    {
        EnsureBuilt();
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Play();
    }

    public void Restart()
    {
        EnsureBuilt();
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Restart();
    }

    public void Pause()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Pause();
    }

    public void Rewind()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Rewind();
    }

    /// <summary>Restarts the tween under the cursor and moves the cursor on (wrapping).</summary>
    public void PlayNext()
    {
        if (Definitions.Count == 0) return;
        EnsureBuilt();
        if (_cursor >= _tweens.Count) _cursor = 0;
        _tweens[_cursor].Restart();
        _cursor = (_cursor + 1) % _tweens.Count;
    }

    private void Kill()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill();
        _tweens.Clear();
        _built = false;
    }

    private Tween Build(TweenDefinition d)
    {
        SceneObject obj = d.Target ?? SceneObject;
        Transform t = obj.Transform;
        Tween tween;
        switch (d.Kind)
        {
            case TweenAnimationKind.Scale:
                if (d.HasFrom) t.LocalScale = d.From;
                tween = t.TweenScale(d.To, d.Duration);
                break;
            case TweenAnimationKind.Rotate:
                if (d.HasFrom) t.LocalEulerAngles = d.From;
                tween = t.TweenLocalRotate(d.To, d.Duration);
                break;
            case TweenAnimationKind.PunchScale:
                tween = t.TweenPunchScale(d.To, d.Duration);
                break;
            case TweenAnimationKind.Fade:
                if (obj.GetComponent<CanvasGroup>() is { } group)
                {
                    if (d.HasFrom) group.Alpha = d.From.X;
                    tween = group.TweenFade(d.To.X, d.Duration);
                }
                else if (obj.GetComponent<Graphic>() is { } graphic)
                {
                    if (d.HasFrom) graphic.Color = graphic.Color with { A = d.From.X };
                    tween = graphic.TweenFade(d.To.X, d.Duration);
                }
                else
                {
                    tween = t.TweenScale(t.LocalScale, d.Duration);
                }
                break;
            case TweenAnimationKind.Fill:
                if (obj.GetComponent<Image>() is { } image)
                {
                    if (d.HasFrom) image.FillAmount = d.From.X;
                    tween = image.TweenFillAmount(d.To.X, d.Duration);
                }
                else
                {
                    tween = t.TweenScale(t.LocalScale, d.Duration);
                }
                break;
            default:
                if (d.HasFrom) t.LocalPosition = d.From;
                tween = t.TweenLocalMove(d.To, d.Duration);
                break;
        }
        tween.SetEase(d.Ease).SetDelay(d.Delay + _delay).SetLoops(d.Loops, d.LoopType).SetAutoKill(false).SetUnscaled(!ScaledTime);
        tween.Pause();
        return tween;
    }
}
