using System.Globalization;
using Zorvane.Engine;

namespace quillmoor.objectives.runtime;

/// <summary>
/// The objective list on screen: one line per objective of the centre, spawned by key under <see cref="container"/>
/// and kept in step with the centre's events while the list is enabled. Enabled late, it catches up through the
/// centre's <see cref="QXB_ObjectiveCenter.UiObjectiveCheck"/>.
/// </summary>
/// <remarks>
/// Lines load a frame or more after they are asked for. Each clear (a new level, a disable) starts a new generation,
/// and a line that arrives for an older generation, or while the list is disabled or gone, is destroyed at once: it
/// would show the previous level's objective or be left behind by the list.
/// </remarks>
[ExecutionOrder(2)]
public sealed class QXB_ObjectiveUIManager : Component
{
    public RectTransform? container;
    public AssetReference? AR_UiItemPrefab;
    public readonly List<QXB_ObjectiveUIItem> uiItems = new();

    private int _generation;
    private QXB_ObjectiveCenter? _attachedTo;
    private Action<QXB_ObjectiveState>? _update, _complete, _add;
    private Action<QXB_ObjectiveState?>? _clear;

    protected override void OnEnable()
    {
        QXB_ObjectiveCenter? center = QXB_ObjectiveCenter.Instance;
        if (center is null) return;
        _update ??= UpdateUI;
        _complete ??= CompleteUI;
        _clear ??= ClearUI;
        _add ??= AddUIItem;
        center.OnObjectiveProgressed.AddListener(_update);
        center.OnObjectiveCompleted.AddListener(_complete);
        center.ResetObjective.AddListener(_clear);
        center.OnObjectiveAdded.AddListener(_add);
        _attachedTo = center;
        center.UiObjectiveCheck();
    }

    protected override void OnDisable()
    {
        QXB_ObjectiveCenter? center = _attachedTo;
        _attachedTo = null;
        if (center is not null)
        {
            center.OnObjectiveProgressed.RemoveListener(_update!);
            center.OnObjectiveCompleted.RemoveListener(_complete!);
            center.ResetObjective.RemoveListener(_clear!);
            center.OnObjectiveAdded.RemoveListener(_add!);
        }
        DestroyLines();
    }

    public void AddUIItem(QXB_ObjectiveState state)
    {
        AssetCatalog? assets = World?.Assets;
        if (assets is null || AR_UiItemPrefab is null || !AR_UiItemPrefab.IsValid) return;
        int generation = _generation;
        AssetHandle<SceneObject> handle = assets.InstantiateAsync(AR_UiItemPrefab, container?.Transform);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is not { } line) return;
            if (generation != _generation || !IsActiveAndEnabled)
            {
                if (line.Exists) line.Destroy();
                return;
            }
            QXB_ObjectiveUIItem? item = line.GetComponent<QXB_ObjectiveUIItem>();
            if (item is null) return;
            uiItems.Add(item);
            item.Initialize(state);
        };
    }

    public void UpdateUI(QXB_ObjectiveState state) => FindItem(state)?.UpdateProgress(state.CurrentValue, state.Definition.targetValue);

    public void CompleteUI(QXB_ObjectiveState state) => FindItem(state)?.MarkComplete();

    /// <summary>A new level is loading: lines still on their way are dropped when they arrive; shown lines go and the
    /// centre's loaded definitions are released.</summary>
    public void ClearUI(QXB_ObjectiveState? ignored)
    {
        _generation++;
        if (uiItems.Count == 0) return;
        QXB_ObjectiveCenter.Instance?.ClearLoaded();
        DestroyLines();
    }

    public QXB_ObjectiveUIItem? FindItem(QXB_ObjectiveState state)
    {
        if (container is null) return null;
        Transform parent = container.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).SceneObject;
            if (!child.Exists) continue;
            QXB_ObjectiveUIItem? item = child.GetComponent<QXB_ObjectiveUIItem>();
            if (item is not null && ReferenceEquals(item.State, state)) return item;
        }
        return null;
    }

    private void DestroyLines()
    {
        _generation++;
        for (int i = 0; i < uiItems.Count; i++)
        {
            if (EngineObject.Alive(uiItems[i]) && uiItems[i].SceneObject.Exists) uiItems[i].SceneObject.Destroy();
        }
        uiItems.Clear();
    }
}

/// <summary>One objective's line: its localized text (the term's "value" is the target), "current/target" and the
/// completion underline. A line that starts from a completed state shows the completed colour at once.</summary>
public sealed class QXB_ObjectiveUIItem : Component
{
    /// <summary>The parameter of a line's term that receives the target value.</summary>
    public const string ValueParameter = "value";

    public Text? descriptionText;
    public Text? progressText;
    public Image? underline;

    public QXB_ObjectiveState? State { get; private set; }

    public void Initialize(QXB_ObjectiveState state)
    {
        State = state;
        QXB_ObjectiveDefinition definition = state.Definition;
        QXB_ObjectiveCenter? center = QXB_ObjectiveCenter.Instance;
        if (descriptionText is not null)
        {
            string target = definition.targetValue.ToString(CultureInfo.InvariantCulture);
            var values = new Dictionary<string, string>(StringComparer.Ordinal) { [ValueParameter] = target };
            string translation = center?.localizationSource?.GetLocalizedValueAndAddLocalizeComponent(definition.descriptionKey, descriptionText, values) ?? "";
            // The localize component fills the placeholder in from its next late frame on; the line's first frame
            // shows it filled in already.
            descriptionText.Content = translation.Length > 0 ? translation.Replace("{[" + ValueParameter + "]}", target, StringComparison.Ordinal) : definition.descriptionKey;
            if (state.IsComplete && center is not null) descriptionText.Color = center.colorCompleted;
        }
        UpdateProgress(state.CurrentValue, definition.targetValue);
        if (underline is not null) underline.SceneObject.SetActive(state.IsComplete);
    }

    public void UpdateProgress(int current, int target) => ShowCount(current, target);

    public void MarkComplete()
    {
        int target = State?.Definition.targetValue ?? 0;
        ShowCount(target, target);
        if (underline is not null) underline.SceneObject.SetActive(true);
        QXB_ObjectiveCenter? center = QXB_ObjectiveCenter.Instance;
        if (descriptionText is not null && center is not null) descriptionText.Color = center.colorCompleted;
    }

    /// <summary>"current/target", written without making a string (progress arrives during play).</summary>
    private void ShowCount(int current, int target)
    {
        if (progressText is null) return;
        Span<char> buffer = stackalloc char[24];
        current.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        buffer[n++] = '/';
        target.TryFormat(buffer[n..], out int m, default, CultureInfo.InvariantCulture);
        progressText.SetCharacters(buffer[..(n + m)]);
    }
}

/// <summary>
/// The level's description line on screen, spawned by key under <see cref="container"/>. It keeps only the newest
/// line: a description announced while an earlier one is still loading makes the earlier line go when it arrives, as
/// does a disable.
/// </summary>
[ExecutionOrder(2)]
public sealed class QXB_ObjectiveDescriptionUIManager : Component
{
    public RectTransform? container;
    public AssetReference? AR_UiItemPrefab;
    public readonly List<SceneObject> uiItems = new();

    private int _generation;
    private QXB_ObjectiveCenter? _attachedTo;
    private Action<string>? _spawn;

    protected override void OnEnable()
    {
        QXB_ObjectiveCenter? center = QXB_ObjectiveCenter.Instance;
        if (center is null) return;
        _spawn ??= SpawnUIItem;
        center.OnObjectiveDescriptionAdded.AddListener(_spawn);
        _attachedTo = center;
        center.UiObjectiveDescriptionCheck();
    }

    protected override void OnDisable()
    {
        if (_attachedTo is not null && _spawn is not null) _attachedTo.OnObjectiveDescriptionAdded.RemoveListener(_spawn);
        _attachedTo = null;
        ClearOld();
    }

    /// <summary>Destroys the shown line; any line still loading is dropped when it arrives.</summary>
    public void ClearOld()
    {
        _generation++;
        for (int i = 0; i < uiItems.Count; i++)
        {
            if (uiItems[i].Exists) uiItems[i].Destroy();
        }
        uiItems.Clear();
    }

    public void SpawnUIItem(string key)
    {
        ClearOld();
        AssetCatalog? assets = World?.Assets;
        if (assets is null || AR_UiItemPrefab is null || !AR_UiItemPrefab.IsValid) return;
        int generation = _generation;
        AssetHandle<SceneObject> handle = assets.InstantiateAsync(AR_UiItemPrefab, container?.Transform);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is not { } line) return;
            if (generation != _generation || !IsActiveAndEnabled)
            {
                if (line.Exists) line.Destroy();
                return;
            }
            uiItems.Add(line);
            line.GetComponent<QXB_ObjectiveDesciptionUIItem>()?.Initialize(key);
        };
    }
}

/// <summary>The description line: shows the key, then its translation.</summary>
public sealed class QXB_ObjectiveDesciptionUIItem : Component
{
    public Text? descriptionText;

    /// <summary>An objective state; nothing sets it.</summary>
    public QXB_ObjectiveState? State { get; set; }

    public void Initialize(string key)
    {
        if (descriptionText is null) return;
        descriptionText.Content = key;
        string translation = QXB_ObjectiveCenter.Instance?.localizationSource?.GetLocalizedValueAndAddLocalizeComponent(key, descriptionText, null) ?? "";
        if (translation.Length > 0) descriptionText.Content = translation;
    }
}
