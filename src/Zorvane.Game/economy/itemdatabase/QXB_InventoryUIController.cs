/*
 * Runs the inventory window and the item details panels through spawn callbacks. OpenInventory
 * asks the UI manager for a window and WindowArrived fills it with tiles; a tile click or
 * OpenSpecificItemDetails leads to SpawnItemDetailsUI, whose panel is built in PanelArrived. Each
 * panel gathers its stat refreshers, cost rows and teardown actions in a Panel record, which
 * EndPanel unwinds. SetupUpgrade on the manager renews levelUpUIData, so it has to run before
 * ButtonSetup and the stat refreshers read it. That data and the enough-currency counters belong
 * to the controller, not to a panel, so they describe whichever panel wrote them last.
 */
using System.Globalization;
using quillmoor.bridge.runtime;
using quillmoor.levelup.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace quillmoor.itemdatabase.runtime;

/// <summary>A replacement template for one item's details panel.</summary>
public sealed class CustomItemDetails
{
    /// <summary>
    /// Compared exactly, case included, with the requested item name; the first matching element of
    /// the list wins.
    /// </summary>
    public string itemName = "";
    /// <summary>
    /// When null, the panel falls back to the controller's itemDetailsUi.
    /// </summary>
    public AssetReference? customItemDetailsUI;
}

/// <summary>
/// The inventory window: one tile per item of the item inventory, opening in a cascade by position, and the item
/// details panel with its stat rows, level and progress, cost rows, level-up button and rewarded-video upgrade. It
/// keeps no books of its own: it reads the inventories, asks the manager for each item's level-up data (which the
/// level-up manager answers during the request) and redraws on the inventories' events.
/// </summary>
/// <remarks>
/// Every subscription a details panel makes ends when that panel begins to close. The rewarded-video payout
/// (<see cref="RvSuccesful"/>) is heard while the window or any details panel is open, so the upgrade screen opened
/// without the window hears it too; the video upgrade runs the upgrade captured when its button was pressed, and a
/// panel's close (or <see cref="ResetRv"/>) drops it, so a late payout upgrades nothing. A second request for the
/// window while one is on its way spawns nothing.
/// </remarks>
public sealed class QXB_InventoryUIController : Component
{
    public QXB_InventoryManager? inventoryManager;
    public Transform? uiParent;
    public AssetReference? uiRoot;
    public AssetReference? itemUi;
    public AssetReference? itemDetailsUi;
    /// <summary>
    /// Multiplied by a tile's position: at 0.1 the first tile opens at once and the third, at
    /// position 2, waits 0.2.
    /// </summary>
    public float itemsOpenDelay = 0.1f;
    public QXB_Inventory? currencyInventory;
    public AssetReference? levelUpCurrencyInfoUi;
    public AssetReference? statDetailedInfoUi;
    public AssetReference? levelledUpInfoUi;
    public AssetReference? levelledUpStatInfoUi;
    /// <summary>
    /// Consulted only by the one-argument OpenSpecificItemDetails; a tile click passes no template
    /// and so gets itemDetailsUi.
    /// </summary>
    public List<CustomItemDetails> customItemDetails = new();
    public float levelledUpUiAnimDuration = 0.25f;
    public float levelledUpUiDestroyDelay = 0.25f;
    public ScaleShakePunchAnimationOptions levelledupTextScaleAnimationOptions = new();
    /// <summary>
    /// The upgrade waiting for a video payout, or null when none waits; a later press of the video
    /// button replaces it.
    /// </summary>
    public Action? cachedRvAction;
    public SceneEvent InventoryOpenedEvent = new();
    public SceneEvent InventoryClosedEvent = new();
    public bool isOpen;
    public bool hasEnoughOfAllCurrencies;
    /// <summary>
    /// Number of cost rows whose Enough is true. SetupCostRows restarts it from 0 for a new panel,
    /// and afterwards CostChanged moves it by one only when a row flips, so any new code that
    /// changes Enough must move it too.
    /// </summary>
    public int hasEnoughCount;
    public QXB_UIElement? currentUIRoot;
    /// <summary>
    /// Keeps its reference after the panel has closed, so readers must test Exists and IsOpen and
    /// not just null.
    /// </summary>
    public QXB_UIElement? currentItemDetailsUi;
    /// <summary>
    /// The manager's newest answer to SetupUpgrade, replaced whole each time; null until the first
    /// answer, and ButtonSetup does nothing while it is null.
    /// </summary>
    public LevelUpUIData? levelUpUIData;

    /// <summary>A window is on its way: a second request before it arrives spawns no second window.</summary>
    private bool _windowRequested;

    /// <summary>
    /// How many of the window and the details panels are open; the payout event is subscribed to
    /// while this is above 0.
    /// </summary>
    private int _rvHearers;
    private Action? _rvSuccesful;
    private Action<LevelUpUIData>? _setupLevelUpUI;
    private Action<LevelledUpUIInfo>? _spawnLevelledUp;

    /// <summary>
    /// Null when the manager is unset or no longer exists; callers then skip their tiles or
    /// subscriptions and do not fail.
    /// </summary>
    private QXB_Inventory? Items => inventoryManager is not null && inventoryManager.Exists ? inventoryManager.inventory : null;

    /// <summary>
    /// Invariant culture keeps the decimal point a point whatever the player's regional settings
    /// are.
    /// </summary>
    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- the window ----------------------------------------------------------------------------------------------

    public void OpenInventory()
    {
        if (isOpen || _windowRequested || uiRoot is null || QXB_UIManager.Instance is not { } manager) return;
        // Set before the spawn call, because WindowArrived clears it: set afterwards, a window
        // arriving during the call would leave the flag on and block later openings.
        _windowRequested = true;
        manager.Spawn(uiRoot, uiParent, WindowArrived);
    }

    private void WindowArrived(QXB_UIElement window)
    {
        _windowRequested = false;
        currentUIRoot = window;
        // Comes before the tiles, so the window counts as open and raises its event even when
        // there is no inventory to list.
        InventoryOpened();
        QXB_Inventory? items = Items;
        if (items is null) return;
        int position = 0;
        foreach (ItemEntry entry in items.Items.Values) SpawnItemUI(entry, position++, null);
    }

    private void InventoryOpened()
    {
        isOpen = true;
        currentUIRoot!.PostCloseAction.AddListener(InventoryClosed);
        HearRv(true);
        InventoryOpenedEvent.Raise();
    }

    /// <summary>
    /// Runs from the window's PostCloseAction. isOpen drops first, so a listener of
    /// InventoryClosedEvent that calls OpenInventory is not turned away by it. currentUIRoot is
    /// left set, which is why other methods also check Exists.
    /// </summary>
    private void InventoryClosed()
    {
        isOpen = false;
        if (currentUIRoot is not null) QXB_UIManager.Instance?.Destroy(currentUIRoot);
        InventoryClosedEvent.Raise();
        HearRv(false);
    }

    /// <summary>
    /// Only starts the close. isOpen stays true until InventoryClosed runs, and an OpenInventory
    /// call before then does nothing.
    /// </summary>
    public void CloseInventory()
    {
        if (currentUIRoot is not null && currentUIRoot.Exists) currentUIRoot.Close();
    }

    private void SpawnItemUI(ItemEntry entry, int position, Action<QXB_UIElement>? onSpawned)
    {
        if (itemUi is null || currentUIRoot is null) return;
        Transform parent = currentUIRoot.transforms.Count > 0 ? currentUIRoot.transforms[0] : currentUIRoot.Transform;
        // Spawned with open set to false so that the cascade delay is in place before Open starts
        // the animation.
        QXB_UIManager.Instance?.Spawn(itemUi, parent, tile =>
        {
            onSpawned?.Invoke(tile);
            tile.OpenAnimation.delay = itemsOpenDelay * position;
            tile.Open();
            if (tile.buttons.Count > 0) tile.buttons[0].OnClick.AddListener(() => SpawnItemDetailsUI(entry, null));
            if (tile.images.Count > 0) tile.images[0].Sprite = entry.qxbItem.Icon;
        }, "", open: false);
    }

    /// <summary>Hears the video payout while the window or a details panel is open.</summary>
    private void HearRv(bool on)
    {
        if (inventoryManager is null) return;
        _rvSuccesful ??= RvSuccesful;
        int before = _rvHearers;
        // Counting lets window and panels overlap: window opens (1), panel opens (2), window
        // closes (1, still subscribed), panel closes (0, unsubscribed). Only the steps 0 to 1 and
        // 1 to 0 touch the event, so one payout is handled once however many are open. Each call
        // with true needs its matching call with false.
        _rvHearers = Math.Max(0, _rvHearers + (on ? 1 : -1));
        if (before == 0 && _rvHearers == 1) inventoryManager.UpgraddeRvSuccesfulEvent += _rvSuccesful;
        else if (before == 1 && _rvHearers == 0) inventoryManager.UpgraddeRvSuccesfulEvent -= _rvSuccesful;
    }

    // ---- one item's details --------------------------------------------------------------------------------------

    public void OpenSpecificItemDetails(string itemName)
    {
        CustomItemDetails? custom = customItemDetails.Find(c => c.itemName == itemName);
        OpenSpecificItemDetails(itemName, custom?.customItemDetailsUI);
    }

    /// <summary>
    /// Opens a details panel without the window, so it does nothing while the window is open; a
    /// name the inventory does not hold is ignored as well.
    /// </summary>
    public void OpenSpecificItemDetails(string itemName, AssetReference? template)
    {
        if (isOpen) return;
        QXB_Inventory? items = Items;
        if (items is null || !items.Items.TryGetValue(itemName, out ItemEntry? entry)) return;
        SpawnItemDetailsUI(entry, template);
    }

    private void SpawnItemDetailsUI(ItemEntry entry, AssetReference? template)
    {
        if (inventoryManager is null) return;
        SetupItemDetailsUI(entry, template);
        _setupLevelUpUI ??= SetupLevelUpUI;
        _spawnLevelledUp ??= SpawnLevelledUpUITextBox;
        // Removing before adding keeps one subscription however many panels have been opened.
        // Without it each opening would add another handler, and one upgrade would spawn several
        // levelled-up boxes.
        inventoryManager.SetupLevelUpUIEvent -= _setupLevelUpUI;
        inventoryManager.SetupLevelUpUIEvent += _setupLevelUpUI;
        inventoryManager.SpawnUpgradedUITextBoxEvent -= _spawnLevelledUp;
        inventoryManager.SpawnUpgradedUITextBoxEvent += _spawnLevelledUp;
        // Must follow the subscriptions: the answer comes back through SetupLevelUpUIEvent during
        // this call and would otherwise go unheard.
        inventoryManager.SetupUpgrade(entry);
    }

    private void SetupLevelUpUI(LevelUpUIData data) => levelUpUIData = data;

    private void SetupItemDetailsUI(ItemEntry entry, AssetReference? template)
    {
        AssetReference? t = template ?? itemDetailsUi;
        if (t is null) return;
        // Parented to the window when there is one, else to uiParent, which serves panels opened
        // on their own.
        Transform? parent = currentUIRoot is not null && currentUIRoot.Exists ? currentUIRoot.Transform : uiParent;
        QXB_UIManager.Instance?.Spawn(t, parent, panel => PanelArrived(panel, entry), "", true, null, ResetRv);
    }

    /// <summary>What one shown details panel keeps: its refreshers, its cost rows and the subscriptions that end with it.</summary>
    public sealed class Panel
    {
        public required QXB_UIElement Element;
        public required ItemEntry Entry;
        /// <summary>
        /// Run after each upgrade by LevelUpAction, one per stat row that has arrived.
        /// </summary>
        public readonly List<Action> Refreshers = new();
        public readonly List<CostRow> Costs = new();
        /// <summary>
        /// One undo action per subscription. Whatever subscribes on behalf of a panel must add its
        /// removal here, or the handler outlives the panel.
        /// </summary>
        public readonly List<Action> Endings = new();
        public int CurrencyCount;
        /// <summary>
        /// Kept in fields because ButtonSetup has to remove the same delegate it added earlier; a
        /// fresh lambda would not match and listeners would pile up.
        /// </summary>
        public Action? LevelUp, NotEnough, MaxLevel;
    }

    /// <summary>One live cost row.</summary>
    public sealed class CostRow
    {
        public required CurrencyData Data;
        /// <summary>
        /// The amounts read when the row was set up; they stand until a Newest value replaces them.
        /// </summary>
        public int Needed, Owned;
        /// <summary>
        /// -1 means no change has been heard yet, so 0 remains a real amount.
        /// </summary>
        public int NewestNeeded = -1, NewestOwned = -1;
        public bool Enough;
        public Text? Text;
    }

    /// <summary>The newest shown panel's state (for tests and screens).</summary>
    public Panel? CurrentPanel { get; private set; }

    /// <summary>
    /// Fills the template by slot index. Texts: 0 name, 1 description, 2 level, 3 highest level, 4
    /// progress, 5 steps per level. Objects: 0 stats, 1 level-up block, 2 progress, 3 level-up
    /// button, 4 video offer, 5 max-level mark. Transforms: 0 stat rows, 1 cost rows, 2 levelled-up
    /// box. Buttons: 0 level up, 1 video. A template that reorders its lists shows the wrong parts.
    /// </summary>
    private void PanelArrived(QXB_UIElement element, ItemEntry entry)
    {
        currentItemDetailsUi = element;
        var panel = new Panel { Element = element, Entry = entry };
        CurrentPanel = panel;
        HearRv(true);
        // Tied to the start of the close, so inventory events no longer reach the panel while it
        // animates away.
        element.PreCloseAction.AddListener(() => EndPanel(panel));
        if (element.images.Count > 0) element.images[0].Sprite = entry.qxbItem.Icon;
        SetText(element, 0, entry.qxbItem.Name);
        SetText(element, 1, entry.qxbItem.Description);
        if (!entry.hasStats)
        {
            Show(element, 0, false);
            Show(element, 1, false);
            return;
        }
        Show(element, 0, true);
        QXB_LevelUpUpgradeRV? rv = element.GetComponent<QXB_LevelUpUpgradeRV>();
        if (rv is not null && inventoryManager is not null) rv.Initialize(inventoryManager);

        QXB_StatItem stats = entry.statItem!;
        foreach ((string statName, QXB_StatItem.Values values) in stats.Stats) SpawnStatRow(panel, statName, values);

        Show(element, 1, entry.canLevelUp);
        if (!entry.canLevelUp) return;
        QXB_LevelUpData data = stats.levelUpData!;
        SetText(element, 2, Number(entry.currentLevel));
        SetText(element, 3, Number(data.maxLevel));
        QXB_Inventory? items = Items;
        if (items is not null)
        {
            // The event reports levels of other items too, hence the name test. The delegate is
            // held in a variable so that the ending removes this same instance.
            QXB_Inventory.LevelChangeDelegate level = (name, value) => { if (name == entry.qxbItem.Name) SetText(element, 2, Number(value)); };
            items.ItemLevelChanged += level;
            panel.Endings.Add(() => items.ItemLevelChanged -= level);
        }

        // With one step per level the bar would have nothing to show between levels, so it needs
        // at least 2, and an item at its highest level has no next level to fill towards.
        bool progress = data.upgradesPerLevel >= 2 && !entry.isMaxLevel;
        Show(element, 2, progress);
        if (progress && element.sliders.Count > 0)
        {
            Slider bar = element.sliders[0];
            bar.MaxValue = data.upgradesPerLevel;
            Tween.To(bar, () => bar.Value, v => bar.Value = v, entry.currentUpgradeProgress, 0.25f).SetEase(Ease.OutCubic);
            SetText(element, 4, Number(entry.currentUpgradeProgress));
            SetText(element, 5, Number(data.upgradesPerLevel));
            if (items is not null)
            {
                QXB_Inventory.LevelChangeDelegate moved = (name, p) => { if (name == entry.qxbItem.Name) ProgressMoved(panel, bar, data, p); };
                items.ItemUpgradeProgressChanged += moved;
                panel.Endings.Add(() => items.ItemUpgradeProgressChanged -= moved);
            }
        }

        // Has to precede ButtonSetup, which compares the count made here with the number of
        // currencies.
        SetupCostRows(panel, data);
        // Reads levelUpUIData when pressed, not now, so each press runs the upgrade from the
        // newest answer.
        panel.LevelUp = () => LevelUpAction(panel, levelUpUIData?.upgradeButtonClickedAction);
        panel.NotEnough = () => Refuse(inventoryManager!.NotEnoughCurrencyKey, "Not Enough Currency");
        panel.MaxLevel = () => Refuse(inventoryManager!.MaxLevelKey, "Item is Max Level");
        if (element.buttons.Count > 1)
        {
            Button video = element.buttons[1];
            Action press = () => VideoPressed(panel);
            video.OnClick.AddListener(press);
            panel.Endings.Add(() => video.OnClick.RemoveListener(press));
        }
        ButtonSetup(panel);
    }

    /// <summary>
    /// Progress 0 means a step completed a level. With 5 steps per level, going from 4 to 0 first
    /// shows 5 and fills the bar, then shows 0 and empties it; moving straight to 0 would hide the
    /// completed step. The block's visibility is decided at the end, so it disappears if that level
    /// was the last.
    /// </summary>
    private void ProgressMoved(Panel panel, Slider bar, QXB_LevelUpData data, int p)
    {
        if (p != 0)
        {
            Tween.To(bar, () => bar.Value, v => bar.Value = v, p, 0.25f).SetEase(Ease.OutCubic);
            SetText(panel.Element, 4, Number(p));
            return;
        }
        SetText(panel.Element, 4, Number(data.upgradesPerLevel));
        Tween.To(bar, () => bar.Value, v => bar.Value = v, bar.MaxValue, 0.15f).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            SetText(panel.Element, 4, "0");
            Tween.To(bar, () => bar.Value, v => bar.Value = v, 0f, 0.1f).SetEase(Ease.OutCubic)
                .OnComplete(() => Show(panel.Element, 2, !panel.Entry.isMaxLevel));
        });
    }

    private void EndPanel(Panel panel)
    {
        foreach (Action end in panel.Endings) end();
        panel.Endings.Clear();
        HearRv(false);
        // A newer panel may already have taken this place while the older one was closing; it must
        // not be cleared.
        if (CurrentPanel == panel) CurrentPanel = null;
    }

    // ---- stat rows ---------------------------------------------------------------------------------------------

    private void SpawnStatRow(Panel panel, string statName, QXB_StatItem.Values values)
    {
        if (statDetailedInfoUi is null || panel.Element.transforms.Count == 0) return;
        QXB_UIManager.Instance?.Spawn(statDetailedInfoUi, panel.Element.transforms[0], row =>
        {
            if (row.images.Count > 0) row.images[0].Sprite = values.Sprite;
            SetText(row, 0, statName);
            SetText(row, 2, Number(values.MaxValue));
            Slider? bar = row.sliders.Count > 0 ? row.sliders[0] : null;
            if (bar is not null)
            {
                // A falling stat has its maximum below its start, so the ends are sorted: start 10
                // and maximum 2 give a bar from 2 to 10.
                bar.MinValue = MathF.Min(values.StartingValue, values.MaxValue);
                bar.MaxValue = MathF.Max(values.StartingValue, values.MaxValue);
            }
            Action refresh = () => RefreshStat(panel, row, bar, statName, values);
            panel.Refreshers.Add(refresh);
            // Fills the row on arrival; later runs come from LevelUpAction.
            refresh();
        });
    }

    private void RefreshStat(Panel panel, QXB_UIElement row, Slider? bar, string statName, QXB_StatItem.Values values)
    {
        // The refresher stays in the panel's list even when its row has been destroyed.
        if (!row.Exists) return;
        float cur = panel.Entry.statCurrentValues.TryGetValue(statName, out float v) ? v : values.StartingValue;
        SetText(row, 1, cur.ToString("F1", CultureInfo.InvariantCulture));
        bool down = values.maxIsSmall;
        if (bar is not null)
        {
            // Mirrors a falling stat so that its bar still fills with progress. With start 10 and
            // maximum 2, a value of 10 gives 2 (empty), 4 gives 8 and 2 gives 10 (full).
            float target = down ? values.MaxValue - cur + values.StartingValue : cur;
            Tween.To(bar, () => bar.Value, x => bar.Value = x, target, 0.5f);
        }
        bool capped = down ? cur <= values.MaxValue : cur >= values.MaxValue;
        float next = 0f;
        // The next gain is shown only while the stat can still move, the item is below its highest
        // level, and the newest answer holds a non-zero value for this stat.
        bool shows = !capped && !panel.Entry.isMaxLevel && levelUpUIData?.nextUpgradeValues.TryGetValue(statName, out next) == true && next != 0f;
        if (row.texts.Count > 3)
        {
            row.texts[3].IsEnabled = shows;
            if (shows) row.texts[3].Content = (down ? "" : "+") + next.ToString("F1", CultureInfo.InvariantCulture);
        }
    }

    // ---- cost rows and the level-up button -----------------------------------------------------------------------

    private Dictionary<string, int> RequestCurrencyInfo(ItemEntry entry)
    {
        // The result is read from a dictionary on the manager right after the call, so the request
        // must be answered before it returns. Callers take their number at once and do not keep
        // the dictionary.
        inventoryManager!.RequestCurrencyInfo(entry);
        return inventoryManager.currentCurrencyCostDict;
    }

    /// <summary>
    /// A currency the wallet does not hold, or a missing wallet, counts as 0 owned.
    /// </summary>
    private int Owned(string name) => currencyInventory is not null && currencyInventory.Items.TryGetValue(name, out ItemEntry? e) ? e.Quantity : 0;

    /// <summary>
    /// The price comes first, then the amount owned; only the price turns red. A price of 50 with
    /// 30 owned shows a red 50 followed by /30.
    /// </summary>
    private static string CostText(bool enough, int needed, int owned) => enough
        ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", needed, owned)
        : string.Format(CultureInfo.InvariantCulture, "<color=red>{0}</color>/{1}", needed, owned);

    private void SetupCostRows(Panel panel, QXB_LevelUpData data)
    {
        hasEnoughOfAllCurrencies = false;
        hasEnoughCount = 0;
        panel.CurrencyCount = data.currencies.Count;
        foreach (CurrencyData currency in data.currencies)
        {
            if (currency.currency is null) continue;
            string name = currency.currency.Name;
            int needed = RequestCurrencyInfo(panel.Entry).TryGetValue(name, out int n) ? n : 0;
            int owned = Owned(name);
            // Judged and counted before any row element is spawned, so the button's state does not
            // wait for the visuals or depend on a row template being set. A price of 0 always
            // counts as enough.
            var row = new CostRow { Data = currency, Needed = needed, Owned = owned, Enough = owned >= needed };
            if (row.Enough) hasEnoughCount++;
            panel.Costs.Add(row);
            if (levelUpCurrencyInfoUi is null || panel.Element.transforms.Count < 2) continue;
            QXB_UIManager.Instance?.Spawn(levelUpCurrencyInfoUi, panel.Element.transforms[1], element =>
            {
                if (element.images.Count > 0) element.images[0].Sprite = currency.currency.Icon;
                row.Text = element.texts.Count > 0 ? element.texts[0] : null;
                if (row.Text is not null) row.Text.Content = CostText(row.Enough, row.Needed, row.Owned);
                SetupItemChangeCallbacks(panel, row);
            });
        }
    }

    /// <summary>
    /// An upgrade can change the price and a wallet event the amount owned, so each handler passes
    /// -1 for the half it does not know.
    /// </summary>
    private void SetupItemChangeCallbacks(Panel panel, CostRow row)
    {
        string currencyName = row.Data.currency!.Name;
        QXB_Inventory? items = Items;
        if (items is not null)
        {
            QXB_Inventory.LevelChangeDelegate upgraded = (name, _) =>
            {
                if (name != panel.Entry.qxbItem.Name) return;
                int cost = RequestCurrencyInfo(panel.Entry).TryGetValue(currencyName, out int c) ? c : 0;
                CostChanged(panel, row, name, cost, -1);
            };
            items.ItemUpgraded += upgraded;
            panel.Endings.Add(() => items.ItemUpgraded -= upgraded);
        }
        if (currencyInventory is not null)
        {
            QXB_Inventory wallet = currencyInventory;
            QXB_Inventory.InventoryEventDelegate moved = (name, _) => CostChanged(panel, row, name, -1, Owned(name));
            wallet.ItemAdded += moved;
            wallet.ItemRemoved += moved;
            panel.Endings.Add(() =>
            {
                wallet.ItemAdded -= moved;
                wallet.ItemRemoved -= moved;
            });
        }
    }

    private void CostChanged(Panel panel, CostRow row, string name, int newCost, int newOwned)
    {
        // Both names are accepted because upgrade events carry the item's name and wallet events
        // the currency's.
        if (name != row.Data.currency!.Name && name != panel.Entry.qxbItem.Name) return;
        if (newCost != -1) row.NewestNeeded = newCost;
        if (newOwned != -1) row.NewestOwned = newOwned;
        int needed = row.NewestNeeded != -1 ? row.NewestNeeded : row.Needed;
        int owned = row.NewestOwned != -1 ? row.NewestOwned : row.Owned;
        bool enough = owned >= needed;
        // Only a flip touches the counter and the button. With two affordable currencies, spending
        // one from 60 to 10 against a price of 50 takes the count from 2 to 1 and the button is
        // set up again; a drop from 60 to 55 only rewrites the text.
        if (enough != row.Enough)
        {
            hasEnoughCount += enough ? 1 : -1;
            row.Enough = enough;
            hasEnoughOfAllCurrencies = hasEnoughCount >= panel.CurrencyCount;
            HasEnoughCountChanged(panel);
        }
        if (row.Text is not null && row.Text.Exists) row.Text.Content = CostText(enough, needed, owned);
    }

    private void HasEnoughCountChanged(Panel panel)
    {
        // Asks again first, because ButtonSetup reads the answer: whether a level-up is valid or a
        // video is needed may differ now.
        inventoryManager?.SetupUpgrade(panel.Entry);
        ButtonSetup(panel);
    }

    private void ButtonSetup(Panel panel)
    {
        QXB_UIElement e = panel.Element;
        if (!e.Exists || levelUpUIData is null) return;
        if (levelUpUIData.rvNeeded)
        {
            Show(e, 3, false);
            Show(e, 4, true);
            return;
        }
        Show(e, 3, true);
        Show(e, 4, false);
        hasEnoughOfAllCurrencies = hasEnoughCount >= panel.CurrencyCount;
        if (e.buttons.Count == 0) return;
        Button button = e.buttons[0];
        // Taking off all three before adding at most one leaves a single outcome per press;
        // without this a button that was once affordable would keep its old action as well.
        button.OnClick.RemoveListener(panel.LevelUp!);
        button.OnClick.RemoveListener(panel.NotEnough!);
        button.OnClick.RemoveListener(panel.MaxLevel!);
        Show(e, 5, levelUpUIData.maxLevel);
        Action? action;
        int look;
        // The order is the priority: a valid level-up wins, then the highest level, then the
        // currencies. When everything can be paid but the level-up is still not valid, the button
        // gets the second sprite and no listener, since a not-enough message would be untrue.
        if (levelUpUIData.validLevelUp) (action, look) = (panel.LevelUp, 0);
        else if (levelUpUIData.maxLevel) (action, look) = (panel.MaxLevel, 1);
        else if (hasEnoughOfAllCurrencies) (action, look) = (null, 1);
        else (action, look) = (panel.NotEnough, 1);
        if (action is not null) button.OnClick.AddListener(action);
        if (e.sprites.Count > look && button.GetComponent<Image>() is { } image) image.Sprite = e.sprites[look];
    }

    /// <summary>
    /// Shared by the level-up button and the video payout. The order matters: the upgrade changes
    /// the entry, SetupUpgrade then fetches data for the following step, and only after that do the
    /// button and stat rows redraw from it. The success event comes last, so its listeners find the
    /// panel already up to date.
    /// </summary>
    private void LevelUpAction(Panel panel, Action? upgrade)
    {
        upgrade?.Invoke();
        inventoryManager?.SetupUpgrade(panel.Entry);
        ButtonSetup(panel);
        foreach (Action refresh in panel.Refreshers) refresh();
        inventoryManager?.LevelUpSuccesfulEvent.Raise();
    }

    /// <summary>
    /// Both refusals, too little currency and highest level, end here: a localized message with its
    /// English fallback, then the failure event. The item itself is not touched.
    /// </summary>
    private void Refuse(string key, string fallback)
    {
        QXB_UIManager.Instance?.SpawnDefaultTextboxAndLocalize(key, 1f, new LocalizationData(key, inventoryManager?.LocalizationSource, fallback));
        inventoryManager?.LevelUpFailedEvent.Raise();
    }

    /// <summary>The video button: keeps the upgrade of this moment for the payout; the video request itself is the
    /// template's own wiring.</summary>
    private void VideoPressed(Panel panel)
    {
        // Copied now because levelUpUIData can be replaced before the payout, for example when a
        // wallet change makes the panel ask again.
        Action? upgrade = levelUpUIData?.upgradeButtonClickedAction;
        cachedRvAction = () => LevelUpAction(panel, upgrade);
    }

    /// <summary>The video paid out: the stored upgrade runs once.</summary>
    public void RvSuccesful()
    {
        Action? action = cachedRvAction;
        // Cleared before the call, so a second payout, even one raised while the upgrade runs,
        // finds nothing to repeat.
        cachedRvAction = null;
        action?.Invoke();
    }

    public void ResetRv() => cachedRvAction = null;

    /// <summary>After an upgrade, while a details panel is shown: a box under its transform 2 with the item's icon and
    /// one row per stat counting from the value before to the value after, each punched when it arrives; the first
    /// punch to finish puts the box away after <see cref="levelledUpUiDestroyDelay"/>.</summary>
    private void SpawnLevelledUpUITextBox(LevelledUpUIInfo info)
    {
        QXB_UIElement? panel = currentItemDetailsUi;
        QXB_UIManager? manager = QXB_UIManager.Instance;
        if (levelledUpInfoUi is null || panel is null || !panel.Exists || !panel.IsOpen || panel.transforms.Count < 3 || manager is null) return;
        manager.Spawn(levelledUpInfoUi, panel.transforms[2], box =>
        {
            if (box.images.Count > 0) box.images[0].Sprite = info.itemIcon;
            if (levelledUpStatInfoUi is null) return;
            // Shared by the rows of this box: the first to finish its punch sets it and the others
            // return, so only one removal is scheduled.
            bool destroying = false;
            Transform parent = box.transforms.Count > 0 ? box.transforms[0] : box.Transform;
            foreach ((string _, (Sprite? sprite, float before, float change, bool whole)) in info.stats)
            {
                manager.Spawn(levelledUpStatInfoUi, parent, row =>
                {
                    if (row.images.Count > 0) row.images[0].Sprite = sprite;
                    if (row.texts.Count < 2) return;
                    Text value = row.texts[0];
                    value.Content = before.ToString("F1", CultureInfo.InvariantCulture);
                    row.texts[1].Content = (change > 0f ? "+" : "") + change.ToString("F1", CultureInfo.InvariantCulture);
                    // The running number lives here because the text holds only its rounded form.
                    // With 10 before and a change of 2.5, it counts from 10 to 12.5.
                    float shown = before;
                    Tween.To(row, () => shown, v =>
                    {
                        shown = v;
                        value.Content = v.ToString(whole ? "F0" : "F1", CultureInfo.InvariantCulture);
                    }, before + change, levelledUpUiAnimDuration).OnComplete(() =>
                    {
                        RectTransform? rect = value.SceneObject.GetComponent<RectTransform>();
                        if (rect is null) return;
                        QXB_UIAnimationHelper.ScaleShakePunchAnimation(rect, levelledupTextScaleAnimationOptions).OnComplete(() =>
                        {
                            if (destroying) return;
                            destroying = true;
                            // The box can vanish during the delay, for instance together with its
                            // panel, so its existence is checked again before it is destroyed.
                            Tween.DelayedCall(levelledUpUiDestroyDelay, () => { if (box.Exists) QXB_UIManager.Instance?.Destroy(box); }, target: box);
                        });
                    });
                });
            }
        });
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    private static void SetText(QXB_UIElement e, int i, string text)
    {
        // An index the template lacks is skipped, so a custom template may leave out trailing
        // slots; Show follows the same rule.
        if (i < e.texts.Count) e.texts[i].Content = text;
    }

    private static void Show(QXB_UIElement e, int i, bool on)
    {
        if (i < e.gameObjects.Count) e.gameObjects[i].SetActive(on);
    }
}
