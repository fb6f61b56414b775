using System.Collections;
using System.Globalization;
using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// Runs a chapter: starts its first level, loads each further level's area one room ahead of the squad along +Z, keeps
/// at most four areas, and sets a room up when the whole squad is inside it (analytics, the wave, the objective and
/// exit door, the entry dialogue, the in-game panel, the first-run joystick tutorial). Fixes the enemies' level per
/// chapter and keeps the chapter number, the replay count and the enemy level in saved preferences. How a level ends
/// (win, fail, revive) and how the next chapter starts is the other half of this class.
/// </summary>
/// <remarks>
/// <para>Counters: <see cref="CurrentRoomNumber"/> (the level to load next) is always <see cref="CurrentLevel"/> + 1;
/// both are raised by the area a hero first enters. Levels count from 1 (the start area); the saved chapter and the
/// analytics names count from 0, the panel shows chapter + 1.</para>
/// <para>Rules kept beyond the plain sequence:</para>
/// <list type="bullet">
/// <item>a run start first ends the spawner's previous run (both loops, the pause and ramped-up mode, every tracked
/// enemy), so no revive or logic resume of the new run restarts the old wave;</item>
/// <item>a run start also forgets the previous run's pending work: a next-area wait, an area load still in flight and
/// the win sequence's steps belong to their run and end with it;</item>
/// <item>a saved chapter outside <see cref="ChapterDataList"/> is logged and taken as chapter 0 (saved so);</item>
/// <item>a spawning level without a preset counts as not endless in the entry dialogue;</item>
/// <item>once a level has finished (<see cref="FinishLevel"/>), further <see cref="LevelEnd"/> calls do nothing until
/// the next <see cref="StartFirstLevel"/>.</item>
/// </list>
/// </remarks>
public sealed partial class LevelController : Component
{
    public const string CurrentChapterKey = "CurrentChapter";
    public const string ReplayKeyFormat = "Chapter{0}_Replay";
    public const string EnemyLevelKeyFormat = "EnemyLevelByChapter{0}";
    public const string JoystickTutorialKey = "JoystickTutorial";
    /// <summary>Where a new area is made, out of sight, before it is placed.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0f, -500f);

    private static readonly WorldSingleton<LevelController> s_instance = new();

    public EnemySpawner? enemySpawner;
    public RewardsManager? rewardsManager;
    /// <summary>Copy of the saved current chapter, refreshed at every read of <see cref="GetCurrentChapter"/>.</summary>
    public int CurrentChapter;
    /// <summary>Shown for designers; nothing uses it.</summary>
    public int CurrentRoom;
    /// <summary>How far along +Z from the current area's reference point the next area is placed.</summary>
    public float OffsetZ = 40f;
    public int CurrentRoomNumber;
    public int CurrentLevel;
    /// <summary>The spawned areas, in spawn order.</summary>
    public List<SceneObject> _roomCache = new();
    /// <summary>The area last entered (the start area from the moment it is placed).</summary>
    public AreaCurrent? _areaCurrent;
    /// <summary>The exit door of the area that was current before the last entry.</summary>
    public DoorController? previousDoor;
    /// <summary>The rewards last computed for a win or a fail.</summary>
    public List<TotalRewardData> CurrentTotalRewardDatas = new();
    /// <summary>What the room needs: "Weld", "Puzzle", "Mission".</summary>
    public SceneEvent<string> ObjectiveNeededEvent = new();
    /// <summary>Raised with the chapter number when a chapter's first level starts.</summary>
    public SceneEvent<int> GetCurrentChapterEvent = new();
    /// <summary>Returns to the menu from a chapter after which its rooms offer help boosters.</summary>
    public int helpAfterReplays = 3;
    public bool chapterHelpActive;
    /// <summary>The chapters; index = chapter number.</summary>
    public List<RoomData> ChapterDataList = new();
    /// <summary>The level ended while the squad lay dead; it is won at the revive.</summary>
    public bool waitingForHeroRebirth;
    /// <summary>The inventories as a run uses them (run start, "Character" level and cost, paying rewards).</summary>
    public IRunEconomy? runEconomy;
    /// <summary>The start-up's joystick routine.</summary>
    public GameManagerBridge? joystick;

    /// <summary>Run starts so far (a frame that starts one is not a steady frame).</summary>
    public int RunsStarted { get; private set; }

    /// <summary>Area and room-content objects made or destroyed so far, run ends included (a frame that changes it is
    /// not a steady frame).</summary>
    public int ContentChanges { get; private set; }

    private int _run;
    private bool _finished;
    private Action? _objectiveCompleted;
    private Action? _onAllDied;
    private Action? _onAllRevived;
    private Action? _finishAfterReborn;
    private Action? _levelEndInternal;
    private Action? _openWinScreen;
    private Func<bool>? _panelExists;
    private bool _noEconomyWarned;
    private bool _joystickTutorialSeen;
    private readonly List<Transform> _spawnPoints = new();
    private readonly Dictionary<(int Chapter, int Level), string> _levelNames = new();
    /// <summary>When the next areas are due to load (one per first entry, a second after it).</summary>
    private readonly Queue<double> _nextAreaDue = new();

    public static LevelController? Instance => s_instance.Instance;

    /// <summary>The run's generation: work begun for a run checks it after every wait.</summary>
    internal int Run => _run;

    // ---- saved chapter ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The saved current chapter ("CurrentChapter", default 0), copied into <see cref="CurrentChapter"/>. A value outside
    /// <see cref="ChapterDataList"/> is logged and replaced by 0, as the next-chapter step wraps it.
    /// </summary>
    public int GetCurrentChapter
    {
        get
        {
            int chapter = PlayerPrefsQXB.GetInt(CurrentChapterKey, 0);
            if (ChapterDataList.Count > 0 && (chapter < 0 || chapter >= ChapterDataList.Count))
            {
                Log.Current.Error($"Level: the saved chapter {chapter} is not one of the {ChapterDataList.Count} chapters; chapter 0 is played.");
                chapter = 0;
                PlayerPrefsQXB.SetInt(CurrentChapterKey, chapter);
            }
            CurrentChapter = chapter;
            return chapter;
        }
        set
        {
            CurrentChapter = value;
            PlayerPrefsQXB.SetInt(CurrentChapterKey, value);
        }
    }

    /// <summary>
    /// The chapter being played (the one <see cref="CurrentChapter"/> names), or null without chapters. The level
    /// lookups read it: the copy is refreshed from the saved value at every run start and whenever the controller
    /// writes the chapter, and nothing else writes it, so they need not read the saved value at every step.
    /// </summary>
    public RoomData? CurrentChapterData
    {
        get
        {
            int chapter = CurrentChapter;
            return chapter >= 0 && chapter < ChapterDataList.Count ? ChapterDataList[chapter] : null;
        }
    }

    public RoomInfo currentRoomInfo => GetRoomInfoByLevel(CurrentLevel);

    public static string ReplayKey(int chapter) => string.Format(CultureInfo.InvariantCulture, ReplayKeyFormat, chapter);

    public static string EnemyLevelKey(int chapter) => string.Format(CultureInfo.InvariantCulture, EnemyLevelKeyFormat, chapter);

    // ---- life cycle ------------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.ComponentOnly, keepAcrossLoads: true)) return;
        int replays = PlayerPrefsQXB.GetInt(ReplayKey(GetCurrentChapter), 0);
        chapterHelpActive = replays >= helpAfterReplays;
    }

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void OnEnable()
    {
        _onAllDied ??= OnAllHerosDied;
        _onAllRevived ??= OnAllHerosRevived;
        BaseHero.OnAllHerosDied += _onAllDied;
        BaseHero.OnAllHerosRevived += _onAllRevived;
    }

    protected override void OnDisable()
    {
        if (_onAllDied is not null) BaseHero.OnAllHerosDied -= _onAllDied;
        if (_onAllRevived is not null) BaseHero.OnAllHerosRevived -= _onAllRevived;
    }

    /// <summary>Runs <paramref name="routine"/> on the controller, so that it outlives its caller's object.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => StartRoutine(routine);

    // ---- run start -------------------------------------------------------------------------------------------------

    /// <summary>Resets the run and starts loading the chapter's start area.</summary>
    public void StartFirstLevel()
    {
        // The previous run ends first: its wave, its pending waits and loads, its finished state.
        enemySpawner?.ResetForNewRun();
        _run++;
        _finished = false;
        WinScreenOpened = false;
        _nextAreaDue.Clear();
        RunsStarted++;
        ContentChanges++;

        ContinueAllEntityLogic();
        SetEnemyLevel();
        OffScreenIndicatorManager.instance?.SetEnableIndicator(true);
        if (waitingForHeroRebirth)
        {
            waitingForHeroRebirth = false;
            if (_finishAfterReborn is not null) BaseHero.OnAllHerosRevived -= _finishAfterReborn;
        }
        _joystickTutorialSeen = PlayerPrefsQXB.GetInt(JoystickTutorialKey, 0) != 0;
        Economy()?.InitializeAll();
        rewardsManager?.ResetStats();
        ClearLevels();
        CurrentRoomNumber = 1;
        CurrentLevel = 0;
        _areaCurrent = null;
        previousDoor = null;
        GetCurrentChapterEvent.Raise(GetCurrentChapter);
        _ = StartLevel();
    }

    /// <summary>Destroys every cached area, then empties the cache.</summary>
    public void ClearLevels()
    {
        for (int i = 0; i < _roomCache.Count; i++) DestroyArea(_roomCache[i]);
        _roomCache.Clear();
    }

    /// <summary>Loads the chapter's start area; when it stands, initialises the in-game panel once it exists.</summary>
    public async Task StartLevel()
    {
        RoomData? chapter = CurrentChapterData;
        if (chapter is null)
        {
            Log.Current.Error("Level: there is no chapter to start.");
            return;
        }
        int run = _run;
        AssetReference? template = chapter.StartAreaPrefabs.Count > 0
            ? chapter.StartAreaPrefabs[World!.Random.Range(0, chapter.StartAreaPrefabs.Count)]
            : null;
        Log.Current.Info("Start Level: " + CurrentChapter.ToString(CultureInfo.InvariantCulture));
        Log.Current.Info("Chapter Description: " + chapter.Description);
        try
        {
            SceneObject? area = await SpawnAreaAsync(template, GetAreaTypeByRoomNumber(1));
            if (area is null || run != _run) return;
        }
        catch (Exception)
        {
            return; // logged by the load (a missing template fails without a log)
        }
        StartRoutine(InitializePanel(run, CurrentChapter + 1, chapter.Levels.Count - 1));
    }

    private IEnumerator InitializePanel(int run, int chapterNumber, int totalLevels)
    {
        _panelExists ??= static () => InGamePanelUI.Instance is not null;
        if (!_panelExists()) yield return Wait.Until(_panelExists);
        if (run != _run) yield break;
        InGamePanelUI.Instance?.Initialize(chapterNumber, totalLevels);
    }

    // ---- areas -----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads one area from <paramref name="roomPrefab"/> out of sight, configures it for level
    /// <see cref="CurrentRoomNumber"/>, places it and caches it. Fails (without a log) for a missing template, and with
    /// "Error spawning area: …" for a load that gives nothing or an object without an area.
    /// </summary>
    public async Task<SceneObject?> SpawnAreaAsync(AssetReference? roomPrefab, AreaType areaType)
    {
        if (roomPrefab is null || !roomPrefab.IsValid) throw new ArgumentNullException(nameof(roomPrefab));
        int run = _run;
        ContentChanges++;
        SceneObject? obj = await World!.Assets.InstantiateAsync(roomPrefab, SpawnPosition, Quaternion.Identity);
        ContentChanges++;
        if (run != _run || !Exists)
        {
            // Loaded for a run that has ended: it never joins the road.
            DestroyArea(obj);
            return null;
        }
        try
        {
            if (obj is null) throw new InvalidOperationException($"Failed to load room prefab: {roomPrefab.Key}");
            AreaCurrent area = obj.GetComponentInChildren<AreaCurrent>(includeInactive: true)
                ?? throw new InvalidOperationException("Area component not found in spawned room");
            RoomInfo loading = GetRoomInfoByLevel(CurrentLevel);
            Log.Current.Info("ConfigureArea: Room Info :" + loading.DoorLockType);
            Log.Current.Info("ConfigureArea: CurrentLevel Info :" + loading.Level.ToString(CultureInfo.InvariantCulture));
            ConfigureArea(area, areaType, GetRoomInfoByLevel(CurrentRoomNumber));
            PositionRoom(obj, area, areaType);
            _roomCache.Add(obj);
            return obj;
        }
        catch (Exception ex)
        {
            Log.Current.Error("Error spawning area: " + ex.Message);
            DestroyArea(obj);
            throw;
        }
    }

    /// <summary>Hands the area its controller, type and number, then lets it load its room content.</summary>
    public void ConfigureArea(AreaCurrent area, AreaType areaType, RoomInfo roomInfo)
    {
        area._LevelController = this;
        area.areaType = areaType;
        area.CurrentNumber = CurrentRoomNumber;
        area.CreateAssets(roomInfo, CurrentRoomNumber);
    }

    /// <summary>Turns the area's trigger on and places it: a start area at the origin (and current at once), any other
    /// <see cref="OffsetZ"/> ahead of the current area's reference point.</summary>
    public void PositionRoom(SceneObject obj, AreaCurrent area, AreaType areaType)
    {
        area.SetColliderStatus(true);
        if (areaType == AreaType.Start)
        {
            _areaCurrent = area;
            obj.Transform.Position = Vector3.Zero;
            return;
        }
        Vector3 from = _areaCurrent is { } current && current.Exists ? current.ReferencePosition : Vector3.Zero;
        obj.Transform.Position = from + new Vector3(0f, 0f, OffsetZ);
    }

    /// <summary>Loads the next level's area a second later (the level number is read when the wait ends).</summary>
    public void SpawnNextRoom() => _nextAreaDue.Enqueue(World!.Time.TimeAsDouble + NextAreaDelay);

    /// <summary>Seconds between a first entry and the load of the next area.</summary>
    public const float NextAreaDelay = 1f;

    /// <summary>Per-frame phase: the next areas whose wait has ended start loading (a timer rather than a routine, so a
    /// first entry allocates nothing).</summary>
    protected override void OnUpdate()
    {
        while (_nextAreaDue.Count > 0 && LevelTimers.Reached(World!, _nextAreaDue.Peek()))
        {
            _nextAreaDue.Dequeue();
            AreaType type = GetAreaTypeByRoomNumber(CurrentRoomNumber);
            SpawnDetached(GetRandomRoomIndexWithAreaType(type), type);
        }
        EndWhenDue();
    }

    private async void SpawnDetached(AssetReference? template, AreaType type)
    {
        try
        {
            await SpawnAreaAsync(template, type);
        }
        catch (Exception)
        {
            // Logged by the load; the road stays without its next area.
        }
    }

    /// <summary>The first entry of a non-start area from level 4 on: the oldest cached area goes, and the enemies the
    /// previous room handed over are put away.</summary>
    internal void DropOldestArea()
    {
        if (_roomCache.Count > 0)
        {
            SceneObject oldest = _roomCache[0];
            _roomCache.RemoveAt(0);
            DestroyArea(oldest);
        }
        enemySpawner?.ClearSpawnedEnemies();
    }

    private void DestroyArea(SceneObject? obj)
    {
        if (obj is null || !obj.Exists) return;
        ContentChanges++;
        AssetCatalog assets = World!.Assets;
        if (assets.IsInstance(obj)) assets.ReleaseInstance(obj);
        else obj.Destroy();
    }

    /// <summary>Counts a room-content object made or destroyed (the areas report theirs).</summary>
    internal void NoteContentChange() => ContentChanges++;

    // ---- lookups ---------------------------------------------------------------------------------------------------

    /// <summary>The first level numbered <paramref name="level"/> in the current chapter; the chapter's first level when
    /// none is (an empty record without chapters or levels).</summary>
    public RoomInfo GetRoomInfoByLevel(int level)
    {
        RoomData? chapter = CurrentChapterData;
        if (chapter is null || chapter.Levels.Count == 0) return s_noLevel;
        for (int i = 0; i < chapter.Levels.Count; i++)
        {
            if (chapter.Levels[i].Level == level) return chapter.Levels[i];
        }
        return chapter.Levels[0];
    }

    private static readonly RoomInfo s_noLevel = new();

    /// <summary>The area type of the first level numbered <paramref name="roomNumber"/>; <c>Default</c> when none is.</summary>
    public AreaType GetAreaTypeByRoomNumber(int roomNumber)
    {
        RoomData? chapter = CurrentChapterData;
        if (chapter is null) return AreaType.Default;
        for (int i = 0; i < chapter.Levels.Count; i++)
        {
            if (chapter.Levels[i].Level == roomNumber) return chapter.Levels[i].AreaType;
        }
        return AreaType.Default;
    }

    /// <summary>A template drawn uniformly from the current chapter's pool for <paramref name="areaType"/>; none (logged)
    /// when the pool is empty.</summary>
    public AssetReference? GetRandomRoomIndexWithAreaType(AreaType areaType)
    {
        RoomData? chapter = CurrentChapterData;
        List<AssetReference>? pool = chapter?.AreaPoolOf(areaType);
        if (pool is null || pool.Count == 0)
        {
            Log.Current.Warning($"Level: chapter {CurrentChapter} has no area template for {areaType} levels.");
            return null;
        }
        return pool[World!.Random.Range(0, pool.Count)];
    }

    // ---- room set-up ---------------------------------------------------------------------------------------------

    /// <summary>The whole squad is in the area of level <see cref="CurrentLevel"/>: the room is set up.</summary>
    public void EveryoneInside()
    {
        RoomInfo info = currentRoomInfo;
        QXB_AnalyticsBridge? analytics = QXB_AnalyticsBridge.Instance;
        switch (info.AreaType)
        {
            case AreaType.Start:
                break;
            case AreaType.End:
                analytics?.SendLevelCompleted(LevelName(CurrentLevel - 1), 0, null);
                break;
            case AreaType.Default or AreaType.Chest or AreaType.Mission:
                if (CurrentLevel != 2) analytics?.SendLevelCompleted(LevelName(CurrentLevel - 1), 0, null);
                analytics?.SendLevelStarted(LevelName(CurrentLevel), null);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(info.AreaType), info.AreaType, "Unknown area type.");
        }
        enemySpawner?.StopSpawningEnemies();
        CheckAutoSpawnEnemies();
        CheckCurrentAreObjective();
        CheckCurrentDoorType();
        TalkingWhenEnterRoom();
        InGamePanelUI.Instance?.SetLevel(CurrentLevel - 1);
        if (CurrentRoomCurrent is { } room) room.EveryoneInside();
        ShowJoystickTutorial(info);
    }

    /// <summary>The analytics name of a level of the current chapter ("Chapter0_Level2"), made once.</summary>
    private string LevelName(int level)
    {
        if (!_levelNames.TryGetValue((CurrentChapter, level), out string? name))
        {
            name = QXB_AnalyticsBridge.LevelName(CurrentChapter, level);
            _levelNames.Add((CurrentChapter, level), name);
        }
        return name;
    }

    /// <summary>The loaded room of the current area, or null.</summary>
    public RoomCurrent? CurrentRoomCurrent => _areaCurrent is { } a && a.Exists && a._CurrentRoom is { } r && r.Exists ? r : null;

    /// <summary>Starts the level's wave when it spawns enemies automatically.</summary>
    public void CheckAutoSpawnEnemies()
    {
        RoomInfo info = currentRoomInfo;
        if (info.spawnEnemies && info.TryGetSpawnInfo(out EnemySpawnInfo? settings) && settings.autoSpawn) SpawnEnemies(settings);
    }

    /// <summary>Starts the level's wave when it is started by hand (a room event calls this).</summary>
    public void CheckManualSpawnEnemies()
    {
        RoomInfo info = currentRoomInfo;
        if (info.spawnEnemies && info.TryGetSpawnInfo(out EnemySpawnInfo? settings) && !settings.autoSpawn) SpawnEnemies(settings);
    }

    /// <summary>Starts a wave with <paramref name="info"/> at the current room's spawn points.</summary>
    public void SpawnEnemies(EnemySpawnInfo info)
    {
        if (enemySpawner is null) return;
        _spawnPoints.Clear();
        CurrentRoomCurrent?.GetTransforms(_spawnPoints);
        enemySpawner.StartSpawning(info, _spawnPoints);
    }

    /// <summary>The room's objective: <c>None</c> opens the exit, <c>Kill</c> locks it until the wave is all killed.</summary>
    public void CheckCurrentAreObjective()
    {
        DoorController? door = CurrentRoomCurrent?.doorController;
        if (!EngineObject.Alive(door)) return;
        AreObjectiveType objective = currentRoomInfo.ObjectiveType;
        switch (objective)
        {
            case AreObjectiveType.None:
                door.UnlockDoor();
                break;
            case AreObjectiveType.Kill:
                door.LockDoor();
                if (enemySpawner is not null)
                {
                    _objectiveCompleted ??= CurrentObjectiveCompleted;
                    enemySpawner.AllEnemiesKilled -= _objectiveCompleted;
                    enemySpawner.AllEnemiesKilled += _objectiveCompleted;
                }
                break;
            case >= AreObjectiveType.Collect and <= AreObjectiveType.Explore:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(objective), objective, "Unknown room objective.");
        }
    }

    /// <summary>The room's objective is met: an exit without a lock of its own opens.</summary>
    public void CurrentObjectiveCompleted()
    {
        if (currentRoomInfo.DoorLockType != DoorLockType.None) return;
        DoorController? door = CurrentRoomCurrent?.doorController;
        if (EngineObject.Alive(door)) door.UnlockDoor();
    }

    /// <summary>Announces what the room needs: "Weld" or "Puzzle" for the exit's lock, then "Mission" in a mission room.</summary>
    public void CheckCurrentDoorType()
    {
        RoomInfo info = currentRoomInfo;
        switch (info.DoorLockType)
        {
            case DoorLockType.Weld:
                ObjectiveNeededEvent.Raise("Weld");
                break;
            case DoorLockType.Puzzle:
                ObjectiveNeededEvent.Raise("Puzzle");
                break;
            case DoorLockType.None or DoorLockType.Key:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(info.DoorLockType), info.DoorLockType, "Unknown door lock.");
        }
        if (info.AreaType == AreaType.Mission) ObjectiveNeededEvent.Raise("Mission");
    }

    /// <summary>The door behind the squad locks (a room event calls this).</summary>
    public void LockPreviousDoor()
    {
        if (EngineObject.Alive(previousDoor)) previousDoor.LockDoor();
    }

    /// <summary>The squad's line on entering: the room's own line by level number, then the end, mission or combat line.</summary>
    public void TalkingWhenEnterRoom()
    {
        DialogueManager? dialogue = DialogueManager.Instance;
        if (dialogue is null) return;
        RoomInfo info = currentRoomInfo;
        if (info.AreaType != AreaType.Mission)
        {
            switch (CurrentLevel)
            {
                case 2: dialogue.Talk("D_Room2", 0f, 3f, 0); break;
                case 5: dialogue.Talk("D_Room5", 4f, 7f, 0); break;
                case 9: dialogue.Talk("D_Room9", 2f, 7f, 0); break;
                case 15: dialogue.Talk("D_Room15", 3f, 7f, 0); break;
                case 18: dialogue.Talk("D_Room18", 3f, 5f, 0); break;
            }
        }
        if (info.AreaType == AreaType.End)
        {
            dialogue.Talk("D_EndRoom", 0f, 0.1f, 0);
            return;
        }
        if (info.AreaType == AreaType.Mission)
        {
            switch (CurrentRoomCurrent?.missionIndex ?? -1)
            {
                case 0: dialogue.Talk("D_Mission_0", 0f, 0.1f, 0); break;
                case 1: dialogue.Talk("D_Mission_1", 0f, 0.1f, 0); break;
                case 2: dialogue.Talk("D_Mission_2", 0f, 0.1f, 0); break;
                case 3:
                    dialogue.Talk("D_Mission_3", 1f, 3f, 0);
                    dialogue.Talk("D_Mission_Data Transfer", 5f, 8f, 1);
                    break;
                case 4: dialogue.Talk("D_Mission4_Needed", 1f, 3f, 0); break;
                case 5: dialogue.Talk("D_Mission5_Needed", 1f, 3f, 0); break;
            }
            return;
        }
        // The preset's total decides, whether or not the level uses the preset; a level without one is not endless.
        if (info.spawnEnemies && info.EnemySpawnData is { } preset && preset.Exists && preset.EnemySpawnInfo.maxTotalSpawnedEnemies == -1)
        {
            Log.Current.Info("Spawned Enemies Combat");
            dialogue.Talk("D_Combat", 5f, 9f, 0);
        }
    }

    private void ShowJoystickTutorial(RoomInfo info)
    {
        // Both were read from the saved values at the run start (nothing but the tutorial itself changes them meanwhile).
        if (info.AreaType != AreaType.Start || CurrentChapter != 0 || _joystickTutorialSeen) return;
        SpawnJoystickTutorial();
    }

    // Apart from the check above, so that a room without the tutorial makes no closure for its load.
    private void SpawnJoystickTutorial()
    {
        Transform? canvas = QXB_UIManagerBridge.Instance?.DefaultCanvas?.Transform;
        int run = _run;
        AssetHandle<SceneObject> handle = World!.Assets.InstantiateAsync(AddressableNames.JoystickTutorialName, canvas, keepWorld: false);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is null)
            {
                Log.Current.Error("Failed to instantiate Upgrade Tutorial: " + (h.Error ?? "nothing was made"));
                return;
            }
            SceneObject tutorial = h.Result;
            if (run != _run)
            {
                tutorial.Destroy();
                return;
            }
            tutorial.Transform.LocalPosition = Vector3.Zero;
            tutorial.Transform.LocalScale = Vector3.One;
            PlayerInputController? input = HerosManager.Instance?.Player?.GetComponent<PlayerInputController>();
            if (input is null) return;
            Action? firstMove = null;
            firstMove = () =>
            {
                input.MovingEvent.RemoveListener(firstMove!);
                PlayerPrefsQXB.SetInt(JoystickTutorialKey, 1);
                _joystickTutorialSeen = true;
                if (tutorial.Exists) tutorial.Destroy();
            };
            input.MovingEvent.AddListener(firstMove);
        };
    }

    // ---- enemies -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Fixes the enemies' level for the current chapter: the level saved when the chapter was first started, else the
    /// "Character" item's current level (saved now). Aggressive mode is cleared.
    /// </summary>
    public void SetEnemyLevel()
    {
        string key = EnemyLevelKey(GetCurrentChapter);
        int saved = PlayerPrefsQXB.GetInt(key, -1);
        if (saved == -1)
        {
            IRunEconomy? economy = Economy();
            int level = economy?.GetItemCurrentLevel(RewardsManager.CostItemName) ?? 1;
            BaseEnemy.level = level;
            PlayerPrefsQXB.SetInt(key, level);
        }
        else
        {
            BaseEnemy.level = saved;
        }
        BaseEnemy.aggressiveEnemies = false;
    }

    /// <summary>Where every death of an enemy the spawner has placed is passed on: the current area's enemy watch.</summary>
    public void OnEnemyDeath(SceneObject enemy)
    {
        if (_areaCurrent is { } area && area.Exists) area.OnEnemyDeath(enemy);
    }

    public void StopSpawningEnemies() => enemySpawner?.StopSpawningEnemies();

    public void ClearSpawnedEnemies() => enemySpawner?.ClearSpawnedEnemies();

    public void DisableAllEnemies() => enemySpawner?.DisableAllEnemies();

    /// <summary>Saves the <see cref="CurrentChapter"/> field as the current chapter (an editing aid, and the host's
    /// chapter choice).</summary>
    public void TestCurrentChapter() => GetCurrentChapter = CurrentChapter;

    private IRunEconomy? Economy()
    {
        if (runEconomy is null && !_noEconomyWarned)
        {
            _noEconomyWarned = true;
            Log.Current.Warning("Level: no run economy is set; the enemy level is 1 and rewards are not paid.");
        }
        return runEconomy;
    }
}
