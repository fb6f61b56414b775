using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>
/// Plays a sound effect at this object's transform, for events without arguments (a gun's shot): wiring the event to
/// <see cref="Play"/> keeps the position in the copy a template makes, where a fixed transform argument would not.
/// </summary>
public sealed class AudioPlayHere : Component
{
    public QXB_AudioEvent? sound;

    public void Play()
    {
        if (EngineObject.Alive(sound)) sound.Play(Transform);
    }
}
