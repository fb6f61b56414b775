using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>Keeps an off-screen indicator enabled exactly while its object is active in the scene (the indicators
/// count an inactive object's enabled indicator like any other).</summary>
public sealed class IndicatorWhileActive : Component
{
    public OffScreenIndicator? indicator;

    protected override void OnEnable()
    {
        if (EngineObject.Alive(indicator)) indicator.IsEnabled = true;
    }

    protected override void OnDisable()
    {
        if (EngineObject.Alive(indicator)) indicator.IsEnabled = false;
    }
}
