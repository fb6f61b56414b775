using System.Globalization;
using quillmoor.bridge.runtime;
using quillmoor.googlesheet;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

/// <summary>One tab of a published spreadsheet: the document key and the tab's grid id.</summary>
[Serializable]
public sealed class SheetInfo
{
    public string sheetId = "";
    public string gridId = "";
}

/// <summary>One data row of a chest tab; the field names are the tab's column headers.</summary>
[Serializable]
public sealed class QXB_ChestItemConfig
{
    /// <summary>The designers' own column; not read.</summary>
    public string? Order;

    public int chestID;

    /// <summary>Not read.</summary>
    public string? chestName;

    /// <summary>Item names separated by "_".</summary>
    public string? contentNames;

    /// <summary>Whole amounts separated by "_", in the order of the names.</summary>
    public string? contentAmounts;

    public int timerInMinutes;
    public int intervalNeededToOpen;

    /// <summary>"TRUE" in any letter case sets the flag, "FALSE" or empty clears it; anything else is refused.</summary>
    public string? intervalRequireRV;

    /// <summary>A rarity's exact name (empty reads as Common); anything else is refused.</summary>
    public string? Rarity;

    /// <summary>Optional whole drop rates separated by "_", in the order of the names.</summary>
    public string? contentChances;

    /// <summary>Optional whole number; empty leaves −1 (the chest pays all its contents).</summary>
    public string? contentOpenAmount;
}

/// <summary>
/// Fills the variants of a chest catalogue from sheet tabs, tab i giving variant i of every kind. The import is all or
/// nothing: every tab is read and every row converted into new variants set aside first, and the catalogue's
/// <see cref="QXB_AllChestDatas.PossibleChestDatas"/> is replaced only when all of them succeeded. Any fault (a tab
/// that cannot be read, a cell that does not convert) is logged naming the tab, row and cell, and nothing changes. The
/// kinds themselves never change here; <see cref="AssignABTestData"/> applies a variant afterwards.
/// </summary>
public sealed class QXB_ChestDataRemoteReader : Asset
{
    /// <summary>Separates the items of the tab's text cells.</summary>
    public const char Separator = '_';

    /// <summary>The first data row's number in a tab (row 1 holds the headers, row 2 the column descriptions).</summary>
    private const int FirstDataRow = 3;

    internal const string CountMismatch =
        "The number of items in the google sheet does not match the number of chest datas in the AllChestDatas scriptable object";

    private static readonly WorldLocal<QXB_ItemDatabaseConfig?> s_itemDatabseConfig = new();

    public List<SheetInfo> SheetInfos = new();
    public QXB_AllChestDatas? allChestDatas;
    public QXB_ChestsManager? qxbChestsManager;

    /// <summary>The rows of the tab imported last.</summary>
    public List<QXB_ChestItemConfig> items = new();

    /// <summary>Views of the catalogue after the last import.</summary>
    public List<QXB_ChestData> AllChestDataPeek = new();
    public List<PossibleChestData> possibleChestDatasPeek = new();

    /// <summary>How many rows the last import read, over every tab.</summary>
    public int RowsImported { get; private set; }

    /// <summary>The item-database configuration, loaded on first use and kept.</summary>
    public static QXB_ItemDatabaseConfig? ItemDatabseConfig
    {
        get
        {
            QXB_ItemDatabaseConfig? config = s_itemDatabseConfig.Value;
            if (Alive(config)) return config;
            config = QXB_Utility.LoadConfig<QXB_ItemDatabaseConfig>();
            s_itemDatabseConfig.Value = config;
            return config;
        }
    }

    /// <summary>Rebuilds the catalogue's variants from every tab; false (with the fault logged and the catalogue
    /// unchanged) when any tab or row fails.</summary>
    public bool Sync()
    {
        if (!Alive(allChestDatas))
        {
            Log.Current.Error($"Chest import ({Name}): no chest catalogue to fill; nothing changed.");
            return false;
        }
        Dictionary<string, QXB_Item>? database = ItemDatabseConfig?.itemDatabase;
        if (database is null)
        {
            Log.Current.Error($"Chest import ({Name}): the item-database configuration is missing; nothing changed.");
            return false;
        }

        // Every tab first: one that cannot be read or filled stops the import before anything is built.
        var tabs = new List<List<QXB_ChestItemConfig>>(SheetInfos.Count);
        for (int t = 0; t < SheetInfos.Count; t++)
        {
            SheetInfo tab = SheetInfos[t] ?? new SheetInfo();
            List<QXB_ChestItemConfig>? rows = null;
            if (!ReadGoogleSheets.FillData<QXB_ChestItemConfig>(tab.sheetId, tab.gridId, list => rows = list) || rows is null)
            {
                Log.Current.Error($"Chest import ({Name}): {TabName(t)} could not be read (see the error above); nothing changed.");
                return false;
            }
            tabs.Add(rows);
        }

        // The new variants, aside: one entry per kind, one fresh variant per tab.
        QXB_AllChestDatas catalogue = allChestDatas!;
        var built = new List<PossibleChestData>(catalogue.ChestDatas.Count);
        foreach (QXB_ChestData kind in catalogue.ChestDatas)
        {
            var entry = new PossibleChestData { chestID = kind.chestID };
            for (int t = 0; t < tabs.Count; t++) entry.possibleChestValues.Add(new PossibleChestValues { contentOpenAmount = -1 });
            built.Add(entry);
        }
        for (int t = 0; t < tabs.Count; t++)
        {
            if (!AssignDataToProducts(built, t, tabs[t], database, out string? error))
            {
                Log.Current.Error($"Chest import ({Name}): {error}; nothing changed.");
                return false;
            }
        }

        catalogue.PossibleChestDatas = built;
        items = tabs.Count > 0 ? tabs[^1] : new List<QXB_ChestItemConfig>();
        RowsImported = tabs.Sum(rows => rows.Count);
        AllChestDataPeek = catalogue.ChestDatas;
        possibleChestDatasPeek = catalogue.PossibleChestDatas;
        if (items.Count != catalogue.ChestDatas.Count) Log.Current.Error(CountMismatch);
        ReadGoogleSheets.SetDirty(this);
        ReadGoogleSheets.SetDirty(catalogue);
        return true;
    }

    /// <summary>Applies the rows of tab <paramref name="tab"/> to variant <paramref name="tab"/> of every entry; false
    /// with the fault (tab, row, column and cell) at the first row that does not convert.</summary>
    private bool AssignDataToProducts(List<PossibleChestData> entries, int tab, List<QXB_ChestItemConfig> rows,
        Dictionary<string, QXB_Item> database, out string? error)
    {
        QXB_ChestsManager? manager = Alive(qxbChestsManager) ? qxbChestsManager : allChestDatas?.qxbChestsManager;
        // Rows are checked once each, in tab order, before any entry takes them.
        var parsed = new ParsedRow[rows.Count];
        var seen = new Dictionary<int, int>();
        for (int r = 0; r < rows.Count; r++)
        {
            if (!TryParse(rows[r], out parsed[r], out string? column, out string? cell, out string? why))
            {
                error = $"{TabName(tab)}, row {r + FirstDataRow}, column '{column}': cannot read '{cell}': {why}";
                return false;
            }
            if (seen.TryGetValue(rows[r].chestID, out int first))
            {
                error = $"{TabName(tab)}, row {r + FirstDataRow}, column 'chestID': '{rows[r].chestID}' is already the id of row {first + FirstDataRow}";
                return false;
            }
            seen[rows[r].chestID] = r;
        }
        foreach (PossibleChestData entry in entries)
        {
            PossibleChestValues v = entry.possibleChestValues[tab];
            for (int r = 0; r < rows.Count; r++)
            {
                QXB_ChestItemConfig row = rows[r];
                if (row.chestID != entry.chestID) continue;
                ParsedRow p = parsed[r];
                v.timerInMinutes = row.timerInMinutes;
                v.intervalNeededToOpen = row.intervalNeededToOpen;
                List<string?>? inventories = manager?.GetInventoryNames(p.Names);
                for (int k = 0; k < p.Names.Count; k++)
                {
                    if (!database.TryGetValue(p.Names[k], out QXB_Item? item))
                    {
                        Log.Current.Warning($"Chest import ({Name}): {TabName(tab)}, row {r + FirstDataRow}: no item named '{p.Names[k]}'; it adds no content.");
                        continue;
                    }
                    var content = new Content(item, p.Amounts[k], inventories is not null && k < inventories.Count ? inventories[k] : null);
                    if (p.Rates is not null && k < p.Rates.Count) content.DropRate = p.Rates[k];
                    v.Contents.Add(content);
                }
                v.intervalRequireRV = string.Equals(row.intervalRequireRV, "TRUE", StringComparison.OrdinalIgnoreCase);
                v.rarity = ParseRarity(row.Rarity);
                if (p.OpenAmount is int amount) v.contentOpenAmount = amount;
            }
        }
        error = null;
        return true;
    }

    private readonly record struct ParsedRow(List<string> Names, List<int> Amounts, List<int>? Rates, int? OpenAmount);

    private static bool TryParse(QXB_ChestItemConfig row, out ParsedRow parsed, out string? column, out string? cell, out string? why)
    {
        parsed = default;
        if (row.chestID < 0)
        {
            (column, cell, why) = (nameof(row.chestID), Whole(row.chestID), "a chest id is 0 or more");
            return false;
        }
        if (row.timerInMinutes is < 0 or > MaxTimerMinutes)
        {
            (column, cell, why) = (nameof(row.timerInMinutes), Whole(row.timerInMinutes), $"a countdown is 0 to {MaxTimerMinutes} minutes");
            return false;
        }
        if (row.intervalNeededToOpen is < 0 or > MaxIntervals)
        {
            (column, cell, why) = (nameof(row.intervalNeededToOpen), Whole(row.intervalNeededToOpen), $"0 to {MaxIntervals} intervals");
            return false;
        }
        if (!string.IsNullOrEmpty(row.intervalRequireRV) && !string.Equals(row.intervalRequireRV, "TRUE", StringComparison.OrdinalIgnoreCase)
            && !string.Equals(row.intervalRequireRV, "FALSE", StringComparison.OrdinalIgnoreCase))
        {
            (column, cell, why) = (nameof(row.intervalRequireRV), row.intervalRequireRV, "TRUE, FALSE or empty");
            return false;
        }
        if (!string.IsNullOrEmpty(row.Rarity) && !IsRarityName(row.Rarity))
        {
            (column, cell, why) = (nameof(row.Rarity), row.Rarity, "Common, Uncommon, Rare, Epic or Legendary");
            return false;
        }
        if (string.IsNullOrEmpty(row.contentNames))
        {
            (column, cell, why) = (nameof(row.contentNames), "", "a chest holds at least one content");
            return false;
        }
        var names = new List<string>();
        var amounts = new List<int>();
        List<int>? rates = null;
        int? openAmount = null;
        if (!string.IsNullOrEmpty(row.contentNames))
        {
            names.AddRange(row.contentNames.Split(Separator));
            if (!TryParseNumbers(row.contentAmounts, amounts, out why))
            {
                (column, cell) = (nameof(row.contentAmounts), row.contentAmounts ?? "");
                return false;
            }
            if (amounts.Count != names.Count)
            {
                (column, cell) = (nameof(row.contentAmounts), row.contentAmounts ?? "");
                why = $"{amounts.Count} amounts for the {names.Count} names '{row.contentNames}'";
                return false;
            }
            for (int i = 0; i < amounts.Count; i++)
            {
                if (amounts[i] is < 0 or > MaxAmount)
                {
                    (column, cell) = (nameof(row.contentAmounts), row.contentAmounts ?? "");
                    why = $"item {i + 1} '{amounts[i]}' is not an amount from 0 to {MaxAmount}";
                    return false;
                }
            }
            if (!string.IsNullOrEmpty(row.contentChances))
            {
                rates = new List<int>();
                if (!TryParseNumbers(row.contentChances, rates, out why))
                {
                    (column, cell) = (nameof(row.contentChances), row.contentChances);
                    return false;
                }
                (column, cell) = (nameof(row.contentChances), row.contentChances);
                // Fewer rates leave the rest at their default weight; more have no content to weigh.
                if (rates.Count > names.Count)
                {
                    why = $"{rates.Count} drop rates for the {names.Count} names '{row.contentNames}'";
                    return false;
                }
                int sum = 0;
                for (int i = 0; i < rates.Count; i++)
                {
                    if (rates[i] is < 0 or > MaxRate)
                    {
                        why = $"item {i + 1} '{rates[i]}' is not a drop rate from 0 to {MaxRate}";
                        return false;
                    }
                    sum += rates[i];
                }
                if (sum == 0 && rates.Count == names.Count)
                {
                    why = "every drop rate is 0: no content could be drawn";
                    return false;
                }
            }
        }
        if (!string.IsNullOrEmpty(row.contentOpenAmount))
        {
            if (!TryParseWhole(row.contentOpenAmount, out int open))
            {
                (column, cell, why) = (nameof(row.contentOpenAmount), row.contentOpenAmount, "not a whole number");
                return false;
            }
            if (open < 1 || open > names.Count)
            {
                (column, cell, why) = (nameof(row.contentOpenAmount), row.contentOpenAmount, $"1 to the {names.Count} contents of the chest");
                return false;
            }
            openAmount = open;
        }
        parsed = new ParsedRow(names, amounts, rates, openAmount);
        (column, cell, why) = (null, null, null);
        return true;
    }

    /// <summary>The longest countdown a chest may have: 30 days.</summary>
    public const int MaxTimerMinutes = 30 * 24 * 60;

    /// <summary>The most intervals an interval chest may need.</summary>
    public const int MaxIntervals = 1000;

    /// <summary>The largest drop rate (a content's weight in a random share).</summary>
    public const int MaxRate = 10_000;

    /// <summary>The largest amount one content may pay.</summary>
    public const int MaxAmount = 1_000_000;

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A rarity's exact name (a number is not one).</summary>
    private static bool IsRarityName(string? text) => text is not null && Enum.IsDefined(typeof(QXB_ChestsManager.Rarity), text);

    /// <summary>Every "_"-separated piece as a whole number; an empty cell or piece does not convert.</summary>
    private static bool TryParseNumbers(string? text, List<int> into, out string? why)
    {
        string[] pieces = (text ?? "").Split(Separator);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!TryParseWhole(pieces[i], out int n))
            {
                why = pieces.Length == 1 ? "not a whole number" : $"item {i + 1} '{pieces[i]}' is not a whole number";
                return false;
            }
            into.Add(n);
        }
        why = null;
        return true;
    }

    private static bool TryParseWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A rarity by its exact name; anything else is Common.</summary>
    internal static QXB_ChestsManager.Rarity ParseRarity(string? text) =>
        IsRarityName(text) ? Enum.Parse<QXB_ChestsManager.Rarity>(text!) : QXB_ChestsManager.Rarity.Common;

    private string TabName(int t)
    {
        SheetInfo? tab = t < SheetInfos.Count ? SheetInfos[t] : null;
        return $"tab {t + 1} (sheet '{tab?.sheetId}', grid '{tab?.gridId}')";
    }

    /// <summary>Applies variant <paramref name="index"/> of the catalogue to every kind.</summary>
    public void AssignABTestData(int index) => allChestDatas?.AssignABTestValue(index);

    /// <summary>Opens the first tab in the browser.</summary>
    public void OpenGoogleSheetFile()
    {
        if (SheetInfos.Count == 0 || SheetInfos[0] is not { } tab)
        {
            Log.Current.Warning($"Chest import ({Name}): no tab to open.");
            return;
        }
        ReadGoogleSheets.OpenAddress(FileAddress(tab.sheetId, tab.gridId));
    }

    /// <summary>The address <see cref="OpenGoogleSheetFile"/> opens ("KEY" is literal text of the query).</summary>
    public static string FileAddress(string? sheetId, string? gridId) =>
        ReadGoogleSheets.Host() + "spreadsheet/ccc?key=" + Uri.EscapeDataString(sheetId ?? "") + "&id=KEY&gid="
        + Uri.EscapeDataString(gridId ?? "");
}

/// <summary>Runs several chest imports: by hand, or automatically before a build when the switch is set.</summary>
public sealed class QXB_ChestDataRemoteReaderAll : Asset
{
    public bool SyncAutomaticallyBeforeBuildStart = true;
    public List<QXB_ChestDataRemoteReader> AllRemoteSyncData = new();

    /// <summary>Imports every reader when <see cref="SyncAutomaticallyBeforeBuildStart"/> is set; true when all
    /// succeeded (or nothing was asked).</summary>
    public bool AutoSync() => !SyncAutomaticallyBeforeBuildStart || SyncAllManuel();

    /// <summary>Imports every reader in order; each is all or nothing on its own. True when all succeeded.</summary>
    public bool SyncAllManuel()
    {
        bool all = true;
        foreach (QXB_ChestDataRemoteReader reader in AllRemoteSyncData)
        {
            if (Alive(reader) && !reader.Sync()) all = false;
        }
        return all;
    }

    /// <summary>Applies variant <paramref name="index"/> on the catalogue of every reader, in order.</summary>
    public void AssignABTestDatas(int index)
    {
        foreach (QXB_ChestDataRemoteReader reader in AllRemoteSyncData)
        {
            if (Alive(reader)) reader.allChestDatas?.AssignABTestValue(index);
        }
    }

    /// <summary>Opens the first tab of the first reader.</summary>
    public void OpenGoogleSheetFile()
    {
        if (AllRemoteSyncData.Count > 0 && Alive(AllRemoteSyncData[0])) AllRemoteSyncData[0].OpenGoogleSheetFile();
        else Log.Current.Warning($"Chest imports ({Name}): no reader to open.");
    }
}
