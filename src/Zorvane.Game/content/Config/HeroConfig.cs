using System.Text.Json.Serialization;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>The tunable numbers of the heroes (content/Config/HeroConfig.json).</summary>
public sealed class HeroConfig : Asset
{
    public sealed class ClassValues
    {
        public int MaxHealth = 100;
        public int Damage = 10;
        public float FireRate = 2f;
        public float MoveSpeed = 5f;
        public float GunRange = 9f;
    }

    // A section given in part keeps its own built-in values for the fields it leaves out (the file fills the section
    // already made, not a fresh default record).
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public ClassValues Soldier = new() { MaxHealth = 120, Damage = 10, FireRate = 2.5f, MoveSpeed = 5.5f, GunRange = 10f };
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public ClassValues Engineer = new() { MaxHealth = 100, Damage = 8, FireRate = 2f, MoveSpeed = 5f, GunRange = 9f };
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public ClassValues Healer = new() { MaxHealth = 90, Damage = 6, FireRate = 2f, MoveSpeed = 5.5f, GunRange = 9f };
    public float DownSeconds = 30f;
    public float HelpUpSeconds = 3f;
    public float HelpCircleRadius = 1.6f;
    public float IFrameSeconds = 0.3f;

    /// <summary>The player's speed, in metres per second, at which the movement animation's values reach ±1.</summary>
    public float AnimationMaxSpeed = 5f;

    // Bounds checked when the file is loaded (a value outside them is logged and the built-in one used).
    private static readonly FieldRules<ClassValues> s_classRules = new FieldRules<ClassValues>()
        .Positive(nameof(ClassValues.MaxHealth), ContentLimits.MaxHealth)
        .NotNegative(nameof(ClassValues.Damage), ContentLimits.MaxDamage)
        .Positive(nameof(ClassValues.FireRate), ContentLimits.MaxFireRate)
        .NotNegative(nameof(ClassValues.MoveSpeed), ContentLimits.MaxSpeed)
        .Positive(nameof(ClassValues.GunRange), ContentLimits.MaxDistance);

    private static readonly FieldRules<HeroConfig> s_rules = new FieldRules<HeroConfig>()
        .Positive(nameof(DownSeconds), ContentLimits.MaxSeconds)
        .Positive(nameof(HelpUpSeconds), ContentLimits.MaxSeconds)
        .Positive(nameof(HelpCircleRadius), ContentLimits.MaxDistance)
        .NotNegative(nameof(IFrameSeconds), 5)
        .Positive(nameof(AnimationMaxSpeed), ContentLimits.MaxSpeed);

    public ClassValues For(HeroClass c) => c switch
    {
        HeroClass.Soldier => Soldier,
        HeroClass.Engineer => Engineer,
        _ => Healer,
    };

    protected override void OnLoaded()
    {
        ConfigCheck check = ConfigCheck.Of(this);
        var builtIn = new HeroConfig();
        Soldier = check.Section(nameof(Soldier), Soldier, builtIn.Soldier, s_classRules);
        Engineer = check.Section(nameof(Engineer), Engineer, builtIn.Engineer, s_classRules);
        Healer = check.Section(nameof(Healer), Healer, builtIn.Healer, s_classRules);
        check.Fields(this, builtIn, s_rules);
    }
}
