namespace Zorvane.Engine;

/// <summary>
/// Runs a tick in the main-thread phase of every frame (phase 4, after routines and delayed invocations) for as long
/// as the tick says work is pending. It rides the world's <see cref="MainThreadQueue"/>: a tick posted while the queue
/// drains runs at the next frame's drain, so each frame sees exactly one tick. Costs nothing while idle.
/// </summary>
internal sealed class MainPhasePump
{
    private readonly World _world;
    private readonly Func<bool> _tick;
    private readonly Action _run;
    private bool _posted;

    /// <param name="world">The world whose main phase runs the work.</param>
    /// <param name="tick">Does the frame's work; returns true while more work is pending.</param>
    public MainPhasePump(World world, Func<bool> tick)
    {
        _world = world;
        _tick = tick;
        _run = Run;
    }

    /// <summary>Makes sure a tick is queued (call after adding work).</summary>
    public void Wake()
    {
        if (_posted) return;
        _posted = true;
        _world.MainThread.Post(_run);
    }

    private void Run()
    {
        _posted = false;
        if (_tick()) Wake();
    }
}
