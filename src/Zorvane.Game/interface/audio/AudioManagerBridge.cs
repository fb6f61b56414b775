using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>
/// The screens' way to the music: one event per operation of <see cref="QXB_MusicManager"/>, wired to it by the scene,
/// and an operation raising each (for wiring from other events). One per world, kept across scene loads; a later copy
/// goes with its scene object. A bridge made by <see cref="Instance"/> when the scene holds none has no listeners.
/// </summary>
public sealed class AudioManagerBridge : Component
{
    public const string ObjectName = "AudioManagerBridge";

    private static readonly WorldSingleton<AudioManagerBridge> s_instance = new();

    public SceneEvent<int> PlayMusicEvent = new();
    public SceneEvent<int> StopMusicWithPitchEvent = new();
    public SceneEvent<int> StopMusicEvent = new();
    public SceneEvent<int> StartMusicEvent = new();
    public SceneEvent<int> StopOnlyThisMusicEvent = new();
    public SceneEvent<int> PauseOnlyThisMusicEvent = new();
    public SceneEvent PauseAllMusicEvent = new();
    public SceneEvent PlayAllMusicEvent = new();
    public SceneEvent StopAllMusicEvent = new();
    public SceneEvent MuteAllMusicEvent = new();
    public SceneEvent<int> SetFadeInEvent = new();
    public SceneEvent<int> SetFadeOutEvent = new();
    public SceneEvent<int> SetVolumeEvent = new();
    public SceneEvent<int> SetDelayTimeFadeOutEvent = new();
    public SceneEvent<int> SetStartBeginningEvent = new();
    public SceneEvent<int> AssignFadeInEvent = new();
    public SceneEvent<int> AssignFadeOutEvent = new();
    public SceneEvent<int> AssignVolumeEvent = new();
    public SceneEvent<int> AssignDelayTimeFadeOutEvent = new();
    public SceneEvent<int> AssignStartBeginningEvent = new();

    /// <summary>The world's bridge: the one registered, else any in the scene, else a new object "AudioManagerBridge".</summary>
    public static AudioManagerBridge? Instance
    {
        get
        {
            AudioManagerBridge? held = s_instance.Instance;
            if (held is not null) return held;
            World? world = World.Current;
            if (world is null) return null;
            held = world.FindFirst<AudioManagerBridge>();
            if (held is not null) return held;
            return world.CreateObject(ObjectName).AddComponent<AudioManagerBridge>();
        }
    }

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    public void PlayMusic(int index) => PlayMusicEvent.Raise(index);
    public void StopMusicWithPitch(int index) => StopMusicWithPitchEvent.Raise(index);
    public void StopMusic(int index) => StopMusicEvent.Raise(index);
    public void StartMusic(int index) => StartMusicEvent.Raise(index);
    public void StopOnlyThisMusic(int index) => StopOnlyThisMusicEvent.Raise(index);
    public void PauseOnlyThisMusic(int index) => PauseOnlyThisMusicEvent.Raise(index);
    public void PauseAllMusic() => PauseAllMusicEvent.Raise();
    public void PlayAllMusic() => PlayAllMusicEvent.Raise();
    public void StopAllMusic() => StopAllMusicEvent.Raise();
    public void MuteAllMusic() => MuteAllMusicEvent.Raise();
    public void SetFadeIn(int value) => SetFadeInEvent.Raise(value);
    public void SetFadeOut(int value) => SetFadeOutEvent.Raise(value);
    public void SetVolume(int value) => SetVolumeEvent.Raise(value);
    public void SetDelayTimeFadeOut(int value) => SetDelayTimeFadeOutEvent.Raise(value);
    public void SetStartBeginning(int value) => SetStartBeginningEvent.Raise(value);
    public void AssignFadeIn(int index) => AssignFadeInEvent.Raise(index);
    public void AssignFadeOut(int index) => AssignFadeOutEvent.Raise(index);
    public void AssignVolume(int index) => AssignVolumeEvent.Raise(index);
    public void AssignDelayTimeFadeOut(int index) => AssignDelayTimeFadeOutEvent.Raise(index);
    public void AssignStartBeginning(int index) => AssignStartBeginningEvent.Raise(index);
}
