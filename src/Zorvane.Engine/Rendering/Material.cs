namespace Zorvane.Engine;

/// <summary>
/// Surface values of mesh renderers: a main colour, named float and colour properties, and keyword switches.
/// Materials are shared data: every renderer that points at one draws with the same values, so a change shows on all
/// of them. A renderer that wants its own values asks for <see cref="MeshRenderer.Material"/>, which copies the shared
/// material the first time.
/// </summary>
/// <remarks>
/// What the host's lit shader reads (other names are kept as data for game code and ignored when drawing):
/// <list type="bullet">
/// <item><see cref="Color"/> (also the colour property "_Color"): multiplies each renderer's own colour.</item>
/// <item>"_EmissionColor": added light, only while the keyword "_EMISSION" is enabled.</item>
/// <item>"_Damage" (0–1): the hit flash; mixes the surface towards white.</item>
/// </list>
/// </remarks>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";
    public const string DamageProperty = "_Damage";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        _colors[ColorProperty] = Color.White;
    }

    /// <summary>The renderer this material was copied for; null for a shared material.</summary>
    internal MeshRenderer? Owner { get; set; }

    /// <summary>Bumped on every write, so a reader can tell that values changed.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour (the colour property "_Color").</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The float property, or <paramref name="fallback"/> when the material has none of that name.</summary>
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out float v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour property, or <paramref name="fallback"/> (white when not given) when it is missing.</summary>
    public Color GetColor(string name, Color? fallback = null) =>
        _colors.TryGetValue(name, out Color v) ? v : fallback ?? Color.White;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);


    /// <summary>A new material with the same name (plus " (Instance)"), properties and keywords.</summary>
    public Material Copy()
    {
        var copy = new Material(Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? Name : Name + " (Instance)");
        // An own copy is made to be written: room for a float its source lacks (a hit's flash, a fade) is made now
        // rather than at that first write in play. Colours have room already (the main colour is always there).
        copy._floats.EnsureCapacity(_floats.Count + 1);
        copy.CopyValuesFrom(this);
        return copy;
    }

    /// <summary>Overwrites every property and keyword with <paramref name="source"/>'s.</summary>
    public void CopyValuesFrom(Material source)
    {
        if (ReferenceEquals(source, this)) return;
        _floats.Clear();
        _colors.Clear();
        _keywords.Clear();
        foreach (KeyValuePair<string, float> p in source._floats) _floats[p.Key] = p.Value;
        foreach (KeyValuePair<string, Color> p in source._colors) _colors[p.Key] = p.Value;
        foreach (string k in source._keywords) _keywords.Add(k);
        Version++;
    }
}
