/*
 * Checks how the start-up content is put together, not how it plays: which objects are wired to
 * which, that the asset keys can be found, and how the canvases are ordered. Two tests build the
 * full world and step it one frame before looking, so that start-up work has run; the dialog test
 * builds its template directly. The last one reloads the scene to see what survives.
 */
using quillmoor.bridge;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Startup;

public class StartupContentTests
{
    [Fact]
    public void The_start_up_group_is_wired_and_its_templates_and_configs_are_in_place()
    {
        // This store is empty, so unlike in the timeline tests the consent is not answered yet;
        // the checks need only the first frame.
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.Step(1f / 60f);

        CinematicController intro = CinematicController.Instance!;
        // Order matters here: the intro has to be the first target the game-started event calls.
        Assert.Equal(intro, world.FindFirst<QXB_GameSettings>()!.OnGameStarted.WiredTargets.First()); // then the music
        Assert.Same(LevelController.Instance, intro.levelController);
        Assert.Same(world.FindFirst<GameManagerBridge>(), LevelController.Instance!.joystick);
        Assert.Equal(60, world.Time.TargetFrameRate);

        GameManager game = GameManager.Instance!;
        Assert.Equal(3f, game.LoadingDuration);
        // Each key is also the failure message, so a failing run names the asset that can't be
        // found.
        foreach (string key in new[] { game.LoadingPrefab.Key, game.JoystickPrefab.Key, intro.CinematicPrefab.Key, AddressableNames.OpenDialogUIName })
            Assert.True(world.Assets.Contains(key), key);

        // The loading canvas: above every other canvas but the consent popup's; its first child is the black cover.
        Canvas loading = QXB_UIManagerBridge.Instance!.LoadingScreenCanvas!;
        Assert.Equal("Black Screen", loading.Transform.GetChild(0).SceneObject.Name);
        Assert.True(loading.SortOrder < SortOrders.Consent);
        foreach (Canvas other in world.FindAll<Canvas>(includeInactive: true))
        {
            // Skips the loading canvas itself and whatever sorts at the consent popup's level or
            // above. The rest must be strictly lower, since a tie would not put the loading screen
            // clearly on top.
            if (other == loading || other.SortOrder >= SortOrders.Consent) continue;
            Assert.True(other.SortOrder < loading.SortOrder, other.SceneObject.Name);
        }

        FogController fog = FogController.Instance!;
        // Must be the same object and not an equal copy, so that what the fog controller changes
        // is what the render environment holds.
        Assert.Same(world.System<RenderEnvironment>().Fog, fog._fogSettings);
        Assert.Equal(4, fog._targetFogColor.Length);
        Assert.Equal(0f, world.System<RenderEnvironment>().Fog.Intensity); // cleared at the first run
        Assert.Contains(world.Log.Entries, e => e.Message == "Game Status: Start");
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("IntroConfig") || e.Message.Contains("FogConfig"));
    }

    [Fact]
    public void The_opening_dialog_speaks_the_next_opening_line_and_its_end_reaches_the_intro()
    {
        SceneObject dialog = IntroTemplates.OpenDialog(new IntroConfig(), new ScreenStyle());
        OpenDialogUI ui = dialog.GetComponent<OpenDialogUI>()!;
        Assert.Equal("D_Opening", ui.dialogText);
        // Both events are wired to bridges on the dialog's own object, so the dialog brings its
        // links along. The second is how its end reaches the intro.
        Assert.Equal(new object?[] { dialog.GetComponent<DailogueManagerBridge>() }, ui.setDialogTextEvent.WiredTargets);
        Assert.Equal(new object?[] { dialog.GetComponent<CinematicControllerBridge>() }, ui.DestroySelfEvent.WiredTargets);
        Assert.Equal(3, StartupContent.OpeningDialogue().sentences.Count);
    }

    [Fact]
    public void A_reload_keeps_the_one_loading_canvas_the_kept_bridge_holds()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.Step(1f / 60f);
        // Taken before the reload, so the checks afterwards compare against the very same canvas
        // and not just one of the same name.
        Canvas canvas = QXB_UIManagerBridge.Instance!.LoadingScreenCanvas!;
        world.LoadScene();
        world.RunFor(0.5f);
        Assert.True(canvas.Exists);
        Assert.Same(canvas, QXB_UIManagerBridge.Instance!.LoadingScreenCanvas);
        // Inactive canvases are counted too, so a hidden duplicate left by the reload would fail
        // the test.
        Assert.Single(world.FindAll<Canvas>(includeInactive: true), c => c.SceneObject.Name == "LoadingScreenCanvas");
    }
}
