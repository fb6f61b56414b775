using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary><c>--autoplay CLASS:fail</c> as the host runs it (its default seed), for each class.</summary>
public class AutoplayFailTests
{
    private const float Dt = 1f / 30f;

    [Theory]
    [InlineData(HeroClass.Soldier)]
    [InlineData(HeroClass.Engineer)]
    [InlineData(HeroClass.Healer)] // its second try once stalled: a revived squad no longer hurt by what was left of a wave
    public void Fail_mode_reaches_both_fail_screens_of_two_tries_in_a_row_for_every_class(HeroClass heroClass)
    {
        World world = GameBootstrap.CreateWorld(new GameStart
        {
            Class = heroClass, Autoplay = true, AutoplayScreens = true, AutoplayFail = true, Prefs = TestStores.Fresh(),
        });
        world.MakeCurrent();
        int screens = 0;
        bool shown = false;
        // Each try shows two: REVIVE on the first, MAIN MENU (and the next try) on the second.
        bool TwoTries()
        {
            bool now = world.FindFirst<FailUI>() is { } f && f.SceneObject.ActiveInHierarchy;
            if (now && !shown) screens++;
            shown = now;
            return screens >= 4;
        }
        Assert.True(world.RunUntil(TwoTries, (int)(400f / Dt), Dt),
            $"{screens} fail screen(s) in 400 s; stuck at room {LevelController.Instance?.CurrentLevel}.");
    }
}
