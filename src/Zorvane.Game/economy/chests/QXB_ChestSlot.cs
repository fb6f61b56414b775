using quillmoor.itemdatabase.runtime;
using System.Collections;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

/// <summary>
/// One place in a chest system's row of slots: it shows its chest in one of four states, handles the player's tap,
/// runs the chest's countdown and, for the two special slots, the life of an unlocked temporary slot and the keeping
/// time of a slotted interval chest.
/// </summary>
/// <remarks>
/// Times are UTC instants from the platform's wall clock. Every countdown waits one real second per step (whatever the
/// time scale), subtracts one second, and then checks the clock: a remaining time that the clock says is more than
/// half a second shorter is followed (never below zero), and a count more than a second longer than the schedule (the
/// clock went back) moves the schedule to now + count and saves it. So a stalled window catches up, and a clock turned back neither gives a
/// free chest nor loses one. A slot that empties clears its chest times so that the next chest starts afresh.
/// </remarks>
public sealed class QXB_ChestSlot : Component
{
    public enum ChestState { Empty = 0, Idle = 1, OnCountdown = 2, ReadyToOpen = 3 }

    private static readonly Wait s_second = Wait.RealSeconds(1f);
    private static readonly TimeSpan s_followAhead = TimeSpan.FromSeconds(0.5);
    private static readonly Color s_red = new(1f, 0f, 0f, 1f);

    public bool isDefaultSlot = true;
    public bool isActive = true;
    public bool isOccupied;
    public int slotIndex;
    public bool useTimerTextForCountdown = true;
    public bool useFillImageForCountdown = true;
    public QXB_ChestData? ChestData;
    public QXB_ChestSystem? chestSystem;
    public QXB_ChestUIAssigner? uiAssigner;
    public SceneObject? rvImage;
    public Image? slotImage;
    public SceneObject? countdownTextGO;
    public Image? slotCountDownImage;
    public Text? countdownText;
    public Image? chestImage;
    public SceneObject? slotCountDownGO;
    public Sprite? activeTemporarySlotSprite;
    public bool isSlotCountdownActive;
    public TweenAnimation? EnableAnim;
    public TweenAnimation? ChestSlottedAnim;
    public TweenAnimation? ChestReadyAnim;
    public bool forSlottingAnim;
    public TimeSpan chestTimeSpan;
    public DateTime chestScheduledTime;
    public TimeSpan slotTimeSpan;
    public DateTime slotScheduledTime;
    public Component? routineHost;
    public ChestState chestState = ChestState.Empty;
    public List<Image> images = new();

    /// <summary>Rises with every chest put into the slot, so an offer can tell its chest from a later one.</summary>
    public int assignment;

    // Routine handles are the slot's own: a copy forgets them when it is created (see OnCreate).
    internal Routine? timerCoroutine;
    internal Routine? slotCoroutine;
    internal Routine? destroyCoroutine;

    private readonly char[] _countdownChars = new char[16];

    /// <summary>The chest countdown's routine is running.</summary>
    public bool ChestCountdownRunning => IsRunning(timerCoroutine) || IsRunning(destroyCoroutine);

    private static bool IsRunning(Routine? r) => r is { IsDone: false };

    private DateTime Now => chestSystem?.Now ?? default;

    /// <summary>A copy of a slot copies its data and references, never the original's running routines.</summary>
    protected override void OnCreate() => ForgetRoutines();

    internal void ForgetRoutines()
    {
        timerCoroutine = null;
        slotCoroutine = null;
        destroyCoroutine = null;
    }

    public void Init(bool _isActive, bool _isDefaultSlot, QXB_ChestSystem _chestSytem, int _index, float slotEnablerAnimDelay,
        ChestState _chestState = ChestState.Empty)
    {
        chestSystem = _chestSytem;
        isActive = _isActive;
        isDefaultSlot = _isDefaultSlot;
        slotIndex = _index;
        routineHost = _chestSytem.routineHost;
        if (chestState != ChestState.Empty) chestState = _chestState;
        ChangeChestSprite();
        if (slotEnablerAnimDelay > 0f && EnableAnim is not null)
        {
            EnableAnim.SetDelay(_index * slotEnablerAnimDelay);
            EnableAnim.Rewind();
            EnableAnim.Rebuild();
            EnableAnim.Play();
        }
    }

    // ---- showing -------------------------------------------------------------------------------------------------

    public void ChangeChestSprite()
    {
        if (chestImage is not null) chestImage.IsEnabled = true;
        TimerVisualControl(false);
        switch (chestState)
        {
            case ChestState.Empty:
                if (chestImage is not null) chestImage.IsEnabled = false;
                break;
            case ChestState.Idle:
                SetPicture(0);
                break;
            case ChestState.OnCountdown:
                SetPicture(chestSystem is { intervalBased: true } ? 0 : 1);
                isSlotCountdownActive = true;
                // A folded panel shows no timers; an open one does.
                if (chestSystem is not { useSlotsOpenCloseAnim: true, isOpen: false }) TimerVisualControl(true);
                break;
            case ChestState.ReadyToOpen:
                SetPicture(2);
                break;
        }
    }

    private void SetPicture(int index)
    {
        if (chestImage is not null) chestImage.Sprite = ChestData?.StateSprite(index);
    }

    public void ChestSlotted() => ChestSlottedAnim?.PlayNext();

    public void TimerVisualControl(bool activate)
    {
        if (useFillImageForCountdown && slotCountDownImage is not null) slotCountDownImage.SceneObject.SetActive(activate);
        if (useTimerTextForCountdown && countdownTextGO is not null) countdownTextGO.SetActive(activate);
    }

    public void TempTimerTextControl(bool activate)
    {
        if (!isOccupied) return;
        if (!activate) TimerVisualControl(false);
        else if (isSlotCountdownActive) TimerVisualControl(true);
    }

    public List<Image> SlotVisualControl(bool activate)
    {
        if (!activate)
        {
            // Pictures switched off earlier stay recorded: a second switch-off adds what has been switched on since.
            if (uiAssigner is not null)
            {
                foreach (Image i in uiAssigner._Images)
                {
                    if (i is null || !i.IsEnabled) continue;
                    if (!images.Contains(i)) images.Add(i);
                    i.IsEnabled = false;
                }
            }
            return images;
        }
        foreach (Image i in images)
        {
            if (ReferenceEquals(i, chestImage) && chestState == ChestState.Empty) continue;
            i.IsEnabled = true;
        }
        return images;
    }

    /// <summary>Writes a remaining time as total hours, minutes and seconds ("25:00:00"), re-laying the text out only
    /// when the shown characters change.</summary>
    private void RefreshVisuals(TimeSpan remaining, double fullSeconds)
    {
        if (useTimerTextForCountdown && countdownText is not null)
        {
            int n = CountdownFormat.Write(remaining, _countdownChars);
            countdownText.SetCharacters(_countdownChars.AsSpan(0, n));
        }
        if (useFillImageForCountdown && slotCountDownImage is not null)
        {
            slotCountDownImage.FillAmount = fullSeconds > 0 ? (float)(remaining.TotalSeconds / fullSeconds) : 0f;
        }
    }

    private void Red()
    {
        if (useFillImageForCountdown && slotCountDownImage is not null) slotCountDownImage.Color = s_red;
        if (useTimerTextForCountdown && countdownText is not null) countdownText.Color = s_red;
    }

    // ---- taps ----------------------------------------------------------------------------------------------------

    public void ButtonClicked()
    {
        if (chestSystem is null) return;
        switch (chestState)
        {
            case ChestState.Empty:
                if (!isDefaultSlot && !isActive) chestSystem.OfferTemporarySlotRV(slotIndex);
                break;
            case ChestState.Idle:
                if (ChestData is not null) IdleChestClicked(ChestData);
                break;
            case ChestState.OnCountdown:
                if (ChestData is null) break;
                chestSystem.NotReadyToOpenEvent.Raise(ChestData);
                chestSystem.OfferChestOpenRV(ChestData, slotIndex, null, true);
                break;
            case ChestState.ReadyToOpen:
                if (ChestData is not null) ReadyToOpenChestClicked(ChestData);
                break;
        }
    }

    private void IdleChestClicked(QXB_ChestData chest)
    {
        QXB_ChestSystem system = chestSystem!;
        if (system.intervalBased) return;
        if (system.isAChestOnCountdown && !system.canOpenMultipleChests)
        {
            system.AnotherChestIsOpeningEvent.Raise(chest);
            system.OfferChestOpenRV(chest, slotIndex, null, true);
            return;
        }
        if (chestTimeSpan == TimeSpan.Zero)
        {
            if (chest.timerInMinutes < 1)
            {
                ReadyToOpenChestClicked(chest);
                return;
            }
            chestTimeSpan = TimeSpan.FromMinutes(chest.timerInMinutes);
            RefreshVisuals(chestTimeSpan, chest.timerInMinutes * 60.0);
        }
        ScheduleChestRealtime();
        StartChestCountdown(chest);
        system.Save(false);
    }

    private void ScheduleChestRealtime() => chestScheduledTime = Now + chestTimeSpan;

    public void StartChestCountdown(QXB_ChestData chest)
    {
        StopRoutine(ref timerCoroutine);
        rvImage?.SetActive(true);
        QXB_ChestSystem system = chestSystem!;
        system.isAChestOnCountdown = true;
        system.currentOnCountDownChests.Add(chest);
        chestState = ChestState.OnCountdown;
        ChangeChestSprite();
        system.CountdownStartedEvent.Raise(chest.timerInMinutes);
        timerCoroutine = Run(ChestCountdown(chest));
    }

    private IEnumerator ChestCountdown(QXB_ChestData chest)
    {
        double full = chest.timerInMinutes * 60.0;
        RefreshVisuals(chestTimeSpan, full);
        isSlotCountdownActive = true;
        while (chestState == ChestState.OnCountdown)
        {
            yield return s_second;
            if (chestState != ChestState.OnCountdown) yield break;
            chestTimeSpan -= TimeSpan.FromSeconds(1);
            FollowClock(ref chestTimeSpan, ref chestScheduledTime);
            if (chestTimeSpan.TotalSeconds <= 0) ChestReadyToOpen(chest);
            else RefreshVisuals(chestTimeSpan, full);
        }
    }

    /// <summary>Keeps a one-second count and its schedule together (see the class remarks).</summary>
    private void FollowClock(ref TimeSpan count, ref DateTime scheduled)
    {
        TimeSpan remaining = scheduled - Now;
        // A step ends on the first frame past its second, so the clock always runs a little ahead of the count:
        // only a clock more than half a second ahead (a stalled window) is followed, which keeps whole seconds.
        if (count - remaining > s_followAhead)
        {
            count = remaining < TimeSpan.Zero ? TimeSpan.Zero : remaining;
        }
        else if (remaining - count > TimeSpan.FromSeconds(1))
        {
            scheduled = Now + count;
            chestSystem?.Save(false);
        }
    }

    private void ChestReadyToOpen(QXB_ChestData chest)
    {
        rvImage?.SetActive(false);
        isSlotCountdownActive = false;
        chestState = ChestState.ReadyToOpen;
        ChangeChestSprite();
        if (chestSystem is { } system)
        {
            system.currentOnCountDownChests.Remove(chest);
            system.isAChestOnCountdown = system.currentOnCountDownChests.Count > 0;
            system.Save(false);
        }
        ChestReadyAnim?.PlayNext();
    }

    public void CheckChestSchedule()
    {
        if (ChestData is null || chestState == ChestState.Idle || chestState == ChestState.Empty) return;
        if (chestScheduledTime - Now < TimeSpan.Zero) ChestReadyToOpen(ChestData);
    }

    public void ReadyToOpenChestClicked(QXB_ChestData chest)
    {
        QXB_ChestSystem system = chestSystem!;
        if (system.multipleSelection)
        {
            if (system.currentSelectAmount >= system.maxSelectAmount)
            {
                if (system.offerOpenAllOnSelectionExhaust) system.SelectionChestOfferOpenAllRV();
                return;
            }
            system.currentSelectAmount++;
            if (system.currentSelectAmount == system.maxSelectAmount) system.SelectionChestsSelectionOverEvent.Raise();
        }
        if (system.intervalBased)
        {
            system.OfferChestOpenRV(chest, slotIndex, null, true);
            return;
        }
        TakeOutAndOpen(chest);
    }

    public void OpenChest(QXB_ChestData chest)
    {
        QXB_ChestSystem system = chestSystem!;
        if (system.multipleSelection)
        {
            if (system.currentSelectAmount >= system.maxSelectAmount) return;
            system.currentSelectAmount++;
            if (system.currentSelectAmount == system.maxSelectAmount)
            {
                if (system.offerOpenAllOnSelectionExhaust) system.SelectionChestOfferOpenAllRV();
                system.SelectionChestsSelectionOverEvent.Raise();
            }
        }
        TakeOutAndOpen(chest);
    }

    /// <summary>Removal, the pending opening and the slot's new state go to the store as one write.</summary>
    private void TakeOutAndOpen(QXB_ChestData chest)
    {
        QXB_ChestSystem system = chestSystem!;
        using (PrefsRoute.Batch())
        {
            StopChestRoutines();
            system.RemoveChestFromSlot(chest, slotIndex);
            chestState = ChestState.Empty;
            system.Open(chest, chestImage?.Transform);
            ChangeChestSprite();
            rvImage?.SetActive(false);
            system.Save(false);
        }
    }

    public void RemoveChest(QXB_ChestData chest)
    {
        StopChestRoutines();
        chestSystem!.RemoveChestFromSlot(chest, slotIndex);
        chestState = ChestState.Empty;
        ChangeChestSprite();
        chestSystem.Save(false);
    }

    private void StopChestRoutines()
    {
        StopRoutine(ref timerCoroutine);
        StopRoutine(ref destroyCoroutine);
        isSlotCountdownActive = false;
    }

    /// <summary>Forgets the chest's times (the slot has emptied).</summary>
    internal void ClearChestTimes()
    {
        chestTimeSpan = TimeSpan.Zero;
        chestScheduledTime = default;
    }

    // ---- temporary slot life -------------------------------------------------------------------------------------

    public void StartSlotCountdown()
    {
        StopRoutine(ref slotCoroutine);
        TimerVisualControl(true);
        if (slotTimeSpan == TimeSpan.Zero) slotTimeSpan = TimeSpan.FromMinutes(chestSystem!.temporarySlotTimerInMinutes);
        slotScheduledTime = Now + slotTimeSpan;
        slotCoroutine = Run(SlotCountdown());
    }

    private IEnumerator SlotCountdown()
    {
        isSlotCountdownActive = true;
        double full = chestSystem!.temporarySlotTimerInMinutes * 60.0;
        RefreshVisuals(slotTimeSpan, full);
        while (isActive)
        {
            yield return s_second;
            if (!isActive) yield break;
            slotTimeSpan -= TimeSpan.FromSeconds(1);
            FollowClock(ref slotTimeSpan, ref slotScheduledTime);
            if (slotTimeSpan.TotalSeconds <= 0) DeactivateSlot();
            else RefreshVisuals(slotTimeSpan, full);
        }
    }

    public void CheckSlotSchedule()
    {
        if (isDefaultSlot || !isActive) return;
        if (slotScheduledTime - Now < TimeSpan.Zero)
        {
            DeactivateSlot();
            ChestReadyAnim?.PlayNext();
        }
    }

    public void DeactivateSlot()
    {
        StopRoutine(ref slotCoroutine);
        isSlotCountdownActive = false;
        bool wasActive = isActive;
        isActive = false;
        slotTimeSpan = TimeSpan.Zero;
        if (useFillImageForCountdown && slotCountDownImage is not null)
        {
            slotCountDownImage.FillAmount = 1f;
            slotCountDownImage.Color = s_red;
        }
        if (useTimerTextForCountdown && countdownText is not null)
        {
            countdownText.SetCharacters("00:00:00");
            countdownText.Color = s_red;
        }
        QXB_ChestSystem system = chestSystem!;
        if (isOccupied)
        {
            if (wasActive) system.Save(false);
            return;
        }
        using (PrefsRoute.Batch())
        {
            system.currentTemporarySlotsNumber--;
            system.DeleteSaveWithIndex(slotIndex);
            system.RemoveSlotAt(slotIndex);
            // A replacement already requested counts as the locked slot it will be, so two expiries make one.
            int locked = system.PendingSlots;
            for (int i = system.maxDefaultSlotsNumber; i < system.chestSlotScripts.Count; i++)
            {
                QXB_ChestSlot s = system.chestSlotScripts[i];
                if (!s.isActive && !s.isOccupied) locked++;
            }
            if (locked == 0) system.CreateTemporarySlot();
            system.Save(false);
        }
        SceneObject.Destroy();
    }

    // ---- keeping time of an interval chest -----------------------------------------------------------------------

    public void StartDestroyTimer(int minutesFromNow)
    {
        StopRoutine(ref destroyCoroutine);
        QXB_ChestSystem system = chestSystem!;
        if (system.showIntervalChestTimerCountdown)
        {
            isSlotCountdownActive = true;
            if (!system.useSlotsOpenCloseAnim || forSlottingAnim) TimerVisualControl(true);
        }
        if (chestTimeSpan == TimeSpan.Zero)
        {
            chestTimeSpan = TimeSpan.FromMinutes(minutesFromNow);
            chestScheduledTime = Now + chestTimeSpan;
        }
        chestState = ChestState.OnCountdown;
        destroyCoroutine = Run(ChestDestroyCountdown());
    }

    private IEnumerator ChestDestroyCountdown()
    {
        double full = chestSystem!.destroySlottedIntervalChestAfterTimeInMinutes * 60.0;
        RefreshVisuals(chestTimeSpan, full);
        isSlotCountdownActive = true;
        while (chestState == ChestState.OnCountdown)
        {
            yield return s_second;
            if (chestState != ChestState.OnCountdown) yield break;
            chestTimeSpan -= TimeSpan.FromSeconds(1);
            FollowClock(ref chestTimeSpan, ref chestScheduledTime);
            if (chestTimeSpan.TotalSeconds <= 0)
            {
                // At zero the count waits for the schedule to pass (a clock that lags a little).
                CheckChestDestroySchedule();
                if (chestState != ChestState.OnCountdown) yield break;
                continue;
            }
            RefreshVisuals(chestTimeSpan, full);
            if (full * 0.2 >= chestTimeSpan.TotalSeconds) Red();
        }
    }

    public void CheckChestDestroySchedule()
    {
        if (ChestData is not { } chest || !isOccupied) return;
        if (chestScheduledTime - Now >= TimeSpan.Zero) return;
        QXB_ChestSystem system = chestSystem!;
        using (PrefsRoute.Batch())
        {
            StopRoutine(ref destroyCoroutine);
            system.RemoveChestFromSlot(chest, slotIndex);
            ChestData = null;
            isOccupied = false;
            system.DeleteSaveWithIndex(slotIndex);
            chestState = ChestState.Empty;
            ChangeChestSprite();
            TimerVisualControl(false);
            isSlotCountdownActive = false;
            system.Save(false);
        }
        ChestReadyAnim?.PlayNext();
    }

    // ---- routines --------------------------------------------------------------------------------------------------

    /// <summary>Starts a routine on the slot when its object is active, else on the controller; none without either.</summary>
    private Routine? Run(IEnumerator routine)
    {
        if (SceneObject.ActiveInHierarchy) return StartRoutine(routine);
        if (routineHost is { } host && EngineObject.Alive(host) && host.SceneObject.ActiveInHierarchy) return host.StartRoutine(routine);
        return null;
    }

    private void StopRoutine(ref Routine? routine)
    {
        if (routine is { IsDone: false } r)
        {
            if (routineHost is { } host && EngineObject.Alive(host)) host.StopRoutine(r);
            StopRoutine(r);
        }
        routine = null;
    }

    /// <summary>Restarts a countdown whose routine stopped with a hidden object, from its scheduled time.</summary>
    internal void ResumeStoppedCountdown()
    {
        if (chestState != ChestState.OnCountdown || ChestData is null || ChestCountdownRunning) return;
        TimeSpan remaining = chestScheduledTime - Now;
        chestTimeSpan = remaining < TimeSpan.Zero ? TimeSpan.Zero : remaining;
        if (chestSystem!.intervalBased) destroyCoroutine = Run(ChestDestroyCountdown());
        else timerCoroutine = Run(ChestCountdown(ChestData));
    }

    internal void ResumeStoppedLife()
    {
        if (isDefaultSlot || !isActive || IsRunning(slotCoroutine)) return;
        TimeSpan remaining = slotScheduledTime - Now;
        slotTimeSpan = remaining < TimeSpan.Zero ? TimeSpan.Zero : remaining;
        slotCoroutine = Run(SlotCountdown());
    }
}

/// <summary>Countdown texts: total hours (at least two digits), minutes and seconds, no sign.</summary>
public static class CountdownFormat
{
    /// <summary>Writes <paramref name="time"/> into <paramref name="into"/> and returns the length.</summary>
    public static int Write(TimeSpan time, Span<char> into)
    {
        long total = (long)Math.Abs(Math.Floor(time.TotalSeconds));
        long hours = total / 3600;
        int minutes = (int)(total / 60 % 60);
        int seconds = (int)(total % 60);
        int n = 0;
        int digits = hours >= 10 ? (int)Math.Floor(Math.Log10(hours)) + 1 : 2;
        for (int i = digits - 1; i >= 0; i--)
        {
            into[n + i] = (char)('0' + hours % 10);
            hours /= 10;
        }
        n += digits;
        into[n++] = ':';
        into[n++] = (char)('0' + minutes / 10);
        into[n++] = (char)('0' + minutes % 10);
        into[n++] = ':';
        into[n++] = (char)('0' + seconds / 10);
        into[n++] = (char)('0' + seconds % 10);
        return n;
    }

    public static string Text(TimeSpan time)
    {
        Span<char> buf = stackalloc char[24];
        return new string(buf[..Write(time, buf)]);
    }
}
