using System.Globalization;
using System.Text.Json.Serialization;
using Zorvane.Engine;

namespace quillmoor.itemdatabase.runtime;

/// <summary>
/// An item of the database: a currency, a booster, a consumable. Its <see cref="EngineObject.Name"/> is its key
/// everywhere (inventory entries, saved keys, cost tables, rewards), compared exactly. Definitions are read-only at run
/// time; what a player owns of an item is an <see cref="ItemEntry"/> of an inventory.
/// </summary>
/// <remarks>
/// Pictures are named in the file (<see cref="IconName"/>) and looked up in the world's sprite catalogue on first use,
/// so an item file can be read before content has drawn its sprites.
/// </remarks>
public class QXB_Item : Asset
{
    private Sprite? _icon;
    private string? _assetName;

    /// <summary>The sprite-catalogue name of <see cref="Icon"/>.</summary>
    public string IconName = "";

    public string Description = "";

    /// <summary>Most units an entry may hold; 0 or less means no limit.</summary>
    public int MaxQuantity;

    /// <summary>Editor grouping; nothing reads it at run time.</summary>
    public string Category = "";

    /// <summary>The item's picture in inventories and cost rows; none when the catalogue has no sprite of that name.</summary>
    [JsonIgnore]
    public Sprite? Icon
    {
        get => _icon ??= SpriteLookup.Find(IconName);
        set => _icon = value;
    }

    /// <summary>
    /// The asset's own name: its file name when it was read from the resources folder, else <see cref="EngineObject.Name"/>.
    /// The two should agree; the database reports an asset where they do not and keys it by its Name.
    /// </summary>
    [JsonIgnore]
    public string AssetName
    {
        get => _assetName ?? Name;
        set => _assetName = value;
    }

    /// <summary>
    /// The item editor's name check. Outside the editor (<see cref="QXB_ItemDatabaseConfig.inItemEditor"/> off) every name
    /// is accepted and nothing changes. In the editor a name the database already holds is refused; a free one becomes
    /// the asset's name.
    /// </summary>
    public bool ValidateName(string newName)
    {
        if (!QXB_ItemDatabaseConfig.inItemEditor) return true;
        if (QXB_Inventory.Config.itemDatabase.ContainsKey(newName ?? "")) return false;
        AssetName = newName ?? "";
        return true;
    }
}

/// <summary>An item carrying named numeric stats, which can be levelled up (the "Character" item's stats are the squad's
/// permanent upgrades).</summary>
public class QXB_StatItem : QXB_Item
{
    private static readonly WorldLocal<bool> s_showLevelUpData = new();

    /// <summary>The item's stats by key, in file order.</summary>
    public Dictionary<string, Values> Stats = new(StringComparer.Ordinal);

    /// <summary>The item takes part in levelling up; <see cref="levelUpData"/> must then be set.</summary>
    public bool canLevelUp;

    public QXB_LevelUpData? levelUpData;

    /// <summary>Editor display switch of the level-up block (one per program); no run-time effect.</summary>
    public static bool showLevelUpData
    {
        get => s_showLevelUpData.Value;
        set => s_showLevelUpData.Value = value;
    }

    /// <summary>The editor may offer <see cref="CreateNewLevelUpData"/>.</summary>
    [JsonIgnore]
    public bool canCreateLevelUpData => canLevelUp && !EngineObject.Alive(levelUpData);

    /// <summary>Gives the item a new level-up asset with the default values, named after the item.</summary>
    public void CreateNewLevelUpData() => levelUpData = new QXB_LevelUpData { Name = Name + " Level Up Data" };

    /// <summary>One stat: its value at the first step, at the last step, and the picture of its row.</summary>
    public sealed class Values
    {
        private Sprite? _sprite;

        public float StartingValue;
        public float MaxValue;

        /// <summary>The sprite-catalogue name of <see cref="Sprite"/>.</summary>
        public string SpriteName = "";

        [JsonIgnore]
        public Sprite? Sprite
        {
            get => _sprite ??= SpriteLookup.Find(SpriteName);
            set => _sprite = value;
        }

        /// <summary>The stat falls as the item levels up (a cooldown, say).</summary>
        [JsonIgnore]
        public bool maxIsSmall => MaxValue < StartingValue;
    }
}

/// <summary>
/// How a stat item levels up: its levels, the upgrade steps that make one level, each stat's growth rule and the price
/// of one step. The formulas live in the level-up package.
/// </summary>
public sealed class QXB_LevelUpData : Asset
{
    public int startingLevel = 1;
    public int maxLevel = 100;

    /// <summary>Upgrade steps that make one level; 1 or less means every upgrade is a level.</summary>
    public int upgradesPerLevel = 1;

    /// <summary>Growth rule of each stat by key; a key the item's stats lack is ignored.</summary>
    public Dictionary<string, StatLevelData> StatLevelDatas = new(StringComparer.Ordinal);

    /// <summary>Price of one upgrade step, one element per currency.</summary>
    public List<CurrencyData> currencies = new();

    /// <summary>An upgrade that cannot be paid may be taken by watching a rewarded video.</summary>
    public bool canLevelupWithRv;

    /// <summary>The largest price of one upgrade step in one currency, and the largest rise per step, in percent.</summary>
    public const int MaxCost = 1_000_000;
    public const float MaxCostIncreasePercentage = 1000f;

    /// <summary>A level range without steps has no growth: reported once, when the asset is read. A price below 0 (paid
    /// as a gain) or above <see cref="MaxCost"/>, and a rise outside 0 to <see cref="MaxCostIncreasePercentage"/>, are
    /// reported with the file and the field and the built-in 0 is used.</summary>
    protected override void OnLoaded()
    {
        string file = quillmoor.bridge.runtime.QXB_Utility.SourceOf(this);
        for (int i = 0; i < currencies.Count; i++)
        {
            if (currencies[i] is not { } price) continue;
            if (price.amount is < 0 or > MaxCost)
            {
                Log.Current.Warning($"{file}: currencies[{i}].amount is {price.amount} but must be 0 to {MaxCost}; the built-in 0 is used.");
                price.amount = 0;
            }
            if (!float.IsFinite(price.costIncreasePercentage) || price.costIncreasePercentage is < 0f or > MaxCostIncreasePercentage)
            {
                Log.Current.Warning($"{file}: currencies[{i}].costIncreasePercentage is {price.costIncreasePercentage.ToString(CultureInfo.InvariantCulture)} "
                                    + $"but must be 0 to {MaxCostIncreasePercentage.ToString(CultureInfo.InvariantCulture)}; the built-in 0 is used.");
                price.costIncreasePercentage = 0f;
            }
        }
        if (maxLevel > startingLevel) return;
        Log.Current.Error($"Level-up data '{Name}': maxLevel {maxLevel} is not above startingLevel {startingLevel}; "
                          + "its stats stay at their starting value on the first level and at their maximum above it.");
    }
}

/// <summary>The growth rule of one stat over the levels.</summary>
public sealed class StatLevelData
{
    public enum StatChangeType { Linear = 0, ExponentialGrowth = 1, ExponentialDecay = 2, CustomExponential = 3, AnimationCurve = 4, ManualData = 5 }

    public StatChangeType statChangeType = StatChangeType.Linear;

    /// <summary>Exponent of <see cref="StatChangeType.CustomExponential"/>.</summary>
    public float curveSharpness = 2f;

    /// <summary>Maps the level fraction 0..1 to a growth fraction; used by <see cref="StatChangeType.AnimationCurve"/>.</summary>
    public KeyframedCurve customStatChangeCurve = new();

    /// <summary>Values at given levels; used by <see cref="StatChangeType.ManualData"/>.</summary>
    public List<ManualData> ManualDatas = new();

    [JsonIgnore] public bool auto => statChangeType != StatChangeType.ManualData;
    [JsonIgnore] public bool customExponential => statChangeType == StatChangeType.CustomExponential;
    [JsonIgnore] public bool animCurve => statChangeType == StatChangeType.AnimationCurve;

    public struct ManualData
    {
        public int level;
        public float value;

        public ManualData(int level, float value)
        {
            this.level = level;
            this.value = value;
        }
    }
}

/// <summary>The price of one upgrade step in one currency: <see cref="amount"/>, plus
/// <see cref="costIncreasePercentage"/> percent of it for every step already taken.</summary>
public sealed class CurrencyData
{
    public QXB_Item? currency;
    public int amount;
    public float costIncreasePercentage;
}

/// <summary>
/// A curve through keyframes (time, value, in and out slopes), evaluated piecewise as a cubic Hermite spline between
/// neighbouring keys and held flat at the first and last key's value outside them. Keys are kept in ascending time.
/// An empty curve gives 0.
/// </summary>
public sealed class KeyframedCurve
{
    public List<Key> keys = new();

    public struct Key
    {
        public float time;
        public float value;
        public float inTangent;
        public float outTangent;

        public Key(float time, float value, float inTangent = 0f, float outTangent = 0f)
        {
            this.time = time;
            this.value = value;
            this.inTangent = inTangent;
            this.outTangent = outTangent;
        }
    }

    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (float.IsNaN(t) || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int i = 1;
        while (keys[i].time < t) i++;
        Key a = keys[i - 1], b = keys[i];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float s = (t - a.time) / span;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * span * a.outTangent
               + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * span * b.inTangent;
    }
}

/// <summary>Sprites named by item files, from the ambient world's catalogue (which reports a missing name once).</summary>
internal static class SpriteLookup
{
    public static Sprite? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return World.Current?.System<SpriteCatalogue>().Get(name);
    }
}
