using Zorvane.Engine;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Content;

/// <summary>The door puzzle's tunable numbers (content/Config/PuzzleConfig.json). The built-in values are the
/// puzzle components' own (<see cref="Puzzle1Logic.Defaults"/>, <see cref="PuzzlePopupRelay.DefaultCloseDelay"/>).</summary>
public sealed class PuzzleConfig : Asset
{
    public bool resetOnFail;
    public float puzzleStartDelay = Puzzle1Logic.Defaults.PuzzleStartDelay;
    public float delayBetweenRounds = Puzzle1Logic.Defaults.DelayBetweenRounds;
    public float delayBetweenLights = Puzzle1Logic.Defaults.DelayBetweenLights;
    public float lightTurnOffDelay = Puzzle1Logic.Defaults.LightTurnOffDelay;
    public float checkInputDelay = Puzzle1Logic.Defaults.CheckInputDelay;
    public int maxLights = Puzzle1Logic.Defaults.MaxLights;
    public int sequenceLength = Puzzle1Logic.Defaults.SequenceLength;
    public float pitchLow = Puzzle1Logic.Defaults.PitchLow;
    public float pitchHigh = Puzzle1Logic.Defaults.PitchHigh;
    /// <summary>Seconds the popup stays after the last round, so the success lights show.</summary>
    public float closeDelay = PuzzlePopupRelay.DefaultCloseDelay;
}
