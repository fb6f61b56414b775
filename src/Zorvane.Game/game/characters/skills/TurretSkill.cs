using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// The Engineer's skill, paid with one "Turret" item a use: deploys a pooled <see cref="Turret"/> at the target point,
/// whose damage is the user's damage stat × <see cref="damageMultipliar"/> rounded to the nearest integer, halves to
/// even (15 × 1.5 gives 22).
/// </summary>
public sealed class TurretSkill : ConsumableSkillBase
{
    public string prefabName = "";
    public int targetLayer;
    public List<string> targetTags = new();
    public float damageMultipliar = 1f;
    public float fireRate = 1f;
    public float range = 3f;
    public int maxHealth = 100;
    public float lifeTime = -1f;

    [NonSerialized]
    private PoolRequests<(TurretSkill Skill, Vector3 Target, int Damage)>? _requests;

    /// <summary>The turret's damage for a user whose damage stat is <paramref name="damageStat"/>.</summary>
    public int DamageFor(float damageStat) => (int)MathF.Round(damageStat * damageMultipliar, MidpointRounding.ToEven);

    public override void UseSkill(HeroData heroData, Vector3 target)
    {
        _requests ??= new PoolRequests<(TurretSkill, Vector3, int)>(static (turret, v) => v.Item1.Deliver(turret, v.Item2, v.Item3));
        _requests.Request(prefabName, (this, target, DamageFor(heroData.Stats.damage)));
    }

    private void Deliver(SceneObject obj, Vector3 target, int damage)
    {
        obj.Transform.Position = target;
        obj.SetActive(true);
        Turret? turret = obj.GetComponentInChildren<Turret>();
        if (turret is null) return;
        turret.Initialize(targetLayer, targetTags, damage, fireRate, range, maxHealth, lifeTime);
        if (EngineObject.Alive(turret.autoTargeting)) turret.autoTargeting.EnableTargeting();
    }
}
