using System.Numerics;
using quillmoor.audiomanager;
using quillmoor.bridge.runtime;
using quillmoor.bridge;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The rooms' hazards as the editor would have made them: the explosive barrel (a red cylinder with its broken bottom,
/// its blast ring on the floor, pooled fuse sparks, burst and smoke, a tick and a boom) and the barricade of planks the
/// bugs force open.
/// </summary>
public static class HazardTemplates
{
    public const string FuseKey = "BarrelFuse";
    public const string BurstKey = "BarrelBurst";
    public const string SmokeKey = "BarrelSmoke";

    private static readonly Color s_red = new(0.8f, 0.12f, 0.1f);
    private static readonly Color s_band = new(0.95f, 0.8f, 0.15f);
    private static readonly Color s_broken = new(0.35f, 0.1f, 0.08f);
    private static readonly Color s_ring = new(1f, 0.3f, 0.15f);
    private static readonly Color s_spark = new(1f, 0.75f, 0.2f);
    private static readonly Color s_fire = new(1f, 0.45f, 0.1f);
    private static readonly Color s_smoke = new(0.35f, 0.35f, 0.38f, 0.8f);

    /// <summary>The configuration, or its built-in values (logged) when the file is missing.</summary>
    public static HazardConfig Config(World world) => ContentConfig.LoadOrDefault<HazardConfig>(world);

    /// <summary>Registers the barrel's pooled effects and its sounds (once per world).</summary>
    public static void RegisterEffects(World world, QXB_ObjectPooler pool)
    {
        HazardSounds.Register(world);
        if (world.Assets.Contains(FuseKey)) return;
        AddEffect(world, pool, FuseKey, Effect(FuseKey, s_spark, 40f, 0, 0.35f, 2.5f, 1f, looping: true, back: 0f), 2);
        AddEffect(world, pool, BurstKey, Effect(BurstKey, s_fire, 0f, 60, 0.6f, 9f, -1f, looping: false, back: 1.2f), 2);
        AddEffect(world, pool, SmokeKey, Effect(SmokeKey, s_smoke, 0f, 30, 1.8f, 2f, -0.4f, looping: false, back: 2.2f), 2);
    }

    private static void AddEffect(World world, QXB_ObjectPooler pool, string key, SceneObject template, int count)
    {
        world.Assets.Register(key, template);
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = template, amountToPool = count, PoolExpand = true });
    }

    internal static SceneObject Effect(string key, Color color, float rate, int burst, float lifetime, float speed, float gravity, bool looping, float back)
    {
        var root = new SceneObject(key);
        root.SetActive(false);
        ParticleSystem particles = root.AddComponent<ParticleSystem>();
        particles.EmissionRate = rate;
        particles.Burst = burst;
        particles.Lifetime = lifetime;
        particles.Speed = speed;
        particles.Size = looping ? 0.07f : 0.25f;
        particles.Color = color;
        particles.Gravity = gravity;
        particles.Looping = looping;
        particles.Duration = looping ? 1f : 0.1f;
        if (back > 0f)
        {
            // Back to the pool once the burst has faded.
            QXB_DestroySelf self = root.AddComponent<QXB_DestroySelf>();
            self.DestroyTime = back;
            self.DestroyTotaly = false;
        }
        return root;
    }

    /// <summary>
    /// An explosive barrel standing at <paramref name="at"/> under <paramref name="room"/>: tagged "Barrel" on the Enemy
    /// layer (the heroes' shots and targeting reach it), its collider switched with the room's fights, a health of the
    /// configured size (difficulty-scaled hits), the body and its band (the flashing renderers), the hidden broken bottom
    /// and blast ring; a fused barrel sparks and ticks on its first hit. The blast shakes the camera and booms.
    /// </summary>
    public static ExplosiveBarrel Barrel(SceneObject room, string name, Vector3 at, HazardConfig config, QXB_Diffuculty difficulty, bool fused)
    {
        SceneObject root = Child(room, name, at);
        root.Tag = ExplosiveBarrel.BarrelTag;
        root.Layer = GameLayers.Index(GameLayers.Enemy);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.Size = new Vector3(0.8f, 1.2f, 0.8f);

        QXB_Health health = root.AddComponent<QXB_Health>();
        health.Max = config.barrelHealth;
        health.Difficulty = difficulty;

        SceneObject body = Child(root, "Body", new Vector3(0f, 0.6f, 0f));
        MeshRenderer drum = Look(body, PrimitiveShape.Cylinder, s_red, new Vector3(0.8f, 0.6f, 0.8f));
        SceneObject band = Child(body, "Band", new Vector3(0f, 0.35f, 0f));
        MeshRenderer stripe = Look(band, PrimitiveShape.Cylinder, s_band, new Vector3(1.04f, 0.12f, 1.04f));

        SceneObject bottom = Child(root, "Bottom", new Vector3(0f, 0.12f, 0f));
        Look(bottom, PrimitiveShape.Cylinder, s_broken, new Vector3(0.8f, 0.12f, 0.8f));
        bottom.SetActive(false);

        // The blast ring: a circle of diameter 1 in the ring's own space, which the barrel scales to the blast.
        SceneObject ring = Child(root, "Range", new Vector3(0f, 0.05f, 0f));
        LineRenderer circle = ring.AddComponent<LineRenderer>();
        circle.UseWorldSpace = false;
        circle.Color = s_ring;
        circle.Width = 0.12f;
        const int points = 48;
        circle.PositionCount = points + 1;
        for (int i = 0; i <= points; i++)
        {
            float a = MathF.Tau * i / points;
            circle.SetPosition(i, new Vector3(0.5f * MathF.Cos(a), 0f, 0.5f * MathF.Sin(a)));
        }

        ExplosiveBarrel barrel = root.AddComponent<ExplosiveBarrel>();
        barrel.Collider = box;
        barrel.health = health;
        barrel.BarrelBody = body;
        barrel.BarrelBottom = bottom;
        barrel.rangeIndicator = ring;
        barrel.renderers.Add(drum);
        barrel.renderers.Add(stripe);
        barrel.explosionRadius = config.explosionRadius;
        barrel.hitsToDestroy = config.hitsToDestroy;
        barrel.damagePercentage = config.damagePercentage;
        barrel.damageByEnemyType = config.damageByEnemyTypes.Count > 0;
        foreach (HazardConfig.KindDamage kind in config.damageByEnemyTypes)
        {
            barrel.damageByEnemyTypes.Add(new ExplosiveBarrel.DamageByEnemyType { enemyClass = kind.enemyClass, damagePercentage = kind.damagePercentage });
        }
        barrel.searchLayers = GameLayers.Mask(GameLayers.Enemy);
        barrel.particleNames.Add(BurstKey);
        barrel.particleNames.Add(SmokeKey);
        barrel.explodeAfterDelay = fused;
        barrel.explodeTime = config.explodeTime;
        barrel.fuseParticleName = FuseKey;
        barrel.tickSound = HazardSounds.Play(HazardSounds.Tick);
        QXB_AudioPlay boom = HazardSounds.Play(HazardSounds.Boom);
        barrel.explodedEvent.Wire(boom.Play);
        barrel.explodedEvent.Wire(ShakeCamera);
        ObjectiveContent.WireBarrel(root, barrel.explodedEvent);
        return barrel;
    }

    private static readonly Color s_plank = new(0.55f, 0.38f, 0.2f);

    /// <summary>
    /// A barricade centred at <paramref name="at"/> across an opening <paramref name="width"/> metres wide along Z: a
    /// blocking collider on the Obstacle layer and five planks, each a deformable mesh bowed into the room by shape 0 and
    /// thrown by shape 1; it creaks at each step and crashes when it breaks.
    /// </summary>
    public static DoorDestroy Barricade(SceneObject room, Vector3 at, float width, HazardConfig config)
    {
        SceneObject root = Child(room, "Barricade", at);
        root.Layer = GameLayers.Index(GameLayers.Obstacle);
        BoxCollider block = root.AddComponent<BoxCollider>();
        block.Center = new Vector3(0f, 1.5f, 0f);
        block.Size = new Vector3(0.5f, 3f, width);
        DoorDestroy door = root.AddComponent<DoorDestroy>();
        door.interval = config.barricadeInterval;
        door.destroyStep = config.barricadeSteps;
        door.collider = [block];
        var meshes = new List<DeformableMesh>();
        float[] heights = [0.35f, 0.9f, 1.45f, 2f, 2.55f];
        for (int i = 0; i < heights.Length; i++)
        {
            SceneObject plank = Child(root, "Plank " + (i + 1), new Vector3(-0.1f * (i % 2), heights[i], 0.15f * (i % 3 - 1)));
            // Slightly crooked, as nailed in a hurry.
            plank.Transform.LocalEulerAngles = new Vector3(4f * (i % 3 - 1), 0f, 0f);
            Look(plank, PrimitiveShape.Cube, s_plank, new Vector3(0.12f, 0.35f, width + 0.6f));
            DeformableMesh mesh = plank.AddComponent<DeformableMesh>();
            PlankBlendShapes shapes = plank.AddComponent<PlankBlendShapes>();
            shapes.mesh = mesh;
            shapes.scatterSpin = i % 2 == 0 ? 40f : -35f;
            shapes.scatterDistance = 1.8f + 0.5f * i;
            meshes.Add(mesh);
        }
        door.skinnedMeshRenderer = meshes.ToArray();
        QXB_AudioPlay creak = HazardSounds.Play(HazardSounds.Creak);
        QXB_AudioPlay crash = HazardSounds.Play(HazardSounds.Crash);
        door.StepEvent.Wire(creak.Play);
        door.DestroyedEvent.Wire(crash.Play);
        return door;
    }

    private static void ShakeCamera() => CameraController.Instance?.FireCameraShake();
}
