/*
 * Runs the script "wait_until menu; mark" against the real scene, ticking it once before each
 * world step, and compares the frame in which mark ran with the frame after which the menu was
 * first seen standing.
 */
using Zorvane.Engine;
using Zorvane.Game.Interface;

namespace Zorvane.Game.Tests.Menu;

/// <summary>The "menu" condition of console scripts over the real scene.</summary>
public class MenuConditionTests
{
    [Fact]
    public void Wait_until_menu_holds_the_next_lines_through_loading_and_the_dialog_until_the_menu_stands()
    {
        var scene = new MenuScene();
        World world = scene.World;
        var marks = new List<int>();
        bool dialogSeen = false;
        // Tick runs before Step, so the frame about to run is FrameCount + 1. If the menu first
        // stands after frame 200, the next tick must record 201.
        world.System<DebugConsole>().Register("mark", () => marks.Add(world.Time.FrameCount + 1));
        var script = new ConsoleScript(world, ConsoleScript.Split("wait_until menu; mark"));
        int stoodAfter = -1;
        for (int i = 0; i < (int)(30f / MenuScene.Dt) && marks.Count == 0; i++)
        {
            script.Tick();
            world.Step(MenuScene.Dt);
            dialogSeen |= scene.Screen(Zorvane.Game.Core.AddressableNames.OpenDialogUIName) is not null;
            if (stoodAfter < 0 && MainMenuLinks.Instance is { Stands: true }) stoodAfter = world.Time.FrameCount;
        }
        Assert.True(dialogSeen, "The opening dialog never showed.");
        Assert.True(stoodAfter > 0, "The menu never stood.");
        Assert.Equal([stoodAfter + 1], marks); // the first frame that finds the menu standing
    }
}
