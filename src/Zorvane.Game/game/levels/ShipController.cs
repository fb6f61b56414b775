using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Levels;

/// <summary>
/// One ship's animator front: the intro's ship and the ships of the start and end rooms. It writes the animator's
/// "OnGround" and "Cinematic" bools when it first runs, sets the triggers "CinematicStart", "CinematicEnd", "Land01" and
/// "TakeOff", and turns the animation events <see cref="EndOfAnim"/>, <see cref="ShipLeaveAnim01"/>,
/// <see cref="ShipLeaveAnim02"/> and <see cref="ShipLandSuccessForSpawn"/> into game events. The motion itself follows
/// the animator's state (<see cref="ShipMotion"/>).
/// </summary>
public sealed class ShipController : Component
{
    public bool OnGround = true;
    public bool Cinematic;
    public Animator? _animator;
    /// <summary>The ship's camera object.</summary>
    public SceneObject? Camera;
    public SceneObject[] Particles = Array.Empty<SceneObject>();
    /// <summary>Raised when an animation reaches its end event (the take-off: the win screen opens).</summary>
    public SceneEvent EndOfAnimEvent = new();
    /// <summary>Raised when the landing animation ends, before the wired event.</summary>
    public SceneEvent ShipLandSuccessForSpawnEvent = new();
    /// <summary>The middle of the leave animation.</summary>
    public SceneEvent ShipLeaveEvent01 = new();
    /// <summary>The end of the leave animation.</summary>
    public SceneEvent ShipLeaveEvent = new();
    /// <summary>The landing has ended (wired).</summary>
    public SceneEvent ShipLandSuccessForSpawnUnityEvent = new();

    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>The level listens to the take-off's end when the run ends (a steady frame): its room is made here.</summary>
    protected override void OnCreate() => EndOfAnimEvent.ReserveListeners(1);

    protected override void OnStart()
    {
        if (!EngineObject.Alive(_animator)) return;
        _animator.SetBool("OnGround", OnGround);
        _animator.SetBool("Cinematic", Cinematic);
    }

    public void AnimTrigger(string trigger)
    {
        if (EngineObject.Alive(_animator)) _animator.SetTrigger(trigger);
    }

    public void TakeOff() => AnimTrigger("TakeOff");

    /// <summary>Shows the ship's meshes and effects and starts its idle cinematic.</summary>
    public void CinematicStart()
    {
        SetMeshRendererVisible(true);
        SetParticleVisible(true);
        AnimTrigger("CinematicStart");
    }

    public void CinematicEnd() => AnimTrigger("CinematicEnd");

    public void SetMeshRendererVisible(bool visible)
    {
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].IsEnabled = visible;
        _renderers.Clear();
    }

    public void SetParticleVisible(bool visible)
    {
        for (int i = 0; i < Particles.Length; i++)
            if (EngineObject.Alive(Particles[i])) Particles[i].SetActive(visible);
    }

    public void SetCamera(bool visible)
    {
        if (EngineObject.Alive(Camera)) Camera.SetActive(visible);
    }

    /// <summary>Animation event: the end of an animation.</summary>
    public void EndOfAnim() => EndOfAnimEvent.Raise();

    /// <summary>Animation event: the middle of the leave animation.</summary>
    public void ShipLeaveAnim01() => ShipLeaveEvent01.Raise();

    /// <summary>Animation event: the end of the leave animation.</summary>
    public void ShipLeaveAnim02() => ShipLeaveEvent.Raise();

    /// <summary>Animation event at the end of the landing: the landing events, the squad spawned and the joystick asked
    /// for (it shows once the player hero exists).</summary>
    public void ShipLandSuccessForSpawn()
    {
        ShipLandSuccessForSpawnEvent.Raise();
        ShipLandSuccessForSpawnUnityEvent.Raise();
        HerosManager.Instance?.SpawnHeros();
        GameManager.Instance?.ActivateJoystick(true);
    }
}

/// <summary>
/// Moves a ship by its animator's state and normalized time, since the animator stand-in has no keyframe tracks: on
/// the ground at its placed position, hovering <see cref="AirHeight"/> above it until "Land01", a slow bob in
/// "CinematicStart", a climb and dash forward in "CinematicEnd", a descent in "Land01" and a climb with a nose-up tilt
/// in "TakeOff". Motion and animation events so stay in step. Runs after the animators in the late-frame phase.
/// </summary>
public sealed class ShipMotion : Component
{
    public Animator? animator;
    public float AirHeight = 18f;
    public float LeaveHeight = 30f;
    public float LeaveDistance = 70f;
    public float TakeOffHeight = 14f;
    public float TakeOffTilt = 20f;
    public float BobHeight = 0.25f;

    private System.Numerics.Vector3 _base;
    private System.Numerics.Quaternion _baseRotation;

    protected override void OnStart()
    {
        _base = Transform.LocalPosition;
        _baseRotation = Transform.LocalRotation;
        OnLateUpdate();
    }

    protected override void OnLateUpdate()
    {
        if (!EngineObject.Alive(animator)) return;
        AnimatorStateInfo state = animator.GetCurrentStateInfo();
        float t = state.PassTime;
        System.Numerics.Vector3 offset = default;
        float tilt = 0f;
        switch (state.Name)
        {
            case "Air":
                offset.Y = AirHeight;
                break;
            case "CinematicStart":
                offset.Y = BobHeight * (0.5f - 0.5f * MathF.Cos(t * MathF.Tau));
                break;
            case "CinematicEnd":
                offset.Y = LeaveHeight * t * t;
                offset.Z = LeaveDistance * t * t * t;
                tilt = 12f * MathF.Min(1f, t * 3f);
                break;
            case "Land01":
                float down = 1f - t;
                offset.Y = AirHeight * down * down * down;
                break;
            case "TakeOff":
                offset.Y = TakeOffHeight * t * t;
                tilt = TakeOffTilt * t;
                break;
        }
        Transform.LocalPosition = _base + System.Numerics.Vector3.Transform(offset, _baseRotation);
        Transform.LocalRotation = tilt == 0f
            ? _baseRotation
            : _baseRotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, -tilt * MathF.PI / 180f);
    }
}
