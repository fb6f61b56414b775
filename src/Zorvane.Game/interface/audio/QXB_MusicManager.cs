using System.Collections;
using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>One piece of music of <see cref="QXB_MusicManager"/>: its source, target volume, fades and events.</summary>
[Serializable]
public sealed class QXBMusicManagerGroup
{
    public int indexReadOnly;
    public float Volume = 1f;
    public float Pitch = 1f;
    public float FadeIn = 2f;
    public float FadeOut = 2f;
    public float DelayTimeFadeOut;
    public bool StartBeggining = true;
    public bool Loop = true;
    public AudioClip? Clip;
    public string? ClipName;
    public AudioMixerGroup? Output;
    public AudioSource? Source;
    public string ClipNamePreview = "Assign Clip";
    public SceneEvent PlayMusicImmediatelyEvent = new();
    public SceneEvent PlayMusicDelayEvent = new();
    public SceneEvent StopMusicEvent = new();
    public SceneEvent StopDelayStartMusicEvent = new();

    /// <summary>The group's running volume (and pitch) fade. A new fade kills it first, so a long fade-in overtaken by
    /// a shorter fade-out can never bring stopped music back.</summary>
    [NonSerialized] public Tween Fade;
    [NonSerialized] public Tween PitchFade;

    /// <summary>For the editor: no clip is set, so the key is shown.</summary>
    public bool ShowClipName => Clip is null;

    public void AssignClipName() => ClipNamePreview = Clip is not null ? Clip.Name : ClipName ?? "";
}

/// <summary>
/// The game's music: groups addressed by index, each with its own source under the manager. A play makes the source
/// when needed (silent at first) and fades it to the group's volume; a stop fades it to 0 and leaves it playing, so the
/// next play resumes where it was. All waits and fades run on game time. Operations on a group whose source does not
/// exist yet skip that group; an index outside the groups is logged and ignored.
/// </summary>
public sealed class QXB_MusicManager : Component
{
    public const string ObjectName = "--MusicManager--";

    public bool PoolSourceInStart;
    public float PoolTime = 1f;
    public QXBMusicManagerGroup[] MusicGroup = Array.Empty<QXBMusicManagerGroup>();
    public float Volume = 1f;
    public float FadeIn = 2f;
    public float FadeOut = 2f;
    public float DelayTimeFadeOut;
    public bool StartBeggining = true;

    /// <summary>For the editor: the manager's object does not carry its expected name.</summary>
    public bool SetNameButton => SceneObject.Name != ObjectName;

    public void SetNameOfGameobject() => SceneObject.Name = ObjectName;

    protected override void OnStart()
    {
        if (PoolSourceInStart) StartRoutine(PoolSources());
    }

    private IEnumerator PoolSources()
    {
        yield return Wait.Seconds(PoolTime);
        for (int i = 0; i < MusicGroup.Length; i++) CreateAudioSource(i);
    }

    private QXBMusicManagerGroup? Group(int index)
    {
        if (index >= 0 && index < MusicGroup.Length) return MusicGroup[index];
        Log.Current.Warning($"Music group {index} does not exist ({MusicGroup.Length} groups).");
        return null;
    }

    // ---- sources -------------------------------------------------------------------------------------------------

    /// <summary>Makes the group's source under the manager, with its clip or the clip loaded by its key.</summary>
    public void CreateAudioSource(int index)
    {
        QXBMusicManagerGroup? g = Group(index);
        if (g is null) return;
        SceneObject obj = World!.CreateObject(g.Clip?.Name ?? g.ClipName ?? "Music " + index, Transform);
        AudioSource s = obj.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        if (g.Clip is not null)
        {
            s.Clip = g.Clip;
            SetNewAudioSource(s, index);
            return;
        }
        if (string.IsNullOrEmpty(g.ClipName)) return;
        World.Assets.LoadAsync<AudioClip>(g.ClipName).Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is null || !s.Exists) return;
            s.Clip = h.Result;
            SetNewAudioSource(s, index);
        };
    }

    /// <summary>Registers a made source with its group, silent until a fade raises it.</summary>
    public void SetNewAudioSource(AudioSource source, int index)
    {
        QXBMusicManagerGroup? g = Group(index);
        if (g is null) return;
        source.Volume = 0f;
        source.Pitch = g.Pitch;
        source.Priority = 0;
        g.Source = source;
        source.Loop = g.Loop;
        source.OutputGroup = g.Output;
        source.PlayOnAwake = false;
    }

    private bool Ready(QXBMusicManagerGroup g) => g.Source is not null && g.Source.Exists;

    // ---- play and stop -------------------------------------------------------------------------------------------

    public void PlayMusic(int index)
    {
        QXBMusicManagerGroup? g = Group(index);
        if (g is not null) StartRoutine(PlayRoutine(g));
    }

    private IEnumerator PlayRoutine(QXBMusicManagerGroup g)
    {
        if (g.StartBeggining)
        {
            if (g.Source is null) CreateAudioSource(Array.IndexOf(MusicGroup, g));
            while (!Ready(g)) yield return null;
            if (!g.Source!.IsPlaying) g.Source.Play();
        }
        if (!Ready(g)) yield break;
        AudioSource s = g.Source!;
        s.Pitch = g.Pitch;
        FadeTo(g, g.Volume, g.FadeIn);
        g.PlayMusicImmediatelyEvent.Raise();
        StartRoutine(DelayEvent(g.DelayTimeFadeOut, g.PlayMusicDelayEvent));
    }

    private static IEnumerator DelayEvent(float seconds, SceneEvent e)
    {
        yield return Wait.Seconds(seconds);
        e.Raise();
    }

    public void StopMusic(int index)
    {
        QXBMusicManagerGroup? g = Group(index);
        if (g is null) return;
        g.StopMusicEvent.Raise();
        StartRoutine(StopRoutine(g));
    }

    private IEnumerator StopRoutine(QXBMusicManagerGroup g)
    {
        yield return Wait.Seconds(g.DelayTimeFadeOut);
        if (!Ready(g)) yield break;
        FadeTo(g, 0f, g.FadeOut);
        g.StopDelayStartMusicEvent.Raise();
    }

    /// <summary>Fades the group's volume, killing the group's running fade first.</summary>
    private static void FadeTo(QXBMusicManagerGroup g, float volume, float seconds)
    {
        g.Fade.Kill();
        g.PitchFade.Kill();
        g.Fade = Tween.To(g.Source!, static o => ((AudioSource)o).Volume, static (o, v) => ((AudioSource)o).Volume = v, volume, seconds);
    }

    public void StopMusicWithPitch(int index)
    {
        QXBMusicManagerGroup? g = Group(index);
        if (g is null || !Ready(g)) return;
        FadeTo(g, 0f, g.FadeOut);
        g.PitchFade = Tween.To(g.Source!, static o => ((AudioSource)o).Pitch, static (o, v) => ((AudioSource)o).Pitch = v, 0f, g.FadeOut);
    }

    public void StartMusic(int index)
    {
        QXBMusicManagerGroup? g = Group(index);
        if (g is not null) StartRoutine(StartRoutineOf(g, index));
    }

    private IEnumerator StartRoutineOf(QXBMusicManagerGroup g, int index)
    {
        if (g.Source is null) CreateAudioSource(index);
        while (!Ready(g)) yield return null;
        g.Source!.Pitch = g.Pitch;
        g.Source.Play();
    }

    public void StopOnlyThisMusic(int index)
    {
        QXBMusicManagerGroup? g = Group(index);
        if (g is not null && Ready(g)) g.Source!.Stop();
    }

    public void PauseOnlyThisMusic(int index)
    {
        QXBMusicManagerGroup? g = Group(index);
        if (g is not null && Ready(g)) g.Source!.Pause();
    }

    public void PauseAllMusic()
    {
        foreach (QXBMusicManagerGroup g in MusicGroup) if (Ready(g)) g.Source!.Pause();
    }

    public void StopAllMusic()
    {
        foreach (QXBMusicManagerGroup g in MusicGroup) if (Ready(g)) g.Source!.Stop();
    }

    public void MuteAllMusic()
    {
        foreach (QXBMusicManagerGroup g in MusicGroup)
        {
            if (!Ready(g)) continue;
            g.Fade.Kill();
            g.Source!.Volume = 0f;
        }
    }

    public void PlayAllMusic() => StartRoutine(PlayAllRoutine());

    private IEnumerator PlayAllRoutine()
    {
        for (int i = 0; i < MusicGroup.Length; i++)
        {
            QXBMusicManagerGroup g = MusicGroup[i];
            if (g.Source is null) CreateAudioSource(i);
            while (!Ready(g)) yield return null;
            g.Source!.Play();
        }
    }

    // ---- values --------------------------------------------------------------------------------------------------

    public void SetFadeIn(int value) => FadeIn = value;
    public void SetFadeOut(int value) => FadeOut = value;
    public void SetVolume(int value) => Volume = value;
    public void SetDelayTimeFadeOut(int value) => DelayTimeFadeOut = value;
    public void SetStartBeginning(int value) => StartBeggining = value != 0;

    public void AssignFadeIn(int index) { if (Group(index) is { } g) g.FadeIn = FadeIn; }
    public void AssignFadeOut(int index) { if (Group(index) is { } g) g.FadeOut = FadeOut; }
    public void AssignVolume(int index) { if (Group(index) is { } g) g.Volume = Volume; }
    public void AssignDelayTimeFadeOut(int index) { if (Group(index) is { } g) g.DelayTimeFadeOut = DelayTimeFadeOut; }
    public void AssignStartBeginning(int index) { if (Group(index) is { } g) g.StartBeggining = StartBeggining; }
}
