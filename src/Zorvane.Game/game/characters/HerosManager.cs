using System.Collections;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// The squad manager: records the chosen class, spawns the squad (the player hero first, then the two bots of the
/// other classes, 0.5 s after the player has loaded and 0.5 s apart), keeps the squad list, spawns help-up circles,
/// revives the squad after an all-dead (once per spawn, read by the fail screen), routes stat changes to every hero,
/// shows booster icons, lets heroes speak, drives the Engineer's welding pose, walks the squad to gathering points and
/// destroys the squad.
/// </summary>
/// <remarks>
/// No squad → class chosen → spawning → spawned (<see cref="herosSpawned"/>, deferred stat changes applied) → (all dead
/// → revived) → destroyed. The spawn completion runs 0.2 s after the second bot is requested, whether or not the bots
/// have loaded (with the catalogue's loads, which complete on the next frame, they always have).
/// Decided: <see cref="boosterIcons"/> is emptied when the squad is destroyed, and a record whose icon object is gone
/// counts as absent. An icon arrives a frame after it is asked for: one whose item's icon was removed meanwhile, or
/// that a hero already shows, is destroyed on arrival.
/// </remarks>
[ExecutionOrder(-2)]
public sealed class HerosManager : Component
{
    private static readonly WorldSingleton<HerosManager> s_instance = new();
    private static readonly WorldLocal<Action?> s_selectedClass = new();
    private static readonly WorldLocal<Action?> s_spawnCompleted = new();

    public Player? Player;
    public List<Bot> Bots = new();
    public List<BaseHero> AllHeros = new();
    public AssetReference? HeroHelpUpObject;
    public List<Transform> spawnPoints = new();
    public SceneEvent classSelectedEvent = new();
    public SceneEvent SpawnedHerosEvent = new();
    /// <summary>
    /// Raised when a class is chosen, for the inventory bridges: the currency inventory closes its screen and the
    /// temporary inventory drops its items (boosters of an earlier run).
    /// </summary>
    public SceneEvent inventoryResetEvent = new();
    public string playerPrefabName = AddressableNames.playerPrefabName;
    public string botEngineerPrefabName = AddressableNames.botEngineerPrefabName;
    public string botHealerPrefabName = AddressableNames.botHealerPrefabName;
    public string botSoldierPrefabName = AddressableNames.botSoldierPrefabName;
    public Dictionary<HeroClass, (string First, string Second)> botPrefabPairs = new();
    public HeroClass selectedClass;
    public bool herosSpawned;
    public event Action? onHerosSpawned;
    public bool reviveUsed;
    public bool IsClassSelected;
    public event Action? heroDamagedEvent;
    public Dictionary<string, Dictionary<string, (SceneObject Icon, Sprite? Picture)>> boosterIcons = new();

    private readonly HashSet<string> _wantedBoosterIcons = new(StringComparer.Ordinal);
    private Action? _raiseHeroDamaged;

    public static HerosManager? Instance => s_instance.Instance;

    public static event Action? SelectedClassEvent
    {
        add => s_selectedClass.Value += value;
        remove => s_selectedClass.Value -= value;
    }

    /// <summary>The squad has finished spawning; area-unlock triggers listen.</summary>
    public static event Action? SpawnHerosCompletedEvent
    {
        add => s_spawnCompleted.Value += value;
        remove => s_spawnCompleted.Value -= value;
    }

    protected override void OnCreate()
    {
        // A duplicate removes only its own component; the manager is not kept across loads.
        if (!s_instance.Claim(this, DuplicateRemoval.ComponentOnly, keepAcrossLoads: false)) return;
        botPrefabPairs = new Dictionary<HeroClass, (string, string)>
        {
            [HeroClass.Engineer] = (botSoldierPrefabName, botHealerPrefabName),
            [HeroClass.Healer] = (botSoldierPrefabName, botEngineerPrefabName),
            [HeroClass.Soldier] = (botEngineerPrefabName, botHealerPrefabName),
        };
    }

    protected override void OnDestroy() => s_instance.Release(this);

    // ---- class and spawning ----------------------------------------------------------------------------------------

    public void StartCharacterSelection() => UISpawner.Instance?.SpawnCharacterSelection();

    public void ClassSelected(HeroClass heroClass)
    {
        selectedClass = heroClass;
        classSelectedEvent.Raise();
        inventoryResetEvent.Raise();
        IsClassSelected = true;
        s_selectedClass.Value?.Invoke();
    }

    public void SpawnHeros() => StartRoutine(SpawnRoutine());

    private IEnumerator SpawnRoutine()
    {
        reviveUsed = false;
        Bots.Clear();
        AllHeros.Clear();
        Vector3 at = spawnPoints.Count > 0 && spawnPoints[0].IsAlive() ? spawnPoints[0].Position : Vector3.Zero;
        World!.Assets.InstantiateAsync(playerPrefabName, at, Quaternion.Identity).Completed += OnPlayerLoaded;
        UISpawner.Instance?.SpawnInGamePanel();
        SpawnedHerosEvent.Raise();
        yield break;
    }

    private void OnPlayerLoaded(AssetHandle<SceneObject> handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
        {
            Log.Current.Error("Failed to load bot prefab: " + playerPrefabName);
            return;
        }
        if (!Exists) return;
        Player = handle.Result.GetComponent<Player>();
        if (Player is null)
        {
            Log.Current.Error("The template " + playerPrefabName + " has no Player component.");
            return;
        }
        Player.PlayerAssigner?.PlayerClassChanged(selectedClass);
        Player.AssignValues();
        AllHeros.Insert(0, Player);
        StartRoutine(BotRoutine());
    }

    private IEnumerator BotRoutine()
    {
        if (!botPrefabPairs.TryGetValue(selectedClass, out (string First, string Second) pair)) yield break;
        yield return YieldCache._0_5;
        RequestBot(pair.First, 0);
        yield return YieldCache._0_5;
        RequestBot(pair.Second, 1);
        yield return YieldCache._0_2;
        HeroSpawnsComplete();
    }

    private void RequestBot(string key, int index)
    {
        World!.Assets.InstantiateAsync(key).Completed += handle =>
        {
            if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
            {
                Log.Current.Error("Failed to load bot prefab: " + key);
                return;
            }
            Bot? bot = handle.Result.GetComponent<Bot>();
            if (bot is null || !Exists)
            {
                Log.Current.Error("The template " + key + " has no Bot component.");
                return;
            }
            bot.Transform.Position = FollowPointPosition(index);
            Bots.Add(bot);
            AllHeros.Add(bot);
            bot.botIndex = index;
            bot.AssignValues();
        };
    }

    private Vector3 FollowPointPosition(int index)
    {
        if (!EngineObject.Alive(Player)) return Vector3.Zero;
        BotFollowTransformRandomizer? follow = Player.BotFollowTransformRandomizer;
        if (follow is not null && index < follow.transforms.Count && follow.transforms[index].IsAlive()) return follow.transforms[index].Position;
        return Player.Transform.Position;
    }

    private void HeroSpawnsComplete()
    {
        _raiseHeroDamaged ??= RaiseHeroDamaged;
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i])) AllHeros[i].OnTakeDamage.AddListener(_raiseHeroDamaged);
        }
        herosSpawned = true;
        s_spawnCompleted.Value?.Invoke();
        onHerosSpawned?.Invoke();
    }

    private void RaiseHeroDamaged() => heroDamagedEvent?.Invoke();

    // ---- stats -----------------------------------------------------------------------------------------------------

    /// <summary>Boosters and changes once the squad exists apply now; permanent upgrades sent before wait for the next squad.</summary>
    public void SetStat(HeroStat stat, float finalAmount, bool isBooster)
    {
        if (isBooster || herosSpawned)
        {
            ApplyStat(stat, finalAmount, isBooster);
            return;
        }
        Action? once = null;
        once = () =>
        {
            ApplyStat(stat, finalAmount, isBooster);
            onHerosSpawned -= once;
        };
        onHerosSpawned += once;
    }

    private void ApplyStat(HeroStat stat, float finalAmount, bool isBooster)
    {
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i])) AllHeros[i].CalculateStat(stat, finalAmount, isBooster);
        }
    }

    // ---- down, revive and squad-wide operations --------------------------------------------------------------------

    public void SpawnHeroHelpUpObject(Vector3 position, Action<SceneObject>? onSpawned)
    {
        if (BaseHero.AllHerosDied) return;
        if (HeroHelpUpObject is null || !HeroHelpUpObject.IsValid)
        {
            Log.Current.Error("Failed to load bot prefab: " + HeroHelpUpObject);
            return;
        }
        AssetReference reference = HeroHelpUpObject;
        World!.Assets.InstantiateAsync(reference, position, Quaternion.Identity).Completed += handle =>
        {
            if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
            {
                Log.Current.Error("Failed to load bot prefab: " + reference);
                return;
            }
            onSpawned?.Invoke(handle.Result);
        };
    }

    /// <summary>The squad revive after an all-dead, offered once per spawn.</summary>
    public void Revive()
    {
        reviveUsed = true;
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i])) AllHeros[i].Revive();
        }
    }

    public void ResetValues()
    {
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i])) AllHeros[i].ResetValues();
        }
    }

    public void KillAllHeros()
    {
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i])) AllHeros[i].Kill();
        }
    }

    public void MakeAllHerosInvincible(float time)
    {
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i])) AllHeros[i].IFrames(time);
        }
    }

    public void SpawnStatUpgradeVFX()
    {
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i])) AllHeros[i].SpawnStatUpgradeVFX();
        }
    }

    public void DestroyHeros()
    {
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i])) AllHeros[i].SceneObject.Destroy();
        }
        Bots.Clear();
        AllHeros.Clear();
        Player = null;
        herosSpawned = false;
        IsClassSelected = false;
        boosterIcons.Clear();
        _wantedBoosterIcons.Clear();
        UISpawner.Instance?.DestroyInGamePanel();
        quillmoor.bridge.runtime.QXB_ObjectPooler.Instance?.GetParentObjectChildOnMe();
    }

    public void MoveAllHeros(List<Transform> positions, Action? onArrived)
    {
        if (EngineObject.Alive(Player)) Player.BotFollowTransformRandomizer?.SetFormation(FollowFormation.Close);
        for (int i = 0; i < AllHeros.Count && i < positions.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i]) && positions[i].IsAlive()) AllHeros[i].MoveTo(positions[i], onArrived);
        }
    }

    public void SetCloseFormation(bool isClose) => Player?.SetCloseFormation(isClose);

    public void SetFarFormation(bool isFar) => Player?.SetFarFormation(isFar);

    public void Welding(bool weld)
    {
        BaseHero? engineer = null;
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i]) && AllHeros[i].heroData is { Class: HeroClass.Engineer })
            {
                engineer = AllHeros[i];
                break;
            }
        }
        if (engineer is null) return;
        engineer.Welding(weld);
        Animator? animator = EngineObject.Alive(engineer.animator) ? engineer.animator : engineer.heroData!.Animator;
        if (EngineObject.Alive(animator))
        {
            animator.SetBool("Interacting", weld);
            if (animator.LayerCount > 1) animator.SetLayerWeight(1, weld ? 0f : 1f);
        }
        if (IsPlayerEngineer())
        {
            Player!.SetFarFormation(weld);
            CameraController? camera = CameraController.Instance;
            if (camera is not null)
            {
                if (weld) camera.ZoomOut(10f);
                else camera.DefaultZoom();
            }
        }
    }

    public bool IsPlayerThisClass(HeroClass heroClass) =>
        EngineObject.Alive(Player) && Player.heroData is not null && Player.heroData.Class == heroClass;

    public bool IsPlayerEngineer() => IsPlayerThisClass(HeroClass.Engineer);

    // ---- speakers --------------------------------------------------------------------------------------------------

    public void Talk(string key, int whoWillSpeak)
    {
        BaseHero? hero = GetHero(whoWillSpeak);
        if (hero is not null) hero.BubbleTalk(key);
    }

    public void Talk(string key, HeroData data)
    {
        BaseHero? hero = GetHero(data);
        if (hero is not null) hero.BubbleTalk(key);
    }

    /// <summary>0 the player hero; 1 Engineer, 2 Healer, 3 Soldier (the first squad hero of that class); otherwise none.</summary>
    public BaseHero? GetHero(int who)
    {
        if (who == 0) return EngineObject.Alive(Player) ? Player : null;
        if (who < 1 || who > 3) return null;
        var heroClass = (HeroClass)(who - 1);
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i]) && AllHeros[i].heroData is { } d && d.Class == heroClass) return AllHeros[i];
        }
        return null;
    }

    public BaseHero? GetHero(HeroData data)
    {
        for (int i = 0; i < AllHeros.Count; i++)
        {
            if (EngineObject.Alive(AllHeros[i]) && AllHeros[i].heroData == data) return AllHeros[i];
        }
        return null;
    }

    /// <summary>The speaker number of the hero with this class data: its class number + 1; −2 (nobody) when none has it.</summary>
    public int GetHeroID(HeroData data)
    {
        BaseHero? hero = GetHero(data);
        return hero?.heroData is { } d ? (int)d.Class + 1 : -2;
    }

    // ---- booster icons ---------------------------------------------------------------------------------------------

    public void SpawnBoosterIcon(string itemName, Sprite? picture)
    {
        UISpawner? spawner = UISpawner.Instance;
        if (spawner is null) return;
        _wantedBoosterIcons.Add(itemName);
        for (int i = 0; i < AllHeros.Count; i++)
        {
            BaseHero hero = AllHeros[i];
            if (!EngineObject.Alive(hero) || hero.heroData is null) continue;
            string className = ClassName(hero.heroData.Class);
            spawner.SpawnBoosterIcon(hero.boosterIconsParent, picture, icon =>
            {
                if (!_wantedBoosterIcons.Contains(itemName) || HasBoosterIcon(className, itemName))
                {
                    icon.Destroy();
                    return;
                }
                if (!boosterIcons.TryGetValue(className, out Dictionary<string, (SceneObject, Sprite?)>? byItem))
                {
                    byItem = new Dictionary<string, (SceneObject, Sprite?)>();
                    boosterIcons[className] = byItem;
                }
                byItem[itemName] = (icon, picture);
            });
        }
    }

    public void RemoveBoosterIcon(string itemName)
    {
        _wantedBoosterIcons.Remove(itemName);
        for (int i = 0; i < AllHeros.Count; i++)
        {
            BaseHero hero = AllHeros[i];
            if (!EngineObject.Alive(hero) || hero.heroData is null) continue;
            string className = ClassName(hero.heroData.Class);
            if (!boosterIcons.TryGetValue(className, out Dictionary<string, (SceneObject Icon, Sprite? Picture)>? byItem)) continue;
            if (!byItem.TryGetValue(itemName, out (SceneObject Icon, Sprite? Picture) record)) continue;
            if (record.Icon is not null && record.Icon.Exists) record.Icon.Destroy();
            byItem.Remove(itemName);
        }
    }

    /// <summary>The class's name as <see cref="Enum.ToString()"/> gives it, without making a new text for a named class.</summary>
    private static string ClassName(HeroClass heroClass) => heroClass switch
    {
        HeroClass.Engineer => nameof(HeroClass.Engineer),
        HeroClass.Healer => nameof(HeroClass.Healer),
        HeroClass.Soldier => nameof(HeroClass.Soldier),
        HeroClass.All => nameof(HeroClass.All),
        _ => heroClass.ToString(),
    };

    /// <summary>Whether an icon is recorded for that class and item; a record whose icon is gone counts as absent.</summary>
    public bool HasBoosterIcon(string className, string itemName) =>
        boosterIcons.TryGetValue(className, out Dictionary<string, (SceneObject Icon, Sprite? Picture)>? byItem)
        && byItem.TryGetValue(itemName, out (SceneObject Icon, Sprite? Picture) record)
        && record.Icon is not null && record.Icon.Exists;
}

