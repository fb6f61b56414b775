using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The door puzzle's tunable numbers (content/Config/PuzzleConfig.json).</summary>
public sealed class PuzzleConfig : Asset
{
    public bool resetOnFail;
    public float puzzleStartDelay = 3f;
    public float delayBetweenRounds = 1f;
    public float delayBetweenLights = 0.5f;
    public float lightTurnOffDelay = 0.5f;
    public float checkInputDelay = 0.5f;
    public int maxLights = 9;
    public int sequenceLength = 4;
    public float pitchLow = 0.9f;
    public float pitchHigh = 1.1f;
    /// <summary>Seconds the popup stays after the last round, so the success lights show.</summary>
    public float closeDelay = 0.8f;
}
