using System.Numerics;
using quillmoor.audiomanager;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// Everything an enemy shares: level and aggressive-mode scaling of health and damage, contact damage to heroes, an
/// optional slow-down when hit, and its blackboard values.
/// </summary>
/// <remarks>
/// Decided rule: an enemy enabled again after its first birth (taken back from the pool) is reborn: its body collider is
/// on, it is alive and can take damage (an invulnerability window cut short by the deactivation does not stick), any
/// slow-down is over, its logic is on again unless the squad lies dead (a squad death switches off every enemy's logic,
/// and a copy put away then would otherwise come back frozen), and the born reactions run again (animator "Reset" for
/// eggs).
/// </remarks>
public class BaseEnemy : BaseCharacter
{
    public const string MoveSpeedKey = "MoveSpeed";
    public const string ResetSpeedMethod = nameof(ResetSpeed);

    private static readonly WorldLocal<int> s_level = new(() => 1);
    private static readonly WorldLocal<bool> s_aggressive = new();

    public EnemyClass EnemyClass;
    public Stats Stats = new();
    public BlackboardVariableSetter? blackboardVariableSetter;
    public bool hurtHerosOnCollision = true;
    public float collisionDamageMultipliar = 1f;
    public bool slowDownOnHit;
    public float hitSlowDownDuration = 0.5f;
    public float hitSlowDownMultipliar = 0.5f;
    public bool isSlowedDown;

    private Action? _disableAll;
    private Action? _enableAll;
    private Action? _slowDown;
    private Action? _reAssignSpeed;
    private bool _bornOnce;
    private BBValue? _record;

    /// <summary>The enemy level of the chapter (set by the level controller); 1 at start.</summary>
    public static int level
    {
        get => s_level.Value;
        set => s_level.Value = value;
    }

    /// <summary>Set while the spawner's ramped-up wave runs: damage × 10.</summary>
    public static bool aggressiveEnemies
    {
        get => s_aggressive.Value;
        set => s_aggressive.Value = value;
    }

    /// <summary>Raised with this enemy whenever it is deactivated or disabled (put back in the pool, cleared away, or
    /// destroyed), dead or not.</summary>
    public SceneEvent<BaseEnemy> DisabledEvent = new();

    /// <summary>Raised after the hit slow-down changes the blackboard move speed.</summary>
    public event Action? ReAssignSpeedEvent
    {
        add => _reAssignSpeed += value;
        remove => _reAssignSpeed -= value;
    }

    protected override void OnEnable()
    {
        if (_bornOnce) Reborn();
        _disableAll ??= DisableAllLogic;
        _enableAll ??= EnableAllLogic;
        SquadDied += _disableAll;
        SquadRevived += _enableAll;
        CalculateStatsAccordingToLevel();
    }

    protected override void OnDisable()
    {
        if (_disableAll is not null) SquadDied -= _disableAll;
        if (_enableAll is not null) SquadRevived -= _enableAll;
        DisabledEvent.Raise(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _bornOnce = true;
    }

    /// <summary>Re-enabled from the pool: body on, alive, able to take damage, no slow-down, logic on (unless the squad
    /// lies dead), born again.</summary>
    protected virtual void Reborn()
    {
        StopIFrames();
        canTakeDamage = true;
        if (isSlowedDown)
        {
            CancelInvoke(ResetSpeedMethod);
            isSlowedDown = false;
        }
        if (collider is not null && collider.Exists) collider.IsEnabled = true;
        if (!SquadAllDied) EnableAllLogic();
        Born();
    }

    public override void AssignValues()
    {
        base.AssignValues();
        CalculateStatsAccordingToLevel();
        SetBlackBoardValues();
        if (slowDownOnHit)
        {
            _slowDown ??= SlowDownOnHit;
            OnTakeDamage.RemoveListener(_slowDown);
            OnTakeDamage.AddListener(_slowDown);
        }
    }

    /// <summary>Health and damage from the base values, the level factor max(level × 0.75, 1) and the aggressive mode.</summary>
    public void CalculateStatsAccordingToLevel()
    {
        float a = MathF.Max(level * 0.75f, 1f);
        Stats.health = (int)MathF.Round(a * BaseStats.MaxHealth, MidpointRounding.ToEven);
        var health = HealthComponent ?? GetComponent<quillmoor.bridge.runtime.QXB_Health>();
        if (EngineObject.Alive(health))
        {
            health.Max = Stats.health;
            health.HealthAi = Stats.health;
            health.SetBars();
        }
        Stats.damage = (aggressiveEnemies ? 10f : 1f) * (a * BaseStats.Damage);
    }

    /// <summary>Appends the move speed to the setter's values and writes them all; nothing without a setter.</summary>
    public virtual void SetBlackBoardValues()
    {
        if (blackboardVariableSetter is null) return;
        blackboardVariableSetter.ValueVariables.Add(BBValue.Float(MoveSpeedKey, BaseStats.MoveSpeed));
        blackboardVariableSetter.SetAllVariables();
    }

    /// <summary>Hurts a hero whose body enters this enemy's trigger.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!hurtHerosOnCollision) return;
        BaseCharacter? c = other.SceneObject.GetComponent<BaseCharacter>();
        if (c is null || !c.IsHero) return;
        c.TakeDamage((int)MathF.Round(Stats.damage * collisionDamageMultipliar, MidpointRounding.ToEven));
    }

    /// <summary>A hit halves (by default) the move speed for a while; hits during a slow-down neither stack nor extend it.</summary>
    public void SlowDownOnHit()
    {
        if (isSlowedDown) return;
        WriteFloat(MoveSpeedKey, BaseStats.MoveSpeed * hitSlowDownMultipliar);
        _reAssignSpeed?.Invoke();
        isSlowedDown = true;
        Invoke(ResetSpeedMethod, hitSlowDownDuration);
    }

    /// <summary>Writes one float into the blackboard at once through the setter (one reused record per enemy, so a hit
    /// allocates nothing).</summary>
    protected void WriteFloat(string name, float value)
    {
        if (blackboardVariableSetter is null) return;
        _record ??= new BBValue { objectType = ObjectType.Float };
        _record.name = name;
        _record.floatValue = value;
        blackboardVariableSetter.SetValueVariable(_record);
    }

    public void ResetSpeed()
    {
        WriteFloat(MoveSpeedKey, BaseStats.MoveSpeed);
        isSlowedDown = false;
        _reAssignSpeed?.Invoke();
    }
}

/// <summary>A walking, biting enemy moved by a path agent and driven by a behaviour graph (<see cref="brain"/>).</summary>
public class BaseBiterEnemy : BaseEnemy
{
    public const string RunAwayKey = "RunAway";
    public const string MeleeAttackCooldownKey = "MeleeAttackCooldown";

    public PathAgent? aiPath;
    /// <summary>The graph's owner: enabling it runs the graph, disabling it stops it.</summary>
    public GraphOwner? brain;
    public Transform? biteAttackHurtPoint;
    public float radius = 1.5f;
    public int biteAttackLayerMask;
    public QXB_AudioPlay? biteSFX;

    private readonly List<Collider> _biteHits = new();

    protected override void OnEnable()
    {
        // Room for a crowd of heroes before the first bite (the list is copied empty with its template).
        _biteHits.EnsureCapacity(8);
        ResetValues();
        base.OnEnable();
    }

    /// <summary>Taken back from the pool: the flight of an earlier wave is over.</summary>
    protected override void Reborn()
    {
        blackboardVariableSetter?.SetValue(RunAwayKey, false);
        base.Reborn();
    }

    /// <summary>Alive and able to take damage again (the base health reset is not run here).</summary>
    public override void ResetValues()
    {
        IsAlive = true;
        canTakeDamage = true;
    }

    public override void DisableAllLogic()
    {
        base.DisableAllLogic();
        if (aiPath is not null && aiPath.Exists) aiPath.MaxSpeed = 0f;
        if (brain is not null && brain.Exists) brain.IsEnabled = false;
    }

    public override void EnableAllLogic()
    {
        base.EnableAllLogic();
        if (aiPath is not null && aiPath.Exists) aiPath.MaxSpeed = BaseStats.MoveSpeed;
        if (brain is not null && brain.Exists) brain.IsEnabled = true;
    }

    /// <summary>The bite lands: every character collider near the hurt point takes the enemy's damage (once per collider).</summary>
    public void BiteAttack()
    {
        Vector3 at = biteAttackHurtPoint.IsAlive() ? biteAttackHurtPoint.Position : Transform.Position;
        PlaySound(biteSFX);
        int damage = (int)MathF.Round(Stats.damage, MidpointRounding.ToEven);
        _biteHits.Clear();
        Physics.OverlapSphere(at, radius, _biteHits, biteAttackLayerMask);
        for (int i = 0; i < _biteHits.Count; i++)
        {
            Collider c = _biteHits[i];
            if (!c.Exists) continue;
            c.SceneObject.GetComponent<BaseCharacter>()?.TakeDamage(damage);
        }
        _biteHits.Clear();
    }

    /// <summary>Tells the graph to run away (the spawner's ramp-down); nothing sets it back.</summary>
    public void RunAway() => blackboardVariableSetter?.SetValue(RunAwayKey, true);
}

/// <summary>The small, fast biter.</summary>
public class Bug01 : BaseBiterEnemy
{
    public override void SetBlackBoardValues()
    {
        WriteFloat(MeleeAttackCooldownKey, 1f / BaseStats.FireRate);
        base.SetBlackBoardValues();
    }
}

/// <summary>The larger biter that also shoots.</summary>
public class Bug02 : BaseBiterEnemy
{
    public const string RangedAttackCooldownKey = "RangedAttackCooldown";

    public float RangedFireRate = 1f;
    public GunContainer? gunContainer;

    public override void AssignValues()
    {
        base.AssignValues();
        gunContainer?.SetDamage(Stats.damage);
    }

    public override void SetBlackBoardValues()
    {
        WriteFloat(MeleeAttackCooldownKey, 1f / BaseStats.FireRate);
        WriteFloat(RangedAttackCooldownKey, 1f / RangedFireRate);
        base.SetBlackBoardValues();
    }

    /// <summary>An animation event of the ranged attack may call it; the shot itself is fired by the graph.</summary>
    public void RangedAttack()
    {
    }
}

/// <summary>An egg: no agent, no graph; binds the born/died/damaged reactions after its first birth.</summary>
public class Egg01 : BaseEnemy
{
    protected override void OnStart()
    {
        base.OnStart();
        AssignHealthEvents();
    }
}

/// <summary>The small egg; the same as <see cref="Egg01"/>.</summary>
public class MiniEgg01 : BaseEnemy
{
    protected override void OnStart()
    {
        base.OnStart();
        AssignHealthEvents();
    }
}
