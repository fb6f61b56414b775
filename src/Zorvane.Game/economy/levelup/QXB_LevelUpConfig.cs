using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;

namespace quillmoor.levelup.runtime;

/// <summary>
/// The level-up package's configuration. It saves nothing of its own (levels and progress are the inventory's keys);
/// its store operations take the same road as the item database's, chosen by <see cref="useQxbSecurity"/>.
/// </summary>
public sealed class QXB_LevelUpConfig : QXB_Config
{
    public bool useQxbSecurity = true;

    public int GetInt(string key, int defaultValue = 0) => PrefsRoute.GetInt(useQxbSecurity, key, defaultValue);

    public void SetInt(string key, int value) => PrefsRoute.SetInt(useQxbSecurity, key, value);

    public string GetString(string key, string defaultValue = "") => PrefsRoute.GetString(useQxbSecurity, key, defaultValue);

    public void SetString(string key, string value) => PrefsRoute.SetString(useQxbSecurity, key, value);

    public float GetFloat(string key, float defaultValue = 0f) => PrefsRoute.GetFloat(useQxbSecurity, key, defaultValue);

    public void SetFloat(string key, float value) => PrefsRoute.SetFloat(useQxbSecurity, key, value);

    public bool HasKey(string key) => PrefsRoute.HasKey(useQxbSecurity, key);

    public void DeleteKey(string key) => PrefsRoute.DeleteKey(useQxbSecurity, key);
}

/// <summary>
/// Sits on an item-details panel: the rewarded video the panel asks for ends, on success only, in
/// <see cref="UpgradeRvSuccesful"/>, which tells the inventory manager (and through it the window) that the upgrade
/// may run. Nothing happens before <see cref="Initialize"/>.
/// </summary>
public sealed class QXB_LevelUpUpgradeRV : Component
{
    public QXB_InventoryManager? inventoryManager;
    public bool isInitialized;

    public void Initialize(QXB_InventoryManager manager)
    {
        inventoryManager = manager;
        isInitialized = true;
    }

    public void UpgradeRvSuccesful()
    {
        if (isInitialized && EngineObject.Alive(inventoryManager)) inventoryManager.UpgradeRvSuccesful();
    }
}

/// <summary>
/// The details panel's video button asks the rewarded-video service for an upgrade video; only a finished video pays
/// out, through the panel's <see cref="QXB_LevelUpUpgradeRV.UpgradeRvSuccesful"/>.
/// </summary>
public sealed class LevelUpVideoRequest : Component
{
    public const string Placement = "LevelUpUpgrade";

    public QXB_LevelUpUpgradeRV? upgradeRv;

    public void Request()
    {
        if (World is null || !EngineObject.Alive(upgradeRv)) return;
        QXB_LevelUpUpgradeRV rv = upgradeRv;
        World.System<PlatformServices>().Adverts.Request(Placement, rv.UpgradeRvSuccesful);
    }
}
