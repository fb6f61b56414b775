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
    public readonly SquadContent.Parts Parts;
    public readonly Camera Camera;
    public readonly QXB_UIManagerBridge UiBridge;
    public readonly List<(string Name, string Text)> Popups = new();

    /// <param name="seed">The world's seed.</param>
    /// <param name="contentRoot">A content folder to read the configuration from instead of the shipped one.</param>
    public SquadFixture(int seed = 5, string? contentRoot = null)
    {
        World = new World(seed);
        World.MakeCurrent();
        World.Prefs = PreferencesStore.InMemory();
        if (contentRoot is not null) World.Resources.ContentRoot = contentRoot;
        GameLayers.Define(World.Layers);
        SceneObject cam = World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        // The UI bridge with a listener standing in for the UI manager: it records what was asked to open.
        UiBridge = World.CreateObject("UI").AddComponent<QXB_UIManagerBridge>();
        UiBridge.SpawnPopupWithNameEvent.AddListener((info, content, _) => Popups.Add((info.name, content.texts.Count > 0 ? content.texts[0] : "")));
        Parts = SquadContent.Build(World, FoundationContent.Pool(World), Camera, new Vector3(0f, 0f, 4f));
        ResultScreenCommands.Register(World);
        World.Step(Dt);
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
