using Zorvane.Engine;

namespace quillmoor.audiomanager;

/// <summary>A playable sound event, shared by every component that references it.</summary>
public abstract class QXB_AudioEvent : Asset
{
    /// <summary>Plays the event at <paramref name="position"/> (none: wherever the chosen source stands).</summary>
    public abstract void Play(Transform? position);
}
