/*
 * Runs the complete game scene through its start-up on a fixed clock and checks when the intro's
 * steps happen. IntroScene builds the world, listens for popup requests and cinematic starts, and
 * stamps each one with its own clock. A test moves that clock with StepTo or StepUntil, then
 * compares the stamps with the expected times. Time only goes forward, so the checks inside a test
 * have to stay in time order. The scene's objects are reached partly through static instances,
 * which a test reads after its IntroScene has been made.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Startup;

/// <summary>The real scene on a stepped clock, with the times at which the intro's steps were seen (seconds since the
/// world was made).</summary>
internal sealed class IntroScene
{
    /// <summary>
    /// The time windows in the tests are counted in this step, because an event can only be seen on
    /// a frame.
    /// </summary>
    public const float Dt = 1f / 60f;

    public readonly World World;
    /// <summary>
    /// Advanced after the world's step, so an event raised inside a step is stamped with the time
    /// at which that step began: one raised in the first step gets 0, not 1/60.
    /// </summary>
    public float T;
    public readonly List<float> MenuRequests = new();
    public readonly List<float> Dialogs = new();
    public readonly List<float> CinematicStarts = new();

    /// <summary>
    /// With a class, the scene presses play by itself and goes on to the landing. With null it
    /// stays at the main menu until the test presses play.
    /// </summary>
    public IntroScene(HeroClass? heroClass = null)
    {
        World = GameBootstrap.CreateWorld(new GameStart { Seed = 11, Class = heroClass, Prefs = TestStores.Fresh() });
        // The listeners go on before the first step, so whatever stepping raises is recorded;
        // anything raised while the world is being created is not.
        QXB_UIManagerBridge bridge = World.FindFirst<QXB_UIManagerBridge>()!;
        bridge.SpawnPopupWithNameEvent.AddListener((info, _, _) =>
        {
            // Menu and dialog requests arrive through the same popup event and are told apart by
            // name; other popups are ignored.
            if (info.name == AddressableNames.MainMenuButtonsUIName) MenuRequests.Add(T);
            if (info.name == AddressableNames.OpenDialogUIName) Dialogs.Add(T);
        });
        World.FindFirst<CinematicController>()!.CinematicStartedEvent.AddListener(() => CinematicStarts.Add(T));
    }

    public CinematicController Cinematic => CinematicController.Instance!;

    public void Step()
    {
        World.Step(Dt);
        T += Dt;
    }

    /// <summary>
    /// Steps whole frames until T reaches t, and does nothing if T is already there. The 1e-4
    /// margin absorbs the rounding of the summed T: without it, a T a hair below t would cost one
    /// frame too many.
    /// </summary>
    public void StepTo(float t)
    {
        while (T < t - 1e-4f) Step();
    }

    /// <summary>
    /// Tests the condition before stepping, so one that already holds returns the present T without
    /// a frame. The limit is a point on the clock, not a duration, so a late call has to add its
    /// own start time. The returned T is one frame later than a listener's stamp from the same
    /// step.
    /// </summary>
    public float StepUntil(Func<bool> condition, float limit = 40f)
    {
        while (!condition())
        {
            Assert.True(T < limit, $"Not reached by {limit} s.");
            Step();
        }
        return T;
    }

    /// <summary>
    /// The ship of the first cached room. The search includes inactive objects, so it works while
    /// the room is switched off; it needs the level to be cached already.
    /// </summary>
    public ShipController StartShip() =>
        LevelController.Instance!._roomCache[0].GetComponentInChildren<RoomCurrent>(includeInactive: true)!.shipController!;
}

public class IntroTimelineTests
{
    private const float Frame = IntroScene.Dt;

    [Fact]
    public void The_first_load_opens_the_dialog_whose_end_starts_the_cinematic_and_the_menu_request_six_seconds_later()
    {
        var scene = new IntroScene();
        float loaded = scene.StepUntil(() => scene.Cinematic.CinematicRoot is { Exists: true });
        Assert.InRange(loaded, 4f, 4.2f); // after the loading screen
        float dialog = Assert.Single(scene.Dialogs);
        // The set and the dialog may come in the same step; the dialog's stamp is then one frame
        // below the time StepUntil returned, hence a frame of room on either side.
        Assert.InRange(dialog, loaded - Frame, loaded + Frame);
        Assert.Empty(scene.CinematicStarts);

        // 1.9 s and 2.3 s bracket the dialog's two seconds; the stamp then gives the start to
        // within a few frames.
        scene.StepTo(loaded + 1.9f);
        Assert.Empty(scene.CinematicStarts); // not before the dialog's end
        scene.StepTo(loaded + 2.3f);
        float started = Assert.Single(scene.CinematicStarts);
        Assert.InRange(started, loaded + 2f - Frame, loaded + 2f + 3 * Frame);
        Assert.True(scene.Cinematic.shipController!.GetComponentInChildren<MeshRenderer>()!.IsEnabled);

        // The same bracketing for the menu request, now counted from the cinematic's start and not
        // from the load.
        scene.StepTo(started + 5.9f);
        Assert.Empty(scene.MenuRequests);
        scene.StepTo(started + 6.2f);
        Assert.InRange(Assert.Single(scene.MenuRequests), started + 6f - Frame, started + 6f + Frame);
        scene.StepTo(started + 12f);
        Assert.True(Zorvane.Game.Interface.MainMenuLinks.Instance is { Stands: true }, "The main menu does not stand.");
        Assert.Single(scene.MenuRequests); // the game idles there
        Assert.Single(scene.Dialogs);
    }

    [Fact]
    public void Play_sends_the_ship_away_fades_its_light_raises_the_fog_lands_the_start_ship_and_hands_the_joystick_over()
    {
        var scene = new IntroScene();
        scene.StepUntil(() => scene.Cinematic.CinematicStarted);
        scene.StepTo(scene.T + 1f);
        CinematicController intro = scene.Cinematic;
        ShipController ship = intro.shipController!;
        DirectionalLight light = intro.CinematicRoot!.GetComponentInChildren<DirectionalLight>()!;
        FogSettings fog = scene.World.System<RenderEnvironment>().Fog;
        // -1 means not seen yet, which the wait for end >= 0 below relies on.
        float middle = -1f, end = -1f;
        ship.ShipLeaveEvent01.AddListener(() => middle = scene.T);
        ship.ShipLeaveEvent.AddListener(() => end = scene.T);
        // The scene was made without a class, so one is chosen before play; the last check expects
        // the player to have it.
        HerosManager.Instance!.ClassSelected(HeroClass.Engineer);

        float play = scene.T;
        var bridge = new CinematicControllerBridge();
        bridge.StartTheGame();
        bridge.StartTheGame(); // a second press subscribes nothing more
        Assert.Equal(2, ship.ShipLeaveEvent.ListenerCount); // this test's and the intro's
        Assert.Equal(2, ship.ShipLeaveEvent01.ListenerCount);

        // The light has to be fully out just after the middle of the leave, about 2 s after play.
        scene.StepTo(play + 2.1f);
        Assert.Equal(0f, light.Intensity);
        scene.StepUntil(() => end >= 0f);
        Assert.InRange(middle, play + 2f - Frame, play + 2f + 2 * Frame); // half of the 4 s leave
        Assert.InRange(end, play + 4f - Frame, play + 4f + 2 * Frame);
        // The middle came 2 s before the end, so a steady rise would stand near 2/3 here; the wide
        // range leaves the curve open.
        Assert.InRange(fog.Intensity, 0.3f, 0.95f); // rising over 3 s from the middle
        ShipController startShip = scene.StartShip();
        float landedAt = -1f;
        startShip.ShipLandSuccessForSpawnEvent.AddListener(() => landedAt = scene.T);
        // With the middle 2 s before the end, this is about end + 1.05 s, still ahead of the next
        // stop at end + 1.9 s.
        scene.StepTo(middle + 3.05f);
        Assert.Equal(1f, fog.Intensity);
        scene.StepTo(end + 1.9f);
        // The start ship hangs in the air for 2 s after the leave ends; 1.9 s and 2.1 s bracket
        // the switch to its landing.
        Assert.Equal("Air", startShip._animator!.GetCurrentStateName());
        scene.StepTo(end + 2.1f);
        Assert.Equal("Land01", startShip._animator.GetCurrentStateName());
        Assert.False(HerosManager.Instance.herosSpawned);

        // The intro's set goes 6 s after the leave ends, about a second after the landing (2 s of
        // waiting plus 3 s of descent).
        scene.StepTo(end + 5.9f);
        Assert.True(intro.CinematicRoot!.Exists);
        scene.StepTo(end + 6.1f);
        Assert.False(intro.CinematicRoot.Exists);

        // The clock is already past the landing here, so its time is taken from the listener's
        // stamp and not from this call's result.
        scene.StepUntil(() => HerosManager.Instance.herosSpawned);
        Assert.InRange(landedAt, end + 5f - 2 * Frame, end + 5f + 2 * Frame); // the 3 s landing
        // Waits for the joystick and for all three heroes, since the spawned flag alone doesn't
        // say that either is there.
        scene.StepUntil(() => GameManager.Instance!.joystickInstance is { Exists: true } && HerosManager.Instance.AllHeros.Count == 3);
        Joystick stick = GameManager.Instance!.joystickInstance!.GetComponentInChildren<Joystick>()!;
        Assert.Same(stick, scene.World.FindFirst<PlayerInputController>()!.Joystick);
        Assert.Equal(HeroClass.Engineer, HerosManager.Instance.Player!.heroData!.Class);
    }

    [Fact]
    public void A_line_no_hero_speaks_during_play_opens_the_dialog_and_leaves_the_intro_alone()
    {
        var scene = new IntroScene(HeroClass.Soldier);
        scene.StepUntil(() => HerosManager.Instance is { herosSpawned: true });
        Assert.Single(scene.CinematicStarts);
        Assert.Single(scene.MenuRequests);
        UISpawner.Instance!.DialogSpawn();
        // If this dialog's end restarted the intro, the cinematic would come after about 2 s and a
        // menu request 6 s later, 8 s in all, so 10 s is long enough to show both.
        scene.StepTo(scene.T + 10f);
        Assert.Equal(2, scene.Dialogs.Count);
        Assert.Single(scene.CinematicStarts);
        Assert.Single(scene.MenuRequests);
    }

    [Fact]
    public void A_restart_shows_the_loading_screen_over_the_reset_and_starts_the_cinematic_without_a_dialog()
    {
        var scene = new IntroScene(HeroClass.Healer);
        scene.StepUntil(() => HerosManager.Instance is { herosSpawned: true });
        // The first set outlasts the landing, so the restart waits until it is gone.
        scene.StepUntil(() => scene.Cinematic.CinematicRoot is not { Exists: true });
        Assert.Single(scene.Dialogs);
        Assert.True(scene.CinematicStarts.Count == 1, string.Join(", ", scene.CinematicStarts));
        HerosManager.Instance!.DestroyHeros();

        float restart = scene.T;
        new CinematicControllerBridge().ResetCinematic();
        // The set loads a frame after the reset, behind the loading screen, and its ship starts at once.
        float started = scene.StepUntil(() => scene.CinematicStarts.Count == 2, restart + 10f);
        // A few frames, against about 6 s at the first load (4 s of loading screen and 2 s of
        // dialog).
        Assert.InRange(started, restart, restart + 5 * Frame);
        Assert.NotNull(scene.World.FindFirst<LoadingScreenUI>());
        Assert.Single(scene.Dialogs);
        Assert.Equal(0f, scene.World.System<RenderEnvironment>().Fog.Intensity);
        // Long enough for the second menu request at 6 s, and past the loading screen's 4 s, so
        // the screen must be gone too.
        scene.StepTo(started + 6.2f);
        Assert.Equal(2, scene.MenuRequests.Count);
        Assert.Null(scene.World.FindFirst<LoadingScreenUI>());
    }

    [Fact]
    public void Missing_pieces_are_logged_and_skipped()
    {
        var scene = new IntroScene();
        // Play before the intro ship has loaded.
        scene.Step();
        // One frame in, the set is still about 4 s from loading, so this play finds no ship.
        scene.Cinematic.StartLevelByCinematic();
        Assert.Contains(scene.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("before the intro ship has loaded"));

        // A set without its light, and no area cached when the leave ends.
        scene.StepUntil(() => scene.Cinematic.CinematicStarted);
        // The light's whole object is destroyed and a frame run, so the next play looks through a
        // set that has no light.
        scene.Cinematic.CinematicRoot!.GetComponentInChildren<DirectionalLight>()!.SceneObject.Destroy();
        scene.Step();
        scene.Cinematic.StartLevelByCinematic();
        Assert.Contains(scene.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no directional light"));
        // Cleared while the ship is still leaving. The landing would be triggered about 6 s after
        // play (4 s of leave and 2 s of waiting), so 7 s takes the clock past the skipped step.
        LevelController.Instance!.ClearLevels();
        scene.StepTo(scene.T + 7f);
        Assert.Contains(scene.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Land01\" is skipped"));
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Message.Contains("NullReferenceException") || e.Message.Contains("OutOfRange"));
    }
}
