using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The world's camera rig: its virtual cameras, brains and running impulses. Runs in the before-draw hook, after
/// every late-frame call, so follow targets moved in late frame are seen the same frame: first every live virtual
/// camera places itself (follow, look-at, damping), then the impulses advance, then each brain picks its live virtual
/// camera, blends, adds the shake and writes the real camera.
/// </summary>
/// <remarks>
/// The rig's clock is the first live brain's (scaled time unless it ignores the time scale); with no brain, scaled.
/// One brain per world is the expected set-up.
/// </remarks>
public sealed class CameraRig : WorldSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private readonly List<Impulse> _impulses = new();
    private int _enableStamp;

    /// <summary>Shakes still running.</summary>
    public int ImpulseCount => _impulses.Count;

    /// <summary>The sum of the running shakes, in world units; added to every brain's output.</summary>
    public Vector3 ImpulseOffset { get; private set; }

    internal void Add(VirtualCamera camera)
    {
        camera.EnableStamp = ++_enableStamp;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The enabled virtual camera with the highest priority; among equals the one enabled last.</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                VirtualCamera c = _cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp)) best = c;
            }
            return best;
        }
    }

    internal void AddImpulse(in Impulse impulse) => _impulses.Add(impulse);

    protected internal override void OnBeforeDraw()
    {
        Clock time = World.Time;
        float dt = time.FrameDeltaTime;
        for (int i = 0; i < _brains.Count; i++)
        {
            if (!_brains[i].IsActiveAndEnabled) continue;
            if (_brains[i].IgnoreTimeScale) dt = time.UnscaledDeltaTime;
            break;
        }

        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCamera c = _cameras[i];
            if (c.IsActiveAndEnabled) c.UpdatePose(dt);
        }

        ImpulseOffset = AdvanceImpulses(dt);

        for (int i = 0; i < _brains.Count; i++)
        {
            CameraBrain b = _brains[i];
            if (b.IsActiveAndEnabled) b.Apply(dt, LiveCamera, ImpulseOffset);
        }
    }

    private Vector3 AdvanceImpulses(float dt)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = _impulses.Count - 1; i >= 0; i--)
        {
            Impulse p = _impulses[i];
            p.Elapsed += dt;
            if (p.Elapsed >= p.Duration)
            {
                // Order does not matter in a sum: swap-remove.
                _impulses[i] = _impulses[^1];
                _impulses.RemoveAt(_impulses.Count - 1);
                continue;
            }
            _impulses[i] = p;
            sum += p.Offset();
        }
        return sum;
    }
}

/// <summary>One running shake: a sum of sines per axis under an envelope falling from 1 to 0 over its duration.</summary>
internal struct Impulse
{
    public float Amplitude;
    public float Duration;
    public float Decay;
    public float Frequency;
    public float Elapsed;
    public Vector3 Axes;
    public Vector3 Phase;

    public readonly Vector3 Offset()
    {
        float u = Duration > 0f ? Elapsed / Duration : 1f;
        if (u >= 1f) return Vector3.Zero;
        float envelope = MathF.Pow(1f - u, Decay);
        float w = 2f * MathF.PI * Frequency * Elapsed;
        var wave = new Vector3(
            MathF.Sin(w + Phase.X),
            MathF.Sin(w * 1.13f + Phase.Y),
            MathF.Sin(w * 0.87f + Phase.Z));
        return Axes * wave * (Amplitude * envelope);
    }
}
