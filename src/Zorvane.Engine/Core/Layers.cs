namespace Zorvane.Engine;

/// <summary>The world's 32 layer names. Layer 0 is "Default"; content names the rest.</summary>
public sealed class Layers
{
    private readonly string[] _names = new string[32];

    public Layers()
    {
        for (int i = 0; i < 32; i++) _names[i] = "";
        _names[0] = "Default";
    }

    public void Define(int index, string name) => _names[index] = name;

    /// <summary>The index of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (_names[i] == name && name.Length > 0) return i;
        }
        return -1;
    }

    public string LayerToName(int index) => index is >= 0 and < 32 ? _names[index] : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public const int Everything = ~0;
}
