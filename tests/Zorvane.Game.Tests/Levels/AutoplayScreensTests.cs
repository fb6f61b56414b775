using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The autoplay through the result screens, as <c>--autoplay CLASS</c> and <c>--autoplay CLASS:fail</c> run it.</summary>
public class AutoplayScreensTests
{
    [Fact]
    public void A_winning_autoplay_presses_continue_once_the_win_screen_stands()
    {
        var f = new LevelFixture(autoplay: true, autoplayScreens: true, healthOutOfReach: true).Spawned();
        // The way to the win screen is not what this test checks: coarse frames get there, fine ones watch the press.
        Assert.True(f.RunUntil(() => f.Level.WinScreenOpened, 300f, LevelFixture.CoarseDt), $"The chapter was not won (stuck at level {f.Level.CurrentLevel}).");
        Assert.True(f.RunUntil(() => f.Prefs(LevelController.CurrentChapterKey) == 1, 5f));
        f.Step(2f);
        Assert.Equal((540, 15), (f.Owned("Gold"), f.Owned("Diamond")));
        Assert.Null(f.World.Find(AddressableNames.winUIName));
        Assert.Single(f.Popups, p => p.Name == AddressableNames.winUIName);

        // Back at the menu the class plays on: the upgrade hands first (LEVEL UP paid from the win), then PLAY, the
        // card and SELECT again, into the second chapter.
        Assert.True(f.RunUntil(() => HerosManager.Instance is { herosSpawned: true } && f.Level.CurrentChapterData?.Name == "Chapter2", 90f),
            "No second run started from the menu.");
        Assert.Equal((1, 1), (f.Prefs(Zorvane.Game.Interface.MainMenuButtonsUI.TutorialKey), f.Prefs(Zorvane.Game.Interface.UpgradeUI.TutorialKey)));
        Assert.Equal(2, f.Economy.GetItemCurrentLevel("Character"));
        Assert.Equal((440, 10), (f.Owned("Gold"), f.Owned("Diamond")));
        Assert.Equal(2, f.World.FindFirst<Zorvane.Game.Interface.MenuAutoStart>()!.Runs);
    }

    [Fact]
    public void A_failing_autoplay_revives_once_dies_again_and_goes_back_to_the_menu_leaving_nothing()
    {
        var f = new LevelFixture(autoplay: true, autoplayFail: true).Spawned();

        // Holding fire and heavier damage through the heroes' difficulty settings bring the squad down; the pilot revives it.
        Assert.True(f.RunUntil(() => f.Popups.Count(p => p.Name == AddressableNames.failUIName) == 2, 400f), $"Fails: {f.Failed.Count}, popups {string.Join(",", f.Popups.Select(p => p.Name))}, level {f.Level.CurrentLevel}.");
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

        // The menu starts the next try with a fresh squad.
        Assert.True(f.RunUntil(() => HerosManager.Instance is { herosSpawned: true, reviveUsed: false }, 60f), "No second try started from the menu.");
    }
}

/// <summary>What the squad's feet meet in the real scene.</summary>
public class ShipPadTests
{
    [Fact]
    public void The_start_room_s_ship_pad_rings_as_metal_under_the_heroes_feet_and_the_floor_beside_it_does_not()
    {
        var f = new LevelFixture().Spawned();
        quillmoor.audiomanager.QXB_GroundChecker feet = f.Player.SceneObject.GetComponentInChildren<quillmoor.audiomanager.QXB_GroundChecker>()!;
        SceneObject start = f.Level._roomCache[0];
        Vector3 pad = start.Transform.Position + Zorvane.Game.Content.LevelTemplates.Landing + new Vector3(-6.5f, 0f, -1f);
        foreach ((Vector3 at, string tag) in new[] { (pad, "Metal"), (pad + new Vector3(9f, 0f, 0f), "Floor") })
        {
            Assert.True(Physics.Raycast(at + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out RaycastHit hit, 2f, feet.layers), $"Nothing under {at}.");
            Assert.True(hit.Collider.SceneObject.CompareTag(tag), $"{hit.Collider.SceneObject.Name} under {at} is not {tag}.");
        }
    }
}
