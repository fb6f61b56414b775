using quillmoor.audiomanager;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The default chapter played headless from the real scene by the scripted input: won, and failed.</summary>
public class ChapterRunTests
{
    private static readonly string[] s_rooms2To7 = Enumerable.Range(2, 6).Select(n => $"Chapter0_Level{n}").ToArray();

    [Fact]
    public void The_default_chapter_is_won_its_rewards_paid_and_the_next_chapter_started()
    {
        var f = new LevelFixture(autoplay: true, healthOutOfReach: true).Spawned();
        Assert.True(f.RunUntil(() => f.Level.WinScreenOpened, 300f), $"The chapter was not won (stuck at level {f.Level.CurrentLevel}).");
        f.Step(0.5f); // the win screen loads and fills itself

        // The squad left on the ship: heroes gone, the end room's ship lifted, the win screen asked for once.
        AreaCurrent end = f.Level._areaCurrent!;
        Assert.Equal(AreaType.End, end.areaType);
        Assert.Empty(f.Heros.AllHeros);
        Assert.False(f.Heros.herosSpawned);
        Assert.Empty(f.World.FindAll<BaseHero>());
        ShipController endShip = end._CurrentRoom!.shipController!;
        ShipMotion endMotion = endShip.SceneObject.GetComponentInChildren<ShipMotion>()!;
        Assert.True(endMotion.animator!.GetCurrentStateInfo() is { Name: "TakeOff", PassTime: >= 1f }, "The end ship has not taken off.");
        Assert.Single(f.Popups, p => p.Name == AddressableNames.winUIName);
        Assert.Null(InGamePanelUI.Instance);

        // Rewards: the base Gold 100 and Diamond 5, and every room's step of the "Character" price.
        Assert.Equal([new TotalRewardData("Base Reward", new RewardData(CurrencyType.Gold, 540)), new TotalRewardData("Base Reward", new RewardData(CurrencyType.Diamond, 15))],
            f.Level.CurrentTotalRewardDatas);
        // The win screen's rows are the computed rewards, in order.
        WinUI win = f.World.FindFirst<WinUI>()!;
        Assert.Equal(["540", "15"], RewardRows(win));
        Assert.Equal("Chapter 1", win.chapterText!.Content);

        // Analytics: every room between the start and the end was started and completed, in order; nothing for 1 or 8.
        Assert.Equal(s_rooms2To7, f.Started);
        Assert.Equal(s_rooms2To7, f.Completed);
        Assert.Empty(f.Failed);

        // The graph followed the player along the road (over 300 m of rooms).
        GridGraph graph = f.World.System<NavigationSystem>().Graph;
        Assert.True(graph.Center.Z > 280f, $"The graph stayed at z = {graph.Center.Z}.");

        // CONTINUE: pays once (a second press while the loading comes is refused), moves on to the next chapter, and the
        // intro restarts behind the loading.
        Button next = win.ButtonAt(0)!;
        quillmoor.chestsytem.runtime.QXB_ChestSystem bonus = ChestContent.Of(f.World)!.Bonus;
        int interval = bonus.currentChestIntervalIndex;
        f.Tap(next);
        Assert.False(next.Click());
        win.OnClickContinue();
        Assert.Equal(540, f.Owned("Gold"));
        Assert.Equal(15, f.Owned("Diamond"));
        Assert.Equal(1, f.Prefs(LevelController.CurrentChapterKey));
        // The won chapter counts once towards the bonus chest.
        Assert.Equal(interval + 1, bonus.currentChestIntervalIndex);
        f.Step(1f);
        Assert.Null(f.World.Find(AddressableNames.winUIName));
        Assert.False(next.SceneObject.Exists);

        // Play at the menu: a fresh squad in chapter 2.
        f.PressPlay();
        f.Spawned();
        Assert.Equal(540, f.Owned("Gold"));
        Assert.True(f.RunUntil(() => InGamePanelUI.Instance is { } panel && panel.texts[0].Content == "2", 5f));
        Assert.Equal("Chapter2", f.Level.CurrentChapterData!.Name);
        // The console's continue is refused until that chapter is won.
        f.Run("level_continue");
        Assert.Equal(540, f.Owned("Gold"));
    }

    /// <summary>The amounts of the reward rows under the win screen's row, in order.</summary>
    private static string[] RewardRows(WinUI win)
    {
        Transform row = win.uiContent!.transforms[0];
        var amounts = new List<string>();
        for (int i = 0; i < row.ChildCount; i++) amounts.Add(row.GetChild(i).SceneObject.GetComponent<QXB_UIElement>()!.texts[0].Content);
        return amounts.ToArray();
    }

    [Fact]
    public void A_squad_dead_in_room_4_fails_is_revived_once_and_the_main_menu_leaves_nothing_behind()
    {
        var f = new LevelFixture(autoplay: true).Spawned();
        var music = new List<string>();
        AudioManagerBridge audio = AudioManagerBridge.Instance!;
        audio.PlayMusicEvent.AddListener(g => music.Add($"play {g}"));
        audio.StopMusicEvent.AddListener(g => music.Add($"stop {g}"));
        // The way to room 4's wave is not what this test checks: coarse frames get there.
        Assert.True(f.RunUntil(() => f.Level.CurrentLevel == 4 && f.Spawner.spawnCoroutine is not null && f.Wave.Count >= 2, 150f, LevelFixture.CoarseDt));
        List<BaseHero> firstSquad = f.Heros.AllHeros.ToList();

        // The squad dies: "You Died" in the danger colour and the first tip; the menu music replaces the level's.
        music.Clear();
        f.Run("squad_kill");
        f.Step(0.5f);
        Assert.True(BaseHero.AllHerosDied);
        Assert.Equal(("Fail-UI", "You Died"), f.Popups.Last());
        FailUI fail = f.World.FindFirst<FailUI>()!;
        Assert.Equal("You Died", fail.uiContent!.texts[0].Content);
        Assert.Equal(ScreenStyle.Of(f.World).DangerColor, fail.uiContent.texts[0].Color);
        Assert.StartsWith("Stay close", fail.tipsText!.Content);
        Assert.Equal(["stop 2", "play 0"], music);
        Assert.Equal(["Chapter0_Level4"], f.Failed);
        Assert.True(f.Spawner.paused);
        int placedBeforeRevive = f.Spawner.totalSpawned;

        // REVIVE: the squad stands, the level music is back, the paused wave resumes, "Revived" once, the screen goes.
        music.Clear();
        f.Tap(fail.ButtonAt(1)!);
        Assert.False(fail.ButtonAt(1)!.Click());
        Assert.False(BaseHero.AllHerosDied);
        Assert.Equal(["play 2", "stop 0"], music);
        Assert.False(f.Spawner.paused);
        Assert.Single(f.Custom, c => c.Name == "Revived" && (int)c.Parameters!["Level"] == 4 && (int)c.Parameters["Chapter"] == 0);
        f.Step(0.5f);
        Assert.Null(f.World.Find(AddressableNames.failUIName));
        Assert.True(f.RunUntil(() => f.Spawner.totalSpawned > placedBeforeRevive || f.Spawner.totalSpawned >= 8, 10f));

        // A second fail: the screen opens again with the next tip, and without the revive (this run's is used).
        f.Run("squad_kill");
        f.Step(0.5f);
        Assert.Equal(2, f.Popups.Count(p => p.Name == "Fail-UI"));
        fail = f.World.FindFirst<FailUI>()!;
        Assert.StartsWith("Keep moving", fail.tipsText!.Content);
        Assert.False(fail.ButtonAt(1)!.SceneObject.ActiveInHierarchy);
        f.Run("squad_revive");
        Assert.True(BaseHero.AllHerosDied);

        // MAIN MENU: the fail rewards (rooms 2 and 3 done) paid once, the return counted, and nothing of the run left.
        List<TotalRewardData> failRewards = f.Level.CurrentTotalRewardDatas.ToList();
        Assert.NotEmpty(failRewards);
        int gold = failRewards.Where(r => r.rewardData.reward == CurrencyType.Gold).Sum(r => r.rewardData.rewardAmount);
        Button menu = fail.ButtonAt(0)!;
        f.Tap(menu);
        Assert.False(menu.Click());
        f.Run("level_menu");
        Assert.Equal(gold, f.Owned("Gold"));
        Assert.Equal(1, f.Prefs(LevelController.ReplayKey(0)));
        f.Step(1f);
        Assert.Empty(f.Heros.AllHeros);
        Assert.Empty(f.World.FindAll<BaseHero>());
        Assert.Null(GameManager.Instance!.joystickInstance);
        Assert.Null(InGamePanelUI.Instance);
        Assert.Null(f.Spawner.spawnCoroutine);
        Assert.DoesNotContain(f.World.FindAll<BaseEnemy>(), e => e.SceneObject.ActiveInHierarchy);
        Assert.Null(f.World.Find(AddressableNames.failUIName));
        Assert.False(UISpawner.Instance!.failScreenSpawned);

        // Play again: a fresh squad with its revive, no old wave; its room 2 fights again.
        f.PressPlay();
        f.Spawned();
        Assert.Equal(gold, f.Owned("Gold"));
        Assert.False(BaseHero.AllHerosDied);
        Assert.False(f.Heros.reviveUsed);
        Assert.Empty(f.Heros.AllHeros.Intersect(firstSquad));
        Assert.Equal(AreaType.Start, f.Level._areaCurrent!.areaType);
        Assert.True(f.RunUntil(() => f.Level.CurrentLevel == 2 && f.Wave.OfType<BaseBiterEnemy>().Any(), 60f));
        BaseBiterEnemy bug = f.Wave.OfType<BaseBiterEnemy>().First();
        Assert.True(bug.brain!.IsEnabled);
    }
}
