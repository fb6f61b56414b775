using System.Numerics;
using quillmoor.audiomanager;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// Placed beside a button on a screen: a short lock after each click (real time, so it ends while the game is paused),
/// a scale animation on click, one on hover with a return to the earlier size on exit, and an entrance animation
/// every time the button is enabled. Each click plays <see cref="clickSound"/>, or the world's button click when none
/// is set; with <see cref="disabledGroup"/> the whole button fades to <see cref="disabledAlpha"/> while it cannot be
/// pressed. It touches only its own button; the click's effect stays with the button's own listeners.
/// </summary>
public sealed class QXB_UIButton : Component
{
    public Button? button;
    public PointerEventTrigger? eventTrigger;
    public RectTransform? buttonRect;
    public CanvasGroup? canvasGroup;
    public bool useButtonClickDelay;
    public float canClickDelay = 0.5f;
    public bool useOnEnabledAnimation = true;
    public AnimationOptions onEnabledAnimationOptions = new();
    public bool useClickAnimation = true;
    public ScaleShakePunchAnimationOptions buttonClickAnimationOptions = new();
    public bool useHoverAnimation;
    public ScaleShakePunchAnimationOptions buttonHoverAnimationOptions = new();
    public Tween _clickTween;
    public Vector2 _originalScale;
    /// <summary>Played on each click; none: the world's <see cref="DefaultClick"/>.</summary>
    public QXB_AudioPlay? clickSound;
    public bool playClickSound = true;
    /// <summary>Faded to <see cref="disabledAlpha"/> while the button is not interactable (none: no fade).</summary>
    public CanvasGroup? disabledGroup;
    public float disabledAlpha = 0.4f;

    /// <summary>The style's feel on <paramref name="obj"/>'s <paramref name="button"/>: light +10 % on hover and −15 %
    /// while pressed (the button's tints), 5 % larger on hover, a punch on click, 40 % alpha while disabled, and the
    /// click sound.</summary>
    public static QXB_UIButton Feel(SceneObject obj, Button button, Zorvane.Game.Content.ScreenStyle style)
    {
        float hover = 1f + style.HoverLight, press = 1f + style.PressLight;
        button.Colors = new ColorTransition(Color.White, new Color(hover, hover, hover), new Color(press, press, press), Color.White);
        QXB_UIButton feel = obj.AddComponent<QXB_UIButton>();
        feel.button = button;
        feel.eventTrigger = obj.GetComponent<PointerEventTrigger>() ?? obj.AddComponent<PointerEventTrigger>();
        feel.buttonRect = obj.Rect();
        feel.disabledGroup = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        feel.disabledAlpha = style.DisabledAlpha;
        feel.useOnEnabledAnimation = false;
        feel.useHoverAnimation = true;
        feel.buttonHoverAnimationOptions = new ScaleShakePunchAnimationOptions
        {
            scaleType = ScaleType.DEFAULT, scale = new Vector2(style.HoverScale, style.HoverScale), relative = false, time = 0.12f,
        };
        feel.buttonClickAnimationOptions = new ScaleShakePunchAnimationOptions { scale = new Vector2(-0.08f, -0.08f), time = 0.18f, vibrato = 6 };
        return feel;
    }

    /// <summary>The click every button of <paramref name="world"/> plays unless it has its own.</summary>
    public static void SetDefaultClick(World world, QXB_AudioPlay? sound) => world.System<ClickSlot>().Sound = sound;

    public static QXB_AudioPlay? DefaultClick(World? world) => world?.TryGetSystem<ClickSlot>()?.Sound;

    private sealed class ClickSlot : WorldSystem
    {
        public QXB_AudioPlay? Sound;
    }

    protected override void OnStart()
    {
        if (useButtonClickDelay && canClickDelay > 0f && EngineObject.Alive(button)) button!.OnClick.AddListener(LockAfterClick);
        if (playClickSound && EngineObject.Alive(button)) button!.OnClick.AddListener(PlayClick);
        if (EngineObject.Alive(eventTrigger))
        {
            eventTrigger!.Add(PointerEventKind.Enter, OnHover);
            eventTrigger.Add(PointerEventKind.Exit, OnUnhover);
            eventTrigger.Add(PointerEventKind.Click, OnClick);
        }
    }

    protected override void OnUpdate()
    {
        if (!EngineObject.Alive(disabledGroup) || !EngineObject.Alive(button)) return;
        float alpha = button!.Interactable ? 1f : disabledAlpha;
        if (disabledGroup!.Alpha != alpha) disabledGroup.Alpha = alpha;
    }

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(buttonRect)) return;
        RectTransform rect = buttonRect!;
        if (useHoverAnimation) _originalScale = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);
        if (!useOnEnabledAnimation) return;
        AnimationOptions o = onEnabledAnimationOptions;
        if (o.slide)
        {
            Vector3 p = Transform.LocalPosition;
            QXB_UIAnimationHelper.SlideInTween(rect, new Vector2(p.X, p.Y), o, null);
        }
        if (o.zoom) QXB_UIAnimationHelper.ZoomInTween(rect, o, null);
        if (o.fade && EngineObject.Alive(canvasGroup))
        {
            canvasGroup!.TweenFade(1f, o.time).From(0f).SetEase(o.ease).SetDelay(o.delay);
        }
    }

    /// <summary>A click that got through (the button was interactable) sounds.</summary>
    private void PlayClick() => (clickSound ?? DefaultClick(World))?.Play();

    private void LockAfterClick()
    {
        if (!EngineObject.Alive(button)) return;
        button!.Interactable = false;
        Tween.DelayedCall(canClickDelay, Unlock, unscaled: true, target: this);
    }

    private void Unlock()
    {
        if (EngineObject.Alive(button)) button!.Interactable = true;
    }

    /// <summary>The click animation; a click while it still runs restarts it instead of stacking a second one.</summary>
    public void OnClick()
    {
        if (!useClickAnimation || !EngineObject.Alive(buttonRect)) return;
        if (_clickTween.IsActive) _clickTween.Restart();
        else _clickTween = QXB_UIAnimationHelper.ScaleShakePunchAnimation(buttonRect!, buttonClickAnimationOptions);
    }

    public void OnHover()
    {
        if (useHoverAnimation && EngineObject.Alive(buttonRect)) QXB_UIAnimationHelper.ScaleShakePunchAnimation(buttonRect!, buttonHoverAnimationOptions);
    }

    public void OnUnhover()
    {
        if (!useHoverAnimation || !EngineObject.Alive(buttonRect)) return;
        ScaleShakePunchAnimationOptions o = buttonHoverAnimationOptions;
        buttonRect!.Transform.TweenScale(new Vector3(_originalScale.X, _originalScale.Y, 0f), o.time).SetEase(o.ease).SetUnscaled();
    }
}
