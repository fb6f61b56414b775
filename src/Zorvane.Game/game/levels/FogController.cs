using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// The scene's fog animator: fades the height fog's intensity in and out (the intro and the restart) and gives each
/// newly entered area a fog colour from <see cref="_targetFogColor"/>. It only writes the shared fog settings and tells
/// their listeners; the host draws what the settings hold.
/// </summary>
/// <remarks>
/// A colour tween works on its own copy of the height-fog gradient, started from the colour the settings hold at that
/// moment, and writes only the first colour key; two tweens that overlap both write until the older one ends, the newer
/// writing last in each frame. An empty palette keeps the colour and says so once.
/// </remarks>
public sealed class FogController : Component
{
    private static readonly WorldSingleton<FogController> s_instance = new();

    public FogSettings? _fogSettings;
    public Color[] _targetFogColor = Array.Empty<Color>();
    /// <summary>Seconds of the next intensity tween (read when it starts).</summary>
    public float FogIntensityDuration = 2f;
    /// <summary>Seconds of a colour tween.</summary>
    public float ColorDuration = 2f;

    private bool _emptyPaletteLogged;

    private static readonly Func<EngineObject, float> s_getIntensity = static c => ((FogController)c).Intensity;
    private static readonly Action<EngineObject, float> s_setIntensity = static (c, v) => ((FogController)c).Intensity = v;

    public static FogController? Instance => s_instance.Instance;

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>The settings written: the assigned ones, else the world's.</summary>
    public FogSettings Settings => _fogSettings ??= World!.System<RenderEnvironment>().Fog;

    private float Intensity
    {
        get => Settings.Intensity;
        set
        {
            FogSettings fog = Settings;
            fog.Intensity = value;
            if (fog.HasListeners) fog.NotifyChanged();
        }
    }

    /// <summary>Tweens the intensity to <paramref name="target"/> over <see cref="FogIntensityDuration"/> seconds, ease
    /// in-out quadratic; a duration of 0 sets it at the next step.</summary>
    public void SetFogIntensity(float target) =>
        Tween.To(this, s_getIntensity, s_setIntensity, target, Math.Max(0f, FogIntensityDuration)).SetEase(Ease.InOutQuad);

    /// <summary>Sets the intensity at once.</summary>
    public void SetFogIntensityFast(float value) => Intensity = value;

    public void SetHeightFogIntensityDuration(float seconds) => FogIntensityDuration = seconds;

    /// <summary>Switches the height fog on or off.</summary>
    public void SetFogStatus(bool on)
    {
        FogSettings fog = Settings;
        fog.Enabled = on;
        if (fog.HasListeners) fog.NotifyChanged();
    }

    /// <summary>Tweens the first colour key of a copy of the height-fog gradient toward a colour drawn from the palette
    /// over <see cref="ColorDuration"/> seconds, installing the copy at every step.</summary>
    public void SetFogColor()
    {
        if (_targetFogColor is null || _targetFogColor.Length == 0)
        {
            if (!_emptyPaletteLogged) World!.Log.Warning("FogController: the fog colour palette is empty; the fog keeps its colour.");
            _emptyPaletteLogged = true;
            return;
        }
        Gradient current = Settings.HeightFogGradient;
        var colorKeys = (GradientColorKey[])current.ColorKeys.Clone();
        var alphaKeys = (GradientAlphaKey[])current.AlphaKeys.Clone();
        var gradient = new Gradient(colorKeys, alphaKeys);
        var step = new ColorStep(this, gradient, colorKeys, alphaKeys);
        Color start = colorKeys.Length > 0 ? colorKeys[0].Color : Settings.Color;
        Color target = _targetFogColor[World!.Random.Range(0, _targetFogColor.Length)];
        step.Value = start;
        Tween.To(this, step.Read, step.Write, target, ColorDuration).SetEase(Ease.InOutQuad);
    }

    /// <summary>One colour tween's gradient copy and the step that writes it.</summary>
    private sealed class ColorStep(FogController owner, Gradient gradient, GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        public Color Value;

        public Color Read() => Value;

        public void Write(Color color)
        {
            Value = color;
            GradientColorKey[] keys = colorKeys;
            if (keys.Length == 0) return;
            keys[0] = new GradientColorKey(color, keys[0].Time);
            gradient.SetKeys(keys, alphaKeys);
            FogSettings fog = owner.Settings;
            fog.HeightFogGradient = gradient;
            if (fog.HasListeners) fog.NotifyChanged();
        }
    }
}
