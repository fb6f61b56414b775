using System.Text.Json.Serialization;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

/// <summary>One possible reward of a chest kind. <see cref="DropRate"/> is its weight in a random share;
/// <see cref="DropChance"/> the whole percent shown to the player, computed from the rates.</summary>
public sealed class Content
{
    public QXB_Item? Item;
    public int Amount;

    /// <summary>Key of the receiving inventory; when empty the reward table fills it at payment.</summary>
    public string InventoryName = "";

    public int DropRate = 100;
    public int DropChance = 100;

    public Content() { }

    public Content(QXB_Item? item, int amount, string? inventoryName)
    {
        Item = item;
        Amount = amount;
        InventoryName = inventoryName ?? "";
    }

    [JsonIgnore]
    public string Name => Item?.Name ?? "";

    [JsonIgnore]
    public Sprite? Sprite => Item?.Icon;
}

/// <summary>
/// One chest kind. Kinds are shared: a chest in a slot, a drop group or a pending offer is a reference to its kind, so
/// the run-time values set here (pictures, drop chance, content chances) are seen everywhere and never written back.
/// </summary>
public sealed class QXB_ChestData : Asset
{
    public string chestName = "";
    public QXB_ChestsManager.Rarity rarity = QXB_ChestsManager.Rarity.Common;
    public int chestID;

    /// <summary>Countdown in a slot; below 1 the chest opens on its first tap.</summary>
    public int timerInMinutes;

    public int intervalNeededToOpen = 1;
    public bool intervalRequireRV = true;

    /// <summary>How many contents a random share or a choice pays; −1 pays them all.</summary>
    public int contentOpenAmount = -1;

    public List<Content> Contents = new();

    /// <summary>[0] closed, [1] counting down, [2] ready (set at run time from the manager).</summary>
    [JsonIgnore]
    public List<Sprite?>? chestStateSprites = new();

    /// <summary>Weight of the kind in weighted drops, a percentage set from the rarity weights.</summary>
    [JsonIgnore]
    public float dropChance;

    /// <summary>The state picture at <paramref name="index"/>, or none.</summary>
    public Sprite? StateSprite(int index) =>
        chestStateSprites is { } list && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>Percentages from the rates: integer shares, the rounding remainder to the first content.</summary>
    public void CalculateContentDropChances()
    {
        if (Contents.Count == 0) return;
        int total = 0;
        foreach (Content c in Contents) total += c.DropRate;
        int sum = 0;
        foreach (Content c in Contents)
        {
            c.DropChance = total == 0 ? 0 : c.DropRate * 100 / total;
            sum += c.DropChance;
        }
        if (sum != 100) Contents[0].DropChance += 100 - sum;
    }

    public void ChangeChestContents(List<QXB_Item> items, List<int> contentAmounts, List<string> inventoryNames)
    {
        var list = new List<Content>(items.Count);
        for (int i = 0; i < items.Count; i++) list.Add(new Content(items[i], contentAmounts[i], inventoryNames[i]));
        Contents = list;
    }

    public void ChangeChestStateSprites(List<Sprite?> sprites) => chestStateSprites = sprites;

    public void ChangeChestTimer(int minutes) => timerInMinutes = minutes;

    public void SetDropChance(float newChance) => dropChance = newChance;

    /// <summary>Editor change hook; nothing to do at run time.</summary>
    public void ChestRarityChanged() { }
}

/// <summary>The pictures of every kind of one rarity, named in the file and found in the sprite catalogue.</summary>
public sealed class RarityAndSprites
{
    public QXB_ChestsManager.Rarity rarity;
    public List<string> spriteNames = new();

    [JsonIgnore]
    public List<Sprite?> chestStateSprites = new();

    internal void Resolve() => ChestSprites.Resolve(spriteNames, chestStateSprites);
}

/// <summary>The pictures of one kind; used instead of its rarity's only when all three are there.</summary>
public sealed class ChestStateSprites
{
    public int chestID;
    public List<string> spriteNames = new();

    [JsonIgnore]
    public List<Sprite?> chestStateSprites = new();

    internal void Resolve() => ChestSprites.Resolve(spriteNames, chestStateSprites);
}

internal static class ChestSprites
{
    public static void Resolve(List<string> names, List<Sprite?> into)
    {
        if (into.Count == names.Count) return;
        into.Clear();
        SpriteCatalogue? catalogue = World.Current?.System<SpriteCatalogue>();
        foreach (string n in names) into.Add(string.IsNullOrEmpty(n) ? null : catalogue?.Get(n));
    }
}

/// <summary>One row of the reward table: which inventory receives an item.</summary>
public sealed class RewardData
{
    public QXB_Item? item;
    public string inventoryName = "";
}

public sealed class RarityDropWeight
{
    public QXB_ChestsManager.Rarity rarity;
    public float weight = 1f;
}

/// <summary>Rarities, their drop weights and pictures, and the reward table.</summary>
public sealed class QXB_ChestsManager : Asset
{
    public enum Rarity { Common = 0, Uncommon = 1, Rare = 2, Epic = 3, Legendary = 4 }

    public QXB_AllChestDatas? allChestDatas;
    public List<RarityAndSprites> DefaultChestStateSprites = new();
    public List<ChestStateSprites> IDChestStateSprites = new();
    public List<RewardData> RewardDatas = new();
    public List<RarityDropWeight> RarityDropWeights = new();

    /// <summary>The state pictures of a kind: its own complete set of three, else its rarity's (the manager's list
    /// itself, not a copy); none for an unknown id or a rarity without pictures.</summary>
    public List<Sprite?>? GetStateSprites(int chestID)
    {
        QXB_ChestData? kind = allChestDatas?.ChestDatas.Find(c => c.chestID == chestID);
        if (kind is null) return null;
        foreach (ChestStateSprites s in IDChestStateSprites)
        {
            if (s.chestID != chestID) continue;
            s.Resolve();
            if (s.chestStateSprites.Count == 3 && s.chestStateSprites.TrueForAll(x => x is not null)) return s.chestStateSprites;
        }
        foreach (RarityAndSprites r in DefaultChestStateSprites)
        {
            if (r.rarity != kind.rarity) continue;
            r.Resolve();
            return r.chestStateSprites;
        }
        return null;
    }

    public Sprite? GetRewardSprite(string contentName) => FindRow(contentName)?.item?.Icon;

    public string? GetInventoryName(string itemName) => FindRow(itemName)?.inventoryName;

    public List<string?> GetInventoryNames(List<string> itemNames) => itemNames.ConvertAll(GetInventoryName);

    private RewardData? FindRow(string name) =>
        RewardDatas.Find(r => r.item is not null && string.Equals(r.item.Name, name, StringComparison.Ordinal));

    public static Color GetRarityColor(Rarity rarity) => rarity switch
    {
        Rarity.Common => new Color(1f, 1f, 1f, 1f),
        Rarity.Uncommon => new Color(0f, 1f, 0f, 1f),
        Rarity.Rare => new Color(0f, 0f, 1f, 1f),
        Rarity.Epic => new Color(1f, 0f, 1f, 1f),
        Rarity.Legendary => new Color(1f, 0.92156863f, 0.015686275f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    public float GetRarityWeight(Rarity rarity)
    {
        foreach (RarityDropWeight w in RarityDropWeights)
        {
            if (w.rarity == rarity) return w.weight;
        }
        return 1f;
    }
}

/// <summary>One variant of a kind's tunable values (filled by the sheet import).</summary>
public sealed class PossibleChestValues
{
    public int timerInMinutes;
    public int intervalNeededToOpen;
    public bool intervalRequireRV = true;
    public QXB_ChestsManager.Rarity rarity = QXB_ChestsManager.Rarity.Common;
    public List<Content> Contents = new();
    public int contentOpenAmount;
}

public sealed class PossibleChestData
{
    public int chestID;
    public string chestName = "";
    public List<PossibleChestValues> possibleChestValues = new();
}

/// <summary>The catalogue: every chest kind in order, and their variants by position.</summary>
public sealed class QXB_AllChestDatas : Asset
{
    public QXB_ChestsManager? qxbChestsManager;
    public List<QXB_ChestData> ChestDatas = new();
    public List<PossibleChestData> PossibleChestDatas = new();
    public bool autoAssignID;

    /// <summary>Gives every kind its state pictures and content chances for the run.</summary>
    public void InitializeChestData()
    {
        foreach (QXB_ChestData kind in ChestDatas)
        {
            kind.chestStateSprites = qxbChestsManager?.GetStateSprites(kind.chestID);
            kind.CalculateContentDropChances();
        }
    }

    /// <summary>Applies variant <paramref name="index"/> to every kind, paired by position.</summary>
    public void AssignABTestValue(int index)
    {
        for (int i = 0; i < ChestDatas.Count; i++)
        {
            if (i >= PossibleChestDatas.Count)
            {
                Log.Current.Error(Name + " has more data than the PossibleChestDatas");
                break;
            }
            List<PossibleChestValues> variants = PossibleChestDatas[i].possibleChestValues;
            if (index < 0 || index >= variants.Count) continue;
            PossibleChestValues v = variants[index];
            QXB_ChestData kind = ChestDatas[i];
            kind.timerInMinutes = v.timerInMinutes;
            kind.intervalNeededToOpen = v.intervalNeededToOpen;
            kind.intervalRequireRV = v.intervalRequireRV;
            kind.Contents = v.Contents;
            kind.rarity = v.rarity;
            kind.contentOpenAmount = v.contentOpenAmount;
        }
        InitializeChestData();
    }

    /// <summary>Numbers the kinds by position (an editor command).</summary>
    public void AssignChestID()
    {
        for (int i = 0; i < ChestDatas.Count; i++) ChestDatas[i].chestID = i;
    }
}

/// <summary>The chest package's store switch: through the enciphering layer or straight into the store.</summary>
public sealed class QXB_ChestSystemConfig : quillmoor.bridge.runtime.QXB_Config
{
    public bool useQxbSecurity;

    public int GetInt(string key, int defaultValue) => PrefsRoute.GetInt(useQxbSecurity, key, defaultValue);

    public void SetInt(string key, int value) => PrefsRoute.SetInt(useQxbSecurity, key, value);

    public string GetString(string key, string defaultValue) => PrefsRoute.GetString(useQxbSecurity, key, defaultValue);

    public void SetString(string key, string value) => PrefsRoute.SetString(useQxbSecurity, key, value);

    public float GetFloat(string key, float defaultValue) => PrefsRoute.GetFloat(useQxbSecurity, key, defaultValue);

    public void SetFloat(string key, float value) => PrefsRoute.SetFloat(useQxbSecurity, key, value);

    public bool HasKey(string key) => PrefsRoute.HasKey(useQxbSecurity, key);

    public void DeleteKey(string key) => PrefsRoute.DeleteKey(useQxbSecurity, key);
}

/// <summary>The scene-wide access point to one chest system.</summary>
public sealed class QXB_ChestSystemSingleton : Component
{
    private static readonly WorldSingleton<QXB_ChestSystemSingleton> s_instance = new();

    public static QXB_ChestSystemSingleton? Instance => s_instance.Instance;

    public QXB_ChestSystem? ChestSystem;

    /// <summary>The scene builds its chest systems on every load, inside the menu's canvas: the holder stays where it
    /// is (kept across loads it would leave the canvas).</summary>
    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: false);

    protected override void OnDestroy() => s_instance.Release(this);

    public void OpenRandomChest() => OpenRandomChest(null);

    public void OpenRandomChest(Transform? transform)
    {
        if (ChestSystem?.chestDropper?.RequestWeightedChest() is { } chest) ChestSystem.Open(chest, transform);
    }
}

/// <summary>Where the advert layer reports a watched video for a chest screen. Its watch button asks the platform's
/// rewarded videos for one, with <see cref="RVSuccesful"/> as the reward.</summary>
public sealed class QXB_ChestSystemAdIntegration : Component
{
    public QXB_ChestSystem? chestSystem;

    /// <summary>The watch button's label; an offer screen names what the video is for.</summary>
    public Text? offerLabel;

    public string placement = "chest";

    public void Initialize(QXB_ChestSystem system) => chestSystem = system;

    /// <summary>Requests a rewarded video whose reward is this screen's pending offer.</summary>
    public void RequestVideo()
    {
        if (World is not { } world) return;
        world.System<PlatformServices>().Adverts.Request(placement, RVSuccesful);
    }

    public void RVSuccesful()
    {
        if (EngineObject.Alive(chestSystem)) chestSystem!.RVSuccesful();
    }
}

/// <summary>The references of a chest screen or slot, addressed by list position; no behaviour.</summary>
public sealed class QXB_ChestUIAssigner : Component
{
    public List<SceneObject> _Objects = new();
    public List<SceneObject> _Objects2 = new();
    public List<SceneObject> _Objects3 = new();
    public List<Image> _Images = new();
    public List<Image> _Images2 = new();
    public List<Sprite> _Sprites = new();
    public List<Transform> _Transforms = new();
    public List<Transform> _Transforms2 = new();
    public List<Button> _Buttons = new();
    public List<Button> _Buttons2 = new();
    public List<Text> _Texts = new();
    public List<Color> _Colors = new();
    public List<Image> _RawImages = new();
    public List<TweenAnimation> _TweenAnimations = new();
    public List<QXB_ChestUIAssigner> _UIAssigners = new();
    public List<QXB_ChestContentUI> _ChestContentUIs = new();
}
