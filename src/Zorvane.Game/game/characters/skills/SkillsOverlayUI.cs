using System.Collections;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using quillmoor.bridge.runtime;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// The on-screen strip of skill buttons: the player's own skill button under <c>uiContent.transforms[1]</c> and the
/// request buttons for the bots under <c>uiContent.transforms[0]</c>. It counts the buttons of each kind and, half a
/// second after every change, shows its one no-skill placeholder in an area that has none (under
/// <see cref="SkillsRequest"/> when both are empty) and hides it when both have buttons.
/// </summary>
/// <remarks>
/// The first overlay of a world is <see cref="Instance"/>; a later one destroys its own object. The counts start at 0
/// with each overlay (each run's in-game panel brings a fresh one).
/// </remarks>
public sealed class SkillsOverlayUI : Component
{
    private static readonly WorldSingleton<SkillsOverlayUI> s_instance = new();
    private static readonly WorldLocal<Action?> s_skillStatusCheck = new();

    public Transform? Skills;
    public Transform? SkillsRequest;
    public SceneObject? NoSkillButtons;
    public UIContent? uiContent;
    public SceneObject? NoSkillButtonCache;
    public int SkillsCount;
    public int SkillsRequestCount;

    private Action? _onStatusCheck;
    private readonly List<Sprite> _sprites = new(1);
    private readonly List<Action> _actions = new(1);

    public static SkillsOverlayUI? Instance => s_instance.Instance;

    /// <summary>Raised after every change of a count.</summary>
    public static event Action? SkillStatusCheck
    {
        add => s_skillStatusCheck.Value += value;
        remove => s_skillStatusCheck.Value -= value;
    }

    protected override void OnCreate()
    {
        uiContent = QXB_UIManagerBridge.Instance?.GetUIContent(SceneObject);
        s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: false);
    }

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void OnEnable()
    {
        _onStatusCheck ??= WaitAndCheckStatus;
        SkillStatusCheck += _onStatusCheck;
    }

    protected override void OnDisable()
    {
        if (_onStatusCheck is not null) SkillStatusCheck -= _onStatusCheck;
    }

    /// <summary>The parent of request buttons (transform 0) or of the player's skill button (transform 1).</summary>
    public Transform? ButtonParent(bool isRequest)
    {
        List<Transform>? parents = uiContent?.transforms;
        int i = isRequest ? 0 : 1;
        return parents is not null && i < parents.Count && parents[i].IsAlive() ? parents[i] : null;
    }

    public void SpawnSkillButton(Sprite? sprite, Action action, Action<SceneObject>? onSpawned)
    {
        Fill(sprite, action);
        UISpawner.Instance?.SpawnSkillButtonUI(ButtonParent(false), new List<Sprite>(_sprites), new List<Action>(_actions), onSpawned);
        SkillsCount++;
        RaiseStatusCheck();
    }

    public void SpawnSkillRequestButton(Sprite? sprite, Action action, Action<SceneObject>? onSpawned)
    {
        Fill(sprite, action);
        UISpawner.Instance?.SpawnRequestSkillButtonUI(ButtonParent(true), new List<Sprite>(_sprites), new List<Action>(_actions), onSpawned);
        SkillsRequestCount++;
        RaiseStatusCheck();
    }

    /// <summary>A button went (the caller destroys it): one fewer of its kind.</summary>
    public void RemoveSkill(bool IsRequest)
    {
        if (IsRequest) SkillsRequestCount--;
        else SkillsCount--;
        RaiseStatusCheck();
    }

    public void WaitAndCheckStatus()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(CheckStatusForSkills());
    }

    private IEnumerator CheckStatusForSkills()
    {
        yield return YieldCache._0_5;
        if (SkillsCount == 0) SpawnNoSkillButton(false);
        if (SkillsRequestCount == 0) SpawnNoSkillButton(true);
        if (SkillsCount > 0 && SkillsRequestCount > 0 && NoSkillButtonCache is { Exists: true } cache) cache.SetActive(false);
    }

    /// <summary>Shows the one placeholder under the request area or the skill area.</summary>
    public void SpawnNoSkillButton(bool IsRequest)
    {
        Transform? parent = IsRequest ? SkillsRequest : Skills;
        if (NoSkillButtonCache is not { Exists: true })
        {
            if (NoSkillButtons is null || World is null) return;
            NoSkillButtonCache = World.Instantiate(NoSkillButtons, parent);
        }
        NoSkillButtonCache.SetActive(true);
        NoSkillButtonCache.Transform.SetParent(parent, false);
    }

    private void Fill(Sprite? sprite, Action action)
    {
        _sprites.Clear();
        _actions.Clear();
        if (sprite is not null) _sprites.Add(sprite);
        _actions.Add(action);
    }

    private static void RaiseStatusCheck() => s_skillStatusCheck.Value?.Invoke();
}

/// <summary>Marks a skill or request button template, so the hot keys find the buttons under the overlay's areas.</summary>
public sealed class SkillButtonUI : Component
{
    /// <summary>The label showing the key that presses this button.</summary>
    public Text? keyLabel;
}
