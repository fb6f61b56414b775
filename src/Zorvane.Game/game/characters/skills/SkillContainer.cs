using System.Collections;
using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// A hero's one skill slot. It puts the skill's button on the skill overlay (for the player a button that uses the
/// skill, for a bot a request button with which the player asks that bot), a cooldown bar over the hero for a cooldown
/// skill, drives the button's dark overlay and the bar while the cooldown runs, has the hero say its skill lines, and
/// answers the inventory's reports about a consumable skill's item.
/// </summary>
/// <remarks>
/// The cooldown is two routines on one timer, started together by <see cref="StartCooldown"/>: the button routine and
/// the bar routine each take 1 from <see cref="timer"/> every second (the button step first), so a rounded cooldown of
/// C seconds is ready after about C / 2 seconds of active enemies, and the bar routine, which sees only every second
/// value, says the middle line only when the middle value has the timer's parity. Both run only while the room's
/// enemies are active; in between the timer keeps its value.
/// <para>Decided:</para>
/// <list type="bullet">
/// <item><see cref="UseSkill"/> with an empty slot reports false and changes nothing.</item>
/// <item><see cref="StartCooldown"/> stops both routines and kills their tweens before starting them again, so a use
/// in the second between the ready line and the button routine's end, or a repeated enemies-active notice, never puts
/// more than two routines on the timer.</item>
/// <item>On enable the container reads <see cref="Player.RoomEnemiesActive"/> at once (and resumes a pending cooldown
/// when it is set), instead of waiting for the next change, so a skill used in a fight already running recovers.</item>
/// <item>The in-front probe tests <see cref="probeMask"/> (the layer "Default" unless content says otherwise), from
/// <see cref="probeHeight"/> above the container so that a wall standing on the floor is met.</item>
/// <item>Writes to the spawned interface skip parts that are missing or destroyed. A consumable's amount rising after
/// its button went at 0 brings the button back, and a 0 for a button already gone does not lower the overlay's count
/// again; an item added while its button stands updates that button instead of making a second one. Each report of a
/// consumable's amount also sets <see cref="canUseSkill"/> to whether items remain.</item>
/// <item>The bar is set full when the skill is ready (its last tween would leave it one step short).</item>
/// </list>
/// </remarks>
public class SkillContainer : Component, IHeroSkillContainer, IConsumableSkillContainer
{
    public const string TurretRequestLine = "D_TurretRequest";
    public const string HealRequestLine = "D_HealRequest";

    public AllSkills? allSkills;
    public SkillBase? skill;
    public Transform? skillCooldownSpawnPoint;
    public UIContent? uiContent;
    public UIContent? cooldownUIContent;
    public BaseHero? hero;
    public HeroData? heroData;
    public bool canUseSkill = true;
    public bool isCooldownSkill;
    public bool isConsumableSkill;
    public CooldownSkillBase? cooldownSkill;
    public ConsumableSkillBase? consumableSkill;
    public bool isPlayer;
    public float botCooldownMultipliar = 2f;
    public float timer;
    public float cooldown;
    public int cooldownMiddleValue;
    public bool roomEnemiesActive;
    public Routine? buttonCooldownCoroutine;
    public Routine? barCooldownCoroutine;
    public Tween buttonCooldownTween;
    public Tween barCooldownTween;

    /// <summary>Layers that block the in-front target point.</summary>
    public int probeMask = 1;

    /// <summary>Height above the container from which the in-front probe looks ahead.</summary>
    public float probeHeight = 0.5f;

    /// <summary>Raised when the player presses this bot's request button.</summary>
    public SceneEvent onSkillRequest = new();

    private Action<bool>? _onEnemiesActive;
    private Action? _use;
    private Action? _request;
    private Action<SceneObject>? _onBarSpawned;
    private Routine? _waitForOverlay;

    // A button asked for and not yet standing, and the consumable amount last reported: amounts reported while the
    // button loads are written (or, at 0, take the button away) once it stands, and no second button is asked for.
    private bool _buttonPending;
    private int _reportedAmount;
    private Action<SceneObject>? _onConsumableButton;

    // ---- set-up ----------------------------------------------------------------------------------------------------

    public void Initialize(BaseHero hero)
    {
        heroData = hero.heroData;
        this.hero = hero;
        isPlayer = heroData?.IsPlayer ?? false;
        SetSkill(skill, null);
    }

    public void SetSkill(SkillBase? newSkill) => SetSkill(newSkill, null);

    /// <summary>
    /// Takes <paramref name="newSkill"/> into the slot (an empty one changes nothing else), spawns its button on the
    /// overlay (at once, or as soon as the overlay exists) and, for a cooldown skill, its cooldown bar;
    /// <paramref name="onSpawned"/> hears the button once it stands.
    /// </summary>
    public void SetSkill(SkillBase? newSkill, Action<SceneObject>? onSpawned)
    {
        skill = newSkill;
        if (newSkill is null) return;
        cooldownSkill = newSkill as CooldownSkillBase;
        isCooldownSkill = cooldownSkill is not null;
        consumableSkill = newSkill as ConsumableSkillBase;
        isConsumableSkill = consumableSkill is not null;

        if (SkillsOverlayUI.Instance is not null)
        {
            AssignSkillLogic(onSpawned);
        }
        else if (SceneObject.ActiveInHierarchy)
        {
            _buttonPending = true;
            _waitForOverlay = StartRoutine(WaitAndAssignSkillLogic(onSpawned));
        }

        if (isCooldownSkill)
        {
            _onBarSpawned ??= CooldownBarSpawned;
            UISpawner.Instance?.SpawnSkillCooldownUI(skillCooldownSpawnPoint, _onBarSpawned);
        }
    }

    private IEnumerator WaitAndAssignSkillLogic(Action<SceneObject>? onSpawned)
    {
        while (SkillsOverlayUI.Instance is null) yield return Wait.NextFrame;
        _waitForOverlay = null;
        AssignSkillLogic(onSpawned);
    }

    private void AssignSkillLogic(Action<SceneObject>? onSpawned)
    {
        SkillsOverlayUI? overlay = SkillsOverlayUI.Instance;
        if (overlay is null || skill is null) return;
        _buttonPending = true;
        Action<SceneObject> spawned = button =>
        {
            _buttonPending = false;
            uiContent = QXB_UIManagerBridge.Instance?.GetUIContent(button);
            onSpawned?.Invoke(button);
        };
        if (isPlayer)
        {
            _use ??= () => UseSkill();
            overlay.SpawnSkillButton(skill.Icon, _use, spawned);
        }
        else
        {
            _request ??= RequestSkill;
            overlay.SpawnSkillRequestButton(skill.Icon, _request, spawned);
        }
    }

    private void CooldownBarSpawned(SceneObject bar)
    {
        cooldownUIContent = QXB_UIManagerBridge.Instance?.GetUIContent(bar);
        if (Part(cooldownUIContent?.images, 0) is { } icon) icon.Sprite = skill?.Icon;
        if (Part(cooldownUIContent?.sliders, 0) is { } slider) slider.Value = canUseSkill || cooldown <= 0f ? 1f : 1f - timer / cooldown;
    }

    // ---- use -------------------------------------------------------------------------------------------------------

    public bool GetCanUseSkill() => canUseSkill;

    /// <summary>Uses the skill at its target point; false when there is no skill, the hero is down, or the skill
    /// cannot be used now.</summary>
    public bool UseSkill()
    {
        if (skill is null || heroData is null) return false;
        if (!EngineObject.Alive(hero) || !hero.IsAlive) return false;
        Vector3 target = FindSkillTarget();
        if (isCooldownSkill) return TryUseCooldownSkill(target);
        if (isConsumableSkill) return TryUseConsumableSkill(target);
        skill.UseSkill(heroData, target);
        return true;
    }

    /// <summary>
    /// Where the skill takes effect: for <see cref="SkillUseLocation.Self"/> the container's position P; for
    /// <see cref="SkillUseLocation.InFront"/> P + F (F the forward direction), or P − F when something on
    /// <see cref="probeMask"/> stands within 2 m ahead.
    /// </summary>
    public Vector3 FindSkillTarget()
    {
        Vector3 p = Transform.Position;
        if (skill is null || skill.SkillUseLocation == SkillUseLocation.Self) return p;
        Vector3 f = Transform.Forward;
        Vector3 up = new(0f, probeHeight, 0f);
        bool blocked = Physics.Linecast(p + up, p + up + 2f * f, probeMask);
        return blocked ? p - f : p + f;
    }

    private bool TryUseCooldownSkill(Vector3 target)
    {
        if (!canUseSkill || cooldownSkill is null || heroData is null) return false;
        cooldown = MathF.Round(isPlayer ? cooldownSkill.Cooldown : cooldownSkill.Cooldown * botCooldownMultipliar, MidpointRounding.ToEven);
        cooldownMiddleValue = (int)MathF.Round(cooldown * 0.5f, MidpointRounding.ToEven);
        canUseSkill = false;
        cooldownSkill.UseSkill(heroData, target);
        if (Part(cooldownUIContent?.sliders, 0) is { } bar) bar.Value = 0f;
        if (Overlay is { } overlay)
        {
            overlay.SceneObject.SetActive(true);
            overlay.FillAmount = 1f;
        }
        timer = cooldown;
        if (roomEnemiesActive) StartCooldown();
        return true;
    }

    private bool TryUseConsumableSkill(Vector3 target)
    {
        if (consumableSkill is null || heroData is null) return false;
        int amount = GetConsumableSkillAmount(consumableSkill.Name);
        canUseSkill = amount > 0;
        if (amount <= 0) return false;
        consumableSkill.UseSkill(heroData, target);
        Inventories.Instance?.TemporaryInventory?.RemoveItem(consumableSkill.Name, 1);
        canUseSkill = GetConsumableSkillAmount(consumableSkill.Name) > 0;
        return true;
    }

    /// <summary>The temporary inventory's amount of the consumable skill's item (the argument is not used).</summary>
    public int GetConsumableSkillAmount(string name)
    {
        if (consumableSkill is null) return 0;
        InventoryBridge? temporary = Inventories.Instance?.TemporaryInventory;
        return EngineObject.Alive(temporary) ? temporary.GetItemAmount(consumableSkill.Name) : 0;
    }

    /// <summary>
    /// The player pressed this bot's request button: a cooldown skill not ready has the bot say so after 0.5 to 1 s;
    /// the request is raised for the bot's mind; the player says the class's request line at once.
    /// </summary>
    public void RequestSkill()
    {
        if (!canUseSkill && isCooldownSkill) Talk(cooldownSkill!.cooldownNotReadyTalkKey, 0.5f, 1f);
        onSkillRequest.Raise();
        string? line = heroData?.Class switch
        {
            HeroClass.Engineer => TurretRequestLine,
            HeroClass.Healer => HealRequestLine,
            _ => null,
        };
        if (line is not null) DialogueManager.Instance?.Talk(line, 0f, 0f, 0);
    }

    /// <summary>Has this hero say the key's next line after a delay in [min, max]; an empty key says nothing.</summary>
    public void Talk(string? key, float min, float max)
    {
        if (string.IsNullOrEmpty(key)) return;
        DialogueManager.Instance?.Talk(key, min, max, heroData);
    }

    // ---- consumable items ------------------------------------------------------------------------------------------

    /// <summary>A consumable skill's item became present: the catalogue's skill of that name takes the slot and its
    /// button shows the amount on its badge. A name no skill has empties the slot.</summary>
    public void ConsumableItemAdded(string name, int finalAmount)
    {
        SkillBase? found = allSkills?.Find(name);
        if (found is null)
        {
            SetSkill(null, null);
            return;
        }
        canUseSkill = finalAmount > 0;
        _reportedAmount = finalAmount;
        if (ReferenceEquals(found, skill) && (ButtonObject is not null || _buttonPending))
        {
            if (!_buttonPending) WriteCount(finalAmount);
            return;
        }
        _onConsumableButton ??= ConsumableButtonSpawned;
        SetSkill(found, _onConsumableButton);
    }

    /// <summary>The consumable skill's button stands: it shows the amount reported last, or goes at once when that
    /// amount reached 0 while it loaded.</summary>
    private void ConsumableButtonSpawned(SceneObject button)
    {
        if (_reportedAmount > 0)
        {
            WriteCount(_reportedAmount);
            return;
        }
        button.Destroy();
        SkillsOverlayUI.Instance?.RemoveSkill(!isPlayer);
    }

    /// <summary>A consumable skill's item changed its amount: at 0 its button goes (and the overlay is told once);
    /// otherwise the badge shows the amount, and a button gone at 0 comes back.</summary>
    public void ConsumableSkillAmountChanged(string name, int finalAmount)
    {
        canUseSkill = finalAmount > 0;
        _reportedAmount = finalAmount;
        if (_buttonPending) return;
        SceneObject? button = ButtonObject;
        if (finalAmount <= 0)
        {
            if (button is null) return;
            button.Destroy();
            SkillsOverlayUI.Instance?.RemoveSkill(!isPlayer);
            return;
        }
        if (button is null) ConsumableItemAdded(name, finalAmount);
        else WriteCount(finalAmount);
    }

    private void WriteCount(int amount)
    {
        if (Part(uiContent?.texts, 0) is { } count) count.Content = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Part(uiContent?.sceneObjects, 1) is { } badge) badge.SetActive(true);
    }

    // ---- cooldown --------------------------------------------------------------------------------------------------

    /// <summary>(Re)starts the two cooldown routines from the current timer, the button routine first.</summary>
    public void StartCooldown()
    {
        StopCooldown();
        _buttonLoop ??= new CooldownLoop(this, forButton: true);
        _barLoop ??= new CooldownLoop(this, forButton: false);
        buttonCooldownCoroutine = _lastButtonRoutine = this.RestartRoutine(_lastButtonRoutine, _buttonLoop);
        barCooldownCoroutine = _lastBarRoutine = this.RestartRoutine(_lastBarRoutine, _barLoop);
    }

    // The two cooldown loops and their routines are made once and restarted, so a skill use allocates nothing for them.
    private CooldownLoop? _buttonLoop, _barLoop;
    private Routine? _lastButtonRoutine, _lastBarRoutine;

    private void StopCooldown()
    {
        if (buttonCooldownCoroutine is not null) StopRoutine(buttonCooldownCoroutine);
        if (barCooldownCoroutine is not null) StopRoutine(barCooldownCoroutine);
        buttonCooldownCoroutine = null;
        barCooldownCoroutine = null;
        if (buttonCooldownTween.IsActive) buttonCooldownTween.Kill();
        if (barCooldownTween.IsActive) barCooldownTween.Kill();
    }

    /// <summary>Runs <paramref name="action"/> (when set) after <paramref name="seconds"/> of game time.</summary>
    public void WaitAndDoSomething(float seconds, Action? action)
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(WaitAndDo(seconds, action));
    }

    private static IEnumerator WaitAndDo(float seconds, Action? action)
    {
        yield return YieldCache.WaitForSeconds(seconds);
        action?.Invoke();
    }

    /// <summary>
    /// One of the cooldown's two loops, a second apart: the button's overlay fill (it ends early once the overlay is
    /// nearly empty) or the bar over the hero (with the bot's middle and ready lines). Each is the loop
    /// <code>
    /// while (timer > 0) { tween the display towards the next second's value; wait 1 s; count the timer down by one }
    /// finish the display, make the skill usable, clear the routine
    /// </code>
    /// as a resettable routine body, one pass per step.
    /// </summary>
    private sealed class CooldownLoop(SkillContainer owner, bool forButton) : IEnumerator
    {
        private bool _waited;
        private bool _ended;

        public object? Current { get; private set; }

        public void Reset()
        {
            _waited = false;
            _ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            Current = null;
            if (_ended) return false;
            if (_waited)
            {
                if (forButton) ButtonCountDown();
                else BarCountDown();
            }
            if (owner.timer > 0f)
            {
                if (forButton) ButtonTween();
                else BarTween();
                _waited = true;
                Current = YieldCache._1;
                return true;
            }
            if (forButton) ButtonFinish();
            else BarFinish();
            _ended = true;
            return false;
        }

        // ---- the button's overlay --------------------------------------------------------------------------------

        private void ButtonCountDown()
        {
            owner.timer -= 1f;
            if (owner.Overlay is { } overlay && overlay.FillAmount <= 0.1f)
            {
                overlay.FillAmount = 0f;
                owner.timer = 0f;
            }
        }

        private void ButtonTween()
        {
            SkillContainer o = owner;
            if (o.Overlay is { } overlay) o.buttonCooldownTween = overlay.TweenFillAmount((o.timer - 1f) / o.cooldown, 1f).SetEase(Ease.Linear).SetUnscaled(false);
        }

        private void ButtonFinish()
        {
            if (owner.Overlay is { } overlay) overlay.SceneObject.SetActive(false);
            owner.canUseSkill = true;
            owner.buttonCooldownCoroutine = null;
        }

        // ---- the bar over the hero -------------------------------------------------------------------------------

        private void BarCountDown()
        {
            owner.timer -= 1f;
            if (owner.timer == owner.cooldownMiddleValue) owner.Talk(owner.cooldownSkill?.cooldownMiddleTalkKey, 0f, 0f);
        }

        private void BarTween()
        {
            SkillContainer o = owner;
            if (Part(o.cooldownUIContent?.sliders, 0) is { } bar)
            {
                o.barCooldownTween = bar.TweenValue(1f - (o.timer - 1f) / o.cooldown, 1f).SetEase(Ease.Linear).SetUnscaled(false);
            }
        }

        private void BarFinish()
        {
            SkillContainer o = owner;
            // The bar's last tween stops one step short of full (it sees every second value): a ready bar is full.
            if (Part(o.cooldownUIContent?.sliders, 0) is { } full)
            {
                if (o.barCooldownTween.IsActive) o.barCooldownTween.Kill();
                full.Value = 1f;
            }
            o.Talk(o.cooldownSkill?.cooldownReadyTalkKey, 0f, 0f);
            o.canUseSkill = true;
            o.barCooldownCoroutine = null;
        }
    }

    // ---- room enemies ------------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        _buttonLoop = new CooldownLoop(this, forButton: true);
        _barLoop = new CooldownLoop(this, forButton: false);
    }

    protected override void OnEnable()
    {
        _onEnemiesActive ??= RoomEnemiesActiveChanged;
        Player.RoomEnemiesActiveChangedEvent += _onEnemiesActive;
        roomEnemiesActive = Player.RoomEnemiesActive;
        if (roomEnemiesActive && !canUseSkill && isCooldownSkill) StartCooldown();
    }

    protected override void OnDisable()
    {
        if (_onEnemiesActive is not null) Player.RoomEnemiesActiveChangedEvent -= _onEnemiesActive;
    }

    /// <summary>The room's enemies became active (the countdown resumes from the timer) or inactive (it holds).</summary>
    public void RoomEnemiesActiveChanged(bool value)
    {
        roomEnemiesActive = value;
        if (value)
        {
            if (!canUseSkill && isCooldownSkill) StartCooldown();
            return;
        }
        if (buttonCooldownTween.IsActive) buttonCooldownTween.Pause();
        if (barCooldownTween.IsActive) barCooldownTween.Pause();
        StopCooldown();
    }

    // ---- spawned parts -------------------------------------------------------------------------------------------------

    /// <summary>The button's dark cooldown overlay (image 1), when it stands.</summary>
    private Image? Overlay => Part(uiContent?.images, 1);

    /// <summary>The spawned button (scene object 0), when it stands.</summary>
    private SceneObject? ButtonObject => Part(uiContent?.sceneObjects, 0);

    private static T? Part<T>(List<T>? list, int index) where T : EngineObject =>
        list is not null && index < list.Count && EngineObject.Alive(list[index]) ? list[index] : null;
}
