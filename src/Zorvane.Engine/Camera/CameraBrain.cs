using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Drives the real <see cref="Camera"/> on its object from the live <see cref="VirtualCamera"/>. Each frame, in the
/// before-draw hook (after late-frame calls), it writes the camera transform's world position and rotation and the
/// camera's field of view: the live virtual camera's pose, blended and shaken. Anything else writing those values is
/// overwritten.
/// </summary>
/// <remarks>
/// - When the live virtual camera changes, the brain blends over <see cref="DefaultBlend"/> seconds from the view it
///   was showing at that moment (a blend already under way included) to the new camera, which keeps moving during
///   the blend. Position and field of view are interpolated, rotation spherically, along <see cref="BlendEase"/>.
///   The frame of the switch still shows the old view; the blend advances from the next frame.
/// - A blend time of 0 cuts. The first camera ever shown is cut to. With no live virtual camera the brain leaves the
///   camera as it is; the next one to go live is blended to from the last view shown (also when the live one was
///   destroyed).
/// - Impulses (see <see cref="ImpulseSource"/>) are added to the position last, on top of blends.
/// </remarks>
public sealed class CameraBrain : Component
{
    private Camera? _camera;
    private VirtualCamera? _live;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;
    private Vector3 _fromPosition, _basePosition;
    private Quaternion _fromRotation = Quaternion.Identity, _baseRotation = Quaternion.Identity;
    private float _fromFov, _baseFov;
    private bool _hasOutput;
    private bool _warned;

    /// <summary>Seconds a switch between virtual cameras takes; 0 cuts.</summary>
    public float DefaultBlend { get; set; } = 2f;

    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>Blends and shakes run on unscaled time (they go on while the game is paused).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera shown (or blended toward); null when none is live.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    protected internal override void OnEnable() => World!.System<CameraRig>().Add(this);

    protected internal override void OnDisable() => World?.TryGetSystem<CameraRig>()?.Remove(this);

    internal void Apply(float dt, VirtualCamera? live, Vector3 shake)
    {
        if (!EngineObject.Alive(_camera)) _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            if (!_warned) World!.Log.Warning($"CameraBrain on '{Name}' has no Camera to drive.");
            _warned = true;
            return;
        }
        if (!EngineObject.Alive(_live)) _live = null;

        if (live != _live)
        {
            bool canBlend = _hasOutput && live is not null && DefaultBlend > 0f;
            if (canBlend)
            {
                _fromPosition = _basePosition;
                _fromRotation = _baseRotation;
                _fromFov = _baseFov;
                _blendElapsed = 0f;
                _blendDuration = DefaultBlend;
                _blending = true;
            }
            else
            {
                _blending = false;
            }
            _live = live;
        }
        else if (_blending)
        {
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration - 1e-6f) _blending = false;
        }

        if (_live is null) return;

        Transform source = _live.Transform;
        Vector3 position = source.Position;
        Quaternion rotation = source.Rotation;
        float fov = _live.FieldOfView;
        if (_blending)
        {
            float k = Easing.Evaluate(BlendEase, _blendElapsed / _blendDuration);
            position = Vector3.Lerp(_fromPosition, position, k);
            rotation = Quaternion.Slerp(_fromRotation, rotation, k);
            fov = _fromFov + (fov - _fromFov) * k;
        }
        _basePosition = position;
        _baseRotation = rotation;
        _baseFov = fov;
        _hasOutput = true;

        Transform t = _camera.Transform;
        t.Position = position + shake;
        t.Rotation = rotation;
        _camera.FieldOfView = fov;
    }
}
