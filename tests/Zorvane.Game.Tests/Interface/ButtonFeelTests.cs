/*
 * Checks the hover, press, click and disabled behaviour that QXB_UIButton.Feel gives a button.
 * FeelWorld builds a canvas with one centred button, a counting click sound and a click counter.
 * The tests write pointer events into the input snapshot and step the world so the interface reads
 * them, then compare the button's state, scale, fade and the two counters.
 */
using System.Numerics;
using quillmoor.audiomanager;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Interface;

/// <summary>The style's button feel driven by the pointer: hover light and size, press light, a click that sounds and
/// punches, and the faded look while disabled.</summary>
public class ButtonFeelTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Overrides Play to count calls, so a test can tell how often the click sounded without any
    /// audio.
    /// </summary>
    private sealed class CountingSound : QXB_AudioPlay
    {
        public int Plays;

        public override void Play(Transform? position) => Plays++;
    }

    private sealed class FeelWorld
    {
        public readonly World World = new();
        public readonly Button Button;
        public readonly QXB_UIButton Feel;
        public readonly CountingSound Click = new();
        public readonly Vector2 Centre;
        public int Clicks;

        public FeelWorld()
        {
            World.MakeCurrent();
            World.System<InterfaceSystem>().ScreenSize = new Vector2(1280f, 720f);
            SceneObject canvas = World.CreateObject("Canvas");
            // The reference size equals the screen size, so canvas units and pointer pixels match
            // one to one.
            canvas.AddComponent<Canvas>().ReferenceSize = new Vector2(1280f, 720f);
            canvas.Rect();
            SceneObject obj = World.CreateObject("Button", canvas.Transform);
            // The object stays inactive until the image, button, feel and default click sound are
            // all in place, so it first becomes active fully set up.
            obj.SetActive(false);
            obj.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f));
            obj.AddComponent<Image>();
            Button = obj.AddComponent<Button>();
            Feel = QXB_UIButton.Feel(obj, Button, new ScreenStyle());
            QXB_UIButton.SetDefaultClick(World, Click);
            obj.SetActive(true);
            Button.OnClick.AddListener(() => Clicks++);
            World.Step(Frame);
            // Anchored at (0.5, 0.5) with no offset on a 1280 by 720 screen, the button has its
            // middle at (640, 360).
            Centre = new Vector2(640f, 360f);
        }

        public void Run(float seconds) => World.RunFor(seconds, Frame);

        public InputSnapshot Input => Zorvane.Engine.Input.Of(World).Snapshot;
    }

    [Fact]
    public void Hover_lights_and_grows_the_button_a_press_darkens_it_and_a_click_sounds_and_punches()
    {
        var w = new FeelWorld();
        Assert.Equal(new Color(1.1f, 1.1f, 1.1f), w.Button.Colors.Highlighted);
        Assert.Equal(new Color(0.85f, 0.85f, 0.85f), w.Button.Colors.Pressed);

        w.Input.PointerMove(w.Centre);
        w.Run(0.3f);
        Assert.Equal(SelectableState.Highlighted, w.Button.State);
        Assert.True(Math.Abs(1.05f - w.Button.Transform.LocalScale.X) < 1e-3f, $"hover scale {w.Button.Transform.LocalScale}");

        w.Input.PointerDown(w.Centre);
        // Press and release each get their own step; set within one step, the Pressed state could
        // not be observed.
        w.World.Step(Frame);
        Assert.Equal(SelectableState.Pressed, w.Button.State);
        w.Input.PointerUp(w.Centre);
        w.World.Step(Frame);
        Assert.Equal((1, 1), (w.Clicks, w.Click.Plays));
        // The punch moves the size, then it settles where it was.
        w.World.Step(Frame * 3);
        Assert.NotEqual(1.05f, w.Button.Transform.LocalScale.X, 3);
        w.Run(0.4f);

        // The button is 300 by 100 around the centre, so (20, 20) lies well outside it and ends
        // the hover.
        w.Input.PointerMove(new Vector2(20f, 20f));
        w.Run(0.3f);
        Assert.Equal(SelectableState.Normal, w.Button.State);
        Assert.Equal(1f, w.Button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_disabled_button_fades_to_forty_percent_stays_silent_and_comes_back_when_enabled()
    {
        var w = new FeelWorld();
        w.Button.Interactable = false;
        w.World.Step(Frame);
        Assert.Equal(0.4f, w.Feel.disabledGroup!.Alpha, 3);
        // Both routes are tried on the disabled button: Click called from code, which reports
        // false, and a full pointer press and release.
        Assert.False(w.Button.Click());
        w.Input.PointerDown(w.Centre);
        w.World.Step(Frame);
        w.Input.PointerUp(w.Centre);
        w.World.Step(Frame);
        Assert.Equal((0, 0), (w.Clicks, w.Click.Plays));

        w.Button.Interactable = true;
        w.World.Step(Frame);
        Assert.Equal(1f, w.Feel.disabledGroup.Alpha);
        Assert.True(w.Button.Click());
        Assert.Equal(1, w.Click.Plays);
    }
}
