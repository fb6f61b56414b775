using System.Globalization;
using quillmoor.audiomanager;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Screens;

/// <summary>The whole game as a player plays it with mouse and keyboard: launch to menu, a chapter, its result screen,
/// back to the menu, the upgrade bought with what was won, and what a restart keeps.</summary>
public class FullRunTests
{
    [Theory]
    [InlineData(HeroClass.Engineer)]
    [InlineData(HeroClass.Healer)]
    [InlineData(HeroClass.Soldier)]
    public void A_won_chapter_pays_its_shown_rewards_once_and_buys_the_first_upgrade_at_the_menu(HeroClass heroClass)
    {
        var w = new Walker();
        MainMenuButtonsUI menu = w.AtMenu();
        Assert.Contains(Walker.LoadingName, w.Seen);
        Assert.Contains(AddressableNames.OpenDialogUIName, w.Seen);
        Assert.False(menu.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton].SceneObject.ActiveInHierarchy);
        var start = (Gold: w.Owned("Gold"), Diamond: w.Owned("Diamond"));

        w.Play(heroClass);
        Assert.True(w.Walk(() => w.Level.WinScreenOpened && w.World.FindFirst<WinUI>() is { } open && open.SceneObject.ActiveInHierarchy, 400f),
            $"The chapter was not won (stuck at level {w.Level.CurrentLevel}; {w.Describe()}).");
        Assert.Equal(heroClass, w.Heros!.selectedClass);

        // The win screen's rows are the rewards the run computed.
        w.Wait(1.5f);
        WinUI win = w.World.FindFirst<WinUI>()!;
        List<TotalRewardData> rewards = w.Level.CurrentTotalRewardDatas.ToList();
        int gold = Sum(rewards, CurrencyType.Gold), diamond = Sum(rewards, CurrencyType.Diamond);
        Assert.True(gold > 0 && diamond > 0);
        Assert.Equal(rewards.Select(r => r.rewardData.rewardAmount.ToString(CultureInfo.InvariantCulture)), RewardRows(win));

        // CONTINUE: loading, then the menu again without the opening dialog, with UPGRADE and its hand.
        w.Seen.Clear();
        w.Tap(win.ButtonAt(0)!);
        menu = w.AtMenu();
        Assert.Contains(Walker.LoadingName, w.Seen);
        Assert.DoesNotContain(AddressableNames.OpenDialogUIName, w.Seen);
        Assert.Equal((start.Gold + gold, start.Diamond + diamond), (w.Owned("Gold"), w.Owned("Diamond")));
        Assert.Equal(1, w.Prefs(LevelController.CurrentChapterKey));
        Assert.True(menu.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton].SceneObject.ActiveInHierarchy);
        UiElement hand = Assert.IsType<UiElement>(menu.Tutorial);

        // The hand opens the upgrade screen; its own hand presses LEVEL UP, which what was won pays for.
        w.Tap(hand.Buttons[0]);
        w.Wait(1f);
        UpgradeUI upgrade = w.World.FindFirst<UpgradeUI>()!;
        UiElement upgradeHand = Assert.IsType<UiElement>(upgrade.Tutorial);
        QXB_InventoryUIController items = w.World.FindFirst<QXB_InventoryUIController>()!;
        int[] costs = items.CurrentPanel!.Costs.Select(c => int.Parse(c.Text!.Content.Split('/')[0], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(2, costs.Length);
        Assert.True(gold >= costs[0] && diamond >= costs[1], $"One won chapter ({gold}, {diamond}) does not pay the first upgrade ({costs[0]}, {costs[1]}).");
        InventoryBridge itemsBridge = Inventories.Instance!.ItemInventory!;
        int level = itemsBridge.GetItemCurrentLevel("Character");
        QXB_CurrencyInventoryUIController bars = w.World.FindFirst<QXB_CurrencyInventoryUIController>()!;
        QXB_CurrencyInventoryUIController.Bar goldBar = bars.Bars.Single(b => b.ItemName == "Gold");
        int shownBefore = goldBar.Shown;

        w.Tap(upgradeHand.Buttons[0]);
        Assert.Equal(level + 1, itemsBridge.GetItemCurrentLevel("Character"));
        int goldAfter = start.Gold + gold - costs[0];
        Assert.Equal((goldAfter, start.Diamond + diamond - costs[1]), (w.Owned("Gold"), w.Owned("Diamond")));
        w.Wait(0.1f);
        Assert.InRange(goldBar.Shown, goldAfter + 1, shownBefore - 1); // rolling down
        w.Wait(2f);
        Assert.Equal(goldAfter, goldBar.Shown);

        // Nothing of the run is left: no heroes, joystick or panel, one cached area.
        Assert.Equal(1, w.Prefs(LevelController.CurrentChapterKey));
        Assert.Empty(w.World.FindAll<BaseHero>());
        Assert.Null(GameManager.Instance!.joystickInstance);
        Assert.Null(InGamePanelUI.Instance);
        Assert.Single(w.Level._roomCache, o => o.Exists);
        Assert.Equal(1, w.Popups.Count(p => p.Name == AddressableNames.winUIName));
    }

    /// <summary>
    /// The test world's difficulty settings: the squad's heroes take <paramref name="heroFactor"/> times the damage and
    /// the enemies <paramref name="enemyFactor"/> times (the hero and enemy templates get their own copies of the
    /// difficulty asset before any is placed).
    /// </summary>
    private static void Difficulty(World world, float heroFactor, float enemyFactor)
    {
        string[] heroes = [AddressableNames.playerPrefabName, AddressableNames.botSoldierPrefabName, AddressableNames.botEngineerPrefabName, AddressableNames.botHealerPrefabName];
        foreach (string key in heroes)
        {
            world.Assets.LoadAsync<SceneObject>(key).Completed += h => Scale(h.Result!, heroFactor);
        }
        foreach (quillmoor.bridge.runtime.ObjectPoolItem item in world.FindFirst<QXB_ObjectPooler>()!.itemsToPool)
        {
            if (item.objectToPool?.GetComponent<BaseEnemy>() is not null) Scale(item.objectToPool, enemyFactor);
        }
    }

    private static void Scale(SceneObject template, float factor)
    {
        QXB_Health health = template.GetComponent<QXB_Health>()!;
        QXB_Diffuculty d = health.Difficulty!;
        health.Difficulty = new QXB_Diffuculty { GameDifficulty = d.GameDifficulty, Easy = d.Easy * factor, Normal = d.Normal * factor, Hard = d.Hard * factor };
    }

    [Fact]
    public void A_fallen_squad_revives_once_falls_again_and_its_main_menu_pays_once_and_leaves_nothing_for_the_next_run()
    {
        // Enemies no shot brings down, bites that down a hero at once.
        var w = new Walker(afterBuild: world => Difficulty(world, heroFactor: 40f, enemyFactor: 0f));
        var music = new List<string>();
        AudioManagerBridge audio = AudioManagerBridge.Instance!;
        audio.PlayMusicEvent.AddListener(g => music.Add($"play {g}"));
        audio.StopMusicEvent.AddListener(g => music.Add($"stop {g}"));
        w.AtMenu();
        int tip = w.Prefs(FailUI.TipIndexKey, 0);
        w.Play(HeroClass.Soldier);
        Assert.True(w.Walk(() => w.World.FindFirst<FailUI>() is { } open && open.SceneObject.ActiveInHierarchy, 300f), $"The squad never fell ({w.Describe()}).");

        // The fail screen: why, in the danger colour, and a tip; the menu music in place of the level's.
        w.Wait(1f);
        FailUI fail = w.World.FindFirst<FailUI>()!;
        string why = w.Popups.Last(p => p.Name == AddressableNames.failUIName).Text;
        Assert.Contains(why, new[] { "You Died", "Your Teammate Died" });
        Assert.Equal(why, fail.uiContent!.texts[0].Content);
        Assert.Equal(ScreenStyle.Of(w.World).DangerColor, fail.uiContent.texts[0].Color);
        Assert.False(string.IsNullOrWhiteSpace(fail.tipsText!.Content));
        Assert.Equal((tip + 1) % fail.tipsKeys.Count, w.Prefs(FailUI.TipIndexKey));
        Assert.Equal(["stop 2", "play 0"], music.TakeLast(2));
        List<BaseHero> squad = w.Heros!.AllHeros.ToList();

        // REVIVE: the squad stands and the level music is back.
        music.Clear();
        w.Tap(fail.ButtonAt(1)!);
        Assert.False(BaseHero.AllHerosDied);
        Assert.All(squad, h => Assert.True(h.IsAlive));
        Assert.Equal(["play 2", "stop 0"], music);

        // Down again: the screen without its revive, then MAIN MENU.
        Assert.True(w.Walk(() => w.World.FindFirst<FailUI>() is { } again && again.SceneObject.ActiveInHierarchy && !ReferenceEquals(again, fail), 300f),
            $"The squad never fell again ({w.Describe()}).");
        w.Wait(1f);
        fail = w.World.FindFirst<FailUI>()!;
        Assert.False(fail.ButtonAt(1)!.SceneObject.ActiveInHierarchy);
        List<TotalRewardData> rewards = w.Level.CurrentTotalRewardDatas.ToList();
        int gold = Sum(rewards, CurrencyType.Gold), diamond = Sum(rewards, CurrencyType.Diamond);
        int owned = w.Owned("Gold"), ownedDiamond = w.Owned("Diamond");
        w.Tap(fail.ButtonAt(0)!);
        w.AtMenu();
        Assert.Equal((owned + gold, ownedDiamond + diamond), (w.Owned("Gold"), w.Owned("Diamond")));
        Assert.Equal(1, w.Prefs(LevelController.ReplayKey(0)));
        Assert.Empty(w.World.FindAll<BaseHero>());
        Assert.Null(GameManager.Instance!.joystickInstance);
        Assert.Null(InGamePanelUI.Instance);
        Assert.Null(w.World.Find(AddressableNames.failUIName));
        Assert.False(UISpawner.Instance!.failScreenSpawned);
        Assert.DoesNotContain(w.World.FindAll<BaseEnemy>(), e => e.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, w.Popups.Count(p => p.Name == AddressableNames.failUIName));

        // PLAY again: a fresh squad with its revive, and no enemy of the old wave.
        w.Play(HeroClass.Soldier);
        Assert.True(w.WaitUntil(() => w.Heros is { herosSpawned: true, AllHeros.Count: > 0 }, 40f), "No new squad.");
        Assert.Empty(w.Heros!.AllHeros.Intersect(squad));
        Assert.False(w.Heros.reviveUsed);
        Assert.False(BaseHero.AllHerosDied);
        Assert.Equal(AreaType.Start, w.Level._areaCurrent!.areaType);
        Assert.DoesNotContain(w.World.FindAll<BaseEnemy>(), e => e.SceneObject.ActiveInHierarchy && e.IsAlive);
        Assert.Equal((owned + gold, ownedDiamond + diamond), (w.Owned("Gold"), w.Owned("Diamond")));
    }

    [Fact]
    public void A_restart_over_the_same_data_folder_keeps_currencies_chapter_upgrade_tutorials_and_tips()
    {
        var w = new Walker(afterBuild: world => Difficulty(world, heroFactor: 40f, enemyFactor: 0f), chapter: 2);
        MainMenuButtonsUI menu = w.AtMenu();
        Inventories.Instance!.CurrencyInventory!.AddItem("Gold", 500);
        Inventories.Instance.CurrencyInventory.AddItem("Diamond", 20);
        // Both hands: the menu's opens the upgrade screen, the screen's levels up; its close cross, then a fail and MAIN MENU.
        w.Tap(Assert.IsType<UiElement>(menu.Tutorial).Buttons[0]);
        w.Wait(1f);
        w.Tap(Assert.IsType<UiElement>(w.World.FindFirst<UpgradeUI>()!.Tutorial).Buttons[0]);
        w.Wait(2f);
        w.Tap(SettingsHotkey.TopmostClosable(w.World)!);
        w.Wait(1f);
        w.Play(HeroClass.Healer);
        Assert.True(w.Walk(() => w.World.FindFirst<FailUI>() is { } open && open.SceneObject.ActiveInHierarchy, 300f), $"The squad never fell ({w.Describe()}).");
        w.Wait(1f);
        w.Tap(w.World.FindFirst<FailUI>()!.ButtonAt(0)!);
        w.AtMenu();
        string[] keys = [LevelController.CurrentChapterKey, MainMenuButtonsUI.TutorialKey, UpgradeUI.TutorialKey, FailUI.TipIndexKey, LevelController.ReplayKey(1)];
        int[] saved = keys.Select(k => w.Prefs(k)).ToArray();
        Assert.Equal([1, 1, 1, 1, 1], saved);
        var owned = (Gold: w.Owned("Gold"), Diamond: w.Owned("Diamond"), Level: Inventories.Instance.ItemInventory!.GetItemCurrentLevel("Character"));
        Assert.Equal(2, owned.Level);

        var again = new Walker(w.Folder);
        menu = again.AtMenu();
        Assert.Equal(saved, keys.Select(k => again.Prefs(k)).ToArray());
        Assert.Equal(owned, (again.Owned("Gold"), again.Owned("Diamond"), Inventories.Instance!.ItemInventory!.GetItemCurrentLevel("Character")));
        Assert.Equal(1, menu.currentChapter);
        Assert.True(menu.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton].SceneObject.ActiveInHierarchy);
        Assert.Null(menu.Tutorial);
    }

    private static int Sum(IEnumerable<TotalRewardData> rewards, CurrencyType currency) =>
        rewards.Where(r => r.rewardData.reward == currency).Sum(r => r.rewardData.rewardAmount);

    /// <summary>The amounts of the reward rows under the win screen's row, in order.</summary>
    private static string[] RewardRows(WinUI win)
    {
        Transform row = win.uiContent!.transforms[0];
        var amounts = new List<string>();
        for (int i = 0; i < row.ChildCount; i++) amounts.Add(row.GetChild(i).SceneObject.GetComponent<QXB_UIElement>()!.texts[0].Content);
        return amounts.ToArray();
    }
}
