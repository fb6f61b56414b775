using System.Collections.Concurrent;

namespace Zorvane.Engine;

/// <summary>
/// Work handed to the main loop from anywhere (other threads, asynchronous completions). Drained once a frame,
/// after routines and delayed invocations. Also serves as the synchronisation context of the world's frame, so an
/// awaited task resumes on the main loop.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly World _world;

    internal MainThreadQueue(World world) => _world = world;

    public void Post(Action action) => _queue.Enqueue((static s => ((Action)s!)(), action));

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; work queued while draining waits for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"Main-thread task failed: {ex}");
            }
        }
    }
}
