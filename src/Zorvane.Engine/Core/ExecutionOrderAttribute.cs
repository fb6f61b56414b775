namespace Zorvane.Engine;

/// <summary>
/// Declares where a component class runs relative to others (ascending; default 0). Creation, enabling,
/// first run and the per-frame calls all follow it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
