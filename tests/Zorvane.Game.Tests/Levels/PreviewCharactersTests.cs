/*
 * Steps a small world by hand to check how the hero preview stage spawns, becomes ready, arranges
 * itself and cleans up. PreviewFixture makes the world current and builds the stage in it; a test
 * then asks for a spawn or an arrangement, calls Ready, and only then reads positions, cameras and
 * animators. Loading and the clean-up delay both depend on stepped frames, so nothing progresses
 * between two asserts unless the test steps the world. The fixture belongs to one test, and the
 * tests share only the constant expected positions.
 */
using System.Collections;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The preview stage as the scene builds it, on a stepped clock; the catalogue completes at the next frame.</summary>
internal sealed class PreviewFixture
{
    public const float Dt = 0.05f;
    public readonly World World;
    public readonly PreviewCharacters Previews;
    public readonly PreviewContent.Parts Parts;

    /// <summary>
    /// The callback runs once the world is current but before the stage is built, so a test can
    /// make an asset fail or place another camera ahead of the previews.
    /// </summary>
    public PreviewFixture(Action<World>? beforeBuild = null)
    {
        World = new World(5);
        World.MakeCurrent();
        beforeBuild?.Invoke(World);
        Parts = PreviewContent.Build(World, settings: null); // no game start: the puzzle preview is spawned by hand
        Previews = Parts.Previews;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public void RunFor(float seconds) => World.RunFor(seconds, Dt);

    /// <summary>
    /// Fails the test if the set does not become ready within the limit. The flag alone is not
    /// enough for the callers: one more frame runs after it turns true, before they read what an
    /// arrangement has placed.
    /// </summary>
    public void Ready()
    {
        Assert.True(World.RunUntil(() => Previews.IsPreviewsReady, 200, Dt), "The previews never became ready.");
        Step();
    }

    /// <summary>
    /// Only "menu" and "select" are matched; any other text, "closeup" included, takes the close-up
    /// branch, so a misspelt name would run the close-up without an error.
    /// </summary>
    public void Arrange(string arrangement) => Previews.StartArrangement(arrangement switch
    {
        "menu" => Previews.SetMainMenuPositions(),
        "select" => Previews.SetCharacterSelectionPositions(),
        _ => Previews.SetCloseUpPosition(),
    });

    /// <summary>Live preview containers anywhere in the world (the puzzle's included).</summary>
    public int Containers() => World.FindAll<Camera>(includeInactive: true).Count(c => c.SceneObject.Layer == GameLayers.Index(GameLayers.Preview));

    /// <summary>
    /// The array holds copies of the vectors, so a result taken before an arrangement keeps the old
    /// placement for comparison.
    /// </summary>
    public Vector3[] SpawnPointPositions() => Previews.spawnPoints.Select(p => p.Transform.LocalPosition).ToArray();

    public string[] Errors() => World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
}

/// <summary>
/// Index order matters throughout: spawn point, container, camera and texture with the same index
/// belong together, and the models stand in the order Engineer, Mercy, Soldier.
/// </summary>
public class PreviewCharactersTests
{
    private static readonly Vector3[] s_menu = [new(0.7f, 0f, -0.3f), new(0f, 0f, 0.097f), new(-0.7f, 0f, -0.3f)];
    private static readonly Vector3[] s_spread = [new(2f, 0f, 0f), new(0f, 0f, 0f), new(-2f, 0f, 0f)];

    /// <summary>
    /// A row holds the arrangement's name, the three spawn points' local positions, the x, y and z
    /// of the camera's local position, and which of the three cameras is active. The camera
    /// position is common to the active cameras of that row.
    /// </summary>
    public static TheoryData<string, Vector3[], float[], bool[]> Arrangements => new()
    {
        { "menu", s_menu, [0.81f, 0f, 0f], [true, false, false] },
        { "select", s_spread, [0f, 0f, 1f], [true, true, true] },
        { "closeup", s_spread, [0f, 0.129f, 1.514f], [true, true, true] },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void An_arrangement_with_nothing_spawned_spawns_waits_for_readiness_and_then_places_heroes_and_cameras(
        string arrangement, Vector3[] points, float[] camera, bool[] active)
    {
        var f = new PreviewFixture();
        // Taken before the arrangement is asked for, so the comparison one frame later shows that
        // the request alone moves nothing.
        Vector3[] before = f.SpawnPointPositions();
        f.Arrange(arrangement);
        f.Step();
        Assert.False(f.Previews.IsPreviewsReady);
        Assert.Equal(before, f.SpawnPointPositions()); // nothing moves while the set loads

        f.Ready();
        Assert.Equal(3, f.Previews.SpawnedCharacters.Count);
        Assert.Equal(points, f.SpawnPointPositions());
        Assert.Equal(3, f.Previews.Cameras.Count);
        for (int i = 0; i < 3; i++)
        {
            Camera cam = f.Previews.Cameras[i];
            Assert.Equal(active[i], cam.SceneObject.ActiveSelf);
            // The position of a switched-off camera is not compared: in the "menu" row only camera
            // 0 is held to (0.81, 0, 0), while the other two rows check all three.
            if (active[i]) Assert.Equal(new Vector3(camera[0], camera[1], camera[2]), cam.Transform.LocalPosition);
            // Each container hangs under its spawn point, its model on the mount, its camera drawing into its texture.
            SceneObject container = f.Previews.SpawnedCharacters[i];
            // The container's third child is the mount, and the model is the mount's first child;
            // reordering the container's children would break this lookup.
            Assert.Same(f.Previews.spawnPoints[i].Transform, container.Transform.Parent);
            Assert.Equal(PreviewTemplates.ModelKeys[i], container.Transform.GetChild(2).GetChild(0).SceneObject.Name);
            Assert.Equal(PreviewTemplates.TextureKeys[i], cam.TargetTexture?.Name);
        }
        Assert.Equal(1, f.World.Log.Count(LogLevel.Info, "All Previews are ready"));
        Assert.Empty(f.Errors());
    }

    /// <summary>
    /// The second request comes at a different stage of loading in each row. Whatever the stage,
    /// one set of three must result, and the ready message must be logged once.
    /// </summary>
    [Theory]
    [InlineData(0)] // before any container has loaded
    [InlineData(1)] // containers in, models still loading
    [InlineData(3)] // ready
    public void A_second_spawn_does_nothing_also_while_the_first_set_is_loading(int framesBetween)
    {
        var f = new PreviewFixture();
        f.Previews.SpawnCharacters();
        f.Step(framesBetween);
        f.Previews.SpawnCharacters();
        f.Arrange("select"); // an arrangement asking for a spawn of its own
        f.Ready();
        // Another 20 frames give a surplus load time to arrive, so that it would show in the
        // counts below.
        f.RunFor(1f);

        // Counts cameras in the whole world, so a container missing from SpawnedCharacters would
        // be found too.
        Assert.Equal(3, f.Containers());
        Assert.Equal(3, f.Previews.SpawnedCharacters.Count);
        Assert.Equal(3, f.Previews.Cameras.Count);
        // Sorted first, because a dictionary promises no order of its keys.
        Assert.Equal(["Engineer", "Mercy", "Soldier"], f.Previews.Animators.Keys.Order());
        Assert.Equal(1, f.World.Log.Count(LogLevel.Info, "All Previews are ready"));
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void Each_model_animator_is_held_by_its_name_idles_with_layer_1_off_and_preview_on()
    {
        var f = new PreviewFixture();
        f.Previews.SpawnCharacters();
        f.Ready();
        string[] names = ["Engineer", "Mercy", "Soldier"];
        for (int i = 0; i < 3; i++)
        {
            Animator animator = f.Previews.Animators[names[i]];
            // Ties the name to the index: the animator held as "Mercy" must be the one inside
            // container 1, not just any animator.
            Assert.Same(f.Previews.SpawnedCharacters[i].GetComponentInChildren<Animator>(), animator);
            Assert.Equal("Idle", animator.GetCurrentStateName());
            Assert.Equal(0f, animator.GetLayerWeight(1));
            Assert.True(animator.GetBool("Preview"));
        }
    }

    [Fact]
    public void Triggers_by_name_reach_only_a_held_animator()
    {
        var f = new PreviewFixture();
        f.Previews.SpawnCharacters();
        f.Ready();
        f.Previews.SetTriggerByName("Healer", "MercyIdle"); // the healer is held as "Mercy"
        f.Previews.SetTriggerByName("", "SoldierIdle");
        // Neither the unknown name nor the empty one may set its trigger on another animator. No
        // frame runs between setting and reading, so a trigger cannot have been consumed unseen.
        Assert.All(f.Previews.Animators.Values, a => Assert.False(a.IsTriggerSet("MercyIdle") || a.IsTriggerSet("SoldierIdle")));
        f.Previews.SetTriggerByName("Mercy", "MercyIdle");
        Assert.True(f.Previews.Animators["Mercy"].IsTriggerSet("MercyIdle"));
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void A_texture_that_fails_to_load_is_logged_leaves_its_camera_without_target_and_the_set_still_becomes_ready()
    {
        Camera? screen = null;
        var f = new PreviewFixture(world =>
        {
            // Only the middle texture is made to fail, which lets the test see that the cameras on
            // either side still get theirs.
            world.Assets.FailKey("RT_Preview_1");
            screen = world.CreateObject("Main Camera").AddComponent<Camera>();
        });
        f.Arrange("select");
        f.Ready();
        Assert.Equal(["Failed to load render texture: RT_Preview_1"], f.Errors());
        // The null has to stay at index 1: a failed texture must not shift the later ones to the
        // wrong camera.
        Assert.Equal(["RT_Preview_0", null, "RT_Preview_2"], f.Previews.Cameras.Select(c => c.TargetTexture?.Name));
        Assert.Same(screen, Camera.Main(f.World)); // without its texture it still does not take the screen
    }

    [Fact]
    public void A_clean_up_removes_the_previews_after_one_second_and_keeps_animators_and_cameras_until_the_next_spawn()
    {
        var f = new PreviewFixture();
        f.Arrange("menu");
        f.Ready();
        f.Previews.CleanSpawnedCharacters();
        // The clean-up is due after one second: 0.95 s stops just short of it with everything
        // still in place, and the next 0.1 s carries the clock to 1.05 s, past it.
        f.RunFor(0.95f);
        Assert.Equal(3, f.Containers());
        Assert.True(f.Previews.IsPreviewsReady);
        f.RunFor(0.1f);
        Assert.Equal(0, f.Containers());
        Assert.Empty(f.Previews.SpawnedCharacters);
        Assert.False(f.Previews.IsPreviewsReady);
        // These two collections still count three entries after their containers are gone, so code
        // reading them between a clean-up and the next spawn must expect destroyed objects.
        Assert.Equal(3, f.Previews.Animators.Count);
        Assert.Equal(3, f.Previews.Cameras.Count);

        f.Arrange("closeup"); // spawns afresh
        f.Ready();
        Assert.Equal(3, f.Containers());
        // The new spawn has to replace the stale cameras, not add to them or leave them in the
        // list.
        Assert.All(f.Previews.Cameras, c => Assert.True(c.Exists));
    }

    [Fact]
    public void An_arrangement_during_a_pending_clean_up_cancels_it_and_a_later_clean_up_waits_its_own_second()
    {
        var f = new PreviewFixture();
        f.Arrange("menu");
        f.Ready();
        List<SceneObject> containers = f.Previews.SpawnedCharacters.ToList();
        f.Previews.CleanSpawnedCharacters();
        f.RunFor(0.5f);
        f.Arrange("select");
        // The cancelled clean-up would have fired 0.5 s into this run. The same container objects
        // must still be there afterwards, which rules out a removal followed by a fresh spawn.
        f.RunFor(2f);
        Assert.Equal(containers, f.Previews.SpawnedCharacters);
        Assert.All(containers, c => Assert.True(c.Exists));
        Assert.Equal(s_spread, f.SpawnPointPositions());

        f.Previews.CleanSpawnedCharacters();
        // The delay counts from the second request: nothing is gone at 0.9 s, everything is at 1.1
        // s.
        f.RunFor(0.9f);
        Assert.All(containers, c => Assert.True(c.Exists));
        f.RunFor(0.2f);
        Assert.All(containers, c => Assert.False(c.Exists));
    }

    [Fact]
    public void A_clean_up_while_the_set_loads_drops_the_late_answers_and_the_next_arrangement_spawns_one_whole_set()
    {
        var f = new PreviewFixture();
        f.Previews.SpawnCharacters();
        f.Step(); // containers in, models on their way
        f.Previews.CleanSpawnedCharacters();
        // Runs past the one-second delay with the models still on their way when the clean-up was
        // asked for; a late model must not appear on the emptied stage.
        f.RunFor(1.2f);
        Assert.Equal(0, f.Containers());
        Assert.Empty(f.World.FindAll<PreviewIdle>());

        f.Arrange("menu");
        f.Ready();
        Assert.Equal(3, f.Containers());
        // One PreviewIdle per model: a leftover from the abandoned set would raise the count above
        // three.
        Assert.Equal(3, f.World.FindAll<PreviewIdle>().Count);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void The_puzzle_preview_places_its_screen_and_light_draws_into_its_texture_and_survives_the_heroes_clean_up()
    {
        var f = new PreviewFixture();
        // The fixture has no game start to do this, so the puzzle is spawned through the bridge,
        // next to the heroes' own spawn.
        f.Parts.Bridge.SpawnPuzzle();
        f.Arrange("menu");
        f.Ready();
        f.Step(2);

        Transform at = f.Previews.PuzzleSpawnPosition!;
        Assert.Equal(1, at.ChildCount);
        SceneObject container = at.GetChild(0).SceneObject;
        Assert.Equal(1, container.Transform.GetChild(2).ChildCount);
        Transform screen = container.Transform.GetChild(2).GetChild(0);
        Assert.Equal(PreviewTemplates.PuzzleScreenKey, screen.SceneObject.Name);
        AssertClose(new Vector3(0f, 0.68f, 1.713f), screen.LocalPosition);
        AssertClose(new Vector3(0f, 270f, 270f), screen.LocalEulerAngles);
        AssertClose(new Vector3(0f, 0.6800439f, 2.676f), container.GetComponentInChildren<DirectionalLight>()!.Transform.LocalPosition);
        Assert.Equal(PreviewTemplates.PuzzleTextureKey, container.GetComponentInChildren<Camera>()!.TargetTexture?.Name);
        // The heroes' clean-up empties SpawnedCharacters, so the puzzle's container is kept out of
        // that list and outlives it, as the end of this test checks.
        Assert.DoesNotContain(container, f.Previews.SpawnedCharacters);

        // The panel faces the camera: its face (local +Y) points from the screen towards the camera.
        Vector3 toCamera = container.GetComponentInChildren<Camera>()!.Transform.Position - screen.Position;
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them: above 0.9 means the panel is turned less than about 26 degrees away from the
        // camera.
        Assert.True(Vector3.Dot(screen.Up, Vector3.Normalize(toCamera)) > 0.9f);

        f.Previews.CleanSpawnedCharacters();
        f.RunFor(1.5f);
        Assert.True(container.Exists);
        Assert.Equal(1, f.Containers());
    }

    [Fact]
    public void The_bridge_does_nothing_without_previews()
    {
        var world = new World();
        world.MakeCurrent();
        PreviewCharactersBridge bridge = world.CreateObject("bridge").AddComponent<PreviewCharactersBridge>();
        bridge.SpawnCharacters();
        bridge.SpawnPuzzle();
        bridge.SetMainMenuPosition();
        bridge.SetCharacterSelection();
        bridge.SetCloseUpPosition();
        bridge.CleanSpawnedCharacters();
        // Two seconds outlast the clean-up delay, so an error from deferred work would also reach
        // the log.
        world.RunFor(2f);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_previews_component_removes_its_whole_object()
    {
        var f = new PreviewFixture();
        SceneObject duplicate = f.World.CreateObject("another");
        duplicate.AddComponent<PreviewCharacters>();
        // Checked without a step in between: the whole object goes while the component is being
        // added, and the first component stays the instance.
        Assert.False(duplicate.Exists);
        Assert.Same(f.Previews, PreviewCharacters.Instance);
    }

    [Fact]
    public void An_idling_model_bobs_and_sways_around_its_rest_placement_and_stands_still_outside_the_idle()
    {
        var f = new PreviewFixture();
        f.Previews.SpawnCharacters();
        f.Ready();
        Animator animator = f.Previews.Animators["Soldier"];
        Transform model = animator.Transform;
        var heights = new List<float>();
        var yaws = new List<float>();
        // 160 frames of 0.05 s cover 8 seconds, enough for the bob and the sway to come near both
        // of their ends.
        for (int i = 0; i < 160; i++)
        {
            f.Step();
            heights.Add(model.LocalPosition.Y);
            float yaw = model.LocalEulerAngles.Y;
            // Brings the angle into the range -180 to 180, so that a sway to the other side reads
            // 350 as -10 and the minimum and maximum make sense around zero.
            yaws.Add(yaw > 180f ? yaw - 360f : yaw);
        }
        Assert.InRange(heights.Min(), -0.001f, 0.01f);
        // The lower limit is looser than the upper because sampling once a frame can miss the
        // exact peak, while overshooting it is not allowed.
        Assert.InRange(heights.Max(), 0.03f, 0.0401f);
        Assert.InRange(yaws.Min(), -12.01f, -8f);
        Assert.InRange(yaws.Max(), 8f, 12.01f);

        animator.Play("Rest");
        f.Step();
        Assert.Equal(0f, model.LocalPosition.Y, 3);
        Assert.Equal(0f, model.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_steady_frame_of_idling_previews_shown_in_a_picture_allocates_nothing()
    {
        var f = new PreviewFixture();
        SceneObject canvasObject = f.World.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        // Without a picture showing it, a preview's texture camera is not collected, and the
        // measured frames would leave that work out.
        PreviewTemplates.MainMenuPicture(canvasObject);
        f.Arrange("menu");
        f.Ready();
        f.Step(120); // warm-up: first runs, the picture's texture, lists
        var cameras = new List<Camera>();
        TextureCameras.Collect(f.World, cameras);
        // The menu arrangement leaves only camera 0 active. This first collection also grows the
        // list, so the measured rounds reuse its storage.
        Assert.Equal([f.Previews.Cameras[0]], cameras);

        long allocated = Zorvane.Tests.Allocations.QuietestOf(3, () =>
        {
            for (int i = 0; i < 60; i++)
            {
                f.World.Step(PreviewFixture.Dt);
                TextureCameras.Collect(f.World, cameras);
            }
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The tolerance is on the distance over all three axes together. Euler angles are compared as
    /// plain numbers, so 270 and -90 would count as different.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }
}
