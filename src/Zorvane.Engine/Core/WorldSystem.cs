namespace Zorvane.Engine;

/// <summary>
/// A facility of the world with hooks into the frame (physics, input, tweens, interface, audio…). A system is made on
/// first use through <see cref="World.System{T}"/> and lives as long as its world. Hooks run in the order systems were
/// made, within their phase.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Called once when the system joins its world.</summary>
    protected internal virtual void OnAttach() { }

    /// <summary>Physics phase, once per fixed step, after the components' physics-step calls.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>Input phase: sample the frame's input.</summary>
    protected internal virtual void SampleInput() { }

    /// <summary>Tween phase, after routines and invocations.</summary>
    protected internal virtual void AdvanceTweens() { }

    /// <summary>After the late-frame calls, before drawing (layouts, cameras, audio).</summary>
    protected internal virtual void BeforeDraw() { }

    /// <summary>After the end-of-frame routines and before destroyed objects leave the hierarchy.</summary>
    protected internal virtual void EndOfFrame() { }
}
