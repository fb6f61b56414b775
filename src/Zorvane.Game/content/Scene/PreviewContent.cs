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
/// puzzle preview. The debug command "preview menu|select|closeup|clean" arranges the previews and shows them in the
/// pictures the menu screens use, on a canvas of its own; "preview puzzle" shows the puzzle preview's picture.
/// </summary>
public static class PreviewContent
{
    /// <summary>Where the stage stands: 300 m behind the start room, below nothing the gameplay camera sees.</summary>
    public static readonly Vector3 StagePosition = new(0f, 0f, -300f);

    /// <summary>The puzzle preview's place on the stage.</summary>
    public static readonly Vector3 PuzzlePosition = new(25f, 0f, 0f);

    /// <summary>The debug overlay's sort order: a testers' view over everything, the consent popup (100) included.</summary>
    public const int OverlaySortOrder = 120;

    public const string ReadyCondition = "previews";

    public sealed class Parts
    {
        public required PreviewCharacters Previews;
        public required PreviewCharactersBridge Bridge;
        public required SceneObject Stage;
    }

    public static Parts Build(World world)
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
        world.FindFirst<QXB_GameSettings>()?.OnGameStarted.Wire(bridge.SpawnPuzzle);

        PlatformServices services = world.System<PlatformServices>();
        services.Console.Register<string>("preview", arrangement => ShowPreview(world, bridge, arrangement),
            "arranges the hero previews and shows them as the screens will: menu, select, closeup or clean; puzzle shows the puzzle preview");
        world.System<ConsoleConditions>().Register(ReadyCondition, () => PreviewCharacters.Instance is { IsPreviewsReady: true });

        return new Parts { Previews = previews, Bridge = bridge, Stage = stage };
    }

    /// <summary>The debug overlay: the arrangement through the bridge (as the screens' events will call it) and the
    /// pictures of that screen; "clean" removes the previews and the pictures.</summary>
    public static void ShowPreview(World world, PreviewCharactersBridge bridge, string arrangement)
    {
        SceneObject? old = world.Find("Preview Overlay");
        if (old is not null) old.Destroy();
        if (arrangement == "clean")
        {
            bridge.CleanSpawnedCharacters();
            return;
        }
        SceneObject overlay = world.CreateObject("Preview Overlay");
        Canvas canvas = overlay.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(1920f, 1080f);
        canvas.ScreenMatch = CanvasScreenMatch.Expand;
        canvas.SortOrder = OverlaySortOrder;
        overlay.Rect();
        switch (arrangement)
        {
            case "menu":
                bridge.SetMainMenuPosition();
                PreviewTemplates.MainMenuPicture(overlay);
                break;
            case "select":
                bridge.SetCharacterSelection();
                for (int i = 0; i < 3; i++)
                {
                    SceneObject slot = Child(overlay, "Slot " + i);
                    slot.Rect().Place(new Vector2(0.5f, 0f), new Vector2((i - 1) * 320f, 260f), new Vector2(260f, 120f));
                    PreviewTemplates.SelectionPicture(slot, i);
                }
                break;
            case "closeup":
                bridge.SetCloseUpPosition();
                PreviewTemplates.CloseUpPictures(overlay);
                break;
            case "puzzle":
                PreviewTemplates.FramedPicture(overlay, "Puzzle Preview", PreviewTemplates.PuzzleTextureKey, new Vector2(0.5f, 0.5f),
                    Vector2.Zero, new Vector2(480f, 360f));
                break;
            default:
                overlay.Destroy();
                world.Log.Error($"preview: unknown arrangement '{arrangement}' (menu, select, closeup, puzzle or clean).");
                break;
        }
    }
}
