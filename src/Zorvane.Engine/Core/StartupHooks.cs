namespace Zorvane.Engine;

/// <summary>
/// Operations that run once per world, right after its first scene has been built: every component the scene made
/// active has been created and enabled by then (so a scene singleton's <c>Instance</c> is set), and none has had its
/// first run yet. This is the place for start-up flows that need the scene in place but must not wait for a frame.
/// </summary>
/// <remarks>
/// Operations registered before or while the first scene is built run after it, in the order they were registered;
/// one that throws is logged and the next still runs. Once they have run, the moment has passed: a later registration
/// (for example by a scene builder running again on a reload) is ignored, so a reload never runs them a second time.
/// </remarks>
public sealed class StartupHooks : WorldSystem
{
    private readonly List<Action> _afterFirstScene = new();

    /// <summary>True once the operations have run (after the world's first scene was built).</summary>
    public bool HasRun { get; private set; }

    /// <summary>Registers <paramref name="operation"/> to run once after the first scene is built; false when that
    /// moment has already passed (the operation is not kept).</summary>
    public bool AfterFirstScene(Action operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (HasRun) return false;
        _afterFirstScene.Add(operation);
        return true;
    }

    /// <summary>Called by the world when a scene build has finished.</summary>
    internal void SceneBuilt()
    {
        if (HasRun) return;
        HasRun = true;
        for (int i = 0; i < _afterFirstScene.Count; i++)
        {
            try
            {
                _afterFirstScene[i]();
            }
            catch (Exception ex)
            {
                World.Log.Error($"Start-up operation failed: {ex}");
            }
        }
        _afterFirstScene.Clear();
    }
}
