using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;

namespace Zorvane.Game.Economy;

/// <summary>What the chest pick-up pays: items into the run's temporary inventory, then the chest system's "chest
/// found".</summary>
public sealed class ChestPickUpReward : Component
{
    public int turrets = 2;
    public int heals = 25;

    public void Pay()
    {
        InventoryBridge? temporary = Inventories.Instance?.TemporaryInventory;
        if (temporary is not null && temporary.Exists)
        {
            if (turrets > 0) temporary.AddItem(InventoryBridge.TurretItem, turrets);
            if (heals > 0) temporary.AddItem(InventoryBridge.HealItem, heals);
        }
        else
        {
            (World?.Log ?? Log.Current).Warning("Chest pick-up: there is no temporary inventory to pay into.");
        }
        if (World is { } world) ChestFound(world);
    }

    /// <summary>The chest room's pick-up: "Chest found!" and a main chest dropped into a slot (or offered when none is
    /// free). The room's interactive chest sends its open event here.</summary>
    public static void ChestFound(World world)
    {
        if (ChestContent.Of(world) is not { } p) return;
        string? text = world.System<PlatformServices>().Localization.GetTranslation("QXB_CS_ChestFound");
        quillmoor.uimanager.runtime.QXB_UIManager.Instance?.SpawnDefaultTextbox(string.IsNullOrEmpty(text) ? "Chest found!" : text, 2f);
        p.Main.DropAChest();
    }
}
