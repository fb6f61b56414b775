using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>The rooms' hazards' tunable numbers (content/Config/HazardConfig.json): the explosive barrels and the
/// barricade that the bugs force open.</summary>
public sealed class HazardConfig : Asset
{
    /// <summary>One per-kind blast percentage.</summary>
    public sealed class KindDamage
    {
        public EnemyClass enemyClass;
        public float damagePercentage = 20f;
    }

    /// <summary>The barrel's blast radius, in metres.</summary>
    public float explosionRadius = 5f;
    /// <summary>Hits that blow a barrel up.</summary>
    public int hitsToDestroy = 5;
    /// <summary>Percent of an enemy's maximum health the blast takes.</summary>
    public int damagePercentage = 50;
    /// <summary>Per-kind percentages (the first match wins; other kinds take <see cref="damagePercentage"/>).</summary>
    public List<KindDamage> damageByEnemyTypes = new();
    /// <summary>Seconds from a fused barrel's first hit to its blast.</summary>
    public float explodeTime = 4f;
    /// <summary>The barrel's health (what the hits share).</summary>
    public int barrelHealth = 100;
    /// <summary>Seconds between two of the barricade's steps.</summary>
    public float barricadeInterval = 2f;
    /// <summary>Steps from an intact barricade to a broken one.</summary>
    public int barricadeSteps = 5;
}
