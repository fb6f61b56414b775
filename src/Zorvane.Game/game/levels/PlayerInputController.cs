using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// Turns the hero model's measured motion into animation: in each physics step, how fast and in which direction the
/// model really moved, as two smoothed values in the model's own frame, "Move" (forward/back) and "Strafe" (sideways);
/// starts and stops the footstep loop and raises the moving and not-moving events. Because it follows the measured
/// motion, not the stick, it stays right when the hero is pushed, slowed or stopped.
/// </summary>
public class CharacterMovementController : Component
{
    public float _MaxSpeed = 10f;
    public bool CanMove = true;
    public Animator? _Anim;
    public Transform? AnimPosition;
    public float move;
    public float strafe;
    public float maxSpeed = 5f;
    public float smoothSpeed = 5f;
    public float movementThreshold = 0.05f;
    public float smoothTime = 0.1f;
    public AudioSource? footstepAudioSource;
    public Vector2 footstepVolume = new(0.9f, 1f);
    public Vector2 footstepPitch = new(0.9f, 1f);
    public SceneEvent MovingEvent = new();
    public SceneEvent NotMovingEvent = new();
    public Vector3 lastPosition;
    public float moveVelocity;
    public float strafeVelocity;
    public bool isMoving;
    public bool previousIsMoving = true;

    public void SetCanMove(bool value)
    {
        CanMove = value;
        if (value) return;
        move = 0f;
        strafe = 0f;
        if (EngineObject.Alive(_Anim))
        {
            _Anim.SetFloat("Move", 0f);
            _Anim.SetFloat("Strafe", 0f);
        }
        if (EngineObject.Alive(footstepAudioSource)) footstepAudioSource.Stop();
        NotMovingEvent.Raise();
    }

    public virtual void SetCharacterSpeed(float value) => _MaxSpeed = value;

    public void SetAnimator(Animator? animator) => _Anim = animator;

    public void SetAnimaPos(Transform? position) => AnimPosition = position;

    /// <summary>Physics phase: measures the model's step and feeds the animator.</summary>
    protected override void OnFixedUpdate()
    {
        if (CanMove) AnimController();
    }

    public void AnimController()
    {
        float dt = World!.Time.DeltaTime;
        if (dt <= 0f) return;
        Transform model = AnimPosition.IsAlive() ? AnimPosition : Transform;
        Vector3 p = model.Position;
        Vector3 v = (p - lastPosition) / dt;
        lastPosition = p;
        float s = v.Length();
        float targetMove = 0f;
        float targetStrafe = 0f;
        if (s > movementThreshold)
        {
            Vector3 d = s <= 0.00001f ? Vector3.Zero : v / s;
            targetStrafe = Math.Clamp(Vector3.Dot(model.Right, d) * s / maxSpeed, -1f, 1f);
            targetMove = Math.Clamp(Vector3.Dot(model.Forward, d) * s / maxSpeed, -1f, 1f);
        }
        move = SmoothDamp(move, targetMove, ref moveVelocity, smoothTime, dt);
        strafe = SmoothDamp(strafe, targetStrafe, ref strafeVelocity, smoothTime, dt);
        if (EngineObject.Alive(_Anim))
        {
            _Anim.SetFloat("Move", move);
            _Anim.SetFloat("Strafe", strafe);
        }
        isMoving = s > movementThreshold;
        if (isMoving != previousIsMoving)
        {
            if (isMoving)
            {
                if (EngineObject.Alive(footstepAudioSource))
                {
                    SeededRandom random = World.Random;
                    footstepAudioSource.Volume = random.Range(footstepVolume.X, footstepVolume.Y);
                    footstepAudioSource.Pitch = random.Range(footstepPitch.X, footstepPitch.Y);
                    footstepAudioSource.Play();
                }
                MovingEvent.Raise();
            }
            else
            {
                if (EngineObject.Alive(footstepAudioSource)) footstepAudioSource.Stop();
                NotMovingEvent.Raise();
            }
        }
        previousIsMoving = isMoving;
    }

    /// <summary>Critically damped smoothing toward <paramref name="target"/>, without a speed limit, never overshooting.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float c = current - target;
        float t = (velocity + omega * c) * dt;
        velocity = (velocity - omega * t) * k;
        float result = target + (c + t) * k;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}

/// <summary>
/// Reads the joystick each frame after all per-frame updates and hands its two axes to the character motor (forward
/// along the world's +Z, right along +X, whatever the camera does); keeps the camera-follow point on the hero.
/// While <see cref="CanInput"/> is clear the motor keeps acting on the last inputs it was given.
/// </summary>
public sealed class PlayerInputController : CharacterMovementController
{
    public CharacterMotor? _Character;
    public Joystick? Joystick;
    public Transform? CameraFollower;
    public bool CanInput = true;
    /// <summary>Scripted input that takes the joystick's place while it gives a move (the autoplay).</summary>
    public IScriptedMove? scriptedMove;

    protected override void OnStart()
    {
        CameraFollower = CameraController.Instance?.CameraTransform;
        // Until the start-up hands over the on-screen joystick, use the scene's own.
        if (!EngineObject.Alive(Joystick)) Joystick = World!.FindFirst<Joystick>();
    }

    public void SetCanInput(bool value) => CanInput = value;

    public override void SetCharacterSpeed(float value)
    {
        _MaxSpeed = value;
        if (EngineObject.Alive(_Character)) _Character.MaxSpeed = value;
    }

    public void SetJoystick(Joystick? joystick) => Joystick = joystick;

    /// <summary>Late-frame phase: after every per-frame call.</summary>
    protected override void OnLateUpdate()
    {
        if (CanInput) HandleCharacterInput();
        if (CameraFollower.IsAlive()) CameraFollower.Position = Transform.Position;
    }

    public void HandleCharacterInput()
    {
        float forward = 0f;
        float right = 0f;
        if (scriptedMove is not null && CanMove && scriptedMove.TryGetMove(this, out forward, out right))
        {
            // The script steers.
        }
        else if (EngineObject.Alive(Joystick) && CanMove)
        {
            forward = Joystick.Vertical;
            right = Joystick.Horizontal;
        }
        if (EngineObject.Alive(_Character)) _Character.SetInputs(forward, right, default);
    }
}

/// <summary>A source of move input that can take the joystick's place.</summary>
public interface IScriptedMove
{
    /// <summary>The move for this frame (forward along +Z, right along +X, each −1 to 1); false to leave the joystick in
    /// charge.</summary>
    bool TryGetMove(PlayerInputController input, out float forward, out float right);
}
