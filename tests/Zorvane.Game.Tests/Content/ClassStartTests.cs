using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Content;

public class ClassStartTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_class_start_builds_the_squad_scene_whose_squad_spawns_fights_and_takes_damage()
    {
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "class-start-" + Guid.NewGuid().ToString("N"));
        var start = new GameStart { Class = HeroClass.Soldier, DataFolder = folder };
        World world = GameBootstrap.CreateWorld(start);
        Assert.Same(start, GameStart.Of(world));
        Assert.Equal(Path.Combine(folder, PreferencesStore.DefaultFileName), world.Prefs.FilePath);
        Assert.Null(world.Find("Walker")); // the squad takes the walking stand-in's place

        HerosManager heros = HerosManager.Instance!;
        Assert.True(world.RunUntil(() => heros.herosSpawned, 600, Dt));
        Assert.Equal(new[] { HeroClass.Soldier, HeroClass.Engineer, HeroClass.Healer }, heros.AllHeros.Select(h => h.heroData!.Class).ToArray());
        // The run start's "Character" upgrades have reached the guns: the player's Soldier shoots for half again.
        Assert.Equal(15, heros.Player!.heroData!.GunContainer!.GetDamage());

        var hits = new List<int>();
        foreach (BaseEnemy enemy in world.FindAll<BaseEnemy>(includeInactive: true)) enemy.HealthComponent!.HealthDecreaseValue.AddListener(hits.Add);
        int heroHits = 0;
        heros.heroDamagedEvent += () => heroHits++;
        Assert.True(world.RunUntil(() => hits.Contains(15) && heroHits > 0, 60 * 60, Dt));
        Assert.All(hits, h => Assert.Contains(h, new[] { 15, 8, 6 }));
    }

    [Fact]
    public void A_world_started_on_its_own_data_folder_keeps_its_key_file_and_analytics_record_there()
    {
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "own-folder-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { DataFolder = folder });
        world.Step(Dt);

        PlayerPrefsQXB.SetInt("OwnFolderProbe", 7);
        IAnalyticsService analytics = world.System<PlatformServices>().Analytics;
        analytics.Initialize();
        analytics.DesignEvent("Probe:OwnFolder");

        Assert.Equal(7, PlayerPrefsQXB.GetInt("OwnFolderProbe"));
        Assert.True(File.Exists(Path.Combine(folder, "security.key")), "The key file was made outside the world's folder.");
        Assert.Contains("Probe:OwnFolder", File.ReadAllText(Path.Combine(folder, "analytics.jsonl")));
    }
}
