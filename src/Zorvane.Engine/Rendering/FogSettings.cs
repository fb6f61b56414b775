namespace Zorvane.Engine;

/// <summary>
/// The scene's fog: a switch, an intensity from 0 (none) to 1 (full), a colour, and the distances from the camera
/// where it begins and where it reaches its full intensity. The host reads the values every frame; code that changes
/// them raises <see cref="Changed"/> with <see cref="NotifyChanged"/> so other listeners can re-read them.
/// </summary>
public sealed class FogSettings : Asset
{
    private float _intensity = 1f;

    public FogSettings(string name = "Fog") => Name = name;

    public bool Enabled { get; set; } = true;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    public Color Color { get; set; } = new(0.55f, 0.6f, 0.68f);

    /// <summary>Distance from the camera, in metres, where fog begins.</summary>
    public float StartDistance { get; set; } = 15f;

    /// <summary>Distance from the camera, in metres, where fog reaches <see cref="Intensity"/>.</summary>
    public float EndDistance { get; set; } = 70f;

    /// <summary>The fog's strength as drawn: <see cref="Intensity"/> when enabled, else 0.</summary>
    public float EffectiveIntensity => Enabled ? _intensity : 0f;

    private readonly List<Action<FogSettings>> _listeners = new();

    /// <summary>Raised by <see cref="NotifyChanged"/> after values were changed, listeners in the order added.</summary>
    public event Action<FogSettings> Changed
    {
        add => _listeners.Add(value);
        remove => _listeners.Remove(value);
    }

    public bool HasListeners => _listeners.Count > 0;

    /// <summary>Tells listeners that values changed. A listener that throws is logged and the next one still runs;
    /// one added during the notification is first called at the next. Allocates nothing.</summary>
    public void NotifyChanged()
    {
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](this);
            }
            catch (Exception ex)
            {
                Log.Current.Error($"Fog settings listener failed: {ex}");
            }
        }
    }
}

/// <summary>
/// The world's scene-wide look: the fog settings in use and the ambient light. A scene installs its own fog settings
/// asset by assigning <see cref="Fog"/>; until then the world has a default one.
/// </summary>
public sealed class RenderEnvironment : WorldSystem
{
    private FogSettings _fog = new();

    public FogSettings Fog
    {
        get => _fog;
        set => _fog = value ?? new FogSettings();
    }

    /// <summary>Light that reaches every surface from above (sky) and from below (ground), mixed by surface direction.</summary>
    public Color AmbientSky { get; set; } = new(0.42f, 0.45f, 0.52f);

    public Color AmbientGround { get; set; } = new(0.22f, 0.2f, 0.2f);
}
