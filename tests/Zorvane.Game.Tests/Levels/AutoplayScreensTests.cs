using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The autoplay through the result screens, as <c>--autoplay CLASS</c> and <c>--autoplay CLASS:fail</c> run it.</summary>
public class AutoplayScreensTests
{
    [Fact]
    public void A_failing_autoplay_revives_once_dies_again_and_goes_back_to_the_menu_leaving_nothing()
    {
        var f = new LevelFixture(autoplay: true, autoplayFail: true).Spawned();

        // Heavier damage through the heroes' difficulty settings brings the squad down; the pilot revives it.
        Assert.True(f.RunUntil(() => f.Popups.Count(p => p.Name == AddressableNames.failUIName) == 2, 240f), $"Fails: {f.Failed.Count}.");
        Assert.Single(f.Custom, c => c.Name == "Revived");
        List<TotalRewardData> failRewards = f.Level.CurrentTotalRewardDatas.ToList();
        int gold = failRewards.Where(r => r.rewardData.reward == CurrencyType.Gold).Sum(r => r.rewardData.rewardAmount);

        // The second screen has no revive: MAIN MENU, once.
        Assert.True(f.RunUntil(() => f.Prefs(LevelController.ReplayKey(0)) == 1, 10f));
        f.Step(3f);
        Assert.Equal(gold, f.Owned("Gold"));
        Assert.Equal(1, f.Prefs(LevelController.ReplayKey(0)));
        Assert.Empty(f.World.FindAll<BaseHero>());
        Assert.Null(InGamePanelUI.Instance);
        Assert.Null(GameManager.Instance!.joystickInstance);
        Assert.Null(f.World.Find(AddressableNames.failUIName));
        Assert.DoesNotContain(f.World.FindAll<BaseEnemy>(), e => e.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, f.Popups.Count(p => p.Name == AddressableNames.failUIName));
    }
}
