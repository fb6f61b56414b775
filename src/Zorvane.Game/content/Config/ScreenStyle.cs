using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The one look every screen builder draws from (content/Config/ScreenStyle.json): the reference size the canvases
/// scale from, the palette, the text sizes (none below <see cref="MinText"/>), spacing, padding and roundness, the
/// smallest text and icon buttons and the primary button, and how buttons answer hover, press and disabling.
/// Colours are [r, g, b] or [r, g, b, a] in 0..1; a colour the file gives badly is reported and the built-in one used.
/// </summary>
public sealed class ScreenStyle : Asset
{
    public float[] ReferenceSize = [1920f, 1080f];

    public float[] Panel = [0.11f, 0.13f, 0.19f, 0.94f];
    public float[] Edge = [0.22f, 0.26f, 0.36f];
    public float[] Accent = [0.95f, 0.63f, 0.24f];
    public float[] TextColor = [0.96f, 0.97f, 0.98f];
    public float[] Muted = [0.66f, 0.70f, 0.77f];
    public float[] Danger = [0.90f, 0.28f, 0.30f];
    public float[] Success = [0.27f, 0.77f, 0.43f];
    public float[] Gold = [1.0f, 0.80f, 0.25f];
    public float[] Diamond = [0.45f, 0.85f, 1.0f];

    public float TitleText = 72f;
    public float HeadingText = 48f;
    public float BodyText = 34f;
    public float SmallText = 26f;
    public float MinText = 24f;

    public float Spacing = 24f;
    public float Padding = 40f;
    public float Roundness = 0.25f;

    public float[] MinTextButton = [120f, 72f];
    public float[] MinIconButton = [64f, 64f];
    public float[] PrimaryButton = [480f, 120f];

    /// <summary>Hover: +10 % light and 5 % larger; press: −15 % light; disabled: 40 % alpha.</summary>
    public float HoverLight = 0.10f;
    public float HoverScale = 1.05f;
    public float PressLight = -0.15f;
    public float DisabledAlpha = 0.40f;

    /// <summary>The corner kept free at the top right for the settings gear, in reference units.</summary>
    public float GearCorner = 96f;

    public Color PanelColor => ColorOf(Panel);
    public Color EdgeColor => ColorOf(Edge);
    public Color AccentColor => ColorOf(Accent);
    public Color Text => ColorOf(TextColor);
    public Color MutedColor => ColorOf(Muted);
    public Color DangerColor => ColorOf(Danger);
    public Color SuccessColor => ColorOf(Success);
    public Color GoldColor => ColorOf(Gold);
    public Color DiamondColor => ColorOf(Diamond);
    public Vector2 Reference => new(ReferenceSize[0], ReferenceSize[1]);
    public Vector2 TextButtonMin => new(MinTextButton[0], MinTextButton[1]);
    public Vector2 IconButtonMin => new(MinIconButton[0], MinIconButton[1]);
    public Vector2 Primary => new(PrimaryButton[0], PrimaryButton[1]);

    /// <summary>A text size from the style, never below <see cref="MinText"/>.</summary>
    public float Size(float size) => MathF.Max(size, MinText);

    /// <summary>The world's style: the file, or the built-in values (logged) when it is missing.</summary>
    public static ScreenStyle Of(World world) => ContentConfig.LoadOrDefault<ScreenStyle>(world);

    private static Color ColorOf(float[] c) => new(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);

    protected override void OnLoaded()
    {
        var builtIn = new ScreenStyle();
        ConfigCheck check = ConfigCheck.Of(this);
        Panel = Colour(check, nameof(Panel), Panel, builtIn.Panel);
        Edge = Colour(check, nameof(Edge), Edge, builtIn.Edge);
        Accent = Colour(check, nameof(Accent), Accent, builtIn.Accent);
        TextColor = Colour(check, nameof(TextColor), TextColor, builtIn.TextColor);
        Muted = Colour(check, nameof(Muted), Muted, builtIn.Muted);
        Danger = Colour(check, nameof(Danger), Danger, builtIn.Danger);
        Success = Colour(check, nameof(Success), Success, builtIn.Success);
        Gold = Colour(check, nameof(Gold), Gold, builtIn.Gold);
        Diamond = Colour(check, nameof(Diamond), Diamond, builtIn.Diamond);
        ReferenceSize = Pair(check, nameof(ReferenceSize), ReferenceSize, builtIn.ReferenceSize);
        MinTextButton = Pair(check, nameof(MinTextButton), MinTextButton, builtIn.MinTextButton);
        MinIconButton = Pair(check, nameof(MinIconButton), MinIconButton, builtIn.MinIconButton);
        PrimaryButton = Pair(check, nameof(PrimaryButton), PrimaryButton, builtIn.PrimaryButton);
        check.Fields(this, builtIn, s_rules);
    }

    private static readonly FieldRules<ScreenStyle> s_rules = new FieldRules<ScreenStyle>()
        .Positive(nameof(TitleText)).Positive(nameof(HeadingText)).Positive(nameof(BodyText)).Positive(nameof(SmallText))
        .Positive(nameof(MinText)).NotNegative(nameof(Spacing)).NotNegative(nameof(Padding)).NotNegative(nameof(Roundness))
        .Positive(nameof(HoverScale)).NotNegative(nameof(DisabledAlpha)).NotNegative(nameof(GearCorner));

    private static float[] Colour(ConfigCheck check, string name, float[]? value, float[] builtIn)
    {
        if (value is { Length: 3 or 4 } && value.All(v => float.IsFinite(v) && v >= 0f && v <= 1f)) return value;
        check.Log.Warning($"{check.File}: {name} is not a colour of 3 or 4 values in 0..1; the built-in one is used.");
        return builtIn;
    }

    private static float[] Pair(ConfigCheck check, string name, float[]? value, float[] builtIn)
    {
        if (value is { Length: 2 } && value.All(v => float.IsFinite(v) && v > 0f)) return value;
        check.Log.Warning($"{check.File}: {name} is not two sizes above 0; the built-in ones are used.");
        return builtIn;
    }
}
