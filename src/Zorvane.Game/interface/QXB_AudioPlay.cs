using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>
/// A sound effect: one or more clips, one drawn at random on every play, played from a pooled audio source placed at the
/// caller's transform. This is the least form the characters need (play at a position); the sound-effect manager with
/// its volume and pitch ranges and mixer routing extends it.
/// </summary>
public class QXB_AudioPlay : Asset
{
    private static readonly WorldLocal<List<AudioSource>?> s_sources = new();

    public List<AudioClip> clips = new();
    public float volume = 1f;
    public bool attachToPosition;

    /// <summary>Plays one clip at <paramref name="position"/> (at the origin when absent).</summary>
    public virtual void Play(Transform? position)
    {
        World? world = World.Current;
        if (world is null || clips.Count == 0) return;
        AudioClip clip = clips[clips.Count == 1 ? 0 : world.Random.Range(0, clips.Count)];
        if (!EngineObject.Alive(clip)) return;
        AudioSource source = FreeSource(world);
        Transform t = source.Transform;
        if (position is not null && position.SceneObject.Exists)
        {
            if (attachToPosition) t.SetParent(position, false);
            t.Position = position.Position;
        }
        source.PlayOneShot(clip, volume);
    }

    public void Play() => Play(null);

    private static AudioSource FreeSource(World world)
    {
        List<AudioSource> list = s_sources.Value ??= new List<AudioSource>();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.Alive(list[i])) list.RemoveAt(i);
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsPlaying) return list[i];
        }
        SceneObject obj = world.CreateObject("SFX Source");
        obj.KeepAcrossLoads();
        AudioSource source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        list.Add(source);
        return source;
    }
}
