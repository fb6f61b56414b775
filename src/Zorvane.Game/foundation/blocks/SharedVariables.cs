using Zorvane.Engine;

namespace QXB_Tools.Variables;

/// <summary>
/// A shared integer that several components read and change through their events. Shared variables are JSON assets
/// under content/Config/Variables/ loaded by path (<c>world.Resources.Load&lt;QXBIntVariables&gt;("Config/Variables/…")</c>):
/// one instance per world, starting from the file's value when the world first loads it, kept across scene reloads and
/// never saved.
/// </summary>
public sealed class QXBIntVariables : Asset
{
    public int Value;

    public void IncreaseValue(int i) => Value += i;

    public void DecreaseValue(int i) => Value -= i;

    public void ResetThisValue(int i) => Value = i;
}

/// <summary>A shared float (see <see cref="QXBIntVariables"/> for how shared variables live).</summary>
public sealed class QXBFloatVariables : Asset
{
    public float Value;

    public void IncreaseValue(float i) => Value += i;

    public void DecreaseValue(float i) => Value -= i;

    public void ResetThisValue(float i) => Value = i;
}

/// <summary>A shared flag (see <see cref="QXBIntVariables"/> for how shared variables live).</summary>
public sealed class QXBBoolVariables : Asset
{
    public bool Value;

    public void ChangeValue(bool value) => Value = value;
}
