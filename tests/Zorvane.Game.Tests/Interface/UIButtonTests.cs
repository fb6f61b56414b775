/*
 * Checks the click lock and the pointer animations of QXB_UIButton on a bare world, without a UI
 * manager. Make builds a wired button and runs one frame, and the tests then click it or call its
 * pointer handlers and advance the world by hand.
 */
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Interface;

public class UIButtonTests
{
    private static (World, Button, QXB_UIButton) Make(bool useDelay, float delay)
    {
        var world = new World();
        SceneObject obj = world.CreateObject("Button");
        // The object stays inactive until the fields are set, so the component is not enabled with
        // its references still missing.
        obj.SetActive(false);
        Button button = obj.AddComponent<Button>();
        obj.AddComponent<Image>();
        QXB_UIButton feel = obj.AddComponent<QXB_UIButton>();
        feel.button = button;
        feel.buttonRect = obj.Rect();
        feel.eventTrigger = obj.AddComponent<PointerEventTrigger>();
        feel.useButtonClickDelay = useDelay;
        feel.canClickDelay = delay;
        // An animation on enable would add a tween of its own and upset the count of active tweens
        // below.
        feel.useOnEnabledAnimation = false;
        obj.SetActive(true);
        world.Step(UiFixture.Frame);
        return (world, button, feel);
    }

    /// <summary>
    /// The lock needs both the flag and a delay above zero; either one alone leaves the button
    /// free.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 0.5f, false)]
    public void A_click_locks_the_button_for_the_delay_in_real_time(bool useDelay, float delay, bool locks)
    {
        var (world, button, _) = Make(useDelay, delay);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        world.Time.TimeScale = 0f; // the lock ends even while the game is paused
        Assert.True(button.Click());
        // Click reports whether it was accepted. This second one falls in the same frame, so a
        // locking button refuses it and only one click is counted.
        Assert.Equal(!locks, button.Click());
        // At 0.4 s the 0.5 s lock still holds; the next 0.2 s bring the total to 0.6 s, past its
        // end.
        world.RunFor(0.4f, UiFixture.Frame);
        Assert.Equal(!locks, button.Interactable);
        world.RunFor(0.2f, UiFixture.Frame);
        Assert.True(button.Interactable);
        Assert.Equal(locks ? 1 : 2, clicks);
    }

    [Fact]
    public void The_pointer_entries_drive_the_click_animation_which_restarts_instead_of_stacking()
    {
        var (world, _, feel) = Make(false, 0f);
        Assert.Equal(3, feel.eventTrigger!.Entries.Count);
        feel.OnClick();
        Tween first = feel._clickTween;
        world.Step(UiFixture.Frame);
        feel.OnClick();
        // The same handle and a single active tween show that the second click restarted the
        // running animation.
        Assert.Equal(first, feel._clickTween);
        Assert.Equal(1, world.System<TweenSystem>().ActiveCount);

        // No hover animation asked: hover and exit leave the scale alone.
        feel.OnHover();
        feel.OnUnhover();
        // Half a second lets the click animation finish, so any scale left over would come from
        // hover or exit.
        world.RunFor(0.5f, UiFixture.Frame);
        Assert.Equal(System.Numerics.Vector3.One, feel.buttonRect!.LocalScale);
    }
}
