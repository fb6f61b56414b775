namespace Zorvane.Bench;

/// <summary>
/// One benchmark scenario: a headless world set up once, then stepped frame by frame. Scenarios are found by
/// reflection (every non-abstract class with a public parameterless constructor implementing this interface).
/// </summary>
public interface IBenchScenario
{
    /// <summary>Short name printed in the results, e.g. "core-1000".</summary>
    string Name { get; }

    /// <summary>Builds the world; not measured.</summary>
    void Setup();

    /// <summary>One frame; measured for time and allocated bytes.</summary>
    void Frame();
}
