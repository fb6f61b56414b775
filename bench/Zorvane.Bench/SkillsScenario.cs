using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Bench;

/// <summary>
/// The squad scenario with skills: a Healer player pressing its healing area whenever it is ready (fields from the
/// pool, the cooldown's two routines, the button overlay and the bar over the hero), the Engineer bot asked for a
/// turret whenever its last one has ended (the request path, answered here as the bot's mind answers it; turrets from
/// the pool, sweeping and firing), and 40 bugs chasing and biting. The in-game panel with the skill overlay and the
/// inventories are real. Health is out of reach on both sides. Frames are split by the bench's one rule
/// (<see cref="EventFrames"/>): a skill use from the pool, a spoken line, a turret finding a target are steady frames,
/// and steady frames allocate nothing.
/// </summary>
public sealed class SkillsScenario : IBenchScenario
{
    private World _world = null!;
    private SkillContainer _healer = null!;
    private SkillContainer _engineer = null!;
    private readonly List<Turret> _turrets = new();
    private InventoryBridge _temporary = null!;
    private List<BaseHero> _heroes = null!;


    public string Name => "skills";


    public World World => _world;

    public void Setup()
    {
        SquadContent.Parts? parts = null;
        EconomyContent.Parts? economy = null;
        _world = GameBootstrap.CreateWorld(new GameStart
        {
            Seed = 13,
            Class = HeroClass.Healer,
            Prefs = PreferencesStore.InMemory(),
            Scene = w => (parts, economy) = BuildScene(w),
        });
        World w = _world;
        HerosManager heros = parts!.Heros;
        economy!.Inventories.InitializeAll();
        LevelScreenTemplates.Register(w); // the squad's spawn opens the in-game panel with the overlay
        SquadContent.StartSquad(parts, HeroClass.Healer);
        w.RunUntil(() => heros.herosSpawned, 600);
        foreach (BaseHero hero in heros.AllHeros) hero.SetMaxHealth(1_000_000_000);
        Player.SetEnemiesActive(true);
        _heroes = heros.AllHeros;
        _healer = Container(heros, HeroClass.Healer);
        _engineer = Container(heros, HeroClass.Engineer);
        // The bot's mind answers a request with its skill.
        _engineer.onSkillRequest.AddListener(() => _engineer.UseSkill());
        _temporary = economy.TemporaryBridge;

        QXB_ObjectPooler pool = parts.Pool;
        SeededRandom rnd = w.Random;
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(rnd.Range(-12f, 12f), 0f, rnd.Range(14f, 40f));
            pool.GetPooledObject(EnemyTemplates.Bug01Key, o =>
            {
                BaseEnemy? e = o.GetComponent<BaseEnemy>();
                if (e is not null) e.BaseStats.MaxHealth = 1_000_000_000;
                o.Transform.Position = at;
                o.SetActive(true);
            });
        }
        // Settle as the squad scenario does, with the skills in use, so the pools reach their working size.
        for (float t = 0f; t < SquadScenario.SettleSeconds; t += 1f / 60f) Frame();
    }

    private static SkillContainer Container(HerosManager heros, HeroClass heroClass)
    {
        foreach (BaseHero hero in heros.AllHeros)
        {
            if (hero.heroData is { } d && d.Class == heroClass) return (SkillContainer)d.SkillContainer!;
        }
        throw new InvalidOperationException($"No {heroClass} in the squad.");
    }

    public void Frame()
    {
        if (_healer.GetCanUseSkill()) _healer.UseSkill();
        if (!AnyTurretActive())
        {
            // The inventory holds a handful of turrets at most: the next one is bought as it is asked for.
            if (_engineer.GetConsumableSkillAmount(InventoryBridge.TurretItem) == 0) _temporary.AddItem(InventoryBridge.TurretItem, 1);
            _engineer.RequestSkill();
        }
        _world.Step(1f / 60f);
    }

    private bool AnyTurretActive()
    {
        if (_turrets.Count == 0)
        {
            _turrets.AddRange(_world.FindAll<Turret>(includeInactive: true));
        }
        for (int i = 0; i < _turrets.Count; i++)
        {
            if (_turrets[i].Exists && _turrets[i].SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    private static (SquadContent.Parts, EconomyContent.Parts) BuildScene(World w)
    {
        int obstacle = GameLayers.Index(GameLayers.Obstacle);
        Box(w, "floor", new Vector3(0f, -0.5f, 20f), new Vector3(30f, 1f, 60f), GameLayers.Index(GameLayers.Ground)).Tag = AudioContent.FloorTag;
        Box(w, "wall-w", new Vector3(-15.5f, 1.5f, 20f), new Vector3(1f, 3f, 60f), obstacle);
        Box(w, "wall-e", new Vector3(15.5f, 1.5f, 20f), new Vector3(1f, 3f, 60f), obstacle);
        QXB_ObjectPooler pool = FoundationContent.Build(w).Pool;
        InterfaceContent.Parts ui = InterfaceContent.Build(w);
        SceneObject cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera camera = cam.AddComponent<Camera>();
        EconomyContent.Parts economy = EconomyContent.Build(w, ui);
        SquadContent.Parts parts = SquadContent.Build(w, pool, camera, new Vector3(0f, 0f, 4f));
        EconomyContent.WireSquad(economy, parts.Heros);
        AudioContent.EffectPool(w, sources: 48);
        return (parts, economy);
    }

    private static SceneObject Box(World w, string name, Vector3 position, Vector3 size, int layer)
    {
        SceneObject o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>();
        return o;
    }
}
