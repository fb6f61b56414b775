using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// The scene's stand-in for the character selection, the run start and the landed ship: when the scene first runs it
/// loads the inventories (<see cref="Inventories.InitializeAll"/>, which sends the squad manager the "Character"
/// upgrades), chooses the class, spawns the squad with the room's enemies active and places the room's enemies from
/// the pool.
/// </summary>
/// <remarks>
/// The scene is built as one batch, so the squad manager and the pool only hold their instances once it has closed:
/// that is why all of this waits for the first run.
/// </remarks>
public sealed class SquadStart : Component
{
    public HerosManager? heros;
    public HerosManagerBridge? herosBridge;
    public QXB_ObjectPooler? pool;
    public HeroClass heroClass;
    public List<(string Key, Vector3 At)> enemies = new();

    protected override void OnStart()
    {
        if (heros is null || herosBridge is null) return;
        // The run starts: the inventories load and send the "Character" upgrades, which the squad manager holds until
        // the squad has spawned and then applies through the heroes' own stat step.
        Inventories.Instance?.InitializeAll();
        Spawn(herosBridge, heroClass);
        QXB_ObjectPooler? from = QXB_ObjectPooler.Instance ?? pool;
        if (from is null) return;
        for (int i = 0; i < enemies.Count; i++) Place(from, enemies[i].Key, enemies[i].At);
    }

    /// <summary>Chooses the class and spawns the squad (as the character selection and the landed ship would), with the
    /// room's enemies active.</summary>
    public static void Spawn(HerosManagerBridge herosBridge, HeroClass heroClass)
    {
        herosBridge.ClassSelected(heroClass);
        Player.RoomEnemiesActive = true;
        herosBridge.SpawnHeros();
    }

    /// <summary>Takes one enemy of <paramref name="key"/> from the pool and places it, active, at <paramref name="at"/>.</summary>
    public static void Place(QXB_ObjectPooler pool, string key, Vector3 at)
    {
        pool.GetPooledObject(key, o =>
        {
            o.Transform.Position = at;
            o.SetActive(true);
        });
    }
}
