using System.Globalization;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace quillmoor.itemdatabase.runtime;

/// <summary>
/// The currency bars: one bar per entry of an inventory (the currency inventory), each with the item's icon, its
/// quantity and an add-more button, in a group spawned through the UI manager. A quantity change rolls that item's
/// bar, over 0.5 s, from the count the bar last showed to the new one; other bars stay still.
/// </summary>
/// <remarks>
/// Not spawned → requested (<see cref="spawned"/> set before the group arrives, so a second request spawns nothing) →
/// shown (group and bars arrived, each bar listening to the inventory) → not spawned again after
/// <see cref="RemoveCurrencyUIs"/>, which ends every bar's listening. Bars arrive in any order and sit in the group in
/// arrival order. A roll writes a count only when it changes, from a cache of count texts, so a rolling bar allocates
/// nothing once its numbers have been shown.
/// </remarks>
public sealed class QXB_CurrencyInventoryUIController : Component
{
    public QXB_InventoryManager? inventoryManager;
    public Transform? uiParent;
    public AssetReference? currencyUiRoot;
    public AssetReference? currencyItemUi;
    public bool spawnOnStart = true;
    public SceneEvent<string> AddMoreClickedEvent = new();
    public QXB_UIElement? root;
    public List<QXB_UIElement> itemUIs = new();
    public bool spawned;

    /// <summary>The live bars with their listening and rolling state, in arrival order.</summary>
    private readonly List<Bar> _bars = new();

    /// <summary>How many spawns this controller asked for since its last removal: arrivals of an earlier set are
    /// destroyed on arrival rather than shown.</summary>
    private int _generation;

    /// <summary>One bar: its element, its item, the count it shows and its roll.</summary>
    public sealed class Bar
    {
        public required QXB_UIElement Element;
        public required string ItemName;
        public int Shown;
        public Tween Roll;
        internal QXB_Inventory.InventoryEventDelegate? Handler;
        internal Func<int>? Get;
        internal Action<int>? Set;
    }

    /// <summary>The shown bars (for tests and screens).</summary>
    public IReadOnlyList<Bar> Bars => _bars;

    private QXB_Inventory? Inventory => inventoryManager is not null && inventoryManager.Exists ? inventoryManager.inventory : null;

    protected override void OnStart()
    {
        if (spawnOnStart) SpawnCurrencyUIs();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Spawns the group and one bar per inventory entry, unless they are already spawned or on their way.</summary>
    public void SpawnCurrencyUIs()
    {
        if (spawned) return;
        QXB_UIManager? manager = QXB_UIManager.Instance;
        if (manager is null || currencyUiRoot is null) return;
        spawned = true;
        int generation = ++_generation;
        manager.Spawn(currencyUiRoot, uiParent, group => GroupArrived(group, generation));
    }

    private void GroupArrived(QXB_UIElement group, int generation)
    {
        if (!spawned || generation != _generation)
        {
            QXB_UIManager.Instance?.Destroy(group);
            return;
        }
        root = group;
        QXB_Inventory? inventory = Inventory;
        QXB_UIManager? manager = QXB_UIManager.Instance;
        if (inventory is null || manager is null || currencyItemUi is null) return;
        Transform? parent = group.transforms.Count > 0 ? group.transforms[0] : group.Transform;
        foreach ((string key, ItemEntry entry) in inventory.Items)
        {
            string itemKey = key;
            ItemEntry itemEntry = entry;
            manager.Spawn(currencyItemUi, parent, bar => BarArrived(bar, itemKey, itemEntry, generation));
        }
    }

    private void BarArrived(QXB_UIElement element, string key, ItemEntry entry, int generation)
    {
        if (!spawned || generation != _generation)
        {
            QXB_UIManager.Instance?.Destroy(element);
            return;
        }
        itemUIs.Add(element);
        var bar = new Bar { Element = element, ItemName = entry.qxbItem.Name, Shown = entry.Quantity };
        bar.Get = () => bar.Shown;
        bar.Set = v => Show(bar, v);
        Write(bar, entry.Quantity);
        if (element.images.Count > 0) element.images[0].Sprite = entry.qxbItem.Icon;
        if (element.buttons.Count > 0) element.buttons[0].OnClick.AddListener(() => AddMoreClickedEvent.Raise(key));
        bar.Handler = (itemName, quantity) => QuantityChanged(bar, itemName, quantity);
        QXB_Inventory? inventory = Inventory;
        if (inventory is not null) inventory.ItemQuantityChanged += bar.Handler;
        _bars.Add(bar);
    }

    private void QuantityChanged(Bar bar, string itemName, int quantity)
    {
        if (itemName != bar.ItemName || !bar.Element.Exists) return;
        bar.Roll.Kill();
        bar.Roll = Tween.To(bar.Element, bar.Get!, bar.Set!, quantity, 0.5f);
    }

    private static void Show(Bar bar, int value)
    {
        if (value == bar.Shown) return;
        Write(bar, value);
    }

    private static void Write(Bar bar, int value)
    {
        bar.Shown = value;
        if (bar.Element.texts.Count > 0) bar.Element.texts[0].Content = CountText.Of(value);
    }

    /// <summary>Removes the group and every bar, ends their listening and allows a fresh spawn.</summary>
    public void RemoveCurrencyUIs()
    {
        QXB_UIManager? manager = QXB_UIManager.Instance;
        if (root is not null && root.Exists) Dispose(manager, root);
        foreach (QXB_UIElement bar in itemUIs)
        {
            if (bar.Exists) Dispose(manager, bar);
        }
        Unsubscribe();
        itemUIs.Clear();
        root = null;
        spawned = false;
        _generation++;
    }

    private static void Dispose(QXB_UIManager? manager, QXB_UIElement element)
    {
        if (manager is not null) manager.Destroy(element);
        else element.Destroy();
    }

    private void Unsubscribe()
    {
        QXB_Inventory? inventory = Inventory;
        foreach (Bar bar in _bars)
        {
            bar.Roll.Kill();
            if (inventory is not null && bar.Handler is not null) inventory.ItemQuantityChanged -= bar.Handler;
        }
        _bars.Clear();
    }
}

/// <summary>Decimal texts of counts in the invariant culture, made once per value and reused (0 to 999 999).</summary>
public static class CountText
{
    private const int Cached = 1_000_000;
    private static readonly object s_lock = new();
    private static string?[] s_grown = new string?[1024];

    /// <summary>The text of <paramref name="value"/>; cached for 0 to 999 999.</summary>
    public static string Of(int value)
    {
        if (value < 0 || value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        string?[] texts = Volatile.Read(ref s_grown);
        if (value < texts.Length && texts[value] is { } hit) return hit;
        lock (s_lock)
        {
            texts = s_grown;
            if (value >= texts.Length)
            {
                int size = texts.Length;
                while (size <= value) size *= 2;
                Array.Resize(ref texts, Math.Min(size, Cached));
                s_grown = texts;
            }
            return texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
