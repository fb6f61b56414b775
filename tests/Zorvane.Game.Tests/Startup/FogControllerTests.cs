/*
 * Checks how the fog controller changes colour and intensity over time by writing to the shared
 * fog settings. The helper wires a controller to settings with a known gradient and the palette a
 * test passes in; tests then start a change, step the world at 60 frames a second and read the
 * settings midway or at the end. Colour tests that need a certain result pass a palette of one
 * colour, which leaves the controller no choice.
 */
using Zorvane.Engine;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Startup;

public class FogControllerTests
{
    private const float Dt = 1f / 60f;

    private static readonly Color s_a = new(0.1f, 0.2f, 0.3f);
    private static readonly Color s_b = new(0.9f, 0.8f, 0.7f);
    private static readonly Color s_c = new(0.4f, 0.4f, 0.4f);

    private static (World World, FogController Fog, FogSettings Settings) Make(params Color[] palette)
    {
        var world = new World(5);
        world.MakeCurrent();
        var settings = new FogSettings();
        settings.HeightFogGradient = new Gradient(
            [new GradientColorKey(s_c, 0f), new GradientColorKey(s_b, 0.5f), new GradientColorKey(s_a, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.4f, 1f)]);
        FogController fog = world.CreateObject("Fog").AddComponent<FogController>();
        fog._fogSettings = settings;
        fog._targetFogColor = palette;
        world.Step(Dt);
        return (world, fog, settings);
    }

    /// <summary>
    /// Compares to four decimals because a tweened colour carries rounding error; alpha is left
    /// out.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
    }

    [Fact]
    public void An_area_colour_changes_only_the_first_colour_key_of_a_new_gradient()
    {
        (World world, FogController fog, FogSettings settings) = Make(s_a);
        Gradient original = settings.HeightFogGradient;
        fog.SetFogColor();
        // One second lands inside the tween, so red must lie strictly between 0.4 and 0.1. The
        // next run brings the total to 2.2 s, past its end.
        world.RunFor(1f, Dt);
        Color halfway = settings.Color;
        Assert.True(halfway.R < s_c.R && halfway.R > s_a.R, $"{halfway}");
        world.RunFor(1.2f, Dt);

        Gradient now = settings.HeightFogGradient;
        // The tween must work on a copy: changing the original in place would alter the gradient
        // for whoever still holds it.
        Assert.NotSame(original, now);
        Assert.Equal(s_c, original.ColorKeys[0].Color); // the old gradient is left as it was
        Near(s_a, now.ColorKeys[0].Color);
        Near(s_a, settings.Color); // what the host draws
        Assert.Equal(original.ColorKeys[1..], now.ColorKeys[1..]);
        Assert.Equal(original.AlphaKeys, now.AlphaKeys);
        Assert.Equal(original.ColorKeys.Select(k => k.Time), now.ColorKeys.Select(k => k.Time));
    }

    [Fact]
    public void Overlapping_colour_tweens_both_write_until_the_older_ends_and_the_newer_has_the_last_word()
    {
        (World world, FogController fog, FogSettings settings) = Make(s_a);
        int writes = 0;
        settings.Changed += _ => writes++;
        fog.SetFogColor();
        world.RunFor(1f, Dt);
        fog._targetFogColor = [s_b];
        fog.SetFogColor();
        // Resetting here leaves out writes from the first second, so the count covers just the
        // overlap: 30 frames with two tweens give 60.
        writes = 0;
        world.StepFrames(30, Dt); // both running
        Assert.Equal(60, writes);
        // The older tween is now 1 + 0.5 + 0.6 = 2.1 s old and finished, the newer 1.1 s old and
        // running, hence one write a frame.
        world.RunFor(0.6f, Dt); // the older has ended
        writes = 0;
        world.StepFrames(10, Dt);
        Assert.Equal(10, writes);
        world.RunFor(1f, Dt);
        Near(s_b, settings.Color);
    }

    [Fact]
    public void An_empty_palette_keeps_the_colour_and_says_so_once()
    {
        (World world, FogController fog, FogSettings settings) = Make();
        fog.SetFogColor();
        // The second call shows that the warning is not repeated.
        fog.SetFogColor();
        world.RunFor(2.5f, Dt);
        Assert.Equal(s_c, settings.Color);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("palette is empty"));
    }

    [Fact]
    public void Intensity_tweens_over_the_duration_read_at_the_start_and_a_zero_duration_lands_at_the_next_step()
    {
        (World world, FogController fog, FogSettings settings) = Make(s_a);
        fog.SetFogIntensityFast(0f);
        Assert.Equal(0f, settings.Intensity);
        fog.FogIntensityDuration = 2f;
        fog.SetFogIntensity(1f);
        // Were the duration read on each frame, this change would end the running tween at once
        // and the half-way check would fail.
        fog.FogIntensityDuration = 0f; // read when the tween started
        world.RunFor(1f, Dt);
        Assert.InRange(settings.Intensity, 0.4f, 0.6f); // in-out: half-way at half time
        world.RunFor(1.1f, Dt);
        Assert.Equal(1f, settings.Intensity);

        fog.SetFogIntensity(0f);
        // Even with no duration the value is not written by the call itself; it changes in the
        // following step.
        Assert.Equal(1f, settings.Intensity);
        world.Step(Dt);
        Assert.Equal(0f, settings.Intensity);
    }

    [Fact]
    public void Once_two_copies_are_kept_an_area_colour_and_its_tween_allocate_nothing()
    {
        (World world, FogController fog, _) = Make(s_a, s_b, s_c);
        // Three complete changes let the controller build the gradient copies it reuses before
        // allocation is measured.
        for (int i = 0; i < 3; i++)
        {
            fog.SetFogColor();
            world.RunFor(2.2f, Dt);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        fog.SetFogColor();
        // 140 frames are about 2.33 s, so the measurement spans the whole tween including its last
        // write.
        world.StepFrames(140, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
