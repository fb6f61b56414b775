/*
 * Presses the pointer at the centre of the on-screen joystick of a spawned level and drags it
 * through four offsets, checking the stick's direction and the knob's place after each. All
 * distances are taken in screen pixels through the interface system's local-to-screen matrices.
 * The pointer stays down from the first offset on, so the last drag is also what makes the hero
 * walk, and the release then brings the direction back to zero.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The on-screen joystick of the real scene, dragged by the pointer at the window's default size.</summary>
public class JoystickDragTests
{
    [Fact]
    public void A_drag_of_sixty_pixels_reads_full_speed_thirty_half_the_knob_stays_in_its_ring_and_the_hero_walks()
    {
        LevelFixture f = new LevelFixture().Spawned();
        World world = f.World;
        InterfaceSystem ui = world.System<InterfaceSystem>();
        ui.ScreenSize = new Vector2(1280f, 720f);
        // The first launch's consent popup stands over every screen until its OK.
        if (world.FindFirst<quillmoor.datausage.runtime.QXB_DataUsageUI>() is { okButton: { } ok } && ok.SceneObject.ActiveInHierarchy) ok.Click();
        f.Step(0.5f);
        Joystick stick = world.FindFirst<PlayerInputController>()!.Joystick!;
        ui.Refresh();
        Assert.True(ui.TryGetToScreen(stick.Transform, out Matrix3x2 toScreen));
        UiRect area = stick.SceneObject.Rect().Rect;
        Vector2 centre = Vector2.Transform(new Vector2(area.XMin + area.Width / 2f, area.YMin + area.Height / 2f), toScreen);
        // Centre to right edge, both carried to the screen, so the radius includes the canvas
        // scale.
        float ringRadius = Vector2.Distance(centre, Vector2.Transform(new Vector2(area.XMax, area.YMin + area.Height / 2f), toScreen));
        Assert.Same(stick, ui.Raycast(centre)?.SceneObject.GetComponent<Joystick>());

        InputSnapshot input = Input.Of(world).Snapshot;
        input.PointerMove(centre);
        world.Step(LevelFixture.Dt);
        input.PointerDown(centre);
        world.Step(LevelFixture.Dt);

        Vector3 start = f.Player.Transform.Position;
        // Sixty pixels is full reach: 30 gives 30 / 60 = 0.5, 60 gives 1 along either axis, and
        // 300 is held at 1. The 300 pixel drag comes last and stays held for the walk below.
        foreach ((Vector2 offset, float length) in new[] { (new Vector2(30f, 0f), 0.5f), (new Vector2(0f, 60f), 1f), (new Vector2(60f, 0f), 1f), (new Vector2(300f, 0f), 1f) })
        {
            input.PointerMove(centre + offset);
            world.Step(LevelFixture.Dt);
            Assert.Equal(length, stick.Direction.Length(), 2);
            // The knob follows, never past the ring's edge.
            RectTransform knob = stick.Handle!;
            Assert.True(ui.TryGetToScreen(knob.Transform, out Matrix3x2 knobToScreen));
            UiRect k = knob.Rect;
            Vector2 knobCentre = Vector2.Transform(new Vector2(k.XMin + k.Width / 2f, k.YMin + k.Height / 2f), knobToScreen);
            float knobRadius = Vector2.Distance(knobCentre, Vector2.Transform(new Vector2(k.XMax, k.YMin + k.Height / 2f), knobToScreen));
            // The knob's far edge is its centre's distance plus its own radius; half a pixel is
            // allowed for rounding.
            Assert.True(Vector2.Distance(knobCentre, centre) + knobRadius <= ringRadius + 0.5f, $"The knob leaves its ring at a drag of {offset}.");
        }
        f.Step(1f);
        Assert.True(Vector3.Distance(start, f.Player.Transform.Position) > 2f, "The hero did not walk within a second of the drag.");
        input.PointerUp(centre + new Vector2(300f, 0f));
        world.Step(LevelFixture.Dt);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
