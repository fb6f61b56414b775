/*
 * Feeds keys, a gamepad stick and a pointer into the input snapshot, steps the world and reads
 * what Input, Joystick, Button and the canvas make of it. The order within a frame matters
 * throughout: write the snapshot first, then step, then read. JoystickFixture sets up the joystick
 * tests on top of UiFixture, whose Screen method turns canvas points into the screen points that
 * the snapshot takes.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

/// <summary>
/// Edge marks last for one step, so each test reads them right after the step that should show
/// them.
/// </summary>
public class InputTests
{
    [Fact]
    public void Key_presses_count_down_in_one_frame_held_until_released_and_up_in_one_frame()
    {
        var world = new World();
        Input input = world.System<Input>();
        var timeline = new List<string>();
        // Plays one frame and notes the state as three signs, D for down, H for held and U for up,
        // with a dash where the answer is no. "DH-" is the frame of the press and "--U" the frame
        // of the release.
        void Frame(Action? feed)
        {
            feed?.Invoke();
            world.Step(1f / 60f);
            timeline.Add($"{(input.GetKeyDown(Key.F1) ? "D" : "-")}{(input.GetKey(Key.F1) ? "H" : "-")}{(input.GetKeyUp(Key.F1) ? "U" : "-")}");
        }
        Frame(() => input.Snapshot.PressKey(Key.F1));
        Frame(null);
        Frame(() => input.Snapshot.ReleaseKey(Key.F1));
        Frame(null);
        // A tap shorter than a frame (the host reports both marks) still shows as down and up.
        Frame(() => input.Snapshot.SetKey(Key.F1, held: false, down: true, up: true));
        Assert.Equal(new[] { "DH-", "-H-", "--U", "---", "D-U" }, timeline);
    }

    /// <summary>
    /// Steps once before returning, so the area has been placed and can be hit by the first press.
    /// The handle ignores the pointer, since it lies in the middle of the area and would otherwise
    /// be the thing that is hit.
    /// </summary>
    private static (UiFixture F, Joystick J, RectTransform Handle) JoystickFixture()
    {
        var f = new UiFixture();
        // A 200 × 200 area centred at canvas (500, 250); its image is the pointer's target.
        Image area = f.ImageAt("joystick", new Vector2(500, 250), new Vector2(200, 200));
        area.Color = Color.Clear.WithAlpha(0.01f);
        Joystick j = area.SceneObject.AddComponent<Joystick>();
        RectTransform handle = f.Box("handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40), area.Transform);
        handle.SceneObject.AddComponent<Image>().RaycastTarget = false;
        j.Handle = handle;
        // Deflections shorter than 0.1 read as zero, which the tests use with 0.05.
        j.DeadZone = 0.1f;
        f.Step();
        return (f, j, handle);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]    // diagonals are full length, not 1.41
    [InlineData(new[] { Key.Down, Key.Left }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]                      // opposite keys cancel
    [InlineData(new[] { Key.W, Key.Up }, 0f, 1f)]                     // WASD and arrows do not add up
    public void Keys_drive_the_joystick(Key[] keys, float x, float y)
    {
        (UiFixture f, Joystick j, RectTransform handle) = JoystickFixture();
        foreach (Key k in keys) f.Input.Snapshot.PressKey(k);
        f.Step();
        Assert.Equal(x, j.Horizontal, 4);
        Assert.Equal(y, j.Vertical, 4);
        // The handle moves by the direction times 100, half the area's width: W and D together put
        // it at about (70.7, 70.7).
        Assert.Equal(new Vector2(x, y) * 100f, handle.AnchoredPosition);

        foreach (Key k in keys) f.Input.Snapshot.ReleaseKey(k);
        f.Step();
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Theory]
    [InlineData(0.05f, 0.05f, 0f, 0f)]        // inside the dead zone
    [InlineData(0.5f, -0.25f, 0.5f, -0.25f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)] // clamped to length 1
    public void A_gamepad_left_stick_drives_the_joystick_with_the_dead_zone(float sx, float sy, float x, float y)
    {
        (UiFixture f, Joystick j, _) = JoystickFixture();
        f.Input.Snapshot.GamepadConnected = true;
        // The length of the stick decides: (0.05, 0.05) is about 0.07 long, under the 0.1 dead
        // zone, and (1, 1) is 1.41 long and is scaled back to 1. Values in between pass unchanged,
        // so 0.5 stays 0.5 and is not stretched to make up for the dead zone.
        f.Input.Snapshot.LeftStick = new Vector2(sx, sy);
        f.Step();
        Assert.Equal(x, j.Horizontal, 4);
        Assert.Equal(y, j.Vertical, 4);
    }

    [Fact]
    public void Dragging_inside_the_area_sets_the_axes_clamped_with_the_dead_zone_and_release_recentres()
    {
        (UiFixture f, Joystick j, RectTransform handle) = JoystickFixture();
        var axes = new List<Vector2>();
        // Rounds to three decimals so the list can be compared exactly. The axes are the distance
        // from the centre (500, 250) over 100: a pointer at x 550 gives 0.5 and one at y 310 gives
        // 0.6.
        void Frame(Action feed)
        {
            feed();
            f.Step();
            axes.Add(new Vector2(MathF.Round(j.Horizontal, 3), MathF.Round(j.Vertical, 3)));
        }
        InputSnapshot s = f.Input.Snapshot;
        Frame(() => s.PointerDown(UiFixture.Screen(550, 250)));   // half way to the right edge
        Frame(() => s.PointerMove(UiFixture.Screen(500, 310)));   // 0.6 up (screen y grows downwards)
        Frame(() => s.PointerMove(UiFixture.Screen(505, 250)));   // 0.05: inside the dead zone
        Frame(() => s.PointerMove(UiFixture.Screen(900, 250)));   // far outside: clamped to 1, the drag goes on
        Assert.Equal(new Vector2(100f, 0f), handle.AnchoredPosition);
        Frame(() => s.PressKey(Key.A));                            // keys do not fight an active drag
        // A is still held when the drag ends, so the keys take over in the same frame and the last
        // entry is -1, not 0.
        Frame(() => s.PointerUp());
        Assert.Equal(new[] { new Vector2(0.5f, 0f), new Vector2(0f, 0.6f), Vector2.Zero, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-1f, 0f) }, axes);

        // A press outside the area does not start a drag.
        s.ReleaseKey(Key.A);
        // The key has to be up by now, or it would move the axes and hide whether the press did.
        Frame(() => s.PointerDown(UiFixture.Screen(100, 100)));
        Assert.False(j.IsDragging);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void Hover_follows_the_pointer_and_leaving_the_window_exits()
    {
        var f = new UiFixture();
        Image img = f.ImageAt("a", new Vector2(100, 100), new Vector2(100, 100));
        Button b = img.SceneObject.AddComponent<Button>();
        f.Input.Snapshot.PointerMove(UiFixture.Screen(100, 100));
        f.Step();
        Assert.True(b.IsHovered);
        Assert.True(f.Input.PointerOverInterface);
        // The pointer's position stays over the button, so only its absence can end the hover.
        f.Input.Snapshot.PointerPresent = false;
        f.Step();
        Assert.False(b.IsHovered);
        Assert.Null(f.Input.PointerHit);
    }

    [Fact]
    public void Screen_size_from_the_snapshot_reaches_the_interface()
    {
        var f = new UiFixture();
        // The canvas has constant pixel size, so its size in canvas units must equal the new
        // window size in pixels.
        f.Input.Snapshot.ScreenSize = new Vector2(640f, 960f);
        f.Step();
        Assert.Equal(new Vector2(640f, 960f), f.World.System<InterfaceSystem>().ScreenSize);
        Assert.Equal(new Vector2(640f, 960f), f.Canvas.CanvasSize);
    }
}
