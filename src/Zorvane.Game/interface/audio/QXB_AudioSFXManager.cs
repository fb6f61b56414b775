using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>
/// The pool of audio sources every sound effect borrows from. One per world: a later copy goes with its scene object,
/// the first is kept across scene loads with its sources. Sources are made when the component is created
/// (<see cref="CreateAudioSource"/> of them, under the manager, inactive) and never dropped: a play that finds every
/// source busy adds one at the scene root when <see cref="PoolExpend"/> is set, and a source destroyed with the object
/// it was attached to is replaced at the end of that frame.
/// </summary>
/// <remarks>
/// A source is free while its object is inactive and it is not playing. Give-backs are gathered during the frame and
/// settled in the world's end-of-frame phase (<see cref="AudioSourceReturns"/>), so no routine is started per play.
/// </remarks>
public sealed class QXB_AudioSFXManager : Component
{
    public const string ObjectName = "--QXB_AudioSFXManager--";

    private static readonly WorldSingleton<QXB_AudioSFXManager> s_instance = new();

    public int CreateAudioSource;
    public bool PoolExpend = true;
    public List<AudioSource> AudioSource = new();

    public static QXB_AudioSFXManager? Instance => s_instance.Instance;

    /// <summary>For the editor: the manager's object does not carry its expected name.</summary>
    public bool SetNameButton => SceneObject.Name != ObjectName;

    public void SetNameOfGameobject() => SceneObject.Name = ObjectName;

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true)) return;
        CreateAudioList();
    }

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>Makes the pool: "PooledAudioSource0", "PooledAudioSource1"… under the manager, inactive.</summary>
    public void CreateAudioList()
    {
        for (int i = 0; i < CreateAudioSource; i++) NewSource("PooledAudioSource" + i, Transform);
    }

    /// <summary>The source a play adds when every source is busy: at the scene root, inactive, appended to the pool.</summary>
    public AudioSource IfAudioSourceIsNullThenCreateNewSource() => NewSource("PooledAudioSource-ExpendNewSource", null);

    /// <summary>Replaces a source destroyed with the object it was attached to, so the pool keeps its size.</summary>
    public void RemoveSourceBeforeDestroyAndCreateNewOne(AudioSource source)
    {
        AudioSource.Remove(source);
        NewSource("PooledAudioSource-AfterDestroyNewOne", Transform);
    }

    /// <summary>Gives <paramref name="source"/> back after <paramref name="time"/> seconds of game time.</summary>
    public void StopSource(AudioSource source, float time)
    {
        QXB_AudioSourceControl? control = source.GetComponent<QXB_AudioSourceControl>();
        if (control is not null) control.DisableTimerStart(time);
    }

    /// <summary>At the end of this frame, puts a returned source's object back under the manager, or replaces the
    /// source when its object was destroyed meanwhile.</summary>
    public void GetBackSourceAsParent(SceneObject obj, AudioSource source)
    {
        // The object may be on its way out with the one it was attached to: its replacement is then made at the end of
        // the frame, once the destruction is certain.
        if (!Exists || !SceneObject.ActiveInHierarchy) return;
        World!.System<AudioSourceReturns>().Add(this, obj, source, null);
    }

    /// <summary>At the end of this frame, parents <paramref name="obj"/> under <paramref name="parent"/> (a source added
    /// during a play that follows its position).</summary>
    public void ParentObjectEnd(SceneObject obj, Transform parent) =>
        World!.System<AudioSourceReturns>().Add(this, obj, null, parent);

    internal void SettleReturn(SceneObject obj, AudioSource? source, Transform? parent)
    {
        if (parent is not null)
        {
            if (obj.Exists && parent.SceneObject.Exists) obj.Transform.SetParent(parent, true);
            return;
        }
        if (!obj.Exists)
        {
            if (source is not null) RemoveSourceBeforeDestroyAndCreateNewOne(source);
            return;
        }
        if (Exists) obj.Transform.SetParent(Transform, true);
    }

    private AudioSource NewSource(string name, Transform? parent)
    {
        SceneObject obj = World!.CreateObject(name, parent);
        QXB_AudioSourceControl control = obj.AddComponent<QXB_AudioSourceControl>();
        control.SoundManager = this;
        AudioSource source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        control._source = source;
        AudioSource.Add(source);
        obj.SetActive(false);
        return source;
    }
}

/// <summary>
/// The give-backs and late parentings of pooled sources asked for during a frame, settled in the world's end-of-frame
/// phase in the order they were asked for. The list is reused, so a frame of plays allocates nothing.
/// </summary>
public sealed class AudioSourceReturns : WorldSystem
{
    // Room for a burst of give-backs in one frame (more than a scene's effect pool holds sources), so they never grow
    // in play.
    private const int ReservedReturns = 64;
    private readonly List<(QXB_AudioSFXManager Manager, SceneObject Obj, AudioSource? Source, Transform? Parent)> _pending = new(ReservedReturns);
    private readonly List<(QXB_AudioSFXManager Manager, SceneObject Obj, AudioSource? Source, Transform? Parent)> _settling = new(ReservedReturns);

    /// <summary>Asks for one give-back (no parent) or one late parenting (a parent).</summary>
    public void Add(QXB_AudioSFXManager manager, SceneObject obj, AudioSource? source, Transform? parent) =>
        _pending.Add((manager, obj, source, parent));

    /// <summary>Requests not settled yet.</summary>
    public int PendingCount => _pending.Count;

    protected override void OnEndOfFrame()
    {
        if (_pending.Count == 0) return;
        _settling.AddRange(_pending);
        _pending.Clear();
        for (int i = 0; i < _settling.Count; i++)
        {
            var r = _settling[i];
            if (r.Manager.Exists) r.Manager.SettleReturn(r.Obj, r.Source, r.Parent);
        }
        _settling.Clear();
    }
}
