using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The scene's fog: the palette of area colours, the distances and the tween lengths
/// (content/Config/FogConfig.json). Palette colours are [r, g, b] from 0 to 1.</summary>
public sealed class FogConfig : Asset
{
    public List<float[]> Palette = new()
    {
        new[] { 0.50f, 0.55f, 0.62f }, // blue-grey
        new[] { 0.46f, 0.58f, 0.58f }, // teal
        new[] { 0.55f, 0.50f, 0.62f }, // violet
        new[] { 0.62f, 0.56f, 0.48f }, // amber
    };
    public float StartDistance = 15f;
    public float EndDistance = 65f;
    /// <summary>Seconds of an area's colour tween.</summary>
    public float ColorSeconds = 2f;
    /// <summary>Seconds of the first intensity tween.</summary>
    public float IntensitySeconds = 2f;

    private static readonly FieldRules<FogConfig> s_rules = new FieldRules<FogConfig>()
        .NotNegative(nameof(StartDistance))
        .Positive(nameof(EndDistance))
        .NotNegative(nameof(ColorSeconds))
        .NotNegative(nameof(IntensitySeconds));

    /// <summary>The palette as colours; entries that are not three numbers are left out.</summary>
    public Color[] Colors()
    {
        var colors = new List<Color>();
        foreach (float[]? rgb in Palette ?? new List<float[]>())
            if (rgb is { Length: 3 }) colors.Add(new Color(rgb[0], rgb[1], rgb[2]));
        return colors.ToArray();
    }

    protected override void OnLoaded()
    {
        ConfigCheck.Of(this).Fields(this, new FogConfig(), s_rules);
        Palette ??= new List<float[]>();
        int dropped = Palette.RemoveAll(rgb => rgb is not { Length: 3 });
        if (dropped > 0) Log.Current.Warning($"Config/FogConfig: {dropped} palette entries are not [r, g, b] and are left out.");
    }
}
