using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The start-up's and intro's timings and the ships' clip lengths (content/Config/IntroConfig.json).</summary>
public sealed class IntroConfig : Asset
{
    /// <summary>Seconds the loading bar takes to fill, after its one-second wait.</summary>
    public float LoadingDuration = 3f;
    /// <summary>Seconds the opening dialog stays.</summary>
    public float DialogSeconds = 2f;
    /// <summary>The game's target frame rate.</summary>
    public int TargetFrameRate = 60;
    /// <summary>Seconds of one pass of the ship's idle bob.</summary>
    public float IdleSeconds = 2f;
    /// <summary>Seconds of the intro ship's leave.</summary>
    public float LeaveSeconds = 4f;
    /// <summary>Seconds of a landing.</summary>
    public float LandSeconds = 3f;
    /// <summary>Seconds of a take-off.</summary>
    public float TakeOffSeconds = 3f;
    /// <summary>Metres above its pad a ship waits before it lands.</summary>
    public float LandHeight = 18f;

    private static readonly FieldRules<IntroConfig> s_rules = new FieldRules<IntroConfig>()
        .NotNegative(nameof(LoadingDuration))
        .Positive(nameof(DialogSeconds))
        .Positive(nameof(TargetFrameRate))
        .Positive(nameof(IdleSeconds))
        .Positive(nameof(LeaveSeconds))
        .Positive(nameof(LandSeconds))
        .Positive(nameof(TakeOffSeconds))
        .NotNegative(nameof(LandHeight));

    protected override void OnLoaded() => ConfigCheck.Of(this).Fields(this, new IntroConfig(), s_rules);
}
