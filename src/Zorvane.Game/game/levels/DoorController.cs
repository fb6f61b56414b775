using System.Globalization;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// A room's exit door: its room number, a sign (green unlocked, yellow while a hero walks into the unlocked door's
/// trigger, red locked) and one of four locks. A plain door's panel rises out of the way for heroes walking into the
/// trigger and comes down behind the squad; a weld door is cut open by the Engineer (the halves part), a puzzle door
/// opens when its light puzzle is solved (by the player Engineer in a popup, or worked by the Engineer bot), and a key
/// door waits for its key card and console.
/// </summary>
/// <remarks>
/// <para>States: locked (red, trigger hidden) → unlocked (green, trigger shown) → open (while heroes pass) → closed
/// behind the squad. <see cref="_isOpen"/> is set when an opening starts and cleared when a closing move completes.</para>
/// <para>A <see cref="LockDoor"/> while heroes stand in the trigger is kept in <see cref="onHerosExit"/> and runs every
/// time the squad has passed from then on.</para>
/// <para>The path-finding graph over the gap is checked again when a move ends.</para>
/// <para>When the closing move of an unlocked door ends with a hero in its trigger (one who stepped back in while it
/// closed), the door opens again.</para>
/// </remarks>
public sealed class DoorController : Component
{
    public const string KeyNeedLine = "D_KeyNeed";
    public const string DoorHardLine = "D_DoorHard";
    public const string WeldingFinishLine = "D_WeldingFinish";
    /// <summary>The pool key of the welding beam.</summary>
    public const string LineRendererKey = "LineRenderer";
    public const string PoolFailure = "Failed to retrieve or create a pooled object.";
    /// <summary>The Engineer's speaker number in the dialogue lines.</summary>
    public const int EngineerSpeaker = 1;
    /// <summary>A weld this long or longer makes the Engineer remark on it.</summary>
    public const float HardWeldSeconds = 10f;
    /// <summary>How many heroes must have passed facing forward before the door closes behind them.</summary>
    public const int SquadPassCount = 3;

    public static readonly Color LockedColor = new(0.9f, 0.22f, 0.2f);
    public static readonly Color EnteringColor = new(0.95f, 0.8f, 0.2f);
    public static readonly Color OpenColor = new(0.25f, 0.85f, 0.35f);

    public bool _isOpen;
    public bool _IsDoorLocked;
    public Transform? _doorTransform;
    public Collider? _doorCollider;
    public SceneObject? _doorTriggerGo;
    public float _doorOpenValueY = 0.5f;
    public float _doorCloseValueY;
    public float _doorOpenSpeed = 1f;
    public float _doorCloseSpeed = 0.3f;
    public Color _green = OpenColor;
    public Color _yellow = EnteringColor;
    public Color _red = LockedColor;
    public MeshRenderer? _doorSign;
    public SceneObject? _doorWeld;
    public SceneObject[] NormalDoor = Array.Empty<SceneObject>();
    public Text? DoorNumber;
    public string _WeldParticleName = "";
    public Vector3 _WeldParticleStartPosition;
    public Vector3 _WeldParticleEndPosition;
    public float WeldParticleDuration = 5f;
    public Transform? _DoorLeft;
    public Transform? _DoorRight;
    public SceneObject? WeldingInfo;
    public SceneObject? WeldingInfoText;
    public Slider? WeldingInfoSlider;
    public string PuzzleParticleName = "";
    public SceneObject? PuzzleInfo;
    public SceneObject? PuzzleText;
    public string PuzzleSetupName = "";
    public SceneObject[] PuzzleObject = Array.Empty<SceneObject>();
    public SceneObject? PuzzleCam;
    public List<SceneObject> KeyObjects = new();
    public SceneObject? KeyUnlockArea;
    public SceneEvent _OnDoorOpeningStartEvent = new();
    public SceneEvent _OnDoorOpeningFinishEvent = new();
    public SceneEvent _OnDoorLockStartedEvent = new();
    public SceneEvent _OnDoorLockFinishedEvent = new();
    public SceneEvent _WeldingStartedEvent = new();
    public SceneEvent _WeldingFinishedSuccessEvent = new();
    public SceneEvent _PuzzleStartedEvent = new();
    public SceneEvent _PuzzleFinishedSuccessEvent = new();
    public Tween _doorTween;
    public DoorLockType CurrentDoorLockType = DoorLockType.None;
    /// <summary>Kept as the door's data; nothing reads it.</summary>
    public int currentHeroCount;
    public readonly HashSet<SceneObject> heroSet = new(8, ReferenceEqualityComparer.Instance);
    public readonly HashSet<SceneObject> prevHeroSet = new(8, ReferenceEqualityComparer.Instance);
    public Action? onHerosExit;
    public bool keyTaken;
    public Tween Tween;
    public Tween TweenBar;
    public SceneObject? WeldParticle;
    public SceneObject? PuzzleParticle;
    public float botWeldDebuff = 0.3f;
    /// <summary>The Engineer's zones before the door that start the weld and the puzzle (for the walks to them).</summary>
    public AreaUnlock? WeldZone;
    public AreaUnlock? PuzzleZone;
    /// <summary>The welding beam from the Engineer to the sparks, while there is one.</summary>
    public QXB_LineRenderer? lineRenderer;

    /// <summary>The weld's or the bot's puzzle work's progress is running (a second start is ignored then).</summary>
    private bool _working;
    private bool _effectArrived;
    private Action? _lockNow;
    private Action? _puzzleSuccess;
    private Action? _closeOnDowned;
    private BaseHero? _downedWatch;
    /// <summary>A puzzle popup was asked for and has not been closed since.</summary>
    private bool _puzzlePopupWanted;
    private SceneObject? _puzzlePopup;
    private Action? _plainOpenStarted;
    private Action? _plainOpenFinished;
    private Action? _closeStarted;
    private Action? _closeFinished;
    private Action? _weldOpenStarted;
    private Action? _lockFinished;
    private Action? _weldDone;
    private Action? _botPuzzleDone;
    private Action<SceneObject>? _weldParticleReady;
    private Action<SceneObject>? _puzzleParticleReady;
    private Action<SceneObject>? _beamReady;
    private SceneObject? _beamTarget;
    private BaseHero? _beamHero;
    /// <summary>Seconds the beam still follows the Engineer (counted down each frame).</summary>
    private float _beamFollow;

    /// <summary>The door's callbacks are made with the door (with its room's content), not on first use.</summary>
    protected override void OnCreate()
    {
        // A copied door gets empty sets: they are sized here, so the squad's first pass through it allocates nothing.
        heroSet.EnsureCapacity(8);
        prevHeroSet.EnsureCapacity(8);
        _lockNow = LockNow;
        _plainOpenStarted = PlainOpenStarted;
        _plainOpenFinished = PlainOpenFinished;
        _closeStarted = CloseStarted;
        _closeFinished = CloseFinished;
        _weldOpenStarted = WeldOpenStarted;
        _lockFinished = LockFinished;
        _weldDone = WeldDone;
        _botPuzzleDone = BotPuzzleDone;
        _weldParticleReady = WeldParticleReady;
        _puzzleParticleReady = PuzzleParticleReady;
        _beamReady = BeamReady;
        _puzzleSuccess = PuzzleSuccess;
    }

    /// <summary>Shows <paramref name="number"/> + 1 (the room's level number) on the door.</summary>
    public void SetDoorNumberText(int number)
    {
        if (EngineObject.Alive(DoorNumber)) DoorNumber.Content = (number + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the lock and its visuals; the weld's time is the level's, so <paramref name="duration"/> only
    /// stands until a weld starts.</summary>
    public void DoorStatus(DoorLockType lockType, float duration)
    {
        CurrentDoorLockType = lockType;
        switch (lockType)
        {
            case DoorLockType.None:
                _IsDoorLocked = false;
                SetSign(_green);
                SetActive(_doorWeld, false);
                SetAll(NormalDoor, true);
                break;
            case DoorLockType.Weld:
                WeldParticleDuration = duration;
                _IsDoorLocked = true;
                SetSign(_red);
                SetActive(_doorWeld, true);
                SetAll(NormalDoor, false);
                break;
            case DoorLockType.Puzzle:
                _IsDoorLocked = true;
                SetSign(_red);
                SetActive(_doorWeld, false);
                SetAll(NormalDoor, true);
                SetAll(PuzzleObject, true);
                break;
            case DoorLockType.Key:
                _IsDoorLocked = true;
                SetSign(_red);
                SetActive(_doorWeld, false);
                SetAll(NormalDoor, true);
                SetKeyStatus(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(lockType), lockType, "Unknown door lock.");
        }
    }

    // ---- heroes in the trigger -----------------------------------------------------------------------------------

    public void HeroEnter(SceneObject hero)
    {
        if (hero is null) return;
        heroSet.Add(hero);
        prevHeroSet.Add(hero);
        if (!_IsDoorLocked)
        {
            SetSign(_yellow);
            TryToOpenDoor();
            return;
        }
        if (!keyTaken && heroSet.Count == 1 && KeyObjects.Count > 0 && EngineObject.Alive(KeyObjects[0]) && KeyObjects[0].ActiveInHierarchy)
        {
            DialogueManager.Instance?.Talk(KeyNeedLine, 0f, 0f, EngineerSpeaker);
        }
    }

    public void HeroExit(SceneObject hero)
    {
        if (hero is null) return;
        heroSet.Remove(hero);
        if (_IsDoorLocked || heroSet.Count > 0) return;
        Vector3 forward = Transform.Forward;
        int passed = 0;
        foreach (SceneObject h in prevHeroSet)
        {
            if (h.Exists && Vector3.Dot(h.Transform.Forward, forward) > 0f) passed++;
        }
        if (passed < SquadPassCount) return;
        SetSign(_green);
        CloseDoor();
        prevHeroSet.Clear();
        onHerosExit?.Invoke();
    }

    // ---- opening and closing -------------------------------------------------------------------------------------

    public void TryToOpenDoor()
    {
        if (_isOpen) return;
        (World?.Log ?? Log.Current).Info("Door Opened");
        _isOpen = true;
        if (CurrentDoorLockType == DoorLockType.Weld)
        {
            if (_DoorLeft.IsAlive())
            {
                _DoorLeft.TweenLocalMove(new Vector3(-3.65f, -0.93f, 0f), 1f).SetEase(Ease.InOutQuad)
                    .OnStart(_weldOpenStarted ??= WeldOpenStarted).OnComplete(_lockFinished ??= LockFinished);
                _DoorLeft.TweenScale(new Vector3(0.75f, _DoorLeft.LocalScale.Y, _DoorLeft.LocalScale.Z), 1f).SetEase(Ease.InOutQuad);
            }
            if (_DoorRight.IsAlive())
            {
                _DoorRight.TweenLocalMove(new Vector3(3.65f, -0.93f, 0f), 1f).SetEase(Ease.InOutQuad);
                _DoorRight.TweenScale(new Vector3(0.75f, _DoorRight.LocalScale.Y, _DoorRight.LocalScale.Z), 1f).SetEase(Ease.InOutQuad);
            }
            return;
        }
        _doorTween.Pause();
        if (!_doorTransform.IsAlive()) return;
        Vector3 at = _doorTransform.LocalPosition;
        _doorTween = _doorTransform.TweenLocalMove(new Vector3(at.X, _doorOpenValueY, at.Z), _doorOpenSpeed).SetEase(Ease.OutBack)
            .OnStart(_plainOpenStarted ??= PlainOpenStarted).OnComplete(_plainOpenFinished ??= PlainOpenFinished);
    }

    public void CloseDoor()
    {
        if (CurrentDoorLockType == DoorLockType.Weld)
        {
            if (_DoorLeft.IsAlive())
            {
                _DoorLeft.TweenLocalMove(new Vector3(-1.5f, -0.93f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.InOutQuad)
                    .OnStart(_closeStarted ??= CloseStarted).OnComplete(_closeFinished ??= CloseFinished);
                _DoorLeft.TweenScale(new Vector3(2f, _DoorLeft.LocalScale.Y, _DoorLeft.LocalScale.Z), 1f).SetDelay(0.5f).SetEase(Ease.InOutQuad);
            }
            if (_DoorRight.IsAlive())
            {
                _DoorRight.TweenLocalMove(new Vector3(1.5f, -0.93f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.InOutQuad);
                _DoorRight.TweenScale(new Vector3(2f, _DoorRight.LocalScale.Y, _DoorRight.LocalScale.Z), 1f).SetDelay(0.5f).SetEase(Ease.InOutQuad);
            }
            return;
        }
        _doorTween.Pause();
        if (!_doorTransform.IsAlive()) return;
        _doorTransform.SceneObject.SetActive(true);
        Vector3 at = _doorTransform.LocalPosition;
        _doorTransform.TweenLocalMove(new Vector3(at.X, _doorCloseValueY, at.Z), _doorCloseSpeed).SetDelay(0.5f).SetEase(Ease.OutBack)
            .OnStart(_closeStarted ??= CloseStarted).OnComplete(_closeFinished ??= CloseFinished);
    }

    private void PlainOpenStarted()
    {
        SetCollider(false);
        SetSign(_green);
        _OnDoorOpeningStartEvent.Raise();
    }

    private void PlainOpenFinished()
    {
        _OnDoorOpeningFinishEvent.Raise();
        if (_doorTransform.IsAlive()) _doorTransform.SceneObject.SetActive(false);
        RecheckGraph();
    }

    private void WeldOpenStarted()
    {
        SetCollider(false);
        _OnDoorOpeningStartEvent.Raise();
        _OnDoorLockStartedEvent.Raise();
    }

    private void LockFinished()
    {
        _OnDoorLockFinishedEvent.Raise();
        RecheckGraph();
    }

    private void CloseStarted()
    {
        SetCollider(true);
        _OnDoorLockStartedEvent.Raise();
    }

    private void CloseFinished()
    {
        _isOpen = false;
        _OnDoorLockFinishedEvent.Raise();
        RecheckGraph();
        // A hero that walked back into the trigger while the door was closing was not let through then (the door was
        // still open): an unlocked door opens again for it rather than shutting it out.
        if (!_IsDoorLocked && AnyHeroInTrigger())
        {
            SetSign(_yellow);
            TryToOpenDoor();
        }
    }

    private bool AnyHeroInTrigger()
    {
        foreach (SceneObject h in heroSet)
        {
            if (h.Exists && h.ActiveInHierarchy) return true;
        }
        return false;
    }

    // ---- locking ---------------------------------------------------------------------------------------------------

    public void UnlockDoor()
    {
        SetSign(_green);
        _IsDoorLocked = false;
        SetActive(_doorTriggerGo, true);
        SetKeyStatus(false);
    }

    /// <summary>Locks at once when no hero is in the trigger; otherwise once the squad has passed (and on every pass
    /// after that).</summary>
    public void LockDoor()
    {
        _lockNow ??= LockNow;
        if (heroSet.Count == 0) LockNow();
        else onHerosExit = _lockNow;
    }

    private void LockNow()
    {
        if (_isOpen) CloseDoor();
        SetSign(_red);
        _IsDoorLocked = true;
        SetActive(_doorTriggerGo, false);
    }

    // ---- key -----------------------------------------------------------------------------------------------------

    public void SetKeyStatus(bool value)
    {
        if (CurrentDoorLockType != DoorLockType.Key) return;
        for (int i = 0; i < KeyObjects.Count; i++) SetActive(KeyObjects[i], value);
    }

    public void KeyTaken()
    {
        keyTaken = true;
        SetActive(KeyUnlockArea, true);
    }

    // ---- welding ---------------------------------------------------------------------------------------------------

    public void WeldAnimationStart()
    {
        if (_working) return;
        _working = true;
        HerosManager.Instance?.Welding(true);
        _effectArrived = false;
        QXB_ObjectPooler.Instance?.GetPooledObject(_WeldParticleName, _weldParticleReady ??= WeldParticleReady);
        if (!_effectArrived) (World?.Log ?? Log.Current).Error(PoolFailure);
    }

    private void WeldParticleReady(SceneObject effect)
    {
        _effectArrived = true;
        effect.Transform.SetParent(Transform, keepWorld: false);
        effect.Transform.LocalPosition = _WeldParticleStartPosition;
        effect.Transform.LocalEulerAngles = new Vector3(0f, 180f, 180f);
        CreateLineRendererForWelding(effect);
        effect.SetActive(true);
        WeldParticle = effect;
        SetActive(WeldingInfo, true);
        SetActive(WeldingInfoText, true);
        SetActive(PuzzleText, false);
        _WeldingStartedEvent.Raise();
        if (EngineObject.Alive(WeldingInfoSlider)) WeldingInfoSlider.Value = 0f;

        float d = WeldSeconds();
        if (d >= HardWeldSeconds) DialogueManager.Instance?.Talk(DoorHardLine, 0f, 0.2f, EngineerSpeaker);
        WeldParticleDuration = d;
        if (EngineObject.Alive(WeldingInfoSlider)) TweenBar = WeldingInfoSlider.TweenValue(1f, d).SetEase(Ease.InOutQuad);
        Tween = effect.Transform.TweenLocalMoveY(_WeldParticleEndPosition.Y, d).SetEase(Ease.InOutQuad).OnComplete(_weldDone ??= WeldDone);
    }

    /// <summary>The weld's time: the level's weld duration, longer by <see cref="botWeldDebuff"/> when a bot welds,
    /// over the player hero's engineering speed.</summary>
    public float WeldSeconds()
    {
        float d = LevelController.Instance?.currentRoomInfo.WeldDuration ?? WeldParticleDuration;
        HerosManager? heros = HerosManager.Instance;
        if (heros is not null && !heros.IsPlayerEngineer()) d += d * botWeldDebuff;
        return d / PlayerEngineeringSpeed();
    }

    /// <summary>The bot's puzzle work's time: the level's bot puzzle duration over the player hero's engineering speed.</summary>
    public float BotPuzzleSeconds() => (LevelController.Instance?.currentRoomInfo.BotPuzzleDuration ?? 0f) / PlayerEngineeringSpeed();

    private static float PlayerEngineeringSpeed()
    {
        float speed = HerosManager.Instance?.Player?.heroData?.Stats.engineeringSpeed ?? 1f;
        return speed > 0f ? speed : 1f;
    }

    private void WeldDone()
    {
        _working = false;
        if (EngineObject.Alive(WeldParticle))
        {
            WeldParticle.SetActive(false);
            WeldParticle.Transform.SetParent(null);
        }
        UnlockDoor();
        TryToOpenDoor();
        SetActive(WeldingInfo, false);
        _WeldingFinishedSuccessEvent.Raise();
        DialogueManager.Instance?.Talk(WeldingFinishLine, 0f, 0.2f, EngineerSpeaker);
        HerosManager.Instance?.Welding(false);
        HideBeam();
    }

    /// <summary>Stops a weld without keeping its progress: the next start takes the full time again.</summary>
    public void WeldAnimationCancel()
    {
        _working = false;
        if (Tween.IsActive) Tween.Kill();
        if (TweenBar.IsActive) TweenBar.Kill();
        if (EngineObject.Alive(WeldParticle)) WeldParticle.SetActive(false);
        SetActive(WeldingInfo, false);
        HerosManager.Instance?.Welding(false);
        HideBeam();
    }

    /// <summary>
    /// Asks the pool for a beam aimed at <paramref name="target"/> and places it 0.6 m above the first Engineer of
    /// the squad, following that hero for half a second; without a pooled beam there is simply none.
    /// </summary>
    public void CreateLineRendererForWelding(SceneObject target)
    {
        lineRenderer = null;
        _beamTarget = target;
        QXB_ObjectPooler.Instance?.GetPooledObject(LineRendererKey, _beamReady ??= BeamReady);
    }

    private void BeamReady(SceneObject beam)
    {
        QXB_LineRenderer? line = beam.GetComponent<QXB_LineRenderer>();
        if (line is null) return;
        line.IsEnabled = true;
        if (_beamTarget is not null) line.AddTarget(_beamTarget);
        _beamHero = FirstEngineer();
        if (_beamHero is not null) beam.Transform.Position = _beamHero.Transform.Position + BeamLift;
        _beamFollow = 0.5f;
        beam.SetActive(true);
        lineRenderer = line;
    }

    private static readonly Vector3 BeamLift = new(0f, 0.6f, 0f);

    private static BaseHero? FirstEngineer()
    {
        List<BaseHero>? squad = HerosManager.Instance?.AllHeros;
        if (squad is null) return null;
        for (int i = 0; i < squad.Count; i++)
            if (EngineObject.Alive(squad[i]) && squad[i].heroData is { Class: HeroClass.Engineer }) return squad[i];
        return null;
    }

    /// <summary>The beam's first half-second: it stays 0.6 m above the Engineer it started on.</summary>
    protected override void OnUpdate()
    {
        if (_beamFollow <= 0f) return;
        _beamFollow -= World!.Time.DeltaTime;
        if (EngineObject.Alive(lineRenderer) && EngineObject.Alive(_beamHero))
            lineRenderer.Transform.Position = _beamHero.Transform.Position + BeamLift;
    }

    private void HideBeam()
    {
        _beamFollow = 0f;
        if (EngineObject.Alive(lineRenderer)) lineRenderer.SceneObject.SetActive(false);
    }

    // ---- puzzle ----------------------------------------------------------------------------------------------------

    public void PuzzleStart()
    {
        if (_working) return;
        _PuzzleStartedEvent.Raise();
        HerosManager? heros = HerosManager.Instance;
        if (heros is not null && !heros.IsPlayerEngineer())
        {
            BotPuzzleAnimation();
            return;
        }
        SpawnPuzzlePopup();
        SetActive(PuzzleCam, true);
    }

    /// <summary>The popup named <see cref="PuzzleSetupName"/>, its first button's action <see cref="PuzzleSuccess"/>;
    /// it closes (and the puzzle camera goes off) when the player hero goes down while it is open.</summary>
    private void SpawnPuzzlePopup()
    {
        QXB_UIManagerBridge? ui = QXB_UIManagerBridge.Instance;
        if (ui is null) return;
        _puzzleSuccess ??= PuzzleSuccess;
        _puzzlePopupWanted = true;
        var content = new PopupContent(null, null, new List<Action> { _puzzleSuccess });
        ui.SpawnPopupWithName(new UISpawnInfo(PuzzleSetupName, null, Vector3.Zero, true), content, PuzzlePopupSpawned, PuzzlePopupClosed);
    }

    private void PuzzlePopupSpawned(SceneObject popup)
    {
        if (!_puzzlePopupWanted)
        {
            // Closed (the Engineer stepped off the disc) before it had come: it does not stay.
            if (popup.Exists) popup.Destroy();
            return;
        }
        _puzzlePopup = popup;
        Player? player = HerosManager.Instance?.Player;
        if (!EngineObject.Alive(player)) return;
        if (EngineObject.Alive(_downedWatch)) _downedWatch.OnHeroDowned -= _closeOnDowned;
        _closeOnDowned ??= ClosePuzzlePopup;
        _downedWatch = player;
        player.OnHeroDowned += _closeOnDowned;
    }

    /// <summary>Closes the puzzle popup while it is open (as when the player hero goes down) and turns the puzzle
    /// camera off; the scene wires it to the player leaving the puzzle's zone. Nothing when no popup is open.</summary>
    public void ClosePuzzlePopup()
    {
        if (!_puzzlePopupWanted) return;
        _puzzlePopupWanted = false;
        SetActive(PuzzleCam, false);
        SceneObject? popup = _puzzlePopup;
        if (popup is not null && popup.Exists) popup.Destroy();
        PuzzlePopupClosed();
    }

    private void PuzzlePopupClosed()
    {
        _puzzlePopupWanted = false;
        _puzzlePopup = null;
        if (EngineObject.Alive(_downedWatch)) _downedWatch.OnHeroDowned -= _closeOnDowned;
        _downedWatch = null;
    }

    public void PuzzleSuccess()
    {
        _PuzzleFinishedSuccessEvent.Raise();
        (World?.Log ?? Log.Current).Info("Puzzle Success");
        UnlockDoor();
        TryToOpenDoor();
        SetActive(PuzzleCam, false);
    }

    private void BotPuzzleAnimation()
    {
        _working = true;
        HerosManager.Instance?.Welding(true);
        _effectArrived = false;
        QXB_ObjectPooler.Instance?.GetPooledObject(PuzzleParticleName, _puzzleParticleReady ??= PuzzleParticleReady);
        if (!_effectArrived) (World?.Log ?? Log.Current).Error(PoolFailure);
    }

    private void PuzzleParticleReady(SceneObject effect)
    {
        _effectArrived = true;
        effect.Transform.SetParent(Transform, keepWorld: false);
        effect.Transform.LocalPosition = new Vector3(4f, 2.472f, -2f);
        effect.SetActive(true);
        PuzzleParticle = effect;
        SetActive(PuzzleInfo, true);
        SetActive(WeldingInfoText, false);
        SetActive(PuzzleText, true);
        if (!EngineObject.Alive(WeldingInfoSlider)) return;
        WeldingInfoSlider.Value = 0f;
        TweenBar = WeldingInfoSlider.TweenValue(1f, BotPuzzleSeconds()).SetEase(Ease.InOutQuad).OnComplete(_botPuzzleDone ??= BotPuzzleDone);
    }

    private void BotPuzzleDone()
    {
        _working = false;
        if (EngineObject.Alive(PuzzleParticle))
        {
            PuzzleParticle.SetActive(false);
            PuzzleParticle.Transform.SetParent(null);
        }
        UnlockDoor();
        TryToOpenDoor();
        SetActive(WeldingInfo, false);
        PuzzleSuccess();
        HerosManager.Instance?.Welding(false);
    }

    public void PuzzleCancel()
    {
        _working = false;
        if (Tween.IsActive) Tween.Kill();
        if (TweenBar.IsActive) TweenBar.Kill();
        if (EngineObject.Alive(PuzzleParticle)) PuzzleParticle.SetActive(false);
        SetActive(WeldingInfo, false);
        HerosManager.Instance?.Welding(false);
    }

    /// <summary>The zone the current lock is worked from: the weld zone, the puzzle zone, or none.</summary>
    public AreaUnlock? ObjectiveZone() => CurrentDoorLockType switch
    {
        DoorLockType.Weld => WeldZone,
        DoorLockType.Puzzle => PuzzleZone,
        _ => null,
    };

    // ---- helpers ---------------------------------------------------------------------------------------------------

    private void SetSign(Color color)
    {
        if (EngineObject.Alive(_doorSign)) _doorSign.Color = color;
    }

    private void SetCollider(bool on)
    {
        if (EngineObject.Alive(_doorCollider)) _doorCollider.IsEnabled = on;
    }

    private static void SetActive(SceneObject? obj, bool on)
    {
        if (EngineObject.Alive(obj)) obj.SetActive(on);
    }

    private static void SetAll(SceneObject[] objects, bool on)
    {
        for (int i = 0; i < objects.Length; i++) SetActive(objects[i], on);
    }

    private void RecheckGraph()
    {
        if (World is null || !EngineObject.Alive(_doorCollider)) return;
        // The graph reads only the region's ground plan: the gap below the door, open or shut.
        World.System<NavigationSystem>().UpdateGraphs(_doorCollider.Bounds);
    }
}
