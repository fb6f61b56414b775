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

        // CONTINUE, tapped twice: pays once, moves on to the next chapter, and the intro restarts behind the loading.
        Button next = win.ButtonAt(0)!;
        f.Tap(next);
        f.Tap(next);
        Assert.Equal(540, f.Owned("Gold"));
        Assert.Equal(15, f.Owned("Diamond"));
        Assert.Equal(1, f.Prefs(LevelController.CurrentChapterKey));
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
    public void A_squad_dead_in_room_2_fails_is_revived_once_and_the_menu_starts_a_fresh_run()
    {
        var f = new LevelFixture(autoplay: true).Spawned();
        Assert.True(f.RunUntil(() => f.Level.CurrentLevel == 2 && f.Spawner.spawnCoroutine is not null && f.Wave.Count >= 2, 60f));
        List<BaseHero> firstSquad = f.Heros.AllHeros.ToList();

        // The squad dies: "You Died", the fail rewards (no room before room 2 pays), the wave ramps down and pauses.
        f.Run("squad_kill");
        f.Step(0.2f);
        Assert.True(BaseHero.AllHerosDied);
        Assert.Equal(("Fail-UI", "You Died"), f.Popups.Last());
        Assert.Empty(f.Level.CurrentTotalRewardDatas);
        Assert.Equal(["Chapter0_Level2"], f.Failed);
        Assert.True(f.Spawner.paused);
        int placedBeforeRevive = f.Spawner.totalSpawned;
        f.Step(3f);
        Assert.Equal(placedBeforeRevive, f.Spawner.totalSpawned);

        // The revive brings the paused wave back and closes the fail screen; "Revived" is sent.
        f.Run("squad_revive");
        Assert.False(BaseHero.AllHerosDied);
        Assert.False(f.Spawner.paused);
        Assert.Contains(f.Custom, c => c.Name == "Revived" && (int)c.Parameters!["Level"] == 2 && (int)c.Parameters["Chapter"] == 0);
        f.Step(0.5f);
        Assert.Null(f.World.Find(AddressableNames.failUIName));
        Assert.True(f.RunUntil(() => f.Spawner.totalSpawned > placedBeforeRevive || f.Spawner.totalSpawned >= 8, 10f));

        // A second fail: the screen opens again, and this spawn's revive is used.
        f.Run("squad_kill");
        f.Step(0.2f);
        Assert.Equal(2, f.Popups.Count(p => p.Name == "Fail-UI"));
        f.Run("squad_revive");
        Assert.True(BaseHero.AllHerosDied);
        Assert.NotNull(f.World.Find(AddressableNames.failUIName));

        // The menu path: counted as a return to the menu, then a new run with a fresh squad and no leftover wave.
        f.Run("level_menu");
        Assert.Equal(1, f.Prefs(LevelController.ReplayKey(0)));
        Assert.Equal(2, f.Level.RunsStarted);
        Assert.Equal(0, EnemySpawner.LivingOf(f.Spawner.spawnedEnemies));
        Assert.Null(f.Spawner.spawnCoroutine);
        Assert.False(f.Spawner.paused);
        f.Spawned();
        Assert.Null(f.World.Find(AddressableNames.failUIName));
        Assert.False(BaseHero.AllHerosDied);
        Assert.False(f.Heros.reviveUsed);
        Assert.Empty(f.Heros.AllHeros.Intersect(firstSquad));
        Assert.Equal(AreaType.Start, f.Level._areaCurrent!.areaType);
        Assert.DoesNotContain(f.World.FindAll<BaseEnemy>(), e => e.SceneObject.ActiveInHierarchy);

        // The new run's room 2 fights again: its bugs chase the squad.
        Assert.True(f.RunUntil(() => f.Level.CurrentLevel == 2 && f.Wave.OfType<BaseBiterEnemy>().Any(), 60f));
        BaseBiterEnemy bug = f.Wave.OfType<BaseBiterEnemy>().First();
        Assert.True(bug.brain!.IsEnabled);
        Assert.True(bug.canTakeDamage);
    }
}
