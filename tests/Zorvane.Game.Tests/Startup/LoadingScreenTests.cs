/*
 * Checks the loading screen's timing and the joystick's showing and hiding in a small world that
 * holds just the parts they need. LoadingFixture registers the templates, wires the loading canvas
 * to the UI bridge and makes the GameManager, whose routines then run as the tests step the world.
 * Start resets the clock and begins the fake loading; StepTo moves on to a time counted from
 * there. The joystick test uses the same fixture but doesn't call Start, so its times count from
 * the end of the fixture's construction.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Startup;

/// <summary>
/// A headless world with the start-up's loading path: the UI bridge's loading canvas (its first child the black cover),
/// the start-up manager and the loading-screen template, on a stepped clock; times are seconds since the start call.
/// </summary>
internal sealed class LoadingFixture
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly GameManager Game;
    public readonly SceneObject Black;
    public readonly Canvas Canvas;
    public float T;

    public LoadingFixture()
    {
        World = new World(3);
        World.MakeCurrent();
        World.Prefs = PreferencesStore.InMemory();
        World.Assets.RegisterFactory(IntroTemplates.LoadingScreenKey, () => IntroTemplates.LoadingScreen(new ScreenStyle()));
        // Loads successfully but carries no LoadingScreenUI, for the case of a screen without a
        // bar.
        World.Assets.RegisterFactory("Bare", () => new SceneObject("Bare"));

        QXB_UIManagerBridge bridge = World.CreateObject("UI Bridge").AddComponent<QXB_UIManagerBridge>();
        SceneObject canvasObject = World.CreateObject("LoadingScreenCanvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Black = World.CreateObject("Black Screen", canvasObject.Transform);
        Black.AddComponent<Image>();
        // Off from the beginning, so a cover found active after Start was switched on by the
        // loading itself.
        Black.SetActive(false);
        bridge.LoadingScreenCanvas = Canvas;
        Game = World.CreateObject("Start-up").AddComponent<GameManager>();
        // Gives the new components one frame before a test makes its first call.
        World.Step(Dt);
    }

    /// <summary>
    /// Looked up afresh at each read: null before the screen has loaded and again once it has been
    /// removed.
    /// </summary>
    public LoadingScreenUI? Screen => Canvas.SceneObject.GetComponentInChildren<LoadingScreenUI>();

    public string? Percent => Screen?.loadingTextValue?.Content;

    public void Start(Action? before, Action? after)
    {
        // Reset before the call, because the before action runs inside it and would otherwise see
        // the old time.
        T = 0f;
        Game.FakeLoadingStart(before, after);
    }

    public void StepTo(float t)
    {
        // The margin keeps rounding from adding a frame, so StepTo(Dt) from 0 is exactly one step.
        while (T < t - 1e-4f)
        {
            World.Step(Dt);
            T += Dt;
        }
    }
}

public class LoadingScreenTests
{
    [Fact]
    public void The_black_cover_holds_until_the_screen_loads_then_the_bar_waits_a_second_fills_over_three_and_hands_over_once()
    {
        var fx = new LoadingFixture();
        int before = 0, after = 0;
        float afterAt = -1f;
        string? percentAtEnd = null;
        fx.Start(() => before++, () =>
        {
            after++;
            afterAt = fx.T;
            // Read inside the callback, because the screen is gone by the time the test can look
            // again.
            percentAtEnd = fx.Percent;
        });

        Assert.Equal(1, before); // at once
        Assert.True(fx.Black.ActiveSelf);
        Assert.Null(fx.Screen); // a load completes on a later frame

        fx.StepTo(LoadingFixture.Dt);
        Assert.False(fx.Black.ActiveSelf);
        Assert.NotNull(fx.Screen);
        Assert.Equal("0%", fx.Percent);
        // Still inside the one-second wait. At 2.5 s the bar is 1.5 s into its three-second fill,
        // and the hand-over is due at 1 + 3 = 4 s.
        fx.StepTo(0.95f);
        Assert.Equal("0%", fx.Percent);
        fx.StepTo(2.5f);
        Assert.NotEqual("0%", fx.Percent);
        Assert.Equal(0, after);

        fx.StepTo(4.2f);
        Assert.Equal(1, after);
        Assert.Equal("100%", percentAtEnd);
        Assert.InRange(afterAt, 4f - 2 * LoadingFixture.Dt, 4f + 2 * LoadingFixture.Dt);
        Assert.Null(fx.Screen); // released and destroyed
        // Runs on for nearly two more seconds to catch a second hand-over.
        fx.StepTo(6f);
        Assert.Equal(1, after);
        Assert.Equal(1, before);
    }

    /// <summary>
    /// 0.125 gives 12.5, which goes down to 12, while 0.375 gives 37.5, which goes up to 38. Both
    /// fractions are exact in binary, so they are true halves. Rounding halves upwards would show
    /// 13% for the first.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    public void The_percentage_rounds_halves_to_the_even_neighbour(float value, string shown) =>
        Assert.Equal(shown, LoadingScreenUI.PercentText(value));

    /// <summary>
    /// "Missing" has no factory, so its load fails; "Bare" loads but has no bar. The flag says
    /// whether the log must hold an error naming both 'Bare' and LoadingScreenUI, which only the
    /// second case produces.
    /// </summary>
    [Theory]
    [InlineData("Missing", false)]
    [InlineData("Bare", true)]
    public void A_screen_that_fails_to_load_or_has_no_bar_hands_over_at_once(string key, bool namedInAnError)
    {
        var fx = new LoadingFixture();
        fx.Game.LoadingPrefab = new AssetReference(key);
        int after = 0;
        fx.Start(null, () => after++);
        // Three frames are far short of the usual 4 s, so an after action seen here did not wait
        // for a bar.
        fx.StepTo(3 * LoadingFixture.Dt);
        Assert.Equal(1, after);
        Assert.False(fx.Black.ActiveSelf);
        Assert.Null(fx.World.Find("Bare"));
        Assert.Equal(namedInAnError, fx.World.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("'Bare'") && e.Message.Contains("LoadingScreenUI")));
        // Past the normal hand-over at 4 s, to show that the normal path doesn't call the after
        // action a second time.
        fx.StepTo(6f);
        Assert.Equal(1, after);
    }

    [Fact]
    public void The_restart_without_an_after_action_still_shows_and_removes_the_screen()
    {
        var fx = new LoadingFixture();
        int before = 0;
        fx.Start(() => before++, null);
        // A third of the way through the fill (1 s of 3), so the screen has to be up.
        fx.StepTo(2f);
        Assert.NotNull(fx.Screen);
        fx.StepTo(4.2f);
        Assert.Null(fx.Screen);
        Assert.Equal(1, before);
    }
}

public class JoystickRoutineTests
{
    [Fact]
    public void Hiding_before_any_player_waits_for_one_and_showing_hands_the_stick_to_the_player_input()
    {
        var fx = new LoadingFixture();
        // The fixture registers only the loading templates, so the joystick's is added here,
        // before it is asked for.
        fx.World.Assets.RegisterFactory(IntroTemplates.JoystickKey, IntroTemplates.Joystick);
        HerosManager heros = fx.World.CreateObject("Squad").AddComponent<HerosManager>();
        PlayerInputController input = fx.World.CreateObject("Input").AddComponent<PlayerInputController>();
        fx.World.Step(LoadingFixture.Dt);

        fx.Game.ActivateJoystick(true);
        fx.StepTo(0.5f);
        Assert.Null(fx.Game.joystickInstance); // no player yet

        var playerObject = fx.World.CreateObject("Player");
        // The object stays inactive throughout: the joystick routine only needs the squad to have
        // a player, not an active one.
        playerObject.SetActive(false);
        heros.Player = playerObject.AddComponent<Player>();
        fx.StepTo(0.6f);
        SceneObject stick = fx.Game.joystickInstance!;
        Assert.NotNull(stick);
        Assert.Same(stick.GetComponentInChildren<Joystick>(), input.Joystick);

        // Without a player, hiding has to wait just as showing did. The stick stays until the
        // player is set again, then goes within a few frames.
        heros.Player = null;
        new GameManagerBridge().ActivateJoystick(false);
        fx.StepTo(1f);
        Assert.True(stick.Exists); // waits for a player
        heros.Player = playerObject.GetComponent<Player>();
        fx.StepTo(1.1f);
        Assert.False(stick.Exists);
        Assert.Null(fx.Game.joystickInstance);
    }
}
