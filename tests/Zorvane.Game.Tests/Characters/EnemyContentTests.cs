using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Characters;

public class EnemyContentTests
{
    [Fact]
    public void Templates_are_registered_under_their_keys_and_a_pooled_bug_comes_back_reborn()
    {
        var world = new World();
        world.Prefs = PreferencesStore.InMemory();
        GameLayers.Define(world);
        SceneObject po = world.CreateObject("pool");
        po.SetActive(false);
        QXB_ObjectPooler pool = po.AddComponent<QXB_ObjectPooler>();
        EnemyTemplates.Register(world, pool);
        po.SetActive(true);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
        foreach (string key in new[] { "Bug01", "Bug02", "Egg01", "Default Projectile", "Enemy Projectile", "ParabolicTarget", "Default Projectile Hit VFX" })
        {
            Assert.Contains(key, world.Assets.Keys);
        }

        SceneObject bug = pool.GetPooledObject("Bug02")!;
        bug.Transform.Position = new Vector3(3, 0, 3);
        bug.SetActive(true);
        world.Step(0.02f);
        Bug02 b = bug.GetComponent<Bug02>()!;
        Assert.True(b.IsAlive);
        Assert.Equal(80, b.HealthComponent!.HealthAi);
        Assert.Equal(8, b.gunContainer!.GetDamage());
        Assert.Equal(2f, ((BiterBrain)b.brain!).RangedAttackCooldown);

        b.Kill();
        Assert.False(b.IsAlive);
        bug.SetActive(false);
        Assert.Same(bug, pool.GetPooledObject("Bug02"));
        bug.SetActive(true);
        world.Step(0.02f);
        Assert.True(b.IsAlive);
        Assert.True(b.canTakeDamage);
        Assert.Equal(80, b.HealthComponent.HealthAi);
    }
}
