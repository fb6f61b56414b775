using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>
/// Rides on every pooled source: gives the source back to its manager when its clip's time is up, or as soon as the
/// source's object is switched off (its own deactivation, or that of the object it was attached to), and remembers
/// which sound effect the source is serving, so a stop by one effect never cuts another's play.
/// </summary>
public sealed class QXB_AudioSourceControl : Component
{
    public QXB_AudioSFXManager? SoundManager;

    /// <summary>The running give-back timer (a delayed call on game time), or none.</summary>
    public Tween DisableSouce;

    /// <summary>The effect whose play this source is serving; none once given back.</summary>
    public QXB_AudioPlay? ServingAsset;

    private Action? _setSource;
    /// <summary>The source this control serves, set when the manager makes it (a look-up would miss it while both are
    /// being destroyed).</summary>
    internal AudioSource? _source;

    /// <summary>Starts the give-back timer of <paramref name="Timer"/> seconds of game time (only while active). The
    /// timer is one pooled delayed call with a delegate made once, so a play allocates nothing.</summary>
    public void DisableTimerStart(float Timer)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        DisableSouce.Kill();
        _setSource ??= SetSource; // made at creation; kept for a control used before it
        DisableSouce = Tween.DelayedCall(Timer, _setSource, unscaled: false, target: this);
    }

    /// <summary>Hands the object back to the manager, then switches it off.</summary>
    public void SetSource()
    {
        DisableSouce = default;
        ServingAsset = null;
        _source ??= GetComponent<AudioSource>();
        if (EngineObject.Alive(SoundManager) && _source is not null) SoundManager.GetBackSourceAsParent(SceneObject, _source);
        SceneObject.SetActive(false);
    }

    /// <summary>The give-back delegate is made with the control (its object's first activation), not at its first
    /// play in the fight; a copy of a live control gets its own.</summary>
    protected override void OnCreate() => _setSource = SetSource;

    /// <summary>Switched off while serving a play (its object, or the one it was attached to, went inactive or is being
    /// destroyed): the timer stops and the source goes back at once.</summary>
    protected override void OnDisable()
    {
        bool serving = ServingAsset is not null || DisableSouce.IsActive;
        DisableSouce.Kill();
        DisableSouce = default;
        if (serving) SetSource();
    }
}
