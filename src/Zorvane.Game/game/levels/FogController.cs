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
    /// <remarks>The copies are kept for later tweens once theirs have ended (never the one installed), so area entries
    /// allocate nothing once two are kept.</remarks>
    public void SetFogColor()
    {
        if (_targetFogColor is null || _targetFogColor.Length == 0)
        {
            if (!_emptyPaletteLogged) World!.Log.Warning("FogController: the fog colour palette is empty; the fog keeps its colour.");
            _emptyPaletteLogged = true;
            return;
        }
        FogSettings fog = Settings;
        ColorStep step = TakeStep(fog.HeightFogGradient);
        step.CopyFrom(fog.HeightFogGradient);
        step.Value = step.ColorKeys.Length > 0 ? step.ColorKeys[0].Color : fog.Color;
        Color target = _targetFogColor[World!.Random.Range(0, _targetFogColor.Length)];
        Tween.To(this, step.Read, step.Write, target, ColorDuration).SetEase(Ease.InOutQuad).OnComplete(step.Done);
    }

    private readonly List<ColorStep> _freeSteps = new();

    private ColorStep TakeStep(Gradient installed)
    {
        for (int i = _freeSteps.Count - 1; i >= 0; i--)
        {
            ColorStep free = _freeSteps[i];
            if (ReferenceEquals(free.Gradient, installed)) continue;
            _freeSteps.RemoveAt(i);
            return free;
        }
        return new ColorStep(this);
    }

    /// <summary>One colour tween's gradient copy and the calls that read, write and end it.</summary>
    private sealed class ColorStep
    {
        private readonly FogController _owner;
        public readonly Gradient Gradient = new(Array.Empty<GradientColorKey>(), Array.Empty<GradientAlphaKey>());
        public GradientColorKey[] ColorKeys = Array.Empty<GradientColorKey>();
        public GradientAlphaKey[] AlphaKeys = Array.Empty<GradientAlphaKey>();
        public Color Value;
        public readonly Func<Color> Read;
        public readonly Action<Color> Write;
        public readonly Action Done;

        public ColorStep(FogController owner)
        {
            _owner = owner;
            Read = () => Value;
            Write = WriteColor;
            Done = () => _owner._freeSteps.Add(this);
        }

        /// <summary>Copies the keys of <paramref name="source"/> into this step's own arrays.</summary>
        public void CopyFrom(Gradient source)
        {
            if (ColorKeys.Length != source.ColorKeys.Length) ColorKeys = new GradientColorKey[source.ColorKeys.Length];
            if (AlphaKeys.Length != source.AlphaKeys.Length) AlphaKeys = new GradientAlphaKey[source.AlphaKeys.Length];
            Array.Copy(source.ColorKeys, ColorKeys, ColorKeys.Length);
            Array.Copy(source.AlphaKeys, AlphaKeys, AlphaKeys.Length);
            Gradient.SetKeys(ColorKeys, AlphaKeys);
        }

        private void WriteColor(Color color)
        {
            Value = color;
            GradientColorKey[] keys = ColorKeys;
            if (keys.Length == 0) return;
            keys[0] = new GradientColorKey(color, keys[0].Time);
            Gradient.SetKeys(keys, AlphaKeys);
            FogSettings fog = _owner.Settings;
            fog.HeightFogGradient = Gradient;
            if (fog.HasListeners) fog.NotifyChanged();
        }
    }
}
