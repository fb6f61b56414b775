using quillmoor.bridge;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tools;

/// <summary>
/// The hero previews' testers' tools: "preview ARRANGEMENT" arranges them as the screens do, "door_hack" locks the
/// current room's door with a puzzle and starts working it; <c>wait_until previews</c> holds once the previews are
/// ready, <c>wait_until hacking</c> while a hacking panel shows the puzzle preview's picture.
/// </summary>
public static class PreviewCommands
{
    /// <summary>Registers the commands and conditions for the previews of <paramref name="previews"/>.</summary>
    public static void Register(World world, PreviewContent.Parts previews)
    {
        PreviewCharactersBridge bridge = previews.Bridge;
        // Testers' arrangements, as the screens' events make them (the pictures show with the screens).
        world.System<PlatformServices>().Console.Register<string>("preview", arrangement => Arrange(world, bridge, arrangement),
            "preview menu|select|closeup|clean: arranges the hero previews as the main menu, the selection or the upgrade screen does, or removes them a second later as SELECT does");
        world.System<ConsoleConditions>().Register(ReadyCondition, () => PreviewCharacters.Instance is { IsPreviewsReady: true });
        // Testers' hacking: the current room's door becomes a puzzle lock the squad's Engineer bot starts working at
        // once (with the player as the Engineer, the puzzle popup opens instead).
        world.System<PlatformServices>().Console.Register("door_hack", () =>
        {
            DoorController? door = LevelController.Instance?.CurrentRoomCurrent?.doorController;
            if (door is null || !door.Exists)
            {
                world.Log.Info("door_hack: the current room has no door.");
                return;
            }
            door.DoorStatus(Zorvane.Game.Core.DoorLockType.Puzzle, 5f);
            door.LockDoor();
            door.PuzzleStart();
        }, "locks the current room's door with a puzzle and starts working it (the hacking panel shows the puzzle preview)");
        // Testers' wait for a door's hacking panel showing the puzzle preview's picture.
        world.System<ConsoleConditions>().Register(HackingCondition, () =>
        {
            IReadOnlyList<RenderTexture> shown = world.System<InterfaceSystem>().ShownTextures;
            for (int i = 0; i < shown.Count; i++)
            {
                if (shown[i].Name == PreviewTemplates.PuzzleTextureKey) return true;
            }
            return false;
        });
    }

    /// <summary>Console condition (<c>wait_until previews</c>): the hero previews are ready.</summary>
    public const string ReadyCondition = "previews";

    /// <summary>Console condition (<c>wait_until hacking</c>): a hacking panel shows the puzzle preview's picture.</summary>
    public const string HackingCondition = "hacking";

    private static void Arrange(World world, PreviewCharactersBridge bridge, string arrangement)
    {
        switch (arrangement.Trim())
        {
            case "menu": bridge.SetMainMenuPosition(); break;
            case "select": bridge.SetCharacterSelection(); break;
            case "closeup": bridge.SetCloseUpPosition(); break;
            case "clean": bridge.CleanSpawnedCharacters(); break;
            default: world.Log.Error($"preview: unknown arrangement '{arrangement}' (menu, select, closeup or clean)."); break;
        }
    }
}
