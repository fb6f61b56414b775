using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// The game's three inventory bridges in one place: the currencies, the permanent items and the run's temporary items.
/// One per world; a later copy goes with its whole scene object, and the first is kept across scene loads (with the
/// managers the scene puts under it).
/// </summary>
/// <remarks>
/// Who loads the inventories: <see cref="InitializeAll"/> at the start of a run. Until the level controller's first
/// level does that, the scene's squad start calls it on the scene's first run, before the class is chosen.
/// </remarks>
public sealed class Inventories : Component
{
    private static readonly WorldSingleton<Inventories> s_instance = new();

    public InventoryBridge? CurrencyInventory;
    public InventoryBridge? ItemInventory;
    public InventoryBridge? TemporaryInventory;

    public static Inventories? Instance => s_instance.Instance;

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>Initialises the currency, item and temporary bridges, in that order.</summary>
    public void InitializeAll()
    {
        Initialize(CurrencyInventory);
        Initialize(ItemInventory);
        Initialize(TemporaryInventory);
    }

    private static void Initialize(InventoryBridge? bridge)
    {
        if (EngineObject.Alive(bridge)) bridge.Initialize();
    }

    /// <summary>The item bridge's request for the "Character" upgrade screen (for buttons).</summary>
    public void OpenCharacterUpgradeUI()
    {
        if (EngineObject.Alive(ItemInventory)) ItemInventory.OpenCharacterUpgradeUI();
    }

    /// <summary>The bridge of that inventory; none when it is not set.</summary>
    public InventoryBridge? Bridge(InventoryType type)
    {
        InventoryBridge? bridge = type switch
        {
            InventoryType.Currency => CurrencyInventory,
            InventoryType.Item => ItemInventory,
            InventoryType.Temporary => TemporaryInventory,
            _ => null,
        };
        return EngineObject.Alive(bridge) ? bridge : null;
    }
}

/// <summary>The buttons' front for the currency and upgrade screens, through <see cref="Inventories.Instance"/>.</summary>
public sealed class InventoriesBridge : Component
{
    public void OpenCharacterUpgradeUI() => Inventories.Instance?.ItemInventory?.OpenCharacterUpgradeUI();

    public void OpenItemInventoryUI() => Inventories.Instance?.ItemInventory?.OpenInventoryUI();

    public void OpenCurrencyInventoryUI() => Inventories.Instance?.CurrencyInventory?.OpenInventoryUI();

    public void CloseCurrencyInventoryUI() => Inventories.Instance?.CurrencyInventory?.CloseInventoryUI();
}
