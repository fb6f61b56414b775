using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>Switches a list of components off or on together; scene events call it.</summary>
public sealed class ComponentDisabler : Component
{
    public List<Component> Components = new();

    public void Disable()
    {
        foreach (Component c in Components)
        {
            if (EngineObject.Alive(c)) c.IsEnabled = false;
        }
    }

    public void Enable()
    {
        foreach (Component c in Components)
        {
            if (EngineObject.Alive(c)) c.IsEnabled = true;
        }
    }
}
