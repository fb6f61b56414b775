using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Levels;

/// <summary>
/// A barrier forced open step by step once <see cref="StartForceTheDoor"/> runs (wired from its room's entry): every
/// <see cref="interval"/> seconds, starting at once, the progress grows by 100 / <see cref="destroyStep"/> percent and
/// the meshes' blend shape 0 follows it; the player hero comments at 40 % and at 80 % (at most one line a step); at
/// 100 % blend shape 1 goes to 100 too, the colliders switch off and the room's path-finding graph is rebuilt.
/// </summary>
/// <remarks>
/// <para>Intact → forcing → broken; nothing resets it. Progress is summed in single precision: six steps of 100 / 6 end
/// just below 100, so a seventh (about 116.7) breaks it. A second start adds a second repetition (wire it once); a step
/// after the break does nothing. A <see cref="destroyStep"/> of 0 or less is logged once and counts as 1.</para>
/// </remarks>
public sealed class DoorDestroy : Component
{
    public const string ScaredLine = "D_Scared";
    public const string BeforeBattleLine = "D_BeforeBattle";

    public RoomCurrent? roomCurrent;
    public DeformableMesh[] skinnedMeshRenderer = Array.Empty<DeformableMesh>();
    public float interval = 2f;
    public int destroyStep = 5;
    public Collider[] collider = Array.Empty<Collider>();
    public float currentProgress;
    public float progressStep = 0.1f;
    public SceneEvent StepEvent = new();
    public SceneEvent DestroyedEvent = new();
    public SceneEvent StepReached40Event = new();
    public SceneEvent StepReached80Event = new();
    public ScanNavmesh? scanNavmesh;
    public bool Reached40Once;
    public bool Reached80Once;

    private Action? _step;
    private bool _started;

    public bool IsBroken => currentProgress >= 100f;

    protected override void OnStart() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        int steps = destroyStep;
        if (steps <= 0)
        {
            (World?.Log ?? Log.Current).Error($"DoorDestroy '{Name}': destroyStep is {destroyStep}; it breaks in one step.");
            steps = 1;
        }
        progressStep = 100f / steps;
    }

    /// <summary>Steps at once and then every <see cref="interval"/> seconds until broken.</summary>
    public void StartForceTheDoor()
    {
        EnsureStarted();
        _step ??= DestroyStep;
        InvokeRepeating(_step, 0f, interval);
    }

    /// <summary>One step of the forcing.</summary>
    public void DestroyStep()
    {
        EnsureStarted();
        if (currentProgress >= 100f) return;
        currentProgress += progressStep;
        StepEvent.Raise();
        if (currentProgress >= 40f && !Reached40Once)
        {
            DialogueManager.Instance?.Talk(ScaredLine, 0f, 0.1f, 0);
            StepReached40Event.Raise();
            Reached40Once = true;
        }
        else if (currentProgress >= 80f && !Reached80Once)
        {
            DialogueManager.Instance?.Talk(BeforeBattleLine, 0f, 0.1f, 0);
            StepReached80Event.Raise();
            Reached80Once = true;
        }
        bool broken = currentProgress >= 100f;
        for (int i = 0; i < skinnedMeshRenderer.Length; i++)
        {
            DeformableMesh mesh = skinnedMeshRenderer[i];
            if (!EngineObject.Alive(mesh)) continue;
            mesh.SetBlendShapeWeight(0, currentProgress);
            if (broken) mesh.SetBlendShapeWeight(1, 100f);
        }
        if (!broken) return;
        for (int i = 0; i < collider.Length; i++)
        {
            if (EngineObject.Alive(collider[i])) collider[i].IsEnabled = false;
        }
        UpdateNavmesh();
        DestroyedEvent.Raise();
        if (_step is not null) CancelInvoke(nameof(DestroyStep)); // the name it was scheduled under, without a look-up of the method
    }

    /// <summary>Rebuilds the path-finding graph over the room's bounds.</summary>
    public void UpdateNavmesh()
    {
        if (EngineObject.Alive(roomCurrent) && EngineObject.Alive(roomCurrent.ScanBounds)) ScanNavmesh.Instance?.UpdateNavmesh(roomCurrent.ScanBounds);
    }
}

/// <summary>
/// Shows a plank's two blend shapes by moving it: shape 0 bows it (pushed along its local <see cref="bowDirection"/> and
/// tilted, in proportion to the weight), shape 1 throws it (further along that direction, dropped and spun). Reads the
/// weights only when they changed.
/// </summary>
public sealed class PlankBlendShapes : Component
{
    public DeformableMesh? mesh;
    /// <summary>Where the plank gives way, in its parent's space (the side the bugs push from towards the room).</summary>
    public System.Numerics.Vector3 bowDirection = new(-1f, 0f, 0f);
    /// <summary>How far the plank moves at shape 0 = 100, in metres.</summary>
    public float bowDistance = 0.35f;
    /// <summary>Degrees of tilt at shape 0 = 100.</summary>
    public float bowAngle = 12f;
    /// <summary>How far a thrown plank lands, in metres.</summary>
    public float scatterDistance = 2.5f;
    /// <summary>Degrees a thrown plank spins about the vertical (its own sign per plank).</summary>
    public float scatterSpin = 40f;

    private System.Numerics.Vector3 _restPosition;
    private System.Numerics.Vector3 _restAngles;
    private int _seen = -1;

    protected override void OnStart()
    {
        _restPosition = Transform.LocalPosition;
        _restAngles = Transform.LocalEulerAngles;
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (!EngineObject.Alive(mesh) || mesh.Version == _seen) return;
        _seen = mesh.Version;
        float bow = Math.Clamp(mesh.GetBlendShapeWeight(0), 0f, 100f) / 100f;
        float thrown = Math.Clamp(mesh.GetBlendShapeWeight(1), 0f, 100f) / 100f;
        System.Numerics.Vector3 offset = bowDirection * (bowDistance * bow + scatterDistance * thrown);
        offset.Y -= thrown * _restPosition.Y * 0.9f;
        Transform.LocalPosition = _restPosition + offset;
        Transform.LocalEulerAngles = _restAngles + new System.Numerics.Vector3(bowAngle * bow + 70f * thrown, scatterSpin * thrown, 0f);
    }
}
