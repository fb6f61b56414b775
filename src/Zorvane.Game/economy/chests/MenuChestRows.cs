using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Economy;

/// <summary>The chest rows as the menu opens and closes: shown with the menu (and a bonus chest earned since the last
/// menu shown), hidden without it.</summary>
public sealed class MenuChestRows : Component
{
    public void MenuOpened()
    {
        World world = World!;
        ChestContent.ShowRows(world, true);
        ChestContent.Of(world)?.Bonus.InitializeIntervalBasedChest();
    }

    public void MenuClosed() => ChestContent.ShowRows(World!, false);
}
