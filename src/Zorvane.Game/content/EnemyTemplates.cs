/*
 * Builds the enemy, projectile, marker and hit-effect templates from the combat numbers and makes
 * them available by key. Register is the entry point: it loads the combat values and the
 * difficulty once, hands them to the builders, and passes each finished template to Add for the
 * catalogue and the optional pool. Enemies are built in layers: Body makes the shared base, Biter
 * adds movement and biting on top, and the methods named after the enemies finish from one of the
 * two. TimedDisable and EggPulse are small per-frame behaviours that the templates carry.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>The tunable numbers of the enemies and projectiles (content/Config/CombatConfig.json).</summary>
public sealed class CombatConfig : Asset
{
    /// <summary>
    /// One record serves all three enemies, but the builders read only what each needs: the bite
    /// radius goes to the bugs, the ranged rate and gun range to Bug02, the contact and pulse
    /// values to Egg01.
    /// </summary>
    public sealed class EnemyValues
    {
        public int MaxHealth = 30;
        public int Damage = 5;
        public float MoveSpeed = 4f;
        public float FireRate = 1f;
        public float BiteRadius = 1.2f;
        public float BodyRadius = 0.5f;
        public float RangedFireRate = 0.5f;
        public float GunRange = 9f;
        public float ContactRadius = 1f;
        public float PulseScale = 1.1f;
        public float PulseSeconds = 0.7f;
    }

    public sealed class ProjectileValues
    {
        public float Speed = 20f;
        public float MaxLifetime = 2f;
    }

    public EnemyValues Bug01 = new();
    /// <summary>
    /// The initialiser replaces only the named fields, so Bug02 keeps the record's GunRange of 9
    /// and RangedFireRate of 0.5.
    /// </summary>
    public EnemyValues Bug02 = new() { MaxHealth = 80, Damage = 8, MoveSpeed = 2.6f, FireRate = 0.5f, BodyRadius = 0.75f, BiteRadius = 1.5f };
    public EnemyValues Egg01 = new() { MaxHealth = 60, MoveSpeed = 0f, BodyRadius = 0.6f };
    public ProjectileValues HeroProjectile = new() { Speed = 24f, MaxLifetime = 1.5f };
    /// <summary>
    /// Speed times MaxLifetime is 22.5 here, well over Bug02's GunRange of 9; lowering either
    /// number shrinks that margin.
    /// </summary>
    public ProjectileValues EnemyProjectile = new() { Speed = 9f, MaxLifetime = 2.5f };
    public float HitEffectSeconds = 0.2f;
}

/// <summary>Puts its object away a fixed time after each activation (hit effects returning to the pool).</summary>
public sealed class TimedDisable : Component
{
    public float seconds = 0.2f;
    private float _left;

    /// <summary>
    /// The countdown restarts on each enabling, so a reused effect gets its full time and not what
    /// its last use left over.
    /// </summary>
    protected override void OnEnable() => _left = seconds;

    protected override void OnUpdate()
    {
        _left -= World!.Time.DeltaTime;
        // The object is switched off and not destroyed, so it can be activated again.
        if (_left <= 0f) SceneObject.SetActive(false);
    }
}

/// <summary>An egg's slow swelling and shrinking about its rest scale (per frame, no allocation).</summary>
public sealed class EggPulse : Component
{
    public float scale = 1.1f;
    public float period = 0.7f;
    private Vector3 _rest;
    private float _t;

    /// <summary>
    /// Egg01 sets its oval scale before adding this component, so the pulse swells about (1, 1.35,
    /// 1). Each frame multiplies this stored scale, not the current one, so the changes do not pile
    /// up.
    /// </summary>
    protected override void OnCreate() => _rest = Transform.LocalScale;

    protected override void OnUpdate()
    {
        _t += World!.Time.DeltaTime;
        // k goes from 0 to 1 and back once per period. With a period of 0.7, at 0.35 seconds the
        // cosine is -1, k is 1 and the scale factor is the full 1.1; at 0.7 it is 1 again. The
        // floor of 0.01 keeps a zero period from dividing by zero.
        float k = 0.5f * (1f - MathF.Cos(2f * MathF.PI * _t / MathF.Max(period, 0.01f)));
        Transform.LocalScale = _rest * (1f + (scale - 1f) * k);
    }
}

/// <summary>
/// The enemy and projectile templates, as the editor would have made them, and their registration in the asset
/// catalogue and the object pool under their keys ("Bug01", "Bug02", "Egg01", "Default Projectile", "Enemy Projectile",
/// "ParabolicTarget", "Default Projectile Hit VFX").
/// </summary>
/// <remarks>
/// Look (CONTENT.md): bugs are dark violet spheres with small cones, eggs pale ovals that pulse, projectiles short bright
/// streaks. The shapes are given to the renderers once the rendering components are in the engine; until then the
/// templates carry their physics, health and behaviour only.
/// </remarks>
public static class EnemyTemplates
{
    public const string Bug01Key = "Bug01";
    public const string Bug02Key = "Bug02";
    public const string Egg01Key = "Egg01";
    public const string HeroProjectileKey = "Default Projectile";
    public const string EnemyProjectileKey = "Enemy Projectile";
    public const string ParabolicTargetKey = "ParabolicTarget";
    public const string HitEffectKey = "Default Projectile Hit VFX";

    /// <summary>The combat values from content, or the built-in defaults (logged) when the file is missing.</summary>
    public static CombatConfig Config(World world)
    {
        CombatConfig? c = world.Resources.Load<CombatConfig>("Config/CombatConfig");
        if (c is not null) return c;
        world.Log.Warning("Config/CombatConfig is missing; the enemies use their built-in values.");
        return new CombatConfig();
    }

    /// <summary>The enemies' damage scaling: Config/Diffuculty, or the normal defaults (logged) when it is missing.</summary>
    public static QXB_Diffuculty Difficulty(World world)
    {
        QXB_Diffuculty? d = world.Resources.Load<QXB_Diffuculty>("Config/Diffuculty");
        if (d is not null) return d;
        world.Log.Warning("Config/Diffuculty is missing; damage is not scaled.");
        return new QXB_Diffuculty();
    }

    /// <summary>Registers every template in the catalogue and, when given, as a kind of the pool.</summary>
    public static void Register(World world, QXB_ObjectPooler? pool)
    {
        // The same two objects go to all the enemy builders, so the three enemies share one
        // difficulty.
        CombatConfig c = Config(world);
        QXB_Diffuculty d = Difficulty(world);
        Add(world, pool, Bug01Key, Bug01(c, d), 8);
        Add(world, pool, Bug02Key, Bug02(c, d), 4);
        Add(world, pool, Egg01Key, Egg01(c, d), 4);
        // The mask is 16 | 4 = 20, enemies and obstacles, so it leaves the heroes' own layer out.
        Add(world, pool, HeroProjectileKey, Projectile(HeroProjectileKey, c.HeroProjectile, GameLayers.Mask(GameLayers.Enemy, GameLayers.Obstacle)), 24);
        Add(world, pool, EnemyProjectileKey, Projectile(EnemyProjectileKey, c.EnemyProjectile, GameLayers.Mask(GameLayers.Hero, GameLayers.Obstacle)), 12);
        Add(world, pool, ParabolicTargetKey, Marker(), 4);
        Add(world, pool, HitEffectKey, HitEffect(c.HitEffectSeconds), 16);
    }

    private static void Add(World world, QXB_ObjectPooler? pool, string key, SceneObject template, int count)
    {
        world.Assets.Register(key, template);
        // Catalogue and pool receive the same template object, so a change to it afterwards
        // concerns both. Without a pool, only the catalogue entry is made.
        pool?.AddItemToPooler(new ObjectPoolItem { objectToPool = template, amountToPool = count, PoolExpand = true });
    }

    public static SceneObject Bug01(CombatConfig c, QXB_Diffuculty d) => Biter<Bug01>(Bug01Key, EnemyClass.Bug01, c.Bug01, d);

    public static SceneObject Bug02(CombatConfig c, QXB_Diffuculty d)
    {
        SceneObject root = Biter<Bug02>(Bug02Key, EnemyClass.Bug02, c.Bug02, d);
        Bug02 bug = root.GetComponent<Bug02>()!;
        bug.RangedFireRate = c.Bug02.RangedFireRate;

        // Placed 0.1 beyond the body's radius, at 0.85 for the built-in 0.75, so shots start
        // outside the bug's own collider.
        var muzzle = Child(root, "Muzzle", new Vector3(0f, 0.6f, c.Bug02.BodyRadius + 0.1f));
        Gun gun = root.AddComponent<Gun>();
        gun.range = c.Bug02.GunRange;
        // The bite and the gun share one Damage number; changing it in the config alters both.
        gun.damage = c.Bug02.Damage;
        gun.muzzles.Add(muzzle.Transform);
        GunContainer guns = root.AddComponent<GunContainer>();
        guns.guns.Add(gun);
        guns.startingGuns.Add(gun);
        guns.projectileAN = EnemyProjectileKey;
        // Must agree with the mask that Register gives the enemy projectile template; the speed
        // below likewise comes from the same config value as the template's.
        guns.layerMask = GameLayers.Mask(GameLayers.Hero, GameLayers.Obstacle);
        guns.speed = c.EnemyProjectile.Speed;
        bug.gunContainer = guns;
        return root;
    }

    public static SceneObject Egg01(CombatConfig c, QXB_Diffuculty d)
    {
        CombatConfig.EnemyValues v = c.Egg01;
        // Starts from Body and not Biter, so an egg has no path agent, bite point or brain.
        SceneObject root = Body<Egg01>(Egg01Key, EnemyClass.Egg01, v, d);
        root.Transform.LocalScale = new Vector3(1f, 1.35f, 1f); // an oval
        // A second sphere beside the solid body: a trigger of radius 1 around a body of 0.6 with
        // the built-in values. The enemy's collider field still points at the body.
        var contact = root.AddComponent<SphereCollider>();
        contact.IsTrigger = true;
        contact.Radius = v.ContactRadius;
        EggPulse pulse = root.AddComponent<EggPulse>();
        pulse.scale = v.PulseScale;
        pulse.period = v.PulseSeconds;
        return root;
    }

    private static SceneObject Biter<T>(string name, EnemyClass kind, CombatConfig.EnemyValues v, QXB_Diffuculty d) where T : BaseBiterEnemy, new()
    {
        SceneObject root = Body<T>(name, kind, v, d);
        T e = root.GetComponent<T>()!;
        PathAgent agent = root.AddComponent<PathAgent>();
        agent.MaxSpeed = v.MoveSpeed;
        agent.Radius = v.BodyRadius;
        // Stops at 60 % of the bite radius, so the target is well within reach: 0.72 of 1.2 for
        // Bug01.
        agent.StoppingDistance = v.BiteRadius * 0.6f;
        e.aiPath = agent;
        e.radius = v.BiteRadius;
        e.biteAttackLayerMask = GameLayers.Mask(GameLayers.Hero);
        e.biteAttackHurtPoint = Child(root, "BitePoint", new Vector3(0f, 0.3f, v.BodyRadius)).Transform;
        // The loop runs for -1 and 1 only, giving one mandible per side at half the body radius: x
        // is ±0.25 for a radius of 0.5.
        for (int i = -1; i <= 1; i += 2) Child(root, i < 0 ? "MandibleL" : "MandibleR", new Vector3(0.25f * i * v.BodyRadius * 2f, 0.2f, v.BodyRadius));
        BiterBrain brain = root.AddComponent<BiterBrain>();
        // Enemy and brain refer to each other, so both links must be set.
        brain.enemy = e;
        e.brain = brain;
        return root;
    }

    private static SceneObject Body<T>(string name, EnemyClass kind, CombatConfig.EnemyValues v, QXB_Diffuculty d) where T : BaseEnemy, new()
    {
        var root = new SceneObject(name) { Tag = "Enemy", Layer = GameLayers.Index(GameLayers.Enemy) };
        var body = root.AddComponent<SphereCollider>();
        body.Radius = v.BodyRadius;
        // Raising the centre by the radius rests the sphere's bottom on the root's origin, which
        // is therefore the enemy's foot point; bodyYOffset below repeats the same height.
        body.Center = new Vector3(0f, v.BodyRadius, 0f);
        QXB_Health health = root.AddComponent<QXB_Health>();
        health.Difficulty = d;
        // Maximum health is written here and again in BaseStats, so keep both on the same source.
        health.Max = v.MaxHealth;
        T e = root.AddComponent<T>();
        e.EnemyClass = kind;
        e.HealthComponent = health;
        e.collider = body;
        e.BaseStats = new BaseStats { MaxHealth = v.MaxHealth, Damage = v.Damage, MoveSpeed = v.MoveSpeed, FireRate = v.FireRate };
        e.bodyYOffset = v.BodyRadius;
        e.iFrameTime = 0f;
        // Refers to the hit effect by key, so that template has to be registered under
        // HitEffectKey.
        e.DeadParticleName = new[] { HitEffectKey };
        return root;
    }

    private static SceneObject Projectile(string name, CombatConfig.ProjectileValues v, int mask)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Index(GameLayers.Projectile) };
        // Switched off before the controller is added, so the template itself is not a live
        // projectile.
        root.SetActive(false);
        ProjectileController p = root.AddComponent<ProjectileController>();
        p.projectileParams = new ProjectileParams { projectileType = ProjectileType.Straight, speed = v.Speed, height = 1f, hitRadius = 1f, layerMask = mask };
        p.maxLifetime = v.MaxLifetime;
        return root;
    }

    private static SceneObject Marker()
    {
        var root = new SceneObject(ParabolicTargetKey);
        root.Transform.LocalScale = new Vector3(1f, 0.02f, 1f);
        return root;
    }

    private static SceneObject HitEffect(float seconds)
    {
        var root = new SceneObject(HitEffectKey);
        root.AddComponent<TimedDisable>().seconds = seconds;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
