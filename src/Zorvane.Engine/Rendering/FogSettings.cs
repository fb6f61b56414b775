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

    /// <summary>The fog's colour as drawn: the colour of the first colour key of <see cref="HeightFogGradient"/>.
    /// Writing it changes that key in place and leaves the other keys alone.</summary>
    public Color Color
    {
        get => _gradient.ColorKeys.Length > 0 ? _gradient.ColorKeys[0].Color : default;
        set
        {
            if (_gradient.ColorKeys.Length == 0) _gradient.SetKeys(new[] { new GradientColorKey(value, 0f) }, _gradient.AlphaKeys);
            else _gradient.ColorKeys[0] = new GradientColorKey(value, _gradient.ColorKeys[0].Time);
        }
    }

    private Gradient _gradient = new(
        new[] { new GradientColorKey(new Color(0.55f, 0.6f, 0.68f), 0f), new GradientColorKey(new Color(0.55f, 0.6f, 0.68f), 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });

    /// <summary>The height fog's colour over height: colour keys and alpha keys. The host draws the colour of the first
    /// colour key (<see cref="Color"/>). Installing a gradient takes it as it is (not a copy); none installs an empty
    /// one.</summary>
    public Gradient HeightFogGradient
    {
        get => _gradient;
        set => _gradient = value ?? new Gradient(Array.Empty<GradientColorKey>(), Array.Empty<GradientAlphaKey>());
    }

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

/// <summary>One colour key of a <see cref="Gradient"/>: a colour at a time from 0 to 1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>One alpha key of a <see cref="Gradient"/>: an alpha at a time from 0 to 1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// A colour ramp given by colour keys and alpha keys. <see cref="SetKeys"/> takes the arrays as they are, so a caller
/// that keeps its arrays can change a key and apply them again without allocating.
/// </summary>
public sealed class Gradient
{
    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public GradientColorKey[] ColorKeys { get; private set; } = Array.Empty<GradientColorKey>();

    public GradientAlphaKey[] AlphaKeys { get; private set; } = Array.Empty<GradientAlphaKey>();

    /// <summary>Uses <paramref name="colorKeys"/> and <paramref name="alphaKeys"/> as the gradient's keys (none: no
    /// keys).</summary>
    public void SetKeys(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys)
    {
        ColorKeys = colorKeys ?? Array.Empty<GradientColorKey>();
        AlphaKeys = alphaKeys ?? Array.Empty<GradientAlphaKey>();
    }
}

/// <summary>
/// The world's scene-wide look: the fog settings in use and the ambient light. A scene installs its own fog settings
/// asset by assigning <see cref="Fog"/>; until then the world has a default one.
/// </summary>
/// <remarks>
/// The sky: <see cref="SkyMaterial"/> carries the float "_Exposure"; <see cref="RefreshEnvironmentLighting"/> reads it
/// into <see cref="LightScale"/> (exposure ÷ <see cref="ReferenceExposure"/>), which the host multiplies into the sky's
/// colour (the camera's clear colour) and the ambient light. Writing the material alone changes nothing drawn until the
/// refresh, as with a baked sky. The fog and outline passes are <see cref="FogFeature"/> and <see cref="OutlineFeature"/>;
/// <see cref="PostProcessing"/> switches the full-screen pass (vignette and contrast) drawn over the scene.
/// </remarks>
public sealed class RenderEnvironment : WorldSystem
{
    public const string ExposureProperty = "_Exposure";

    private FogSettings _fog = new();

    /// <summary>The fog pass: off, the scene draws without fog whatever <see cref="Fog"/> says.</summary>
    public RenderFeature FogFeature { get; } = new("Fog");

    /// <summary>The outline pass: a dark inverted hull around every renderer marked <see cref="MeshRenderer.Outline"/>.</summary>
    public RenderFeature OutlineFeature { get; } = new("Outlines");

    /// <summary>The full-screen pass over the scene (under the interface).</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>The sky's material; none means a sky at its reference exposure.</summary>
    public Material? SkyMaterial { get; set; }

    /// <summary>The exposure at which the sky and ambient light are drawn as given.</summary>
    public float ReferenceExposure { get; set; } = 1f;

    /// <summary>What the last refresh read from the sky: 1 without a sky, never below 0 and at most 4.</summary>
    public float LightScale { get; private set; } = 1f;

    /// <summary>The fog strength the host draws: none while the fog pass is off.</summary>
    public float DrawnFogIntensity => FogFeature.Active ? _fog.EffectiveIntensity : 0f;

    /// <summary>Reads the sky's exposure into <see cref="LightScale"/>.</summary>
    public void RefreshEnvironmentLighting()
    {
        Material? sky = SkyMaterial;
        if (sky is null || !sky.HasFloat(ExposureProperty) || !(ReferenceExposure > 0f))
        {
            LightScale = 1f;
            return;
        }
        float scale = sky.GetFloat(ExposureProperty) / ReferenceExposure;
        LightScale = float.IsFinite(scale) ? Math.Clamp(scale, 0f, 4f) : 1f;
    }

    public FogSettings Fog
    {
        get => _fog;
        set => _fog = value ?? new FogSettings();
    }

    /// <summary>Light that reaches every surface from above (sky) and from below (ground), mixed by surface direction.</summary>
    public Color AmbientSky { get; set; } = new(0.42f, 0.45f, 0.52f);

    public Color AmbientGround { get; set; } = new(0.22f, 0.2f, 0.2f);
}
