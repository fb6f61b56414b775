using Zorvane.Engine;
using Zorvane.Game.Interface;

namespace Zorvane.Game.Content;

/// <summary>
/// Debugging and the sky: a "Debug" object with the game's debug commands (the tool shed offers them in the console by
/// name) and the F1 reload, and the sky's material with its exposure tweener (2.5 at rest, 1.4 when the ship leaves, 2 s fades).
/// </summary>
public static class DebugContent
{
    public const float RestExposure = 2.5f;

    public sealed class Parts
    {
        public required QXB_ConsoleBride Commands;
        public required BuildManager Reload;
        public required SkyboxExposureTweener Sky;
    }

    public static Parts Build(World world)
    {
        SceneObject debug = world.CreateObject("Debug");
        QXB_ConsoleBride commands = debug.AddComponent<QXB_ConsoleBride>();
        BuildManager reload = debug.AddComponent<BuildManager>();
        // Grants: currencies and boosters go into the game's inventories through their bridges, as a pick-up would.
        commands.AddCurrencyEvent.Wire(GrantCurrency);
        commands.AddTemporaryEvent.Wire(GrantTemporary);
        // NextLevel: the level controller's loaded rooms, each as long as its area says.
        commands.Rooms = static () => Levels.LevelController.Instance?._roomCache;
        commands.RoomSize = static room => room.GetComponentInChildren<Levels.AreaCurrent>()?._roomSize;

        // The sky: its exposure scales the sky colour and the ambient light, drawn as given at the rest exposure.
        RenderEnvironment environment = world.System<RenderEnvironment>();
        var skyMaterial = new Material("Skybox");
        skyMaterial.SetFloat(RenderEnvironment.ExposureProperty, RestExposure);
        environment.SkyMaterial = skyMaterial;
        environment.ReferenceExposure = RestExposure;
        environment.RefreshEnvironmentLighting();
        SceneObject skyObj = world.CreateObject("Sky");
        SkyboxExposureTweener sky = skyObj.AddComponent<SkyboxExposureTweener>();
        sky.DefaultExposure = RestExposure;
        sky.targetExposure = 1.4f;
        sky.tweenDuration = 2f;

        return new Parts { Commands = commands, Reload = reload, Sky = sky };
    }

    private static void GrantCurrency(string item, int amount) => Grant(Characters.Inventories.Instance?.CurrencyInventory, item, amount);

    private static void GrantTemporary(string item, int amount) => Grant(Characters.Inventories.Instance?.TemporaryInventory, item, amount);

    private static void Grant(Characters.InventoryBridge? bridge, string item, int amount)
    {
        if (bridge is null || !bridge.Exists)
        {
            Log.Current.Warning($"No inventory to grant {amount} {item} to.");
            return;
        }
        bridge.AddItem(item, amount);
    }
}
