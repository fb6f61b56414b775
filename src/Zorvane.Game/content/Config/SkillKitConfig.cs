using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The skills' starting kit (content/Config/SkillKitConfig.json).</summary>
public sealed class SkillKitConfig : Asset
{
    /// <summary>"Turret" items put into the temporary inventory when the squad has spawned; 0 or less gives none.</summary>
    public int startingTurrets = 2;
}
