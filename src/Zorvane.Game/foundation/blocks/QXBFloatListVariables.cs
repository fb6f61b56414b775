using Zorvane.Engine;

/// <summary>
/// A shared list of floats (see <c>QXBIntVariables</c> for how shared variables live). An operation on an index
/// outside the list changes nothing and logs an error naming the asset and the index, rather than throwing into the
/// event that called it.
/// </summary>
public sealed class QXBFloatListVariables : Asset
{
    public List<float> Value = new();

    public void IncreaseValue(float newValue, int index)
    {
        if (InRange(index)) Value[index] += newValue;
    }

    public void DecreaseValue(float newValue, int index)
    {
        if (InRange(index)) Value[index] -= newValue;
    }

    public void ResetThisValue(float newValue, int index)
    {
        if (InRange(index)) Value[index] = newValue;
    }

    public void AddNewValue(float value) => Value.Add(value);

    /// <summary>Removes the first element equal to <paramref name="value"/>, if any.</summary>
    public void RemoveThisValue(float value) => Value.Remove(value);

    public void ClearAllValues() => Value.Clear();

    private bool InRange(int index)
    {
        if (index >= 0 && index < Value.Count) return true;
        Log.Current.Error($"QXBFloatListVariables '{Name}': index {index} is outside the list of {Value.Count}; nothing changes.");
        return false;
    }
}
