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

        return new Parts { Previews = previews, Bridge = bridge, Stage = stage };
    }
}
