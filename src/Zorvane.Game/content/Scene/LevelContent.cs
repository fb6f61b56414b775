using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Content;

/// <summary>
/// The level road's long-lived objects: the level controller with the chapters, the enemy spawner with its enemies'
/// pool keys and ramped-up wave, the rewards table, the fog seam, the joystick routine. The area, room and screen
/// templates are registered here.
/// </summary>
public static class LevelContent
{
    public const string Chapter1Path = "Levels/Chapter1";
    public const string Chapter2Path = "Levels/Chapter2";
    public const string RampedUpWavePath = "Levels/Wave_RampedUp";
    public const string RewardsPath = "Levels/LevelRewards";
    /// <summary>The item whose level-up data prices the "Character" upgrades.</summary>
    public const string CharacterItemPath = "ItemDataBase/Items/Character";

    /// <summary>The objects <see cref="Build"/> made, for the scene and tests.</summary>
    public sealed class Parts
    {
        public required LevelController Level;
        public required EnemySpawner Spawner;
        public required RewardsManager Rewards;
        public required IRunEconomy Economy;
    }

    /// <summary>The dialogue lines the rooms' entries say (sentences are emoji names, so they show without texts).</summary>
    public static List<Dialogue> Dialogues() => new()
    {
        new Dialogue { key = "D_Room2", sentences = { "EmojiShocked", "EmojiNervous" } },
        new Dialogue { key = "D_Room5", sentences = { "EmojiPleading", "EmojiShocked" } },
        new Dialogue { key = "D_EndRoom", sentences = { "EmojiTearyEyes" } },
        new Dialogue { key = "D_Combat", sentences = { "EmojiAngry", "EmojiClenchTeeth", "EmojiMad" } },
        new Dialogue { key = "D_Mission_3", sentences = { "EmojiNervous" } },
        new Dialogue { key = "D_Mission_Data Transfer", sentences = { "EmojiClenchTeeth", "EmojiScared" } },
        new Dialogue { key = DoorController.KeyNeedLine, sentences = { "EmojiNervous", "EmojiPleading" } },
        new Dialogue { key = DoorController.DoorHardLine, sentences = { "EmojiClenchTeeth" } },
        new Dialogue { key = DoorController.WeldingFinishLine, sentences = { "EmojiTearyEyes" } },
        new Dialogue { key = DoorDestroy.ScaredLine, sentences = { "EmojiScared", "EmojiShocked" } },
        new Dialogue { key = DoorDestroy.BeforeBattleLine, sentences = { "EmojiAngry", "EmojiClenchTeeth" } },
        new Dialogue { key = MissionController.Transfer70Line, sentences = { "D_Mission_DataTransfer70_1", "D_Mission_DataTransfer70_2" } },
        new Dialogue { key = MissionController.TransferCompletedLine, sentences = { "D_Mission_DataTransferCompleted_1", "D_Mission_DataTransferCompleted_2" } },
        new Dialogue { key = "D_Mission4_Needed", sentences = { "D_Mission4_Needed_1" } },
    };

    /// <summary>
    /// The level objects for a run drawing on <paramref name="squad"/>; <paramref name="start"/> gives the chapter to
    /// play.
    /// </summary>
    public static Parts Build(World world, SquadContent.Parts squad, GameStart start)
    {
        LevelTemplates.Register(world);
        DoorTemplates.RegisterEffects(world, squad.Pool);
        HazardTemplates.RegisterEffects(world, squad.Pool);
        PickUpTemplates.Register(world, squad.Pool);
        RewardTemplates.Register(world);
        DoorTemplates.RegisterPopup(world);
        LevelScreenTemplates.Register(world);
        squad.Dialogue.dialogues.AddRange(Dialogues());
        squad.Dialogue.InitializeDialogues();

        ResourceLibrary resources = world.Resources;
        var chapters = new List<RoomData>();
        foreach (string path in new[] { Chapter1Path, Chapter2Path })
        {
            RoomData? chapter = resources.Load<RoomData>(path);
            if (chapter is null) world.Log.Error($"Level content: the chapter '{path}' is missing; it is left out.");
            else chapters.Add(chapter);
        }

        // ---- the level controller, the spawner and the rewards ---------------------------------------------------------
        SceneObject levelObject = world.CreateObject("LevelController");
        EnemySpawner spawner = world.CreateObject("EnemySpawner", levelObject.Transform).AddComponent<EnemySpawner>();
        spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Bug01, EnemyTemplates.Bug01Key));
        spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Bug02, EnemyTemplates.Bug02Key));
        spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Egg01, EnemyTemplates.Egg01Key));
        spawner.rampedUpEnemySpawnData = resources.Load<EnemySpawnData>(RampedUpWavePath);

        RewardsManager rewards = world.CreateObject("RewardsManager", levelObject.Transform).AddComponent<RewardsManager>();
        rewards.LevelRewardDatas = resources.Load<LevelRewards>(RewardsPath)?.LevelRewardDatas ?? new List<LevelRewardData>();

        // The run's economy: the game's inventories (run start, the "Character" level and cost, reward payments).
        var economy = new InventoriesRunEconomy();
        rewards.upgradeCosts = economy;

        LevelController level = levelObject.AddComponent<LevelController>();
        level.enemySpawner = spawner;
        level.rewardsManager = rewards;
        level.ChapterDataList = chapters;
        level.helpAfterReplays = 3;
        level.runEconomy = economy;

        // Wiring (gameplay): every death of a placed enemy reaches the area last entered; the wave's start and end set
        // whether the room's enemies are active (a downed hero's countdown runs only then).
        spawner.ForwardEnemyDeath = level.OnEnemyDeath;
        spawner.EnemiesActiveEvent.Wire(Player.SetEnemiesActive);
        // The Engineer bot works the room's weld or puzzle: the relay listens once the squad has spawned.
        EngineerObjectiveRelay relay = levelObject.AddComponent<EngineerObjectiveRelay>();
        relay.level = level;
        squad.Heros.SpawnedHerosEvent.Wire(relay.Listen);

        var parts = new Parts { Level = level, Spawner = spawner, Rewards = rewards, Economy = economy };

        // ---- start-up: the chosen chapter is saved as the current one before the first run ------------------------------
        if (start.Chapter is int chapterNumber)
        {
            level.CurrentChapter = chapterNumber - 1;
            level.TestCurrentChapter();
        }

        // The level's own bridge (the result screens carry theirs).
        levelObject.AddComponent<LevelControllerBridge>();
        return parts;
    }
}
