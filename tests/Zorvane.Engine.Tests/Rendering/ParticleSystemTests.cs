/*
 * Runs the particle simulation in fixed steps of a sixtieth of a second and compares live counts,
 * positions and playing state with values worked out by hand. Most tests get a configured system
 * from Make, advance the world with RunFor and then read the system. Counts are mostly checked
 * within one particle, because emission and death fall on step boundaries. The last two tests
 * measure allocated bytes on the current thread, so whatever may allocate has to happen before the
 * first reading.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests.Rendering;

/// <summary>Emission, lifetime, capacity and scaled time of the engine-side particle simulation.</summary>
public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    private static (World World, ParticleSystem System) Make(Action<ParticleSystem> setup)
    {
        var world = new World();
        SceneObject obj = new(world, "fx");
        // The setup runs while the batch is open, so rate, burst and capacity are in place before
        // it closes. The batch is disposed as the method returns.
        using (world.Batch())
        {
            ParticleSystem ps = obj.AddComponent<ParticleSystem>();
            setup(ps);
            return (world, ps);
        }
    }

    [Theory]
    // rate, burst, lifetime, capacity, seconds run, expected count
    [InlineData(0f, 12, 1f, 256, 0.5f, 12)]    // a burst lives out its lifetime
    [InlineData(0f, 12, 1f, 256, 1.1f, 0)]     // ... and is gone after it
    [InlineData(30f, 0, 5f, 256, 1f, 30)]      // steady rate
    [InlineData(30f, 5, 5f, 256, 1f, 35)]      // burst plus rate
    [InlineData(100f, 50, 5f, 64, 2f, 64)]     // capped at the buffer's capacity
    [InlineData(60f, 0, 0.5f, 256, 3f, 30)]    // emission and death balance: rate × lifetime
    public void Live_particle_count_follows_rate_burst_lifetime_and_capacity(
        float rate, int burst, float lifetime, int capacity, float seconds, int expected)
    {
        var (world, ps) = Make(p =>
        {
            p.EmissionRate = rate;
            p.Burst = burst;
            p.Lifetime = lifetime;
            p.MaxParticles = capacity;
        });
        world.RunFor(seconds, Dt);
        // For example, 60 per second with a lifetime of 0.5 settles at 30, and a particle more or
        // less depends on which step a birth or death falls in.
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_emission()
    {
        var (world, ps) = Make(p =>
        {
            p.EmissionRate = 20f;
            p.Speed = 3f;
            p.Spread = 0f;
        });
        // Half a second at 20 per second emits about ten particles, so there is one at index 0 to
        // compare.
        world.RunFor(0.5f, Dt);
        int count = ps.ParticleCount;
        Vector3 first = ps.Particles[0].Position;
        world.Time.TimeScale = 0f;
        // The world is still stepped for a full second, but scaled time stands still, so nothing
        // is born, moves or dies.
        world.RunFor(1f, Dt);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(first, ps.Particles[0].Position);
    }

    [Fact]
    public void Particles_fly_along_forward_without_spread_and_fall_with_gravity()
    {
        var (world, ps) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Burst = 1;
            p.Speed = 2f;
            p.Spread = 0f;
            p.Gravity = 10f;
            p.Lifetime = 5f;
        });
        world.RunFor(1f, Dt);
        Particle particle = ps.Particles[0];
        // Speed 2 for one second gives about 2 along Z, and gravity 10 gives a fall of about ½ ×
        // 10 × 1² = 5. The ranges leave room for the error of stepwise integration.
        Assert.InRange(particle.Position.Z, 1.9f, 2.1f);
        Assert.InRange(particle.Position.Y, -5.5f, -4.5f);
    }

    [Fact]
    public void Stop_lets_particles_live_out_then_playing_ends_and_disabling_clears()
    {
        var (world, ps) = Make(p =>
        {
            p.EmissionRate = 50f;
            p.Lifetime = 0.5f;
        });
        world.RunFor(0.3f, Dt);
        ps.Stop();
        // Stopping ends emission at once, yet the system counts as playing while particles are
        // left.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        int afterStop = ps.ParticleCount;
        Assert.True(afterStop > 0);
        // 0.6 seconds is longer than the 0.5 lifetime, so even a particle born just before the
        // stop has died.
        world.RunFor(0.6f, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        world.RunFor(0.2f, Dt);
        Assert.True(ps.ParticleCount > 0);
        // Deactivating the object differs from Stop: the particles vanish immediately, with no
        // step in between.
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true); // plays on enable again
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void A_non_looping_system_emits_for_its_duration_only()
    {
        var (world, ps) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 40f;
            p.Lifetime = 10f;
        });
        world.RunFor(2f, Dt);
        // 40 per second for 0.5 seconds makes 20, and the lifetime of 10 outlasts the run, so none
        // has died yet.
        Assert.InRange(ps.ParticleCount, 19, 21);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Steady_frames_with_renderers_and_particles_allocate_nothing()
    {
        var world = new World();
        for (int i = 0; i < 50; i++)
        {
            SceneObject o = world.CreateObject("o" + i);
            o.AddComponent<MeshRenderer>();
            ParticleSystem ps = o.AddComponent<ParticleSystem>();
            ps.EmissionRate = 30f;
            LineRenderer line = o.AddComponent<LineRenderer>();
            line.PositionCount = 4;
        }
        // A listener is attached so that NotifyChanged has something to call; being static, the
        // lambda captures nothing.
        world.System<RenderEnvironment>().Fog.Changed += static _ => { };
        // A second of warm-up lets one-time costs, such as compiling methods on first use, fall
        // before the measurement.
        world.RunFor(1f, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            world.System<RenderEnvironment>().Fog.NotifyChanged();
            world.Step(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_inactive_copy_first_activated_in_play_allocates_nothing_and_keeps_its_own_particles()
    {
        var world = new World();
        SceneObject template = world.CreateObject("fx");
        ParticleSystem source = template.AddComponent<ParticleSystem>();
        source.EmissionRate = 30f;
        source.MaxParticles = 64;
        world.RunFor(0.5f, Dt);                                   // the source has live particles when copied
        // Deactivated first, so that the copy is made inactive and its first activation can be
        // measured below.
        template.SetActive(false);
        SceneObject copy = world.Instantiate(template);           // pooled: made inactive, first activated later
        template.SetActive(true);
        world.RunFor(0.2f, Dt);
        int sourceCount = source.ParticleCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.SetActive(true);
        world.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        ParticleSystem ps = copy.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, allocated);
        // One step at 30 per second emits half a particle on average, so a larger count would mean
        // the source's particles were copied.
        Assert.InRange(ps.ParticleCount, 0, 2);                   // its own emission only, none of the source's
        Assert.InRange(source.ParticleCount, sourceCount - 1, sourceCount + 1);
        world.RunFor(1f, Dt);
        Assert.InRange(ps.ParticleCount, 29, 31);
        // The source has run for about 1.2 seconds since it was reactivated, enough to emit some
        // 36 particles, so this range also requires the oldest to have died.
        Assert.InRange(source.ParticleCount, 29, 31);
    }
}
