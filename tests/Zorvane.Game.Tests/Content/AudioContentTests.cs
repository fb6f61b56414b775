/*
 * Starts whole game worlds and checks that the right sounds exist, are wired to the mixer and are
 * heard in play. Each test builds its world with Start, steps it at 30 frames a second and then
 * reads the effect pool, the music manager and the bridge through their static Instance or by
 * object name. A null class leaves the game at the menu with the menu loop, while a chosen class
 * goes on to the squad, the level loop and a fight. Volumes are read only after enough time for
 * the two-second fades.
 */
using quillmoor.audiomanager;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Content;

public class AudioContentTests
{
    private const float Dt = 1f / 30f;

    private static World Start(HeroClass? heroClass) =>
        GameBootstrap.CreateWorld(new GameStart { Class = heroClass, Prefs = TestStores.Fresh() });

    [Fact]
    public void The_scene_holds_the_effect_pool_and_the_music_with_its_bridge_wired_through_the_settings_mixer()
    {
        World world = Start(null);
        // One step comes before the first look at the Instance properties, so that the scene's
        // components have had a frame to run.
        world.Step(Dt);

        QXB_AudioSFXManager pool = QXB_AudioSFXManager.Instance!;
        Assert.Equal(QXB_AudioSFXManager.ObjectName, pool.SceneObject.Name);
        Assert.Equal(16, pool.AudioSource.Count);
        Assert.True(pool.PoolExpend);

        var mixer = world.Resources.Load<AudioMixer>(SettingsContent.MixerPath)!;
        QXB_MusicManager music = world.Find(QXB_MusicManager.ObjectName)!.GetComponent<QXB_MusicManager>()!;
        // The order matters to the checks below, which address the groups by index: 0 is the menu
        // loop and 2 the level loop.
        Assert.Equal(new[] { "Menu Loop", "Menu Loop", "Level Loop" }, music.MusicGroup.Select(g => g.Clip!.Name));
        Assert.All(music.MusicGroup, g => Assert.Same(mixer.FindGroup("Music"), g.Output));
        Assert.All(music.MusicGroup, g => Assert.True(g.Loop && g.FadeIn == 2f && g.FadeOut == 2f));

        // Every one of the bridge's twenty events reaches the manager.
        AudioManagerBridge bridge = AudioManagerBridge.Instance!;
        // Reflection collects the public fields that derive from SceneEventBase, so a newly added
        // event is checked too. The count guards against an empty list, over which Assert.All
        // would pass, and has to be raised when an event is added.
        var events = typeof(AudioManagerBridge).GetFields().Where(f => typeof(SceneEventBase).IsAssignableFrom(f.FieldType)).ToList();
        Assert.Equal(20, events.Count);
        Assert.All(events, f => Assert.Equal(new object?[] { music }, ((SceneEventBase)f.GetValue(bridge)!).WiredTargets));

        // Every effect the content names exists and plays through the SFX group.
        foreach (string name in new[] { "Shot Soldier", "Shot Engineer", "Shot Healer", "Hit", "Hero Hurt", "Bug Bite", "Bug Death", "Hero Down", "Level Up", "UI Click" })
        {
            QXB_AudioPlay effect = AudioContent.Effect(world, name)!;
            Assert.Same(mixer.FindGroup("SFX"), effect.MixerGroup);
            Assert.Equal(name, Assert.Single(effect.clips).Name);
        }
        Assert.False(world.Log.Contains(LogLevel.Warning, "Audio:"));

        // The menu loop starts with the game.
        world.RunFor(2.5f, Dt);
        // 2.5 seconds outlast the two-second fade-in, so the volume has reached its full 0.8; the
        // level loop has no source yet because it has not been started.
        Assert.Equal(0.8f, music.MusicGroup[0].Source!.Volume, 3);
        Assert.Null(music.MusicGroup[2].Source);
    }

    [Theory]
    [InlineData(HeroClass.Soldier)]
    [InlineData(HeroClass.Healer)]
    public void A_chosen_class_switches_to_the_level_loop_and_the_fight_is_heard(HeroClass heroClass)
    {
        World world = Start(heroClass);
        HerosManager heros = HerosManager.Instance!;
        // 1200 steps of 1/30 second give the squad up to 40 seconds to spawn.
        Assert.True(world.RunUntil(() => heros.herosSpawned, 1200, Dt));
        // The squad lands in the start room, where no wave comes: a few bugs walk in to be fought.
        Player.SetEnemiesActive(true);
        // The bugs stand in a row 7 units from the player along z, at x offsets -2, 0 and 2.
        for (int i = 0; i < 3; i++)
        {
            System.Numerics.Vector3 at = heros.Player!.Transform.Position + new System.Numerics.Vector3(i * 2f - 2f, 0f, 7f);
            quillmoor.bridge.runtime.QXB_ObjectPooler.Instance!.GetPooledObject(EnemyTemplates.Bug01Key, o =>
            {
                // The position is set before the copy is activated, so the bug never wakes at the
                // place where it was last left.
                o.Transform.Position = at;
                o.SetActive(true);
            });
        }

        // Clips are short and may end before the next one starts, so names are gathered over the
        // whole run. Heard is therefore more than a test: each call RunUntil makes adds the clips
        // playing at that moment.
        var heard = new HashSet<string>();
        QXB_AudioSFXManager pool = QXB_AudioSFXManager.Instance!;
        bool Heard(params string[] names)
        {
            foreach (AudioSource s in pool.AudioSource) if (s.IsPlaying && s.Clip is not null) heard.Add(s.Clip.Name);
            return names.All(heard.Contains);
        }
        // Arguments are evaluated from left to right, so the failure message is built after the
        // run and lists what was heard in those 60 seconds.
        Assert.True(world.RunUntil(() => Heard("Shot " + heroClass, "Hit"), 60 * 30, Dt), "heard: " + string.Join(", ", heard));

        // A bug's bite sounds where it bites.
        world.FindAll<Bug01>(includeInactive: true).First().BiteAttack();
        Assert.True(Heard("Bug Bite"));

        // The player walking steps on the floor; every hero carries its footsteps.
        var steps = new List<string>();
        QXB_GroundChecker feet = heros.Player!.SceneObject.Transform.Find("Footsteps")!.SceneObject.GetComponent<QXB_GroundChecker>()!;
        // The clip is noted at the moment of the step, since the source may hold another one
        // later.
        feet.Stepped.AddListener(() => steps.Add(feet._AudioSource!.Clip!.Name));
        // Ten moves of 0.1 at 30 steps a second are a walk of one unit at 3 units a second.
        for (int i = 0; i < 10; i++)
        {
            heros.Player.Transform.Position += new System.Numerics.Vector3(0.1f, 0f, 0f);
            world.Step(Dt);
        }
        // Distinct allows several steps with the same clip, while Single still fails when no step
        // was taken at all.
        Assert.Equal("Footstep Ground", Assert.Single(steps.Distinct()));
        // Every hero carries its footsteps; the level loop plays and the menu loop has faded out.
        Assert.All(heros.AllHeros, h => Assert.NotNull(h.SceneObject.Transform.Find("Footsteps")?.SceneObject.GetComponent<QXB_GroundChecker>()));
        QXB_MusicManager music = world.Find(QXB_MusicManager.ObjectName)!.GetComponent<QXB_MusicManager>()!;
        Assert.Equal(0.7f, music.MusicGroup[2].Source!.Volume, 3);
        // A faded-out group may have given up its source, so a missing source counts as silence.
        Assert.Equal(0f, music.MusicGroup[0].Source?.Volume ?? 0f);
    }

    [Fact]
    public void A_bought_level_sounds_and_a_reload_keeps_one_pool_and_one_music()
    {
        World world = Start(null);
        world.Step(Dt);
        // The world may hold several inventory managers; Single picks the item one by name and
        // fails if that name is missing or doubled.
        QXB_InventoryManager items = world.FindAll<QXB_InventoryManager>(includeInactive: true).Single(m => m.Name == "Item Inventory Manager");
        items.LevelUpSuccesfulEvent.Raise();
        Assert.Contains(QXB_AudioSFXManager.Instance!.AudioSource, s => s.Clip?.Name == "Level Up");

        world.LoadScene();
        world.RunFor(0.5f, Dt);
        // Inactive objects are searched as well, so a duplicate that was merely switched off after
        // the reload would still be found.
        Assert.Single(world.FindAll<QXB_AudioSFXManager>(includeInactive: true));
        Assert.Single(world.FindAll<QXB_MusicManager>(includeInactive: true));
        Assert.Single(world.FindAll<AudioManagerBridge>(includeInactive: true));
        Assert.Equal(16, QXB_AudioSFXManager.Instance!.AudioSource.Count);
    }
}
