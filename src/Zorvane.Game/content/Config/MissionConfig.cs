using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The missions' tunable numbers (content/Config/MissionConfig.json).</summary>
public sealed class MissionConfig : Asset
{
    /// <summary>Seconds the data transfer's bars take from 0 to 100 %.</summary>
    public float DataTransferDuration = 20f;
}
