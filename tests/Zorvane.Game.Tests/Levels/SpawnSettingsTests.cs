/*
 * Tests the settings that control enemy spawning: how ranged numbers are drawn, which defaults a
 * new wave has, and how a JSON preset is read into them. The range tests draw many values from a
 * seeded generator and look at what came out, so their results repeat from run to run. The preset
 * test writes its own file to a temporary folder and loads it through ResourceLibrary.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

public class SpawnSettingsTests
{
    /// <summary>
    /// Enough to reach the edges: the chance that 4000 even draws all miss a given 1% of a range is
    /// about e^-40.
    /// </summary>
    private const int Draws = 4000;

    /// <summary>
    /// Truncation goes toward zero, so -1.5 becomes -1, where rounding down would give -2. The
    /// upper bound is left out: 1.9 to 3.7 becomes 1 to 3 and yields 1 and 2. Equal bounds would
    /// leave nothing to draw, so they yield the bound itself.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f, new[] { 2, 3, 4 })]
    [InlineData(1.9f, 3.7f, new[] { 1, 2 })]
    [InlineData(-1.5f, 2f, new[] { -1, 0, 1 })]
    [InlineData(0f, 1f, new[] { 0 })]
    [InlineData(3f, 3f, new[] { 3 })]
    [InlineData(3.2f, 3.9f, new[] { 3 })] // both bounds truncate to 3: equal bounds
    [InlineData(5f, 2f, new[] { 2, 3, 4 })] // reversed: between the smaller and the larger bound
    public void An_int_range_draws_from_its_truncated_lower_bound_up_to_but_not_including_the_upper(float x, float y, int[] expected)
    {
        var rng = new SeededRandom(11);
        RandomizeableInt r = RandomizeableInt.Range(x, y);
        // Distinct values in ascending order, so they compare directly with the expected array.
        var seen = new SortedSet<int>();
        for (int i = 0; i < Draws; i++) seen.Add(r.GetValue(rng));
        Assert.Equal(expected, seen.ToArray());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 3f)]
    [InlineData(-2f, -1f)]
    public void A_float_range_draws_across_both_bounds(float x, float y)
    {
        var rng = new SeededRandom(11);
        RandomizeableFloat r = RandomizeableFloat.Range(x, y);
        // Each starts at the opposite extreme, so the first draw replaces both.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float v = r.GetValue(rng);
            Assert.InRange(v, x, y);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The lowest draw must fall in the bottom 1% of the range, for 0.5 to 3 between 0.5 and
        // 0.525; the highest is held to the top 1% likewise.
        Assert.InRange(lo, x, x + (y - x) * 0.01f);
        Assert.InRange(hi, y - (y - x) * 0.01f, y);
        Assert.Equal(2.5f, RandomizeableFloat.Range(2.5f, 2.5f).GetValue(rng));
    }

    [Fact]
    public void Each_read_of_a_randomized_value_draws_anew_and_a_fixed_one_ignores_its_range()
    {
        var world = new World(3);
        // The ranged reads below pass no generator, so a world is made current first.
        world.MakeCurrent();
        RandomizeableInt count = RandomizeableInt.Range(0f, 100f);
        RandomizeableFloat delay = RandomizeableFloat.Range(0f, 10f);
        var counts = new HashSet<int>();
        var delays = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            counts.Add(count); // the conversion reads, so it draws
            delays.Add(delay);
        }
        // Repeats are likely among 20 draws from 100 numbers, so more than 10 distinct ones is
        // enough; a value drawn once and kept would give 1.
        Assert.True(counts.Count > 10);
        Assert.True(delays.Count > 10);

        // The range holds neither 7 nor 0.25, so a draw from it by mistake would show.
        var fixedInt = new RandomizeableInt(7) { valueVector = new Vector2(50f, 60f) };
        var fixedFloat = new RandomizeableFloat(0.25f) { valueVector = new Vector2(50f, 60f) };
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(7, fixedInt.GetValue()));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(0.25f, fixedFloat.GetValue()));
        Assert.Equal(4, ((RandomizeableInt)4).GetValue());
    }

    [Fact]
    public void A_new_wave_has_one_cycle_half_second_steps_no_limits_no_notices_and_starts_by_itself()
    {
        var info = new EnemySpawnInfo();
        Assert.True(info.autoSpawn);
        Assert.Equal(1, info.cycles.GetValue());
        Assert.False(info.cycles.randomize);
        Assert.Equal(0.5f, info.spawnInterval.GetValue());
        Assert.Equal(0.5f, info.delayBetweenCycles.GetValue());
        // For these limits and notices -1 means none.
        Assert.Equal(-1, info.maxTotalSpawnedEnemies);
        Assert.Equal(-1, info.maxTotalActiveEnemies);
        Assert.Equal(-1, info.notifyTotalCount);
        Assert.Equal(-1, info.notifyActiveCount);
        Assert.Empty(info.enemyWeights);
        // The two values the designer always sets read as the records' own defaults until then.
        Assert.Equal(1f, info.initialSpawnDelay.GetValue());
        Assert.Equal(1, info.spawnCountPerCycle.GetValue());

        var weight = new EnemyWeight();
        Assert.Equal((EnemyClass.Bug01, 1f, -1, -1), (weight.enemyClass, weight.spawnWeight, weight.maxSpawnCount, weight.maxActive));
        var r = new RandomizeableInt();
        Assert.Equal((false, new Vector2(0f, 1f), new Vector2(0f, 1f), 1), (r.randomize, r.valueVector, r.vectorMinMax, r.value));
    }

    [Fact]
    public void A_preset_file_takes_plain_numbers_for_fixed_values_and_objects_for_ranges()
    {
        // A unique name keeps runs at the same time out of each other's files.
        string root = Path.Combine(Path.GetTempPath(), "zorvane-spawn-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // The preset covers the accepted forms: a plain number for a fixed value, an object
            // for a range, and a vector written either as an array or with x and y.
            File.WriteAllText(Path.Combine(root, "Wave.json"), """
                {
                  "$type": "EnemySpawnData",
                  "EnemySpawnInfo": {
                    "maxTotalActiveEnemies": 3,
                    "enemyWeights": [ { "enemyClass": "Bug02", "spawnWeight": 2, "maxSpawnCount": 4 } ],
                    "cycles": -1,
                    "spawnCountPerCycle": { "randomize": true, "valueVector": [2, 5] },
                    "initialSpawnDelay": { "randomize": true, "valueVector": { "x": 0.5, "y": 1.5 }, "vectorMinMax": [0, 5] },
                    "spawnInterval": 0.25
                  }
                }
                """);
            var world = new World(1);
            var library = new ResourceLibrary(world, root);
            EnemySpawnInfo info = library.Load<EnemySpawnData>("Wave")!.EnemySpawnInfo;
            Assert.Equal(3, info.maxTotalActiveEnemies);
            Assert.Equal(-1, info.cycles.GetValue());
            Assert.False(info.cycles.randomize);
            Assert.True(info.spawnCountPerCycle.randomize);
            Assert.Equal(new Vector2(2f, 5f), info.spawnCountPerCycle.valueVector);
            Assert.Equal(new Vector2(0.5f, 1.5f), info.initialSpawnDelay.valueVector);
            Assert.Equal(new Vector2(0f, 5f), info.initialSpawnDelay.vectorMinMax);
            Assert.Equal(0.25f, info.spawnInterval.GetValue());
            Assert.Equal(0.5f, info.delayBetweenCycles.GetValue()); // absent: the constructor's value
            EnemyWeight w = Assert.Single(info.enemyWeights);
            // maxActive is absent from the file, so it keeps its default of -1.
            Assert.Equal((EnemyClass.Bug02, 2f, 4, -1), (w.enemyClass, w.spawnWeight, w.maxSpawnCount, w.maxActive));
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
