/*
 * Pins down the timing of TweenAnimation's definition list, the way PlatformServices adds up clock
 * shifts, and how Text takes raw characters. Tween tests step a world in frames of 1/60 s and
 * compare transforms with values worked out from Make's durations and delays. The clock test moves
 * time by hand and never steps, while the text tests watch Version, PlainText and the bytes
 * allocated. Each test builds its own world, so no state passes between them.
 */
using System.Numerics;

namespace Zorvane.Engine.Tests;

/// <summary>The data-driven tween list, the shifted wall clock and buffer-fed texts.</summary>
public class TweenAnimationTests
{
    /// <summary>
    /// Object a moves from where it stands to x = 10 in one second; b scales from 0 to 1 in one
    /// second after a 0.5 s delay. Both are linear, so expected values follow directly from elapsed
    /// time, and nothing plays until a test asks.
    /// </summary>
    private static (World World, TweenAnimation Anim, SceneObject A, SceneObject B) Make()
    {
        var world = new World(3);
        SceneObject host = world.CreateObject("host");
        SceneObject a = world.CreateObject("a", host.Transform);
        SceneObject b = world.CreateObject("b", host.Transform);
        TweenAnimation anim = host.AddComponent<TweenAnimation>();
        anim.Definitions.Add(new TweenDefinition { Target = a, Kind = TweenAnimationKind.LocalMove, To = new Vector3(10f, 0f, 0f), Duration = 1f, Ease = Ease.Linear });
        anim.Definitions.Add(new TweenDefinition { Target = b, Kind = TweenAnimationKind.Scale, From = Vector3.Zero, HasFrom = true, To = Vector3.One, Duration = 1f, Ease = Ease.Linear, Delay = 0.5f });
        return (world, anim, a, b);
    }

    [Fact]
    public void Play_next_plays_one_tween_at_a_time_and_the_cursor_wraps()
    {
        (World world, TweenAnimation anim, SceneObject a, SceneObject b) = Make();
        anim.PlayNext();
        Assert.Equal(1, anim.Cursor);
        // b has not been played yet, but its From value is already applied, so it does not show at
        // full size while waiting its turn.
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        // Thirty frames are 0.5 s, half of a's move, hence x = 5.
        world.StepFrames(30, 1f / 60f);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 2);
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        anim.PlayNext();
        Assert.Equal(0, anim.Cursor);
        // With two definitions the cursor went 1, then back to 0, so this third call plays a
        // again, and a returns to its start at once.
        anim.PlayNext();
        Assert.Equal(1, anim.Cursor);
        Assert.Equal(0f, a.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_set_delay_adds_to_each_definition_when_rebuilt_and_pause_and_rewind_hold_and_reset()
    {
        (World world, TweenAnimation anim, SceneObject a, SceneObject b) = Make();
        // Set before the first Play so that the tweens are built with it: a starts at 1 s and b at
        // 1 + 0.5 = 1.5 s. After 90 frames a is therefore half way and b only about to begin.
        anim.SetDelay(1f);
        anim.Play();
        world.StepFrames(60, 1f / 60f);
        Assert.Equal(0f, a.Transform.LocalPosition.X, 3);
        world.StepFrames(30, 1f / 60f);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 1);
        Assert.Equal(0f, b.Transform.LocalScale.X, 3);
        anim.Pause();
        world.StepFrames(30, 1f / 60f);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 1);
        anim.Rewind();
        Assert.Equal(0f, a.Transform.LocalPosition.X, 3);
        anim.SetDelay(0f);
        // Tweens already built keep their old delay, so the new one needs a rebuild. After one
        // second a has finished and b has run 0.5 s of its second, giving a scale of 0.5.
        anim.Rebuild();
        anim.Play();
        world.StepFrames(60, 1f / 60f);
        Assert.Equal(10f, a.Transform.LocalPosition.X, 2);
        Assert.Equal(0.5f, b.Transform.LocalScale.X, 1);
    }
}

public class ShiftedClockTests
{
    /// <summary>
    /// Now can be written, so the test can let time pass underneath a shift that is already in
    /// place.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void Shifts_add_up_on_the_clock_they_move_and_follow_it()
    {
        var world = new World();
        PlatformServices services = world.System<PlatformServices>();
        var inner = new FixedClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        services.Clock = inner;
        services.ShiftClock(TimeSpan.FromHours(3));
        services.ShiftClock(TimeSpan.FromMinutes(-30));
        // 3 h less 30 min is 2 h 30 min, or 150 minutes: the second shift adds to the first
        // instead of replacing it.
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 2, 30, 0, TimeSpan.Zero), services.Clock.GetUtcNow());
        Assert.Equal(TimeSpan.FromMinutes(150), services.ClockShift);
        // The shifted clock must advance by the same day, which shows that a shift is an offset on
        // the inner clock and not a time frozen when it was set.
        inner.Now = inner.Now.AddDays(1);
        Assert.Equal(new DateTimeOffset(2026, 1, 2, 2, 30, 0, TimeSpan.Zero), services.Clock.GetUtcNow());
        services.ShiftClock(TimeSpan.FromHours(-50));
        Assert.Equal(new DateTimeOffset(2025, 12, 31, 0, 30, 0, TimeSpan.Zero), services.Clock.GetUtcNow());
        // Assigning a clock drops the accumulated shift, so the new clock is read as it is.
        services.Clock = inner;
        Assert.Equal(TimeSpan.Zero, services.ClockShift);
    }
}

public class BufferedTextTests
{
    [Fact]
    public void Characters_show_each_new_value_and_equal_ones_change_nothing()
    {
        var world = new World();
        Text text = world.CreateObject("t").AddComponent<Text>();
        text.SetCharacters("00:05:00");
        int v = text.Version;
        Assert.Equal("00:05:00", text.PlainText);
        text.SetCharacters("00:05:00".AsSpan());
        // Equal characters must leave Version alone, since a change there marks the text as
        // altered.
        Assert.Equal(v, text.Version);
        text.SetCharacters("00:04:59");
        Assert.Equal("00:04:59", text.Content);
        Assert.Equal(v + 1, text.Version);
        // One character longer than before, so storage sized for the earlier value has to cope
        // with growth.
        text.SetCharacters("100:00:00");
        Assert.Equal("100:00:00", text.PlainText);
        text.Content = "<b>x</b>";
        Assert.Equal("x", text.PlainText);
        // Characters are taken literally, while Content is parsed as markup: the same kind of tag
        // stays visible here and vanished above.
        text.SetCharacters("<b>");
        Assert.Equal("<b>", text.PlainText);
    }

    [Fact]
    public void A_change_laid_out_again_allocates_nothing()
    {
        var world = new World();
        Text text = world.CreateObject("t").AddComponent<Text>();
        char[] buf = new char[8];
        var box = new Vector2(400f, 60f);
        ITextMeasurer m = FallbackTextMeasurer.Instance;
        // Writes the seconds as two digits into the one reused buffer, so 37 becomes '3' and '7'
        // and the loop itself creates no strings.
        void Show(int s)
        {
            int n = (int)(s % 60);
            "00:04:".CopyTo(buf);
            buf[6] = (char)('0' + n / 10);
            buf[7] = (char)('0' + n % 10);
            text.SetCharacters(buf);
            text.Layout(box, m);
        }
        // The first rounds may allocate for buffers and first-time setup, so they run before the
        // counter is read. Each later value differs from the last, which forces a real change and
        // layout every time.
        for (int i = 0; i < 3; i++) Show(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 3; i < 60; i++) Show(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("00:04:59", text.PlainText);
    }
}

public class TweenAnimationCopyTests
{
    [Fact]
    public void A_copied_tween_list_animates_the_copy_not_its_template()
    {
        var world = new World();
        var template = new SceneObject("t");
        var child = new SceneObject("c");
        child.Transform.SetParent(template.Transform, keepWorld: false);
        TweenAnimation anim = template.AddComponent<TweenAnimation>();
        // Target refers to the template's own child, so copying has to redirect it to the matching
        // child of the copy.
        anim.Definitions.Add(new TweenDefinition { Target = child, Kind = TweenAnimationKind.Scale, From = System.Numerics.Vector3.Zero, HasFrom = true, To = System.Numerics.Vector3.One });
        SceneObject copy = world.Instantiate(template);
        copy.GetComponent<TweenAnimation>()!.Play();
        // No step is needed: Play applies From at once, so the scale of 0 shows which child the
        // copied list is driving.
        Assert.Equal(System.Numerics.Vector3.One, child.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.Transform.GetChild(0).LocalScale);
    }
}
