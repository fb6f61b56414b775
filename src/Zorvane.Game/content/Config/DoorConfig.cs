using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The doors' tunable numbers (content/Config/DoorConfig.json).</summary>
public sealed class DoorConfig : Asset
{
    /// <summary>Height of the progress panel over the floor, in metres.</summary>
    public float panelHeight = 3.9f;
    /// <summary>Duration of a plain door's opening move, in seconds.</summary>
    public float openSeconds = 1f;
    /// <summary>Duration of a plain door's closing move, in seconds.</summary>
    public float closeSeconds = 0.3f;
    /// <summary>Extra welding time, as a fraction, when a bot welds.</summary>
    public float botWeldDebuff = 0.3f;
    /// <summary>How long the Engineer stands in the weld zone before the weld starts.</summary>
    public float weldZoneSeconds = 1f;
    /// <summary>How long the Engineer stands in the puzzle zone before the puzzle starts.</summary>
    public float puzzleZoneSeconds = 1f;
    /// <summary>How long a hero stands at the key console before the door unlocks.</summary>
    public float keyZoneSeconds = 1f;
    /// <summary>How far before the door the Engineer's zones stand, in metres.</summary>
    public float zoneDistance = 3.5f;

    // Bounds checked when the file is loaded (a value outside them is logged and the built-in one used).
    private static readonly FieldRules<DoorConfig> s_rules = new FieldRules<DoorConfig>()
        .Range(nameof(panelHeight), 0, 20)
        .Positive(nameof(openSeconds), ContentLimits.MaxShortSeconds)
        .Positive(nameof(closeSeconds), ContentLimits.MaxShortSeconds)
        .Range(nameof(botWeldDebuff), 0, 10)
        .NotNegative(nameof(weldZoneSeconds), ContentLimits.MaxShortSeconds)
        .NotNegative(nameof(puzzleZoneSeconds), ContentLimits.MaxShortSeconds)
        .NotNegative(nameof(keyZoneSeconds), ContentLimits.MaxShortSeconds)
        .Range(nameof(zoneDistance), 0, 50);

    protected override void OnLoaded() => ConfigCheck.Of(this).Fields(this, new DoorConfig(), s_rules);
}
