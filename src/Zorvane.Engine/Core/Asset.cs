namespace Zorvane.Engine;

/// <summary>
/// A shared data asset (configuration, shared variable). Assets are plain data objects, mutable at run time and
/// never persisted by the engine. <see cref="OnLoaded"/> runs once, when the resources loader first hands the asset out.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Marks the asset released; references to it then read as missing.</summary>
    public void Release() => Exists = false;

    /// <summary>Called once when the asset is first loaded by path (the asset's enable step).</summary>
    protected internal virtual void OnLoaded() { }
}
