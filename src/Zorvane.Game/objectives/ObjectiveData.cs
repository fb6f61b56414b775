using Zorvane.Engine;
using quillmoor.security.runtime;

namespace quillmoor.objectives.runtime;

/// <summary>Every level's objectives, searched in order by level id (compared exactly with the centre's
/// <see cref="QXB_ObjectiveCenter.levelNumber"/>).</summary>
public sealed class QXB_GameObjectivesDatabase : Asset
{
    public List<QXB_LevelObjectivesEntry> levelEntries = new();

    /// <summary>The first entry whose level id is <paramref name="level"/>, or none.</summary>
    public QXB_LevelObjectivesEntry? Find(string? level)
    {
        if (level is null) return null;
        for (int i = 0; i < levelEntries.Count; i++)
        {
            if (string.Equals(levelEntries[i].level, level, StringComparison.Ordinal)) return levelEntries[i];
        }
        return null;
    }
}

/// <summary>One level's description key and its main and side objective definitions (loaded by key, main first).</summary>
public sealed class QXB_LevelObjectivesEntry
{
    public string level = "";
    public string objectiveDescription = "";
    public AssetReference[]? MainObjectives;
    public AssetReference[]? SideObjectives;
}

/// <summary>What progress by type matches; <see cref="displayName"/> is for people reading the data only.</summary>
public sealed class QXB_ObjectiveTypeDefinition : Asset
{
    public string id = "";
    public string displayName = "";
}

/// <summary>One objective: its id (progress calls and saved keys use it), the term of its line (which may use the
/// parameter "value", the target), its type, the value at which it completes and whether its progress is saved.</summary>
public sealed class QXB_ObjectiveDefinition : Asset
{
    public string id = "";
    public string descriptionKey = "";
    public QXB_ObjectiveTypeDefinition? typeDefinition;
    public int targetValue = 1;
    public bool saveProgress;

    public string ProgressKey => id + "_progress";

    public string CompleteKey => id + "_complete";
}

/// <summary>
/// One loaded objective's progress. The value is not clamped to the target; once complete the state stays complete
/// until the centre builds fresh states for a level. Saving goes through the live centre's master switch and the
/// definition's own flag.
/// </summary>
public sealed class QXB_ObjectiveState
{
    public QXB_ObjectiveState(QXB_ObjectiveDefinition definition, int currentValue, bool isComplete)
    {
        Definition = definition;
        CurrentValue = currentValue;
        IsComplete = isComplete;
    }

    public QXB_ObjectiveDefinition Definition { get; }

    public int CurrentValue { get; private set; }

    public bool IsComplete { get; private set; }

    public string Id => Definition.id;

    public void AddProgress(int amount)
    {
        if (IsComplete) return;
        CurrentValue += amount;
        SaveProgress();
        if (CurrentValue >= Definition.targetValue)
        {
            IsComplete = true;
            SaveCompletion();
        }
    }

    public void Complete()
    {
        IsComplete = true;
        SaveCompletion();
    }

    public void SaveProgress()
    {
        if (Saving) PlayerPrefsQXB.SetInt(Definition.ProgressKey, CurrentValue);
    }

    public void SaveCompletion()
    {
        if (Saving) PlayerPrefsQXB.SetInt(Definition.CompleteKey, 1);
    }

    private bool Saving => QXB_ObjectiveCenter.Instance is { SaveEnabled: true } && Definition.saveProgress;
}

/// <summary>The package's game-event channel: named events that <see cref="QXB_ObjectiveCondition"/>s turn into
/// progress. One channel per world.</summary>
public static class QXB_GameEvents
{
    private static readonly WorldLocal<Action<string>?> s_raised = new();

    public static event Action<string>? OnEventRaised
    {
        add => s_raised.Value += value;
        remove => s_raised.Value -= value;
    }

    public static void Raise(string eventId) => s_raised.Value?.Invoke(eventId);
}

/// <summary>Advances <see cref="objectiveId"/> by one each time the game event <see cref="eventId"/> is raised, while
/// the condition is enabled.</summary>
public sealed class QXB_ObjectiveCondition : Component
{
    public string objectiveId = "";
    public string eventId = "";

    private Action<string>? _handle;

    protected override void OnEnable()
    {
        _handle ??= Handle;
        QXB_GameEvents.OnEventRaised += _handle;
    }

    protected override void OnDisable()
    {
        if (_handle is not null) QXB_GameEvents.OnEventRaised -= _handle;
    }

    public void Handle(string raisedId)
    {
        if (string.Equals(raisedId, eventId, StringComparison.Ordinal)) QXB_ObjectiveCenter.Instance?.TrackProgress(objectiveId, 1);
    }
}
