/*
 * Carries the host's layers through a session: HostApp calls Open once, BeforeStep ahead of each
 * world step, Draw from within that step, and Close on the way out. Open, BeforeStep and Draw
 * catch a throw per layer and hand it to Fail, so the layers after it still run. The flags Fail
 * sets carry over from hook to hook, and Close ignores them.
 */
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// The host's layers, called in the order they were given for every hook (see <see cref="IHostLayer"/>).
/// A layer whose hook throws is logged and switched off, so one broken layer cannot stop the game.
/// </summary>
internal sealed class HostLayers
{
    private readonly IHostLayer[] _layers;
    /// <summary>
    /// Matches _layers by index and is not cleared once set: a layer that throws in BeforeStep
    /// already misses that frame's Draw.
    /// </summary>
    private readonly bool[] _failed;

    public HostLayers(IHostLayer[] layers)
    {
        _layers = layers;
        _failed = new bool[layers.Length];
    }

    public int Count => _layers.Length;

    public void Open(World world)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_failed[i]) continue;
            try
            {
                _layers[i].Open(world);
            }
            catch (Exception ex)
            {
                Fail(i, "Open", ex, world.Log);
            }
        }
    }

    public void BeforeStep(World world)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_failed[i]) continue;
            try
            {
                _layers[i].BeforeStep(world);
            }
            catch (Exception ex)
            {
                Fail(i, "BeforeStep", ex, world.Log);
            }
        }
    }

    public void Draw(World world)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_failed[i]) continue;
            try
            {
                _layers[i].Draw(world);
            }
            catch (Exception ex)
            {
                Fail(i, "Draw", ex, world.Log);
            }
        }
    }

    /// <summary>
    /// Switched-off layers are closed too, so a layer's Close must cope with its own Open having
    /// stopped halfway.
    /// </summary>
    public void Close(Log log)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            try
            {
                _layers[i].Close();
            }
            catch (Exception ex)
            {
                log.Error($"Host layer {_layers[i].GetType().Name} failed in Close: {ex}");
            }
        }
    }

    private void Fail(int index, string hook, Exception ex, Log log)
    {
        _failed[index] = true;
        log.Error($"Host layer {_layers[index].GetType().Name} failed in {hook} and is switched off: {ex}");
    }
}
