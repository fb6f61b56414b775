/*
 * Checks the level road's templates and wiring in worlds made by GameBootstrap and LevelFixture,
 * so the real content is under test. The chapter test walks from a chapter's levels to the area
 * pool of each level's type, then to the rooms each area offers, and AssertRoom compares each room
 * with that type. Assets are requested by key and arrive through a handle, so the world is stepped
 * between the request and the read of the result. The remaining tests look at the scene itself,
 * once with a squad's class chosen and once without.
 */
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tools;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The level road's templates and scene objects, as the content makes them.</summary>
public class LevelSceneContentTests
{
    /// <summary>
    /// Passes the template registration as the scene, which is enough to load areas and rooms by
    /// key. The seed is fixed and the preferences live in memory, so a result does not depend on an
    /// earlier run.
    /// </summary>
    private static World TemplateWorld()
    {
        return GameBootstrap.CreateWorld(new GameStart { Seed = 1, Prefs = PreferencesStore.InMemory(), Scene = LevelTemplates.Register });
    }

    [Theory]
    [InlineData("Levels/Chapter1")]
    [InlineData("Levels/Chapter2")]
    public void Every_area_a_chapter_draws_loads_with_trigger_reference_point_and_rooms_that_serve_its_level_s_type(string path)
    {
        World world = TemplateWorld();
        RoomData chapter = world.Resources.Load<RoomData>(path)!;
        foreach (RoomInfo level in chapter.Levels)
        {
            // Goes through the whole pool for the level's type instead of drawing from it, so a
            // broken area fails on each run and not only when chance picks it.
            foreach (AssetReference key in chapter.AreaPoolOf(level.AreaType))
            {
                Assert.True(world.Assets.Contains(key), key.Key);
                AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(key);
                // The result is read straight after this single step, with no wait loop; a load
                // that took longer would leave it null and break the next lines.
                world.Step(0.05f);
                SceneObject areaObject = handle.Result!;
                AreaCurrent area = areaObject.GetComponent<AreaCurrent>()!;
                Assert.NotNull(area);
                Assert.Equal(40f, area._roomSize);
                // The trigger collider sits on the area's root object, which is why the layer
                // check below on that same object also covers the trigger.
                Assert.Same(areaObject, area._RoomTrigger!.SceneObject);
                Assert.True(area._RoomTrigger.IsTrigger);
                Assert.False(area._RoomTrigger.IsEnabled); // on once placed
                Assert.Equal(world.Layers.NameToLayer("Trigger"), areaObject.Layer);
                // A direct child with zero offset, so the reference point coincides with the
                // area's own origin.
                Assert.Same(areaObject.Transform, area.ParentTransform!.Parent);
                Assert.Equal(System.Numerics.Vector3.Zero, area.ParentTransform.LocalPosition);
                Assert.NotEmpty(area.Assets);
                foreach (AssetReference variant in area.Assets) AssertRoom(world, variant, level.AreaType);
            }
            // A level's own room variant is a room of the level's type too.
            if (!string.IsNullOrEmpty(level.RoomVariant)) AssertRoom(world, new AssetReference(level.RoomVariant), level.AreaType);
        }
    }

    /// <summary>
    /// Loads one room by key and derives what it must hold from the area type passed in. It needs a
    /// world with the templates registered, and removes the room at the end so that it does not
    /// pile up with the next variant.
    /// </summary>
    private static void AssertRoom(World world, AssetReference key, AreaType type)
    {
        Assert.True(world.Assets.Contains(key), key.Key);
        AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(key);
        world.Step(0.05f);
        RoomCurrent room = handle.Result!.GetComponent<RoomCurrent>()!;
        Assert.NotNull(room);
        // The three sources of the area type agree: the level, the area's pool and the room's own.
        Assert.Equal(type, room.AreaType);
        // Compares two booleans, so it works both ways: an End room must lack the door controller,
        // and a room of another type must have one.
        Assert.Equal(type == AreaType.End, room.doorController is null);
        List<Transform> points = room.GetTransforms();
        // An End room offers three points, the others five; the depth range below is inclusive and
        // applies only to the others.
        Assert.Equal(type == AreaType.End ? 3 : 5, points.Count);
        if (type != AreaType.End) Assert.All(points, p => Assert.InRange(p.Position.Z, 20f, 40f));
        Assert.Equal(2, room.GetHelpBoostersTransforms().Count);
        Assert.NotNull(room.ScanBounds);
        // Only Start and End rooms carry a ship controller, so a Chest or Mission room with one
        // fails just as a Start room without one does.
        Assert.Equal(type is AreaType.Start or AreaType.End, room.shipController is not null);
        Assert.Equal(type == AreaType.Chest, room.chest is not null);
        Assert.Equal(PickUpTemplates.HealthPickupKey, room.healthPickupAR?.Key);
        if (type == AreaType.Mission)
        {
            // The mission hears the squad come in; the transfer's line is the room's third, the key's the fourth.
            MissionController mission = room.GetComponentInChildren<MissionController>()!;
            Assert.Contains(mission, room.playersEnteredEvent.WiredTargets);
            Assert.Same(room, mission.roomCurrent);
            Assert.Equal(mission.KeyMission ? 4 : 3, room.missionIndex);
        }
        handle.Result.Destroy();
    }

    [Fact]
    public void A_class_start_wires_the_level_road_its_screens_and_its_commands()
    {
        var f = new LevelFixture();
        LevelController level = f.Level;
        // The comparison is ordered, so swapping the chapters fails even though both are present.
        Assert.Equal(["Chapter1", "Chapter2"], level.ChapterDataList.Select(c => c.Name).ToArray());
        Assert.Equal(3, level.helpAfterReplays);
        Assert.Same(f.Spawner, level.enemySpawner);
        Assert.NotNull(level.rewardsManager);
        Assert.Equal(4, level.rewardsManager.LevelRewardDatas.Count);
        // Same instance, not equal values: the rewards manager and the level must read one shared
        // economy object.
        Assert.Same(level.runEconomy, level.rewardsManager.upgradeCosts);
        Assert.NotNull(level.joystick);

        // The spawner's enemies are pool kinds, its ramped-up wave is the content's, and its events reach their listeners.
        QXB_ObjectPooler pool = QXB_ObjectPooler.Instance!;
        Assert.Equal([EnemyClass.Bug01, EnemyClass.Bug02, EnemyClass.Egg01], f.Spawner.SpawnnableEnemies.Select(e => e.enemyClass).ToArray());
        // Each spawnable enemy's enemyAN has to match an item of the object pool, so adding an
        // enemy to the spawner also means adding it to the pool.
        Assert.All(f.Spawner.SpawnnableEnemies, e => Assert.Contains(pool.itemsToPool, i => i.Matches(e.enemyAN)));
        Assert.Same(f.World.Resources.Load<EnemySpawnData>("Levels/Wave_RampedUp"), f.Spawner.rampedUpEnemySpawnData);
        Assert.NotNull(f.Spawner.ForwardEnemyDeath);
        // The count proves there is exactly one wired listener, and the two raises prove what it
        // does. The closing false also leaves the static player flag lowered.
        Assert.Equal(1, f.Spawner.EnemiesActiveEvent.WiredCount);
        f.Spawner.EnemiesActiveEvent.Raise(true);
        Assert.True(Player.RoomEnemiesActive);
        f.Spawner.EnemiesActiveEvent.Raise(false);
        Assert.False(Player.RoomEnemiesActive);
        // The rooms' announcements go to the Engineer bot's relay (it listens once the squad has spawned).
        Assert.NotNull(level.GetComponent<EngineerObjectiveRelay>());

        // Screens and templates the road loads by key.
        foreach (string key in new[]
                 {
                     AddressableNames.InGamePanelUIName, AddressableNames.winUIName, AddressableNames.failUIName, AddressableNames.JoystickTutorialName,
                     LevelTemplates.AreaStart, LevelTemplates.AreaDefault, LevelTemplates.AreaChest, LevelTemplates.AreaMission, LevelTemplates.AreaEnd,
                 })
        {
            Assert.True(f.World.Assets.Contains(key), key);
        }
        DialogueManager dialogue = DialogueManager.Instance!;
        foreach (string key in new[] { "D_Room2", "D_Room5", "D_EndRoom", "D_Combat", "D_Mission_3", "D_Mission_Data Transfer" })
        {
            Assert.True(dialogue._dialogueDict.TryGetValue(key, out List<string>? lines), key);
            // Dialogue lines here are names from BaseHero.EmojiNames rather than sentences, so a
            // misspelt name is caught.
            Assert.All(lines!, l => Assert.Contains(l, BaseHero.EmojiNames));
        }

        // The console presses the result screens' buttons; scripts can wait for a wave and for the win.
        string[] commands = f.World.System<PlatformServices>().Console.CommandNames.ToArray();
        // Superset takes the required names first and passes when the console has more, so new
        // commands do not break this test.
        Assert.Superset(new HashSet<string> { "level_continue", "level_menu", "squad_kill", "squad_revive" }, commands.ToHashSet());
        ConsoleConditions conditions = f.World.System<ConsoleConditions>();
        Assert.Contains(LevelCommands.WaveCondition, conditions.Names);
        Assert.Contains(LevelCommands.WonCondition, conditions.Names);

        // The screens' texts are terms.
        TermTable terms = (TermTable)f.World.System<PlatformServices>().Localization;
        // The spread at the end adds every tip key to the fixed terms, so a tip added to TipKeys
        // without a term fails here.
        foreach (string term in (string[])[WinUI.ChapterTerm, LevelScreenTemplates.ChapterTerm, LevelScreenTemplates.ChapterCaptionTerm, LevelScreenTemplates.ClearedTerm,
                     LevelScreenTemplates.ContinueTerm, LevelScreenTemplates.ReplayTerm, LevelScreenTemplates.MainMenuTerm, LevelScreenTemplates.ReviveTerm,
                     LevelScreenTemplates.TipTerm, LevelScreenTemplates.JoystickTutorialTerm, .. LevelScreenTemplates.TipKeys])
        {
            Assert.True(terms.HasTerm(term), term);
        }
    }

    [Fact]
    public void Without_a_class_the_road_stands_but_no_run_starts_until_play()
    {
        // The start has no class set, which is the whole difference from a normal run; no custom
        // scene is given either.
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        // Twenty seconds at thirty steps a second, about 600 steps, so a squad that spawned late
        // would still be seen by the checks below.
        world.RunFor(20f, 1f / 30f); // the start-up and the intro, then the intro idles where the menu will stand
        Assert.NotNull(LevelController.Instance);
        Assert.Null(world.Find("Walker"));
        Assert.False(Zorvane.Game.Characters.HerosManager.Instance!.herosSpawned);
        Assert.Empty(world.FindAll<Zorvane.Game.Characters.BaseHero>());
    }
}
