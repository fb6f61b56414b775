/*
 * Feeds a list of rewards to the level bridge of a bootstrapped game and checks both of its
 * outputs: the rows it shows and the amounts it adds to the currency inventory. Scene puts the
 * rewards into the level's CurrentTotalRewardDatas, and both SpawnRewards and GiveRewards work
 * from that list. Balances are compared with those read beforehand, because payments add to what
 * the inventory holds.
 */
using quillmoor.itemdatabase.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Content;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The level bridge in the real scene: the reward rows and the payments into the currency inventory.</summary>
public class LevelBridgeTests
{
    private static (World World, LevelControllerBridge Bridge, InventoryBridge Currency) Scene(params (CurrencyType Type, int Amount)[] rewards)
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Soldier, Prefs = PreferencesStore.InMemory() });
        // One step runs before the level and its list are touched, so the scene's first frame is
        // over when the rewards are set.
        world.Step(1f / 60f);
        LevelController level = LevelController.Instance!;
        level.CurrentTotalRewardDatas = rewards.Select(r => new TotalRewardData("Base", new RewardData(r.Type, r.Amount))).ToList();
        LevelControllerBridge bridge = level.GetComponent<LevelControllerBridge>()!;
        return (world, bridge, Inventories.Instance!.CurrencyInventory!);
    }

    [Fact]
    public void Reward_rows_follow_the_currency_screen_and_show_each_amount_with_its_picture()
    {
        (World world, LevelControllerBridge bridge, InventoryBridge currency) = Scene((CurrencyType.Gold, 120), (CurrencyType.Diamond, 2));
        // Both listeners write to this one list, so it shows the order across the two events: the
        // currency screen must open before the first row.
        var order = new List<string>();
        currency.OpenInventoryUIEvent.AddListener(() => order.Add("currency screen"));
        QXB_UIManagerBridge.Instance!.SpawnPopupWithNameEvent.AddListener((info, _, _) =>
        {
            if (info.name == AddressableNames.Reward_ItemName) order.Add(info.name);
        });
        SceneObject parent = world.CreateObject("Rewards", QXB_UIManagerBridge.Instance.DefaultCanvas!.Transform);
        parent.Rect();
        bridge.rewardsParent = parent.Transform;

        bridge.SpawnRewards();
        world.RunFor(0.2f);

        Assert.Equal(new[] { "currency screen", AddressableNames.Reward_ItemName, AddressableNames.Reward_ItemName }, order);
        QXB_UIElement[] rows = parent.GetComponentsInChildren<QXB_UIElement>().ToArray();
        Assert.Equal(new[] { "120", "2" }, rows.Select(r => r.texts[0].Content));
        Assert.Equal(new[] { currency.GetItemSprite("Gold"), currency.GetItemSprite("Diamond") }, rows.Select(r => r.images[0].Sprite));
        // Without this, two missing pictures would pass the comparison above as null equal to
        // null.
        Assert.NotNull(rows[0].images[0].Sprite);
    }

    [Fact]
    public void Give_rewards_pays_the_whole_list_on_every_call_and_an_empty_list_pays_nothing()
    {
        (_, LevelControllerBridge bridge, InventoryBridge currency) = Scene((CurrencyType.Gold, 120), (CurrencyType.Diamond, 2));
        int gold = currency.GetItemAmount("Gold"), diamond = currency.GetItemAmount("Diamond");
        bridge.GiveRewards();
        Assert.Equal((gold + 120, diamond + 2), (currency.GetItemAmount("Gold"), currency.GetItemAmount("Diamond")));
        // Paying does not empty the list: the second call adds 120 and 2 again, 240 and 4 in all,
        // so a caller that wants one payment must call once.
        bridge.GiveRewards();
        Assert.Equal((gold + 240, diamond + 4), (currency.GetItemAmount("Gold"), currency.GetItemAmount("Diamond")));

        LevelController.Instance!.CurrentTotalRewardDatas.Clear();
        bridge.GiveRewards();
        Assert.Equal((gold + 240, diamond + 4), (currency.GetItemAmount("Gold"), currency.GetItemAmount("Diamond")));
    }
}
