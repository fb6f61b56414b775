using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// Placed beside a button on a screen: a short lock after each click (real time, so it ends while the game is paused),
/// a scale animation on click, one on hover with a return to the earlier size on exit, and an entrance animation
/// every time the button is enabled. It touches only its own button; the click's effect stays with the button's own
/// listeners.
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

    protected override void OnStart()
    {
        if (useButtonClickDelay && canClickDelay > 0f && EngineObject.Alive(button)) button!.OnClick.AddListener(LockAfterClick);
        if (EngineObject.Alive(eventTrigger))
        {
            eventTrigger!.Add(PointerEventKind.Enter, OnHover);
            eventTrigger.Add(PointerEventKind.Exit, OnUnhover);
            eventTrigger.Add(PointerEventKind.Click, OnClick);
        }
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
