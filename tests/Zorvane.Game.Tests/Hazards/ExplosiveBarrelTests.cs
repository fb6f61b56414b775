/*
 * Checks the explosive barrel: damage per hit, warning ring and flash, fuse, blast damage to
 * enemies, and when its collider can be shot. NewBarrel builds a complete barrel in a combat world
 * and runs its first step, and Enemy adds targets for the blast. A barrel can go off in three ways
 * here, by its health running out, by the fuse, or by a direct call to Dead, and the tests check
 * that the first two raise the exploded event no more than once. Several tests use default
 * settings of the barrel, changing just what they need through setUp.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Characters;
using Xunit;

namespace Zorvane.Game.Tests.Hazards;

public sealed class ExplosiveBarrelTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The setUp callback runs after the defaults are assigned and before the first world step, so
    /// what the barrel works out at start-up, such as the ring's scale, uses the changed values.
    /// </summary>
    private static (World World, ExplosiveBarrel Barrel) NewBarrel(int hits = 5, int max = 100, Action<ExplosiveBarrel>? setUp = null)
    {
        World world = CombatFixture.NewWorld();
        SceneObject o = world.CreateObject("Barrel A");
        o.Tag = ExplosiveBarrel.BarrelTag;
        o.Layer = CombatFixture.Enemy;
        BoxCollider box = o.AddComponent<BoxCollider>();
        QXB_Health health = o.AddComponent<QXB_Health>();
        health.Max = max;
        health.Difficulty = new QXB_Diffuculty();
        SceneObject body = world.CreateObject("Body", o.Transform);
        SceneObject bottom = world.CreateObject("Bottom", o.Transform);
        // The bottom starts hidden because the explosion swaps the parts: the body goes off and
        // the bottom comes on.
        bottom.SetActive(false);
        SceneObject ring = world.CreateObject("Ring", o.Transform);
        ring.Transform.LocalScale = new Vector3(1f, 0.01f, 1f);
        ExplosiveBarrel barrel = o.AddComponent<ExplosiveBarrel>();
        barrel.Collider = box;
        barrel.health = health;
        barrel.BarrelBody = body;
        barrel.BarrelBottom = bottom;
        barrel.rangeIndicator = ring;
        barrel.hitsToDestroy = hits;
        barrel.searchLayers = CombatFixture.Mask(CombatFixture.Enemy);
        setUp?.Invoke(barrel);
        world.Step(Dt);
        return (world, barrel);
    }

    /// <summary>
    /// Builds an enemy with its own health and collider; the blast needs both the collider to find
    /// it and the class to choose the percentage.
    /// </summary>
    private static BaseEnemy Enemy(World world, EnemyClass kind, Vector3 at)
    {
        SphereCollider body = CombatFixture.Target(world, kind.ToString(), at);
        QXB_Health h = body.SceneObject.AddComponent<QXB_Health>();
        h.Difficulty = new QXB_Diffuculty();
        BaseEnemy enemy = body.SceneObject.AddComponent<BaseEnemy>();
        enemy.EnemyClass = kind;
        enemy.collider = body;
        return enemy;
    }

    [Theory]
    // maximum / hits + 1 a hit: 21 for 100/5, so four leave 16 and the fifth empties it; 34 for 100/3.
    [InlineData(100, 5, 21)]
    [InlineData(100, 3, 34)]
    public void Hits_take_an_equal_share_and_the_last_one_explodes(int max, int hits, int perHit)
    {
        (World world, ExplosiveBarrel barrel) = NewBarrel(hits, max);
        int exploded = 0;
        barrel.explodedEvent.Wire(() => exploded++);
        // Stops one hit short of the end. With 100/3 two hits leave 32, and the third, worth 34,
        // empties it.
        for (int i = 1; i < hits; i++)
        {
            barrel.TakeDamage();
            world.Step(Dt);
            Assert.Equal(max - i * perHit, barrel.health!.HealthAi);
            Assert.False(barrel.Exploded);
        }
        if (hits == 5) Assert.Equal(16, barrel.health!.HealthAi);
        barrel.TakeDamage();
        world.Step(Dt);
        Assert.True(barrel.Exploded);
        Assert.Equal(1, exploded);
        Assert.False(barrel.BarrelBody!.ActiveSelf);
        Assert.True(barrel.BarrelBottom!.ActiveSelf);
        Assert.False(barrel.rangeIndicator!.ActiveSelf);
        Assert.False(barrel.Collider!.IsEnabled);
        // Further hits do nothing.
        barrel.TakeDamage();
        Assert.Equal(1, exploded);
    }

    [Fact]
    public void A_hit_shows_the_ring_scaled_to_the_blast_and_flashes_for_half_a_second_and_a_later_hit_allocates_nothing()
    {
        // Declared outside the callback so the test can read the material later; NewBarrel runs
        // setUp before it returns, so the value is set by then.
        MeshRenderer? drum = null;
        (World world, ExplosiveBarrel barrel) = NewBarrel(setUp: b =>
        {
            drum = b.BarrelBody!.AddComponent<MeshRenderer>();
            b.renderers.Add(drum);
            b.explosionRadius = 4f;
        });
        Assert.False(barrel.rangeIndicator!.ActiveSelf);
        // The ring's X and Z become the blast diameter, 2 × 4 = 8, and its flat Y of 0.01 is kept.
        Assert.Equal(new Vector3(8f, 0.01f, 8f), barrel.rangeIndicator.Transform.LocalScale);
        // Switched on by hand so that the check below can show the end of the flash switching it
        // off.
        drum!.Material.EnableKeyword(Material.EmissionKeyword);
        barrel.TakeDamage();
        Assert.True(barrel.rangeIndicator.ActiveSelf);
        world.Step(Dt);
        Assert.InRange(drum.Material.GetFloat(Material.DamageProperty), 0.01f, 1f);
        // 0.5 / 0.02 is 25 steps; two more carry the world past the end of the flash in spite of
        // rounding.
        for (int i = 0; i < 0.5f / Dt + 2; i++) world.Step(Dt);
        Assert.Equal(0f, drum.Material.GetFloat(Material.DamageProperty));
        Assert.False(drum.Material.IsKeywordEnabled(Material.EmissionKeyword));

        // A later hit flashes with what the first one made: its flash end is kept, nothing new is allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured window holds just this call and no world step, so allocations elsewhere in
        // a frame do not count.
        barrel.TakeDamage();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_fuse_explodes_once_whether_it_burns_down_or_the_health_runs_out_first()
    {
        (World world, ExplosiveBarrel burning) = NewBarrel(setUp: b => { b.explodeAfterDelay = true; b.explodeTime = 4f; });
        int exploded = 0;
        burning.explodedEvent.Wire(() => exploded++);
        burning.TakeDamage();
        Assert.True(burning.willExplode);
        // 190 steps are 3.8 s, short of the 4 s fuse; the 15 after that reach 4.1 s.
        for (int i = 0; i < 190; i++) world.Step(Dt);
        Assert.False(burning.Exploded);
        for (int i = 0; i < 15; i++) world.Step(Dt);
        Assert.True(burning.Exploded);
        Assert.Equal(1, exploded);

        (World other, ExplosiveBarrel shot) = NewBarrel(setUp: b => { b.explodeAfterDelay = true; b.explodeTime = 4f; });
        int shotExploded = 0;
        shot.explodedEvent.Wire(() => shotExploded++);
        // The first hit lights the fuse and the fifth empties the health, 5 × 21 being more than
        // 100, so the barrel explodes before the fuse is done. The 250 steps below, 5 s, outlast
        // the fuse and must not add a second explosion.
        for (int i = 0; i < 5; i++) shot.TakeDamage();
        Assert.Equal(1, shotExploded);
        for (int i = 0; i < 250; i++) other.Step(Dt);
        Assert.Equal(1, shotExploded);
        Assert.True(shot.willExplode);
    }

    [Theory]
    // With per-kind percentages (Bug02, 35) a Bug02 loses 35 %, a Bug01 (no entry) the barrel's 50 %; without them both 50 %.
    [InlineData(true, EnemyClass.Bug02, 65)]
    [InlineData(true, EnemyClass.Bug01, 50)]
    [InlineData(false, EnemyClass.Bug02, 50)]
    public void The_blast_takes_a_percentage_of_each_enemy_in_range(bool byKind, EnemyClass kind, int left)
    {
        (World world, ExplosiveBarrel barrel) = NewBarrel(setUp: b =>
        {
            b.damageByEnemyType = byKind;
            // The Bug02 entry is present in every case, so the last case shows that the flag, and
            // not an empty list, makes the barrel fall back to 50 %.
            b.damageByEnemyTypes.Add(new ExplosiveBarrel.DamageByEnemyType { enemyClass = EnemyClass.Bug02, damagePercentage = 35f });
        });
        BaseEnemy near = Enemy(world, kind, new Vector3(3f, 0f, 0f));
        // Stands outside the blast, while the other enemy at 3 units is inside, so its full health
        // shows that the range is respected.
        BaseEnemy far = Enemy(world, kind, new Vector3(8f, 0f, 0f));
        world.Step(Dt);
        barrel.Dead();
        world.Step(Dt);
        Assert.Equal(left, near.HealthComponent!.HealthAi);
        Assert.Equal(100, far.HealthComponent!.HealthAi);
    }

    [Fact]
    public void The_collider_follows_the_fights_unless_always_shootable_and_stays_off_once_exploded()
    {
        // Set before the barrels are built, because each takes its first collider state from this
        // shared flag at start-up.
        Player.SetEnemiesActive(false);
        (World world, ExplosiveBarrel barrel) = NewBarrel();
        (World other, ExplosiveBarrel always) = NewBarrel(setUp: b => b.alwaysShootable = true);
        Assert.False(barrel.Collider!.IsEnabled);
        Assert.True(always.Collider!.IsEnabled);
        barrel.RoomEnemiesActiveChangedEvent(true);
        always.RoomEnemiesActiveChangedEvent(false);
        Assert.True(barrel.Collider.IsEnabled);
        Assert.True(always.Collider.IsEnabled);
        barrel.RoomEnemiesActiveChangedEvent(false);
        Assert.False(barrel.Collider.IsEnabled);

        // Turned on again first, so the collider found off at the end is the work of the explosion
        // and not of the line above.
        barrel.RoomEnemiesActiveChangedEvent(true);
        barrel.Dead();
        always.Dead();
        barrel.RoomEnemiesActiveChangedEvent(true);
        always.RoomEnemiesActiveChangedEvent(true);
        Assert.False(barrel.Collider.IsEnabled);
        Assert.False(always.Collider.IsEnabled);
    }

    [Fact]
    public void No_hits_to_destroy_is_logged_once_and_one_hit_explodes()
    {
        (World world, ExplosiveBarrel barrel) = NewBarrel(hits: 0);
        // The message is already there after the first world step; the count of 1 after the hit
        // shows that taking damage does not log it again.
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "'Barrel A': hitsToDestroy is 0"));
        barrel.TakeDamage();
        Assert.True(barrel.Exploded);
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "hitsToDestroy"));
    }
}
