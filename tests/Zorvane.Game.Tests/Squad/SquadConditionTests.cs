/*
 * Runs a script that waits on the squad condition and then marks a frame, once while the squad is
 * still spawning and once after it has spawned. The helper registers the condition and the mark
 * command and hands back the list the command fills. Each test ticks the script before it steps
 * the world, and the expected frame numbers depend on that order.
 */
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Squad;

/// <summary>The "squad" condition of console scripts, over the real squad and a stepped clock of 0.1 s frames.</summary>
public class SquadConditionTests
{
    private const float Dt = 0.1f;

    private static (ConsoleScript Script, List<int> Frames) Script(SquadFixture f)
    {
        GameConsoleConditions.Register(f.World);
        var frames = new List<int>();
        // The script ticks before the step, so the frame about to run is FrameCount + 1.
        f.World.System<DebugConsole>().Register("mark", () => frames.Add(f.World.Time.FrameCount + 1));
        return (new ConsoleScript(f.World, ConsoleScript.Split("wait_until squad; mark")), frames);
    }

    [Fact]
    public void Wait_until_squad_holds_the_next_line_until_the_spawn_has_completed()
    {
        var f = new SquadFixture();
        (ConsoleScript script, List<int> marks) = Script(f);
        SquadContent.StartSquad(f.Parts, HeroClass.Soldier);
        int spawnedAfter = -1;
        for (int i = 0; i < 60 && marks.Count == 0; i++)
        {
            script.Tick();
            f.World.Step(Dt);
            if (spawnedAfter < 0 && f.Heros.herosSpawned) spawnedAfter = f.World.Time.FrameCount;
        }
        Assert.True(spawnedAfter > 2, $"The squad spawned after frame {spawnedAfter}, too early to show a hold.");
        Assert.Equal([spawnedAfter + 1], marks); // the first frame that finds the squad spawned
    }

    [Fact]
    public void Wait_until_squad_does_not_hold_once_the_squad_has_spawned()
    {
        SquadFixture f = new SquadFixture().Spawn();
        (ConsoleScript script, List<int> marks) = Script(f);
        // The wait takes a tick of its own even when its condition already holds: with first = 20
        // the mark lands on 21, and the third tick adds no second mark.
        int first = f.World.Time.FrameCount + 1;
        for (int i = 0; i < 3; i++)
        {
            script.Tick();
            f.World.Step(Dt);
        }
        Assert.Equal([first + 1], marks);
    }
}
