using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// The biters' chase-and-bite behaviour in plain code, standing in for their behaviour graphs until the graph tasks
/// exist. It keeps the blackboard values the enemy writes ("MoveSpeed", "MeleeAttackCooldown", "RangedAttackCooldown",
/// "RunAway") and reads them as the graph would: every <see cref="retargetInterval"/> it picks the nearest living hero
/// (tags "Player" and "Heros"), walks its path agent there at "MoveSpeed", bites when the hero is within the bite reach
/// at most once per "MeleeAttackCooldown", and, for a <see cref="Bug02"/>, shoots when the hero is within its gun's range
/// once per "RangedAttackCooldown". With "RunAway" set it walks away from the squad instead.
/// </summary>
/// <remarks>Runs in the per-frame phase; allocates nothing in steady state.</remarks>
public sealed class BiterBrain : Component, IBlackboardVariableSetter
{
    public static readonly string[] HeroTags = { "Player", "Heros" };

    public BaseBiterEnemy? enemy;
    public float retargetInterval = 0.25f;
    public float MoveSpeed = 3f;
    public float MeleeAttackCooldown = 1f;
    public float RangedAttackCooldown = 1f;
    public bool RunAway;
    public float runAwayDistance = 15f;
    public Transform? target;

    private readonly List<(string Name, float Value)> _valueVariables = new();
    private readonly List<SceneObject> _found = new();
    private float _retargetTimer;
    private float _biteTimer;
    private float _shotTimer;

    /// <summary>The float records appended by the enemy, in order.</summary>
    public IReadOnlyList<(string Name, float Value)> ValueVariables => _valueVariables;

    public void AddValueVariable(string name, float value) => _valueVariables.Add((name, value));

    public void SetAllVariables()
    {
        for (int i = 0; i < _valueVariables.Count; i++) SetValueVariable(_valueVariables[i].Name, _valueVariables[i].Value);
    }

    public void SetValueVariable(string name, float value)
    {
        switch (name)
        {
            case BaseEnemy.MoveSpeedKey: MoveSpeed = value; break;
            case BaseBiterEnemy.MeleeAttackCooldownKey: MeleeAttackCooldown = value; break;
            case Bug02.RangedAttackCooldownKey: RangedAttackCooldown = value; break;
        }
        ApplySpeed();
    }

    public void SetValue(string name, bool value)
    {
        if (name == BaseBiterEnemy.RunAwayKey) RunAway = value;
    }

    protected override void OnCreate()
    {
        enemy ??= GetComponent<BaseBiterEnemy>();
        if (enemy is not null) enemy.blackboardVariableSetter = this;
    }

    protected override void OnEnable()
    {
        RunAway = false;
        _retargetTimer = 0f;
        _biteTimer = 0f;
        _shotTimer = 0f;
        target = null;
        ApplySpeed();
    }

    protected override void OnUpdate()
    {
        if (enemy is null || !enemy.IsAlive) return;
        float dt = World!.Time.DeltaTime;
        _biteTimer -= dt;
        _shotTimer -= dt;
        _retargetTimer -= dt;
        if (_retargetTimer <= 0f || !IsLivingHero(target))
        {
            _retargetTimer = retargetInterval;
            target = NearestHero();
        }
        PathAgent? agent = enemy.aiPath;
        if (target is null)
        {
            if (agent is not null && agent.HasDestination) agent.ClearPath();
            return;
        }
        Vector3 me = Transform.Position;
        Vector3 hero = target.Position;
        if (RunAway)
        {
            Vector3 away = MathX.Flat(me - hero);
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
            if (agent is not null) agent.Destination = me + away * runAwayDistance;
            return;
        }
        if (agent is not null) agent.Destination = hero;

        Vector3 bitePoint = enemy.biteAttackHurtPoint.IsAlive() ? enemy.biteAttackHurtPoint.Position : me;
        if (_biteTimer <= 0f && Vector3.Distance(MathX.Flat(bitePoint), MathX.Flat(hero)) <= enemy.radius)
        {
            _biteTimer = MeleeAttackCooldown;
            enemy.BiteAttack();
        }
        if (enemy is Bug02 shooter && shooter.gunContainer is { } guns && guns.guns.Count > 0 && _shotTimer <= 0f
            && Vector3.Distance(me, hero) <= guns.guns[0].range)
        {
            _shotTimer = RangedAttackCooldown;
            guns.SetTarget(target);
            shooter.RangedAttack();
            guns.Fire_Internal(0);
        }
    }

    private void ApplySpeed()
    {
        if (enemy?.aiPath is { } agent && agent.Exists) agent.MaxSpeed = MoveSpeed;
    }

    private static bool IsLivingHero(Transform? t)
    {
        if (!t.IsAlive() || !t.SceneObject.ActiveInHierarchy) return false;
        string tag = t.SceneObject.Tag;
        if (tag != HeroTags[0] && tag != HeroTags[1]) return false;
        BaseCharacter? c = t.SceneObject.GetComponent<BaseCharacter>();
        return c is null || c.IsAlive;
    }

    private Transform? NearestHero()
    {
        World w = World!;
        Vector3 me = Transform.Position;
        Transform? best = null;
        float bestD = float.PositiveInfinity;
        for (int t = 0; t < HeroTags.Length; t++)
        {
            _found.Clear();
            w.FindAllWithTag(HeroTags[t], _found);
            for (int i = 0; i < _found.Count; i++)
            {
                Transform c = _found[i].Transform;
                if (!IsLivingHero(c)) continue;
                float d = Vector3.DistanceSquared(me, c.Position);
                if (d < bestD)
                {
                    bestD = d;
                    best = c;
                }
            }
        }
        _found.Clear();
        return best;
    }
}
