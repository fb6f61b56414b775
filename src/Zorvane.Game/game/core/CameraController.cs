using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// The scene-wide handle on the game camera rig: zooms the gameplay virtual camera's field of view, fires the shake,
/// sets the brain's blend time and switches the intro's transition camera. The single instance is kept across loads; a
/// duplicate removes its object.
/// </summary>
/// <remarks>
/// Zooms read the field of view at the moment of the call, so two zoom-outs in a row widen twice; a new zoom does not
/// stop one still running (both write each frame until each ends; the newest write wins).
/// </remarks>
public sealed class CameraController : Component
{
    private static readonly WorldSingleton<CameraController> s_instance = new();
    private static readonly Func<EngineObject, float> s_getFov = static o => ((VirtualCamera)o).FieldOfView;
    private static readonly Action<EngineObject, float> s_setFov = static (o, v) => ((VirtualCamera)o).FieldOfView = v;

    public float ZoomDuration = 1f;
    public Transform? CameraTransform;
    public SceneEvent FireShakeEvent = new();
    public CameraBrain? _brain;
    public Camera? Camera;
    public VirtualCamera? virtualCamera;
    public VirtualCamera? TransitionCamera;
    public float defaultZoom = 60f;

    /// <summary>
    /// Whether the main camera's post-processing is on (switched by the settings screen): the world's
    /// <see cref="RenderEnvironment.PostProcessing"/>, which the host's full-screen pass follows.
    /// </summary>
    public bool PostProcessing
    {
        get => World?.System<RenderEnvironment>().PostProcessing ?? _postProcessing;
        set
        {
            _postProcessing = value;
            if (World is not null) World.System<RenderEnvironment>().PostProcessing = value;
        }
    }

    private bool _postProcessing = true;

    public static CameraController? Instance => s_instance.Instance;

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true)) return;
        if (EngineObject.Alive(virtualCamera)) defaultZoom = virtualCamera.FieldOfView;
    }

    protected override void OnDestroy() => s_instance.Release(this);

    public void FireCameraShake() => FireShakeEvent.Raise();

    public void SetBrainBlendDuration(float seconds)
    {
        if (EngineObject.Alive(_brain)) _brain.DefaultBlend = seconds;
    }

    public void ZoomIn(float amount)
    {
        if (EngineObject.Alive(virtualCamera)) ZoomTween(virtualCamera.FieldOfView - amount);
    }

    public void ZoomOut(float amount)
    {
        if (EngineObject.Alive(virtualCamera)) ZoomTween(virtualCamera.FieldOfView + amount);
    }

    public void DefaultZoom() => ZoomTween(defaultZoom);

    public void ZoomTween(float endValue)
    {
        if (!EngineObject.Alive(virtualCamera)) return;
        Tween.To(virtualCamera, s_getFov, s_setFov, endValue, ZoomDuration);
    }

    public void SetTransitionCamera(bool value)
    {
        if (EngineObject.Alive(TransitionCamera)) TransitionCamera.IsEnabled = value;
    }
}
