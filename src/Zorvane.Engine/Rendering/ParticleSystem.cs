using System.Numerics;

namespace Zorvane.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A simple emitter of camera-facing square particles. While playing it emits <see cref="EmissionRate"/> particles a
/// second (plus <see cref="Burst"/> at once when it starts playing) from its object's position, each flying off at
/// <see cref="Speed"/> in a direction within <see cref="Spread"/> of the object's forward, pulled by
/// <see cref="Gravity"/>, fading out over its <see cref="Lifetime"/>. Particles live in world space, so they stay
/// behind when the emitter moves.
/// </summary>
/// <remarks>
/// Simulated by the engine once a frame on scaled time (before drawing, after the late-frame calls), so a paused game
/// freezes its effects. The particle buffer holds <see cref="MaxParticles"/> and is made with the component and when the
/// capacity changes; a copy gets its own copy of the buffer when it is instantiated, so a pooled copy activated for the
/// first time allocates nothing. Emitting and simulating allocate nothing, and emission beyond the capacity is dropped.
/// Disabling the component (or deactivating its object) stops it and clears its particles, so a pooled effect starts
/// clean when it is next used. Randomness comes from the emitter's own generator seeded by its world, so effects never
/// shift the game's own random sequence.
/// </remarks>
public sealed class ParticleSystem : Component, IRenderListItem
{
    private int _listIndex = -1;
    private const int DefaultMaxParticles = 256;
    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _alive;
    private int _maxParticles = DefaultMaxParticles;
    private float _emitDebt;
    private float _playTime;
    private bool _playing;
    private bool _emitting;
    private uint _rng = 1;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once each time the system starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Start speed in metres per second.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Edge length of a particle's square, in metres.</summary>
    public float Size { get; set; } = 0.2f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether particles fade to transparent over their life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>0: every particle flies along the object's forward; 1: in any direction.</summary>
    public float Spread { get; set; } = 1f;

    /// <summary>Downward acceleration in metres per second squared (0: none).</summary>
    public float Gravity { get; set; }

    /// <summary>Keeps emitting until stopped; otherwise emission ends after <see cref="Duration"/> seconds.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission of a non-looping system.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts playing whenever the component is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Capacity of the particle buffer.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int n = Math.Max(1, value);
            if (n == _maxParticles) return;
            _maxParticles = n;
            Resize();
        }
    }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping run has ended and its last
    /// particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and still emitting.</summary>
    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _alive;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _alive);

    /// <summary>Starts emitting (and emits the burst). Playing again restarts a non-looping run.</summary>
    public void Play()
    {
        EnsureBuffer();
        _playing = true;
        _emitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _alive = 0;
        if (_alive == 0) _playing = false;
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to the free capacity), playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        if (count <= 0 || !Exists || SceneObject is null) return;
        Vector3 origin = Transform.Position;
        Vector3 forward = Transform.Forward;
        float spread = MathX.Clamp01(Spread);
        for (int n = 0; n < count && _alive < _particles.Length; n++)
        {
            Vector3 dir = forward;
            if (spread > 0f)
            {
                Vector3 random = RandomDirection();
                dir = Vector3.Lerp(forward, random, spread);
                float len = dir.Length();
                dir = len > 1e-5f ? dir / len : random;
            }
            ref Particle p = ref _particles[_alive++];
            p.Position = origin;
            p.Velocity = dir * Speed;
            p.Age = 0f;
            p.Lifetime = Lifetime > 0f ? Lifetime : 0.0001f;
            p.Size = Size;
        }
    }

    /// <summary>The colour of a particle now (faded by age when <see cref="FadeOut"/> is on).</summary>
    public Color ColorOf(in Particle p)
    {
        if (!FadeOut) return Color;
        float t = p.Lifetime > 0f ? MathX.Clamp01(p.Age / p.Lifetime) : 1f;
        return Color.WithAlpha(Color.A * (1f - t));
    }

    /// <summary>Advances emission and particles by <paramref name="dt"/> scaled seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_playing && _emitting)
        {
            float emitTime = dt;
            _playTime += dt;
            if (!Looping && _playTime >= Duration)
            {
                emitTime = Math.Max(0f, dt - (_playTime - Duration));
                _emitting = false;
            }
            _emitDebt += Math.Max(0f, EmissionRate) * emitTime;
            int whole = (int)_emitDebt;
            if (whole > 0)
            {
                _emitDebt -= whole;
                Emit(whole);
            }
        }

        Vector3 gravity = new(0f, -Gravity * dt, 0f);
        for (int i = 0; i < _alive; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }

        if (_playing && !_emitting && _alive == 0) _playing = false;
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) Resize();
    }

    private void Resize()
    {
        var next = new Particle[_maxParticles];
        _alive = Math.Min(_alive, _maxParticles);
        Array.Copy(_particles, next, Math.Min(_particles.Length, _alive));
        _particles = next;
    }

    private Vector3 RandomDirection()
    {
        // Uniform on the sphere: z uniform in [-1, 1], angle uniform around.
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float NextFloat()
    {
        // xorshift32
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    int IRenderListItem.ListIndex { get => _listIndex; set => _listIndex = value; }

    protected internal override void OnCreate()
    {
        RenderLists lists = World!.System<RenderLists>();
        _rng = (uint)(lists.NextParticleSeed += 0x3C6EF35F) | 1u;
        // The instantiation gave a copy its own buffer (with the source's particles in it, which are not this one's).
        EnsureBuffer();
        _alive = 0;
        _playing = _emitting = false;
    }

    protected internal override void OnEnable()
    {
        World!.System<RenderLists>().Particles.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        World!.System<RenderLists>().Particles.Remove(this);
        _playing = _emitting = false;
        _alive = 0;
    }
}
