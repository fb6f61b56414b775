/*
 * Checks that enemy prefabs and hit effects survive pooling. A helper boots a world whose scene
 * callback registers the templates in a pool. Each test then takes an object out by key, activates
 * it, steps the world, puts it away and asks the pool again. Both compare instances by reference,
 * so they test the rebirth of one object and not a fresh copy.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Characters;

public class EnemyContentTests
{
    /// <summary>A world whose pool holds the enemy templates, as the scene registers them.</summary>
    private static (World World, QXB_ObjectPooler Pool) PooledTemplates()
    {
        // Filled in by the Scene callback, so that callback has to run within CreateWorld for the
        // returned tuple to hold a pool.
        QXB_ObjectPooler pool = null!;
        World world = GameBootstrap.CreateWorld(new GameStart
        {
            Prefs = PreferencesStore.InMemory(),
            Scene = w =>
            {
                SceneObject po = w.CreateObject("pool");
                // Kept inactive until Register has run, so the pooler first becomes active with
                // its templates in place.
                po.SetActive(false);
                pool = po.AddComponent<QXB_ObjectPooler>();
                EnemyTemplates.Register(w, pool);
                po.SetActive(true);
            },
        });
        return (world, pool);
    }

    [Fact]
    public void Templates_are_registered_under_their_keys_and_a_pooled_bug_comes_back_reborn()
    {
        (World world, QXB_ObjectPooler pool) = PooledTemplates();
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
        foreach (string key in new[] { "Bug01", "Bug02", "Egg01", "Default Projectile", "Enemy Projectile", "ParabolicTarget", "Default Projectile Hit VFX" })
        {
            Assert.Contains(key, world.Assets.Keys);
        }

        // The shipped configuration's values, read from its file: each must reach the placed bug.
        JsonNode shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceLibrary.DefaultContentRoot, "Config", "CombatConfig.json")))!["Bug02"]!;
        int maxHealth = (int)shipped["MaxHealth"]!, damage = (int)shipped["Damage"]!;
        // The file holds shots per second and the blackboard seconds per shot, hence the
        // reciprocal: a rate of 2 would give 0.5.
        float rangedCooldown = 1f / (float)shipped["RangedFireRate"]!;
        SceneObject bug = pool.GetPooledObject("Bug02")!;
        bug.Transform.Position = new Vector3(3, 0, 3);
        bug.SetActive(true);
        world.Step(0.02f);
        Bug02 b = bug.GetComponent<Bug02>()!;
        Assert.True(b.IsAlive);
        Assert.Equal(maxHealth, b.HealthComponent!.HealthAi);
        Assert.Equal(damage, b.gunContainer!.GetDamage());
        Assert.Equal(rangedCooldown, b.GetComponent<Blackboard>()!.Get<float>(Bug02.RangedAttackCooldownKey), 5);

        b.Kill();
        Assert.False(b.IsAlive);
        bug.SetActive(false);
        Assert.Same(bug, pool.GetPooledObject("Bug02"));
        bug.SetActive(true);
        world.Step(0.02f);
        Assert.True(b.IsAlive);
        Assert.True(b.canTakeDamage);
        Assert.Equal(maxHealth, b.HealthComponent.HealthAi);
    }

    [Fact]
    public void A_pooled_hit_effect_goes_back_to_the_pool_after_its_seconds_and_again_after_each_reuse()
    {
        (World world, QXB_ObjectPooler pool) = PooledTemplates();
        float seconds = EnemyTemplates.Config(world).HitEffectSeconds;

        // The second pass gets the same object back, so the countdown has to start anew on
        // activation.
        for (int use = 0; use < 2; use++)
        {
            SceneObject hit = pool.GetPooledObject(EnemyTemplates.HitEffectKey)!;
            hit.SetActive(true);
            // Stops one frame short of the duration, then steps two frames to pass it. One second,
            // for example, is 50 frames: still shown after 49, hidden after 51.
            world.StepFrames((int)MathF.Round(seconds / 0.02f) - 1, 0.02f);
            Assert.True(hit.ActiveSelf, $"use {use}: gone before its {seconds} s");
            world.StepFrames(2, 0.02f);
            Assert.False(hit.ActiveSelf, $"use {use}: still shown after its {seconds} s");
            Assert.True(hit.Exists); // hidden for the pool, not destroyed
            Assert.Same(hit, pool.GetPooledObject(EnemyTemplates.HitEffectKey));
        }
    }
}
