using System.Text.Json.Serialization;
using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace quillmoor.itemdatabase.runtime;

/// <summary>
/// The item-database package's configuration: it indexes every item asset of the resources folder by name and carries
/// the switches every inventory obeys (saving after each change, initialising on load, and whether saved values go
/// through the enciphering preferences layer).
/// </summary>
public sealed class QXB_ItemDatabaseConfig : QXB_Config
{
    private static readonly WorldLocal<bool> s_inItemEditor = new();
    private static readonly WorldLocal<bool> s_inItemCreation = new();

    public enum ItemType { Item = 1, StatItem = 2 }

    /// <summary>Folder of the item assets as an editor path; the part after "Resources/" is the resources path.</summary>
    public string _itemsDataPath = "Assets/Quillmoor/Resources/ItemDataBase/Items";

    /// <summary>Folder of the level-up assets; editor only.</summary>
    public string _levelUpDataPath = "Assets/Quillmoor/Resources/ItemDataBase/Level Up";

    /// <summary>Inventories save an entry after each change.</summary>
    public bool autoSave = true;

    /// <summary>An inventory initialises itself when its asset is loaded.</summary>
    public bool autoInitializeInventory = true;

    /// <summary>Editor choice of the item kind offered for level-up data; no run-time effect.</summary>
    public ItemType LevelUpTypes = ItemType.StatItem;

    /// <summary>Every item by name, in the order the resources folder lists them; built by <see cref="Initialize"/>.</summary>
    [JsonIgnore]
    public Dictionary<string, QXB_Item> itemDatabase = new(StringComparer.Ordinal);

    /// <summary>Editor notification; no run-time effect.</summary>
    [JsonIgnore]
    public Action? OnItemCreated;

    /// <summary>The resources path derived from <see cref="_itemsDataPath"/>, once found.</summary>
    public string _resourcesPath = "";

    /// <summary>Store operations go through <see cref="PlayerPrefsQXB"/> instead of the plain store.</summary>
    public bool useQxbSecurity;

    /// <summary>Set while the item editor is open; enables <see cref="QXB_Item.ValidateName"/>.</summary>
    public static bool inItemEditor
    {
        get => s_inItemEditor.Value;
        set => s_inItemEditor.Value = value;
    }

    /// <summary>Editor state; no run-time effect.</summary>
    public static bool inItemCreation
    {
        get => s_inItemCreation.Value;
        set => s_inItemCreation.Value = value;
    }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        Initialize();
    }

    /// <summary>The resources path of the item assets: the cached one, else the text after "Resources/" in
    /// <see cref="_itemsDataPath"/> (then cached), else <see cref="_itemsDataPath"/> itself.</summary>
    public string GetResourcesPath()
    {
        if (!string.IsNullOrEmpty(_resourcesPath)) return _resourcesPath;
        string path = _itemsDataPath ?? "";
        int at = path.IndexOf("Resources/", StringComparison.Ordinal);
        if (at < 0) return path;
        _resourcesPath = path[(at + "Resources/".Length)..];
        return _resourcesPath;
    }

    /// <summary>
    /// Indexes every item asset under the resources path by its Name. A second asset of a Name already indexed is
    /// skipped with an error naming both, and the rest are still indexed. An asset whose file name differs from its
    /// Name is reported and keyed by its Name.
    /// </summary>
    public void Initialize()
    {
        itemDatabase = new Dictionary<string, QXB_Item>(StringComparer.Ordinal);
        World? world = World.Current;
        if (world is null) return;
        ResourceLibrary resources = world.Resources;
        foreach (QXB_Item item in resources.LoadAll<QXB_Item>(GetResourcesPath()))
        {
            string? path = resources.PathOf(item);
            if (path is not null) item.AssetName = System.IO.Path.GetFileName(path);
            if (itemDatabase.TryGetValue(item.Name, out QXB_Item? first))
            {
                Log.Current.Error($"Item database: '{path ?? item.AssetName}' is named '{item.Name}' like '{resources.PathOf(first) ?? first.AssetName}'; "
                                  + "the later asset is skipped.");
                continue;
            }
            if (!string.Equals(item.AssetName, item.Name, StringComparison.Ordinal))
            {
                Log.Current.Error($"Item database: the asset '{item.AssetName}' is named '{item.Name}'; it is keyed by its Name '{item.Name}'.");
            }
            itemDatabase.Add(item.Name, item);
        }
    }

    // ---- store operations ----------------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0) => PrefsRoute.GetInt(useQxbSecurity, key, defaultValue);

    public void SetInt(string key, int value) => PrefsRoute.SetInt(useQxbSecurity, key, value);

    public string GetString(string key, string defaultValue = "") => PrefsRoute.GetString(useQxbSecurity, key, defaultValue);

    public void SetString(string key, string value) => PrefsRoute.SetString(useQxbSecurity, key, value);

    public float GetFloat(string key, float defaultValue = 0f) => PrefsRoute.GetFloat(useQxbSecurity, key, defaultValue);

    public void SetFloat(string key, float value) => PrefsRoute.SetFloat(useQxbSecurity, key, value);

    public bool HasKey(string key) => PrefsRoute.HasKey(useQxbSecurity, key);

    public void DeleteKey(string key) => PrefsRoute.DeleteKey(useQxbSecurity, key);

    /// <summary>Deletes the key's value but leaves it in the secure road's key list, for a key written again at once.</summary>
    public void DeleteValue(string key) => PrefsRoute.DeleteValue(key);
}

/// <summary>What a saved int key holds, as far as a reader can tell.</summary>
internal enum StoredInt { Missing, Readable, Unreadable }

/// <summary>
/// The packages' two roads to the preferences store: through <see cref="PlayerPrefsQXB"/> (enciphered when the security
/// configuration says so, recorded in its key list) or straight into the world's store. Both end in the same store, so
/// one <see cref="PreferencesStore.Batch"/> holds the writes of either road.
/// </summary>
internal static class PrefsRoute
{
    public const string CorruptSuffix = ".corrupt";

    private static PreferencesStore Store => (World.Current ?? throw new InvalidOperationException("No world for the preferences store.")).Prefs;

    /// <summary>Holds the store's writes until the scope is disposed, then writes once.</summary>
    public static PreferencesStore.BatchScope Batch() => Store.Batch();

    public static int GetInt(bool secure, string key, int defaultValue) => secure ? PlayerPrefsQXB.GetInt(key, defaultValue) : Store.GetInt(key, defaultValue);

    public static void SetInt(bool secure, string key, int value)
    {
        if (secure) PlayerPrefsQXB.SetInt(key, value);
        else Store.SetInt(key, value);
    }

    public static string GetString(bool secure, string key, string defaultValue) =>
        secure ? PlayerPrefsQXB.GetString(key, defaultValue) : Store.GetString(key, defaultValue);

    public static void SetString(bool secure, string key, string value)
    {
        if (secure) PlayerPrefsQXB.SetString(key, value);
        else Store.SetString(key, value);
    }

    public static float GetFloat(bool secure, string key, float defaultValue) =>
        secure ? PlayerPrefsQXB.GetFloat(key, defaultValue) : Store.GetFloat(key, defaultValue);

    public static void SetFloat(bool secure, string key, float value)
    {
        if (secure) PlayerPrefsQXB.SetFloat(key, value);
        else Store.SetFloat(key, value);
    }

    public static bool HasKey(bool secure, string key) => secure ? PlayerPrefsQXB.HasKey(key) : Store.HasKey(key);

    public static void DeleteKey(bool secure, string key)
    {
        if (secure) PlayerPrefsQXB.DeleteKey(key);
        else Store.DeleteKey(key);
    }

    /// <summary>Deletes the key's value from the store on either road; a key list entry stays (its key is about to be
    /// written again, which would list it once more).</summary>
    public static void DeleteValue(string key) => Store.DeleteKey(key);

    /// <summary>
    /// Reads an int key and says whether it held one. On the plain road the stored type tells; through the layer a value
    /// that cannot be deciphered or is no number reads as the layer's default, so <see cref="int.MinValue"/> (never a
    /// value the inventories write) stands for "unreadable".
    /// </summary>
    public static StoredInt TryGetInt(bool secure, string key, out int value)
    {
        value = 0;
        PreferencesStore store = Store;
        // An entry the store kept but could not read (a null, an object, an unknown type) is damage, not absence.
        if (!store.HasKey(key)) return store.HasUnreadEntry(key) ? StoredInt.Unreadable : StoredInt.Missing;
        if (!secure)
        {
            if (store.KindOf(key) != PreferenceKind.Int) return StoredInt.Unreadable;
            value = store.GetInt(key, 0);
            return StoredInt.Readable;
        }
        int read = PlayerPrefsQXB.GetInt(key, int.MinValue);
        if (read == int.MinValue) return StoredInt.Unreadable;
        value = read;
        return StoredInt.Readable;
    }

    /// <summary>Copies the raw stored value of <paramref name="key"/> (whatever its type, enciphered or not) to the same
    /// key + ".corrupt", straight in the store, so a bad value is kept when the key is written over.</summary>
    public static void KeepRawCopy(string key)
    {
        PreferencesStore store = Store;
        string copy = key + CorruptSuffix;
        switch (store.KindOf(key))
        {
            case PreferenceKind.Int: store.SetInt(copy, store.GetInt(key, 0)); break;
            case PreferenceKind.Float: store.SetFloat(copy, store.GetFloat(key, 0f)); break;
            case PreferenceKind.String: store.SetString(copy, store.GetString(key, "")); break;
            case null: store.CopyUnreadEntry(key, copy); break;
        }
    }
}
