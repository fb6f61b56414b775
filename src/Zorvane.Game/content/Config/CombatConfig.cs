/*
 * Holds the balance values for enemies and projectiles, with the field initializers serving as the
 * built-in values. Loading a file writes over those initial values, then OnLoaded checks each
 * section against its static rule table and takes the replacement for a bad value from a newly
 * made CombatConfig. Code that reads the asset after OnLoaded therefore finds non-null sections
 * whose ruled fields are within bounds.
 */
using System.Text.Json.Serialization;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The tunable numbers of the enemies and projectiles (content/Config/CombatConfig.json).</summary>
public sealed class CombatConfig : Asset
{
    /// <summary>
    /// These initializers are Bug01's values and the base for Bug02 and Egg01, so changing one also
    /// changes each enemy that doesn't set that field itself. Fields named in s_enemyRules must
    /// stay public instance fields of type int or float, or building the table throws; a new field
    /// goes unchecked until it gets a rule there.
    /// </summary>
    public sealed class EnemyValues
    {
        public int MaxHealth = 30;
        public int Damage = 5;
        public float MoveSpeed = 4f;
        public float FireRate = 1f;
        public float BiteRadius = 1.2f;
        public float BodyRadius = 0.5f;
        public float RangedFireRate = 0.5f;
        public float GunRange = 9f;
        public float ContactRadius = 1f;
        public float PulseScale = 1.1f;
        public float PulseSeconds = 0.7f;
    }

    public sealed class ProjectileValues
    {
        public float Speed = 20f;
        public float MaxLifetime = 2f;
    }

    // A section given in part keeps its own built-in values for the fields it leaves out (the file fills the section
    // already made, not a fresh default record).
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public EnemyValues Bug01 = new();
    /// <summary>
    /// Example: a file that gives Bug02 only MaxHealth 90 leaves its Damage at 8, not the 5 a new
    /// EnemyValues starts with.
    /// </summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public EnemyValues Bug02 = new() { MaxHealth = 80, Damage = 8, MoveSpeed = 2.6f, FireRate = 0.5f, BodyRadius = 0.75f, BiteRadius = 1.5f };
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public EnemyValues Egg01 = new() { MaxHealth = 60, MoveSpeed = 0f, BodyRadius = 0.6f };
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public ProjectileValues HeroProjectile = new() { Speed = 24f, MaxLifetime = 1.5f };
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public ProjectileValues EnemyProjectile = new() { Speed = 9f, MaxLifetime = 2.5f };
    public float HitEffectSeconds = 0.2f;

    // Bounds checked when the file is loaded (a value outside them is logged and the built-in one used). An egg stands
    // still and does not bite, so speed and bite radius may be 0.
    private static readonly FieldRules<EnemyValues> s_enemyRules = new FieldRules<EnemyValues>()
        .Positive(nameof(EnemyValues.MaxHealth), ContentLimits.MaxHealth)
        .NotNegative(nameof(EnemyValues.Damage), ContentLimits.MaxDamage)
        .NotNegative(nameof(EnemyValues.MoveSpeed), ContentLimits.MaxSpeed)
        .Positive(nameof(EnemyValues.FireRate), ContentLimits.MaxFireRate)
        .NotNegative(nameof(EnemyValues.BiteRadius), ContentLimits.MaxDistance)
        .Positive(nameof(EnemyValues.BodyRadius), ContentLimits.MaxDistance)
        .Positive(nameof(EnemyValues.RangedFireRate), ContentLimits.MaxFireRate)
        .Positive(nameof(EnemyValues.GunRange), ContentLimits.MaxDistance)
        .NotNegative(nameof(EnemyValues.ContactRadius), ContentLimits.MaxDistance)
        .Positive(nameof(EnemyValues.PulseScale), 10)
        .Positive(nameof(EnemyValues.PulseSeconds), ContentLimits.MaxSeconds);

    private static readonly FieldRules<ProjectileValues> s_projectileRules = new FieldRules<ProjectileValues>()
        .Positive(nameof(ProjectileValues.Speed), ContentLimits.MaxProjectileSpeed)
        .Positive(nameof(ProjectileValues.MaxLifetime), ContentLimits.MaxShortSeconds);

    private static readonly FieldRules<CombatConfig> s_rules = new FieldRules<CombatConfig>()
        .NotNegative(nameof(HitEffectSeconds), ContentLimits.MaxShortSeconds);

    protected override void OnLoaded()
    {
        ConfigCheck check = ConfigCheck.Of(this);
        // Fallbacks come from a second instance because this one already carries the file's
        // values. They are per section: a MaxHealth of 0 becomes 80 in Bug02 but 30 in Bug01.
        var builtIn = new CombatConfig();
        // The result is assigned back because a section set to null in the file is replaced by the
        // whole built-in record; otherwise the same record returns, corrected in place.
        Bug01 = check.Section(nameof(Bug01), Bug01, builtIn.Bug01, s_enemyRules);
        Bug02 = check.Section(nameof(Bug02), Bug02, builtIn.Bug02, s_enemyRules);
        Egg01 = check.Section(nameof(Egg01), Egg01, builtIn.Egg01, s_enemyRules);
        HeroProjectile = check.Section(nameof(HeroProjectile), HeroProjectile, builtIn.HeroProjectile, s_projectileRules);
        EnemyProjectile = check.Section(nameof(EnemyProjectile), EnemyProjectile, builtIn.EnemyProjectile, s_projectileRules);
        // Covers only the asset's own number, HitEffectSeconds, where 0 passes and 61 falls back
        // to 0.2.
        check.Fields(this, builtIn, s_rules);
    }
}
