using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// Puts the skills' starting kit into the temporary inventory each time the squad has spawned: <see cref="turrets"/>
/// "Turret" items (0 or less gives none), which reach the Engineer's skill container through the inventory bridge.
/// </summary>
public sealed class SkillStartingKit : Component
{
    public int turrets;

    private Action? _onSpawned;

    protected override void OnEnable()
    {
        _onSpawned ??= GiveKit;
        HerosManager.SpawnHerosCompletedEvent += _onSpawned;
    }

    protected override void OnDisable()
    {
        if (_onSpawned is not null) HerosManager.SpawnHerosCompletedEvent -= _onSpawned;
    }

    public void GiveKit()
    {
        if (turrets <= 0) return;
        InventoryBridge? temporary = Inventories.Instance?.TemporaryInventory;
        if (!EngineObject.Alive(temporary))
        {
            World?.Log.Warning("SkillStartingKit: there is no temporary inventory; the squad starts without turrets.");
            return;
        }
        temporary.AddItem(InventoryBridge.TurretItem, turrets);
    }
}
