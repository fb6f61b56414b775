using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Squad;

/// <summary>A headless world with the squad's real content: templates, pool, squad manager, dialogue and camera rig.</summary>
internal sealed class SquadFixture
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public SquadContent.Parts Parts { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public QXB_UIManagerBridge UiBridge { get; private set; } = null!;
    public readonly List<(string Name, string Text)> Popups = new();

    /// <param name="seed">The world's seed.</param>
    /// <param name="contentRoot">A content folder to read the configuration from instead of the shipped one.</param>
    public SquadFixture(int seed = 5, string? contentRoot = null)
    {
        World = GameBootstrap.CreateWorld(new GameStart { Seed = seed, Prefs = PreferencesStore.InMemory(), ContentRoot = contentRoot, Scene = Build });
        World.Step(Dt);
    }

    /// <summary>The fixture's scene: the camera, a UI bridge and the squad's content.</summary>
    private void Build(World world)
    {
        SceneObject cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        // The UI bridge with a listener standing in for the UI manager: it records what was asked to open.
        UiBridge = world.CreateObject("UI").AddComponent<QXB_UIManagerBridge>();
        UiBridge.SpawnPopupWithNameEvent.AddListener((info, content, _) => Popups.Add((info.name, content.texts.Count > 0 ? content.texts[0] : "")));
        Parts = SquadContent.Build(world, FoundationContent.Pool(world), Camera, new Vector3(0f, 0f, 4f));
        ResultScreenCommands.Register(world);
    }

    public HerosManager Heros => Parts.Heros;

    /// <summary>Chooses the class and spawns the squad with the room's enemies active; steps until it has spawned.</summary>
    public SquadFixture Spawn(HeroClass heroClass = HeroClass.Soldier)
    {
        SquadContent.StartSquad(Parts, heroClass);
        // As a running wave reports it: a downed hero's countdown runs only while the room's enemies are active.
        Player.SetEnemiesActive(true);
        Assert.True(World.RunUntil(() => Heros.herosSpawned, 1200, Dt));
        World.RunFor(0.1f, Dt);
        return this;
    }

    public void Step(float seconds) => World.RunFor(seconds, Dt);

    public BaseHero Hero(int i) => Heros.AllHeros[i];
}
