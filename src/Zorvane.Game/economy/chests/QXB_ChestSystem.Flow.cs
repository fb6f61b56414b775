/*
 * Takes a chest from its arrival to its payout. An arriving chest is recorded in a slot first and
 * shown afterwards: at once, after a flight into a copy of the slot, or when an outside animation
 * reports its end. Opening starts by recording a payment, then pays directly or runs a tapped,
 * internal or outside animation that ends in the same payment. The fields for the opening screen
 * and the slotting animation hold just the newest one, so callbacks capture their own screen and
 * payment and compare before clearing shared state. Screen elements are looked up by index through
 * At, which lets a prefab lack some of them.
 */
using quillmoor.itemdatabase.runtime;
using System.Collections;
using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

public sealed partial class QXB_ChestSystem
{
    // ---- opening and slotting settings -----------------------------------------------------------------------------
    public bool multipleClicksToOpen;
    /// <summary>
    /// Caps the pips, not the taps. A tap opening needs one tap more than it has pips, so 10 pips
    /// take 11 taps.
    /// </summary>
    public int maxClicksToOpen = 10;
    public bool constantMultipleClicksToOpen;
    /// <summary>
    /// A pip count: with 3, the first three taps fill the pips and a fourth opens the chest.
    /// </summary>
    public int constantMultipleClicksnNeeded = 3;
    /// <summary>
    /// Taps are ignored for this long after a tap that still leaves pips to fill. It runs in real
    /// time, so a changed game time scale does not stretch it.
    /// </summary>
    public float clickDelay = 0.25f;
    public float ChestTurnUIBarAnimSpeed = 0.5f;
    public bool useInternalAnimForChestOpening;
    public AssetReference? chestOpeningAnimPrefab;
    public Transform? chestOpeningAnimPrefabParent;
    public bool useExternalAnimForChestOpening;
    public bool useInternalSlottingAnims;
    public AssetReference? slottingAnimPrefab;
    public Transform? slottingAnimSpawnParent;
    public Transform? slottingAnimTargetParent;
    public JumpAnimOptions chestSlottingJumpAnimOptions = new();
    public AnimOptions chestSlottingScaleAnimOptions = new();
    public bool useExternalAnimForChestSlotting;
    /// <summary>
    /// Moved onto the chest image of the interval information screen and handed to the outside
    /// slotting animation together with the chest's sprite.
    /// </summary>
    public Transform? cachedInfoPanelChestTransform;

    // ---- opening state -------------------------------------------------------------------------------------------
    public int currentClicks;
    /// <summary>
    /// Gate for taps on the opening chest: SetCanClick opens it, each accepted tap shuts it, and
    /// the click delay or the last pip opens it again.
    /// </summary>
    public bool canClick;
    public QXB_ChestUIAssigner? spawnedChestOpeningAnim;
    public QXB_ChestOpeningAnimControl? chestOpenAnimControl;
    /// <summary>
    /// Runs at most once, when the opening animation ends. ChestOpenAnimCompleted and CloseOpening
    /// both clear it.
    /// </summary>
    public Action? chestOpenDoneAction;
    public QXB_ChestSlottingAnimControl? slottingAnimControl;
    /// <summary>
    /// Slot whose chest waits for the outside slotting animation; -1 means none is waiting. Only
    /// one slot can wait at a time.
    /// </summary>
    public int cachedExternalSlottingIndex = -1;
    public SceneObject? CachedInfoPanelChestObject;

    /// <summary>The opening now on screen (its payment, paid once by whichever comes first).</summary>
    private ChestPayment? _openingPayment;

    // ---- a chest arrives -------------------------------------------------------------------------------------------

    public bool CheckSlotsAndTryToAssign(QXB_ChestData chest, bool askToOpenIfNoSlotFound)
    {
        // The lowest free active slot wins. The result tells only whether the chest was slotted:
        // it is false even when the chest is then offered for opening, and that offer carries -1
        // because no slot holds the chest.
        for (int i = 0; i < chestSlotScripts.Count; i++)
        {
            QXB_ChestSlot s = chestSlotScripts[i];
            if (!s.isActive || s.isOccupied) continue;
            s.chestState = QXB_ChestSlot.ChestState.Idle;
            AssignChestToSlot(chest, i);
            return true;
        }
        if (askToOpenIfNoSlotFound)
        {
            NoChestSlotsAvailableEvent.Raise(chest);
            OfferChestOpenRV(chest, -1, null, true);
        }
        return false;
    }

    /// <summary>
    /// Enters the chest in the slot and in allChests without drawing or saving anything. The
    /// callers see to the visuals and to the save.
    /// </summary>
    private void Record(QXB_ChestData chest, int index)
    {
        QXB_ChestSlot slot = chestSlotScripts[index];
        // Cleared before the new chest goes in, so that it does not take over times left by the
        // slot's last chest.
        slot.ClearChestTimes();
        slot.ChestData = chest;
        slot.assignment++;
        allChests.Add(chest);
        slot.isOccupied = true;
        slot.slotIndex = index;
    }

    /// <summary>
    /// Records the chest before any animation starts, so the slot counts as occupied while the
    /// chest is still on its way. An index outside the row does nothing.
    /// </summary>
    public void AssignChestToSlot(QXB_ChestData chest, int index)
    {
        if (index < 0 || index >= chestSlotScripts.Count) return;
        Record(chest, index);
        if (!useExternalAnimForChestSlotting)
        {
            TryAssignChestVisualToSlot(index, false);
        }
        else
        {
            // Set before the event is raised, because a listener may report the animation's end
            // straight away and ExternalSlottingAnimCompleted ignores the call while this is -1.
            cachedExternalSlottingIndex = index;
            if (useInternalSlottingAnims) SpawnPhase2Anim(index, null);
            // The last argument is where the chest should land. It is null when no slotting
            // animation has a copy for this index.
            StartExternalSlottingAnim.Raise(chest.StateSprite(0), cachedInfoPanelChestTransform,
                slottingAnimControl?.CopyAt(index)?.chestImage?.Transform);
        }
        Save(false);
    }

    /// <summary>
    /// Puts a loaded chest back: it skips every slotting animation and does not save.
    /// </summary>
    public void ForceAssignChestToSlot(QXB_ChestData chest, int index)
    {
        if (index < 0 || index >= chestSlotScripts.Count) return;
        // The loaded times stay: the slot keeps what the load has just set.
        QXB_ChestSlot slot = chestSlotScripts[index];
        (TimeSpan left, DateTime at) = (slot.chestTimeSpan, slot.chestScheduledTime);
        // Record clears the slot's times, which is why they are read before this call and written
        // back after it.
        Record(chest, index);
        (slot.chestTimeSpan, slot.chestScheduledTime) = (left, at);
        TryAssignChestVisualToSlot(index, true);
    }

    /// <summary>
    /// Picks how the recorded chest appears. Without internal slotting, or when forced, the real
    /// slot is drawn at once. With internal slotting alone, a copy of the row is spawned and the
    /// chest flies into it. With both internal and outside slotting, the copy is drawn only while
    /// an outside animation is awaited.
    /// </summary>
    public void TryAssignChestVisualToSlot(int index, bool forcedAssign)
    {
        if (index < 0 || index >= chestSlotScripts.Count) return;
        if (!useInternalSlottingAnims || forcedAssign)
        {
            AssignChestVisualToSlot(chestSlotScripts[index], false);
            return;
        }
        if (!useExternalAnimForChestSlotting)
        {
            // The completion runs once per slot copy: the flight acts on the first call only.
            bool flown = false;
            SpawnPhase2Anim(index, () =>
            {
                if (flown) return;
                flown = true;
                FlyIntoCopy(index);
            });
            return;
        }
        if (cachedExternalSlottingIndex != -1 && slottingAnimControl?.CopyAt(index) is { } copy)
        {
            AssignChestVisualToSlot(copy, true);
            slottingAnimControl.Phase2CloseAnim(null);
        }
    }

    /// <summary>
    /// Ends internal slotting: the chest object jumps to the copy, scales to its size, and only
    /// then is the copy drawn and the flying object destroyed. With no copy the real slot is drawn,
    /// and with no flying object the copy is drawn at once.
    /// </summary>
    private void FlyIntoCopy(int index)
    {
        QXB_ChestSlottingAnimControl? anim = slottingAnimControl;
        anim?.Phase2CloseAnim(null);
        if (intervalBased && waitForSlottingToDestryoIntervalInfo) DestroyIntervalInfo();
        QXB_ChestSlot? copy = anim?.CopyAt(index);
        // Held in a local because the shared field may point to a newer chest by the time the two
        // tweens have run.
        SceneObject? flying = CachedInfoPanelChestObject;
        if (copy is null)
        {
            if (index < chestSlotScripts.Count) AssignChestVisualToSlot(chestSlotScripts[index], false);
            return;
        }
        if (flying is null || !flying.Exists)
        {
            AssignChestVisualToSlot(copy, true);
            return;
        }
        Transform target = copy.chestImage?.Transform ?? copy.Transform;
        JumpAnimOptions jump = chestSlottingJumpAnimOptions;
        flying.Transform.TweenJump(target.Position, jump.JumpForce, jump.JumpTimes, jump.Duration).SetDelay(jump.Delay).SetUnscaled()
            .OnComplete(() =>
            {
                AnimOptions sc = chestSlottingScaleAnimOptions;
                flying.Transform.TweenScale(target.LossyScale, sc.Duration).SetEase(sc.Ease).SetDelay(sc.Delay).SetUnscaled()
                    .OnComplete(() =>
                    {
                        AssignChestVisualToSlot(copy, true);
                        if (flying.Exists) flying.Destroy();
                        // Clears the field only if it still holds this chest, so that a newer one
                        // keeps its reference and can still be flown or destroyed.
                        if (ReferenceEquals(CachedInfoPanelChestObject, flying)) CachedInfoPanelChestObject = null;
                    });
            });
    }

    /// <summary>
    /// Draws the chest in a real slot or in a slotting copy; fromSlottingAnim is true for a copy.
    /// </summary>
    public void AssignChestVisualToSlot(QXB_ChestSlot slot, bool fromSlottingAnim)
    {
        slot.ChangeChestSprite();
        slot.ChestSlotted();
        // Not raised before loading is finished, so chests put back by the load are not announced
        // as newly slotted.
        if (_loaded) ChestSlottedEvent.Raise();
        // The destroy timer applies to slots in interval mode, and not to a chest already counting
        // down to its opening.
        if (intervalBased && addReadyIntervalChestToSlot && destroySlottedIntervalChestAfterTime
            && slot.chestState != QXB_ChestSlot.ChestState.OnCountdown)
        {
            slot.StartDestroyTimer(destroySlottedIntervalChestAfterTimeInMinutes);
            // Left out for a copy, since the real slot takes the copy's state only later, through
            // CopyBackFromSlotting.
            if (!fromSlottingAnim) Save(false);
        }
    }

    /// <summary>
    /// Spawns the animation that shows copies of the slots. The work is in the callback, so
    /// slottingAnimControl should be taken as set only once the spawned object has arrived. The
    /// target parent, if there is one, comes before the spawn parent in the list.
    /// </summary>
    public void SpawnPhase2Anim(int newSlotIndex, Action? onComplete)
    {
        SpawnObject(slottingAnimPrefab, slottingAnimSpawnParent, obj =>
        {
            if (obj is null) return;
            slottingAnimControl = obj.GetComponentInChildren<QXB_ChestSlottingAnimControl>(true);
            if (slottingAnimControl is null) return;
            slottingAnimSpawnParent?.SetAsLastSibling();
            var parents = new List<Transform>();
            if (slottingAnimTargetParent is not null) parents.Add(slottingAnimTargetParent);
            if (slottingAnimSpawnParent is not null) parents.Add(slottingAnimSpawnParent);
            slottingAnimControl.Init(QXB_ChestSlottingAnimControl.SlotsType.Phase2, chestSlotScripts, this, parents, newSlotIndex, onComplete,
                ChestSlotAndImagesList);
        });
    }

    /// <summary>
    /// To be called when the outside slotting animation ends. A call with no waiting slot does
    /// nothing, so a repeated call is harmless.
    /// </summary>
    public void ExternalSlottingAnimCompleted()
    {
        if (cachedExternalSlottingIndex == -1) return;
        if (intervalBased && waitForSlottingToDestryoIntervalInfo) DestroyIntervalInfo();
        TryAssignChestVisualToSlot(cachedExternalSlottingIndex, false);
        // Reset only after the visual is assigned, because TryAssignChestVisualToSlot draws the
        // copy only while this is not -1.
        cachedExternalSlottingIndex = -1;
    }

    /// <summary>Copies the slotting copies' state into the real slots (the end of a slotting animation).</summary>
    private void CopyBackFromSlotting(QXB_ChestSlottingAnimControl anim)
    {
        // The two rows can differ in length, so only the indexes present in both are copied.
        int n = Math.Min(chestSlotScripts.Count, anim.currentAllSlots.Count);
        for (int i = 0; i < n; i++)
        {
            QXB_ChestSlot copy = anim.currentAllSlots[i];
            QXB_ChestSlot real = chestSlotScripts[i];
            if (ReferenceEquals(copy, real) || !EngineObject.Alive(copy)) continue;
            real.ChestData = copy.ChestData;
            real.isActive = copy.isActive;
            real.isOccupied = copy.isOccupied;
            real.slotIndex = copy.slotIndex;
            // Read before the real slot is overwritten: the copy is counting down while the real
            // slot runs no countdown. The countdown is resumed at the end, once the copied times
            // are in place.
            bool startKeeping = copy.chestState == QXB_ChestSlot.ChestState.OnCountdown && !real.ChestCountdownRunning;
            real.chestState = copy.chestState;
            real.slotTimeSpan = copy.slotTimeSpan;
            real.slotScheduledTime = copy.slotScheduledTime;
            real.isDefaultSlot = copy.isDefaultSlot;
            real.chestTimeSpan = copy.chestTimeSpan;
            real.chestScheduledTime = copy.chestScheduledTime;
            real.ChangeChestSprite();
            if (startKeeping) real.ResumeStoppedCountdown();
        }
    }

    /// <summary>
    /// Takes the chest out of its slot and out of both chest lists. A chest not in allChests
    /// changes nothing; an index outside the row, such as -1, skips the slot but still clears the
    /// lists.
    /// </summary>
    public void RemoveChestFromSlot(QXB_ChestData chest, int index)
    {
        if (!allChests.Contains(chest)) return;
        if (index >= 0 && index < chestSlotScripts.Count)
        {
            QXB_ChestSlot slot = chestSlotScripts[index];
            slot.ChestData = null;
            slot.isOccupied = false;
            slot.ClearChestTimes();
        }
        allChests.Remove(chest);
        currentOnCountDownChests.Remove(chest);
        // Worked out from the list, so it stays true while another chest is still counting down.
        isAChestOnCountdown = currentOnCountDownChests.Count > 0;
    }

    // ---- opening -------------------------------------------------------------------------------------------------

    /// <summary>Opens a chest: records its pending payment (in the caller's store write), plays the configured opening,
    /// and lets the row's spent temporary slots go.</summary>
    public void Open(QXB_ChestData chest, Transform? chestTransform)
    {
        // The payment exists before any screen is spawned, so the opening is on record even if its
        // animation does not reach the end.
        ChestPayment payment = BeginPayment(chest);
        // The order is the priority: direct payment beats tapping, tapping beats the internal
        // animation, and that beats the outside one. If none is set, the rewards are given at
        // once.
        if (_payDirectly)
        {
            GiveRewards(payment, chestTransform);
        }
        else if (multipleClicksToOpen)
        {
            TapOpening(payment, chestTransform);
        }
        else if (useInternalAnimForChestOpening)
        {
            InternalOpening(payment, chestTransform);
        }
        else if (useExternalAnimForChestOpening)
        {
            // Nothing is paid here. The payment stays pending until ExternalOpeningCompleted is
            // called.
            ChestContentsForExternalAnim.Raise(GetContentTuple(chest), chestTransform);
        }
        else
        {
            GiveRewards(payment, chestTransform);
        }

        var spent = new List<QXB_ChestSlot>();
        // Indexes from maxDefaultSlotsNumber on are the temporary slots. The spent ones are
        // gathered first and checked again before each is deactivated, because deactivating one
        // may change the row.
        for (int i = maxDefaultSlotsNumber; i < chestSlotScripts.Count; i++)
        {
            if (!chestSlotScripts[i].isActive) spent.Add(chestSlotScripts[i]);
        }
        foreach (QXB_ChestSlot s in spent)
        {
            if (EngineObject.Alive(s) && !s.isOccupied && chestSlotScripts.Contains(s)) s.DeactivateSlot();
        }
    }

    /// <summary>With the outside opening: the outside animation calls this when it is done, and the oldest unpaid
    /// opening is paid.</summary>
    public void ExternalOpeningCompleted()
    {
        if (_pendingPayments.Count > 0) Pay(_pendingPayments[0], _pendingPayments[0].DefaultShare, 1);
    }

    /// <summary>
    /// Makes the arrived screen the current one for the tap and completion handlers. The control
    /// gets its contents before the chest is dropped.
    /// </summary>
    private void OpeningScreenArrived(SceneObject obj, ChestPayment payment, Transform? chestTransform)
    {
        spawnedChestOpeningAnim = obj.GetComponent<QXB_ChestUIAssigner>() ?? obj.GetComponentInChildren<QXB_ChestUIAssigner>(true);
        chestOpenAnimControl = obj.GetComponentInChildren<QXB_ChestOpeningAnimControl>(true);
        _openingPayment = payment;
        chestOpenAnimControl?.Initialize(this, payment.Chest.Contents, chestTransform);
        chestOpenAnimControl?.DropChest();
    }

    /// <summary>The opening screen's close button: pays the picked contents if nothing has paid them yet (the rest of
    /// the animation is skipped), then destroys the screen.</summary>
    public void CloseOpeningScreen()
    {
        if (spawnedChestOpeningAnim is { } ui && _openingPayment is { } p) CloseOpening(ui, p);
    }

    /// <summary>Closes one opening screen and pays its own chest (another opening may have begun since).</summary>
    private void CloseOpening(QXB_ChestUIAssigner ui, ChestPayment payment)
    {
        Pay(payment, payment.DefaultShare, 1);
        // If chest B's screen came up while A's was open, closing A pays A and leaves these fields
        // to B. Otherwise they are cleared, so a late animation end finds no action to run.
        if (ReferenceEquals(spawnedChestOpeningAnim, ui))
        {
            _openingPayment = null;
            chestOpenDoneAction = null;
            spawnedChestOpeningAnim = null;
        }
        if (EngineObject.Alive(ui) && ui.SceneObject.Exists) ui.SceneObject.Destroy();
    }

    private bool OpeningScreenExists => spawnedChestOpeningAnim is { } s && EngineObject.Alive(s) && s.SceneObject.Exists;

    private void InternalOpening(ChestPayment payment, Transform? chestTransform)
    {
        SpawnScreen(chestOpeningAnimPrefab, chestOpeningAnimPrefabParent, obj =>
        {
            OpeningScreenArrived(obj, payment, chestTransform);
            QXB_ChestUIAssigner? ui = spawnedChestOpeningAnim;
            if (ui is null) return;
            At(ui._Buttons, 0)?.OnClick.AddListener(() => CloseOpening(ui, payment));
            At(ui._Buttons2, 0)?.OnClick.AddListener(() => chestOpenAnimControl?.OpenChest());
            // Runs when the chest has opened, and does nothing if the screen has been closed by
            // then; CloseOpening has paid in that case.
            chestOpenDoneAction = () =>
            {
                if (OpeningScreenExists)
                {
                    At(spawnedChestOpeningAnim!._Objects, 0)?.SetActive(true);
                    GiveRewards(payment, chestTransform);
                }
            };
        });
    }

    private void TapOpening(ChestPayment payment, Transform? chestTransform)
    {
        currentClicks = 0;
        QXB_ChestData chest = payment.Chest;
        SpawnScreen(chestOpeningAnimPrefab, chestOpeningAnimPrefabParent, obj =>
        {
            OpeningScreenArrived(obj, payment, chestTransform);
            QXB_ChestUIAssigner? ui = spawnedChestOpeningAnim;
            if (ui is null) return;
            // Each pip stands for one tap, and the chest opens on the tap after the last pip.
            int n = PipCount(chest);
            var pips = new List<QXB_ChestUIAssigner>(n);
            QXB_ChestUIAssigner? pipTemplate = At(ui._UIAssigners, 0);
            Transform? pipParent = At(ui._Transforms2, 0);
            if (pipTemplate is not null)
            {
                for (int i = 0; i < n; i++)
                {
                    SceneObject copy = World!.Instantiate(pipTemplate.SceneObject, pipParent);
                    copy.SetActive(true);
                    QXB_ChestUIAssigner pip = copy.GetComponent<QXB_ChestUIAssigner>()!;
                    pips.Add(pip);
                    // The last pip gets its own sprites, but a single pip counts as an ordinary
                    // one. With n = 3, pips 0 and 1 take sprites 0, 0, 1 and pip 2 takes 2, 2, 3.
                    bool last = i == n - 1 && n > 1;
                    if (i == 0 && n >= 2) At(pip._TweenAnimations, 0)?.Play();
                    int a = last ? 2 : 0, b = last ? 2 : 0, c = last ? 3 : 1;
                    ShowSprite(pip, 0, a);
                    ShowSprite(pip, 1, b);
                    ShowSprite(pip, 2, c);
                    if (At(pip._Images, 0) is { } bar) bar.FillAmount = 0f;
                }
            }
            At(ui._Buttons, 0)?.OnClick.AddListener(() => CloseOpening(ui, payment));
            int needed = n + 1;
            At(ui._Buttons2, 0)?.OnClick.AddListener(() => ClickedForMultipleClickLogic(needed, pips));
            chestOpenDoneAction = () =>
            {
                if (!OpeningScreenExists) return;
                QXB_ChestUIAssigner s = spawnedChestOpeningAnim!;
                At(s._Objects, 0)?.SetActive(true);
                At(s._Objects, 1)?.SetActive(true);
                At(s._Objects, 2)?.SetActive(true);
                GiveRewards(payment, At(s._Transforms, 1));
            };
        });
    }

    /// <summary>
    /// Leaves the image as the prefab has it when either the image or the sprite is missing.
    /// </summary>
    private static void ShowSprite(QXB_ChestUIAssigner pip, int image, int sprite)
    {
        if (At(pip._Images, image) is { } img && At(pip._Sprites, sprite) is { } spr) img.Sprite = spr;
    }

    /// <summary>Pips of a tap opening: the fixed count or the contents (the share's size with random shares), at
    /// most <see cref="maxClicksToOpen"/>.</summary>
    public int PipCount(QXB_ChestData chest)
    {
        int n = constantMultipleClicksToOpen ? constantMultipleClicksnNeeded : chest.Contents.Count;
        // The random share overrides the fixed count too: with a fixed count of 3, five contents
        // and a share of 2, there are 2 pips. A negative share, or one not below the contents'
        // size, is ignored.
        if (contentDropRates && chest.contentOpenAmount >= 0 && chest.contentOpenAmount < chest.Contents.Count) n = chest.contentOpenAmount;
        return Math.Min(n, maxClicksToOpen);
    }

    /// <summary>
    /// Handles one tap. With 3 pips, needed is 4: taps 1 and 2 fill a pip and wait out the delay,
    /// tap 3 fills the last pip and shows the chest as ready, and tap 4 opens it. With no pips,
    /// needed is 1 and the first tap opens it.
    /// </summary>
    private void ClickedForMultipleClickLogic(int needed, List<QXB_ChestUIAssigner> pips)
    {
        if (!canClick || !OpeningScreenExists) return;
        QXB_ChestUIAssigner ui = spawnedChestOpeningAnim!;
        At(ui._TweenAnimations, 0)?.Restart();
        // Shut at once, so a second tap within the delay is not counted.
        canClick = false;
        currentClicks++;
        MultipleClickChestClickedEvent.Raise(currentClicks, needed);
        if (currentClicks <= needed - 1) chestOpenAnimControl?.TurnChestAround();
        // The tapped pip stops its waiting animation and fills, and the next pip, if any, starts
        // waiting. The opening tap has no pip and skips this.
        if (currentClicks - 1 < pips.Count)
        {
            QXB_ChestUIAssigner pip = pips[currentClicks - 1];
            At(pip._TweenAnimations, 0)?.Pause();
            At(pip._TweenAnimations, 1)?.Play();
            if (At(pip._Images, 0) is { } bar) bar.TweenFillAmount(1f, ChestTurnUIBarAnimSpeed).SetEase(Ease.Linear).SetUnscaled();
            if (currentClicks < pips.Count) At(pips[currentClicks]._TweenAnimations, 0)?.Play();
        }
        if (currentClicks < needed - 1)
        {
            Invoke(() => canClick = true, clickDelay, realtime: true);
            return;
        }
        // Reached by the last two taps: the one that fills the last pip and the one that opens the
        // chest. No delay separates them.
        canClick = true;
        chestOpenAnimControl?.ReadyToOpenEvent.Raise();
        At(ui._Objects3, 0)?.SetActive(false);
        At(ui._Objects3, 1)?.SetActive(true);
        At(ui._TweenAnimations, 1)?.Restart();
        for (int i = 0; i < pips.Count; i++)
        {
            if (At(pips[i]._TweenAnimations, 2) is { } t)
            {
                // Staggers the pips: the first starts after 0.2, the third after 0.6.
                t.SetDelay((i + 1) * 0.2f);
                t.Rebuild();
                t.Play();
            }
            At(pips[i]._TweenAnimations, 3)?.Play();
        }
        if (currentClicks < needed) return;
        // Disabled because the gate was opened again above, and a further tap would start a new
        // count from 0.
        if (At(ui._Buttons2, 0) is { } tap) tap.Interactable = false;
        if (At(ui._Objects3, 1) is { } hint) World!.Destroy(hint, 0.2f);
        At(ui._Objects3, 0)?.SetActive(false);
        MultipleClicksChestOpenedEvent.Raise();
        chestOpenAnimControl?.OpenChest();
        currentClicks = 0;
    }

    /// <summary>The opening animation's chest has landed: it may be tapped.</summary>
    public void SetCanClick()
    {
        canClick = true;
        if (OpeningScreenExists) At(spawnedChestOpeningAnim!._Objects3, 0)?.SetActive(true);
        ChestDroppedEvent.Raise();
    }

    /// <summary>The opening animation's chest has opened.</summary>
    public void ChestOpenAnimCompleted()
    {
        if (chestOpenDoneAction is { } a)
        {
            // Cleared before the call, so a second completion cannot run the same action again.
            chestOpenDoneAction = null;
            a();
        }
        ChestOpenedEvent.Raise();
    }

    public (List<string>, List<int>, List<Sprite?>) GetContentTuple(QXB_ChestData chest) => GetContentTuple(chest.Contents);

    /// <summary>
    /// Returns three lists of equal length: index i in each belongs to the same content. A sprite
    /// may be null.
    /// </summary>
    public (List<string>, List<int>, List<Sprite?>) GetContentTuple(List<Content> contents)
    {
        var names = new List<string>(contents.Count);
        var amounts = new List<int>(contents.Count);
        var sprites = new List<Sprite?>(contents.Count);
        foreach (Content c in contents)
        {
            names.Add(c.Name);
            amounts.Add(c.Amount);
            sprites.Add(c.Sprite);
        }
        return (names, amounts, sprites);
    }

    /// <summary>
    /// Gives null for a missing list or an index out of range, so callers chain it with ?. and skip
    /// what a screen does not have.
    /// </summary>
    internal static T? At<T>(List<T>? list, int index) where T : class =>
        list is not null && index >= 0 && index < list.Count ? list[index] : null;
}

/// <summary>Timing of one tween of the chest screens.</summary>
public class AnimOptions
{
    public float Delay;
    public float Duration = 0.5f;
    public Ease Ease = Ease.Linear;
}

/// <summary>Timing and shape of a jump.</summary>
public sealed class JumpAnimOptions : AnimOptions
{
    public float JumpForce = 100f;
    public int JumpTimes = 1;
}
