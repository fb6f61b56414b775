using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// Base of the three squad heroes. Keeps the squad's shared model of going down, being helped up, dying when nobody
/// helps in time, the whole squad dying and the squad being revived; computes effective stats from base values and
/// percentage bonuses; shows speech bubbles; declares the movement orders the player and bots carry out.
/// </summary>
/// <remarks>
/// Per hero: Up → Downed (in <see cref="downedHeroes"/>, logic off, tag "Untagged", a help-up circle while the squad is
/// not all dead) → Up again (helped up: half health, 3 s invulnerable) or Dead (also in <see cref="deadHeros"/>).
/// Dead → Up only through <see cref="Revive"/> or a new <see cref="AssignValues"/>.
/// Squad: Fighting → All dead when three heroes are down, three are dead, or (by the 3-second check) no hero of the
/// squad list is alive. Static squad state belongs to the world it was set in.
/// Decided: the 3-second down check is kept once per hero (a new down restarts it instead of adding another) and is
/// cancelled by <see cref="Revive"/> as well as by a help-up.
/// </remarks>
public class BaseHero : BaseCharacter
{
    public const string CheckDownedHerosMethod = nameof(CheckDownedHeros);
    public const string PlayerTag = "Player";
    public const string BotTag = "Heros";
    public const string DownedTag = "Untagged";

    private static readonly string[] s_emojis =
    {
        "EmojiAngry", "EmojiCry", "EmojiNervous", "EmojiScared", "EmojiShocked", "EmojiTearyEyes", "EmojiClenchTeeth",
        "EmojiMad", "EmojiPleading",
    };

    /// <summary>The emoji names that <see cref="BubbleTalk"/> spawns as pooled effects of the same name.</summary>
    public static IReadOnlyList<string> EmojiNames => s_emojis;

    private static readonly WorldLocal<bool> s_allHerosDied = new();
    private static readonly WorldLocal<HashSet<BaseHero>> s_downed = new(() => new HashSet<BaseHero>());
    private static readonly WorldLocal<HashSet<BaseHero>> s_dead = new(() => new HashSet<BaseHero>());
    private static readonly WorldLocal<Action<BaseHero>?> s_onHeroDied = new();
    private static readonly WorldLocal<Action<BaseHero>?> s_onHeroRevived = new();
    private static readonly WorldLocal<Action<BaseHero>?> s_onAnyHeroDowned = new();
    private static readonly WorldLocal<Action<BaseHero>?> s_onAnyHeroHelpedUp = new();
    private static readonly WorldLocal<bool> s_playerOrBotDied = new(() => true);
    private static readonly List<BaseHero> s_noHeroes = new();

    public HeroData? heroData;
    public AutoTargeting? autoTargeting;
    public Transform? boosterIconsParent;
    public List<SceneObject> infoUIs = new();
    public Text? TalkText;
    public float TalkDuration = 2f;
    public float PopupOpenDuration = 0.2f;
    public SceneEvent BubblePopupOpenEvent = new();
    public SceneObject? PopupObject;
    public Transform? EmojiSpawnPoint;
    public List<string> reviveVFXNames = new();
    public List<string> statUpgradeVFXNames = new();
    public SceneEvent<bool> CanMoveEvent = new();
    public float heroDownDuration = 30f;
    public float heroHelpDuration = 3f;
    public event Action? OnHeroDowned;
    public event Action? OnHeroHelpedUp;
    public bool isDoingObjective;
    public Tween popupTween1;
    public Tween popupTween2;
    public List<string> TalkTextList = new();
    public bool TalkActive;

    private bool _heroDowned;
    private bool _heroDied;
    private bool _downListenerAdded;
    private Action? _onDead;
    private Action? _onAllDiedHandler;
    private Action? _onAllRevivedHandler;

    public BaseHero()
    {
        hideBaseStats = true;
    }

    // ---- squad-wide state ------------------------------------------------------------------------------------------

    /// <summary>The whole squad is dead; the level is lost until a revive. While set, no character takes damage.</summary>
    public static bool AllHerosDied
    {
        get => s_allHerosDied.Value;
        set
        {
            if (s_allHerosDied.Value == value) return;
            SetAllDiedSilently(value);
            if (value) AllDiedSteps();
            else RaiseSquadRevived();
        }
    }

    private static void SetAllDiedSilently(bool value)
    {
        s_allHerosDied.Value = value;
        SquadAllDied = value;
    }

    public static HashSet<BaseHero> downedHeroes
    {
        get => s_downed.Value;
        set => s_downed.Value = value;
    }

    public static HashSet<BaseHero> deadHeros
    {
        get => s_dead.Value;
        set => s_dead.Value = value;
    }

    public static bool playerOrBotDied
    {
        get => s_playerOrBotDied.Value;
        set => s_playerOrBotDied.Value = value;
    }

    public static event Action<BaseHero>? OnHeroDied
    {
        add => s_onHeroDied.Value += value;
        remove => s_onHeroDied.Value -= value;
    }

    public static event Action<BaseHero>? OnHeroRevived
    {
        add => s_onHeroRevived.Value += value;
        remove => s_onHeroRevived.Value -= value;
    }

    /// <summary>Any hero went down (after its own <see cref="OnHeroDowned"/>): for listeners that watch several heroes
    /// and subscribe once, when they are made, rather than per hero in play.</summary>
    public static event Action<BaseHero>? AnyHeroDowned
    {
        add => s_onAnyHeroDowned.Value += value;
        remove => s_onAnyHeroDowned.Value -= value;
    }

    /// <summary>Any hero was helped up (after its own <see cref="OnHeroHelpedUp"/>).</summary>
    public static event Action<BaseHero>? AnyHeroHelpedUp
    {
        add => s_onAnyHeroHelpedUp.Value += value;
        remove => s_onAnyHeroHelpedUp.Value -= value;
    }

    /// <summary>The whole squad died. Kept on the character base's squad event, which enemies also hear.</summary>
    public static event Action? OnAllHerosDied
    {
        add => SquadDied += value;
        remove => SquadDied -= value;
    }

    /// <summary>The squad was revived (through the <see cref="AllHerosDied"/> setter).</summary>
    public static event Action? OnAllHerosRevived
    {
        add => SquadRevived += value;
        remove => SquadRevived -= value;
    }

    public override bool IsHero => true;

    /// <summary>The squad list (player first, then the bots in load order), or an empty list without a squad manager.</summary>
    protected static List<BaseHero> SquadList => HerosManager.Instance?.AllHeros ?? s_noHeroes;

    private static void AllDiedSteps()
    {
        RaiseSquadDied();
        QXB_HapticManagerBridge.Instance?.HapticPresets(3);
        UISpawner.Instance?.SpawnFailScreen(playerOrBotDied ? "You Died" : "Your Teammate Died");
    }

    // ---- per-hero state --------------------------------------------------------------------------------------------

    public bool HeroDowned
    {
        get => _heroDowned;
        set
        {
            if (_heroDowned == value) return;
            _heroDowned = value;
            if (value) ThisHeroDown();
            else ThisHeroUp();
        }
    }

    public bool HeroDied
    {
        get => _heroDied;
        set
        {
            if (_heroDied == value) return;
            _heroDied = value;
            if (value) DiedOnce();
            else RevivedOnce();
        }
    }

    /// <summary>The animator of the active class model.</summary>
    protected Animator? HeroAnimator =>
        EngineObject.Alive(animator) ? animator : heroData is not null && EngineObject.Alive(heroData.Animator) ? heroData.Animator : null;

    protected bool IsPlayerHero => heroData is not null && heroData.IsPlayer;

    // ---- life cycle ------------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _onAllDiedHandler ??= AllHerosDiedHandler;
        _onAllRevivedHandler ??= EnableAllLogic;
        _onBubbleOpened ??= BubbleOpened;
        _onBubbleClosed ??= BubbleClosed;
        // Room for the lines queued for the bubble now, so the first line spoken in the fight grows no list.
        TalkTextList.EnsureCapacity(4);
        // Room for the emojis snapped to the emoji point, so the first one shown in the fight grows no child list.
        if (EmojiSpawnPoint is not null && EmojiSpawnPoint.SceneObject.Exists) EmojiSpawnPoint.ReserveChildren(2);
        OnAllHerosDied += _onAllDiedHandler;
        OnAllHerosRevived += _onAllRevivedHandler;
    }

    protected override void OnDisable()
    {
        if (_onAllDiedHandler is not null) OnAllHerosDied -= _onAllDiedHandler;
        if (_onAllRevivedHandler is not null) OnAllHerosRevived -= _onAllRevivedHandler;
    }

    private void AllHerosDiedHandler()
    {
    }

    public override void AssignValues()
    {
        downedHeroes = new HashSet<BaseHero>();
        deadHeros = new HashSet<BaseHero>();
        HeroDied = false;
        HeroDowned = false;
        SetAllDiedSilently(false);
        base.AssignValues();
        QXB_Health? health = HealthComponent ?? GetComponent<QXB_Health>();
        if (EngineObject.Alive(health) && !_downListenerAdded)
        {
            // Once per hero: a repeat would be harmless (the HeroDowned test), but one listener is enough.
            _onDead ??= GoDown;
            health.Dead.AddListener(_onDead);
            _downListenerAdded = true;
        }
        heroData?.SkillContainer?.Initialize(this);
        AssignDefaultGuns();
    }

    /// <summary>Copies the class model's base values (health, damage, fire rate, speed) into <see cref="BaseCharacter.BaseStats"/>; nothing without class data.</summary>
    protected void TakeClassBaseStats()
    {
        if (heroData is null) return;
        BaseStats cls = heroData.BaseStats;
        BaseStats.MaxHealth = cls.MaxHealth;
        BaseStats.Damage = cls.Damage;
        BaseStats.FireRate = cls.FireRate;
        BaseStats.MoveSpeed = cls.MoveSpeed;
    }

    public override void ResetValues()
    {
        base.ResetValues();
        AllHerosDied = false;
        AssignDefaultGuns();
    }

    private void GoDown()
    {
        if (!HeroDowned) HeroDowned = true;
    }

    public override void DisableAllLogic()
    {
        canTakeDamage = false;
        if (EngineObject.Alive(autoTargeting)) autoTargeting.DisableTargeting();
        CanMoveEvent.Raise(false);
    }

    public override void EnableAllLogic()
    {
        canTakeDamage = true;
        if (EngineObject.Alive(autoTargeting)) autoTargeting.active = true;
        CanMoveEvent.Raise(true);
    }

    public override void HandleTakeDamage()
    {
        OnTakeDamage.Raise();
        QXB_HapticManagerBridge.Instance?.HapticPresets(4);
        if (heroData is not null && heroData.Class == HeroClass.Healer && Random01() <= 0.4f)
        {
            DialogueManager.Instance?.Talk("D_GetDamage", 0f, 0.1f, 2);
        }
    }

    // ---- down, up, death, revive -----------------------------------------------------------------------------------

    public virtual void ThisHeroDown()
    {
        SceneObject.Tag = DownedTag;
        downedHeroes.Add(this);
        OnHeroDowned?.Invoke();
        s_onAnyHeroDowned.Value?.Invoke(this);
        HeroAnimator?.SetTrigger("Dead");
        if (downedHeroes.Count > 2)
        {
            List<BaseHero> squad = SquadList;
            for (int i = 0; i < squad.Count; i++)
            {
                if (EngineObject.Alive(squad[i]) && !squad[i].HeroDied) squad[i].HeroDied = true;
            }
            AllHerosDied = true;
        }
        if (hasHealthBars) SetHealthBars(false);
        IsAlive = false;
        DisableAllLogic();
        SetInfoUIs(false);
        CancelInvoke(CheckDownedHerosMethod);
        InvokeRepeating(CheckDownedHerosMethod, 0f, 3f);
        if (AllHerosDied) return;
        DialogueManager.Instance?.Talk("D_Injury", 0f, 0.1f, heroData);
        HerosManager.Instance?.SpawnHeroHelpUpObject(Transform.Position, OnCircleSpawned);
    }

    private void OnCircleSpawned(SceneObject circle)
    {
        if (AllHerosDied || !Exists)
        {
            circle.Destroy();
            return;
        }
        HeroHelpUp? helpUp = circle.GetComponent<HeroHelpUp>();
        if (helpUp is null)
        {
            Log.Current.Error("The help-up circle " + circle.Name + " has no HeroHelpUp component.");
            return;
        }
        helpUp.Initialize(collider, heroDownDuration, heroHelpDuration, HelpedUp, CancelKillAction, TimedOut);
    }

    private void HelpedUp()
    {
        CancelInvoke(CheckDownedHerosMethod);
        if (HeroDowned) HeroDowned = false;
    }

    private void CancelKillAction()
    {
    }

    private void TimedOut()
    {
        if (Player.RoomEnemiesActive && !HeroDied) HeroDied = true;
    }

    /// <summary>Every 3 s while a hero is down: finds the squad dead when nobody is up (covers squads of fewer than three).</summary>
    public void CheckDownedHeros()
    {
        if (downedHeroes.Count == 0) return;
        if (downedHeroes.Count < 3 && deadHeros.Count < 3)
        {
            List<BaseHero> squad = SquadList;
            for (int i = 0; i < squad.Count; i++)
            {
                if (EngineObject.Alive(squad[i]) && squad[i].IsAlive) return;
            }
        }
        AllHerosDied = true;
    }

    private void DiedOnce()
    {
        deadHeros.Add(this);
        s_onHeroDied.Value?.Invoke(this);
        if (hasHealthBars) SetHealthBars(false);
        QXB_HapticManagerBridge.Instance?.HapticPresets(3);
        if (deadHeros.Count == 1) playerOrBotDied = IsPlayerHero;
        if (deadHeros.Count >= 3) AllHerosDied = true;
    }

    private void RevivedOnce()
    {
        deadHeros.Remove(this);
        s_onHeroRevived.Value?.Invoke(this);
        if (hasHealthBars) SetHealthBars(true);
        if (deadHeros.Count == 0) AllHerosDied = false;
    }

    public virtual void ThisHeroUp()
    {
        downedHeroes.Remove(this);
        OnHeroHelpedUp?.Invoke();
        s_onAnyHeroHelpedUp.Value?.Invoke(this);
        HeroAnimator?.SetTrigger("Revive");
        SetInfoUIs(true);
        if (hasHealthBars) SetHealthBars(true);
        EnableAllLogic();
        IFrames(3f);
        IsAlive = true;
        if (HasHealth) Heal(HealthComponent!.Max / 2);
        RefreshBars();
        SpawnParticleWithPooler(reviveVFXNames, Transform, 0f, false);
    }

    /// <summary>The squad revive: full health and 3 s of invulnerability for this hero.</summary>
    public virtual void Revive()
    {
        AllHerosDied = false;
        if (HeroDied) HeroDied = false;
        if (HeroDowned) HeroDowned = false;
        CancelInvoke(CheckDownedHerosMethod);
        IsAlive = true;
        if (HasHealth) Heal(HealthComponent!.Max);
        RefreshBars();
        IFrames(3f);
        SpawnParticleWithPooler(reviveVFXNames, Transform, 0f, false);
        Animator? animator = HeroAnimator;
        if (animator is not null)
        {
            animator.ResetTrigger("Dead");
            animator.SetTrigger("Revive");
        }
    }

    /// <summary>Drops every listener of the squad events and this hero's events, and empties the squad state.</summary>
    public void ResetStaticEvents()
    {
        SetAllDiedSilently(false);
        s_onHeroDied.Value = null;
        s_onHeroRevived.Value = null;
        OnHeroDowned = null;
        OnHeroHelpedUp = null;
        downedHeroes = new HashSet<BaseHero>();
        deadHeros = new HashSet<BaseHero>();
    }

    // ---- movement orders (the player and bots give them bodies) ----------------------------------------------------

    public virtual void MoveTo(System.Numerics.Vector3 position, Action? onArrived) { }

    public virtual void MoveTo(Transform target, Action? onArrived) { }

    public virtual void Teleport(System.Numerics.Vector3 position, float duration, Action? onArrived) { }

    public virtual void RotateTo(Transform target, float duration, Action? onArrived) { }

    public virtual void CancelRotate() { }

    public virtual void SetSpeed(float value) { }

    public void SetCanMove(bool value) => CanMoveEvent.Raise(value);

    // ---- guns and targeting ----------------------------------------------------------------------------------------

    /// <summary>True turns targeting off (target dropped, aim back at rest); false turns it on again.</summary>
    public void Welding(bool weld)
    {
        if (!EngineObject.Alive(autoTargeting)) return;
        if (weld) autoTargeting.DisableTargeting();
        else autoTargeting.active = true;
    }

    public void SpawnStatUpgradeVFX() => SpawnParticleWithPooler(statUpgradeVFXNames, Transform, 0f, false);

    public void AssignDefaultGuns()
    {
        GunContainer? guns = heroData?.GunContainer;
        if (!EngineObject.Alive(guns)) return;
        guns.AssignDefaultGuns();
        SetFireRateParameter(guns);
    }

    public void GunChanged(Gun gun)
    {
        GunContainer? guns = heroData?.GunContainer;
        if (!EngineObject.Alive(guns)) return;
        guns.AssignGun(gun);
        SetFireRateParameter(guns);
    }

    public void GunChanged(List<Gun> newGuns)
    {
        GunContainer? guns = heroData?.GunContainer;
        if (!EngineObject.Alive(guns)) return;
        guns.AssignGun(newGuns);
        SetFireRateParameter(guns);
    }

    private void SetFireRateParameter(GunContainer guns)
    {
        if (guns.guns.Count > 0) HeroAnimator?.SetFloat("FireRate", guns.guns[0].fireRate);
    }

    /// <summary>Called by the shooting animation: fires from that muzzle when the container can shoot; the player's shot shakes the camera.</summary>
    public void Fire(int muzzleIndex)
    {
        GunContainer? guns = heroData?.GunContainer;
        if (!EngineObject.Alive(guns) || !guns.canShoot) return;
        guns.Fire(muzzleIndex);
        if (IsPlayerHero) CameraController.Instance?.FireCameraShake();
    }

    // ---- stats -----------------------------------------------------------------------------------------------------

    /// <summary>Stores the bonus and recomputes that one stat from base values, booster bonus b and meta bonus m.</summary>
    public void CalculateStat(HeroStat stat, float finalAmount, bool isBooster)
    {
        if (heroData is null) return;
        (isBooster ? heroData.BoosterStats : heroData.MetaStats).Set(stat, finalAmount);
        float b = heroData.BoosterStats.Get(stat);
        float m = heroData.MetaStats.Get(stat);
        BaseStats B = BaseStats;
        switch (stat)
        {
            case HeroStat.Health:
                SetMaxHealth((int)(b / 100f * B.MaxHealth + B.MaxHealth + m / 100f * B.MaxHealth));
                break;
            case HeroStat.MoveSpeed:
                SetSpeed(B.MoveSpeed + B.MoveSpeed * b / 100f + B.MoveSpeed * m / 100f);
                break;
            case HeroStat.Damage:
                SetDamage(b / 100f * B.Damage + B.Damage + m / 100f * B.Damage);
                break;
            case HeroStat.FireRate:
                SetFireRate(B.FireRate + B.FireRate * b / 100f + B.FireRate * m / 100f);
                break;
            case HeroStat.EngineeringSpeed:
                SetEngineeringSpeed(b / 100f + 1f + m / 100f);
                break;
            case HeroStat.HealingEfficiency:
                SetHealingEfficiency(b / 100f + 1f + m / 100f);
                break;
        }
    }

    /// <summary>
    /// New maximum; current health moves by the same amount as the maximum. A hero that is up keeps at least one point
    /// above the minimum: lowering the maximum (a booster running out) never leaves it at zero without going down.
    /// </summary>
    public void SetMaxHealth(int value)
    {
        if (HasHealth)
        {
            QXB_Health health = HealthComponent!;
            long oldMax = health.Max;
            long oldCurrent = health.HealthAi;
            health.Max = value;
            long next = value + (oldCurrent - oldMax);
            if (!HeroDowned && next <= health.Min && health.Max > health.Min) next = health.Min + 1L;
            health.HealthAi = (int)Math.Clamp(next, int.MinValue, int.MaxValue);
            RefreshBars();
        }
        if (heroData is not null) heroData.Stats.health = value;
    }

    public void SetDamage(float value)
    {
        GunContainer? guns = heroData?.GunContainer;
        if (!EngineObject.Alive(guns)) return;
        guns.SetDamage(value);
        heroData!.Stats.damage = guns.GetDamage();
    }

    public void SetFireRate(float value)
    {
        HeroAnimator?.SetFloat("FireRate", value);
        if (heroData is not null) heroData.Stats.fireRate = value;
    }

    public void SetEngineeringSpeed(float value)
    {
        if (heroData is not null) heroData.Stats.engineeringSpeed = value;
    }

    public void SetHealingEfficiency(float value)
    {
        if (heroData is not null) heroData.Stats.healingEfficiency = value;
    }

    // ---- speech bubbles --------------------------------------------------------------------------------------------

    /// <summary>An emoji name spawns that emoji at <see cref="EmojiSpawnPoint"/>; anything else is queued as a localization key.</summary>
    public void BubbleTalk(string value)
    {
        if (value is null) return;
        if (Array.IndexOf(s_emojis, value) >= 0)
        {
            SpawnParticleWithPooler(value, EmojiSpawnPoint ?? Transform, 0f, false, true, true);
            return;
        }
        TalkTextList.Add(value);
        NextTalk();
    }

    public void NextTalk()
    {
        if (TalkTextList.Count == 0 || TalkActive) return;
        TalkActive = true;
        popupTween1.Kill();
        popupTween2.Kill();
        if (TalkText is not null && TalkText.Exists) QXB_LocalizationManagerBridge.Instance?.GetLocalizedValueAndAddLocalizeComponent(TalkTextList[0], TalkText, null);
        float stay = ReturnTalkDuration(TalkText is not null ? TalkText.PlainText : "");
        BubblePopupOpenEvent.Raise();
        if (PopupObject is null || !PopupObject.Exists)
        {
            FinishTalk();
            return;
        }
        _talkPopup = PopupObject.Transform;
        _talkStay = stay;
        popupTween1 = _talkPopup.TweenScale(1.4f, PopupOpenDuration).OnComplete(_onBubbleOpened ??= BubbleOpened);
    }

    // The bubble being shown and its stay; its two tween ends are delegates made once per hero, not per line.
    private Transform? _talkPopup;
    private float _talkStay;
    private Action? _onBubbleOpened, _onBubbleClosed;

    private void BubbleOpened()
    {
        Transform? popup = _talkPopup;
        if (!popup.IsAlive()) return;
        popupTween2 = popup.TweenScale(0f, PopupOpenDuration).SetDelay(_talkStay).OnComplete(_onBubbleClosed ??= BubbleClosed);
    }

    private void BubbleClosed()
    {
        Transform? popup = _talkPopup;
        if (popup.IsAlive()) popup.LocalScale = System.Numerics.Vector3.Zero;
        FinishTalk();
    }

    private void FinishTalk()
    {
        if (TalkTextList.Count > 0) TalkTextList.RemoveAt(0);
        TalkActive = false;
        if (TalkTextList.Count > 0) NextTalk();
    }

    /// <summary>The bubble's stay time: the displayed length (tags not counted) mapped from 40..70 to 2..4 s, clamped.</summary>
    public static float ReturnTalkDuration(string text)
    {
        int length = text?.Length ?? 0;
        float t = QXB_Math.Remap(length, 40f, 70f, 2f, 4f);
        return Math.Clamp(t, 2f, 4f);
    }

    // ---- helpers ---------------------------------------------------------------------------------------------------

    private void SetHealthBars(bool value)
    {
        if (healthBarsParent is not null && healthBarsParent.Exists) healthBarsParent.SetActive(value);
    }

    private void SetInfoUIs(bool value)
    {
        for (int i = 0; i < infoUIs.Count; i++)
        {
            if (infoUIs[i] is not null && infoUIs[i].Exists) infoUIs[i].SetActive(value);
        }
    }

    /// <summary>Pushes the current health to the bar listeners.</summary>
    protected void RefreshBars()
    {
        if (HasHealth) HealthComponent!.UpdateNormalized();
    }
}
