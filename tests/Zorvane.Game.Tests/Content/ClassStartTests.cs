/*
 * Starts the game with a chosen class or its own data folder and follows it from the menu to the
 * landing, the first fight and the files it writes. GameBootstrap.CreateWorld builds the world
 * from a GameStart, and the tests then step it at 60 frames a second until a condition holds or a
 * limit of steps runs out. Static instances such as HerosManager.Instance are read only after the
 * world has run. Two tests use a folder named with a new Guid, so their preferences and records
 * are not shared with other runs.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Startup;

namespace Zorvane.Game.Tests.Content;

public class ClassStartTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_class_start_lands_the_squad_in_the_start_room_and_the_road_leads_it_into_a_fight()
    {
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "class-start-" + Guid.NewGuid().ToString("N"));
        // TestStores.Answered prepares the preferences of the test's own folder, and Autoplay lets
        // the game play on without input, which the fight below depends on.
        var start = new GameStart { Class = HeroClass.Soldier, Prefs = TestStores.Answered(new PreferencesStore(folder)), Autoplay = true };
        World world = GameBootstrap.CreateWorld(start);
        Assert.Same(start, GameStart.Of(world));
        Assert.Equal(Path.Combine(folder, PreferencesStore.DefaultFileName), world.Prefs.FilePath);

        // The start-up and the intro run first; the class presses play at the menu and the start room's ship lands.
        IntroRun.ToLanding(world, Dt);
        HerosManager heros = HerosManager.Instance!;
        // The arrays are compared in order, so the chosen class has to come first and the other
        // two follow it.
        Assert.Equal(new[] { HeroClass.Soldier, HeroClass.Engineer, HeroClass.Healer }, heros.AllHeros.Select(h => h.heroData!.Class).ToArray());
        // Landed in the start area, beside its ship.
        AreaCurrent startArea = LevelController.Instance!._areaCurrent!;
        Assert.Equal(AreaType.Start, startArea.areaType);
        Assert.True(Vector3.Distance(LevelTemplates.Landing, heros.Player!.Transform.Position) < 0.5f);
        Assert.True(Vector3.Distance(startArea._CurrentRoom!.shipController!.Transform.Position, heros.Player.Transform.Position) < 8f);
        // The run start's "Character" upgrades have reached the guns: the player's Soldier shoots for half again.
        Assert.Equal(15, heros.Player.heroData!.GunContainer!.GetDamage());

        // The wave of room 2 meets the squad: the player's hits land for 15 and the heroes get bitten.
        var hits = new List<int>();
        QXB_ObjectPooler pool = QXB_ObjectPooler.Instance!;
        // Up to ten seconds are allowed for the first enemy copy to reach the pool; listeners can
        // only be added to copies that are already there.
        Assert.True(world.RunUntil(() => pool.pooledObjects.Any(o => o.GetComponent<BaseEnemy>() is not null), 600, Dt));
        foreach (SceneObject copy in pool.pooledObjects)
        {
            if (copy.GetComponent<BaseEnemy>() is { } enemy) enemy.HealthComponent!.HealthDecreaseValue.AddListener(hits.Add);
        }
        int heroHits = 0;
        heros.heroDamagedEvent += () => heroHits++;
        // Both sides have to land a hit within 3600 steps, one minute of play: the squad one of 15
        // and the enemies any at all.
        Assert.True(world.RunUntil(() => hits.Contains(15) && heroHits > 0, 60 * 60, Dt));
        // Only the listed damages may occur, so a Soldier's shot without the upgrade, worth 10,
        // would fail here. The 8 is the Engineer's built-in damage.
        Assert.All(hits, h => Assert.Contains(h, new[] { 15, 8, 6 }));
    }

    [Fact]
    public void A_world_started_on_its_own_data_folder_keeps_its_key_file_and_analytics_record_there()
    {
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "own-folder-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = TestStores.Answered(new PreferencesStore(folder)) });
        world.Step(Dt);

        // The write goes through the static preferences class, which has no world argument, so the
        // key file shows whether it found this world's folder.
        PlayerPrefsQXB.SetInt("OwnFolderProbe", 7);
        IAnalyticsService analytics = world.System<PlatformServices>().Analytics;
        analytics.Initialize();
        analytics.DesignEvent("Probe:OwnFolder");

        Assert.Equal(7, PlayerPrefsQXB.GetInt("OwnFolderProbe"));
        Assert.True(File.Exists(Path.Combine(folder, "security.key")), "The key file was made outside the world's folder.");
        // The record is read straight after the event, without a further step, so DesignEvent must
        // have written it to disk by then.
        Assert.Contains("Probe:OwnFolder", File.ReadAllText(Path.Combine(folder, "analytics.jsonl")));
    }

    [Fact]
    public void The_chest_rows_show_with_the_menu_and_step_aside_once_the_squad_is_out()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Engineer, Prefs = TestStores.Fresh() });
        world.Step(Dt);
        ChestContent.Parts chests = ChestContent.Of(world)!;
        // Alpha and raycast blocking are checked together, because rows that are merely invisible
        // would still catch the taps meant for what lies behind them.
        Assert.Equal((0f, false), (chests.Rows.Alpha, chests.Rows.BlocksRaycasts));
        // The step limit is a length in seconds divided by Dt: about 30 seconds for the menu here
        // and about 40 for the squad below.
        Assert.True(world.RunUntil(() => Zorvane.Game.Interface.MainMenuLinks.Instance is { Stands: true }, (int)(30f / Dt), Dt));
        Assert.Equal((1f, true), (chests.Rows.Alpha, chests.Rows.BlocksRaycasts));
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, (int)(40f / Dt), Dt));
        Assert.Equal((0f, false), (chests.Rows.Alpha, chests.Rows.BlocksRaycasts));
    }

    [Fact]
    public void Every_ship_hums_with_the_ship_engine_clip()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Engineer, Prefs = TestStores.Fresh() });
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, (int)(40f / Dt), Dt));
        Assert.True(world.Assets.Contains(ShipSounds.ShipEngine));
        List<Zorvane.Game.Levels.ShipController> ships = world.FindAll<Zorvane.Game.Levels.ShipController>(includeInactive: true).ToList();
        // Assert.All passes over an empty list, so this makes sure that there are ships to check.
        Assert.NotEmpty(ships);
        // The pattern also fails for a ship without an AudioSource; the clip must be the shared
        // ShipSounds.Engine object itself.
        Assert.All(ships, ship => Assert.True(ship.GetComponent<AudioSource>() is { Loop: true } hum && hum.Clip == ShipSounds.Engine));
    }
}
