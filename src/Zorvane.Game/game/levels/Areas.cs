using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// The shell of one level: its entry trigger notices heroes and enemies coming in, drives the room road at the first
/// hero's entry (counters, cache, next area), sets the room up once the squad is inside, and in an end area ends the
/// level when its enemies are gone. Loads one of its room-content variants (<see cref="Assets"/>) when configured.
/// </summary>
/// <remarks>
/// <para>Each area serves one pass: its sets and flags are never reset.</para>
/// <para>Rules kept beyond the plain steps:</para>
/// <list type="bullet">
/// <item>the squad is inside when every squad hero that is not dead has entered (checked at every entry and every frame
/// until it holds), so a squad that lost a hero still sets up its rooms and ends its chapter;</item>
/// <item>an enemy of an end area's set that is deactivated without dying, or that walks out of the area's trigger again,
/// leaves the set, with the same end check as a death: only an enemy inside the end room holds the end; the end check
/// runs once the squad has entered the area (deaths reach only the area last entered);</item>
/// <item>a living bot that has not come in <see cref="StraySeconds"/> after the player while it stands outside the road's
/// walls or has no full path is brought beside the player (<see cref="BaseHero.Teleport"/> to a walkable node), so
/// the squad is inside at last;</item>
/// <item>the first content load has no earlier content to destroy.</item>
/// </list>
/// </remarks>
public sealed class AreaCurrent : Component
{
    public const string PlayerTag = "Player";
    public const string HeroTag = "Heros";
    public const string EnemyTag = "Enemy";

    /// <summary>The level number the area was loaded under (nothing reads it).</summary>
    public int CurrentNumber;
    public LevelController? _LevelController;
    /// <summary>The area's length along Z; the controller's <see cref="LevelController.OffsetZ"/> once entered.</summary>
    public float _roomSize = 40f;
    /// <summary>The entry trigger, on this object; enabled when the area is placed.</summary>
    public Collider? _RoomTrigger;
    /// <summary>The area's reference point (its root's origin): its content hangs here and the next area is placed
    /// <see cref="LevelController.OffsetZ"/> ahead of it.</summary>
    public Transform? ParentTransform;
    public bool _isPlayerInside;
    public AreaType areaType;
    /// <summary>A designer's label; nothing reads it.</summary>
    public RoomType _RoomType;
    /// <summary>The room-content variants; one is drawn when the area loads.</summary>
    public List<AssetReference> Assets = new();
    public SceneEvent PlayerEnterRoomEvent = new();
    public RoomCurrent? _CurrentRoom;
    /// <summary>Hero objects that have entered; never shrinks.</summary>
    public HashSet<SceneObject> heroSet = new();
    /// <summary>Enemy objects that have entered and are neither dead nor put away.</summary>
    public HashSet<SceneObject> enemySet = new();
    public bool everyOneInside;

    /// <summary>How long a living bot may stay unable to come in (outside the walls, or without a full path) before it
    /// is brought beside the player.</summary>
    public const float StraySeconds = 3f;

    private Action<BaseEnemy>? _onEnemyDisabled;
    private AssetHandle<SceneObject>? _contentLoad;
    /// <summary>Seconds each squad slot's bot has been unable to come in, while the squad is not yet inside.</summary>
    private readonly float[] _strayFor = new float[4];

    /// <summary>Room for the squad and a wave now, while the area is made, so that entries allocate nothing.</summary>
    protected override void OnCreate()
    {
        heroSet.EnsureCapacity(4);
        enemySet.EnsureCapacity(32);
    }

    private LevelController? Controller => EngineObject.Alive(_LevelController) ? _LevelController : LevelController.Instance;

    /// <summary>Where the next area is placed from: <see cref="ParentTransform"/>, or this object.</summary>
    public Vector3 ReferencePosition => ParentTransform.IsAlive() ? ParentTransform.Position : Transform.Position;

    // ---- the trigger -----------------------------------------------------------------------------------------------

    /// <summary>Physics phase: a hero's body counts for the road and the squad; an enemy's joins the enemy set.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject obj = other.SceneObject;
        string tag = obj.Tag;
        if (tag == PlayerTag || tag == HeroTag)
        {
            if (!_isPlayerInside) PlayerEnteredRoom();
            heroSet.Add(obj);
            CheckEveryoneInside();
        }
        else if (tag == EnemyTag)
        {
            AddEnemy(obj);
        }
    }

    /// <summary>Physics phase: an enemy that walks out of an end area's trigger again no longer holds the end.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (areaType == AreaType.End && other.SceneObject.Tag == EnemyTag) EnemyGone(other.SceneObject);
    }

    /// <summary>Until the squad is inside, checks it every frame (a hero may die outside, or the squad finish spawning),
    /// and brings back a bot that cannot come in.</summary>
    protected override void OnUpdate()
    {
        if (!_isPlayerInside || everyOneInside) return;
        BringBackStrays(World!.Time.DeltaTime);
        CheckEveryoneInside();
    }

    /// <summary>
    /// Each living bot of the squad that has not come in and cannot: it stands outside the walls of this room and the
    /// one behind (beyond their width, or off their length), or its path agent has no path or only a partial one. Once
    /// that has held for <see cref="StraySeconds"/>, the bot is moved to a walkable node beside the player.
    /// </summary>
    public void BringBackStrays(float dt)
    {
        if (HerosManager.Instance is not { herosSpawned: true } heros || heros.Player is not { } player || !player.Exists || !player.IsAlive) return;
        List<BaseHero> squad = heros.AllHeros;
        for (int i = 0; i < squad.Count && i < _strayFor.Length; i++)
        {
            if (squad[i] is not Bot bot || !bot.Exists || !bot.IsAlive || bot.HeroDied || heroSet.Contains(bot.SceneObject))
            {
                _strayFor[i] = 0f;
                continue;
            }
            if (!CannotComeIn(bot))
            {
                _strayFor[i] = 0f;
                continue;
            }
            _strayFor[i] += dt;
            if (_strayFor[i] < StraySeconds) continue;
            _strayFor[i] = 0f;
            Vector3 to = BesidePlayer(player.Transform.Position, i);
            Log.Current.Warning($"Area '{Name}': {bot.Name} could not come in from {bot.Transform.Position}; brought beside the player at {to}.");
            bot.Teleport(to, 0.1f, null);
        }
    }

    /// <summary>Outside the walls of this room and the one behind it, or without a full path.</summary>
    private bool CannotComeIn(Bot bot)
    {
        Vector3 at = bot.Transform.Position;
        Vector3 origin = ReferencePosition;
        float halfWidth = EngineObject.Alive(_RoomTrigger) && _RoomTrigger is BoxCollider box ? box.Size.X / 2f : 10f;
        if (MathF.Abs(at.X - origin.X) > halfWidth + 0.5f || at.Z < origin.Z - _roomSize || at.Z > origin.Z + _roomSize) return true;
        PathAgent? agent = bot.avoidanceController;
        return EngineObject.Alive(agent) && agent.IsActiveAndEnabled && agent.HasDestination && (!agent.HasPath || agent.Path.IsPartial);
    }

    private static readonly Vector3[] s_beside =
    [
        new(-1.5f, 0f, -1f), new(1.5f, 0f, -1f), new(0f, 0f, -1.5f), new(-1.5f, 0f, 1f), new(1.5f, 0f, 1f), new(0f, 0f, 1.5f),
    ];

    /// <summary>A walkable node of the navigation grid near the player (the player's own place when none is).</summary>
    private Vector3 BesidePlayer(Vector3 player, int slot)
    {
        GridGraph graph = World!.System<NavigationSystem>().Graph;
        for (int k = 0; k < s_beside.Length; k++)
        {
            Vector3 p = player + s_beside[(k + slot) % s_beside.Length];
            if (!graph.IsScanned || graph.IsWalkable(p)) return p;
        }
        return player;
    }

    protected override void OnDestroy()
    {
        if (_onEnemyDisabled is not null)
        {
            foreach (SceneObject e in enemySet)
            {
                if (e.Exists && e.GetComponent<BaseEnemy>() is { } enemy) enemy.DisabledEvent.RemoveListener(_onEnemyDisabled);
            }
        }
        if (_contentLoad is not null && !_contentLoad.IsDone) World?.Assets.Release(_contentLoad);
    }

    /// <summary>Turns the entry trigger on or off.</summary>
    public void SetColliderStatus(bool value)
    {
        if (EngineObject.Alive(_RoomTrigger)) _RoomTrigger.IsEnabled = value;
    }

    /// <summary>
    /// The first hero's entry (any hero): both counters up, the previous area's exit door remembered, this area current;
    /// from level 4 on a non-start entry drops the oldest area and the enemies handed over; the next area loads a second
    /// later (not after an end area).
    /// </summary>
    public void PlayerEnteredRoom()
    {
        if (_isPlayerInside) return;
        _isPlayerInside = true;
        LevelController? c = Controller;
        if (c is null) return;
        c.CurrentRoomNumber++;
        c.CurrentLevel++;
        c.previousDoor = c.CurrentRoomCurrent?.doorController;
        c._areaCurrent = this;
        if (areaType != AreaType.Start && c.CurrentRoomNumber > 4) c.DropOldestArea();
        c.OffsetZ = _roomSize;
        if (areaType != AreaType.End) c.SpawnNextRoom();
        PlayerEnterRoomEvent.Raise();
        FogController.Instance?.SetFogColor();
    }

    /// <summary>Runs the all-inside steps once every squad hero that is not dead has entered (the squad spawned).</summary>
    public void CheckEveryoneInside()
    {
        if (everyOneInside || !_isPlayerInside) return;
        HerosManager? heros = HerosManager.Instance;
        if (heros is null || !heros.herosSpawned) return;
        List<BaseHero> squad = heros.AllHeros;
        int counted = 0;
        for (int i = 0; i < squad.Count; i++)
        {
            BaseHero hero = squad[i];
            if (!EngineObject.Alive(hero) || hero.HeroDied) continue;
            if (!heroSet.Contains(hero.SceneObject)) return;
            counted++;
        }
        if (counted > 0) EveryoneInside();
    }

    /// <summary>The squad is inside: the room is set up, the door behind locks (not in the start area), and an end area
    /// without enemies ends the level.</summary>
    public void EveryoneInside()
    {
        if (everyOneInside) return;
        everyOneInside = true;
        LevelController? c = Controller;
        if (c is null) return;
        c.EveryoneInside();
        if (areaType != AreaType.Start && EngineObject.Alive(c.previousDoor)) c.previousDoor.LockDoor();
        if (areaType == AreaType.End && enemySet.Count == 0) c.LevelEnd();
    }

    // ---- enemies ---------------------------------------------------------------------------------------------------

    private void AddEnemy(SceneObject obj)
    {
        if (!enemySet.Add(obj) || areaType != AreaType.End) return;
        if (obj.GetComponent<BaseEnemy>() is not { } enemy) return;
        _onEnemyDisabled ??= OnEnemyDisabled;
        enemy.DisabledEvent.AddListener(_onEnemyDisabled);
    }

    /// <summary>An enemy died: it leaves the set; in an end area the squad has entered, the last one leaving ends the level.</summary>
    public void OnEnemyDeath(SceneObject enemy) => EnemyGone(enemy);

    private void OnEnemyDisabled(BaseEnemy enemy) => EnemyGone(enemy.SceneObject);

    private void EnemyGone(SceneObject obj)
    {
        if (!enemySet.Remove(obj)) return;
        if (_onEnemyDisabled is not null && obj.Exists && obj.GetComponent<BaseEnemy>() is { } enemy) enemy.DisabledEvent.RemoveListener(_onEnemyDisabled);
        if (areaType == AreaType.End && _isPlayerInside && enemySet.Count == 0) Controller?.LevelEnd();
    }

    // ---- content ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads one of the room-content variants, drawn at random, and hangs it under <see cref="ParentTransform"/> at its
    /// origin; then the exit door gets its number and lock and the path-finding graph is rebuilt over the room. Without
    /// variants nothing happens. A content object of an earlier load is destroyed first.
    /// </summary>
    public void CreateAssets(RoomInfo roomInfo, int roomNumber)
    {
        if (Assets.Count == 0) return;
        if (_CurrentRoom is { } previous && previous.Exists && previous.Asset is { } old && old.Exists)
        {
            old.Destroy();
            Controller?.NoteContentChange();
        }
        // A level may name its own room; otherwise one variant is drawn.
        AssetReference variant = !string.IsNullOrEmpty(roomInfo.RoomVariant)
            ? new AssetReference(roomInfo.RoomVariant)
            : Assets[World!.Random.Range(0, Assets.Count)];
        _contentLoad = World!.Assets.InstantiateAsync(variant, Transform.Position, Quaternion.Identity);
        _contentLoad.Completed += h => ContentLoaded(h, variant, roomInfo, roomNumber);
    }

    private void ContentLoaded(AssetHandle<SceneObject> handle, AssetReference variant, RoomInfo roomInfo, int roomNumber)
    {
        SceneObject? content = handle.Result;
        if (handle.Status != AssetStatus.Succeeded || content is null)
        {
            Log.Current.Error($"Area '{Name}': its room content '{variant.Key}' did not load: {handle.Error}");
            return;
        }
        if (!Exists)
        {
            content.Destroy();
            return;
        }
        Controller?.NoteContentChange();
        content.Transform.SetParent(ParentTransform.IsAlive() ? ParentTransform : Transform, keepWorld: false);
        content.Transform.LocalPosition = Vector3.Zero;
        content.Transform.LocalRotation = Quaternion.Identity;
        RoomCurrent? room = content.GetComponentInChildren<RoomCurrent>(includeInactive: true);
        if (room is null)
        {
            Log.Current.Error($"Area '{Name}': its room content '{variant.Key}' has no room component; the area has no room.");
            return;
        }
        _CurrentRoom = room;
        room.Asset = content;
        room.AreaCurrent = this;
        SetDoorStatus(room.doorController, roomInfo, roomNumber);
        if (EngineObject.Alive(room.ScanBounds)) ScanNavmesh.Instance?.UpdateNavmesh(room.ScanBounds);
    }

    /// <summary>The exit door shows the room's number and takes the level's lock (a weld time of 5 s).</summary>
    public void SetDoorStatus(DoorController? door, RoomInfo roomInfo, int roomNumber)
    {
        if (!EngineObject.Alive(door)) return;
        door.SetDoorNumberText(roomNumber - 1);
        if (roomInfo.DoorLockType is < DoorLockType.None or > DoorLockType.Key)
            throw new ArgumentOutOfRangeException(nameof(roomInfo), roomInfo.DoorLockType, "Unknown door lock.");
        door.DoorStatus(roomInfo.DoorLockType, 5f);
    }
}

/// <summary>
/// The root of a room's content: its exit door, ship, chest, mission number, spawn and gathering points, help-booster
/// points and the region whose path-finding graph is rebuilt after loading.
/// </summary>
public sealed class RoomCurrent : Component
{
    /// <summary>The content's own area type: no help boosters in start and end rooms; chest rooms call their chest.</summary>
    public AreaType AreaType;
    public DoorController? doorController;
    public ShipController? shipController;
    /// <summary>Which mission line the room's entry says.</summary>
    public int missionIndex;
    public Chest? chest;
    /// <summary>A mission room's mission.</summary>
    public MissionController? mission;
    public Collider? ScanBounds;
    /// <summary>The help booster's template (a health pickup).</summary>
    public AssetReference? healthPickupAR;
    public SceneObject? Asset;
    public AreaCurrent? AreaCurrent;
    /// <summary>Parent of the enemy spawn points, which are also the gathering points at the win.</summary>
    public Transform? transforms;
    public Transform? helpBoostersTransform;
    /// <summary>Raised when the whole squad is inside.</summary>
    public SceneEvent playersEnteredEvent = new();

    public bool notStartAndEndRoom => AreaType is not AreaType.Start and not AreaType.End;

    /// <summary>The squad is inside: the room's listeners hear it, help boosters may appear, a chest room's chest reacts.</summary>
    public void EveryoneInside()
    {
        playersEnteredEvent.Raise();
        TrySpawnHelpBoosters();
        if (AreaType == AreaType.Chest && EngineObject.Alive(chest)) chest.EveryoneInside();
    }

    /// <summary>
    /// In a room that is neither start nor end, with the chapter's help on and a squad hero at or below half health, a
    /// health pickup on each help-booster point. Without a pickup template: one warning, nothing placed.
    /// </summary>
    public void TrySpawnHelpBoosters()
    {
        if (!notStartAndEndRoom) return;
        if (LevelController.Instance is not { chapterHelpActive: true }) return;
        if (!Chest.SquadHasHurtHero()) return;
        if (healthPickupAR is null || !healthPickupAR.IsValid)
        {
            Log.Current.Warning($"Room '{Name}': help boosters are due but the room has no health pickup; none is placed.");
            return;
        }
        List<Transform> points = GetHelpBoostersTransforms();
        for (int i = 0; i < points.Count; i++)
        {
            Transform point = points[i];
            World!.Assets.InstantiateAsync(healthPickupAR, point).Completed += h =>
            {
                if (h.Status != AssetStatus.Succeeded || h.Result is null)
                {
                    Log.Current.Error("Failed to instantiate health pickup: " + (h.Error ?? "nothing was made"));
                    return;
                }
                if (!point.IsAlive())
                {
                    h.Result.Destroy();
                    return;
                }
                Transform pickup = h.Result.Transform;
                pickup.SetParent(point, keepWorld: false);
                pickup.LocalPosition = new Vector3(0f, 0.1f, 0f);
                pickup.LocalRotation = Quaternion.Identity;
            };
        }
    }

    /// <summary>A new list of the direct children of <see cref="transforms"/>, in child order.</summary>
    public List<Transform> GetTransforms() => ChildrenOf(transforms);

    /// <summary>Adds the direct children of <see cref="transforms"/>, in child order, to <paramref name="into"/>.</summary>
    public void GetTransforms(List<Transform> into) => AddChildren(transforms, into);

    /// <summary>A new list of the direct children of <see cref="helpBoostersTransform"/>, in child order.</summary>
    public List<Transform> GetHelpBoostersTransforms() => ChildrenOf(helpBoostersTransform);

    /// <summary>An editing aid: the first door controller among the children of this object's parent.</summary>
    public void FindDoor()
    {
        Transform? parent = Transform.Parent;
        if (parent is not null) doorController = parent.SceneObject.GetComponentInChildren<DoorController>(includeInactive: true);
    }

    private static List<Transform> ChildrenOf(Transform? parent)
    {
        var list = new List<Transform>();
        AddChildren(parent, list);
        return list;
    }

    private static void AddChildren(Transform? parent, List<Transform> into)
    {
        if (!parent.IsAlive()) return;
        for (int i = 0; i < parent.ChildCount; i++) into.Add(parent.GetChild(i));
    }
}
