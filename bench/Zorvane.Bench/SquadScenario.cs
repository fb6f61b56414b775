using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Bench;

/// <summary>
/// The squad in a walled room: the player and two bots from the real templates, following and shooting, and 40 bugs
/// from the pool chasing and biting them, under the in-game panel whose vignette each bite flashes. Health is raised out of reach on both sides so the fight never ends and
/// every frame is a steady one. Steady state must allocate nothing.
/// </summary>
public sealed class SquadScenario : IBenchScenario
{
    private World _world = null!;

    public string Name => "squad";

    public World World => _world;

    public void Setup()
    {
        SquadContent.Parts? parts = null;
        _world = GameBootstrap.CreateWorld(new GameStart
        {
            Seed = 11,
            Class = HeroClass.Soldier,
            Prefs = PreferencesStore.InMemory(),
            Scene = w => parts = BuildScene(w),
        });
        World w = _world;
        HerosManager heros = parts!.Heros;
        SquadContent.StartSquad(parts, GameStart.Of(w).Class ?? HeroClass.Soldier);
        w.RunUntil(() => heros.herosSpawned, 600);
        foreach (BaseHero hero in heros.AllHeros) hero.SetMaxHealth(1_000_000_000);
        // The in-game panel over the fight, on a canvas of its own: every bite flashes its vignette.
        LevelScreenTemplates.Register(w);
        SceneObject canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().ReferenceSize = new Vector2(1920f, 1080f);
        SceneObject? panel = null;
        w.Assets.InstantiateAsync(AddressableNames.InGamePanelUIName, canvas.Transform).Completed += h => panel = h.Result;
        w.RunUntil(() => panel is not null && InGamePanelUI.Instance is not null, 60);
        if (InGamePanelUI.Instance is not { } shown) throw new InvalidOperationException("The in-game panel did not load.");
        shown.Initialize(1, 7);
        int hurts = 0;
        heros.heroDamagedEvent += () => hurts++;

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
        // Steady means the crowd has closed on the squad and settled: the bugs start up to 36 m away, and the physics
        // pair sets and the tween pool reach their working size as the crowd packs around the heroes.
        w.RunFor(SettleSeconds);
        if (hurts == 0) throw new InvalidOperationException("No hero was hurt: the panel never flashed.");
    }

    /// <summary>Fight time before frames count as steady.</summary>
    public const float SettleSeconds = 40f;

    public void Frame() => _world.Step(1f / 60f);

    /// <summary>The room: a floor between two walls, the main camera, and the squad's objects (the squad of the start's
    /// class is spawned once the scene stands).</summary>
    private static SquadContent.Parts BuildScene(World w)
    {
        int obstacle = GameLayers.Index(GameLayers.Obstacle);
        Box(w, "floor", new Vector3(0f, -0.5f, 20f), new Vector3(30f, 1f, 60f), GameLayers.Index(GameLayers.Ground)).Tag = AudioContent.FloorTag;
        Box(w, "wall-w", new Vector3(-15.5f, 1.5f, 20f), new Vector3(1f, 3f, 60f), obstacle);
        Box(w, "wall-e", new Vector3(15.5f, 1.5f, 20f), new Vector3(1f, 3f, 60f), obstacle);
        SceneObject cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera camera = cam.AddComponent<Camera>();
        SquadContent.Parts parts = SquadContent.Build(w, FoundationContent.Pool(w), camera, new Vector3(0f, 0f, 4f));
        // Shots, hits, bites, deaths and footsteps sound through the effect pool. Forty bugs biting at once keep some
        // twenty effects sounding (a room of the game has a handful); a play finding every source busy adds one, a
        // one-off allocation, so the pool starts at the crowd's working size and no steady frame grows it.
        AudioContent.EffectPool(w, sources: 48);
        return parts;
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
