using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Content;

/// <summary>The tool shed builds each pilot only when the start record asks for it, and a reload builds them again
/// for the new scene.</summary>
public class ToolsContentTests
{
    public static TheoryData<GameStart, bool, bool, bool, bool> Starts => new()
    {
        // start, run start, autopilot, result-screen pilot, menu shortcut
        { new GameStart(), false, false, false, false },
        { new GameStart { Class = HeroClass.Healer }, false, false, false, true },
        { new GameStart { Class = HeroClass.Soldier, RunStart = true }, true, false, false, true },
        { new GameStart { Class = HeroClass.Soldier, Autoplay = true }, false, true, false, true },
        { new GameStart { Class = HeroClass.Engineer, Autoplay = true, AutoplayFail = true }, false, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_scene_holds_the_pilots_its_start_asks_for_and_no_others(GameStart start, bool runStart, bool autopilot, bool screens, bool menu)
    {
        World world = GameBootstrap.CreateWorld(start with { Prefs = PreferencesStore.InMemory() });
        world.MakeCurrent();
        for (int load = 0; load < 2; load++)
        {
            Assert.Equal(runStart ? 1 : 0, world.FindAll<RunStartStandIn>().Count());
            Assert.Equal(autopilot ? 1 : 0, world.FindAll<Autopilot>().Count());
            Assert.Equal(screens ? 1 : 0, world.FindAll<ResultScreenPilot>().Count());
            Assert.Equal(menu ? 1 : 0, world.FindAll<MenuAutoStart>().Count());
            if (world.FindFirst<MenuAutoStart>() is { } auto) Assert.Equal(start.Class, auto.heroClass);
            // The run start drives the scene's level controller (on a reload the new build's duplicate removes itself).
            if (load == 0 && world.FindFirst<RunStartStandIn>() is { } run) Assert.Same(LevelController.Instance, run.level);
            world.LoadScene();
            world.Step(1f / 60f);
        }
    }
}
