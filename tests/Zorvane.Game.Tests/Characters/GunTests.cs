/*
 * Tests how a gun container picks a muzzle, fires straight and parabolic projectiles, and turns
 * hits into damage. Shooter builds the rig: targeting finds an enemy and hands it to the
 * container, which fires projectiles from a pool and reports through three events that the rig
 * writes to a text log. Most tests step two frames first so that the target is found, then fire
 * and step for the flight time. A frame lasts 0.02 s, so frame counts stand for exact times.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using static Zorvane.Game.Tests.Characters.CombatFixture;

namespace Zorvane.Game.Tests.Characters;

public class GunTests
{
    /// <summary>
    /// Bundles what a test has to reach after setup. Log receives the fire, end and hit events as
    /// text in the order they are raised, so one comparison checks both content and sequence.
    /// </summary>
    private sealed class Rig
    {
        public World World = null!;
        public GunContainer Container = null!;
        public AutoTargeting Aim = null!;
        public List<Transform> Muzzles = new();
        public List<string> Log = new();
        public QXB_ObjectPooler Pool = null!;
    }

    /// <summary>A shooter at the origin with one gun (damage 10) and <paramref name="muzzles"/> muzzles at height 1.2.</summary>
    private static Rig Shooter(Action<GunContainer>? setup = null, int muzzles = 1, Action<ProjectileController>? projectile = null)
    {
        var rig = new Rig { World = NewWorld() };
        rig.Pool = Pool(rig.World, projectile);
        SceneObject o = rig.World.CreateObject("shooter");
        // Inactive until targeting, gun and container are wired together, so none of them becomes
        // active half configured.
        o.SetActive(false);
        rig.Aim = o.AddComponent<AutoTargeting>();
        rig.Aim.targetTags.Add("Enemy");
        rig.Aim.searchLayers = Mask(Enemy);
        rig.Aim.rotate = false;
        Gun gun = o.AddComponent<Gun>();
        for (int i = 0; i < muzzles; i++)
        {
            var m = new SceneObject(rig.World, "muzzle" + i, o.Transform);
            m.Transform.LocalPosition = new Vector3(i * 0.1f, 1.2f, 0f);
            gun.muzzles.Add(m.Transform);
            rig.Muzzles.Add(m.Transform);
        }
        gun.range = 20f;
        rig.Container = o.AddComponent<GunContainer>();
        rig.Container.autoTargeting = rig.Aim;
        rig.Container.layerMask = Mask(Enemy, Obstacle);
        rig.Container.speed = 10f;
        rig.Container.startingGuns.Add(gun);
        // Runs after the defaults, so a test can replace the speed or projectile type, and before
        // activation.
        setup?.Invoke(rig.Container);
        rig.Container.OnFireEvent.AddListener(() => rig.Log.Add("fire@" + rig.World.Time.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        rig.Container.OnHitEvent.AddListener((p, n, hit) => rig.Log.Add("hit:" + hit.Name));
        rig.Container.OnMoveEndEvent.AddListener((p, n) => rig.Log.Add("end"));
        o.SetActive(true);
        // Only startingGuns is filled above, while the tests read guns[0], so this call must come
        // before any shot.
        rig.Container.AssignDefaultGuns();
        return rig;
    }

    [Fact]
    public void A_straight_shot_flies_level_at_muzzle_height_hits_once_and_deals_the_first_guns_damage()
    {
        Rig rig = Shooter();
        BaseCharacter bug = Character(rig.World, "bug", new Vector3(0, 1.2f, 6));
        // Gives targeting time to find the bug and pass it to the container; target and canShoot
        // are checked before firing.
        rig.World.StepFrames(2, CombatFixture.Dt);
        Assert.Same(bug.Transform, rig.Container.target);
        Assert.True(rig.Container.canShoot);
        rig.Container.Fire();
        rig.World.StepFrames(60, CombatFixture.Dt); // 6 m at 10 m/s
        // The end of the flight is reported before the hit. The shot leaves after two frames,
        // hence 0.04.
        Assert.Equal(new[] { "fire@0.04", "end", "hit:bug" }, rig.Log);
        Assert.Equal(90, bug.HealthComponent!.HealthAi);
    }

    [Fact]
    public void A_shot_aims_at_the_targets_ground_position_at_muzzle_height()
    {
        Rig rig = Shooter();
        Character(rig.World, "bug", new Vector3(0, 0, 6));
        rig.World.StepFrames(2, CombatFixture.Dt);
        rig.Container.Fire();
        ProjectileController p = rig.World.FindAll<ProjectileController>().First(c => c.active);
        // The bug stands at height 0, yet the aim point has the muzzle's 1.2 with the bug's X and
        // Z, which keeps the flight level.
        Assert.Equal(new Vector3(0, 1.2f, 6), p.currentParams.targetPos);
    }

    /// <summary>
    /// Damage falls evenly from full at the centre to half at the radius. With damage 10 and radius
    /// 2, a distance of 1 gives 10 × (1 − 0.5 × 1/2) = 7.5, cut to 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(1f, 7)]  // 7.5 truncated
    [InlineData(2f, 5)]
    [InlineData(3f, 5)]  // beyond the radius: the edge damage
    public void Parabolic_damage_falls_with_distance_from_the_impact(float distance, int damage)
    {
        Rig rig = Shooter(c => { c.projectileType = ProjectileType.Parabolic; c.hitRadius = 2f; });
        var p = new ProjectileParams { projectileType = ProjectileType.Parabolic, hitRadius = 2f };
        Assert.Equal(damage, rig.Container.DamageFor(p, Vector3.Zero, new Vector3(distance, 0, 0)));
    }

    [Fact]
    public void A_parabolic_shot_lands_after_ten_over_speed_seconds_and_hurts_everything_in_its_radius_once()
    {
        // Speed sets the flight time here, not metres per second: 10 / 2 gives 5 s whatever the
        // distance.
        Rig rig = Shooter(c => { c.projectileType = ProjectileType.Parabolic; c.speed = 2f; c.hitRadius = 2f; c.height = 3f; });
        BaseCharacter bug = Character(rig.World, "bug", new Vector3(0, 0, 8));
        bug.SceneObject.AddComponent<SphereCollider>().Radius = 0.2f; // a second collider: still one hit
        BaseCharacter near = Character(rig.World, "near", new Vector3(1, 0, 8));
        rig.World.StepFrames(2, CombatFixture.Dt);
        // Switched off so that targeting cannot swap the chosen bug for its neighbour, which is an
        // enemy as well.
        rig.Aim.active = false;
        rig.Container.SetTarget(bug.Transform);
        rig.Container.Fire();
        SceneObject marker = rig.Pool.pooledObjects.First(o => o.Name == "ParabolicTarget");
        Assert.True(marker.ActiveSelf);
        // The marker is scaled to the blast's diameter, twice the hit radius of 2.
        Assert.Equal(4f, marker.Transform.LocalScale.X);

        rig.World.StepFrames(240, CombatFixture.Dt); // 4.8 s: still in flight
        Assert.Equal(100, bug.HealthComponent!.HealthAi);
        // Fifteen more frames bring the flight to 5.1 s, just past the landing at 5 s.
        rig.World.StepFrames(15, CombatFixture.Dt);
        Assert.Equal(90, bug.HealthComponent.HealthAi);
        Assert.Equal(93, near.HealthComponent!.HealthAi); // 1 m of 2: 7.5 truncated to 7
        Assert.Equal(1, rig.Log.Count(e => e == "hit:bug"));
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void A_parabolic_flight_longer_than_the_lifetime_is_put_away_without_reports()
    {
        // Speed 0.5 would need 10 / 0.5 = 20 s to land. The 600 frames below last 12 s, by which
        // time the projectile must have been put away.
        Rig rig = Shooter(c => { c.projectileType = ProjectileType.Parabolic; c.speed = 0.5f; });
        BaseCharacter bug = Character(rig.World, "bug", new Vector3(0, 0, 5));
        rig.World.StepFrames(2, CombatFixture.Dt);
        rig.Container.Fire();
        rig.World.StepFrames(600, CombatFixture.Dt);
        Assert.Equal(100, bug.HealthComponent!.HealthAi);
        Assert.DoesNotContain("end", rig.Log);
        // The landing marker must vanish too, though no landing ever hides it.
        Assert.DoesNotContain(rig.Pool.pooledObjects, o => o.Name == "ParabolicTarget" && o.ActiveSelf);
    }

    [Fact]
    public void Firing_at_a_target_that_no_longer_exists_does_nothing()
    {
        Rig rig = Shooter();
        BaseCharacter bug = Character(rig.World, "bug", new Vector3(0, 1.2f, 6));
        rig.World.StepFrames(2, CombatFixture.Dt);
        // Destroyed without a step before Fire, so targeting has no chance to drop the bug and
        // Fire itself must notice.
        bug.SceneObject.Destroy();
        rig.Container.Fire();
        Assert.DoesNotContain(rig.World.FindAll<ProjectileController>(), p => p.active);
    }

    [Fact]
    public void Auto_fire_shoots_at_once_then_every_fire_delay_cycling_through_the_first_guns_muzzles()
    {
        Rig rig = Shooter(muzzles: 3);
        rig.Container.guns[0].fireRate = 2f;
        // At 30 m the bug is out of reach: a 10 m/s shot covers at most 21 m in the 2.1 s of this
        // test, so no hit interferes.
        BaseCharacter bug = Character(rig.World, "bug", new Vector3(0, 1.2f, 30));
        rig.World.StepFrames(2, CombatFixture.Dt);
        var starts = new List<float>();
        // Records the muzzle index of each shot, not a time. It is read inside the event, so the
        // container may move on to the next muzzle only after raising it.
        rig.Container.OnFireEvent.AddListener(() => starts.Add(rig.Container.currentMuzzleIndex));
        rig.Container.SwitchAutoFire();
        rig.World.StepFrames(55, CombatFixture.Dt); // 1.1 s: shots at 0, 0.5, 1.0
        Assert.Equal(new[] { 0f, 1f, 2f }, starts);
        rig.Container.SetAutoFire(false);
        // Another second at two shots per second would bring two more shots if auto fire were
        // still running.
        rig.World.StepFrames(50, CombatFixture.Dt);
        Assert.Equal(3, starts.Count);
        Assert.False(rig.Container.isAutoFireActive);
    }

    [Fact]
    public void Auto_fire_started_again_for_a_new_target_fires_at_once_without_allocating()
    {
        Rig rig = Shooter();
        rig.Container.guns[0].fireRate = 2f;
        BaseCharacter bug = Character(rig.World, "bug", new Vector3(0, 1.2f, 30));
        rig.World.StepFrames(2, CombatFixture.Dt);
        // The rig's listeners build strings on each event and would spoil the allocation count, so
        // only a plain counter is left.
        rig.Container.OnFireEvent.RemoveAllListeners();
        rig.Container.OnHitEvent.RemoveAllListeners();
        rig.Container.OnMoveEndEvent.RemoveAllListeners();
        int shots = 0;
        rig.Container.OnFireEvent.AddListener(() => shots++);
        rig.Container.SetTarget(bug.Transform);
        for (int round = 0; round < 2; round++)
        {
            // The first round finds the pools and the routine at their working size.
            rig.Container.SetAutoFire(true);
            rig.World.StepFrames(40, CombatFixture.Dt);
            rig.Container.SetAutoFire(false);
            rig.World.StepFrames(40, CombatFixture.Dt);
        }
        int before = shots;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        rig.Container.SetAutoFire(true);
        // Taken before the asserts, which may allocate themselves. No step lies in between, so the
        // first shot has to be fired within SetAutoFire.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(before + 1, shots);
        Assert.Equal(0, allocated);
        // 31 frames are 0.62 s, past the second shot at 0.5 s and short of a third at 1.0 s.
        rig.World.StepFrames(31, CombatFixture.Dt);              // the next shot one fire delay (0.5 s) later
        Assert.Equal(before + 2, shots);
    }

    [Theory]
    [InlineData(1, 3, 1, "gun1.m0")] // a second gun exists: index 1 names it
    [InlineData(0, 3, 2, "gun0.m2")] // one gun: index 2 is its muzzle 2
    [InlineData(0, 2, 5, "gun0.m1")] // beyond the muzzles: modulo their count
    public void A_shot_index_names_a_gun_when_there_is_one_else_a_muzzle_of_the_first(int extraGuns, int muzzles, int index, string expected)
    {
        World world = NewWorld();
        SceneObject o = world.CreateObject("shooter");
        GunContainer c = o.AddComponent<GunContainer>();
        // Builds one gun more than extraGuns. Only the first gets the given number of muzzles, the
        // others one each, and the names show which was picked.
        for (int g = 0; g <= extraGuns; g++)
        {
            Gun gun = o.AddComponent<Gun>();
            int count = g == 0 ? muzzles : 1;
            for (int m = 0; m < count; m++) gun.muzzles.Add(new SceneObject(world, $"gun{g}.m{m}", o.Transform).Transform);
            c.guns.Add(gun);
        }
        Assert.Equal(expected, c.MuzzleFor(index)!.SceneObject.Name);
    }

    /// <summary>
    /// Halves go to the even neighbour: 10 × 1.25 = 12.5 gives 12 and 7 × 1.5 = 10.5 gives 10,
    /// while 11.5 goes up to 12.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.25f, 12)]
    [InlineData(7f, 1.5f, 10)]
    [InlineData(11.5f, 1f, 12)]
    public void Set_damage_rounds_halves_to_even(float damage, float multiplier, int expected)
    {
        Rig rig = Shooter();
        rig.Container.guns[0].damageMultipliar = multiplier;
        rig.Container.SetDamage(damage);
        Assert.Equal(expected, rig.Container.GetDamage());
    }
}
