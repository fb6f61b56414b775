/*
 * Builds the scene pieces that combat tests share: a world, colliders to hit, full characters and
 * a filled object pool. Tests start with NewWorld and pass that world to the other helpers, which
 * place objects on the layers it defines. Character builds on Target, so a character can be hit
 * like any plain target. Nothing here steps the world, so the caller must run frames before
 * relying on work done in them.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Tests.Characters;

/// <summary>A world with named layers, an object pool and helpers to place shootable things.</summary>
internal static class CombatFixture
{
    public const float Dt = 0.02f;
    /// <summary>
    /// These are layer numbers, not masks; pass them through Mask wherever a set of layers is
    /// needed.
    /// </summary>
    public const int Obstacle = 2, Hero = 3, Enemy = 4, Projectile = 5;

    public static World NewWorld()
    {
        var world = new World();
        world.Prefs = PreferencesStore.InMemory();
        world.Layers.Define(Obstacle, "Obstacle");
        world.Layers.Define(Hero, "Hero");
        world.Layers.Define(Enemy, "Enemy");
        world.Layers.Define(Projectile, "Projectile");
        return world;
    }

    /// <summary>
    /// Sets one bit per layer: Mask(Obstacle, Enemy) is 4 + 16 = 20. No layers give 0, and a
    /// repeated layer changes nothing. Numbers must stay within 0 to 31, since a shift by 32 wraps
    /// round to bit 0.
    /// </summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (int l in layers) m |= 1 << l;
        return m;
    }

    public static SphereCollider Target(World world, string name, Vector3 at, string tag = "Enemy", int layer = Enemy, float radius = 0.5f)
    {
        SceneObject o = world.CreateObject(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = at;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    public static BoxCollider Wall(World world, Vector3 at, Vector3 size)
    {
        SceneObject o = world.CreateObject("wall");
        o.Layer = Obstacle;
        o.Transform.Position = at;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>A character with health 100 (normal difficulty) and a sphere body on the enemy layer.</summary>
    public static BaseCharacter Character(World world, string name, Vector3 at)
    {
        SphereCollider body = Target(world, name, at);
        SceneObject o = body.SceneObject;
        QXB_Health h = o.AddComponent<QXB_Health>();
        h.Difficulty = new QXB_Diffuculty();
        BaseCharacter c = o.AddComponent<BaseCharacter>();
        // Hands the character the same sphere that Target placed, so the body being hit and the
        // one the character knows are one collider.
        c.collider = body;
        return c;
    }

    /// <summary>A pool holding a projectile template (its own values as given), a landing marker and a hit effect.</summary>
    public static QXB_ObjectPooler Pool(World world, Action<ProjectileController>? template = null)
    {
        SceneObject po = world.CreateObject("pool");
        // Kept inactive until the item list and PoolInStart are set, so the pool does not start up
        // half filled.
        po.SetActive(false);
        QXB_ObjectPooler pool = po.AddComponent<QXB_ObjectPooler>();
        // The templates are created without a world, unlike the pool object itself.
        var projectile = new SceneObject("Default Projectile");
        ProjectileController pc = projectile.AddComponent<ProjectileController>();
        // Runs before the template joins the list, so the given values are in place when the pool
        // is activated.
        template?.Invoke(pc);
        pool.itemsToPool.Add(new ObjectPoolItem { objectToPool = projectile, amountToPool = 2 });
        pool.itemsToPool.Add(new ObjectPoolItem { objectToPool = new SceneObject("ParabolicTarget"), amountToPool = 1 });
        pool.itemsToPool.Add(new ObjectPoolItem { objectToPool = new SceneObject("Default Projectile Hit VFX"), amountToPool = 1 });
        pool.PoolInStart = true;
        po.SetActive(true);
        return pool;
    }
}
