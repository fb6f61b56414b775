using System.Numerics;
using quillmoor.bridge;
using Zorvane.Engine;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The hero previews' scene part: the preview stage far behind the start room on the preview layer (its three spawn
/// points in the order Engineer, Healer, Soldier, and the puzzle preview's place well to the side, out of the hero
/// cameras' view), the <see cref="PreviewCharacters"/> on a kept object with its bridge, and the start-up's one
/// puzzle preview. The menu screens arrange the previews through bridges of their own and show them in their
/// pictures; a door's hacking panel shows the puzzle preview.
/// </summary>
public static class PreviewContent
{
    /// <summary>Where the stage stands: 300 m behind the start room, below nothing the gameplay camera sees.</summary>
    public static readonly Vector3 StagePosition = new(0f, 0f, -300f);

    /// <summary>The puzzle preview's place on the stage.</summary>
    public static readonly Vector3 PuzzlePosition = new(25f, 0f, 0f);

    public const string ReadyCondition = "previews";
    public const string HackingCondition = "hacking";

    public sealed class Parts
    {
        public required PreviewCharacters Previews;
        public required PreviewCharactersBridge Bridge;
        public required SceneObject Stage;
    }

    /// <summary>Builds the stage; <paramref name="settings"/>' start spawns the puzzle preview (none: never).</summary>
    public static Parts Build(World world, QXB_GameSettings? settings)
    {
        PreviewTemplates.Register(world);

        SceneObject stage = world.CreateObject("PreviewStage");
        stage.Layer = GameLayers.Index(GameLayers.Preview);
        stage.Transform.Position = StagePosition;
        stage.KeepAcrossLoads();
        string[] names = ["Engineer", "Healer", "Soldier"];
        var points = new List<SceneObject>();
        for (int i = 0; i < names.Length; i++) points.Add(Child(stage, names[i], PreviewCharacters.MainMenuPositions[i]));
        SceneObject puzzleAt = Child(stage, "Puzzle", PuzzlePosition);

        SceneObject holder = world.CreateObject("PreviewCharacters");
        PreviewCharacters previews = holder.AddComponent<PreviewCharacters>();
        previews.PreviewContainer = new AssetReference(PreviewTemplates.ContainerKey);
        foreach (string key in PreviewTemplates.ModelKeys) previews.characters.Add(new AssetReference(key));
        previews.spawnPoints.AddRange(points);
        foreach (string key in PreviewTemplates.TextureKeys) previews.RenderTextures.Add(new AssetReference(key));
        previews.PuzzleScreen = new AssetReference(PreviewTemplates.PuzzleScreenKey);
        previews.PuzzleRenderTexture = new AssetReference(PreviewTemplates.PuzzleTextureKey);
        previews.PuzzleSpawnPosition = puzzleAt.Transform;
        PreviewCharactersBridge bridge = holder.AddComponent<PreviewCharactersBridge>();

        // Wiring (start-up): the puzzle preview is spawned once, when the game starts.
        settings?.OnGameStarted.Wire(bridge.SpawnPuzzle);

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

        return new Parts { Previews = previews, Bridge = bridge, Stage = stage };
    }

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
