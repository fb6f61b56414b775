using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Squad;
using static Zorvane.Game.Tests.Levels.SpawnerFixture;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The shipped enemies placed by the spawner and killed before the frame they were placed in ends.</summary>
public class PlacementKillTests
{
    [Theory]
    [InlineData(EnemyClass.Bug01)]
    [InlineData(EnemyClass.Bug02)]
    [InlineData(EnemyClass.Egg01)]
    public void Every_enemy_killed_in_its_placement_frame_counts_once_and_the_target_is_reached(EnemyClass kind)
    {
        var squad = new SquadFixture().Spawn();
        World world = squad.World;
        EnemySpawner spawner = world.CreateObject("EnemySpawner").AddComponent<EnemySpawner>();
        spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Bug01, EnemyTemplates.Bug01Key));
        spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Bug02, EnemyTemplates.Bug02Key));
        spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Egg01, EnemyTemplates.Egg01Key));
        SceneObject point = world.CreateObject("Spawn");
        point.Transform.Position = new Vector3(0f, 0f, 20f);

        // Each enemy is shot dead as soon as the spawner has placed it, within the same frame: a fresh copy of the pool
        // that has not had its first frame yet.
        // (The map of living enemies holds only the one just placed: the ones before it died at their placements.)
        var shot = new List<BaseEnemy>();
        int allKilled = 0;
        spawner.CurrentSpawnedEnemiesEvent.AddListener(_ =>
        {
            foreach (List<BaseEnemy> list in spawner.spawnedEnemies.Values)
            {
                foreach (BaseEnemy e in list.ToArray())
                {
                    shot.Add(e);
                    e.TakeDamage(1_000_000);
                }
            }
        });
        spawner.StartSpawning(Info(count: 5, delay: 0.5f, interval: 0.2f, weights: [W(kind, cap: 5)]), new List<Transform> { point.Transform });
        spawner.AllEnemiesKilled += () => allKilled++;
        squad.Step(3f);

        Assert.Equal(5, spawner.totalSpawned);
        Assert.Equal(5, shot.Count);
        Assert.Equal(5, spawner.totalKilled);
        Assert.Equal(1, allKilled);
        Assert.All(shot, e => Assert.False(e.IsAlive));
        // Dead for good: the first frame of a copy that died at its placement does not bring it back.
        squad.Step(1f);
        Assert.All(shot, e => Assert.False(e.IsAlive));
        Assert.Equal(5, spawner.totalKilled);
        Assert.Equal(1, allKilled);
    }
}
