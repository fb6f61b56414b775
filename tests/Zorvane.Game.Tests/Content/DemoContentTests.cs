/*
 * Drives the demo scene that GameBootstrap builds when GameStart names no scene: the walker
 * through key presses, the panel through its button and slider. Start gives each test its own
 * world, already stepped once, so no state passes between them.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Content;

public class DemoContentTests
{
    private static (World World, SceneObject Walker) Start()
    {
        // A returning player: the consent answer is stored, so no consent popup covers the demo panel.
        PreferencesStore prefs = PreferencesStore.InMemory();
        prefs.SetInt("QXB_DataUsageConsent", 1);
        World world = GameBootstrap.CreateWorld(new GameStart { Seed = 3, Prefs = prefs });
        world.Step(1f / 60f);
        return (world, world.Find("Walker")!);
    }

    [Fact]
    public void The_walker_follows_the_keyboard_and_stops_at_the_wall()
    {
        var (world, walker) = Start();
        Input input = world.System<Input>();
        input.Snapshot.PressKey(Key.D);
        world.RunFor(4f);
        float x = walker.Transform.Position.X;
        // The position stops 0.3 to 1.5 short of the wall, which leaves room for the walker's own
        // width.
        Assert.InRange(x, 8.5f, 9.7f); // the right wall's inner face is at x = 10
        input.Snapshot.ReleaseKey(Key.D);
        input.Snapshot.PressKey(Key.W);
        world.RunFor(1f);
        Assert.True(walker.Transform.Position.Z > 6f);
        // Compared to one decimal: walking along the wall must not push the walker sideways.
        Assert.Equal(x, walker.Transform.Position.X, 1);
    }

    [Fact]
    public void The_panel_clicks_switches_language_and_sets_the_speed()
    {
        var (world, walker) = Start();
        Text title = world.Find("Title")!.GetComponent<Text>()!;
        Assert.Equal("Hello, Zorvane!", title.Content);

        Button language = world.Find("Language Button")!.GetComponent<Button>()!;
        Assert.True(language.Click());
        world.Step(1f / 60f);
        Assert.Equal("Bonjour, Zorvane !", title.Content);
        // A voice on the canvas's own source or any voice in the audio system counts as the click
        // being heard.
        Assert.True(world.Find("Demo Canvas")!.GetComponent<AudioSource>()!.Voice is not null
            || world.System<AudioSystem>().Voices.Count > 0);

        Slider slider = world.Find("Speed Slider")!.GetComponent<Slider>()!;
        // No step follows: the motor's speed and the label must change as soon as the value is
        // set.
        slider.Value = 2f;
        Assert.Equal(2f, walker.GetComponent<CharacterMotor>()!.MaxSpeed);
        Assert.Equal("2.0 m/s", world.Find("Speed")!.GetComponent<Text>()!.Content);
    }
}
