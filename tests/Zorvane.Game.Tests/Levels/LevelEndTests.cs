using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Tests.Levels.LevelFixture;

namespace Zorvane.Game.Tests.Levels;

/// <summary>How a level ends: the end area's clearance, the win sequence, the fail, the revive, and the chapter progress.</summary>
public class LevelEndTests
{
    /// <summary>Start, one room with a wave of <paramref name="wave"/> bugs, End.</summary>
    private static LevelFixture ToTheEnd(int wave = 2) => new LevelFixture([ChapterOf(
        LevelOf(1, AreaType.Start),
        LevelOf(2, AreaType.Default, AreObjectiveType.Kill, own: Bugs(wave)),
        LevelOf(3, AreaType.End))]).Spawned();

    public enum Gone { NoEnemy, Dies, PutAway, HandedOverThenDies }

    [Theory]
    [InlineData(Gone.NoEnemy)]
    [InlineData(Gone.Dies)]
    [InlineData(Gone.PutAway)]
    [InlineData(Gone.HandedOverThenDies)]
    public void The_end_area_ends_the_level_once_the_squad_is_in_and_its_enemies_are_gone(Gone how)
    {
        LevelFixture f = ToTheEnd();
        f.SetUp(2);
        Assert.True(f.RunUntil(() => f.Wave.Count >= 1, 5f));
        BaseEnemy enemy = f.Wave[0];
        f.Step(0.1f);

        AreaCurrent end = f.Enter(3);
        if (how != Gone.NoEnemy)
        {
            // The room's enemy follows the squad into the end area.
            f.Place(enemy.SceneObject, end.Transform.Position + new Vector3(0f, 0f, 20f));
            Assert.Contains(enemy.SceneObject, end.enemySet);
        }
        f.AllInside(end); // the set-up hands the wave's enemies over as the previous room's
        Assert.Equal(how == Gone.NoEnemy, f.Level.LevelFinished);
        if (how == Gone.NoEnemy) return;
        Assert.Contains(enemy, f.Spawner.enemiesInPreviousRoom);

        if (how == Gone.PutAway) enemy.SceneObject.SetActive(false);
        else enemy.HealthComponent!.Kill();
        Assert.Empty(end.enemySet);
        Assert.True(f.Level.LevelFinished);
    }

    [Fact]
    public void An_end_cleared_while_the_squad_lies_dead_is_won_at_the_revive_after_Revived_is_sent()
    {
        LevelFixture f = ToTheEnd();
        f.SetUp(2);
        Assert.True(f.RunUntil(() => f.Wave.Count >= 1, 5f));
        BaseEnemy enemy = f.Wave[0];
        f.Step(0.1f);
        AreaCurrent end = f.Enter(3);
        f.Place(enemy.SceneObject, end.Transform.Position + new Vector3(0f, 0f, 20f));
        f.AllInside(end);
        Assert.False(f.Level.LevelFinished);

        // The squad dies, then the end's last enemy: the level waits for the revive.
        f.Run("squad_kill");
        f.Step(0.2f);
        Assert.True(BaseHero.AllHerosDied);
        enemy.HealthComponent!.Kill();
        f.Level.LevelEnd(); // a second report while waiting changes nothing
        Assert.True(f.Level.waitingForHeroRebirth);
        Assert.False(f.Level.LevelFinished);
        f.Step(3f);
        Assert.False(f.Level.LevelFinished);

        bool finishedWhenRevivedWasSent = true;
        QXB_AnalyticsBridge.Instance!.SendCustomEvent.AddListener((name, _) =>
        {
            if (name == "Revived") finishedWhenRevivedWasSent = f.Level.LevelFinished;
        });
        f.Run("squad_revive");
        Assert.False(finishedWhenRevivedWasSent);
        Assert.True(f.Level.LevelFinished);
        Assert.False(f.Level.waitingForHeroRebirth);
        // The win: invincible heroes, and the win rewards (the base of nothing, Default 40 Gold, End 120 Gold and 10 Diamond).
        Assert.All(f.Heros.AllHeros, h => Assert.False(h.canTakeDamage));
        Assert.Equal([new TotalRewardData("Base Reward", new RewardData(CurrencyType.Gold, 160)), new TotalRewardData("Base Reward", new RewardData(CurrencyType.Diamond, 10))],
            f.Level.CurrentTotalRewardDatas);
    }

    [Fact]
    public void The_win_walks_the_squad_to_the_ship_which_leaves_with_it_and_opens_the_win_screen_once()
    {
        var f = new LevelFixture([ChapterOf(AreaType.Start, AreaType.End)]).Spawned();
        AreaCurrent end = f.Area(2);
        // The squad walks in; the end's set-up ends the level at once.
        f.MoveSquad(end.Transform.Position + new Vector3(0f, 0f, 8f));
        Assert.True(end.everyOneInside);
        Assert.True(f.Level.LevelFinished);
        List<TotalRewardData> rewards = f.Level.CurrentTotalRewardDatas;
        CameraController camera = CameraController.Instance!;
        float zoom = camera.virtualCamera!.FieldOfView;

        // Further reports of the end area during the sequence are ignored.
        for (int i = 0; i < 3; i++)
        {
            f.Level.LevelEnd();
            f.Step(0.05f);
        }
        Assert.Same(rewards, f.Level.CurrentTotalRewardDatas);
        Assert.True(f.RunUntil(() => camera.virtualCamera.FieldOfView >= zoom + 34f, 3f));
        Assert.Null(InGamePanelUI.Instance);
        Assert.False(OffScreenIndicatorManager.instance!.enableIndicators);

        // The player walks to the first gathering point; a second after arriving the heroes go and the ship rises.
        Transform point = end._CurrentRoom!.GetTransforms()[0];
        ShipController ship = end._CurrentRoom.shipController!;
        ShipMotion motion = ship.SceneObject.GetComponentInChildren<ShipMotion>()!;
        float shipY = motion.Transform.Position.Y;
        Assert.True(f.RunUntil(() => !f.Player.Exists || Vector3.Distance(f.Player.Transform.Position, point.Position) <= Player.ArrivalDistance + 0.1f, 20f));
        Assert.True(f.RunUntil(() => f.Heros.AllHeros.Count == 0, 2f));
        Assert.Equal("TakeOff", motion.animator!.GetCurrentStateInfo().Name);
        Assert.True(f.RunUntil(() => f.Level.WinScreenOpened, 3f));
        Assert.Equal(shipY + motion.TakeOffHeight, motion.Transform.Position.Y, 2);
        f.Level.LevelEnd();
        f.Step(3f);
        Assert.Single(f.Popups, p => p.Name == AddressableNames.winUIName);
    }

    [Theory]
    [InlineData(2, "")] // no level before the start area's
    [InlineData(3, "")] // the start area pays nothing
    [InlineData(5, "Level 2:Gold 80")] // start, Default, Default
    [InlineData(7, "Level 2:Gold 240")] // and the mission and chest rooms
    public void Fail_rewards_count_the_levels_before_the_room_the_squad_died_in(int level, string expected)
    {
        var f = new LevelFixture().Spawned();
        f.Level.CurrentLevel = level;
        f.Level.OnAllHerosDied();
        Assert.Equal(expected, string.Join(",", f.Level.CurrentTotalRewardDatas.Select(l => $"{l.rewardCategory}:{l.rewardData.reward} {l.rewardData.rewardAmount}")));
        Assert.Equal([$"Chapter0_Level{level}"], f.Failed);
    }

    [Fact]
    public void Completing_the_last_chapter_forgets_its_replays_and_enemy_level_and_wraps_to_the_first()
    {
        var f = new LevelFixture(chapter: 2).Spawned();
        for (int i = 0; i < 3; i++) f.Level.BackToMenu();
        Assert.True(f.Level.chapterHelpActive);
        Assert.Equal(0, f.Prefs(LevelController.EnemyLevelKey(1))); // fixed before the first run start loads the inventories
        f.Level.IncreaseToNextLevel();
        Assert.Equal(0, f.Prefs(LevelController.CurrentChapterKey));
        Assert.Equal(-99, f.Prefs(LevelController.ReplayKey(1)));
        Assert.Equal(-99, f.Prefs(LevelController.EnemyLevelKey(1)));
        Assert.False(f.Level.chapterHelpActive);
        // The new chapter's enemy level is fixed at once, from the "Character" level.
        Assert.Equal((1, 1), (f.Economy.GetItemCurrentLevel("Character"), f.Prefs(LevelController.EnemyLevelKey(0))));
        Assert.False(f.World.Log.Contains(LogLevel.Error, "is not one of"));
    }

    [Fact]
    public void The_third_return_to_the_menu_turns_help_on_for_the_chapter_and_it_stays_on_in_the_next_game()
    {
        var f = new LevelFixture().Spawned();
        var help = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            f.Level.BackToMenu();
            help.Add(f.Level.chapterHelpActive);
        }
        Assert.Equal([false, false, true], help);
        Assert.Equal(3, f.Prefs(LevelController.ReplayKey(0)));

        // A new game reads the count when the controller is made.
        var next = new LevelFixture(prefs: f.World.Prefs);
        Assert.True(next.Level.chapterHelpActive);
    }

    [Theory]
    [InlineData(0, "Chapter0_Restart")]
    [InlineData(12, "Chapter12_Restart")]
    public void The_restart_analytics_name_the_chapter(int chapter, string name)
    {
        var f = new LevelFixture(Enumerable.Range(0, 13).Select(_ => ChapterOf(AreaType.Start, AreaType.End)).ToList());
        f.Level.GetCurrentChapter = chapter;
        f.Level.Restartlevel();
        Assert.Equal((name, (Dictionary<string, object>?)null), f.Custom.Single());
    }
}
