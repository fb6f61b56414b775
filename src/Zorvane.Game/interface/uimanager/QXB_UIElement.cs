using System.Collections;
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

public enum UIType
{
    POPUP = 0,
    TEXTBOX = 1,
    SETTINGS = 2,
}

/// <summary>
/// The component on the root of every managed screen (popups, text boxes, the settings screen): its kind, its content
/// lists (filled and read by position), its open and close animations with four ordered events, its close buttons,
/// an optional close confirmation and two timers. Normally the UI manager spawns, initializes and disposes of it; an
/// element placed without a manager initializes itself in its first frame and then works alone.
/// </summary>
/// <remarks>
/// A new element counts as open (<see cref="IsOpen"/> set) until it first closes. Requests to open or close made before
/// initialization are queued and run, in order, when it initializes; each re-checks <see cref="IsOpen"/> when it runs.
/// Initialization happens once: a later call only records a manager, so close buttons are never bound twice and the
/// queue never runs twice.
///
/// The first tween an opening (closing) starts carries the post-open (post-close) event; with no tween the event is
/// raised at once, so its listeners still see the previous <see cref="IsOpen"/>. Opening kills the closing tweens
/// without completing them, and the reverse.
///
/// A fade-out leaves the group's raycast blocking and interactable off, and a fade-in restores the flags it found
/// when it began. So that an element hidden by a fade-out comes back usable, the element remembers the flags its
/// groups had before the first fade of a show/hide cycle and puts them back before every fade-in; the memory is
/// dropped when a fade-in completes.
/// </remarks>
public class QXB_UIElement : Component
{
    public enum CloseAction
    {
        Destroy = 0,
        Close = 1,
    }

    public UIType uiType = UIType.POPUP;
    public int order;
    public RectTransform? AnimationObjectRect;
    public CanvasGroup? AnimationObjectCanvasGroup;
    public CanvasGroup? DimGOCanvasGroup;
    public bool askForCloseConfirmation;
    public string? confirmationPrefabName;
    public List<string> confirmationTexts = new();
    public List<Sprite> confirmationSprites = new();
    public bool resetPosition = true;
    public bool resetScale = true;
    public bool rotation = true;
    public bool snapToParent = true;
    public List<Text> texts = new();
    public List<Image> images = new();
    public List<Button> buttons = new();
    public List<Button> closeButtons = new();
    public CloseAction closeAction = CloseAction.Destroy;
    public List<SceneObject> gameObjects = new();
    public List<Transform> transforms = new();
    public List<Sprite> sprites = new();
    public List<Slider> sliders = new();
    public List<QXB_UIElement> UIElements = new();
    public AnimationOptions OpenAnimation = new();
    public bool enableOnOpen = true;
    public AnimationOptions CloseAnimation = new();
    public bool disableOnClose = true;
    public SceneEvent PreOpenAction = new();
    public SceneEvent PostOpenAction = new();
    public SceneEvent PreCloseAction = new();
    public SceneEvent PostCloseAction = new();
    public Tween AnimationTween;
    public List<Tween> OpenAnimationTweens = new();
    public List<Tween> CloseAnimationTweens = new();
    public bool IsOpen = true;
    public bool canvasGroupAssigned;
    public bool rectTransformAssigned;
    public bool dimCanvasGroupAssigned;
    public bool postOpenAssigned;
    public bool postCloseAssigned;
    public List<Action> onInitializedAction = new();
    public bool initialized;
    public bool noUiManager;
    public QXB_UIManager? uiManager;

    // Raycast blocking and interactable of the animation group and the dim group before the current show/hide cycle.
    private bool _restSaved, _restBlocks, _restInteractable;
    private bool _dimRestSaved, _dimRestBlocks, _dimRestInteractable;

    public bool isPopup => uiType == UIType.POPUP;
    public bool isTextBox => uiType == UIType.TEXTBOX;
    public bool isSettings => uiType == UIType.SETTINGS;
    public bool isPopupOrSettings => uiType is UIType.POPUP or UIType.SETTINGS;
    public bool confirmation => askForCloseConfirmation && isPopupOrSettings;
    public bool showDimSettings => isPopupOrSettings;
    public bool showContent => !isSettings;

    /// <summary>The tween lists get room for an opening's or a closing's tweens (slide, zoom, fade, dim) and the post
    /// open and close raisers are made now: copies of an element come with empty lists, which would otherwise grow at the
    /// first close in play.</summary>
    protected override void OnCreate()
    {
        OpenAnimationTweens.EnsureCapacity(4);
        CloseAnimationTweens.EnsureCapacity(4);
        _raisePostOpen = RaisePostOpen;
        _raisePostClose = RaisePostClose;
    }

    /// <summary>First frame: an element nobody initialized works alone.</summary>
    protected override void OnStart()
    {
        if (!initialized) Initialize(null);
    }

    // ---- initialization --------------------------------------------------------------------------------------------

    public void Initialize(QXB_UIManager? manager)
    {
        if (initialized)
        {
            // Once only: a later call just records the manager (a screen that started alone, then was adopted).
            if (manager is not null) uiManager = manager;
            return;
        }
        uiManager = manager;
        if (manager is null) noUiManager = true;
        canvasGroupAssigned = EngineObject.Alive(AnimationObjectCanvasGroup);
        rectTransformAssigned = EngineObject.Alive(AnimationObjectRect);
        dimCanvasGroupAssigned = EngineObject.Alive(DimGOCanvasGroup);
        if (enableOnOpen) PreOpenAction.AddListener(ActivateSelf);
        if (disableOnClose) PostCloseAction.AddListener(DeactivateSelf);
        if (isPopupOrSettings)
        {
            foreach (Button b in closeButtons)
            {
                if (!EngineObject.Alive(b)) continue;
                if (closeAction == CloseAction.Destroy) b.OnClick.AddListener(Destroy);
                else b.OnClick.AddListener(ForceClose);
            }
        }
        initialized = true;
        for (int i = 0; i < onInitializedAction.Count; i++) onInitializedAction[i]();
        onInitializedAction.Clear();
    }

    private void ActivateSelf() => SceneObject.SetActive(true);

    private void DeactivateSelf()
    {
        if (Exists) SceneObject.SetActive(false);
    }

    // ---- opening and closing ---------------------------------------------------------------------------------------

    public void Open()
    {
        if (!initialized)
        {
            onInitializedAction.Add(Open);
            return;
        }
        if (IsOpen) return;
        PreOpenAction.Raise();
        postOpenAssigned = false;
        bool started = false;
        if (OpenAnimation.slide && rectTransformAssigned)
        {
            StartOpenTween(QXB_UIAnimationHelper.SlideInTween(AnimationObjectRect!, OpenAnimation, PostOpenCarrier()));
            started = true;
        }
        if (OpenAnimation.zoom && rectTransformAssigned)
        {
            StartOpenTween(QXB_UIAnimationHelper.ZoomInTween(AnimationObjectRect!, OpenAnimation, PostOpenCarrier()));
            started = true;
        }
        if (OpenAnimation.fade && canvasGroupAssigned)
        {
            KillAll(CloseAnimationTweens);
            Action? carrier = PostOpenCarrier();
            BeforeFadeIn(AnimationObjectCanvasGroup!, ref _restSaved, _restBlocks, _restInteractable, out _restBlocks, out _restInteractable);
            StartOpenTween(QXB_UIAnimationHelper.FadeInTween(AnimationObjectCanvasGroup!, OpenAnimation, () =>
            {
                _restSaved = false;
                carrier?.Invoke();
            }));
            started = true;
        }
        if (dimCanvasGroupAssigned)
        {
            KillAll(CloseAnimationTweens);
            BeforeFadeIn(DimGOCanvasGroup!, ref _dimRestSaved, _dimRestBlocks, _dimRestInteractable, out _dimRestBlocks, out _dimRestInteractable);
            Tween dim = QXB_UIAnimationHelper.FadeInTween(DimGOCanvasGroup!, OpenAnimation, () => _dimRestSaved = false);
            Record(OpenAnimationTweens, dim);
        }
        if (!started) PostOpenAction.Raise();
        IsOpen = true;
    }

    public void Close()
    {
        if (!initialized)
        {
            onInitializedAction.Add(Close);
            return;
        }
        if (!IsOpen) return;
        PreCloseAction.Raise();
        postCloseAssigned = false;
        bool started = false;
        if (CloseAnimation.slide && rectTransformAssigned)
        {
            StartCloseTween(QXB_UIAnimationHelper.SlideOutTween(AnimationObjectRect!, CloseAnimation, PostCloseCarrier()));
            started = true;
        }
        if (CloseAnimation.zoom && rectTransformAssigned)
        {
            StartCloseTween(QXB_UIAnimationHelper.ZoomOutTween(AnimationObjectRect!, CloseAnimation, PostCloseCarrier()));
            started = true;
        }
        if (CloseAnimation.fade && canvasGroupAssigned)
        {
            KillAll(OpenAnimationTweens);
            BeforeFadeOut(AnimationObjectCanvasGroup!, ref _restSaved, ref _restBlocks, ref _restInteractable);
            StartCloseTween(QXB_UIAnimationHelper.FadeOutTween(AnimationObjectCanvasGroup!, CloseAnimation, PostCloseCarrier()));
            started = true;
        }
        if (dimCanvasGroupAssigned && SceneObject.ActiveInHierarchy)
        {
            KillAll(OpenAnimationTweens);
            BeforeFadeOut(DimGOCanvasGroup!, ref _dimRestSaved, ref _dimRestBlocks, ref _dimRestInteractable);
            Record(CloseAnimationTweens, QXB_UIAnimationHelper.FadeOutTween(DimGOCanvasGroup!, CloseAnimation, null));
        }
        if (!started) PostCloseAction.Raise();
        IsOpen = false;
    }

    public void ForceOpen()
    {
        IsOpen = false;
        Open();
    }

    public void ForceClose()
    {
        IsOpen = true;
        Close();
    }

    /// <summary>True opens as <see cref="ForceOpen"/> does; false only deactivates the object (no events, no animation,
    /// <see cref="IsOpen"/> unchanged).</summary>
    public QXB_UIElement SetOpen(bool open)
    {
        if (open) ForceOpen();
        else SceneObject.SetActive(false);
        return this;
    }

    /// <summary>The post-open raise for the first tween of this opening, none for the later ones.</summary>
    private Action? PostOpenCarrier() => postOpenAssigned ? null : _raisePostOpen ??= RaisePostOpen;

    private Action? PostCloseCarrier() => postCloseAssigned ? null : _raisePostClose ??= RaisePostClose;

    // Made with the element (not per opening or closing); they raise whichever events the element holds then.
    private Action? _raisePostOpen, _raisePostClose;

    private void RaisePostOpen() => PostOpenAction.Raise();

    private void RaisePostClose() => PostCloseAction.Raise();

    /// <summary>The manager's disposal of this element once its close has finished, made when the manager sets it up.</summary>
    internal Action? disposeAfterClose;

    private void StartOpenTween(Tween tween)
    {
        KillAll(CloseAnimationTweens);
        Record(OpenAnimationTweens, tween);
        postOpenAssigned = true;
    }

    private void StartCloseTween(Tween tween)
    {
        KillAll(OpenAnimationTweens);
        Record(CloseAnimationTweens, tween);
        postCloseAssigned = true;
    }

    private void Record(List<Tween> list, Tween tween)
    {
        // Ended tweens are dropped here so a long-lived element's lists stay short.
        list.RemoveAll(static t => !t.IsActive);
        AnimationTween = tween;
        list.Add(tween);
    }

    private static void KillAll(List<Tween> tweens)
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].Kill(false);
    }

    private static void BeforeFadeOut(CanvasGroup group, ref bool saved, ref bool blocks, ref bool interactable)
    {
        if (saved) return;
        saved = true;
        blocks = group.BlocksRaycasts;
        interactable = group.Interactable;
    }

    private static void BeforeFadeIn(CanvasGroup group, ref bool saved, bool savedBlocks, bool savedInteractable, out bool blocks, out bool interactable)
    {
        if (saved)
        {
            group.BlocksRaycasts = savedBlocks;
            group.Interactable = savedInteractable;
        }
        saved = true;
        blocks = group.BlocksRaycasts;
        interactable = group.Interactable;
    }

    // ---- content ---------------------------------------------------------------------------------------------------

    /// <summary>Text i gets string i, for the positions both lists have; an absent list counts as empty. A text that
    /// was localized before (a reused box) drops its term, so the old translation does not come back over the new text.</summary>
    public QXB_UIElement SetTexts(List<string>? values)
    {
        if (values is null) return this;
        int n = Math.Min(values.Count, texts.Count);
        for (int i = 0; i < n; i++)
        {
            Text text = texts[i];
            if (!EngineObject.Alive(text)) continue;
            if (text.GetComponent<Localize>() is { Term: not null } localize) localize.Term = null;
            text.Content = values[i];
        }
        return this;
    }

    /// <summary>Text i is localized with key i through the record (whose key is set in place), for the positions both
    /// lists have.</summary>
    public QXB_UIElement SetTextsAndLocalize(List<string>? keys, LocalizationData? data)
    {
        if (keys is null) return this;
        if (data is null) return SetTexts(keys);
        int n = Math.Min(keys.Count, texts.Count);
        for (int i = 0; i < n; i++)
        {
            if (!EngineObject.Alive(texts[i])) continue;
            data.key = keys[i];
            texts[i].Content = QXB_UIManager.LocalizeText(texts[i], data) ?? "";
        }
        return this;
    }

    public QXB_UIElement SetSprites(List<Sprite>? values)
    {
        if (values is null) return this;
        int n = Math.Min(values.Count, images.Count);
        for (int i = 0; i < n; i++)
        {
            if (EngineObject.Alive(images[i])) images[i].Sprite = values[i];
        }
        return this;
    }

    /// <summary>Button i calls action i when clicked, for the positions both lists have; a missing action binds nothing.
    /// Listeners of earlier calls stay.</summary>
    public QXB_UIElement SetButtons(List<Action>? actions)
    {
        if (actions is null) return this;
        int n = Math.Min(actions.Count, buttons.Count);
        for (int i = 0; i < n; i++)
        {
            if (actions[i] is { } action && EngineObject.Alive(buttons[i])) buttons[i].OnClick.AddListener(action);
        }
        return this;
    }

    public QXB_UIElement SetOrder(int value)
    {
        order = value;
        return this;
    }

    public QXB_UIElement SetTransform(Transform? parent, bool keepWorld = true)
    {
        Transform.SetParent(parent, keepWorld);
        return this;
    }

    public QXB_UIElement SetPosition(Vector3 position)
    {
        Transform.Position = position;
        return this;
    }

    // ---- timers ----------------------------------------------------------------------------------------------------

    /// <summary>Destroys the element after <paramref name="time"/> seconds of game time (none while paused); a time of
    /// 0 acts in the next frame. Deactivating the element first cancels it.</summary>
    public void DestroyTimer(float time) => StartRoutine(Timer(time, destroy: true));

    public void CloseTimer(float time) => StartRoutine(Timer(time, destroy: false));

    private IEnumerator Timer(float time, bool destroy)
    {
        if (time > 0f) yield return Wait.Seconds(time);
        else yield return null;
        if (destroy) Destroy();
        else Close();
    }

    // ---- destroying ------------------------------------------------------------------------------------------------

    public void Destroy()
    {
        if (!askForCloseConfirmation || uiType == UIType.TEXTBOX)
        {
            DestroyNow();
            return;
        }
        string key = confirmationPrefabName ?? "";
        if (EngineObject.Alive(uiManager))
        {
            uiManager!.Spawn(key, Transform, ConfirmationSetup, "", true);
            return;
        }
        World? world = World;
        if (world is null) return;
        AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(key);
        if (handle.KeyRejected)
        {
            SceneObject? template = world.Resources.Load<SceneObject>(key);
            if (template is null) return;
            StandAloneConfirmation(world.Instantiate(template));
            return;
        }
        handle.Completed += h =>
        {
            if (h.Status == AssetStatus.Succeeded && h.Result is { } obj) StandAloneConfirmation(obj);
        };
    }

    private void DestroyNow()
    {
        if (EngineObject.Alive(uiManager)) uiManager!.Destroy(this);
        else if (Exists) SceneObject.Destroy();
    }

    private void StandAloneConfirmation(SceneObject obj)
    {
        QXB_UIElement? popup = obj.GetComponent<QXB_UIElement>();
        if (popup is null)
        {
            Log.Current.Error($"UI Element not found on confirmation '{obj.Name}'");
            obj.Destroy();
            return;
        }
        ConfirmationSetup(popup);
        obj.Transform.SetParent(Transform.Parent, keepWorld: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalEulerAngles = Vector3.Zero;
        popup.Initialize(null);
        popup.IsOpen = false;
        popup.Open();
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    private void ConfirmationSetup(QXB_UIElement popup)
    {
        popup.Transform.LocalPosition = Vector3.Zero;
        popup.SetOrder(-999);
        popup.SetTexts(confirmationTexts);
        popup.SetSprites(confirmationSprites);
        popup.SetButtons(new List<Action>
        {
            () =>
            {
                popup.Destroy();
                DestroyNow();
            },
            popup.Destroy,
        });
    }
}
