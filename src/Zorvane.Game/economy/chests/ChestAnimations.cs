/*
 * Plays the chest's opening and slotting animations and fills the rows that show rewards. In the
 * opening, QXB_ChestOpeningAnimControl raises a hook and fires an animator trigger per stage,
 * QXB_ChestOpeningTweens moves the chest's parts, and SetCanClick and ChestOpened report back to
 * the chest system. In the slotting, Init copies the slots, and InitDelay measures them at the end
 * of the frame and starts Phase2OpenAnim. Phase2CloseAnim has to be called from outside the class;
 * its end sets off the jump, the shrinking and the delayed destruction. The tweens are unscaled,
 * so a slowed or paused game clock does not hold them up.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using quillmoor.localization.runtime;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

/// <summary>
/// The opening screen's chest: triggers its drop, turn and open clips and forwards the clips' animation events to its
/// hooks and to the controller (which waits for them before the chest may be tapped and before it pays).
/// </summary>
public sealed class QXB_ChestOpeningAnimControl : Component
{
    public Animator? animator;
    /// <summary>
    /// These three strings go to SetTrigger as they stand, so each has to match a trigger in the
    /// animator; renaming one here means renaming it there too.
    /// </summary>
    public string dropChestAnimName = "Drop";
    public string clickChestAnimName = "Turn";
    public string openChestAnimName = "Open";
    public QXB_ChestSystem? chestSystem;
    public List<Content>? chestContent;
    public Transform? chestTransform;
    public SceneEvent DropEvent = new();
    public SceneEvent DropTouchEvent = new();
    public SceneEvent TurnEvent = new();
    public SceneEvent ReadyToOpenEvent = new();
    public SceneEvent OpenEvent = new();
    public SceneEvent ChestCoverOpenEvent = new();
    public SceneEvent ChestOpenAnimationCompletedEvent = new();

    public string description =
        "This script is used to control the chest opening animation, don't forget to invoke 'ChestOpened()' (the index is 0 on the CustomEventExpand) "
        + "from the opening animation event and 'SetcanClick()' from drop animation (the index is 1 on the CustomEventExpand)";

    public void Initialize(QXB_ChestSystem system, List<Content> content, Transform? from)
    {
        chestSystem = system;
        chestContent = content;
        chestTransform = from;
    }

    public void DropChest()
    {
        // The hook is raised before the trigger and whether or not an animator is set, so
        // listeners can move a chest that has no clips. TurnChestAround and OpenChest keep the
        // same order.
        DropEvent.Raise();
        animator?.SetTrigger(dropChestAnimName);
    }

    public void DropTouchGroundChest() => DropTouchEvent.Raise();

    public void SetCanClick()
    {
        // A clip's event can arrive when the system is unset or already destroyed; the Alive test
        // then drops the call. ChestOpened is guarded the same way.
        if (EngineObject.Alive(chestSystem)) chestSystem!.SetCanClick();
    }

    public void TurnChestAround()
    {
        TurnEvent.Raise();
        animator?.SetTrigger(clickChestAnimName);
    }

    public void ChestReadyToOpen() => ReadyToOpenEvent.Raise();

    public void OpenChest()
    {
        OpenEvent.Raise();
        animator?.SetTrigger(openChestAnimName);
    }

    public void ChestCoverOpenFunc() => ChestCoverOpenEvent.Raise();

    public void ChestOpened()
    {
        if (EngineObject.Alive(chestSystem)) chestSystem!.ChestOpenAnimCompleted();
    }
}

/// <summary>
/// Moves the opening screen's chest for its clips: a bouncing fall for the drop, a wobble for a turn, the lid rising
/// for the opening. Content wires the opening control's drop, turn and open hooks to these operations.
/// </summary>
public sealed class QXB_ChestOpeningTweens : Component
{
    public Transform? body;
    public Transform? lid;
    public float dropHeight = 420f;
    public float dropTime = 0.4f;
    public float lidRise = 60f;

    private Vector3 _bodyRest;
    private Vector3 _lidRest;
    /// <summary>
    /// Set by the first Rest and not cleared again, so the rest positions are measured once, before
    /// any move made here.
    /// </summary>
    private bool _rested;

    /// <summary>
    /// Called first by Drop, Turn and Open. Measuring on each call could take a position in
    /// mid-tween for the rest position, and the chest would drift from play to play. Both body and
    /// lid have to be set before the first of those calls, because a part set later keeps a rest
    /// position of zero.
    /// </summary>
    private void Rest()
    {
        if (_rested) return;
        _rested = true;
        if (body is not null) _bodyRest = body.LocalPosition;
        if (lid is not null) _lidRest = lid.LocalPosition;
    }

    public void Drop()
    {
        Rest();
        if (body is null) return;
        // Lifts the body at once and lets the tween bring it back: with a rest height of 10 and a
        // dropHeight of 420 it starts at 430 and lands at 10 again.
        body.LocalPosition = _bodyRest + new Vector3(0f, dropHeight, 0f);
        body.TweenLocalMove(_bodyRest, dropTime).SetEase(Ease.OutBounce).SetUnscaled();
    }

    public void Turn()
    {
        Rest();
        body?.TweenPunchScale(new Vector3(0.12f, -0.08f, 0f), 0.3f, 6, 0.6f).SetUnscaled();
    }

    public void Open()
    {
        Rest();
        // The target is counted from the measured rest, not from the lid's present place, so a
        // second Open does not raise it further. The equal delays of 0.3 make the lid and the
        // body's punch start together.
        lid?.TweenLocalMove(_lidRest + new Vector3(0f, lidRise, 0f), 0.5f).SetDelay(0.3f).SetEase(Ease.OutBack).SetUnscaled();
        body?.TweenPunchScale(new Vector3(0.15f, 0.15f, 0f), 0.4f, 5, 0.5f).SetDelay(0.3f).SetUnscaled();
    }
}

/// <summary>One row that shows a reward: icon, localized name and amount, optional description and drop chance.</summary>
public sealed class QXB_ChestContentUI : Component
{
    public Image? Icon;
    public new Text? Name;
    public Text? Description;
    public Text? Amount;
    public SceneObject? dropChancesRoot;
    public Text? dropchancesText;
    public QXB_LocalizationSource? LocalizationSource;

    /// <summary>
    /// The name doubles as the localization key and the fallback: "Gem" with amount 5 looks up
    /// CS_Gem and CS_Gem_Amount, and shows "Gem" and "5" where no localized text is found.
    /// </summary>
    public void SetContent(string name, int amount, Sprite? icon)
    {
        if (Icon is not null) Icon.Sprite = icon;
        string digits = amount.ToString(CultureInfo.InvariantCulture);
        Show(Name, Localize("CS_" + name, Name, name, ""));
        Show(Amount, Localize("CS_" + name + "_Amount", Amount, digits, digits));
    }

    public void SetContent(string name, string description, int amount, Sprite? icon)
    {
        SetContent(name, amount, icon);
        if (Description is not null) Show(Description, Localize("CS_" + name + "_Description", Description, description, ""));
    }

    public void SetDropChance(int dropChance, string dropChanceKey)
    {
        dropChancesRoot?.SetActive(true);
        string digits = dropChance.ToString(CultureInfo.InvariantCulture);
        // The percent sign is only in the fallback: for 25 the default is "25%", but the
        // localization gets the bare "25", so a localized text has to bring its own sign.
        Show(dropchancesText, Localize(dropChanceKey, dropchancesText, digits + "%", digits));
    }

    private static void Show(Text? text, string value)
    {
        if (text is not null) text.Content = value;
    }

    private string Localize(string key, Text? text, string defaultValue, string value)
    {
        // With no source or no text there is nothing to look up, and a null or empty result below
        // also gives the default, so the row is not left blank for want of a localized value.
        if (LocalizationSource is null || text is null) return defaultValue;
        var table = new Dictionary<string, string>(StringComparer.Ordinal) { ["value"] = value };
        string result = LocalizationSource.GetLocalizedValueAndAddLocalizeComponent(key, text, table);
        return string.IsNullOrEmpty(result) ? defaultValue : result;
    }
}

/// <summary>
/// The slotting animation: copies the row of slots, spreads the copies from their common centre, lets the controller
/// fly the new chest into its copy, gathers them, jumps to its target, shrinks away and hands the copies' state back.
/// </summary>
public sealed class QXB_ChestSlottingAnimControl : Component
{
    public enum SlotsType { Phase1 = 0, Phase2 = 1 }

    public enum CurrentState { Closed = 0, Open = 1 }

    public SlotsType slotsType = SlotsType.Phase1;
    public CurrentState currentState = CurrentState.Closed;
    /// <summary>
    /// Holds the copies once Init has run, while ChestSystemAllSlots keeps the real slots. Both
    /// follow the order of the list given to Init, so one index means the same slot in each, which
    /// CopyAt relies on.
    /// </summary>
    public List<QXB_ChestSlot> currentAllSlots = new();
    public List<QXB_ChestSlot> ChestSystemAllSlots = new();
    public List<SceneObject> spawnedSlots = new();
    public LayoutGroup? layoutGroup;
    public QXB_ChestSystem? chestSystem;
    public AnimOptions p2_Enlarge = new();
    public AnimOptions p2_Shrink = new();
    public AnimOptions p2_Open = new();
    public AnimOptions p2_Close = new();
    public JumpAnimOptions p2To1Jump = new();
    public SceneEvent<List<Transform>> OnPhase1Open = new();
    public SceneEvent<List<Transform>> OnPhase2Open = new();
    public SceneEvent<List<Transform>> OnPhase1Close = new();
    public SceneEvent<List<Transform>> OnPhase2Close = new();
    public bool initialized;
    public List<Transform> phasesParents = new();
    /// <summary>
    /// The spread-out place of each copy, by slot index, measured in InitDelay before the copies
    /// are stacked; Phase2OpenAnim sends them back to these places.
    /// </summary>
    public List<Vector2> targetPositions = new();
    public Vector2 middle;

    /// <summary>Times <see cref="Init"/> did its work (once).</summary>
    public int InitCount { get; private set; }

    /// <summary>The copy standing for slot <paramref name="index"/>, or none.</summary>
    public QXB_ChestSlot? CopyAt(int index) => index >= 0 && index < currentAllSlots.Count ? currentAllSlots[index] : null;

    public void Init(SlotsType slotType, List<QXB_ChestSlot> chestSlotScripts, QXB_ChestSystem _chestSystem, List<Transform> _phasesTransforms,
        int newSlotIndex, Action? onComplete, List<QXB_ChestSystem.ChestSlotAndImages>? ChestSlotAndImagesList)
    {
        if (initialized) return;
        InitCount++;
        slotsType = slotType;
        layoutGroup ??= GetComponent<LayoutGroup>();
        phasesParents = _phasesTransforms;
        spawnedSlots.Clear();
        targetPositions.Clear();
        chestSystem = _chestSystem;
        // Starts as a new list of the real slots, whose entries the loop replaces one by one with
        // copies. Writing into the caller's list instead would put the copies in place of its real
        // slots.
        currentAllSlots = new List<QXB_ChestSlot>(chestSlotScripts);
        ChestSystemAllSlots = new List<QXB_ChestSlot>(chestSlotScripts);
        for (int i = 0; i < ChestSystemAllSlots.Count; i++)
        {
            QXB_ChestSlot real = ChestSystemAllSlots[i];
            SceneObject copyObj = World!.Instantiate(real.SceneObject, Transform);
            QXB_ChestSlot copy = copyObj.GetComponentInChildren<QXB_ChestSlot>(true)!;
            copy.ForgetRoutines();
            if (ChestSlotAndImagesList is not null && i < ChestSlotAndImagesList.Count && copy.uiAssigner is not null)
            {
                foreach (Image img in copy.uiAssigner._Images)
                {
                    // Matches by object name, not by reference, since the copy has its own Image
                    // objects. Images are only switched on here; one without a match keeps the
                    // state it was copied with.
                    if (ChestSlotAndImagesList[i].images.Exists(x => x.SceneObject.Name == img.SceneObject.Name)) img.IsEnabled = true;
                }
            }
            copy.forSlottingAnim = true;
            // The copy at newSlotIndex is left out, so it does not take on the real slot's state
            // and can receive the arriving chest. The other copies repeat their slot's state and
            // times, and a chest on countdown gets its visual as well.
            if (i != newSlotIndex)
            {
                copy.Init(real.isActive, real.isDefaultSlot, _chestSystem, real.slotIndex, 0f, real.chestState);
                copy.chestTimeSpan = real.chestTimeSpan;
                copy.chestScheduledTime = real.chestScheduledTime;
                if (real.chestState == QXB_ChestSlot.ChestState.OnCountdown) _chestSystem.AssignChestVisualToSlot(copy, true);
            }
            currentAllSlots[i] = copy;
            spawnedSlots.Add(copyObj);
        }
        StartRoutine(InitDelay(onComplete));
    }

    private IEnumerator InitDelay(Action? onComplete)
    {
        // Gives the layout group the rest of the frame to place the new copies; positions read
        // straight after Instantiate could be from before the layout.
        yield return Wait.EndOfFrame;
        foreach (QXB_ChestSlot c in currentAllSlots)
        {
            targetPositions.Add(c.SceneObject.GetComponent<RectTransform>()?.AnchoredPosition ?? new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y));
            // Moving each copy to the front in turn reverses their sibling order: A, B, C become
            // C, B, A. targetPositions still follows the slot index, not this order.
            c.Transform.SetAsFirstSibling();
        }
        // Has to be off before the copies move, or the layout group could put them back in a row,
        // now in the reversed order.
        if (layoutGroup is not null) layoutGroup.IsEnabled = false;
        currentState = CurrentState.Closed;
        // Only Phase2 runs the animation; with Phase1 the copies stay where they are and
        // onComplete is not called from here.
        if (slotsType == SlotsType.Phase2)
        {
            OnPhase2Close.RemoveAllListeners();
            OnPhase2Close.AddListener(_ =>
            {
                // The close event is raised once per slot, so the listener removes itself before
                // jumping; otherwise four slots would start four jumps. Other listeners on the
                // event are removed too.
                OnPhase2Close.RemoveAllListeners();
                JumpToPhase1Parent(phasesParents.Count > 0 ? phasesParents[0] : null);
            });
            Phase2OpenAnim(onComplete);
        }
        initialized = true;
    }

    private Vector2 Anchored(QXB_ChestSlot c) =>
        c.SceneObject.GetComponent<RectTransform>()?.AnchoredPosition ?? new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y);

    private void SetAnchored(QXB_ChestSlot c, Vector2 p)
    {
        if (c.SceneObject.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = p;
        else c.Transform.LocalPosition = new Vector3(p, c.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// The mean of the copies' positions: x values of 0, 100 and 200 give 100. An empty list gives
    /// zero, which avoids dividing by a count of zero.
    /// </summary>
    private Vector2 CalculateMiddlePosition()
    {
        Vector2 sum = Vector2.Zero;
        foreach (QXB_ChestSlot c in currentAllSlots) sum += Anchored(c);
        return currentAllSlots.Count == 0 ? Vector2.Zero : sum / currentAllSlots.Count;
    }

    public void Phase2OpenAnim(Action? onComplete)
    {
        if (currentState != CurrentState.Closed) return;
        foreach (QXB_ChestSlot c in currentAllSlots)
        {
            if (c.isOccupied) c.TimerVisualControl(false);
        }
        // Runs as each copy arrives, so with several slots the caller's onComplete is called
        // several times. Timers were hidden on all occupied copies, but return only on those whose
        // countdown is active.
        Action done = () =>
        {
            onComplete?.Invoke();
            foreach (QXB_ChestSlot c in currentAllSlots)
            {
                if (c.isOccupied && c.isSlotCountdownActive) c.TimerVisualControl(true);
            }
        };
        middle = CalculateMiddlePosition();
        // Changed when the animation starts, not when it ends, so a second call during the spread
        // is ignored.
        currentState = CurrentState.Open;
        foreach (QXB_ChestSlot c in currentAllSlots) SetAnchored(c, middle);
        // The scale is kept before it is zeroed, because it is the end value of the tween. The
        // copies are stacked while the row is invisible, grow as one pile and spread only when the
        // growing is complete.
        Vector3 scale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(scale, p2_Enlarge.Duration).SetEase(p2_Enlarge.Ease).SetDelay(p2_Enlarge.Delay).SetUnscaled()
            .OnComplete(() => Phase2MoveAnims(targetPositions, p2_Open.Duration, p2_Open.Delay, null, done, OnPhase2Open));
    }

    public void Phase2CloseAnim(Action? onComplete)
    {
        if (currentState != CurrentState.Open) return;
        middle = CalculateMiddlePosition();
        // One target is enough: Phase2MoveAnims reuses the last entry for the slots beyond the end
        // of the list, so they all gather at the middle.
        var targets = new List<Vector2> { middle };
        Phase2MoveAnims(targets, p2_Close.Duration, p2_Close.Delay, () =>
        {
            foreach (QXB_ChestSlot c in currentAllSlots)
            {
                if (c.isOccupied) c.TimerVisualControl(false);
            }
        }, onComplete, OnPhase2Close);
        currentState = CurrentState.Closed;
    }

    /// <summary>
    /// Starts one tween per copy, and each tween has its own calls to onStart, onComplete and
    /// phaseEvent. The callbacks therefore have to bear being repeated, and with no slots none of
    /// them runs.
    /// </summary>
    private void Phase2MoveAnims(List<Vector2> targets, float duration, float delay, Action? onStart, Action? onComplete, SceneEvent<List<Transform>> phaseEvent)
    {
        var transforms = currentAllSlots.ConvertAll(c => c.Transform);
        for (int i = 0; i < currentAllSlots.Count; i++)
        {
            QXB_ChestSlot c = currentAllSlots[i];
            // With three slots and a single target, indexes 0, 1 and 2 all give entry 0; with
            // three targets each slot gets its own. An empty list leaves every copy where it is.
            Vector2 to = targets.Count == 0 ? Anchored(c) : targets[Math.Min(i, targets.Count - 1)];
            // Read when the tween is set up, not when its delay ends, so a copy moved during the
            // delay jumps back to this point at the start.
            Vector2 from = Anchored(c);
            float p = 0f;
            Tween.To(c, () => p, v =>
            {
                p = v;
                // InOutBack runs a little below 0 and above 1, and Vector2.Lerp does not clamp, so
                // the copies swing slightly past both ends.
                SetAnchored(c, Vector2.Lerp(from, to, v));
            }, 1f, duration).SetDelay(delay).SetEase(Ease.InOutBack).SetUnscaled()
                .OnStart(onStart)
                .OnComplete(() =>
                {
                    onComplete?.Invoke();
                    phaseEvent.Raise(transforms);
                });
        }
    }

    private void JumpToPhase1Parent(Transform? parent)
    {
        // Without a parent the row jumps on the spot, so the shrinking and the closing steps still
        // follow.
        Vector3 to = parent?.Position ?? Transform.Position;
        Transform.TweenJump(to, p2To1Jump.JumpForce, p2To1Jump.JumpTimes, p2To1Jump.Duration).SetDelay(p2To1Jump.Delay).SetEase(p2To1Jump.Ease).SetUnscaled()
            .OnComplete(() =>
            {
                Transform.TweenScale(Vector3.Zero, p2_Shrink.Duration).SetEase(p2_Shrink.Ease).SetDelay(p2_Shrink.Delay).SetUnscaled()
                    .OnComplete(() =>
                    {
                        // Destruction is put off by 3, so this object, already shrunk to nothing,
                        // still exists while the chest system saves, is enabled and closes its
                        // slots.
                        World?.Destroy(SceneObject, 3f);
                        if (chestSystem is { } s)
                        {
                            s.Save(true);
                            s.Enabled();
                            s.CloseSlots(false);
                        }
                    });
            });
    }
}
