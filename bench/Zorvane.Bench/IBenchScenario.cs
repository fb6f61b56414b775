namespace Zorvane.Bench;

/// <summary>
/// One benchmark scenario: a headless world set up once, then stepped frame by frame. Scenarios are found by
/// reflection (every non-abstract class with a public parameterless constructor implementing this interface).
/// </summary>
public interface IBenchScenario
{
    /// <summary>Short name printed in the results, e.g. "core-1000".</summary>
    string Name { get; }

    /// <summary>Frames stepped after <see cref="Setup"/> and before measuring.</summary>
    int WarmupFrames => 300;

    /// <summary>Frames measured; a scenario may choose its own length (after <see cref="Setup"/>).</summary>
    int MeasuredFrames => 600;

    /// <summary>The world stepped, read by the driver's event-frame rule (<see cref="EventFrames"/>); null: every
    /// frame counts as steady unless <see cref="LastFrameSteady"/> says otherwise.</summary>
    Zorvane.Engine.World? World => null;

    /// <summary>Whether the frame just stepped was a steady one as far as the scenario knows (the driver's
    /// <see cref="EventFrames"/> rule applies on top). Only steady frames are measured for time and allocated bytes;
    /// the others are counted and reported.</summary>
    bool LastFrameSteady => true;

    /// <summary>Builds the world; not measured.</summary>
    void Setup();

    /// <summary>One frame; measured for time and allocated bytes.</summary>
    void Frame();

    /// <summary>A line of its own printed after the results table (null: none).</summary>
    string? Report() => null;
}
