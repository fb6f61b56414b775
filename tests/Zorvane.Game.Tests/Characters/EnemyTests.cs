using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using static Zorvane.Game.Tests.Characters.CombatFixture;

namespace Zorvane.Game.Tests.Characters;

public class EnemyTests
{
    /// <summary>A character standing for a hero in these tests (the hero classes come later).</summary>
    private sealed class TestHero : BaseCharacter
    {
        public override bool IsHero => true;
    }

    /// <summary>
    /// Puts the hero on the layer that the biters' attack mask selects. HealthComponent is not
    /// assigned here although the tests read it, so the character has to find the QXB_Health beside
    /// it.
    /// </summary>
    private static TestHero Hero(World world, Vector3 at)
    {
        SceneObject o = world.CreateObject("hero");
        o.Tag = "Player";
        o.Layer = CombatFixture.Hero;
        o.Transform.Position = at;
        o.AddComponent<CapsuleCollider>();
        var h = o.AddComponent<QXB_Health>();
        h.Difficulty = new QXB_Diffuculty();
        return o.AddComponent<TestHero>();
    }

    /// <summary>
    /// Assembles the enemy while its object is inactive and activates it last, so the stats, masks
    /// and guns that setup changes are in place before its first activation. Setup runs after the
    /// graph is equipped and can therefore override anything set here.
    /// </summary>
    private static T Enemy<T>(World world, Vector3 at, Action<T>? setup = null, bool walker = true) where T : BaseEnemy, new()
    {
        SceneObject o = world.CreateObject(typeof(T).Name);
        o.SetActive(false);
        o.Tag = "Enemy";
        o.Layer = CombatFixture.Enemy;
        o.Transform.Position = at;
        var body = o.AddComponent<SphereCollider>();
        body.Radius = 0.4f;
        var health = o.AddComponent<QXB_Health>();
        health.Difficulty = new QXB_Diffuculty();
        T e = o.AddComponent<T>();
        e.HealthComponent = health;
        e.collider = body;
        if (e is BaseBiterEnemy biter && walker)
        {
            biter.biteAttackLayerMask = Mask(CombatFixture.Hero);
            // Only Bug02 receives a firing distance. The ranged test depends on this 8 when it
            // places the hero first at 11 m and then at 6 m.
            BiterGraphs.Equip(biter, o.AddComponent<PathAgent>(), biter.radius, e is Bug02 ? 8f : null);
        }
        setup?.Invoke(e);
        o.SetActive(true);
        return e;
    }

    /// <summary>
    /// Gives the world a 40 by 40 grid with a spacing of 1. Scan comes last because it needs the
    /// graph and its obstacle mask.
    /// </summary>
    private static World Room()
    {
        World world = NewWorld();
        var nav = world.System<NavigationSystem>();
        nav.Graph = new GridGraph(40, 40, 1f, Vector3.Zero) { ObstacleMask = Mask(Obstacle) };
        nav.Scan();
        return world;
    }

    /// <summary>
    /// Level 1 leaves the base values alone and level 3 multiplies them by 2.25. Health is rounded
    /// to a whole number while damage keeps its fraction, so a base of 10 gives 22 health but 22.5
    /// damage. Aggressive mode multiplies damage by ten and leaves health as it is.
    /// </summary>
    [Theory]
    [InlineData(1, false, 100, 10, 100, 10f)]
    [InlineData(1, true, 100, 10, 100, 100f)]
    [InlineData(3, false, 10, 10, 22, 22.5f)]   // 2.25 × 10 = 22.5: halves to even
    [InlineData(3, false, 30, 10, 68, 22.5f)]   // 67.5 → 68
    [InlineData(0, false, 100, 10, 100, 10f)]   // levels below 1 scale like 1
    public void Level_and_aggressive_mode_scale_health_and_damage(int level, bool aggressive, int baseHealth, int baseDamage, int health, float damage)
    {
        World world = NewWorld();
        // Both are static and must be set before the enemy is built, so that its scaling reads
        // them.
        BaseEnemy.level = level;
        BaseEnemy.aggressiveEnemies = aggressive;
        var egg = Enemy<Egg01>(world, Vector3.Zero, e => { e.BaseStats.MaxHealth = baseHealth; e.BaseStats.Damage = baseDamage; });
        world.Step(Dt);
        Assert.Equal(health, egg.Stats.health);
        Assert.Equal(health, egg.HealthComponent!.HealthAi);
        Assert.Equal(damage, egg.Stats.damage);
    }

    [Fact]
    public void A_biter_chases_the_nearest_hero_and_bites_once_per_cooldown()
    {
        World world = Room();
        // The gap is 10 m, about 2 s at speed 5. That leaves roughly 2 s of the 4 s run for
        // biting, enough for three bites at 0.5 s each.
        TestHero hero = Hero(world, new Vector3(0, 0, 6));
        var bug = Enemy<Bug01>(world, new Vector3(0, 0, -4), e =>
        {
            e.BaseStats.MoveSpeed = 5f;
            e.BaseStats.Damage = 10;
            e.BaseStats.FireRate = 2f; // a bite every 0.5 s
        });
        Blackboard board = bug.GetComponent<Blackboard>()!;
        world.Step(Dt);
        Assert.Equal(0.5f, board.Get<float>(BaseBiterEnemy.MeleeAttackCooldownKey));
        Assert.Equal(5f, bug.aiPath!.MaxSpeed);

        var bites = new List<float>();
        hero.HealthComponent!.TakeDamage.AddListener(() => bites.Add(world.Time.Time));
        world.RunFor(4f);
        Assert.True(Vector3.Distance(bug.Transform.Position, hero.Transform.Position) < 2f, "the bug reached the hero");
        Assert.True(bites.Count >= 3, $"bit {bites.Count} times");
        // The range allows for rounding below the 0.5 s cooldown and for a few frames of delay
        // above it, since a bite can only land on a frame.
        for (int i = 1; i < bites.Count; i++) Assert.InRange(bites[i] - bites[i - 1], 0.49f, 0.56f);
        // Ties the damage to the events: each bite must cost exactly 10 of the hero's 100 health.
        Assert.Equal(100 - 10 * bites.Count, hero.HealthComponent.HealthAi);
    }

    [Fact]
    public void A_biter_told_to_run_away_flees_the_nearest_hero_until_it_is_taken_back_from_the_pool()
    {
        World world = Room();
        TestHero hero = Hero(world, new Vector3(0, 0, 0));
        var bug = Enemy<Bug01>(world, new Vector3(0, 0, -3), e => { e.BaseStats.MoveSpeed = 4f; e.BaseStats.Damage = 10; });
        world.RunFor(0.3f);
        bug.RunAway();
        // Read after RunAway, so a bite landed during the first 0.3 s does not count against the
        // flight.
        int health = hero.HealthComponent!.HealthAi;
        world.RunFor(5f);
        Vector3 at = bug.Transform.Position;
        Assert.True(Vector3.Distance(at, hero.Transform.Position) > 12f, $"fled to {at}");
        // The bug starts on the negative Z side of the hero, so fleeing straight away lowers Z. At
        // speed 4 it can cover up to 20 m in the 5 s.
        Assert.True(at.Z < -12f, "straight away from the hero");
        Assert.Equal(health, hero.HealthComponent.HealthAi);

        // Back from the pool the flight is over: it chases again.
        bug.SceneObject.SetActive(false);
        bug.SceneObject.SetActive(true);
        // Six seconds at speed 4 cover up to 24 m, enough to make up for a flight of at most 20 m.
        world.RunFor(6f);
        Assert.False(bug.GetComponent<Blackboard>()!.Get<bool>(BaseBiterEnemy.RunAwayKey));
        Assert.True(Vector3.Distance(bug.Transform.Position, hero.Transform.Position) < 2f);
    }

    [Fact]
    public void A_dead_biter_bites_no_more()
    {
        World world = Room();
        TestHero hero = Hero(world, new Vector3(0, 0, 1));
        var bug = Enemy<Bug01>(world, Vector3.Zero, e => { e.BaseStats.Damage = 10; e.BaseStats.FireRate = 4f; });
        world.RunFor(0.6f);
        // Proves that the biter was biting before it died; otherwise the unchanged health at the
        // end would show nothing.
        Assert.True(hero.HealthComponent!.HealthAi < 100);
        bug.HealthComponent!.Kill();
        int health = hero.HealthComponent.HealthAi;
        world.RunFor(1f);
        Assert.Equal(health, hero.HealthComponent.HealthAi);
    }

    /// <summary>
    /// The hero's distance is the only thing changed between the two phases, so the shots in the
    /// second one must come from the range check.
    /// </summary>
    [Fact]
    public void A_bug02_aims_its_gun_at_the_hero_and_fires_gun_0_within_range_once_per_ranged_cooldown()
    {
        World world = Room();
        TestHero hero = Hero(world, new Vector3(0, 0, 11));
        var shots = new List<float>();
        var bug = Enemy<Bug02>(world, Vector3.Zero, e =>
        {
            e.BaseStats.MoveSpeed = 0f; // it stands where it is
            e.RangedFireRate = 2f;
            Gun gun = e.SceneObject.AddComponent<Gun>();
            gun.muzzles.Add(e.Transform);
            GunContainer guns = e.SceneObject.AddComponent<GunContainer>();
            guns.guns.Add(gun);
            guns.OnFireEvent.AddListener(() => shots.Add(world.Time.Time));
            e.gunContainer = guns;
        });
        world.RunFor(1f);
        Assert.Empty(shots); // 11 m: beyond the gun's 8 m
        hero.Transform.Position = new Vector3(0, 0, 6);
        world.RunFor(1.6f);
        // At two shots per second, 1.6 s hold shots at about 0, 0.5, 1.0 and 1.5 s, which makes
        // four.
        Assert.Equal(4, shots.Count);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 0.49f, 0.56f);
        Assert.Same(hero.Transform, bug.gunContainer!.target);
    }

    [Fact]
    public void When_the_squad_dies_biters_stand_still_and_take_no_damage_until_the_revive()
    {
        World world = Room();
        Hero(world, new Vector3(0, 0, 10));
        var bug = Enemy<Bug01>(world, new Vector3(0, 0, -10));
        world.RunFor(0.5f);
        // A static call with no enemy passed in: the bug has to be listening for it.
        BaseCharacter.RaiseSquadDied();
        Vector3 at = bug.Transform.Position;
        world.RunFor(1f);
        // Leaves 0.3 m for what remains of the movement after the freeze; an unfrozen bug must
        // cover more than 1 m in the same time further down.
        Assert.True(Vector3.Distance(at, bug.Transform.Position) < 0.3f);
        bug.TakeDamage(10);
        Assert.Equal(100, bug.HealthComponent!.HealthAi);
        Assert.False(bug.brain!.IsEnabled);

        BaseCharacter.RaiseSquadRevived();
        // Checked before any step, so the revive must restore the speed within the call itself.
        Assert.Equal(bug.BaseStats.MoveSpeed, bug.aiPath!.MaxSpeed);
        world.RunFor(1f);
        Assert.True(Vector3.Distance(at, bug.Transform.Position) > 1f);
    }

    [Fact]
    public void Contact_hurts_heroes_only()
    {
        World world = NewWorld();
        TestHero hero = Hero(world, new Vector3(0, 0, 0));
        // Has the same kind of health as the hero but is not a TestHero, and stands within the
        // trigger's radius too. Its untouched health shows that being a hero decides, not being
        // near.
        BaseCharacter other = Character(world, "crate", new Vector3(0.2f, 0, 0));
        var egg = Enemy<Egg01>(world, new Vector3(5, 0, 0), e => { e.collisionDamageMultipliar = 1.25f; e.BaseStats.Damage = 10; });
        // Added while the egg is 5 m away and stepped for two frames, so the contact begins only
        // when the egg is moved onto the hero. The hero loses 12 once, though two frames pass in
        // contact.
        var trigger = egg.SceneObject.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        world.StepFrames(2, CombatFixture.Dt);
        egg.Transform.Position = Vector3.Zero;
        world.StepFrames(2, CombatFixture.Dt);
        Assert.Equal(88, hero.HealthComponent!.HealthAi); // 12.5 → 12
        Assert.Equal(100, other.HealthComponent!.HealthAi);
    }

    /// <summary>
    /// Follows the speed from the blackboard, where a hit halves it from 4 to 2, to the path agent,
    /// which picks it up on a later step.
    /// </summary>
    [Fact]
    public void A_hit_slows_the_enemy_once_and_its_chase_follows_the_speed_back()
    {
        World world = Room();
        Hero(world, new Vector3(0, 0, 15));
        var bug = Enemy<Bug01>(world, Vector3.Zero, e => { e.slowDownOnHit = true; e.BaseStats.MoveSpeed = 4f; });
        Blackboard board = bug.GetComponent<Blackboard>()!;
        int reassigned = 0;
        bug.ReAssignSpeedEvent += () => reassigned++;
        world.Step(Dt);
        Assert.Equal(4f, bug.aiPath!.MaxSpeed);
        bug.TakeDamage(1);
        Assert.Equal(2f, board.Get<float>(BaseEnemy.MoveSpeedKey));
        world.Step(Dt);
        Assert.Equal(2f, bug.aiPath.MaxSpeed); // the graph applied the slowed speed on the notice
        world.Step(0.25f);
        bug.TakeDamage(1); // neither stacks nor extends
        // Now 0.52 s have passed since the first hit but only 0.25 s since the second. The speed
        // is back, so the second hit did not restart the countdown.
        world.Step(0.25f);
        Assert.Equal(4f, board.Get<float>(BaseEnemy.MoveSpeedKey));
        world.Step(Dt);
        Assert.Equal(4f, bug.aiPath.MaxSpeed);
        Assert.False(bug.isSlowedDown);
        // One notice for slowing down and one for the speed coming back; a second hit that counted
        // would add more.
        Assert.Equal(2, reassigned);
    }

    [Fact]
    public void An_egg_taken_back_from_the_pool_is_reborn_shootable()
    {
        World world = NewWorld();
        var egg = Enemy<Egg01>(world, Vector3.Zero, e => e.iFrameTime = 1f);
        world.Step(Dt);
        egg.TakeDamage(30); // starts a 1 s invulnerability window
        egg.SceneObject.SetActive(false); // put away mid-window
        // Killed while inactive, so the next activation has to undo both the death and the
        // interrupted invulnerability.
        egg.Kill();
        egg.SceneObject.SetActive(true);
        world.Step(Dt);
        Assert.True(egg.canTakeDamage); // the cut-short window did not stick
        egg.Kill();
        Assert.False(egg.IsAlive);
        Assert.False(egg.collider!.IsEnabled); // the egg's death turns its body off

        egg.SceneObject.SetActive(false);
        egg.SceneObject.SetActive(true);
        world.Step(Dt);
        Assert.True(egg.IsAlive);
        Assert.True(egg.canTakeDamage);
        Assert.True(egg.collider.IsEnabled);
        Assert.Equal(100, egg.HealthComponent!.HealthAi);
        // Shows that the reborn egg really takes damage, beyond what its flags say.
        egg.TakeDamage(10);
        Assert.Equal(90, egg.HealthComponent.HealthAi);
    }

    [Fact]
    public void A_biter_frozen_by_the_squad_dying_comes_back_from_the_pool_moving_and_its_rebirth_allocates_nothing()
    {
        World world = Room();
        var bug = Enemy<Bug01>(world, Vector3.Zero, e => e.BaseStats.MoveSpeed = 4f);
        world.Step(Dt);
        // The squad dies (every enemy's logic off), the bug is put away, and a new squad comes without a revive.
        BaseCharacter.SquadAllDied = true;
        BaseCharacter.RaiseSquadDied();
        Assert.False(bug.brain!.IsEnabled);
        bug.SceneObject.SetActive(false);
        // Cleared before the bug is activated, and no revive is raised, so only the activation
        // itself can switch the brain back on.
        BaseCharacter.SquadAllDied = false;
        bug.SceneObject.SetActive(true);
        Assert.True(bug.brain.IsEnabled);
        Assert.Equal(4f, bug.aiPath!.MaxSpeed);

        // Put away and taken back again and again, as the spawner does, without garbage.
        for (int i = 0; i < 3; i++)
        {
            // Warm-up rounds: one-time costs such as compiling methods and growing lists fall here
            // and not in the measured round.
            bug.SceneObject.SetActive(false);
            bug.SceneObject.SetActive(true);
        }
        // Counts the bytes allocated by this thread alone, so tests running on other threads do
        // not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bug.SceneObject.SetActive(false);
        bug.SceneObject.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
