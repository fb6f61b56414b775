using System.Globalization;
using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.localization.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

/// <summary>
/// One chest system: a row of chest slots, the chests that drop into them, their timers, their opening and the payment
/// of their contents. Everything that must survive a restart is saved under keys that begin with <see cref="SystemName"/>,
/// one store write per change.
/// </summary>
/// <remarks>
/// Saved times are UTC instants in round-trip text; a text that does not parse counts as absent (the chest restarts
/// from its full timer) and is logged once. At load a remaining time longer than its full length is cut to it and the
/// schedule moved, so a clock turned back or a time written in the future never gives more than one full wait.
/// A chest that leaves its slot is recorded as a pending opening in the same write; the record goes in the write that
/// pays, so a quit at any point pays every chest exactly once (at the next start when not before).
/// </remarks>
public sealed partial class QXB_ChestSystem : Component
{
    public enum CachedRvType { Chest = 0, TemporarySlot = 1, SelectionChest = 2, MultiplyRewards = 3 }

    public sealed class ChestSlotAndImages
    {
        public int slot;
        public List<Image> images = new();
    }

    private static readonly WorldLocal<List<QXB_ChestSystem>> s_systems = new(() => new List<QXB_ChestSystem>());

    // ---- core settings -------------------------------------------------------------------------------------------
    public string SystemName = "";
    public QXB_AllChestDatas? allChestDatas;
    public QXB_ChestDropper? chestDropper;
    public QXB_ChestsManager? chestsManager;
    public List<QXB_Inventory> inventories = new();
    public QXB_LocalizationSource? LocalizationSource;
    public AssetReference? defaultChestSlotPrefab;
    public AssetReference? temporaryChestSlotPrefab;
    public Transform? chestSlotsParent;
    public QXB_ChestSlotsParent? chestSlotsParentScript;
    public int maxDefaultSlotsNumber = 3;
    public int maxTemporarySlotsNumber = 3;
    public int temporarySlotTimerInMinutes = 5;
    public float slotEnablerAnimDelay = 0.1f;
    public LayoutGroup? slotsLayoutGroup;
    public bool sequentialChestDropping;
    public bool turnOffSaveLoad;
    public bool canOpenMultipleChests = true;

    // ---- runtime state -------------------------------------------------------------------------------------------
    public List<QXB_ChestSlot> chestSlotScripts = new();
    public List<QXB_ChestData> allChests = new();
    public List<QXB_ChestData> currentOnCountDownChests = new();
    public bool isAChestOnCountdown;
    public int currentTemporarySlotsNumber;
    public bool defaultSlotsCreated;
    public bool firstTemporarySlotsCreated;
    public bool chestVisualsAssigned;
    public int currentSequentialChestIndex;
    public Action? defaultSlotsCreatedAction;
    public Action? tempSlotsCreatedAction;
    public Component? routineHost;
    private QXB_ChestSystemConfig? _config;

    // ---- events --------------------------------------------------------------------------------------------------
    public SceneEvent<string> RVSuggestEvent = new();
    public SceneEvent OpenChestRVOfferEvent = new();
    public SceneEvent UnlockSlotRVOfferEvent = new();
    public SceneEvent OpenAllRVOfferEvent = new();
    public SceneEvent OpenAllSuccesfulEvent = new();
    public SceneEvent<string> ChestRarityEvent = new();
    public SceneEvent IntervalChestReadyEvent = new();
    public SceneEvent<QXB_ChestData> NoChestSlotsAvailableEvent = new();
    public SceneEvent<int> CountdownStartedEvent = new();
    public SceneEvent<QXB_ChestData> NotReadyToOpenEvent = new();
    public SceneEvent<QXB_ChestData> AnotherChestIsOpeningEvent = new();
    public SceneEvent SelectionChestsSelectionOverEvent = new();
    public SceneEvent<int, int> MultipleClickChestClickedEvent = new();
    public SceneEvent MultipleClicksChestOpenedEvent = new();
    public SceneEvent ChestDroppedEvent = new();
    public SceneEvent ChestOpenedEvent = new();
    public SceneEvent RewardsGivenStartEvent = new();
    public SceneEvent ARewardIsSpawnedEvent = new();
    public SceneEvent<Sprite?, Transform?, Transform?> StartExternalSlottingAnim = new();
    public SceneEvent<(List<string>, List<int>, List<Sprite?>), Transform?> ChestContentsForExternalAnim = new();

    /// <summary>A chest's picture has reached its slot (directly or at the end of its flight); for sounds.</summary>
    public SceneEvent ChestSlottedEvent = new();

    // Slots requested and not arrived yet, and what runs when the last one arrives (the rest of a load).
    private int _pendingSlots;

    /// <summary>Slots requested that have not arrived yet (a requested temporary slot arrives locked).</summary>
    internal int PendingSlots => _pendingSlots;
    private Action? _afterSlotsArrived;
    private bool _loading;
    private bool _loaded;
    private bool _checkedName;
    private int _dropsBeforeLoad;

    /// <summary>Now, as a UTC instant of the platform's wall clock.</summary>
    public DateTime Now => (World?.System<PlatformServices>().Clock ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    public QXB_ChestSystemConfig Config => _config ??= QXB_Utility.LoadConfig<QXB_ChestSystemConfig>(World) ?? new QXB_ChestSystemConfig();

    /// <summary>The saved state has been loaded into the slots (the start-up has finished).</summary>
    public bool IsLoaded => _loaded;

    public bool show1 => !multipleSelection && !intervalBased;

    public bool show2 => !canOpenMultipleChests && !intervalBased;

    public bool show3 => !multipleSelection;

    protected override void OnCreate() => s_systems.Value.Add(this);

    protected override void OnEnable() => Enabled();

    protected override void OnDisable() => Save(false);

    protected override void OnDestroy() => s_systems.Value.Remove(this);

    // ---- set-up --------------------------------------------------------------------------------------------------

    public void Enabled()
    {
        if (!_checkedName) CheckName();
        if (!chestVisualsAssigned)
        {
            allChestDatas?.InitializeChestData();
            if (!sequentialChestDropping) chestDropper?.CalculateDropChances();
            chestVisualsAssigned = true;
            CheckPaymentRoute();
        }
        if (!defaultSlotsCreated)
        {
            routineHost = this;
            if (useSlotsOpenCloseAnim) SpawnSlotsPanel();
            CreateDefaultSlots();
        }
        if (firstTemporarySlotsCreated || maxTemporarySlotsNumber <= 0)
        {
            defaultSlotsCreatedAction = LoadAction;
        }
        else
        {
            defaultSlotsCreatedAction = () =>
            {
                tempSlotsCreatedAction = LoadAction;
                CreateTemporarySlot();
            };
        }
        // A row hidden while it counted down lost its routines with its object: they go on from their schedules.
        if (_loaded)
        {
            foreach (QXB_ChestSlot s in chestSlotScripts)
            {
                s.ResumeStoppedCountdown();
                s.ResumeStoppedLife();
            }
        }
    }

    /// <summary>A second system of the same name would share its keys: the later one neither saves nor loads.</summary>
    private void CheckName()
    {
        _checkedName = true;
        foreach (QXB_ChestSystem other in s_systems.Value)
        {
            if (ReferenceEquals(other, this)) break;
            if (!EngineObject.Alive(other) || !string.Equals(other.SystemName, SystemName, StringComparison.Ordinal)) continue;
            Log.Current.Error("There are more than one QXB_ChestSystem with the same name in the scene!");
            turnOffSaveLoad = true;
        }
    }

    public void CreateDefaultSlots()
    {
        int arrived = 0;
        for (int i = 0; i < maxDefaultSlotsNumber; i++)
        {
            int index = i;
            SpawnSlot(defaultChestSlotPrefab, index, slot =>
            {
                slot.Init(true, true, this, index, slotEnablerAnimDelay, QXB_ChestSlot.ChestState.Empty);
                arrived++;
                if (arrived == maxDefaultSlotsNumber) defaultSlotsCreatedAction?.Invoke();
            });
        }
        defaultSlotsCreated = true;
        if (useSlotsOpenCloseAnim && slotsLayoutGroup is not null) slotsLayoutGroup.IsEnabled = false;
    }

    public void CreateTemporarySlot()
    {
        if (currentTemporarySlotsNumber < maxTemporarySlotsNumber)
        {
            int index = currentTemporarySlotsNumber + maxDefaultSlotsNumber;
            currentTemporarySlotsNumber++;
            SpawnSlot(temporaryChestSlotPrefab, index, slot =>
            {
                // Slots removed while this one was on its way moved the row: it takes the index of its position.
                int at = chestSlotScripts.IndexOf(slot);
                slot.Init(false, false, this, at, slotEnablerAnimDelay, QXB_ChestSlot.ChestState.Empty);
                slot.slotCountDownGO?.SetActive(false);
                slot.rvImage?.SetActive(true);
                if (tempSlotsCreatedAction is { } action)
                {
                    tempSlotsCreatedAction = null;
                    action();
                }
                Save(false);
            });
        }
        firstTemporarySlotsCreated = true;
    }

    /// <summary>Spawns one slot; it takes its requested position in <see cref="chestSlotScripts"/>, whatever the order
    /// of arrival, so list position, slot index and saved index agree.</summary>
    private void SpawnSlot(AssetReference? template, int index, Action<QXB_ChestSlot> arrived)
    {
        _pendingSlots++;
        SpawnObject(template, chestSlotsParent, obj =>
        {
            _pendingSlots--;
            QXB_ChestSlot? slot = obj?.GetComponentInChildren<QXB_ChestSlot>(true);
            if (slot is null)
            {
                if (obj is not null) Log.Current.Error($"Chest system '{SystemName}': the slot template has no chest slot.");
            }
            else
            {
                slot.slotIndex = index;
                int at = chestSlotScripts.Count;
                for (int i = 0; i < chestSlotScripts.Count; i++)
                {
                    if (chestSlotScripts[i].slotIndex > index)
                    {
                        at = i;
                        break;
                    }
                }
                chestSlotScripts.Insert(at, slot);
                if (obj!.Transform.Parent is not null) obj.Transform.SiblingIndex = Math.Min(at, obj.Transform.Parent.ChildCount - 1);
                if (_loaded) PlaceInPanel(slot, at);
                arrived(slot);
            }
            if (_pendingSlots == 0 && _afterSlotsArrived is { } next)
            {
                _afterSlotsArrived = null;
                next();
            }
        });
    }

    /// <summary>A slot made once the slots are loaded (a temporary slot made again when its time ran out, or after a
    /// claim) takes its place in the panel as it stands: its row when the panel is open, the folded place with its
    /// pictures hidden when it is folded, instead of the middle of the slots' parent.</summary>
    private void PlaceInPanel(QXB_ChestSlot slot, int at)
    {
        if (!useSlotsOpenCloseAnim || spawnedSlotsOpenCloseUIAssigner is null) return;
        if (isOpen)
        {
            if (at < slotsOpenCloseTransforms.Count && slotsOpenCloseTransforms[at] is { } place) slot.Transform.Position = place.Position;
            return;
        }
        if (slotsClosedTransform is not null) slot.Transform.Position = slotsClosedTransform.Position;
        slot.SlotVisualControl(false);
        slot.TempTimerTextControl(false);
    }

    /// <summary>Spawns a template of the catalogue under a parent; <paramref name="done"/> runs on a later frame with
    /// the instance, or with none when the parent went first, or when the template cannot be made (logged).</summary>
    internal void SpawnObject(AssetReference? reference, Transform? parent, Action<SceneObject?> done)
    {
        World? world = World;
        if (world is null || reference is null || !reference.IsValid)
        {
            Log.Current.Error($"Chest system '{SystemName}': a template is not set.");
            done(null);
            return;
        }
        AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(reference, parent);
        handle.Completed += h =>
        {
            // A parent gone first (a screen closed or replaced before its rows came) wants nothing: no error.
            if (parent is not null && !parent.SceneObject.Exists)
            {
                if (EngineObject.Alive(h.Result)) h.Result.Destroy();
                done(null);
                return;
            }
            if (h.Status != AssetStatus.Succeeded || h.Result is null)
            {
                Log.Current.Error($"Chest system '{SystemName}': could not make '{h.Key}': {h.Error}");
                done(null);
                return;
            }
            done(h.Result);
        };
    }

    /// <summary>Spawns a chest screen: through the UI manager when there is one (it registers and opens it), else
    /// straight from the catalogue.</summary>
    internal void SpawnScreen(AssetReference? reference, Transform? parent, Action<SceneObject> arrived)
    {
        if (QXB_UIManager.Instance is { } ui && reference is { IsValid: true })
        {
            ui.Spawn(reference, parent, e => arrived(e.SceneObject), "", true);
            return;
        }
        SpawnObject(reference, parent, obj =>
        {
            if (obj is not null) arrived(obj);
        });
    }

    public void InitTemporarySlot(int index)
    {
        if (index < 0 || index >= chestSlotScripts.Count) return;
        QXB_ChestSlot slot = chestSlotScripts[index];
        slot.isActive = true;
        slot.slotIndex = index;
        slot.rvImage?.SetActive(false);
        if (slot.slotImage is not null && slot.activeTemporarySlotSprite is not null) slot.slotImage.Sprite = slot.activeTemporarySlotSprite;
        slot.StartSlotCountdown();
    }

    /// <summary>Takes a removed slot out of the row and renumbers the slots after it.</summary>
    internal void RemoveSlotAt(int index)
    {
        if (index < 0 || index >= chestSlotScripts.Count) return;
        chestSlotScripts.RemoveAt(index);
        for (int i = index; i < chestSlotScripts.Count; i++) chestSlotScripts[i].slotIndex--;
    }

    // ---- loading ---------------------------------------------------------------------------------------------------

    public void LoadAction()
    {
        if (_loaded) return;
        _loading = true;
        if (Load(LoadActionRest)) return;
        LoadActionRest();
    }

    private void LoadActionRest()
    {
        ApplySaved();
        if (useSlotsOpenCloseAnim) PrepareClosedPanel();
        foreach (QXB_ChestSlot s in chestSlotScripts.ToArray())
        {
            if (!intervalBased) s.CheckChestSchedule();
            else if (addReadyIntervalChestToSlot && destroySlottedIntervalChestAfterTime) s.CheckChestDestroySchedule();
        }
        for (int i = maxDefaultSlotsNumber; i < chestSlotScripts.Count; i++)
        {
            QXB_ChestSlot s = chestSlotScripts[i];
            int before = chestSlotScripts.Count;
            s.CheckSlotSchedule();
            if (chestSlotScripts.Count < before) i--;
        }
        _loading = false;
        _loaded = true;
        if (multipleSelection)
        {
            if (resetAndOfferNewOnEnable) ResetMultipleSelectionChest();
            if (!selectionChestsSpawned)
            {
                for (int i = 0; i < maxDefaultSlotsNumber; i++) DropAChest();
                selectionChestsSpawned = true;
            }
        }
        using (PrefsRoute.Batch())
        {
            PayPendingAtStart();
            Save(false);
        }
        if (useSlotsOpenCloseAnim) CloseSlotsFirstTime();
        for (; _dropsBeforeLoad > 0; _dropsBeforeLoad--) DropAChest();
    }

    /// <summary>Reads the slot count and requests the slots it lacks; true when it must wait for them
    /// (<paramref name="then"/> runs when they have all arrived).</summary>
    public bool Load(Action? then = null)
    {
        if (multipleSelection || turnOffSaveLoad) return false;
        if (!HasKey(SlotsCountKey)) return false;
        int count = SavedSlotCount();
        int missing = count - chestSlotScripts.Count - _pendingSlots;
        for (int i = 0; i < missing; i++) CreateTemporarySlot();
        if (_pendingSlots == 0) return false;
        _afterSlotsArrived = then;
        return then is not null;
    }

    private string SlotsCountKey => SystemName + " Chest Slots Count";

    private bool _slotCountReported;

    /// <summary>The saved number of slots. A count outside the default slots to all slots (or not a number) is damage:
    /// reported once, kept aside under the key + ".corrupt", and the slots whose fields are saved are counted instead,
    /// so none of them is emptied or written over.</summary>
    private int SavedSlotCount()
    {
        int most = maxDefaultSlotsNumber + maxTemporarySlotsNumber;
        int count = GetInt(SlotsCountKey, int.MinValue);
        if (count >= maxDefaultSlotsNumber && count <= most) return count;
        int saved = maxDefaultSlotsNumber;
        for (int i = maxDefaultSlotsNumber; i < most; i++)
        {
            foreach (string f in s_slotFields)
            {
                if (!HasKey(SlotKey(i, f))) continue;
                saved = i + 1;
                break;
            }
        }
        // An unlocked temporary slot is followed by the locked one the row offers next, while there is room.
        if (saved > maxDefaultSlotsNumber && saved < most) saved++;
        if (!_slotCountReported)
        {
            _slotCountReported = true;
            string held = count == int.MinValue ? "a value that is not a number" : count.ToString(CultureInfo.InvariantCulture);
            Log.Current.Error($"Chest system '{SystemName}': '{SlotsCountKey}' holds {held}, not {maxDefaultSlotsNumber} to {most}; "
                              + $"the {saved} slots saved are read, and the value is kept under '{SlotsCountKey}{PrefsRoute.CorruptSuffix}'.");
            PrefsRoute.KeepRawCopy(SlotsCountKey);
        }
        return saved;
    }

    /// <summary>Copies every saved field of slot <paramref name="i"/> to the same key + ".corrupt".</summary>
    private void KeepSlotAside(int i)
    {
        foreach (string f in s_slotFields)
        {
            if (HasKey(SlotKey(i, f))) PrefsRoute.KeepRawCopy(SlotKey(i, f));
        }
    }

    private string SlotKey(int index, string field) => SystemName + " Chest Slots " + index.ToString(CultureInfo.InvariantCulture) + " " + field;

    private static readonly string[] s_slotFields =
    {
        "chestDataID", "isOccupied", "chestTimeSpan", "chestState", "slotIndex", "chestScheduledTime", "slotTimeSpan",
        "slotScheduledTime", "isActive",
    };

    /// <summary>Applies the saved fields to the slots and restarts what was running.</summary>
    private void ApplySaved()
    {
        if (multipleSelection || turnOffSaveLoad || !HasKey(SlotsCountKey)) return;
        int count = Math.Min(SavedSlotCount(), chestSlotScripts.Count);
        DateTime now = Now;
        for (int i = 0; i < count; i++) ReadSlot(i, chestSlotScripts[i], now);
        for (int i = 0; i < count && i < chestSlotScripts.Count; i++)
        {
            QXB_ChestSlot slot = chestSlotScripts[i];
            if (slot.isOccupied && slot.ChestData is { } chest)
            {
                ForceAssignChestToSlot(chest, i);
                if (!slot.isDefaultSlot) InitTemporarySlot(i);
                if (slot.chestState == QXB_ChestSlot.ChestState.OnCountdown)
                {
                    if (intervalBased)
                    {
                        slot.StartDestroyTimer(0);
                    }
                    else
                    {
                        slot.StartChestCountdown(chest);
                        slot.ChangeChestSprite();
                    }
                }
            }
            else if (!slot.isDefaultSlot && slot.isActive)
            {
                InitTemporarySlot(i);
            }
        }
        // A report that came before the load has read the interval keys already (and moved on from them).
        if (intervalBased && !intervalChestDataLoaded) LoadInterval();
    }

    private void ReadSlot(int i, QXB_ChestSlot slot, DateTime now)
    {
        int? id = HasKey(SlotKey(i, "chestDataID")) ? GetInt(SlotKey(i, "chestDataID"), 0) : null;
        int occupiedValue = HasKey(SlotKey(i, "isOccupied")) ? GetInt(SlotKey(i, "isOccupied"), int.MinValue) : 0;
        int state = HasKey(SlotKey(i, "chestState")) ? GetInt(SlotKey(i, "chestState"), 0) : (int)slot.chestState;
        QXB_ChestData? kind = id is { } v ? allChestDatas?.ChestDatas.FindLast(c => c.chestID == v) : null;
        bool occupied = occupiedValue == 1;
        if (occupiedValue is not (0 or 1))
        {
            // Neither 0 nor 1: the chest the slot names is the player's, so a known chest keeps its slot.
            occupied = kind is not null;
            string held = occupiedValue == int.MinValue ? "a value that is not a number" : occupiedValue.ToString(CultureInfo.InvariantCulture);
            Log.Current.Error($"Chest system '{SystemName}': slot {i} saved 'isOccupied' as {held}, not 0 or 1; the slot is read as "
                              + $"{(occupied ? "holding its chest" : "empty")} and its saved fields are kept under their keys + '{PrefsRoute.CorruptSuffix}'.");
            KeepSlotAside(i);
        }
        if ((occupied || id is not null) && (kind is null || state is < 0 or > 3))
        {
            Log.Current.Error($"Chest system '{SystemName}': slot {i} saved chest id {id?.ToString(CultureInfo.InvariantCulture) ?? "none"} "
                              + $"in state {state.ToString(CultureInfo.InvariantCulture)}, which the catalogue cannot show; the slot is emptied "
                              + $"and its saved fields are kept under their keys + '{PrefsRoute.CorruptSuffix}'.");
            KeepSlotAside(i);
            DeleteSaveWithIndex(i);
            return;
        }
        slot.ChestData = kind;
        slot.isOccupied = occupied && kind is not null;
        slot.chestState = slot.isOccupied ? (QXB_ChestSlot.ChestState)state : QXB_ChestSlot.ChestState.Empty;
        if (HasKey(SlotKey(i, "slotIndex"))) slot.slotIndex = GetInt(SlotKey(i, "slotIndex"), i);
        slot.slotIndex = i;
        if (HasKey(SlotKey(i, "isActive"))) slot.isActive = GetInt(SlotKey(i, "isActive"), 0) == 1;

        if (slot.isOccupied && slot.chestState == QXB_ChestSlot.ChestState.OnCountdown)
        {
            int fullMinutes = intervalBased ? destroySlottedIntervalChestAfterTimeInMinutes : kind!.timerInMinutes;
            TimeSpan full = TimeSpan.FromMinutes(fullMinutes);
            if (TryReadTime(SlotKey(i, "chestScheduledTime"), out DateTime scheduled))
            {
                slot.chestTimeSpan = Cut(scheduled - now, full);
                slot.chestScheduledTime = now + slot.chestTimeSpan;
            }
            else
            {
                slot.chestTimeSpan = full;
                slot.chestScheduledTime = now + full;
            }
            // Exactly zero would read as "no countdown yet" further on: a chest due now is a hair overdue.
            if (slot.chestTimeSpan == TimeSpan.Zero) slot.chestTimeSpan = TimeSpan.FromTicks(-1);
        }
        else if (HasKey(SlotKey(i, "chestTimeSpan"))
                 && TimeSpan.TryParseExact(GetString(SlotKey(i, "chestTimeSpan"), ""), "c", CultureInfo.InvariantCulture, out TimeSpan left))
        {
            slot.chestTimeSpan = slot.isOccupied ? left : TimeSpan.Zero;
        }

        if (!slot.isDefaultSlot && slot.isActive)
        {
            TimeSpan full = TimeSpan.FromMinutes(temporarySlotTimerInMinutes);
            slot.slotTimeSpan = TryReadTime(SlotKey(i, "slotScheduledTime"), out DateTime ends) ? Cut(ends - now, full) : full;
            if (slot.slotTimeSpan == TimeSpan.Zero) slot.slotTimeSpan = TimeSpan.FromTicks(-1);
            slot.slotScheduledTime = now + slot.slotTimeSpan;
        }
    }

    private static TimeSpan Cut(TimeSpan remaining, TimeSpan full) => remaining > full ? full : remaining;

    private readonly HashSet<string> _badTimesLogged = new(StringComparer.Ordinal);

    /// <summary>Reads a saved instant; a text that does not parse counts as absent and is logged once per key.</summary>
    private bool TryReadTime(string key, out DateTime value)
    {
        value = default;
        if (!HasKey(key)) return false;
        string text = GetString(key, "");
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime parsed)
            && parsed.Kind != DateTimeKind.Unspecified)
        {
            value = parsed.ToUniversalTime();
            return true;
        }
        if (_badTimesLogged.Add(key)) Log.Current.Error($"Chest system '{SystemName}': the saved time '{text}' of '{key}' cannot be read; its timer starts again in full.");
        return false;
    }

    private static string TimeText(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    // ---- saving ----------------------------------------------------------------------------------------------------

    /// <summary>Writes the whole saved state in one store write. Nothing while loading (the load saves once at its end).</summary>
    public void Save(bool fromAnimController)
    {
        // Every change saves: the folded panel's thumbnail follows here too.
        if (useSlotsOpenCloseAnim && !isOpen && _loaded) ChestsOpenCloseThumbnail(false);
        // Before the saved state is read nothing is written over it; the load writes once at its end.
        if (multipleSelection || turnOffSaveLoad || _loading || !_loaded) return;
        using (PrefsRoute.Batch())
        {
            if (fromAnimController && EngineObject.Alive(slottingAnimControl)) CopyBackFromSlotting(slottingAnimControl!);
            SetInt(SlotsCountKey, chestSlotScripts.Count);
            for (int i = 0; i < chestSlotScripts.Count; i++) WriteSlot(i, chestSlotScripts[i]);
            for (int i = chestSlotScripts.Count; i < maxDefaultSlotsNumber + maxTemporarySlotsNumber; i++) DeleteSaveWithIndex(i);
            if (intervalBased)
            {
                SetInt(SystemName + " Chest Interval Index", currentChestIntervalIndex);
                SetInt(SystemName + " Chest Previous Interval Index", previousIntervalIndex);
                SetInt(SystemName + " Chest Level Interval Index", levelInterval);
                if (currentIntervalChest is not null) SetInt(SystemName + " Interval Chest ID", currentIntervalChest.chestID);
            }
        }
    }

    private void WriteSlot(int i, QXB_ChestSlot slot)
    {
        if (slot.isOccupied && slot.ChestData is { } chest)
        {
            SetInt(SlotKey(i, "chestDataID"), chest.chestID);
            SetInt(SlotKey(i, "isOccupied"), 1);
            if (slot.chestState == QXB_ChestSlot.ChestState.OnCountdown)
            {
                SetString(SlotKey(i, "chestTimeSpan"), slot.chestTimeSpan.ToString("c", CultureInfo.InvariantCulture));
                SetString(SlotKey(i, "chestScheduledTime"), TimeText(slot.chestScheduledTime));
            }
            SetInt(SlotKey(i, "chestState"), (int)slot.chestState);
            SetInt(SlotKey(i, "slotIndex"), slot.slotIndex);
            SetInt(SlotKey(i, "isActive"), slot.isActive ? 1 : 0);
            if (!slot.isDefaultSlot && slot.isActive) WriteLife(i, slot);
        }
        else if (!slot.isDefaultSlot && slot.isActive)
        {
            for (int f = 0; f < 6; f++) DeleteIfPresent(SlotKey(i, s_slotFields[f]));
            WriteLife(i, slot);
            SetInt(SlotKey(i, "isActive"), 1);
        }
        else
        {
            DeleteSaveWithIndex(i);
        }
    }

    private void WriteLife(int i, QXB_ChestSlot slot)
    {
        SetInt(SlotKey(i, "slotTimeSpan"), (int)slot.slotTimeSpan.TotalSeconds);
        SetString(SlotKey(i, "slotScheduledTime"), TimeText(slot.slotScheduledTime));
    }

    private void DeleteIfPresent(string key)
    {
        if (HasKey(key)) DeleteKey(key);
    }

    public void DeleteSaveWithIndex(int index)
    {
        if (turnOffSaveLoad || multipleSelection) return;
        foreach (string f in s_slotFields) DeleteIfPresent(SlotKey(index, f));
    }

    public void DeleteSaveFiles()
    {
        if (!turnOffSaveLoad && !multipleSelection)
        {
            using (PrefsRoute.Batch())
            {
                DeleteIfPresent(SlotsCountKey);
                for (int i = 0; i < maxDefaultSlotsNumber + maxTemporarySlotsNumber; i++) DeleteSaveWithIndex(i);
            }
        }
        allChests.Clear();
    }

    public void Disabled() => Save(false);

    public void DropAChest()
    {
        if (chestDropper is null) return;
        if (!_loaded && !multipleSelection)
        {
            // The slots are not there yet: the drop waits for the end of the load.
            _dropsBeforeLoad++;
            return;
        }
        if (sequentialChestDropping)
        {
            string key = SystemName + "_SequentialChestIndex";
            currentSequentialChestIndex = GetInt(key, 0);
            using (PrefsRoute.Batch())
            {
                chestDropper.DropSequentialChest(currentSequentialChestIndex);
                currentSequentialChestIndex++;
                SetInt(key, currentSequentialChestIndex);
            }
        }
        else
        {
            chestDropper.DropWeightedChest();
        }
    }

    // ---- store wrappers --------------------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue) => Config.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Config.SetInt(key, value);

    public string GetString(string key, string defaultValue) => Config.GetString(key, defaultValue);

    public void SetString(string key, string value) => Config.SetString(key, value);

    public float GetFloat(string key, float defaultValue) => Config.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => Config.SetFloat(key, value);

    public bool HasKey(string key) => Config.HasKey(key);

    public void DeleteKey(string key) => Config.DeleteKey(key);

    /// <summary>A localized text with one parameter "value"; the default when there is no source or no translation.</summary>
    public string Localize(string key, Text? text, string defaultValue, string value)
    {
        if (LocalizationSource is null || text is null) return defaultValue;
        var table = new Dictionary<string, string>(StringComparer.Ordinal) { ["value"] = value };
        string result = LocalizationSource.GetLocalizedValueAndAddLocalizeComponent(key, text, table);
        return string.IsNullOrEmpty(result) ? defaultValue : result;
    }
}

/// <summary>The slots' parent: sets its system up when shown and saves it when hidden.</summary>
public sealed class QXB_ChestSlotsParent : Component
{
    public QXB_ChestSystem? chestSystem;
    public bool initialized;
    public SceneEvent OnEnableEvent = new();
    public SceneEvent OnDisableEvent = new();

    protected override void OnEnable()
    {
        chestSystem?.Enabled();
        OnEnableEvent.Raise();
    }

    protected override void OnDisable()
    {
        chestSystem?.Save(false);
        OnDisableEvent.Raise();
    }
}
