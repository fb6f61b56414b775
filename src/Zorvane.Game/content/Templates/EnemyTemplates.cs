/*
 * Builds the scene objects for enemies, their shots, a flat marker and a hit burst in code, then
 * hands them to the asset catalogue and, if there is one, the object pool. Register is the entry
 * point: it reads the combat values and difficulty once and passes them to one builder per key.
 * The enemy builders are layered: Body makes what all enemies share, Biter adds pathfinding and
 * biting on top, and Bug02 adds a gun on top of that, while Egg01 builds straight on Body.
 * Templates refer to one another by key string, so a bug's gun and its death effect depend on the
 * other registrations made here.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The enemy and projectile templates, as the editor would have made them, and their registration in the asset
/// catalogue and the object pool under their keys ("Bug01", "Bug02", "Egg01", "Default Projectile", "Enemy Projectile",
/// "ParabolicTarget", "Default Projectile Hit VFX").
/// </summary>
/// <remarks>
/// Look: bugs are dark violet spheres with small cones for mandibles (Bug02 larger and redder), eggs pale ovals that
/// pulse, projectiles short bright streaks; hits flash the enemy's renderers.
/// </remarks>
public static class EnemyTemplates
{
    /// <summary>
    /// Layers and masks are resolved once from the GameLayers names, then reused by the builders.
    /// </summary>
    private static readonly int EnemyLayer = GameLayers.Index(GameLayers.Enemy);
    private static readonly int ProjectileLayer = GameLayers.Index(GameLayers.Projectile);
    private static readonly int HeroMask = GameLayers.Mask(GameLayers.Hero);
    /// <summary>
    /// The shot masks are named after what gets hit, not who fires: enemy shots use HeroShotMask,
    /// the hero's use EnemyShotMask. Both include obstacles.
    /// </summary>
    private static readonly int HeroShotMask = GameLayers.Mask(GameLayers.Hero, GameLayers.Obstacle);
    private static readonly int EnemyShotMask = GameLayers.Mask(GameLayers.Enemy, GameLayers.Obstacle);

    /// <summary>
    /// Each key is both the catalogue key and the root object's name. EnemyProjectileKey also picks
    /// the streak colour in Projectile and is what Bug02's guns name, and HitEffectKey doubles as
    /// every enemy's death particle.
    /// </summary>
    public const string Bug01Key = "Bug01";
    public const string Bug02Key = "Bug02";
    public const string Egg01Key = "Egg01";
    public const string HeroProjectileKey = "Default Projectile";
    public const string EnemyProjectileKey = "Enemy Projectile";
    public const string ParabolicTargetKey = "ParabolicTarget";
    public const string HitEffectKey = "Default Projectile Hit VFX";

    /// <summary>The combat values from content, or the built-in defaults (logged) when the file is missing.</summary>
    public static CombatConfig Config(World world) =>
        ContentConfig.LoadOrDefault<CombatConfig>(world);

    /// <summary>The enemies' damage scaling: Config/Diffuculty, or the normal defaults (logged) when it is missing.</summary>
    public static QXB_Diffuculty Difficulty(World world) =>
        ContentConfig.LoadOrDefault<QXB_Diffuculty>(world);

    /// <summary>Registers every template in the catalogue and, when given, as a kind of the pool.</summary>
    public static void Register(World world, QXB_ObjectPooler? pool)
    {
        // One config and one difficulty object serve all the builders, so every enemy's health
        // component refers to the same difficulty instance.
        CombatConfig c = Config(world);
        QXB_Diffuculty d = Difficulty(world);
        Add(world, pool, Bug01Key, Bug01(c, d), 8);
        Add(world, pool, Bug02Key, Bug02(c, d), 4);
        Add(world, pool, Egg01Key, Egg01(c, d), 4);
        Add(world, pool, HeroProjectileKey, Projectile(HeroProjectileKey, c.HeroProjectile, EnemyShotMask), 24);
        Add(world, pool, EnemyProjectileKey, Projectile(EnemyProjectileKey, c.EnemyProjectile, HeroShotMask), 12);
        Add(world, pool, ParabolicTargetKey, Marker(), 4);
        Add(world, pool, HitEffectKey, HitEffect(c.HitEffectSeconds), 16);
    }

    /// <summary>
    /// The catalogue and the pool receive the same template object, so a change to it reaches both.
    /// A null pool skips only the pool entry. EquipEnemy gets every template, projectiles and
    /// marker included, and runs before registration.
    /// </summary>
    private static void Add(World world, QXB_ObjectPooler? pool, string key, SceneObject template, int count)
    {
        AudioContent.EquipEnemy(world, template);
        world.Assets.Register(key, template);
        pool?.AddItemToPooler(new ObjectPoolItem { objectToPool = template, amountToPool = count, PoolExpand = true });
    }

    public static SceneObject Bug01(CombatConfig c, QXB_Diffuculty d) => Biter<Bug01>(Bug01Key, EnemyClass.Bug01, c.Bug01, d, c);

    public static SceneObject Bug02(CombatConfig c, QXB_Diffuculty d)
    {
        // Biter has already attached the Bug02 component, which is why the lookup below can use
        // the null-forgiving operator.
        SceneObject root = Biter<Bug02>(Bug02Key, EnemyClass.Bug02, c.Bug02, d, c);
        Bug02 bug = root.GetComponent<Bug02>()!;
        bug.RangedFireRate = c.Bug02.RangedFireRate;

        // The gun's damage follows the bug's own damage when its values are assigned (with the level's scaling).
        SceneObject muzzle = Child(root, "Muzzle", new Vector3(0f, 0.6f, c.Bug02.BodyRadius + 0.1f));
        Gun gun = root.AddComponent<Gun>();
        gun.range = c.Bug02.GunRange;
        gun.muzzles.Add(muzzle.Transform);
        GunContainer guns = root.AddComponent<GunContainer>();
        guns.guns.Add(gun);
        guns.startingGuns.Add(gun);
        guns.projectileAN = EnemyProjectileKey;
        // Mask and speed repeat what Register gives the enemy projectile template, so change both
        // places together.
        guns.layerMask = HeroShotMask;
        guns.speed = c.EnemyProjectile.Speed;
        bug.gunContainer = guns;
        return root;
    }

    public static SceneObject Egg01(CombatConfig c, QXB_Diffuculty d)
    {
        CombatConfig.EnemyValues v = c.Egg01;
        SceneObject root = Body<Egg01>(Egg01Key, EnemyClass.Egg01, v, d);
        // The root's scale stretches its children too: with a BodyRadius of 0.5 the shell's centre
        // moves from height 0.5 to 0.675.
        root.Transform.LocalScale = new Vector3(1f, 1.35f, 1f); // an oval
        // This trigger sphere, with its own radius, comes in addition to the body collider that
        // Body added.
        Sphere(root, v.ContactRadius, trigger: true);
        Look(Child(root, "Shell", new Vector3(0f, v.BodyRadius, 0f)), PrimitiveShape.Sphere, EggColor, v.BodyRadius * 2f);
        EggPulse pulse = root.AddComponent<EggPulse>();
        pulse.scale = v.PulseScale;
        pulse.period = v.PulseSeconds;
        return root;
    }

    /// <summary>
    /// Body must run first, since it creates the T and DeathDisable components fetched here.
    /// </summary>
    private static SceneObject Biter<T>(string name, EnemyClass kind, CombatConfig.EnemyValues v, QXB_Diffuculty d, CombatConfig c) where T : BaseBiterEnemy, new()
    {
        SceneObject root = Body<T>(name, kind, v, d);
        T e = root.GetComponent<T>()!;
        PathAgent agent = root.AddComponent<PathAgent>();
        agent.MaxSpeed = v.MoveSpeed;
        agent.Radius = v.BodyRadius;
        // Stopping at 60% of the bite radius brings the agent closer than the bare edge of its
        // reach: a BiteRadius of 1.5 gives 0.9.
        agent.StoppingDistance = v.BiteRadius * 0.6f;
        e.aiPath = agent;
        e.radius = v.BiteRadius;
        e.biteAttackLayerMask = HeroMask;
        e.biteAttackHurtPoint = Child(root, "BitePoint", new Vector3(0f, 0.3f, v.BodyRadius)).Transform;
        // The step of 2 visits only -1 and 1, giving mirrored sides. With a BodyRadius of 0.5 the
        // cones sit at x = -0.2 and 0.2, y = 0.3, z = 0.45.
        for (int i = -1; i <= 1; i += 2)
        {
            SceneObject cone = Child(root, i < 0 ? "MandibleL" : "MandibleR", new Vector3(0.4f * i * v.BodyRadius, v.BodyRadius * 0.6f, v.BodyRadius * 0.9f));
            // A quarter turn about X lays the cone's long Y axis along Z, the axis on which the
            // bite point is offset.
            cone.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
            Look(cone, PrimitiveShape.Cone, MandibleColor, new Vector3(0.18f, 0.35f, 0.18f) * (v.BodyRadius * 2f));
        }
        Look(Child(root, "Body", new Vector3(0f, v.BodyRadius, 0f)), PrimitiveShape.Sphere, kind == EnemyClass.Bug02 ? Bug02Color : Bug01Color, v.BodyRadius * 2f).Outline = true;
        // Only Bug02 has a gun, so Bug01 passes null for the gun range.
        BiterGraphs.Equip(e, agent, v.BiteRadius, kind == EnemyClass.Bug02 ? c.Bug02.GunRange : null);
        // Body creates DeathDisable before any agent exists, so the agent is filled in here. Eggs
        // have no agent and leave it unset.
        root.GetComponent<DeathDisable>()!.agent = agent;
        return root;
    }

    private static SceneObject Body<T>(string name, EnemyClass kind, CombatConfig.EnemyValues v, QXB_Diffuculty d) where T : BaseEnemy, new()
    {
        var root = new SceneObject(name) { Tag = "Enemy", Layer = EnemyLayer };
        // Raising the sphere by its own radius rests it on the root's origin: a radius of 0.4
        // spans heights 0 to 0.8.
        SphereCollider body = Sphere(root, v.BodyRadius, new Vector3(0f, v.BodyRadius, 0f));
        QXB_Health health = root.AddComponent<QXB_Health>();
        health.Difficulty = d;
        health.Max = v.MaxHealth;
        T e = root.AddComponent<T>();
        e.EnemyClass = kind;
        e.HealthComponent = health;
        e.collider = body;
        // MaxHealth goes into both the health component and the base stats, from the same config
        // value.
        e.BaseStats = new BaseStats { MaxHealth = v.MaxHealth, Damage = v.Damage, MoveSpeed = v.MoveSpeed, FireRate = v.FireRate };
        e.bodyYOffset = v.BodyRadius;
        e.iFrameTime = 0f;
        e.DeadParticleName = new[] { HitEffectKey };
        // The root is the parent because Biter and Egg01 add their visible parts as its children
        // after this method returns.
        e.renderersParent = root.Transform;

        // Wiring: a death takes the body out of the fight and puts the enemy away shortly after.
        DeathDisable death = root.AddComponent<DeathDisable>();
        death.body = body;
        e.OnDied.Wire(death.Died);
        ObjectiveContent.WireEnemy(root, e);
        return root;
    }

    /// <summary>
    /// Hero and enemy shots share this builder and differ only in key, config values, mask and
    /// colour.
    /// </summary>
    private static SceneObject Projectile(string name, CombatConfig.ProjectileValues v, int mask)
    {
        var root = new SceneObject(name) { Layer = ProjectileLayer };
        root.SetActive(false);
        ProjectileController p = root.AddComponent<ProjectileController>();
        p.projectileParams = new ProjectileParams { projectileType = ProjectileType.Straight, speed = v.Speed, height = 1f, hitRadius = 1f, layerMask = mask };
        p.maxLifetime = v.MaxLifetime;
        Look(Child(root, "Streak"), PrimitiveShape.Cube, name == EnemyProjectileKey ? EnemyShotColor : HeroShotColor, new Vector3(0.08f, 0.08f, 0.6f));
        return root;
    }

    private static SceneObject Marker()
    {
        var root = new SceneObject(ParabolicTargetKey);
        // The root's Y scale of 0.02 flattens the cylinder into a thin disc.
        root.Transform.LocalScale = new Vector3(1f, 0.02f, 1f);
        Look(Child(root, "Disc"), PrimitiveShape.Cylinder, new Color(1f, 0.55f, 0.1f, 0.6f));
        return root;
    }

    private static SceneObject HitEffect(float seconds)
    {
        var root = new SceneObject(HitEffectKey);
        QXB_DestroySelf life = root.AddComponent<QXB_DestroySelf>();
        life.DestroyTime = seconds;
        life.DestroyTotaly = false; // hidden, so the pool takes it back
        Look(Child(root, "Burst"), PrimitiveShape.Sphere, HitColor, 0.35f);
        return root;
    }

    /// <summary>
    /// Biter picks between the two bug colours by enemy class, and Projectile picks between the
    /// shot colours by key.
    /// </summary>
    private static readonly Color Bug01Color = new(0.32f, 0.12f, 0.45f);
    private static readonly Color Bug02Color = new(0.42f, 0.1f, 0.38f);
    private static readonly Color MandibleColor = new(0.18f, 0.06f, 0.24f);
    private static readonly Color EggColor = new(0.93f, 0.9f, 0.78f);
    private static readonly Color HeroShotColor = new(1f, 0.95f, 0.5f);
    private static readonly Color EnemyShotColor = new(0.75f, 1f, 0.3f);
    private static readonly Color HitColor = new(1f, 0.9f, 0.7f);
}
