namespace Zorvane.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed or released object keeps its C# reference alive, so liveness is asked with
/// <see cref="Exists"/> (or <see cref="Alive"/>, which treats null and destroyed alike), never with == null alone.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>A process-wide creation number; used for stable ordering (overlap results, scene walks).</summary>
    public int InstanceId { get; private set; } = Interlocked.Increment(ref s_nextId);

    /// <summary>Gives a field-by-field copy its own creation number.</summary>
    private protected void TakeNewInstanceId() => InstanceId = Interlocked.Increment(ref s_nextId);

    public virtual string Name { get; set; } = "";

    /// <summary>False from the moment the object is destroyed or released.</summary>
    public bool Exists { get; private protected set; } = true;

    /// <summary>True when <paramref name="obj"/> is a live reference: not null and not destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.Exists;

    public override string ToString() => Name;
}
