using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.events.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The foundation's long-lived objects, first in the scene's hierarchy. All three are kept across scene loads; on a
/// reload the scene builds them again and the new copies remove themselves.
/// <list type="bullet">
/// <item><c>QXB_GameSettings</c> announces "Awake", "Start" and, on a device's first run, "FirstSession". Its six status
/// events are the hooks designers wire start-up reactions to; nothing in the game listens yet.</item>
/// <item><c>QXB_EventManager</c> is the designers' string-keyed bus. No game code talks through it, so it declares no
/// events yet; scene objects that need one add a declared name and a listener component.</item>
/// <item><c>QXB_ObjectPooler</c> holds every pooled template (enemies, projectiles, hit effects, emojis) and makes their first
/// copies when it first runs, a batch per frame.</item>
/// </list>
/// </summary>
public static class FoundationContent
{
    /// <summary>The objects <see cref="Build"/> made, for the builders that listen to the settings' statuses.</summary>
    public sealed class Parts
    {
        public required QXB_GameSettings Settings;
        public required QXB_ObjectPooler Pool;
    }

    public static Parts Build(World world)
    {
        SceneObject settings = world.CreateObject("QXB_GameSettings");
        QXB_GameSettings gameSettings = settings.AddComponent<QXB_GameSettings>();

        SceneObject bus = world.CreateObject("QXB_EventManager");
        bus.AddComponent<QXB_EventManager>();

        return new Parts { Settings = gameSettings, Pool = Pool(world) };
    }

    /// <summary>
    /// The object pool with every pooled kind (enemies, projectiles, hit effects, emojis), which it copies when it first runs.
    /// The one place the pool's kinds are registered: scenes and fixtures that need the pool make it here.
    /// </summary>
    public static QXB_ObjectPooler Pool(World world)
    {
        SceneObject poolObject = world.CreateObject("QXB_ObjectPooler");
        QXB_ObjectPooler pool = poolObject.AddComponent<QXB_ObjectPooler>();
        pool.PoolInStart = true;
        pool.perFrame = 50;

        // Templates are registered once per world; a reload keeps the surviving pool and its kinds.
        if (!world.Assets.Contains(EnemyTemplates.Bug01Key))
        {
            EnemyTemplates.Register(world, pool);
            HeroTemplates.RegisterEmojis(world, pool);
            EconomyTemplates.RegisterEffects(world, pool);
            SkillTemplates.RegisterPooled(world, pool);
        }
        return KeptParts.Keep(world, pool, static p => p);
    }
}
