/*
 * Chooses a chest kind from the assigned group and passes it on, mostly to the chest system's
 * slots. The request methods only return a kind, or null when there is none to give, while the
 * drop methods send their choice through one private step that ignores null. Weighted draws read
 * the chance stored on each kind, which the drop chance calculation overwrites, so run that first
 * when rarity weights should decide. Some methods act on the scene's singleton system instead of
 * this component's own references.
 */
using System.Globalization;
using System.Text;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

/// <summary>The kinds that may drop, in order (references into the catalogue).</summary>
public sealed class QXB_ChestDropGroup : Asset
{
    public List<QXB_ChestData> PossibleChests = new();
}

/// <summary>
/// Picks the chest kind a player receives from its drop group (by weight, position, id, name, at random or in
/// sequence) and hands it to its controller. Draws come from <see cref="RandomFloat"/> and <see cref="RandomInt"/>,
/// the world's seeded generator unless a test scripts them.
/// </summary>
public sealed class QXB_ChestDropper : Component
{
    public QXB_ChestSystem? chestSystem;
    public QXB_ChestsManager? chestsManager;
    public QXB_ChestDropGroup? chestDropGroup;
    /// <summary>
    /// Counts weighted draws that matched no kind and fell back to the first; ordinary draws raise
    /// it too, and the test run resets it.
    /// </summary>
    public int defaulted;
    public List<Test_ChestAndDroppped> Test_ChestAndDrops = new();
    public List<WeightAndCount> WeightAndCounts = new();

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public Func<float, float, float>? RandomFloat;

    /// <summary>A uniform int in [min, max).</summary>
    public Func<int, int, int>? RandomInt;

    public struct Test_ChestAndDroppped
    {
        public QXB_ChestData chest;
        public int dropped;
    }

    /// <summary>
    /// One entry per distinct weight, so kinds of different rarities with equal weights share a
    /// count.
    /// </summary>
    public struct WeightAndCount
    {
        public float weight;
        public int count;
    }

    /// <summary>
    /// Read afresh on each call, so a new group counts from the next draw. Without a group it
    /// yields the shared empty list, which must stay empty.
    /// </summary>
    private List<QXB_ChestData> Kinds => chestDropGroup?.PossibleChests ?? s_none;

    private static readonly List<QXB_ChestData> s_none = new();

    /// <summary>
    /// A scripted source wins and its result is not clamped. Without a world the draw is the
    /// minimum.
    /// </summary>
    internal float DrawFloat(float min, float max)
    {
        if (RandomFloat is not null) return RandomFloat(min, max);
        SeededRandom? rng = World?.Random;
        return rng is null ? min : min + (max - min) * MathX.Clamp01(rng.Value);
    }

    internal int DrawInt(int min, int max)
    {
        if (RandomInt is not null) return RandomInt(min, max);
        return World?.Random.Range(min, max) ?? min;
    }

    /// <summary>
    /// Walks the running sum until it reaches the draw. With chances 50, 30 and 20, a draw of 50
    /// takes the first kind, 65 the second and 90 the third. The chances need not add up to 100,
    /// because the draw spans their actual total.
    /// </summary>
    public QXB_ChestData? RequestWeightedChest()
    {
        List<QXB_ChestData> kinds = Kinds;
        if (kinds.Count == 0) return null;
        float total = 0f;
        foreach (QXB_ChestData k in kinds) total += k.dropChance;
        float r = DrawFloat(0f, total);
        float running = 0f;
        foreach (QXB_ChestData k in kinds)
        {
            running += k.dropChance;
            if (r <= running) return k;
        }
        // Reached when no running sum covers the draw, for example when a scripted value exceeds
        // the total.
        Log.Current.Info("Failed to get a weighted chest after. Returning the first chest in the list.");
        defaulted++;
        return kinds[0];
    }

    public QXB_ChestData? RequestWeightedIntervalChest() => RequestWeightedChest();

    /// <summary>
    /// Every kind is equally likely here; stored drop chances play no part.
    /// </summary>
    public QXB_ChestData? RequestIntervalChest()
    {
        List<QXB_ChestData> kinds = Kinds;
        return kinds.Count == 0 ? null : kinds[DrawInt(0, kinds.Count)];
    }

    public QXB_ChestData? RequestSequentialIntervalChest(int currentIndex) => AtWrapped(currentIndex);

    private QXB_ChestData? AtWrapped(int index)
    {
        List<QXB_ChestData> kinds = Kinds;
        // Wraps past the end: with three kinds, index 7 gives kind 1. The count test prevents a
        // modulo by zero, and a negative index ends as null.
        if (index >= kinds.Count && kinds.Count > 0) index %= kinds.Count;
        return index >= 0 && index < kinds.Count ? kinds[index] : null;
    }

    private void Drop(QXB_ChestData? kind)
    {
        if (kind is not null) chestSystem?.CheckSlotsAndTryToAssign(kind, true);
    }

    public void DropWeightedChest() => Drop(RequestWeightedChest());

    public void DropRandomChest() => Drop(RequestIntervalChest());

    public void DropSequentialChest(int currentIndex) => Drop(AtWrapped(currentIndex));

    /// <summary>
    /// Unlike the sequential drop, an index past the end drops nothing instead of wrapping.
    /// </summary>
    public void DropChestWithIndex(int index)
    {
        List<QXB_ChestData> kinds = Kinds;
        if (index >= 0 && index < kinds.Count) Drop(kinds[index]);
    }

    /// <summary>
    /// The first match in group order wins if an ID repeats; an unknown ID drops nothing.
    /// </summary>
    public void DropChestWithID(int id) => Drop(Kinds.Find(k => k.chestID == id));

    public void DropChestWithName(string name) => Drop(Kinds.Find(k => string.Equals(k.chestName, name, StringComparison.Ordinal)));

    /// <summary>Every kind's drop chance from its rarity's weight: shares of the group's total, in percent.</summary>
    public void CalculateDropChances()
    {
        WeightAndCounts.Clear();
        // Without a chest system or its manager every kind weighs 1, which gives equal shares.
        QXB_ChestsManager? manager = chestSystem?.chestsManager;
        foreach (QXB_ChestData k in Kinds)
        {
            float w = manager?.GetRarityWeight(k.rarity) ?? 1f;
            int at = WeightAndCounts.FindIndex(e => e.weight == w);
            // List entries are struct copies, so the whole entry is replaced to raise its count.
            if (at >= 0) WeightAndCounts[at] = new WeightAndCount { weight = w, count = WeightAndCounts[at].count + 1 };
            else WeightAndCounts.Add(new WeightAndCount { weight = w, count = 1 });
        }
        float sum = 0f;
        foreach (WeightAndCount e in WeightAndCounts) sum += e.weight * e.count;
        // Weights 60, 30 and 30 make the entries 60 × 1 and 30 × 2, a sum of 120, and shares of
        // 50, 25 and 25 percent.
        foreach (QXB_ChestData k in Kinds) k.dropChance = (manager?.GetRarityWeight(k.rarity) ?? 1f) / sum * 100f;
    }

    public void CalculateContentDropChances()
    {
        foreach (QXB_ChestData k in Kinds) k.CalculateContentDropChances();
    }

    /// <summary>Pays every content of a weighted kind straight into one inventory.</summary>
    public void OpenRandomChest(QXB_Inventory inventory)
    {
        // Draws from this dropper's own group and bypasses the slots; an empty group leaves the
        // inventory untouched.
        if (RequestWeightedChest() is not { } kind) return;
        foreach (Content c in kind.Contents) inventory.AddItem(c.Name, c.Amount);
    }

    public void OpenRandomChest() => QXB_ChestSystemSingleton.Instance?.OpenRandomChest();

    public void OpenRandomChest(Transform transform) => QXB_ChestSystemSingleton.Instance?.OpenRandomChest(transform);

    public void SetNewDropGroup(QXB_ChestDropGroup newGroup) => chestDropGroup = newGroup;

    /// <summary>
    /// Hands over the reference, not a copy, so both droppers then share one group asset. A null
    /// group here also clears the singleton's.
    /// </summary>
    public void SetSingletonDropGroup()
    {
        if (QXB_ChestSystemSingleton.Instance?.ChestSystem?.chestDropper is { } d) d.chestDropGroup = chestDropGroup;
    }

    public void SetSingletonDropGroupAndOpenChest()
    {
        // The group goes first so that the singleton's dropper already holds it when the open call
        // is made; it stays set afterwards.
        SetSingletonDropGroup();
        OpenRandomChest();
    }

    public void ChangeChestContents(int chestID, List<QXB_Item> items, List<int> amounts, List<Sprite> sprites, List<string> inventoryNames) =>
        Kinds.Find(k => k.chestID == chestID)?.ChangeChestContents(items, amounts, inventoryNames);

    public void ChangeChestStateSprites(int index, List<Sprite?> sprites)
    {
        if (index >= 0 && index < Kinds.Count) Kinds[index].ChangeChestStateSprites(sprites);
    }

    /// <summary>
    /// Writes to the group's own kind object. A slot treats a value below 1 as ready to open when
    /// its idle chest is tapped with no time left over.
    /// </summary>
    public void ChangeChestTimer(int index, int minutes)
    {
        if (index >= 0 && index < Kinds.Count) Kinds[index].timerInMinutes = minutes;
    }

    /// <summary>A thousand weighted draws, counted per kind and logged in one message.</summary>
    public void Test_DropChances()
    {
        defaulted = 0;
        Test_ChestAndDrops.Clear();
        for (int i = 0; i < 1000; i++)
        {
            if (RequestWeightedChest() is not { } kind) continue;
            // Matching by reference keeps two kinds with the same ID in separate rows; a kind that
            // was never drawn gets no row.
            int at = Test_ChestAndDrops.FindIndex(e => ReferenceEquals(e.chest, kind));
            if (at >= 0) Test_ChestAndDrops[at] = new Test_ChestAndDroppped { chest = kind, dropped = Test_ChestAndDrops[at].dropped + 1 };
            else Test_ChestAndDrops.Add(new Test_ChestAndDroppped { chest = kind, dropped = 1 });
        }
        Test_ChestAndDrops.Sort((a, b) => a.chest.chestID.CompareTo(b.chest.chestID));
        var sb = new StringBuilder();
        foreach (Test_ChestAndDroppped e in Test_ChestAndDrops)
        {
            sb.Append(string.Format(CultureInfo.InvariantCulture, "Chest: {0} Dropped: {1} times\n", e.chest.chestID, e.dropped));
        }
        sb.Append(string.Format(CultureInfo.InvariantCulture, "Defaulted: {0}", defaulted));
        Log.Current.Info(sb.ToString());
    }
}
