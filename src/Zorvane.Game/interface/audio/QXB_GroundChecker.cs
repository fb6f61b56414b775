using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>
/// Footsteps: casts a ray down from its object onto the ground, picks the step clip of the first listed tag the ground
/// carries, and plays it on the object's own source with a pitch that rises with the movement input (1 at rest, 2.8 at
/// full input either way). Standing still (input 0) stops the steps; a ground without a listed tag plays nothing.
/// </summary>
public sealed class QXB_GroundChecker : Component
{
    public string layername = "";
    public int layers = Layers.Everything;
    public List<string> GroundName = new();
    public List<AudioClip> GroundAudioClip = new();
    public int _rayCastDistance = 2;
    public AudioMixerGroup? MixerGroup;
    public AudioSource? _AudioSource;
    public float PitchInput = 1f;
    public bool DisableComponent;
    public SceneEvent Stepped = new();

    protected override void OnStart()
    {
        _AudioSource = GetComponent<AudioSource>();
        if (_AudioSource is not null) _AudioSource.OutputGroup = MixerGroup;
    }

    public void DisableEnableAudio(bool Value) => DisableComponent = Value;

    /// <summary>One step check with the movement input <paramref name="ControllerInput"/> (−1..1).</summary>
    public void CheckGroundSound(float ControllerInput)
    {
        if (DisableComponent || _AudioSource is null || !_AudioSource.Exists) return;
        float x = ControllerInput;
        if (!Physics.Raycast(Transform.Position, -Transform.Up, out RaycastHit hit, _rayCastDistance, layers)) return;

        if (x > 0f) PitchInput = QXB_Math.Remap(x, 0f, 1f, 1f, 2.8f);
        else if (x < 0f) PitchInput = QXB_Math.Remap(x, -1f, 0f, 2.8f, 1f);
        _AudioSource.Pitch = PitchInput;

        SceneObject ground = hit.Collider.SceneObject;
        for (int i = 0; i < GroundName.Count; i++)
        {
            if (!ground.CompareTag(GroundName[i])) continue;
            if (i >= GroundAudioClip.Count) break;
            AudioClip clip = GroundAudioClip[i];
            AudioClip? current = _AudioSource.Clip;
            bool same = current is not null && current.Name == clip.Name;
            if (x > 0f && (!same || !_AudioSource.IsPlaying))
            {
                _AudioSource.Clip = clip;
                Stepped.Raise();
                _AudioSource.Play();
            }
            break;
        }
        if (x == 0f) _AudioSource.Stop();
    }
}

/// <summary>
/// Feeds a <see cref="QXB_GroundChecker"/> every frame with how fast its object moves across the ground, as a share of
/// <see cref="maxSpeed"/> (0..1), measured from its own displacement, so players and bots alike step as they walk.
/// </summary>
public sealed class GroundSpeedFeed : Component
{
    public QXB_GroundChecker? checker;

    /// <summary>Metres per second that count as full input.</summary>
    public float maxSpeed = 5f;

    /// <summary>Below this share the object stands still (input 0).</summary>
    public float threshold = 0.05f;

    /// <summary>The last share fed.</summary>
    public float speed;

    private Vector3 _last;
    private bool _hasLast;

    protected override void OnEnable() => _hasLast = false;

    protected override void OnUpdate()
    {
        float dt = World!.Time.DeltaTime;
        Vector3 p = Transform.Position;
        if (!_hasLast || dt <= 0f)
        {
            _last = p;
            _hasLast = true;
            return;
        }
        Vector3 d = p - _last;
        _last = p;
        d.Y = 0f;
        float share = maxSpeed > 0f ? Math.Clamp(d.Length() / dt / maxSpeed, 0f, 1f) : 0f;
        speed = share < threshold ? 0f : share;
        if (checker is not null && checker.Exists) checker.CheckGroundSound(speed);
    }
}
