using Zorvane.Engine;

namespace quillmoor.datausage.runtime;

/// <summary>
/// Turns the consent popup's closed event (with whether the stored answer is Yes) into one event raised only for Yes,
/// so that everything that may reach an outside service (analytics) is wired to start on a stored Yes and never
/// before, and a No starts nothing.
/// </summary>
public sealed class ConsentAnswerRelay : Component
{
    /// <summary>Raised each time the flow ends with a stored Yes.</summary>
    public SceneEvent ConsentGiven = new();

    /// <summary>Wired to the closed event.</summary>
    public void Relay(bool accepted)
    {
        if (accepted) ConsentGiven.Raise();
    }
}
