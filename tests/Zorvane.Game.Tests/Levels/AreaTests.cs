/*
 * Tests how areas, hold-to-unlock zones and rooms respond to heroes and enemies, by moving objects
 * in a world and stepping its clock by hand. The area tests run on a spawned level from
 * LevelFixture, while the unlock and room tests build small scenes of their own through
 * GameBootstrap with a fixed seed and in-memory preferences. In most tests a position change is
 * followed by a step before the result is read, because triggers report on a step. Where a test
 * asserts with no step between, the change itself is expected to have acted at once.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Tests.Levels.LevelFixture;

namespace Zorvane.Game.Tests.Levels;

/// <summary>Areas noticing heroes through their trigger, on the real scene.</summary>
public class AreaTests
{
    /// <summary>
    /// Offsets from an area's position: 12 along z lands inside its trigger, and -6 lands behind
    /// it.
    /// </summary>
    private static readonly Vector3 s_inside = new(0f, 0f, 12f);
    private static readonly Vector3 s_behind = new(0f, 0f, -6f);

    [Fact]
    public void A_bot_s_first_entry_runs_the_road_and_the_squad_is_inside_at_its_third_distinct_hero()
    {
        // Four areas put another default area after the second one, so entering area 2 has a room
        // 3 ahead of it to make current.
        var f = new LevelFixture([ChapterOf(AreaType.Start, AreaType.Default, AreaType.Default, AreaType.End)]).Spawned();
        AreaCurrent two = f.Area(2);
        Vector3 entry = two.Transform.Position;
        int stops = 0;
        // Counts just the switch-offs: an event with true adds 0 and one with false adds 1.
        f.Spawner.EnemiesActiveEvent.AddListener(on => stops += on ? 0 : 1); // each set-up stops the previous wave
        BaseHero player = f.Heros.AllHeros[0], engineer = f.Heros.AllHeros[1], healer = f.Heros.AllHeros[2];

        // The engineer goes in first, while the player stays behind, to show that a hero other
        // than the player is enough to advance the level.
        Put(engineer, entry + s_inside);
        f.Step(0.05f);
        Assert.True(two._isPlayerInside);
        Assert.Equal((2, 3), (f.Level.CurrentLevel, f.Level.CurrentRoomNumber));
        Assert.False(two.everyOneInside);

        // Leaving and coming back adds nothing; the player is the second hero.
        Put(engineer, entry + s_behind);
        f.Step(0.05f);
        Put(engineer, entry + s_inside);
        Put(player, entry + s_inside + new Vector3(2f, 0f, 0f));
        f.Step(0.05f);
        // Three entries have happened, the engineer's two and the player's one, yet the set holds
        // 2 because it keeps distinct heroes.
        Assert.Equal(2, two.heroSet.Count);
        Assert.False(two.everyOneInside);
        Assert.Equal(2, f.Level.CurrentLevel);

        Put(healer, entry + s_inside + new Vector3(-2f, 0f, 0f));
        f.Step(0.05f);
        Assert.True(two.everyOneInside);
        Assert.Equal(1, stops);
        // A further second with the whole squad inside must not set the room up again, so the
        // count of stops stays at 1.
        f.Step(1f);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_squad_that_lost_a_hero_is_inside_once_every_hero_still_alive_is()
    {
        var f = new LevelFixture([ChapterOf(AreaType.Start, AreaType.Default, AreaType.End)]).Spawned();
        AreaCurrent two = f.Area(2);
        BaseHero healer = f.Heros.AllHeros[2];
        Put(f.Heros.AllHeros[0], two.Transform.Position + s_inside);
        Put(f.Heros.AllHeros[1], two.Transform.Position + s_inside + new Vector3(2f, 0f, 0f));
        // Two of three living heroes are inside, which is not yet the whole squad.
        f.Step(0.1f);
        Assert.False(two.everyOneInside);

        // The third hero dies behind: the two alive are the squad now.
        healer.HeroDied = true;
        // Nobody moves here. The death alone lowers the number needed from 3 to 2, so the area has
        // to re-check its count without a new trigger entry.
        f.Step(0.05f);
        Assert.True(two.everyOneInside);
    }

    [Fact]
    public void The_end_area_counts_only_the_enemies_that_came_in_and_forgets_them_when_they_go()
    {
        var f = new LevelFixture([ChapterOf(AreaType.Start, AreaType.End)]).Spawned();
        AreaCurrent end = f.Area(2);
        QXB_ObjectPooler pool = QXB_ObjectPooler.Instance!;
        SceneObject bug = pool.GetPooledObject(EnemyTemplates.Bug01Key)!;
        bug.SetActive(true);
        f.Place(bug, end.Transform.Position + s_inside);
        Assert.Contains(bug, end.enemySet);
        // Not entered by the squad yet: an enemy leaving the set ends nothing.
        bug.SetActive(false);
        Assert.Empty(end.enemySet);
        Assert.False(f.Level.LevelFinished);
    }
}

/// <summary>A hold-to-unlock zone with one hero of the squad, on a stepped clock.</summary>
public class AreaUnlockTests
{
    private const float Dt = 0.05f;

    private sealed class Zone
    {
        /// <summary>
        /// Assigned when CreateWorld returns, so Build works on the world it is handed and does not
        /// read this field.
        /// </summary>
        public readonly World World;
        public AreaUnlock Unlock { get; private set; } = null!;
        public Image Fill { get; private set; } = null!;
        public BaseHero Hero { get; private set; } = null!;
        public HerosManager Heros { get; private set; } = null!;
        public int Successes;

        public Zone()
        {
            World = GameBootstrap.CreateWorld(new GameStart { Seed = 3, Prefs = PreferencesStore.InMemory(), Scene = Build });
            World.Step(Dt);
        }

        /// <summary>The zone's scene: the squad with a hero outside the unlock zone and two teammates far off.</summary>
        private void Build(World world)
        {
            Heros = world.CreateObject("Squad").AddComponent<HerosManager>();

            SceneObject zone = world.CreateObject("Unlock Zone");
            BoxCollider trigger = zone.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // The box reaches 1 unit from its centre on each axis. With the hero's capsule radius
            // of 0.4, x = 0.9 overlaps it, while x = 1.5 leaves the capsule's edge at 1.1, just
            // clear.
            trigger.Size = new Vector3(2f, 2f, 2f);
            Unlock = zone.AddComponent<AreaUnlock>();
            Unlock.heroClass = HeroClass.All;
            Unlock.Duration = 2f;
            Unlock.collider = trigger;
            Fill = world.CreateObject("Fill").AddComponent<Image>();
            Unlock._image = Fill;
            // Counts the firings, so a test can tell one unlock from a repeated one, which
            // IsSuccess alone would not show.
            Unlock.Success.AddListener(() => Successes++);

            SceneObject body = world.CreateObject("Hero");
            body.Tag = BaseHero.PlayerTag;
            body.Transform.Position = new Vector3(10f, 0f, 0f);
            CapsuleCollider capsule = body.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            Hero = body.AddComponent<BaseHero>();
            Hero.IsAlive = true;
            Heros.AllHeros.Add(Hero);
            // Two teammates standing elsewhere, so that one hero down is not the whole squad down.
            for (int i = 0; i < 2; i++)
            {
                BaseHero mate = world.CreateObject("Mate " + i).AddComponent<BaseHero>();
                mate.Transform.Position = new Vector3(-10f - i, 0f, 0f);
                mate.IsAlive = true;
                Heros.AllHeros.Add(mate);
            }
        }

        /// <summary>
        /// Moves the hero and runs one step so that the trigger notices. That step already counts
        /// towards the hold time.
        /// </summary>
        public void In(float x = 0.5f)
        {
            Hero.Transform.Position = new Vector3(x, 0f, 0f);
            World.Step(Dt);
        }

        public void Out()
        {
            Hero.Transform.Position = new Vector3(10f, 0f, 0f);
            World.Step(Dt);
        }

        public void Run(float seconds) => World.RunFor(seconds, Dt);
    }

    [Fact]
    public void Leaving_before_the_time_drains_the_fill_and_unlocks_nothing_and_coming_back_starts_from_zero()
    {
        var z = new Zone();
        z.In();
        Assert.True(z.Unlock.IsEntered);
        z.Run(1.5f);
        // WaitTime is a share of Duration, not seconds: about 1.5 s of 2 s gives 0.75, and the
        // fill shows the same value.
        Assert.InRange(z.Unlock.WaitTime, 0.6f, 0.99f);
        float fill = z.Fill.FillAmount;
        Assert.Equal(z.Unlock.WaitTime, fill);

        z.Out();
        Assert.False(z.Unlock.IsEntered);
        z.Run(0.15f);
        Assert.InRange(z.Fill.FillAmount, 0.01f, fill - 0.1f); // draining
        // Draining is much quicker than filling: some 0.75 is gone within 0.4 s of leaving,
        // counting the step inside Out.
        z.Run(0.2f);
        Assert.Equal(0f, z.Fill.FillAmount);
        // Waits a full Duration outside, so a hold that was still running unseen would complete
        // and be caught.
        z.Run(2f);
        Assert.False(z.Unlock.IsSuccess);
        Assert.Equal(0, z.Successes);

        z.In();
        // One step gives roughly 0.05 / 2 = 0.025. Had the old progress been kept, this would be
        // near 0.75.
        Assert.True(z.Unlock.WaitTime < 0.1f);
        z.Run(2.1f);
        Assert.True(z.Unlock.IsSuccess);
        Assert.Equal(1, z.Successes);
    }

    [Fact]
    public void Going_down_inside_cancels_and_being_helped_up_on_the_centre_starts_again_half_a_real_second_later()
    {
        var z = new Zone();
        z.In();
        z.Run(1f);
        // Setting the flag must cancel the hold immediately, before any step. The hero's body
        // stays in the zone, so the 3 s that follow show that presence alone does not restart it.
        z.Hero.HeroDowned = true;
        Assert.False(z.Unlock.IsEntered);
        z.Run(3f);
        Assert.False(z.Unlock.IsSuccess);

        // Helped up within a metre of the centre, with the game slowed down: the zone looks again 0.5 s later in real time.
        z.World.Time.TimeScale = 0.25f;
        z.Hero.HeroDowned = false;
        z.Hero.SceneObject.Tag = BaseHero.PlayerTag; // as the player's own help-up does
        Assert.False(z.Unlock.collider!.IsEnabled);
        z.Run(0.4f);
        Assert.False(z.Unlock.collider.IsEnabled);
        // 0.6 s of real time has now passed, but just 0.15 s of game time at a scale of 0.25. A
        // wait measured in game time would still have the collider off here.
        z.Run(0.2f);
        Assert.True(z.Unlock.collider.IsEnabled);
        z.Run(0.2f); // the next physics step reports the hero inside
        Assert.True(z.Unlock.IsEntered);
        // Back to normal speed, so that 2.1 s of running covers the 2 s Duration in game time.
        z.World.Time.TimeScale = 1f;
        z.Run(2.1f);
        Assert.True(z.Unlock.IsSuccess);
    }

    [Fact]
    public void Helped_up_away_from_the_centre_the_zone_keeps_waiting()
    {
        var z = new Zone();
        z.In(0.9f);
        z.Hero.HeroDowned = true;
        // The move comes before the flag is cleared, because the distance to the centre is judged
        // when the hero gets up. At 1.5 the hero is beyond the metre, so the collider is left on.
        z.Hero.Transform.Position = new Vector3(1.5f, 0f, 0f);
        z.Hero.HeroDowned = false;
        Assert.True(z.Unlock.collider!.IsEnabled);
        z.Run(1f);
        Assert.False(z.Unlock.IsEntered);
    }
}

/// <summary>Help boosters placed when the squad enters a room, and a room's content loads.</summary>
public class RoomTests
{
    /// <summary>
    /// Used both to register the template and to refer to it from the room; the two must match for
    /// a booster to be found.
    /// </summary>
    private const string PickupKey = "Test Pickup";

    /// <summary>
    /// Builds a world with one hero, a level controller and a room with two booster points. The
    /// scene callback fills the locals, so they are null until it has run.
    /// </summary>
    private static (World World, RoomCurrent Room, LevelController Level, BaseHero Hero) Room(AreaType type)
    {
        BaseHero hero = null!;
        LevelController level = null!;
        RoomCurrent room = null!;
        World world = GameBootstrap.CreateWorld(new GameStart
        {
            Seed = 5,
            Prefs = PreferencesStore.InMemory(),
            Scene = w =>
            {
                w.Assets.Register(PickupKey, new SceneObject(PickupKey));
                HerosManager heros = w.CreateObject("Squad").AddComponent<HerosManager>();
                hero = w.CreateObject("Hero").AddComponent<BaseHero>();
                QXB_Health health = hero.SceneObject.AddComponent<QXB_Health>();
                // An odd maximum pins down the rounding: 101 / 2 is 50 in integers, so 50 counts
                // as half health and 51 does not.
                health.Max = 101;
                health.HealthAi = 101;
                hero.HealthComponent = health;
                heros.AllHeros.Add(hero);
                level = w.CreateObject("LevelController").AddComponent<LevelController>();
                room = w.CreateObject("Room").AddComponent<RoomCurrent>();
                room.AreaType = type;
                room.healthPickupAR = new AssetReference(PickupKey);
                SceneObject points = w.CreateObject("HelpBoosters", room.Transform);
                room.helpBoostersTransform = points.Transform;
                for (int i = 0; i < 2; i++) w.CreateObject("Point " + i, points.Transform).Transform.Position = new Vector3(i * 3f, 0f, 5f);
            },
        });
        world.Step(0.05f);
        return (world, room, level, hero);
    }

    /// <summary>
    /// The last value is the total over both points, so 2 means one booster on each. The zero rows
    /// each fail one condition: health, help or room type.
    /// </summary>
    [Theory]
    [InlineData(AreaType.Default, true, 50, 2)]
    [InlineData(AreaType.Chest, true, 50, 2)]
    [InlineData(AreaType.Mission, true, 10, 2)]
    [InlineData(AreaType.Default, true, 51, 0)] // above the integer half of 101
    [InlineData(AreaType.Default, false, 10, 0)] // help off in this chapter
    [InlineData(AreaType.Start, true, 10, 0)]
    [InlineData(AreaType.End, true, 10, 0)]
    public void Help_boosters_come_to_a_middle_room_when_help_is_on_and_a_hero_is_at_half_health(AreaType type, bool help, int health, int boosters)
    {
        (World world, RoomCurrent room, LevelController level, BaseHero hero) = Room(type);
        level.chapterHelpActive = help;
        hero.HealthComponent!.HealthAi = health;
        room.EveryoneInside();
        // Gives the boosters a few frames to appear before the points' children are counted.
        world.StepFrames(3, 0.05f);
        List<Transform> points = room.GetHelpBoostersTransforms();
        Assert.Equal(boosters, points.Sum(p => p.ChildCount));
        Assert.All(points.Where(p => p.ChildCount > 0), p => Assert.Equal(new Vector3(0f, 0.1f, 0f), p.GetChild(0).LocalPosition));
    }

    [Fact]
    public void A_room_without_a_pickup_template_warns_once_per_entry_and_places_nothing()
    {
        (World world, RoomCurrent room, LevelController level, BaseHero hero) = Room(AreaType.Default);
        // Help is on and health is low, so the missing template is all that keeps boosters away.
        level.chapterHelpActive = true;
        hero.HealthComponent!.HealthAi = 10;
        room.healthPickupAR = null;
        room.EveryoneInside();
        world.StepFrames(3, 0.05f);
        // One warning for the entry, although the room has two points to fill.
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "no health pickup"));
        Assert.All(room.GetHelpBoostersTransforms(), p => Assert.Equal(0, p.ChildCount));
    }

    [Fact]
    public void An_area_loads_one_of_its_rooms_under_its_reference_point_and_a_second_load_replaces_the_first()
    {
        // The scene registers the level templates and nothing else, so the area is loaded without
        // a squad or a level around it.
        World world = GameBootstrap.CreateWorld(new GameStart { Seed = 6, Prefs = PreferencesStore.InMemory(), Scene = LevelTemplates.Register });
        AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(LevelTemplates.AreaDefault, new Vector3(0f, 0f, 80f), Quaternion.Identity);
        // The load has to finish on a step before the handle's result can be read.
        world.Step(0.05f);
        AreaCurrent area = handle.Result!.GetComponent<AreaCurrent>()!;
        RoomInfo info = LevelFixture.LevelOf(3, AreaType.Default, AreObjectiveType.Kill);

        area.CreateAssets(info, 3); // nothing loaded before: nothing to destroy
        world.StepFrames(2, 0.05f);
        RoomCurrent first = area._CurrentRoom!;
        Assert.Same(area.ParentTransform, first.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Same(area, first.AreaCurrent);
        // The door shows the number passed to CreateAssets.
        Assert.Equal("3", first.doorController!.DoorNumber!.Content);
        Assert.False(world.Log.Contains(LogLevel.Error, ""));

        area.CreateAssets(info, 3);
        // The old room is gone as soon as the second call returns, while its replacement arrives
        // over the next steps.
        Assert.False(first.SceneObject.Exists);
        world.StepFrames(2, 0.05f);
        Assert.NotSame(first, area._CurrentRoom);
        // A single child proves that the rooms do not pile up under the reference point.
        Assert.Equal(1, area.ParentTransform!.ChildCount);
    }
}
