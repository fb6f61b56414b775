/*
 * Starts the whole game through GameBootstrap and checks that the previews take their place in it:
 * ready after start-up and restart, seen only by their own cameras, and rendered only while a
 * picture shows them. StartedGame steps the world until the previews are ready, and Rendered lists
 * the texture cameras that would draw at that moment. The door tests follow the puzzle picture
 * instead, once in a running game and once on a lone door in an otherwise empty world.
 * PreviewCharacters, CinematicController and LevelController are reached through their current
 * instances, so a world must be created before they are read.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Startup;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The hero previews in the real scene: start-up, restart, the door's hacking picture (the menu screens' pictures: MenuPreviewTests).</summary>
public class PreviewSceneTests
{
    /// <summary>
    /// Starts from fresh preferences and waits for the previews' own flag, then runs one further
    /// frame so that the arrangement can be read.
    /// </summary>
    private static World StartedGame()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = TestStores.Fresh() });
        Assert.True(world.RunUntil(() => PreviewCharacters.Instance is { IsPreviewsReady: true }, 600, IntroRun.Dt),
            "The start-up never readied the previews.");
        world.Step(IntroRun.Dt);
        return world;
    }

    /// <summary>
    /// Collects into a new list at each call, so results from before and after a change can be
    /// compared.
    /// </summary>
    private static List<Camera> Rendered(World world)
    {
        var cameras = new List<Camera>();
        TextureCameras.Collect(world, cameras);
        return cameras;
    }

    [Fact]
    public void The_start_up_readies_the_previews_in_the_main_menu_arrangement_on_a_stage_only_preview_cameras_see()
    {
        World world = StartedGame();
        PreviewCharacters previews = PreviewCharacters.Instance!;
        Assert.True(previews.Cameras[0].SceneObject.ActiveSelf);
        Assert.False(previews.Cameras[1].SceneObject.ActiveSelf || previews.Cameras[2].SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0.81f, 0f, 0f), previews.Cameras[0].Transform.LocalPosition);

        // Every renderer and light of the stage is on the preview layer, which the gameplay camera leaves out and the
        // preview cameras alone see; the stage stands far behind the rooms.
        int preview = GameLayers.Index(GameLayers.Preview);
        SceneObject stage = world.Find("PreviewStage")!;
        Assert.True(stage.Transform.Position.Z <= -250f);
        // Inactive objects are included because two of the three hero cameras are switched off in
        // the menu arrangement, and a wrong layer there would otherwise go unnoticed.
        Assert.All(stage.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(preview, r.SceneObject.Layer));
        Assert.All(stage.GetComponentsInChildren<DirectionalLight>(includeInactive: true), l => Assert.Equal(preview, l.SceneObject.Layer));
        Camera[] cameras = stage.GetComponentsInChildren<Camera>(includeInactive: true);
        Assert.Equal(4, cameras.Length); // three heroes and the one puzzle preview of the start-up
        // The mask must equal the single preview bit, not just contain it: a further bit would let
        // rooms or heroes into the picture.
        Assert.All(cameras, c => Assert.Equal(1 << preview, c.CullingMask));
        Assert.Single(cameras, c => c.TargetTexture?.Name == PreviewTemplates.PuzzleTextureKey);
        Camera main = Camera.Main(world)!;
        Assert.Equal("MainCamera", main.SceneObject.Tag);
        Assert.False(main.Sees(preview));
        Assert.True(main.Sees(GameLayers.Index(GameLayers.Hero)));

        // Nothing shows a preview yet, so no texture camera renders.
        Assert.Empty(Rendered(world));
        // Only errors that mention "Preview", in that exact case, count here; other start-up
        // errors do not fail this test.
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Preview", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_arranges_the_previews_for_the_main_menu_again_after_they_were_cleaned_up()
    {
        World world = StartedGame();
        PreviewCharacters previews = PreviewCharacters.Instance!;
        previews.CleanSpawnedCharacters();
        // Lets the one-second clean-up delay pass, which also turns the ready flag off. The wait
        // after the restart can therefore only be met by a new set.
        world.RunFor(1.2f, IntroRun.Dt);
        Assert.Empty(previews.SpawnedCharacters);

        CinematicController.Instance!.RestartLevel();
        Assert.True(world.RunUntil(() => previews.IsPreviewsReady, 900, IntroRun.Dt), "The restart never readied the previews.");
        world.Step(IntroRun.Dt);
        Assert.Equal(3, previews.SpawnedCharacters.Count);
        Assert.Equal([true, false, false], previews.Cameras.Select(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void While_the_engineer_bot_hacks_a_puzzle_door_its_panel_shows_the_puzzle_preview_and_its_camera_renders()
    {
        // A folder name of its own keeps this run's preferences apart from those of other runs.
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "preview-hack-" + Guid.NewGuid().ToString("N"));
        // The player takes the Soldier, which leaves the Engineer, the one who hacks, to a bot.
        World world = GameBootstrap.CreateWorld(new GameStart { Class = Zorvane.Game.Core.HeroClass.Soldier, Prefs = TestStores.Answered(new PreferencesStore(folder)) });
        try
        {
            Assert.True(world.RunUntil(() => Zorvane.Game.Characters.HerosManager.Instance is { herosSpawned: true }, 2400, IntroRun.Dt));
            DoorController door = LevelController.Instance!.CurrentRoomCurrent!.doorController!;
            door.DoorStatus(Zorvane.Game.Core.DoorLockType.Puzzle, 5f);
            door.LockDoor();
            RawImage picture = door.PuzzleText!.GetComponentInChildren<RawImage>(includeInactive: true)!;
            // Single also asserts that exactly one camera in the scene draws into the puzzle
            // texture.
            Camera puzzleCamera = world.FindAll<Camera>(includeInactive: true).Single(c => c.TargetTexture?.Name == PreviewTemplates.PuzzleTextureKey);
            // The baseline: the door is locked with a puzzle, but nobody works it yet, so its
            // camera must not render.
            Assert.DoesNotContain(puzzleCamera, Rendered(world));

            door.PuzzleStart(); // a bot works the puzzle: the hacking caption shows
            world.RunFor(0.5f, IntroRun.Dt);
            Assert.True(picture.IsActiveAndEnabled);
            Assert.Same(puzzleCamera.TargetTexture, picture.Texture);
            // The panel hangs over the door in world space, in the gameplay camera's view from the start room.
            Vector3 view = Camera.Main(world)!.WorldToViewportPoint(door.PuzzleInfo!.Transform.Position);
            // In viewport coordinates a positive Z lies in front of the camera, and X and Y
            // between 0 and 1 lie inside the picture; for example, an X of 1.2 would be off to the
            // side.
            Assert.True(view.Z > 0f && view.X is > 0f and < 1f && view.Y is > 0f and < 1f, $"The panel is off screen at {view}.");
            Assert.Contains(puzzleCamera, Rendered(world));

            door.PuzzleText.SetActive(false); // the hacking is over: the caption, its picture and the rendering go
            world.Step(IntroRun.Dt);
            Assert.DoesNotContain(puzzleCamera, Rendered(world));
        }
        finally
        {
            // Runs even when an assertion fails. The world quits before its folder is removed, and
            // the folder is looked for first because deleting a missing one throws.
            world.Quit();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_doors_hacking_caption_carries_the_puzzle_picture_and_shows_it_only_with_the_caption()
    {
        var world = new World();
        world.MakeCurrent();
        // The templates are registered before the door is built and stepped, as no game start does
        // it in this bare world.
        PreviewTemplates.Register(world);
        DoorController door = DoorTemplates.Door(world.CreateObject("Room"), new Vector3(0f, 0f, 30f), new DoorConfig());
        RawImage picture = door.PuzzleText!.GetComponentInChildren<RawImage>(includeInactive: true)!;
        Assert.NotNull(picture);
        Assert.False(picture.IsActiveAndEnabled);

        // The picture sits inside the caption and the caption belongs to the panel, so both are
        // switched on before the picture is expected to show.
        door.PuzzleInfo!.SetActive(true);
        door.PuzzleText.SetActive(true);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.True(picture.IsActiveAndEnabled);
        Assert.Equal(PreviewTemplates.PuzzleTextureKey, picture.Texture?.Name);

        door.PuzzleText.SetActive(false); // the weld shows its own caption, without the picture
        // No frame is needed: switching off the caption makes the picture inside it inactive at
        // once.
        Assert.False(picture.IsActiveAndEnabled);
    }
}
