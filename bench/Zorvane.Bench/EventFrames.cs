using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Bench;

/// <summary>
/// The one rule that splits every scenario's frames into event frames and steady frames (docs/ARCHITECTURE.md,
/// "Allocation rule for steady frames"). A frame is an event frame when, during it, content is made (an object
/// instantiated, a pooled copy made, a component created), loaded (the catalogue asked to load or instantiate, an area
/// or room's content changed, a path-finding rebuild asked for or done), started (a component's first start, a run started) or destroyed
/// (an object or component), or a save is written. Every other frame is steady and must allocate nothing: a skill use
/// that takes its objects from the pool, a shot, a hit, a spoken line on a pooled bubble are all steady.
/// </summary>
/// <remarks>The driver takes a <see cref="Snapshot"/> before each measured frame and compares after it; the counters
/// are the world's and, when the scene has them, the game's level, pool, path-finding and preferences.</remarks>
public readonly record struct EventFrames(
    int Instances, int Created, int Started, int Destroyed, int Requests,
    int Copies, int Runs, int ContentChanges, int Rescans, int RescansAsked, int Saves)
{
    /// <summary>The counters now (all zero without a world).</summary>
    public static EventFrames Snapshot(World? world)
    {
        if (world is null) return default;
        return new EventFrames(
            world.InstancesMade, world.ComponentsCreated, world.ComponentsStarted, world.DestroysDone,
            world.Assets.RequestsMade,
            QXB_ObjectPooler.Instance?.CopiesMade ?? 0,
            LevelController.Instance?.RunsStarted ?? 0,
            LevelController.Instance?.ContentChanges ?? 0,
            ScanNavmesh.Instance?.RescansDone ?? 0,
            ScanNavmesh.Instance?.RescansAsked ?? 0,
            GameStart.Of(world).Prefs?.SavesAsked ?? 0);
    }

    /// <summary>Whether the frame between <paramref name="before"/> and <paramref name="after"/> was an event frame.</summary>
    public static bool IsEvent(in EventFrames before, in EventFrames after) => before != after;
}
