using System.Globalization;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using quillmoor.uimanager.runtime;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// How screens and scene events reach the level controller without holding it: the win and fail screens show and pay
/// the computed rewards here, and menu and debug buttons move the chapter progress or clear enemies. Every operation
/// acts on <see cref="LevelController.Instance"/> (nothing when there is none).
/// </summary>
/// <remarks>
/// <see cref="GiveRewards"/> pays the whole current list on every call; that each list is paid once is the duty of
/// whoever calls it (the win screen and the level end).
/// </remarks>
public sealed class LevelControllerBridge : Component
{
    public SceneEvent<int> setCurrentChapterEvent = new();
    /// <summary>Where the reward rows are placed.</summary>
    public Transform? rewardsParent;

    /// <summary>Opens the currency screen, then asks for one "Reward_Item" row per current reward under
    /// <see cref="rewardsParent"/>: its first text the amount, its first image the currency's picture. Rows appear in
    /// the order their loads complete.</summary>
    public void SpawnRewards()
    {
        InventoryBridge? currency = Inventories.Instance?.CurrencyInventory;
        currency?.OpenInventoryUI();
        LevelController? level = LevelController.Instance;
        QXB_UIManagerBridge? ui = QXB_UIManagerBridge.Instance;
        if (level is null || ui is null) return;
        List<TotalRewardData> rewards = level.CurrentTotalRewardDatas;
        for (int i = 0; i < rewards.Count; i++)
        {
            RewardData reward = rewards[i].rewardData;
            ui.SpawnPopupWithName(AddressableNames.Reward_ItemName, rewardsParent, row => FillRow(row, reward));
        }
    }

    private static void FillRow(SceneObject row, RewardData reward)
    {
        UIContent? content = QXB_UIManagerBridge.Instance?.GetUIContent(row);
        if (content is null) return;
        if (content.texts.Count > 0 && EngineObject.Alive(content.texts[0]))
            content.texts[0].Content = string.Format(CultureInfo.InvariantCulture, "{0}", reward.rewardAmount);
        if (content.images.Count > 0 && EngineObject.Alive(content.images[0]))
            content.images[0].Sprite = Inventories.Instance?.CurrencyInventory?.GetItemSprite(reward.reward.ToString());
    }

    /// <summary>Adds every current reward to the currency inventory (which saves it), each call the whole list again:
    /// through the run's economy when there is one.</summary>
    public void GiveRewards()
    {
        LevelController? level = LevelController.Instance;
        InventoryBridge? currency = Inventories.Instance?.CurrencyInventory;
        if (level is null) return;
        List<TotalRewardData> rewards = level.CurrentTotalRewardDatas;
        // The run's economy pays (and logs what it paid) when the scene has one.
        if (level.runEconomy is { } economy)
        {
            economy.PayRewards(rewards);
            return;
        }
        if (currency is null)
        {
            if (rewards.Count > 0) Log.Current.Error("Rewards: the scene has no currency inventory; the rewards are not paid.");
            return;
        }
        for (int i = 0; i < rewards.Count; i++)
        {
            RewardData r = rewards[i].rewardData;
            currency.AddItem(r.reward.ToString(), r.rewardAmount);
        }
    }

    public void ClearSpawnedEnemies() => LevelController.Instance?.enemySpawner?.ClearSpawnedEnemies();

    public void StopSpawning() => LevelController.Instance?.enemySpawner?.StopSpawningEnemies();

    public void DisableAllEnemies() => LevelController.Instance?.enemySpawner?.DisableAllEnemies();

    public void ClearLevels() => LevelController.Instance?.ClearLevels();

    public void IncreaseNextLevel() => LevelController.Instance?.IncreaseToNextLevel();

    public void Restartlevel() => LevelController.Instance?.Restartlevel();

    public void BackToMenu() => LevelController.Instance?.BackToMenu();

    public void GetCurrentChapter()
    {
        if (LevelController.Instance is { } level) setCurrentChapterEvent.Raise(level.GetCurrentChapter);
    }
}
