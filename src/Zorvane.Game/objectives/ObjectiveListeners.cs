using quillmoor.objectives.runtime;
using Zorvane.Engine;

namespace quillmoor.objectives.runtime
{
    /// <summary>Operations on the live objective centre for wired events of the scene; each does nothing without a
    /// centre. Progress through the bridge always counts one.</summary>
    public sealed class QXB_ObjectiveCenterBridge : Component
    {
        public void SetLevelNumber(int number) => QXB_ObjectiveCenter.Instance?.SetLevelNumber(number);

        public void SetLevelNumberAndInitialized(int number) => QXB_ObjectiveCenter.Instance?.SetLevelNumberAndInitialized(number);

        public void Initialized() => QXB_ObjectiveCenter.Instance?.Initialized();

        public void TrackProgress(string objectiveId) => QXB_ObjectiveCenter.Instance?.TrackProgress(objectiveId, 1);

        public void TrackProgressByType(string typeId) => QXB_ObjectiveCenter.Instance?.TrackProgressByType(typeId, 1);
    }

    /// <summary>What to raise when the objective <see cref="objectiveId"/> completes.</summary>
    public sealed class QXB_CompletionEventPair
    {
        public string objectiveId = "";
        public SceneEvent onCompleted = new();
        public SceneEvent onProgressed = new();
    }

    /// <summary>
    /// Turns completions of chosen objectives into wired events: for every pair whose id matches, its completed event
    /// and then its progressed event (the progressed event is raised only at completion; progress steps are not
    /// followed). Listens while enabled.
    /// </summary>
    [ExecutionOrder(1)]
    public sealed class QXB_ObjectiveCompletionListener : Component
    {
        public List<QXB_CompletionEventPair> completionEvents = new();

        private Action<QXB_ObjectiveState>? _handle;

        protected override void OnEnable()
        {
            QXB_ObjectiveCenter? center = QXB_ObjectiveCenter.Instance;
            if (center is null) return;
            _handle ??= HandleCompletion;
            center.OnObjectiveCompleted.AddListener(_handle);
        }

        protected override void OnDisable()
        {
            QXB_ObjectiveCenter? center = QXB_ObjectiveCenter.Instance;
            if (center is not null && _handle is not null) center.OnObjectiveCompleted.RemoveListener(_handle);
        }

        public void HandleCompletion(QXB_ObjectiveState state)
        {
            for (int i = 0; i < completionEvents.Count; i++)
            {
                QXB_CompletionEventPair pair = completionEvents[i];
                if (!string.Equals(pair.objectiveId, state.Id, StringComparison.Ordinal)) continue;
                pair.onCompleted.Raise();
                pair.onProgressed.Raise();
            }
        }
    }
}

namespace Quillmoor.Objectives
{
    /// <summary>
    /// Raises <see cref="onLevelCompleted"/> once when every objective it watches is complete. It watches the ids of
    /// the centre's states at <see cref="RegisterListener"/> and every id announced after, each id once; so it fires
    /// when the objectives registered so far are all complete, never for a level without objectives. Once fired it
    /// stops listening until <see cref="RegisterListener"/> runs again.
    /// </summary>
    [ExecutionOrder(1)]
    public sealed class QXB_AllObjectiveCompleteListener : Component
    {
        public SceneEvent onLevelCompleted = new();
        public bool registerOnStart = true;

        private readonly List<string> _allObjectiveIds = new();
        private readonly HashSet<string> _completedIds = new(StringComparer.Ordinal);
        private bool _fired;
        private QXB_ObjectiveCenter? _attachedTo;
        private Action<QXB_ObjectiveState>? _added;
        private Action<QXB_ObjectiveState>? _completed;

        /// <summary>The ids being watched, in the order they were learnt.</summary>
        public IReadOnlyList<string> WatchedIds => _allObjectiveIds;

        public bool Fired => _fired;

        protected override void OnStart()
        {
            if (registerOnStart) RegisterListener();
        }

        protected override void OnEnable()
        {
            if (!registerOnStart && !_fired && _allObjectiveIds.Count > 0) RegisterListener();
        }

        protected override void OnDisable() => UnregisterListener();

        public void RegisterListener()
        {
            QXB_ObjectiveCenter? center = QXB_ObjectiveCenter.Instance;
            if (center is null)
            {
                Log.Current.Warning("QXB_LevelCompleteListener: No ObjectiveCenter found in scene.");
                return;
            }
            UnregisterListener();
            _allObjectiveIds.Clear();
            _completedIds.Clear();
            _fired = false;
            for (int i = 0; i < center.activeObjectives.Count; i++) AddId(center.activeObjectives[i].Id);
            _added ??= HandleAdded;
            _completed ??= HandleCompleted;
            center.OnObjectiveAdded.AddListener(_added);
            center.OnObjectiveCompleted.AddListener(_completed);
            _attachedTo = center;
            for (int i = 0; i < center.activeObjectives.Count; i++)
            {
                if (center.activeObjectives[i].IsComplete) _completedIds.Add(center.activeObjectives[i].Id);
            }
            TryFire();
        }

        public void UnregisterListener()
        {
            QXB_ObjectiveCenter? center = _attachedTo ?? QXB_ObjectiveCenter.Instance;
            _attachedTo = null;
            if (center is null) return;
            if (_added is not null) center.OnObjectiveAdded.RemoveListener(_added);
            if (_completed is not null) center.OnObjectiveCompleted.RemoveListener(_completed);
        }

        public void HandleAdded(QXB_ObjectiveState state) => AddId(state.Id);

        public void HandleCompleted(QXB_ObjectiveState state)
        {
            if (!_allObjectiveIds.Contains(state.Id)) return;
            _completedIds.Add(state.Id);
            TryFire();
        }

        public void TryFire()
        {
            if (_fired || _allObjectiveIds.Count == 0 || _allObjectiveIds.Count != _completedIds.Count) return;
            _fired = true;
            onLevelCompleted.Raise();
            UnregisterListener();
        }

        private void AddId(string id)
        {
            if (!_allObjectiveIds.Contains(id)) _allObjectiveIds.Add(id);
        }
    }
}
