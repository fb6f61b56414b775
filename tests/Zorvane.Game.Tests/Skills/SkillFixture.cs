using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Tools;

namespace Zorvane.Game.Tests.Skills;

/// <summary>
/// A world of the game's own content for the skills: the pool, the interface spine with the UI manager, the economy
/// (inventories and bridges), the squad manager and dialogue on a floor. The inventories load as a run starts; the
/// squad is spawned by <see cref="Spawn"/>, which also brings the in-game panel holding the skill overlay (without a
/// squad, <c>panel</c> spawns the panel alone). Every spoken line is recorded in <see cref="Lines"/> with the time it
/// was said.
/// </summary>
internal sealed class SkillFixture
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public EconomyContent.Parts Economy = null!;
    public SquadContent.Parts Squad = null!;
    public readonly List<(float Time, string Key, int Who)> Lines = new();

    /// <param name="startingTurrets">the starting kit's "Turret" items (the shipped kit when null)</param>
    /// <param name="panel">whether the in-game panel (and with it the overlay) is spawned now, for tests without a squad</param>
    public SkillFixture(int? startingTurrets = null, bool panel = false)
    {
        World = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory(), Scene = Build });
        World.Step(Dt);
        if (startingTurrets is int n)
        {
            foreach (SkillStartingKit kit in World.FindAll<SkillStartingKit>()) kit.turrets = n;
        }
        Economy.Inventories.InitializeAll();
        Squad.Dialogue.OnDialogueSpeak = new DialogueEvent();
        Squad.Dialogue.OnDialogueSpeak.AddListener((key, who) => Lines.Add((World.Time.Time, key, who)));
        LevelScreenTemplates.Register(World);
        if (panel)
        {
            Squad.Spawner.SpawnInGamePanel();
            Assert.True(World.RunUntil(() => SkillsOverlayUI.Instance is not null, 60, Dt));
        }
    }

    private void Build(World world)
    {
        QXB_ObjectPooler pool = FoundationContent.Build(world).Pool;
        InterfaceContent.Parts ui = InterfaceContent.Build(world);
        SceneObject floor = world.CreateObject("floor");
        floor.Layer = GameLayers.Index(GameLayers.Ground);
        floor.Transform.Position = new Vector3(0f, -0.5f, 10f);
        floor.Transform.LocalScale = new Vector3(40f, 1f, 60f);
        floor.AddComponent<BoxCollider>();
        SceneObject cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        Camera camera = cameraObject.AddComponent<Camera>();
        Economy = EconomyContent.Build(world, ui);
        Squad = SquadContent.Build(world, pool, camera, new Vector3(0f, 0f, 4f));
        SkillCommands.Register(world);
        EconomyContent.WireSquad(Economy, Squad.Heros);
    }

    public HerosManager Heros => Squad.Heros;
    public SkillsOverlayUI Overlay => SkillsOverlayUI.Instance!;
    public InventoryBridge Temporary => Economy.TemporaryBridge;

    /// <summary>Spawns the squad with <paramref name="player"/> as the player's class; steps until it stands and the
    /// buttons have spawned.</summary>
    public SkillFixture Spawn(HeroClass player)
    {
        SquadContent.StartSquad(Squad, player);
        Assert.True(World.RunUntil(() => Heros.herosSpawned, 600, Dt));
        World.RunFor(0.5f, Dt);
        Assert.DoesNotContain(World.Log.Entries, e => e.Level == LogLevel.Error);
        return this;
    }

    public void Step(float seconds) => World.RunFor(seconds, Dt);

    public BaseHero Hero(HeroClass heroClass) => Heros.AllHeros.Single(h => h.heroData!.Class == heroClass);

    public SkillContainer Skills(HeroClass heroClass) => (SkillContainer)Hero(heroClass).heroData!.SkillContainer!;

    public HealingAreaSkill HealingArea => SkillTemplates.Load(World).HealingArea;

    /// <summary>The lines said since <paramref name="from"/>, as "key@who".</summary>
    public List<string> LinesSince(float from) => Lines.Where(l => l.Time >= from).Select(l => $"{l.Key}@{l.Who}").ToList();

    public (bool Ran, List<string> Printed) Console(string line)
    {
        DebugConsole console = World.System<PlatformServices>().Console;
        int before = console.Output.Count;
        bool ran = console.Execute(line);
        return (ran, console.Output.Skip(before + 1).ToList());
    }

    /// <summary>One frame with <paramref name="key"/> going down, then one with it released.</summary>
    public void Tap(Key key)
    {
        Input.Of(World).Snapshot.PressKey(key);
        World.Step(Dt);
        Input.Of(World).Snapshot.ReleaseKey(key);
        World.Step(Dt);
    }
}
