using System.Globalization;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Bench;

/// <summary>
/// How hard the default content plays: every chapter of it played headless at 60 Hz by the autoplay, three seeds per
/// class, with the heroes' own health (nothing out of reach). Each run prints one machine line as it ends:
/// <c>balance chapter=C class=K seed=S ended=B won=B lowest_share=X lowest_room=R minutes=M</c>, where the share is the
/// sum of the squad's health over the sum of its maxima, sampled every frame the squad stands, its lowest room the room
/// played when it was lowest, and the minutes the game time from the world's start to the win or fail screen (a run
/// gives up after <see cref="MaxMinutes"/>, <c>ended=false</c>). The runs happen in <see cref="Setup"/>; the measured
/// frame is an empty one. <c>ZORVANE_BALANCE</c> narrows the runs for parallel processes: a list of
/// <c>chapter:class:seed</c> with <c>*</c> for any part (e.g. <c>2:Healer:*,1:*:3</c>); <c>ZORVANE_BALANCE_SEEDS</c>
/// plays more seeds (a count from 1, or a comma-separated list).
/// </summary>
public sealed class BalanceScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;
    /// <summary>The longest game time a run is given, in minutes.</summary>
    private const float MaxMinutes = 15f;
    private static readonly int[] s_seeds = SeedList();
    private static readonly HeroClass[] s_classes = [HeroClass.Soldier, HeroClass.Engineer, HeroClass.Healer];

    private readonly List<string> _lines = new();

    /// <summary>Seeds 1, 2 and 3; or as many from 1 as <c>ZORVANE_BALANCE_SEEDS</c> says, or the seeds it lists
    /// (comma-separated).</summary>
    private static int[] SeedList()
    {
        string? asked = Environment.GetEnvironmentVariable("ZORVANE_BALANCE_SEEDS");
        if (asked is not null && asked.Contains(',', StringComparison.Ordinal))
        {
            return Array.ConvertAll(asked.Split(',', StringSplitOptions.RemoveEmptyEntries), x => int.Parse(x, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
        int count = int.TryParse(asked, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3;
        int[] seeds = new int[count];
        for (int i = 0; i < count; i++) seeds[i] = i + 1;
        return seeds;
    }

    public string Name => "balance";

    public int WarmupFrames => 0;

    public int MeasuredFrames => 1;

    public void Setup()
    {
        string[] only = (Environment.GetEnvironmentVariable("ZORVANE_BALANCE") ?? "*:*:*").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int chapters = ChapterCount();
        for (int chapter = 1; chapter <= chapters; chapter++)
        {
            foreach (HeroClass heroClass in s_classes)
            {
                foreach (int seed in s_seeds)
                {
                    if (!Wanted(only, chapter, heroClass, seed)) continue;
                    string line = Play(chapter, heroClass, seed);
                    _lines.Add(line);
                    Console.WriteLine(line);
                }
            }
        }
    }

    /// <summary>How many chapters the default content has.</summary>
    private static int ChapterCount()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.MakeCurrent();
        world.Step(Dt);
        return LevelController.Instance?.ChapterDataList.Count ?? throw new InvalidOperationException("The scene has no level controller.");
    }

    private static bool Wanted(string[] only, int chapter, HeroClass heroClass, int seed)
    {
        foreach (string pattern in only)
        {
            string[] parts = pattern.Split(':');
            if (Matches(parts, 0, chapter.ToString(CultureInfo.InvariantCulture)) && Matches(parts, 1, heroClass.ToString())
                && Matches(parts, 2, seed.ToString(CultureInfo.InvariantCulture)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Matches(string[] parts, int index, string value) =>
        parts.Length <= index || parts[index] == "*" || string.Equals(parts[index], value, StringComparison.OrdinalIgnoreCase);

    /// <summary>One chapter played to its win or fail screen (or the time limit); its machine line.</summary>
    private static string Play(int chapter, HeroClass heroClass, int seed)
    {
        World world = GameBootstrap.CreateWorld(new GameStart
        {
            Seed = seed,
            Class = heroClass,
            Chapter = chapter,
            Autoplay = true,
            Prefs = PreferencesStore.InMemory(),
        });
        world.MakeCurrent();
        world.Step(Dt);
        LevelController level = LevelController.Instance ?? throw new InvalidOperationException("The scene has no level controller.");
        int maxFrames = (int)(MaxMinutes * 60f / Dt);
        float lowest = 1f;
        int lowestRoom = 0;
        bool ended = false, won = false;
        int frame = 1;
        for (; frame <= maxFrames; frame++)
        {
            world.Step(Dt);
            if (HerosManager.Instance is { herosSpawned: true, AllHeros.Count: > 0 } heros && !level.LevelFinished)
            {
                long health = 0, max = 0;
                foreach (BaseHero hero in heros.AllHeros)
                {
                    if (hero.HealthComponent is not { } component) continue;
                    health += Math.Max(component._Health, component.Min) - (long)component.Min;
                    max += component.Max - (long)component.Min;
                }
                float share = max > 0 ? (float)health / max : 1f;
                if (share < lowest)
                {
                    lowest = share;
                    lowestRoom = level.CurrentLevel;
                }
            }
            if (level.WinScreenOpened)
            {
                ended = won = true;
                break;
            }
            if (UISpawner.Instance is { failScreenSpawned: true })
            {
                ended = true;
                break;
            }
        }
        float minutes = Math.Min(frame, maxFrames) * Dt / 60f;
        return string.Create(CultureInfo.InvariantCulture,
            $"balance chapter={chapter} class={heroClass} seed={seed} ended={Flag(ended)} won={Flag(won)} lowest_share={lowest:F3} lowest_room={lowestRoom} minutes={minutes:F2}");
    }

    private static string Flag(bool value) => value ? "true" : "false";

    public void Frame()
    {
    }

    public string Report()
    {
        int won = 0;
        foreach (string line in _lines)
        {
            if (line.Contains(" won=true", StringComparison.Ordinal)) won++;
        }
        return string.Create(CultureInfo.InvariantCulture, $"balance: {won} of {_lines.Count} runs won");
    }
}
