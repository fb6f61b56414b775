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

    /// <summary>Phase 1, once per fixed step of <paramref name="dt"/> scaled seconds, after the components'
    /// physics-step calls (bodies, motors, triggers and contacts).</summary>
    protected internal virtual void OnFixedStep(float dt) { }

    /// <summary>Phase 2, after the physics steps and before the first-run and per-frame calls (input is sampled,
    /// sound moves on).</summary>
    protected internal virtual void OnBeforeUpdate() { }

    /// <summary>Phase 5, after routines, invocations and the main-thread queue, before the late-frame calls (tweens,
    /// animators, the advert stand-in).</summary>
    protected internal virtual void OnAnimate() { }

    /// <summary>Phase 6, after the late-frame calls and before the host draws (layouts, cameras, audio mixing).</summary>
    protected internal virtual void OnBeforeDraw() { }

    /// <summary>Phase 8, after the end-of-frame routines and before destroyed objects leave the hierarchy.</summary>
    protected internal virtual void OnEndOfFrame() { }
}
