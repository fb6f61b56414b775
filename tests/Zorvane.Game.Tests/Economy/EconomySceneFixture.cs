using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Economy;

/// <summary>
/// A world built from the game's own economy and squad content (the real items, inventories, bridges and wiring, the
/// interface spine that spawns the booster icons, the pool with the stat-upgrade effect, the squad manager), without
/// the room and without a squad start: tests load the inventories and spawn the squad themselves. Saves go to an
/// in-memory store, or to a store in a data folder when one is named.
/// </summary>
internal sealed class EconomySceneFixture
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public EconomyContent.Parts Economy = null!;
    public SquadContent.Parts Squad = null!;

    /// <param name="dataFolder">a folder for the store's file; in memory when null</param>
    public EconomySceneFixture(string? dataFolder = null)
    {
        World = GameBootstrap.CreateWorld(new GameStart
        {
            Prefs = dataFolder is null ? PreferencesStore.InMemory() : new PreferencesStore(dataFolder),
            Scene = Build,
        });
        World.Step(Dt);
    }

    private void Build(World world)
    {
        QXB_ObjectPooler pool = FoundationContent.Build(world).Pool;
        InterfaceContent.Parts ui = InterfaceContent.Build(world);
        SceneObject cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 19f, -5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 15f));
        Camera camera = cameraObject.AddComponent<Camera>();
        Economy = EconomyContent.Build(world, ui);
        InventoryCommands.Register(world, Economy.CurrencyManager, Economy.ItemManager, Economy.TemporaryManager);
        Squad = SquadContent.Build(world, pool, camera, new Vector3(0f, 0f, 4f));
        EconomyContent.WireSquad(Economy, Squad.Heros);
    }

    public InventoryBridge Currency => Economy.CurrencyBridge;
    public InventoryBridge Item => Economy.ItemBridge;
    public InventoryBridge Temporary => Economy.TemporaryBridge;
    public HerosManager Heros => Squad.Heros;
    public QXB_Inventory TemporaryInventory => Economy.TemporaryManager.inventory!;

    /// <summary>The run start: every inventory loads (currency, item, temporary).</summary>
    public EconomySceneFixture Initialize()
    {
        Economy.Inventories.InitializeAll();
        return this;
    }

    /// <summary>Turns the skills' starting kit off, so the temporary inventory stays as the run start left it.</summary>
    public EconomySceneFixture WithoutStartingKit()
    {
        foreach (SkillStartingKit kit in World.FindAll<SkillStartingKit>()) kit.turrets = 0;
        return this;
    }

    /// <summary>Chooses the class and spawns the squad; steps until it has spawned and the bots stand.</summary>
    public EconomySceneFixture Spawn(HeroClass heroClass = HeroClass.Soldier)
    {
        SquadContent.StartSquad(Squad, heroClass);
        Assert.True(World.RunUntil(() => Heros.herosSpawned, 1200, Dt));
        World.RunFor(0.1f, Dt);
        return this;
    }

    public void Step(float seconds) => World.RunFor(seconds, Dt);

    public BaseHero Hero(HeroClass heroClass) => Heros.AllHeros.Single(h => h.heroData!.Class == heroClass);

    /// <summary>The stat-upgrade effects now playing, by the class of the hero at whose feet each stands.</summary>
    public List<HeroClass> EffectsPlaying()
    {
        var at = new List<HeroClass>();
        foreach (RisingEffect effect in World.FindAll<RisingEffect>())
        {
            Vector3 p = effect.Transform.Position;
            BaseHero nearest = Heros.AllHeros.MinBy(h => Vector2.Distance(new Vector2(h.Transform.Position.X, h.Transform.Position.Z), new Vector2(p.X, p.Z)))!;
            at.Add(nearest.heroData!.Class);
        }
        at.Sort();
        return at;
    }

    /// <summary>The console line's run, and what it printed.</summary>
    public (bool Ran, List<string> Printed) Console(string line)
    {
        DebugConsole console = World.System<PlatformServices>().Console;
        int before = console.Output.Count;
        bool ran = console.Execute(line);
        return (ran, console.Output.Skip(before + 1).ToList());
    }

    public IEnumerable<LogEntry> Warnings => World.Log.Entries.Where(e => e.Level == LogLevel.Warning);
}
