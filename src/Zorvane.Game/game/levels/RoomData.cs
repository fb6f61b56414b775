using System.Diagnostics.CodeAnalysis;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// One chapter: its levels in playing order, the pools of area templates each level's area is drawn from (by the
/// level's area type), and the base reward paid, unscaled, when the chapter is won. Read-only at run time.
/// </summary>
/// <remarks>
/// The level controller expects at least one <c>Start</c> template, a template in every pool its levels' area types
/// select, and a first level that is the start area. <see cref="MiddleAreaPrefabs"/> is kept with the chapter but
/// nothing draws from it.
/// </remarks>
public sealed class RoomData : Asset
{
    /// <summary>Free description, logged when the chapter's first level starts.</summary>
    public string Description = "";
    public List<RewardData> BaseRewards = new() { new RewardData(CurrencyType.Gold, 0), new RewardData(CurrencyType.Diamond, 0) };
    public List<RoomInfo> Levels = new();
    /// <summary>Templates of <c>Default</c> levels, and of any area type without a pool of its own.</summary>
    public List<AssetReference> AreaPrefabs = new();
    public List<AssetReference> StartAreaPrefabs = new();
    public List<AssetReference> ChestAreaPrefabs = new();
    public List<AssetReference> MiddleAreaPrefabs = new();
    public List<AssetReference> EndAreaPrefabs = new();
    public List<AssetReference> MissionAreaPrefabs = new();

    /// <summary>Numbers the levels 1, 2, 3… in list order (an editing aid; the game never calls it).</summary>
    public void LevelsChanged()
    {
        for (int i = 0; i < Levels.Count; i++) Levels[i].Level = i + 1;
    }

    /// <summary>The template pool an area type draws from: its own list, or <see cref="AreaPrefabs"/>.</summary>
    public List<AssetReference> AreaPoolOf(AreaType areaType) => areaType switch
    {
        AreaType.Start => StartAreaPrefabs,
        AreaType.Chest => ChestAreaPrefabs,
        AreaType.Mission => MissionAreaPrefabs,
        AreaType.End => EndAreaPrefabs,
        _ => AreaPrefabs,
    };
}

/// <summary>
/// One level of a chapter: its area type, room objective and exit-door lock, its door's weld and bot-puzzle times, and
/// how its enemy wave is spawned (a shared preset, or its own settings).
/// </summary>
[Serializable]
public sealed class RoomInfo
{
    /// <summary>The level's 1-based number in its chapter (list position + 1).</summary>
    public int Level;
    public AreaType AreaType = AreaType.Default;
    /// <summary><c>None</c> opens the exit at once; <c>Kill</c> keeps it locked until the wave is all killed; the others
    /// are left to the room's own logic.</summary>
    public AreObjectiveType ObjectiveType = AreObjectiveType.None;
    public DoorLockType DoorLockType = DoorLockType.None;
    /// <summary>Seconds the door's weld takes.</summary>
    public float WeldDuration = 5f;
    /// <summary>Base seconds of the bot's door puzzle (divided by the player's engineering speed).</summary>
    public float BotPuzzleDuration = 10f;
    public bool spawnEnemies;
    /// <summary>Take the wave from <see cref="EnemySpawnData"/> rather than <see cref="ManualSpawnData"/>.</summary>
    public bool useSpawnPreset = true;
    public EnemySpawnData? EnemySpawnData;
    public EnemySpawnInfo ManualSpawnData = new();
    /// <summary>The room content this level loads instead of a random variant of its area (empty: random).</summary>
    public string RoomVariant = "";

    public bool usePresetForSpawning => spawnEnemies && useSpawnPreset;

    public bool useManualForSpawning => spawnEnemies && !useSpawnPreset;

    public bool WeldSelected => DoorLockType == DoorLockType.Weld;

    public bool PuzzleSelected => DoorLockType == DoorLockType.Puzzle;

    /// <summary>
    /// The wave settings: none (false) when the level spawns no enemies; else the preset's record or the level's own.
    /// A level set to use a preset that is missing gives none either (logged), rather than a null record.
    /// </summary>
    public bool TryGetSpawnInfo([NotNullWhen(true)] out EnemySpawnInfo? info)
    {
        info = null;
        if (!spawnEnemies) return false;
        if (!useSpawnPreset)
        {
            info = ManualSpawnData;
            return true;
        }
        if (EnemySpawnData is null || !EnemySpawnData.Exists)
        {
            Log.Current.Warning($"Level {Level} spawns enemies from a preset but has none; it spawns nothing.");
            return false;
        }
        info = EnemySpawnData.EnemySpawnInfo;
        return true;
    }
}

