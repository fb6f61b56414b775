using quillmoor.localization.runtime;
using Zorvane.Engine;

namespace quillmoor.objectives.runtime;

/// <summary>
/// The objectives of the current level: loads the level's definitions from the database on <see cref="Initialized"/>,
/// keeps one state per definition in the order their loads complete, advances them by id or by type, and announces
/// each step through its events (the listeners, the bridge and the lists on screen follow them). One per world, kept
/// across loads; a later copy removes its whole object.
/// </summary>
/// <remarks>
/// Each <see cref="Initialized"/> starts a new generation of loads: a definition whose load completes after a newer
/// one began (its handle already released by <see cref="ClearLoaded"/>) registers nothing, so a previous level's
/// objectives never reappear in the new list.
/// </remarks>
public sealed class QXB_ObjectiveCenter : Component
{
    private static readonly WorldSingleton<QXB_ObjectiveCenter> s_instance = new();

    public string? levelNumber;
    public QXB_GameObjectivesDatabase? database;
    public Color colorCompleted = new(0.5f, 0.5f, 0.5f, 1f);
    public bool saveEnabled = true;

    public SceneEvent<string> OnObjectiveDescriptionAdded = new();
    public SceneEvent<QXB_ObjectiveState> OnObjectiveAdded = new();
    public SceneEvent<QXB_ObjectiveState> OnObjectiveProgressed = new();
    public SceneEvent<QXB_ObjectiveState> OnObjectiveCompleted = new();
    public SceneEvent<QXB_ObjectiveState?> ResetObjective = new();

    public readonly List<QXB_ObjectiveState> activeObjectives = new();
    public readonly List<AssetHandle> loadHandles = new();
    public QXB_LocalizationSource? localizationSource;

    private int _generation;
    private bool _claimed;

    public static QXB_ObjectiveCenter? Instance => s_instance.Instance;

    public bool SaveEnabled => saveEnabled;

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true)) return;
        _claimed = true;
        localizationSource = GetComponent<QXB_LocalizationSource>();
    }

    /// <summary>The live centre releases what it loaded (a removed duplicate loaded nothing).</summary>
    protected override void OnDestroy()
    {
        if (!_claimed) return;
        ClearLoaded();
        s_instance.Release(this);
    }

    public void SetLevelNumber(int number) => levelNumber = number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetLevelNumberAndInitialized(int number)
    {
        SetLevelNumber(number);
        Initialized();
    }

    public void Initialized()
    {
        ClearLoaded();
        ResetObjective.Raise(null);
        QXB_LevelObjectivesEntry? entry = database?.Find(levelNumber);
        if (entry is null)
        {
            Log.Current.Info("No objectives for level " + levelNumber);
            return;
        }
        OnObjectiveDescriptionAdded.Raise(entry.objectiveDescription);
        LoadObjectives(entry.MainObjectives);
        LoadObjectives(entry.SideObjectives);
    }

    /// <summary>Requests every definition; each registers when its own load completes (a failed load registers
    /// nothing, nor does one that completes after the next <see cref="Initialized"/>).</summary>
    public void LoadObjectives(AssetReference[]? references)
    {
        if (references is null) return;
        AssetCatalog? assets = (World ?? World.Current)?.Assets;
        if (assets is null) return;
        int generation = _generation;
        foreach (AssetReference reference in references)
        {
            if (reference is null || !reference.IsValid) continue;
            AssetHandle<QXB_ObjectiveDefinition> handle = assets.LoadAsync<QXB_ObjectiveDefinition>(reference);
            handle.Completed += h =>
            {
                if (generation != _generation || !h.IsValid || !Exists) return;
                if (h.Status == AssetStatus.Succeeded && h.Result is { } definition) RegisterDefinition(definition);
            };
            RecordHandle(handle);
        }
    }

    public void RegisterDefinition(QXB_ObjectiveDefinition definition)
    {
        int value = 0;
        bool complete = false;
        if (saveEnabled && definition.saveProgress)
        {
            value = quillmoor.security.runtime.PlayerPrefsQXB.GetInt(definition.ProgressKey, 0);
            complete = quillmoor.security.runtime.PlayerPrefsQXB.GetInt(definition.CompleteKey, 0) == 1;
        }
        var state = new QXB_ObjectiveState(definition, value, complete);
        activeObjectives.Add(state);
        OnObjectiveAdded.Raise(state);
        if (complete) OnObjectiveCompleted.Raise(state);
    }

    public void TrackProgress(string objectiveId, int delta)
    {
        for (int i = 0; i < activeObjectives.Count; i++)
        {
            QXB_ObjectiveState state = activeObjectives[i];
            if (!string.Equals(state.Id, objectiveId, StringComparison.Ordinal)) continue;
            if (!state.IsComplete) Advance(state, delta);
            return;
        }
    }

    public void TrackProgressByType(string typeId, int delta)
    {
        for (int i = 0; i < activeObjectives.Count; i++)
        {
            QXB_ObjectiveState state = activeObjectives[i];
            QXB_ObjectiveTypeDefinition? type = state.Definition.typeDefinition;
            if (type is null || state.IsComplete || !string.Equals(type.id, typeId, StringComparison.Ordinal)) continue;
            Advance(state, delta);
        }
    }

    private void Advance(QXB_ObjectiveState state, int delta)
    {
        state.AddProgress(delta);
        if (state.IsComplete) OnObjectiveCompleted.Raise(state);
        else OnObjectiveProgressed.Raise(state);
    }

    public void UiObjectiveCheck()
    {
        for (int i = 0; i < activeObjectives.Count; i++) OnObjectiveAdded.Raise(activeObjectives[i]);
    }

    public void UiObjectiveDescriptionCheck()
    {
        QXB_LevelObjectivesEntry? entry = database?.Find(levelNumber);
        if (entry is not null) OnObjectiveDescriptionAdded.Raise(entry.objectiveDescription);
    }

    /// <summary>Releases every definition load (pending ones never complete) and empties both lists.</summary>
    public void ClearLoaded()
    {
        _generation++;
        AssetCatalog? assets = (World ?? World.Current)?.Assets;
        for (int i = 0; i < loadHandles.Count; i++) assets?.Release(loadHandles[i]);
        loadHandles.Clear();
        activeObjectives.Clear();
    }

    public void RecordHandle(AssetHandle handle) => loadHandles.Add(handle);
}
