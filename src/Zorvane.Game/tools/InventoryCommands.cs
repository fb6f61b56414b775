/*
 * Lets a tester read and change the inventories from the debug console, with each answer both
 * printed and logged. Register builds one instance per world and hands its methods to the console,
 * which keeps it alive together with the managers it was given. A command first gets the scene's
 * inventories through Bridges, then works through the bridges or managers and collects its answer
 * with Say. It must end with Flush, which prints the collected lines and empties the list.
 * Refusals sent through Warn skip that list and appear at once.
 */
using System.Globalization;
using System.Text;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// Debug-console commands that show and change the inventories for testers:
/// <c>inv_show</c>, <c>inv_add</c>, <c>inv_set</c>, <c>inv_remove</c>, <c>inv_upgrade</c> and <c>inv_table</c>.
/// Changes and questions go through <see cref="Inventories.Instance"/>'s bridges; the managers are asked only for what a
/// window reads of them (the owned entries to list, the level-up offer of "Character").
/// </summary>
/// <remarks>
/// The package ignores names it does not know without a word, so the commands check a typed name against the item
/// database and say so themselves (a warning in the log and a line in the console). What a command says is printed in
/// the console and logged as one information entry, so a script run shows it too.
/// </remarks>
public sealed class InventoryCommands
{
    public const string ShowCommand = "inv_show";
    public const string AddCommand = "inv_add";
    public const string SetCommand = "inv_set";
    public const string RemoveCommand = "inv_remove";
    public const string UpgradeCommand = "inv_upgrade";
    public const string TableCommand = "inv_table";

    /// <summary>
    /// Fixes the order of the inv_show listing, whatever order the enum declares.
    /// </summary>
    private static readonly InventoryType[] s_shownOrder = { InventoryType.Currency, InventoryType.Item, InventoryType.Temporary };

    private readonly World _world;
    /// <summary>
    /// Filled by Register before the commands can run, so Upgrade may index it directly.
    /// </summary>
    private readonly Dictionary<InventoryType, QXB_InventoryManager> _managers = new();
    /// <summary>
    /// Lines of the running command, held until Flush so that they reach the log as one entry.
    /// </summary>
    private readonly List<string> _said = new();

    private InventoryCommands(World world) => _world = world;

    /// <summary>
    /// Registers the commands in <paramref name="world"/>'s console, once per world: the managers given at the first
    /// call are the ones kept across scene loads, so a rebuilt scene keeps using them.
    /// </summary>
    public static void Register(World world, QXB_InventoryManager currency, QXB_InventoryManager item, QXB_InventoryManager temporary)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        // One name stands for the whole set, as the commands are registered together; a second
        // call leaves before it looks at its managers.
        if (console.IsRegistered(ShowCommand)) return;
        var commands = new InventoryCommands(world);
        commands._managers[InventoryType.Currency] = currency;
        commands._managers[InventoryType.Item] = item;
        commands._managers[InventoryType.Temporary] = temporary;
        console.Register(ShowCommand, commands.ShowAll,
            "prints every inventory's entries and each hero's maximum health, damage and fire rate");
        console.Register<string, int, string>(AddCommand, commands.Add, "adds an amount of an item: <Currency|Item|Temporary> <amount> <item name>");
        console.Register<string, int, string>(SetCommand, commands.Set, "sets an item's quantity: <Currency|Item|Temporary> <amount> <item name>");
        console.Register<string, int, string>(RemoveCommand, commands.Remove, "removes an amount of an item: <Currency|Item|Temporary> <amount> <item name>");
        console.Register(UpgradeCommand, commands.Upgrade, "buys one \"Character\" upgrade with Gold and Diamond, or says why not");
        console.Register(TableCommand, commands.Table, "prints the stat values of every \"Character\" level");
    }

    // ---- commands ----------------------------------------------------------------------------------------------------

    public void ShowAll()
    {
        if (Bridges() is null) return;
        foreach (InventoryType type in s_shownOrder) DescribeInventory(type);
        DescribeHeroes();
        Flush();
    }

    /// <summary>
    /// Add, Set and Remove differ just in the bridge call they pass to Change. The amount goes
    /// through unchanged, so how zero or a negative number counts is up to the bridge.
    /// </summary>
    public void Add(string inventory, int amount, string itemName) => Change(AddCommand, inventory, amount, itemName, (b, n, a) => b.AddItem(n, a));

    public void Set(string inventory, int amount, string itemName) => Change(SetCommand, inventory, amount, itemName, (b, n, a) => b.SetQuantity(n, a));

    public void Remove(string inventory, int amount, string itemName) => Change(RemoveCommand, inventory, amount, itemName, (b, n, a) => b.RemoveItem(n, a));

    /// <summary>
    /// Has the level-up manager set up the "Character" upgrade (as the window's upgrade button would) and runs it when
    /// it is valid; otherwise says which currency is short and by how much, or that the level is the maximum.
    /// </summary>
    public void Upgrade()
    {
        if (Bridges() is not { } inventories) return;
        QXB_InventoryManager items = _managers[InventoryType.Item];
        // Covers a destroyed manager, an inventory that doesn't exist yet and a missing entry with
        // one answer, because SetupUpgrade below needs the entry itself.
        if (!EngineObject.Alive(items) || items.inventory is not { } inventory || !inventory.Items.TryGetValue(InventoryBridge.CharacterItem, out ItemEntry? entry))
        {
            Say("inv_upgrade: \"Character\" is not owned (the inventories are not loaded yet); nothing changed.");
            Flush();
            return;
        }
        // Both stay null unless the manager's events fire while this method listens; the branches
        // below read them to tell what happened.
        LevelUpUIData? offer = null;
        LevelledUpUIInfo? upgraded = null;
        void KeepOffer(LevelUpUIData data) => offer = data;
        void KeepUpgrade(LevelledUpUIInfo info) => upgraded = info;
        items.SetupLevelUpUIEvent += KeepOffer;
        items.SpawnUpgradedUITextBoxEvent += KeepUpgrade;
        try
        {
            // The offer has to arrive during this call, as it is read on the next line; an offer
            // raised later would count as no offer.
            items.SetupUpgrade(entry);
            if (offer is null)
            {
                Say("inv_upgrade: nobody set up the \"Character\" upgrade (no level-up manager); nothing changed.");
            }
            else if (offer.maxLevel)
            {
                // The maximum level is tested before validLevelUp, so that a finished item isn't
                // reported as a lack of currency.
                Say($"inv_upgrade: {Term(items.MaxLevelKey, "Item is Max Level")}: \"Character\" is at level {entry.currentLevel}/{MaxLevel(entry)}; nothing changed.");
            }
            else if (!offer.validLevelUp)
            {
                Say($"inv_upgrade: {Term(items.NotEnoughCurrencyKey, "Not Enough Currency")}; nothing changed.");
                foreach ((string currency, int cost) in offer.currentCurrencyCostDict)
                {
                    int owned = Owned(inventories, currency);
                    // Lists just the currencies that fall short: with a cost of 500 and 320 owned
                    // it says 180 short, while a covered currency gets no line.
                    if (owned < cost) Say($"  {currency}: costs {cost}, {owned} owned, {cost - owned} short");
                }
            }
            else
            {
                // Runs the action that came with the offer, so the purchase follows the same path
                // as the window's button and no price is deducted here.
                offer.upgradeButtonClickedAction();
                // Looks the entry up again in case the upgrade put another object in its place;
                // the earlier one serves if the name is gone.
                ItemEntry now = inventory.Items.TryGetValue(InventoryBridge.CharacterItem, out ItemEntry? live) ? live : entry;
                var paid = new List<string>();
                foreach ((string currency, int cost) in offer.currentCurrencyCostDict) paid.Add($"{cost} {currency}");
                Say($"inv_upgrade: \"Character\" level {now.currentLevel}/{MaxLevel(now)}, paid {string.Join(", ", paid)}; "
                    + $"{InventoryBridge.GoldItem} {Owned(inventories, InventoryBridge.GoldItem)}, {InventoryBridge.DiamondItem} {Owned(inventories, InventoryBridge.DiamondItem)}");
                // Filled if the manager announced the upgrade during the action; without that the
                // level and payment above are the whole answer.
                if (upgraded is not null)
                {
                    foreach ((string key, (Sprite? _, float before, float change, bool _)) in upgraded.stats)
                    {
                        // The event carries the old value and the change, not the new value: 100
                        // with a change of 12.5 prints "100 -> 112.5".
                        Say($"  {key} {Number(before)} -> {Number(before + change)}");
                    }
                }
            }
        }
        finally
        {
            // The manager outlives this command, so handlers left attached would pile up with each
            // run; finally removes them even when the set-up or the purchase throws.
            items.SetupLevelUpUIEvent -= KeepOffer;
            items.SpawnUpgradedUITextBoxEvent -= KeepUpgrade;
        }
        Flush();
    }

    /// <summary>The item bridge's upgrade table: every levelling item's stat values per level.</summary>
    public void Table()
    {
        if (Bridges() is not { } inventories) return;
        InventoryBridge? items = inventories.Bridge(InventoryType.Item);
        var table = items?.GetAllItemsUpgradeTable(false);
        // A missing item bridge also gives null here, so it gets the same answer as an empty
        // table.
        if (table is null || table.Count == 0)
        {
            Say("inv_table: no levelling item is owned (the inventories are not loaded yet).");
        }
        else
        {
            foreach ((string itemName, List<(int Level, List<(string StatKey, float Value)> Stats)> rows) in table)
            {
                Say($"{itemName}:");
                foreach ((int level, List<(string StatKey, float Value)> stats) in rows)
                {
                    var parts = new List<string>();
                    foreach ((string key, float value) in stats) parts.Add($"{key} {Number(value)}");
                    Say($"  level {level}: {string.Join(", ", parts)}");
                }
            }
        }
        Flush();
    }

    // ---- parts -------------------------------------------------------------------------------------------------------

    private void Change(string command, string inventory, int amount, string itemName, Action<InventoryBridge, string, int> act)
    {
        // Each check leaves before act runs, so a refused command changes nothing. Bridges has
        // already given its own warning when it returns null.
        if (Bridges() is not { } inventories) return;
        if (!TryInventory(inventory, out InventoryType type))
        {
            Warn($"{command}: unknown inventory '{inventory}'; use Currency, Item or Temporary.");
            return;
        }
        string name = itemName.Trim();
        // Asks the database rather than the inventory, so that an item not owned yet can still be
        // added or set. Outer spaces are trimmed, but the lookup takes the name as typed, upper
        // and lower case included.
        if (!QXB_Inventory.Config.itemDatabase.ContainsKey(name))
        {
            Warn($"{command}: unknown item '{name}'; the item database knows {string.Join(", ", QXB_Inventory.Config.itemDatabase.Keys)} (names are exact).");
            return;
        }
        InventoryBridge? bridge = inventories.Bridge(type);
        if (bridge is null)
        {
            Warn($"{command}: the {type} inventory has no bridge in the scene.");
            return;
        }
        act(bridge, name, amount);
        // Asks the bridge again after the change, so the line shows the amount now held and not
        // the amount typed.
        Say($"{type}: {name} {bridge.GetItemAmount(name)}");
        Flush();
    }

    /// <summary>
    /// The lookup is made anew for each command, because the console keeps this object while scenes
    /// come and go.
    /// </summary>
    private Inventories? Bridges()
    {
        Inventories? inventories = Inventories.Instance;
        if (inventories is null) Warn("There are no inventories in the scene.");
        return inventories;
    }

    /// <summary>
    /// Takes names in any case, such as "item". Enum.TryParse would also read a number like "1" as
    /// a member, so numeric text is refused separately, and IsDefined drops values that have no
    /// name.
    /// </summary>
    private static bool TryInventory(string text, out InventoryType type) =>
        Enum.TryParse(text?.Trim(), ignoreCase: true, out type) && Enum.IsDefined(type) && !int.TryParse(text, out _);

    private void DescribeInventory(InventoryType type)
    {
        InventoryBridge? bridge = Inventories.Instance?.Bridge(type);
        QXB_InventoryManager? manager = _managers.GetValueOrDefault(type);
        // Quantities and stats come from the bridge, the list of entries from the manager, so both
        // are needed; an inventory that isn't Ready counts as not loaded rather than empty.
        if (bridge is null || !EngineObject.Alive(manager) || manager.inventory is not { Ready: true } inventory)
        {
            Say($"{type}: not loaded");
            return;
        }
        if (inventory.Items.Count == 0)
        {
            Say($"{type}: empty");
            return;
        }
        // Walks a copy of the names, so that a change to the dictionary during the bridge calls
        // can't upset the loop; the entry is then looked up afresh.
        foreach (string name in inventory.Items.Keys.ToList())
        {
            int quantity = bridge.GetItemAmount(name);
            // An entry that has gone or can't level up gets the short line, as levels, stats and
            // prices have no meaning for it.
            if (!inventory.Items.TryGetValue(name, out ItemEntry? entry) || !entry.canLevelUp)
            {
                Say($"{type}: {name} {quantity}");
                continue;
            }
            Say($"{type}: {name} ×{quantity} level {bridge.GetItemCurrentLevel(name)}/{MaxLevel(entry)}");
            foreach ((string key, (float current, float starting, float _)) in bridge.GetAllStatsValues(name))
            {
                Say($"  {key} {Number(current)} ({Signed(current - starting)} %)");
            }
            // Stops before the price is asked for, since no further level can be bought.
            if (entry.isMaxLevel)
            {
                Say("  next upgrade: none, the maximum level is reached");
                continue;
            }
            var costs = new List<string>();
            foreach ((string currency, int cost) in bridge.GetCurrentCurrencyCost(name)) costs.Add($"{cost} {currency}");
            Say($"  next upgrade: {(costs.Count > 0 ? string.Join(", ", costs) : "no price")}");
        }
    }

    private void DescribeHeroes()
    {
        HerosManager? heros = HerosManager.Instance;
        if (heros is null || heros.AllHeros.Count == 0)
        {
            Say("Heroes: none yet (the squad has not spawned)");
            return;
        }
        foreach (BaseHero hero in heros.AllHeros)
        {
            // Destroyed heroes and those without data are passed over without a line.
            if (!EngineObject.Alive(hero) || hero.heroData is not { } data) continue;
            // The health component's own maximum comes first; the data's figure stands in when the
            // hero has no such component.
            int maxHealth = hero.HealthComponent is { } health ? health.Max : data.Stats.health;
            // The gun container's damage is preferred while it is alive; otherwise the stat is cut
            // to a whole number, so 12.9 prints as 12.
            int damage = EngineObject.Alive(data.GunContainer) ? data.GunContainer.GetDamage() : (int)data.Stats.damage;
            Say($"{data.Class}{(data.IsPlayer ? " (player)" : "")}: max health {maxHealth}, damage {damage}, fire rate {Number(data.Stats.fireRate)}");
        }
    }

    /// <summary>
    /// A missing currency bridge counts as owning 0.
    /// </summary>
    private static int Owned(Inventories inventories, string currency) => inventories.Bridge(InventoryType.Currency)?.GetItemAmount(currency) ?? 0;

    /// <summary>
    /// Without level-up data the current level doubles as the maximum, so an entry at level 3 reads
    /// "3/3".
    /// </summary>
    private static int MaxLevel(ItemEntry entry) => entry.statItem?.levelUpData is { } data ? data.maxLevel : entry.currentLevel;

    /// <summary>
    /// The English fallback is used when the localization returns null for the key.
    /// </summary>
    private string Term(string key, string fallback) => _world.System<PlatformServices>().Localization.GetTranslation(key) ?? fallback;

    /// <summary>
    /// At most two decimals and a point in every culture: 12 stays "12", 1.257 becomes "1.26".
    /// </summary>
    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds the plus sign by hand, zero included ("+0"); a negative number brings its own minus.
    /// </summary>
    private static string Signed(float value) => (value >= 0f ? "+" : "") + Number(value);

    private void Say(string line) => _said.Add(line);

    /// <summary>
    /// Writes straight to console and log, so a command that ends in a warning needs no Flush.
    /// </summary>
    private void Warn(string line)
    {
        _world.System<PlatformServices>().Console.Print(line);
        _world.Log.Warning(line);
    }

    /// <summary>Prints what the command said in the console and logs it as one entry.</summary>
    private void Flush()
    {
        // A command that said nothing leaves no empty log entry.
        if (_said.Count == 0) return;
        DebugConsole console = _world.System<PlatformServices>().Console;
        var all = new StringBuilder();
        foreach (string line in _said)
        {
            console.Print(line);
            if (all.Length > 0) all.Append('\n');
            all.Append(line);
        }
        // The list lives as long as this object, so without this the next command would repeat
        // these lines.
        _said.Clear();
        _world.Log.Info(all.ToString());
    }
}
