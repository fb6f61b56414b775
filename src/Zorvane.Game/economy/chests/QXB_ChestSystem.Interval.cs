/*
 * Builds up one chest over several intervals and shows each step on an information screen. A
 * raised interval is saved, a chest is chosen if none is in progress, and the screen's fill and
 * percentage run together; the counter's end then finishes the step. A chest short of its
 * intervals just keeps its progress, while a ready one is offered for opening and can be put in a
 * slot, with another screen when no slot is free. Two flags let only one change through until its
 * information screen has been requested. Screens can outlive their step, so callbacks capture
 * their own screen and chest and compare them with the shared fields.
 */
using quillmoor.itemdatabase.runtime;
using System.Globalization;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

public sealed partial class QXB_ChestSystem
{
    // ---- interval settings ---------------------------------------------------------------------------------------
    public bool intervalBased;
    /// <summary>
    /// When off, other code must call InitializeIntervalBasedChest after each change; until it has
    /// run, further changes are ignored.
    /// </summary>
    public bool spawnIntervalChangeInfoOnNewInterval = true;
    public AssetReference? IntervalChangeInfoPrefab;
    public Transform? IntervalChangeInfoParent;
    public AssetReference? IntervalChestYouWillLosePrefab;
    public float chestIntervalFillDelay = 1f;
    public float chestIntervalFillDuration = 1f;
    public bool chestIntervalInfoAutoDestroy = true;
    public float chestIntervalInfoAutoDestroyTimeDelay = 1f;
    /// <summary>
    /// When on, the continue button of a ready chest tries to put it in a slot. When off,
    /// continuing lets the chest go.
    /// </summary>
    public bool addReadyIntervalChestToSlot = true;
    public bool destroySlottedIntervalChestAfterTime = true;
    /// <summary>
    /// 1440 minutes are 24 hours.
    /// </summary>
    public int destroySlottedIntervalChestAfterTimeInMinutes = 1440;
    public bool showIntervalChestTimerCountdown = true;
    /// <summary>
    /// When on, the information screen stays up until the slotting code destroys it, just before
    /// the chest flies or when the outside animation has ended.
    /// </summary>
    public bool waitForSlottingToDestryoIntervalInfo = true;

    // ---- interval state ------------------------------------------------------------------------------------------
    public QXB_ChestData? currentIntervalChest;
    /// <summary>
    /// Intervals gathered for the current chest. The chest is ready when this reaches its
    /// intervalNeededToOpen.
    /// </summary>
    public int currentChestIntervalIndex;
    public int previousIntervalIndex;
    /// <summary>
    /// The last level reached. A screen is shown only while previousIntervalIndex is below it.
    /// </summary>
    public int levelInterval;
    /// <summary>
    /// True from an interval change until its screen has been requested. intervalChestInitialized
    /// is switched the opposite way at the same points.
    /// </summary>
    public bool intervalChestFillAnimReady;
    public bool intervalChestInitialized = true;
    public bool intervalChestDataLoaded;
    public SceneObject? SpawnedIntervalChangeInfo;

    /// <summary>The fill shown by the last information screen, in whole percent (start, end).</summary>
    public (int Start, int End) LastIntervalFill { get; private set; }

    /// <summary>
    /// Chest of the screen shown when no slot was free. It also keeps the information screen alive,
    /// because that second screen reads its colour and closes it.
    /// </summary>
    private QXB_ChestData? _loseScreenChest;

    private void LoadInterval()
    {
        // A missing key leaves the field as it is.
        if (HasKey(SystemName + " Chest Interval Index")) currentChestIntervalIndex = ReadIntervalCount(SystemName + " Chest Interval Index", currentChestIntervalIndex, 0);
        // May be -1: a chest that needs 0 intervals holds the index at 0, and
        // IncreaseChestInterval stores one less.
        if (HasKey(SystemName + " Chest Previous Interval Index")) previousIntervalIndex = ReadIntervalCount(SystemName + " Chest Previous Interval Index", previousIntervalIndex, -1);
        if (HasKey(SystemName + " Chest Level Interval Index")) levelInterval = ReadIntervalCount(SystemName + " Chest Level Interval Index", levelInterval, 0);
        if (HasKey(SystemName + " Interval Chest ID"))
        {
            int id = GetInt(SystemName + " Interval Chest ID", 0);
            // An ID no longer among the chest data gives null, and the next interval then picks a
            // new chest.
            currentIntervalChest = allChestDatas?.ChestDatas.Find(c => c.chestID == id);
        }
        intervalChestDataLoaded = true;
    }

    /// <summary>A saved interval counter, from <paramref name="lowest"/> to the most intervals a chest may need; a value
    /// outside that (or not a number) is reported and <paramref name="current"/> is kept.</summary>
    private int ReadIntervalCount(string key, int current, int lowest)
    {
        // int.MinValue is the fallback for a value that cannot be read as a number. It lies below
        // any accepted lowest value, so it always ends in the warning.
        int read = GetInt(key, int.MinValue);
        if (read >= lowest && read <= QXB_ChestDataRemoteReader.MaxIntervals) return read;
        string held = read == int.MinValue ? "a value that is not a number" : read.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Current.Warning($"Chest system '{SystemName}': '{key}' holds {held}, not {lowest} to {QXB_ChestDataRemoteReader.MaxIntervals}; {current} is used.");
        return current;
    }

    /// <summary>
    /// Loads at most once, before the first change, so that saved progress is not overwritten by a
    /// count from zero. With saving off or multiple selection, the values in memory are used.
    /// </summary>
    private void EnsureIntervalLoaded()
    {
        if (intervalChestDataLoaded) return;
        if (!turnOffSaveLoad && !multipleSelection) LoadInterval();
        intervalChestDataLoaded = true;
    }

    public void IncreaseChestInterval()
    {
        if (!intervalBased) return;
        EnsureIntervalLoaded();
        if (!intervalChestInitialized) return;
        intervalChestFillAnimReady = true;
        intervalChestInitialized = false;
        currentChestIntervalIndex++;
        // Held at what the chest needs: at 3 of 3, another interval stays at 3 and
        // previousIntervalIndex becomes 2, so the full screen is shown again.
        if (currentIntervalChest is not null) currentChestIntervalIndex = Math.Min(currentChestIntervalIndex, currentIntervalChest.intervalNeededToOpen);
        levelInterval = currentChestIntervalIndex;
        previousIntervalIndex = currentChestIntervalIndex - 1;
        Save(false);
        if (spawnIntervalChangeInfoOnNewInterval) InitializeIntervalBasedChest();
    }

    /// <summary>
    /// Takes the caller's own level number instead of counting by one.
    /// </summary>
    public void SetChestInterval(int value)
    {
        if (!intervalBased) return;
        EnsureIntervalLoaded();
        if (!intervalChestInitialized) return;
        int old = levelInterval;
        previousIntervalIndex = old;
        levelInterval = value;
        intervalChestFillAnimReady = true;
        intervalChestInitialized = false;
        // A rise counts as one interval whatever its size: from 2 to 5 adds 1. The index is not
        // capped here, but IntervalFill and the ready test accept one past the need.
        if (old < value) currentChestIntervalIndex++;
        Save(false);
        if (spawnIntervalChangeInfoOnNewInterval) InitializeIntervalBasedChest();
    }

    public void SetIntervalChestAnimReady(bool ready) => intervalChestFillAnimReady = ready;

    public void InitializeIntervalBasedChest()
    {
        if (!intervalBased || !intervalChestFillAnimReady || previousIntervalIndex >= levelInterval) return;
        if (currentIntervalChest is null)
        {
            // The interval that brings a new chest counts as its first.
            currentChestIntervalIndex = 1;
            if (sequentialChestDropping)
            {
                string key = SystemName + "_SequentialChestIndex";
                int index = GetInt(key, 0);
                currentIntervalChest = chestDropper?.RequestSequentialIntervalChest(index);
                // The position is stored, so the sequence goes on from here after a restart.
                SetInt(key, index + 1);
            }
            else
            {
                currentIntervalChest = chestDropper?.RequestWeightedChest();
            }
            Save(false);
        }
        // Shows nothing if the dropper gave no chest. The flags are switched all the same, so the
        // next interval is let in and asks again.
        SpawnIntervalChangeInfo();
        intervalChestFillAnimReady = false;
        intervalChestInitialized = true;
    }

    /// <summary>Fractions of an interval chest's fill: from (i − 1)/need (never past (need − 1)/need) to min(i/need, 1).</summary>
    public static (float Start, float End) IntervalFill(int index, int need)
    {
        // A chest that needs no intervals is shown full from the start.
        if (need <= 0) return (1f, 1f);
        float start = (index - 1) / (float)need;
        // Keeps the last step visible once the index has passed the need. Index 4 of 3 would start
        // at 1 and is drawn from 2/3 to 1; index 2 of 3 runs from 1/3 to 2/3.
        if (start >= 1f) start = (need - 1) / (float)need;
        float end = Math.Min(index / (float)need, 1f);
        return (start, end);
    }

    public void SpawnIntervalChangeInfo()
    {
        if (!intervalBased || currentIntervalChest is not { } chest) return;
        int need = chest.intervalNeededToOpen;
        int i = currentChestIntervalIndex;
        bool ready = i >= need;
        (float start, float end) = IntervalFill(i, need);
        // Cut to whole percent, not rounded: 2 of 3 intervals run from 33 to 66.
        int startPercent = (int)(start * 100f);
        int endPercent = (int)(end * 100f);
        LastIntervalFill = (startPercent, endPercent);
        // The values are fixed here, so a screen that arrives late still shows the step it was
        // requested for.
        SpawnScreen(IntervalChangeInfoPrefab, IntervalChangeInfoParent, obj => IntervalInfoArrived(obj, chest, ready, start, end, startPercent, endPercent));
    }

    private void IntervalInfoArrived(SceneObject obj, QXB_ChestData chest, bool ready, float start, float end, int startPercent, int endPercent)
    {
        // A new screen replaces one still standing (a ready chest nobody took, a fill not yet gone): its fill, counter
        // and flying chest belong to an older step and would otherwise stay over everything.
        ReplaceIntervalInfo(obj);
        SpawnedIntervalChangeInfo = obj;
        QXB_ChestUIAssigner? ui = obj.GetComponent<QXB_ChestUIAssigner>() ?? obj.GetComponentInChildren<QXB_ChestUIAssigner>(true);
        if (ui is null)
        {
            // With no UI to animate the step is finished at once, so a ready chest is still
            // offered.
            IntervalFillDone(obj, null, chest, ready);
            return;
        }
        string rarityKey = "QXB_CS_" + chest.rarity;
        Text? rarityText = At(ui._Texts, 0);
        string rarity = Localize(rarityKey, rarityText, LocalizedOr(rarityKey), "");
        if (rarityText is not null) rarityText.Content = rarity;
        ChestRarityEvent.Raise(rarity);
        Image? fill = At(ui._Images, 0);
        if (cachedInfoPanelChestTransform is not null && fill is not null) cachedInfoPanelChestTransform.Position = fill.Transform.Position;
        if (fill is not null)
        {
            fill.FillAmount = 1f;
            fill.Sprite = chest.StateSprite(0);
            if (ui._Colors.Count > 0) fill.Color = ui._Colors[0];
        }
        if (At(ui._Images, 1) is { } back)
        {
            back.Sprite = chest.StateSprite(0);
            if (ui._Colors.Count > 1) back.Color = ui._Colors[1];
        }
        // Only a ready chest with internal slotting alone gets this loose copy. FlyIntoCopy later
        // moves it to the slot, or the clean-up destroys it.
        if (ready && useInternalSlottingAnims && !useExternalAnimForChestSlotting && At(ui._Objects3, 0) is { } chestObject)
        {
            CachedInfoPanelChestObject = World!.Instantiate(chestObject, IntervalChangeInfoParent);
            if (fill is not null) CachedInfoPanelChestObject.Transform.Position = fill.Transform.Position;
        }
        Text? percent = At(ui._Texts, 1);
        string pattern = PercentPattern();
        if (percent is not null) percent.Content = pattern.Replace("{[value]}", startPercent.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        float span = chestIntervalFillDuration;
        if (fill is not null)
        {
            fill.FillAmount = start;
            fill.TweenFillAmount(end, span).SetDelay(chestIntervalFillDelay).SetUnscaled();
        }
        // Uses the same duration and delay as the fill, so the number and the bar move together.
        // Its end, not the bar's, finishes the step, which works without a fill image too.
        _intervalCounter = DOValue(startPercent, endPercent, span, chestIntervalFillDelay, v =>
        {
            if (percent is not null) percent.Content = pattern.Replace("{[value]}", v.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        });
        _intervalCounter.OnComplete(() => IntervalFillDone(obj, ui, chest, ready));
    }

    // The percentage counter of the screen now standing (its end finishes that screen).
    private Tween _intervalCounter;

    /// <summary>Destroys the information screen still standing, if it is not <paramref name="next"/>, with its counter
    /// and its flying chest.</summary>
    private void ReplaceIntervalInfo(SceneObject next)
    {
        // With no older screen standing nothing is touched, so a chest still flying to its slot
        // carries on.
        if (SpawnedIntervalChangeInfo is not { Exists: true } old || ReferenceEquals(old, next)) return;
        // Stopped so that it does not finish a step for the screen destroyed below.
        if (_intervalCounter.IsActive) _intervalCounter.Kill();
        if (CachedInfoPanelChestObject is { Exists: true } flying) flying.Destroy();
        CachedInfoPanelChestObject = null;
        old.Destroy();
        SpawnedIntervalChangeInfo = null;
    }

    /// <summary>
    /// Counts in whole numbers and hands each value to step. The running value lives in the
    /// closure, so several counters do not disturb each other.
    /// </summary>
    private Tween DOValue(int from, int to, float duration, float delay, Action<int> step)
    {
        int value = from;
        return Tween.To(this, () => value, v =>
        {
            value = v;
            step(v);
        }, to, duration).SetDelay(delay).SetUnscaled();
    }

    /// <summary>The percentage pattern: the term of <see cref="PercentageKey"/>, else "{[value]}%".</summary>
    private string PercentPattern()
    {
        string? term = World?.System<PlatformServices>().Localization.GetTranslation(PercentageKey);
        // A translation without the placeholder is rejected, because the number would have nowhere
        // to go.
        return string.IsNullOrEmpty(term) || !term.Contains("{[value]}", StringComparison.Ordinal) ? "{[value]}%" : term;
    }

    private string LocalizedOr(string key)
    {
        string? term = World?.System<PlatformServices>().Localization.GetTranslation(key);
        return string.IsNullOrEmpty(term) ? key : term;
    }

    /// <summary>
    /// Ends a step once the counter has run. An unfinished chest only needs its screen closed,
    /// while a ready one is offered and its screen waits for the player.
    /// </summary>
    private void IntervalFillDone(SceneObject screen, QXB_ChestUIAssigner? ui, QXB_ChestData chest, bool ready)
    {
        Save(false);
        // Handed to the offer as its callback. It destroys this screen and the loose chest copy.
        Action cleanUp = () =>
        {
            if (screen.Exists) screen.Destroy();
            if (ReferenceEquals(SpawnedIntervalChangeInfo, screen)) SpawnedIntervalChangeInfo = null;
            // Progress is reset only while this chest is still the current one. After the continue
            // button has let it go, a later chest's count stays untouched.
            if (ready && ReferenceEquals(currentIntervalChest, chest))
            {
                currentIntervalChest = null;
                using (PrefsRoute.Batch())
                {
                    currentChestIntervalIndex = 0;
                    DeleteIfPresent(SystemName + " Chest Interval Index");
                    DeleteIfPresent(SystemName + " Interval Chest ID");
                }
            }
            if (CachedInfoPanelChestObject is { Exists: true } c) c.Destroy();
            CachedInfoPanelChestObject = null;
        };
        if (ready)
        {
            SpawndeRVOfferScreenUIAssigner = ui;
            if (chest.intervalRequireRV)
            {
                if (ui is not null) At(ui._Objects2, 0)?.SetActive(true);
                screen.GetComponentInChildren<QXB_ChestSystemAdIntegration>(true)?.Initialize(this);
                OfferChestOpenRV(chest, -1, cleanUp, false);
            }
            else
            {
                OfferChestOpenRV(chest, -1, cleanUp, false);
                if (ui is not null)
                {
                    At(ui._Objects2, 2)?.SetActive(true);
                    // Looks up the callback when tapped, not now, so it runs whichever offer
                    // stands at that moment.
                    At(ui._Buttons2, 1)?.OnClick.AddListener(() => cachedRVSuccesful?.Invoke());
                }
            }
            IntervalChestReadyEvent.Raise();
            if (ui is not null)
            {
                // Shown only when the player gets part of the contents. A negative amount, or one
                // not below the contents' size, means no such note.
                if (chest.contentOpenAmount >= 0 && chest.contentOpenAmount < chest.Contents.Count && At(ui._Objects3, 2) is { } group)
                {
                    group.SetActive(true);
                    string amount = chest.contentOpenAmount.ToString(CultureInfo.InvariantCulture);
                    Text? t = At(ui._Texts, 2);
                    string text = Localize(ClaimAmountKey, t, "Claim Now And Get " + amount + " Of These Rewards", amount);
                    if (t is not null && LocalizationSource is null) t.Content = text;
                }
                Transform? rows = At(ui._Objects3, 1)?.Transform;
                foreach (Content c in chest.Contents) CreateChestContentUI(c, c.DropChance, rows);
                if (contentDropRates) At(ui._Objects3, 1)?.SetActive(true);
            }
        }
        // A ready chest's screen never closes by itself, even with auto-destroy on.
        if (!chestIntervalInfoAutoDestroy || ready)
        {
            if (ui is not null)
            {
                // Continue also shows for a free ready chest when it can go into a slot (keep it for later).
                At(ui._Objects, 0)?.SetActive(chest.intervalRequireRV || !ready || addReadyIntervalChestToSlot);
                At(ui._Buttons, 0)?.OnClick.AddListener(() => ContinueInterval(screen, ui, chest, ready));
            }
        }
        else
        {
            World?.Destroy(screen, chestIntervalInfoAutoDestroyTimeDelay);
        }
    }

    /// <summary>The information screen's continue button.</summary>
    private void ContinueInterval(SceneObject screen, QXB_ChestUIAssigner ui, QXB_ChestData chest, bool ready)
    {
        // The chest is not finished: its progress stays and just the screen goes.
        if (!ready)
        {
            if (screen.Exists) screen.Destroy();
            return;
        }
        using (PrefsRoute.Batch())
        {
            // The slot check comes first and does the slotting itself. The second screen follows
            // only when no slot was free and its prefab is valid; in each case the progress is
            // cleared below.
            if (addReadyIntervalChestToSlot && !CheckSlotsAndTryToAssign(chest, false) && IntervalChestYouWillLosePrefab is { IsValid: true })
            {
                // Set before spawning, because LoseScreenArrived takes its chest from this field.
                _loseScreenChest = chest;
                SpawnScreen(IntervalChestYouWillLosePrefab, IntervalChangeInfoParent, LoseScreenArrived);
            }
            currentChestIntervalIndex = 0;
            currentIntervalChest = null;
            DeleteIfPresent(SystemName + " Interval Chest ID");
            Save(false);
        }
        // Without slotting the screen has nothing left to wait for.
        if (!waitForSlottingToDestryoIntervalInfo || !addReadyIntervalChestToSlot || !useInternalSlottingAnims)
        {
            // Stays up while the second screen deals with the same chest, which then closes both.
            if (screen.Exists && !ReferenceEquals(_loseScreenChest, chest)) screen.Destroy();
        }
        At(ui._Objects, 0)?.SetActive(false);
        At(ui._Objects2, 0)?.SetActive(false);
    }

    /// <summary>
    /// Offers the chest that found no slot one last time: the player opens it now or closes the
    /// screen and gives it up.
    /// </summary>
    private void LoseScreenArrived(SceneObject obj)
    {
        QXB_ChestData? chest = _loseScreenChest;
        if (chest is null) return;
        obj.GetComponentInChildren<QXB_ChestSystemAdIntegration>(true)?.Initialize(this);
        QXB_ChestUIAssigner? ui = obj.GetComponent<QXB_ChestUIAssigner>() ?? obj.GetComponentInChildren<QXB_ChestUIAssigner>(true);
        QXB_ChestUIAssigner? info = SpawnedIntervalChangeInfo?.GetComponent<QXB_ChestUIAssigner>();
        if (ui is not null && At(ui._Images, 0) is { } img)
        {
            img.Sprite = chest.StateSprite(0);
            if (info is not null && info._Colors.Count > 0) img.Color = info._Colors[0];
        }
        // The offer gets a separate record with just these fields; the rest keep their defaults.
        // The contents list is shared with the chest, not copied.
        var record = new QXB_ChestData
        {
            Contents = chest.Contents,
            chestStateSprites = chest.chestStateSprites,
            chestName = chest.chestName,
            chestID = chest.chestID,
            intervalNeededToOpen = chest.intervalNeededToOpen,
        };
        // Captured now, so that the callbacks close this information screen and not a later one.
        SceneObject? infoScreen = SpawnedIntervalChangeInfo;
        OfferChestOpenRV(record, -1, () =>
        {
            if (infoScreen is { Exists: true }) infoScreen.Destroy();
            if (CachedInfoPanelChestObject is { Exists: true } c) c.Destroy();
            if (obj.Exists) obj.Destroy();
        }, false);
        if (ui is not null)
        {
            // Giving the chest up: both screens and the loose copy go, and the offer is withdrawn
            // so that nothing can still accept it.
            At(ui._Buttons, 0)?.OnClick.AddListener(() =>
            {
                if (obj.Exists) obj.Destroy();
                if (infoScreen is { Exists: true }) infoScreen.Destroy();
                currentChestIntervalIndex = 0;
                if (CachedInfoPanelChestObject is { Exists: true } c) c.Destroy();
                CachedInfoPanelChestObject = null;
                _loseScreenChest = null;
                ClearChestOffer();
                Save(false);
            });
        }
    }

    /// <summary>
    /// Leaves the counter and the loose chest copy alone, unlike ReplaceIntervalInfo, because
    /// FlyIntoCopy calls this just before it moves that copy.
    /// </summary>
    private void DestroyIntervalInfo()
    {
        if (SpawnedIntervalChangeInfo is { Exists: true } s) s.Destroy();
        SpawnedIntervalChangeInfo = null;
    }
}
