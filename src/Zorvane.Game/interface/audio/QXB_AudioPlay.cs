using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>
/// A sound effect: one or more clips, one drawn at random on every play, with the ranges each play draws its volume and
/// pitch from. A play borrows a source from <see cref="QXB_AudioSFXManager"/>, places it at (and, with
/// <see cref="AttachObject"/>, under) the caller's transform, plays the clip through <see cref="MixerGroup"/> and gives
/// the source back when the clip's nominal length has passed in game time.
/// </summary>
/// <remarks>
/// One asset serves every caller, so <see cref="source"/> only names the source of the latest play. Each play keeps the
/// source it chose: a clip loaded by reference plays on that source when the load completes, and
/// <see cref="StopAudioSource"/> stops <see cref="source"/> only while it still serves a play of this asset.
/// </remarks>
public class QXB_AudioPlay : QXB_AudioEvent
{
    public AudioMixerGroup? MixerGroup;
    public List<AudioClip> clips = new();
    public List<AssetReference> AddressableClips = new();
    public Vector2 volume = new(0.9f, 1f);
    public Vector2 pitch = new(0.9f, 1f);
    public bool _3DAudios;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;
    public float _MinDistance = 1f;
    public float _MaxDistance = 50f;
    public bool Replay;
    public bool Spatialize;
    public bool AttachObject = true;
    public Dictionary<AssetReference, AudioClip> clipCache = new();
    public bool FadeIn;
    public float FadeTime = 1f;
    public AudioSource? source;

    /// <summary>For the editor: no output group is set yet.</summary>
    public bool EasyAssignButton => MixerGroup is null;

    /// <summary>Plays at no position (buttons and wired events).</summary>
    public void Play() => Play(null);

    public override void Play(Transform? position)
    {
        QXB_AudioSFXManager? manager = QXB_AudioSFXManager.Instance;
        World? world = manager?.World;
        if (manager is null || world is null || (clips.Count == 0 && AddressableClips.Count == 0)) return;

        AudioSource? chosen = SelectAudioSource();
        bool expanded = false;
        if (chosen is null)
        {
            if (!manager.PoolExpend) return;
            chosen = manager.IfAudioSourceIsNullThenCreateNewSource();
            chosen.SceneObject.SetActive(true);
            expanded = true;
        }
        source = chosen;
        if (!chosen.IsEnabled) chosen.IsEnabled = true;

        bool placed = position is not null && position.SceneObject.Exists;
        if (placed)
        {
            Transform t = chosen.Transform;
            if (expanded && AttachObject) manager.ParentObjectEnd(chosen.SceneObject, position!);
            else if (AttachObject && t.Parent != position) t.SetParent(position, true);
            t.Position = position!.Position;
        }

        if (clips.Count > 0)
        {
            PlaySoundNow(chosen, clips[world.Random.Range(0, clips.Count)]);
            return;
        }
        AssetReference reference = AddressableClips[world.Random.Range(0, AddressableClips.Count)];
        if (clipCache.TryGetValue(reference, out AudioClip? cached))
        {
            PlaySoundNow(chosen, cached);
            return;
        }
        LoadAndPlay(world, chosen, reference);
    }

    /// <summary>Loads a clip by reference; when the load completes it plays on <paramref name="chosen"/>, the source
    /// this play chose, whatever later plays chose. (Kept apart from <see cref="Play(Transform?)"/> so that the
    /// completion's captured state is only made when a load is needed.)</summary>
    private void LoadAndPlay(World world, AudioSource chosen, AssetReference reference)
    {
        AssetHandle<AudioClip> load = world.Assets.LoadAsync<AudioClip>(reference);
        load.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is null)
            {
                // Nothing plays; the source goes back rather than staying busy for ever.
                if (EngineObject.Alive(chosen) && chosen.GetComponent<QXB_AudioSourceControl>() is { } control) control.SetSource();
                return;
            }
            clipCache.TryAdd(reference, h.Result);
            PlaySoundNow(chosen, h.Result);
        };
    }

    /// <summary>Sets <paramref name="s"/> up from this asset and plays <paramref name="clip"/> on it, then asks for its
    /// give-back after the clip's nominal length.</summary>
    public void PlaySoundNow(AudioSource s, AudioClip clip)
    {
        if (!EngineObject.Alive(s)) return;
        World? world = s.World;
        s.OutputGroup = MixerGroup;
        s.Clip = clip;
        float v = world is null ? volume.Y : world.Random.Range(volume.X, volume.Y);
        s.Volume = v;
        s.SpatialBlend = _3DAudios ? 1f : 0f;
        s.RolloffMode = RolloffMode;
        s.MinDistance = _MinDistance;
        s.MaxDistance = _MaxDistance;
        s.Pitch = world is null ? pitch.Y : world.Random.Range(pitch.X, pitch.Y);
        s.Spatialize = Spatialize;
        if (FadeIn)
        {
            s.Volume = 0f;
            Tween.To(s, static o => ((AudioSource)o).Volume, static (o, x) => ((AudioSource)o).Volume = x, v, FadeTime);
        }
        QXB_AudioSourceControl? control = s.GetComponent<QXB_AudioSourceControl>();
        if (control is not null) control.ServingAsset = this;
        if (s.SceneObject.ActiveInHierarchy) s.Play();
        QXB_AudioSFXManager? manager = control?.SoundManager ?? QXB_AudioSFXManager.Instance;
        manager?.StopSource(s, clip.Length);
    }

    /// <summary>Stops the latest play of this asset, if its source is still serving it.</summary>
    public void StopAudioSource()
    {
        if (!EngineObject.Alive(source)) return;
        QXB_AudioSourceControl? control = source.GetComponent<QXB_AudioSourceControl>();
        if (control is not null && !ReferenceEquals(control.ServingAsset, this)) return;
        source.Stop();
        source.Clip = null;
    }

    /// <summary>The first free pooled source (its object inactive and not playing), cleared and switched on; none
    /// when every source is busy.</summary>
    public AudioSource? SelectAudioSource()
    {
        QXB_AudioSFXManager? manager = QXB_AudioSFXManager.Instance;
        if (manager is null) return null;
        List<AudioSource> pool = manager.AudioSource;
        for (int i = 0; i < pool.Count; i++)
        {
            AudioSource s = pool[i];
            if (!s.Exists || s.SceneObject.ActiveSelf || s.IsPlaying) continue;
            s.Clip = null;
            s.SceneObject.SetActive(true);
            return s;
        }
        return null;
    }
}
