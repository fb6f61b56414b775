using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// A hold-to-unlock zone: a hero of <see cref="heroClass"/> (any hero for <c>All</c>) standing in it for
/// <see cref="Duration"/> seconds unlocks it. Leaving drains the fill over 0.3 s; going down inside cancels the stay,
/// and a hero helped up within 1 m of the zone's centre starts again half a second later (real time).
/// </summary>
/// <remarks>Waiting → entered (progress running) → unlocked, or back to waiting on exit or when the hero goes down.</remarks>
public sealed class AreaUnlock : Component
{
    public const float DrainSeconds = 0.3f;
    public const float ReEnterDelay = 0.5f;
    /// <summary>Horizontal distance from the centre within which a hero helped up counts as inside again.</summary>
    public const float HelpedUpRadius = 1f;
    public static readonly Color NotEngineerIconColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public HeroClass heroClass = HeroClass.Engineer;
    public float Duration = 1f;
    public float WaitTime = 0.5f;
    public bool DisableInSuccess;
    public bool ForceToRotate;
    public bool IndicatorOnEnable;
    public bool IsEntered;
    public bool IsSuccess;
    public SceneObject? UnlockArea;
    public Image? _image;
    /// <summary>Switched off and on again to notice a hero helped up inside.</summary>
    public Collider? collider;
    public Image? _AreaIcon;
    public Image? _AreaLogo;
    public Sprite? _AreaIconSprite;
    public SceneObject? _AreaParticle;
    public SceneObject? _AreaArrow;
    /// <summary>The zone's off-screen indicator (shown while the zone is enabled when <see cref="IndicatorOnEnable"/>).</summary>
    public Component? _Indicator;
    public SceneEvent onEnter = new();
    public SceneEvent onExit = new();
    public SceneEvent Success = new();
    public SceneEvent SuccessPriveEvent = new();
    public Tween Tween;
    public Collider? _currentCollider;
    /// <summary>The clean-up of the zone's hero watches, run when the zone is disabled.</summary>
    public Action? onDisableAction;

    // Heroes watched for going down (the one inside) and for getting up (one that went down inside). The zone hears
    // every hero's down and up through the squad-wide events, subscribed once when it is made.
    private readonly HashSet<BaseHero> _downWatches = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<BaseHero> _upWatches = new(ReferenceEqualityComparer.Instance);
    private Action<BaseHero>? _onAnyDowned, _onAnyHelpedUp;
    private Action? _checkEngineer;
    private Action? _enableCollider;
    private Action? _succeed;
    private BaseHero? _succeedHero;
    private Action? _rotationCompleted, _teleportCompleted;

    protected override void OnCreate()
    {
        // Made with the zone, so a hero's first stay in it allocates neither the watch tables nor the wait's ending.
        _downWatches.EnsureCapacity(4);
        _upWatches.EnsureCapacity(4);
        _succeed = SucceedEntered;
        _rotationCompleted = RotationCompleted;
        _teleportCompleted = TeleportCompleted;
        _onAnyDowned = AnyHeroDowned;
        _onAnyHelpedUp = AnyHeroHelpedUp;
        BaseHero.AnyHeroDowned += _onAnyDowned;
        BaseHero.AnyHeroHelpedUp += _onAnyHelpedUp;
    }

    protected override void OnDestroy()
    {
        if (_onAnyDowned is not null) BaseHero.AnyHeroDowned -= _onAnyDowned;
        if (_onAnyHelpedUp is not null) BaseHero.AnyHeroHelpedUp -= _onAnyHelpedUp;
    }

    protected override void OnEnable()
    {
        if (IndicatorOnEnable && EngineObject.Alive(_Indicator)) _Indicator.IsEnabled = true;
    }

    protected override void OnStart()
    {
        _checkEngineer ??= CheckEngineerStatus;
        HerosManager.SpawnHerosCompletedEvent += _checkEngineer;
        CheckEngineerStatus();
    }

    protected override void OnDisable()
    {
        onDisableAction?.Invoke();
        onDisableAction = null;
        EndAllWatches();
        if (_checkEngineer is not null) HerosManager.SpawnHerosCompletedEvent -= _checkEngineer;
        if (IndicatorOnEnable && EngineObject.Alive(_Indicator)) _Indicator.IsEnabled = false;
    }

    // ---- entering and leaving --------------------------------------------------------------------------------------

    /// <summary>Physics phase: a collider came into the zone.</summary>
    protected override void OnTriggerEnter(Collider other) => HeroChanged(other, other.SceneObject.GetComponent<BaseHero>(), true);

    /// <summary>Physics phase: a collider left the zone.</summary>
    protected override void OnTriggerExit(Collider other) => HeroChanged(other, other.SceneObject.GetComponent<BaseHero>(), false);

    /// <summary>A hero of the zone's class came in (alive, while nobody is in) or the hero inside left.</summary>
    public void HeroChanged(Collider other, BaseHero? hero, bool entering)
    {
        string tag = other.SceneObject.Tag;
        if (tag != AreaCurrent.PlayerTag && tag != AreaCurrent.HeroTag) return;
        if (hero is null || !OfClass(hero)) return;
        if (entering)
        {
            if (IsEntered || !hero.IsAlive) return;
            Enter(other, hero);
        }
        else if (ReferenceEquals(other, _currentCollider))
        {
            Exit(hero);
        }
    }

    private bool OfClass(BaseHero hero) => heroClass == HeroClass.All || hero.heroData is { } d && d.Class == heroClass;

    private void Enter(Collider other, BaseHero hero)
    {
        WatchDown(hero);
        _currentCollider = other;
        if (EngineObject.Alive(_image)) _image.FillAmount = 0f;
        onEnter.Raise();
        IsEntered = true;
        if (_AreaArrow is { } arrow && arrow.Exists) arrow.SetActive(false);
        WaitTime = 0f;
        Tween.Kill();
        Tween = Tween.To(this, static o => ((AreaUnlock)o).WaitTime, static (o, v) => ((AreaUnlock)o).Progress(v), 1f, Duration)
            .OnComplete(_succeed ??= SucceedEntered);
        _succeedHero = hero;
    }

    private void SucceedEntered()
    {
        if (_succeedHero is { } hero) Succeeded(hero);
    }

    private void Progress(float value)
    {
        WaitTime = value;
        if (EngineObject.Alive(_image)) _image.FillAmount = value;
    }

    private void Succeeded(BaseHero hero)
    {
        IsSuccess = true;
        Success.Raise();
        if (_AreaArrow is { } arrow && arrow.Exists) arrow.SetActive(false);
        SuccessPriveEvent.Raise();
        ForcedToRotated(hero);
        if (DisableInSuccess)
        {
            if (UnlockArea is { } area && area.Exists) area.SetActive(false);
            if (GetComponent<Collider>() is { } own) own.IsEnabled = false;
        }
        IsEntered = false;
    }

    private void Exit(BaseHero hero)
    {
        _downWatches.Remove(hero);
        onExit.Raise();
        IsEntered = false;
        if (EngineObject.Alive(hero)) hero.CancelRotate();
        Tween.Kill();
        if (EngineObject.Alive(_image))
        {
            Tween = Tween.To(_image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, 0f, DrainSeconds);
        }
        if (!IsSuccess && _AreaArrow is { } arrow && arrow.Exists) arrow.SetActive(true);
    }

    // ---- watching a hero go down and get up --------------------------------------------------------------------------

    private void WatchDown(BaseHero hero) => _downWatches.Add(hero);

    private void AnyHeroDowned(BaseHero hero)
    {
        if (_downWatches.Contains(hero)) HeroWentDown(hero);
    }

    private void AnyHeroHelpedUp(BaseHero hero)
    {
        if (_upWatches.Contains(hero)) HeroHelpedUp(hero);
    }

    private void HeroWentDown(BaseHero hero)
    {
        _downWatches.Remove(hero);
        IsSuccess = false;
        Exit(hero);
        _upWatches.Add(hero);
    }

    private void HeroHelpedUp(BaseHero hero)
    {
        Vector3 d = hero.Transform.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > HelpedUpRadius * HelpedUpRadius) return;
        _upWatches.Remove(hero);
        if (!EngineObject.Alive(collider)) return;
        // Off and on again: the engine reports the hero entering anew.
        collider.IsEnabled = false;
        _enableCollider ??= EnableCollider;
        Invoke(_enableCollider, ReEnterDelay, realtime: true);
    }

    private void EnableCollider()
    {
        if (EngineObject.Alive(collider)) collider.IsEnabled = true;
    }

    private void EndAllWatches()
    {
        _downWatches.Clear();
        _upWatches.Clear();
    }

    // ---- look and editor hooks -------------------------------------------------------------------------------------

    /// <summary>When the squad is spawned and the player is not the Engineer, the zone shows the plain icon in yellow.</summary>
    public void CheckEngineerStatus()
    {
        HerosManager? heros = HerosManager.Instance;
        if (heros is null || !heros.herosSpawned || heros.IsPlayerEngineer()) return;
        if (EngineObject.Alive(_AreaLogo)) _AreaLogo.SceneObject.SetActive(false);
        if (_AreaParticle is { } particle && particle.Exists) particle.SetActive(false);
        if (EngineObject.Alive(_AreaIcon))
        {
            _AreaIcon.Sprite = _AreaIconSprite;
            _AreaIcon.Color = NotEngineerIconColor;
        }
    }

    /// <summary>With <see cref="ForceToRotate"/>: the hero turns to the zone and steps onto its centre (0.25 s each).</summary>
    public void ForcedToRotated(BaseHero hero)
    {
        if (!ForceToRotate || !EngineObject.Alive(hero)) return;
        hero.RotateTo(Transform, 0.25f, _rotationCompleted);
        hero.Teleport(Transform.Position, 0.25f, _teleportCompleted);
    }

    public void RotationCompleted() { }

    public void TeleportCompleted() { }

    public void SetDuration(float value) => Duration = value;

    public void CancelRotate(BaseHero hero)
    {
        if (EngineObject.Alive(hero)) hero.CancelRotate();
    }
}
