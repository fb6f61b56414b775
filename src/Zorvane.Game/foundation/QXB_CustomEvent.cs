using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.events.runtime;

/// <summary>One entry of a custom event: how it waits and which reaction it runs with which payload.</summary>
[Serializable]
public sealed class CustomEventParameters
{
    public enum EventOptions { None = 0, WaitForSecondRealtime = 1, WaitForSecond = 2, WaitForFrames = 3, RandomDelay = 4, WaitForEndOfFrame = 5, WaitUntil = 6 }

    public enum EventParameterType { None = 0, Int = 1, Float = 2, String = 3, SceneObject = 4, Bool = 5, Custom = 6 }

    public bool Started;
    public bool Completed;
    public EventOptions EventType;
    public float delay;
    public int WaitFrames;
    public Vector2 RandomDelayTime = new(0f, 1f);
    public bool DebugLog;
    public EventParameterType _EventParameterType;
    public SceneEvent OnInitialized = new();
    public SceneEvent<float> OnInitializedFloat = new();
    public SceneEvent<bool> OnInitializedBool = new();
    public SceneEvent<int> OnInitializedInt = new();
    public SceneEvent<string> OnInitializedString = new();
    public SceneEvent<SceneObject?> OnInitializedSceneObject = new();
    public SceneEvent<object?> OnInitializedObject = new();
}

/// <summary>
/// A raisable event whose entries each wait in their own way, then run the reaction of their parameter type with the
/// payload of the raise. Timed runs belong to the object: deactivating or destroying it drops waiting entries.
/// </summary>
/// <remarks>
/// An entry that does not wait runs the same typed reaction (and debug line) as a delayed one, so an entry behaves the
/// same whatever its wait.
/// </remarks>
public sealed class QXB_CustomEvent : Component
{
    public List<CustomEventParameters> _customEventParameters = new();
    public bool WaitUntilFinished;

    // Made on the first raise, so a template (never raised) carries none for its copies to share.
    private Stack<List<CustomEventParameters>>? _snapshots;

    public void Raise() => RaiseAll(0, 0f, false, "", null, null);

    public void Raise(float value) => RaiseAll(0, value, false, "", null, null);

    public void Raise(bool value) => RaiseAll(0, 0f, value, "", null, null);

    public void Raise(int value) => RaiseAll(value, 0f, false, "", null, null);

    public void Raise(string value) => RaiseAll(0, 0f, false, value, null, null);

    public void Raise(SceneObject? value) => RaiseAll(0, 0f, false, "", value, null);

    public void Raise(object? value) => RaiseAll(0, 0f, false, "", null, value);

    public void SetWaitUntilFinish(bool value) => WaitUntilFinished = value;

    public void OnPrint(string value) => Log.Current.Info(value);

    /// <summary>Runs the entries present when the raise starts, over a reused snapshot (a stack of them, so a
    /// reaction that raises this event again gets its own); an entry added during the raise first runs at the next.</summary>
    private void RaiseAll(int i, float f, bool b, string s, SceneObject? o, object? any)
    {
        if (!IsActiveAndEnabled || !SceneObject.ActiveInHierarchy) return;
        _snapshots ??= new Stack<List<CustomEventParameters>>();
        List<CustomEventParameters> snapshot = _snapshots.Count > 0 ? _snapshots.Pop() : new List<CustomEventParameters>();
        snapshot.AddRange(_customEventParameters);
        try
        {
            foreach (CustomEventParameters entry in snapshot)
            {
                CheckFunctionType(entry, i, f, b, s, o, any);
            }
        }
        finally
        {
            snapshot.Clear();
            _snapshots.Push(snapshot);
        }
    }

    private void CheckFunctionType(CustomEventParameters entry, int i, float f, bool b, string s, SceneObject? o, object? any)
    {
        if (entry.EventType == CustomEventParameters.EventOptions.None)
        {
            RaiseImmediately(entry, i, f, b, s, o, any);
            return;
        }
        StartRoutine(DelayRaise(entry, i, f, b, s, o, any));
    }

    private void RaiseImmediately(CustomEventParameters entry, int i, float f, bool b, string s, SceneObject? o, object? any)
    {
        entry.Started = true;
        RunReaction(entry, i, f, b, s, o, any);
        entry.Completed = true;
    }

    private IEnumerator DelayRaise(CustomEventParameters entry, int i, float f, bool b, string s, SceneObject? o, object? any)
    {
        entry.Started = true;
        switch (entry.EventType)
        {
            case CustomEventParameters.EventOptions.WaitForSecondRealtime:
                yield return new WaitRealSeconds(entry.delay);
                break;
            case CustomEventParameters.EventOptions.WaitForSecond:
                yield return new WaitSeconds(entry.delay);
                break;
            case CustomEventParameters.EventOptions.WaitForEndOfFrame:
                yield return Wait.EndOfFrame;
                break;
            case CustomEventParameters.EventOptions.WaitUntil:
                yield return new WaitUntil(() => WaitUntilFinished);
                WaitUntilFinished = false;
                break;
        }
        for (int k = 0; k < entry.WaitFrames; k++) yield return null;
        if (entry.EventType == CustomEventParameters.EventOptions.RandomDelay)
        {
            yield return new WaitSeconds(World!.Random.Range(entry.RandomDelayTime.X, entry.RandomDelayTime.Y));
        }
        RunReaction(entry, i, f, b, s, o, any);
        entry.Completed = true;
    }

    private void RunReaction(CustomEventParameters entry, int i, float f, bool b, string s, SceneObject? o, object? any)
    {
        CustomEventParameters.EventParameterType type = entry._EventParameterType;
        if (entry.DebugLog)
        {
            string line = "Custom Event Invoked by" + Name;
            if (type != CustomEventParameters.EventParameterType.None) line += " with value " + PayloadText(type, i, f, b, s, o, any);
            Log.Current.Info(line);
        }
        switch (type)
        {
            case CustomEventParameters.EventParameterType.None: entry.OnInitialized.Raise(); break;
            case CustomEventParameters.EventParameterType.Int: entry.OnInitializedInt.Raise(i); break;
            case CustomEventParameters.EventParameterType.Float: entry.OnInitializedFloat.Raise(f); break;
            case CustomEventParameters.EventParameterType.String: entry.OnInitializedString.Raise(s); break;
            case CustomEventParameters.EventParameterType.SceneObject: entry.OnInitializedSceneObject.Raise(o); break;
            case CustomEventParameters.EventParameterType.Bool: entry.OnInitializedBool.Raise(b); break;
            case CustomEventParameters.EventParameterType.Custom: entry.OnInitializedObject.Raise(any); break;
        }
    }

    private static string PayloadText(CustomEventParameters.EventParameterType type, int i, float f, bool b, string s, SceneObject? o, object? any) => type switch
    {
        CustomEventParameters.EventParameterType.Int => i.ToString(CultureInfo.InvariantCulture),
        CustomEventParameters.EventParameterType.Float => f.ToString("G7", CultureInfo.InvariantCulture),
        CustomEventParameters.EventParameterType.String => s,
        CustomEventParameters.EventParameterType.SceneObject => EngineObject.Alive(o) ? o.Name : "",
        CustomEventParameters.EventParameterType.Bool => b ? "True" : "False",
        _ => any switch
        {
            null => "",
            EngineObject eo => EngineObject.Alive(eo) ? eo.Name : "",
            IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
            _ => any.ToString() ?? "",
        },
    };
}

/// <summary>One named reaction of an animation-event component, run after its delay.</summary>
[Serializable]
public sealed class QXB_AnimEventData
{
    public string EventName = "";
    public float Delay;
    public bool Started;
    public bool Completed;
    public SceneEvent OnInitialized = new();
}

/// <summary>Named reactions raised by animation events, each after its own delay of game time.</summary>
public sealed class QXB_AnimEvent : Component
{
    public List<QXB_AnimEventData> AnimEvents = new();

    public void Raise(string EventName)
    {
        foreach (QXB_AnimEventData entry in AnimEvents)
        {
            if (entry.EventName == EventName) StartRoutine(Run(entry));
        }
    }

    private static IEnumerator Run(QXB_AnimEventData entry)
    {
        entry.Started = true;
        if (entry.Delay > 0f) yield return new WaitSeconds(entry.Delay);
        entry.OnInitialized.Raise();
        entry.Completed = true;
    }
}

/// <summary>Runs its reaction when the component is created.</summary>
public sealed class QXB_AwakeEvent : Component
{
    public SceneEvent AwakeEvents = new();

    protected override void OnCreate() => AwakeEvents.Raise();
}

/// <summary>Runs its reaction when the component first runs.</summary>
public sealed class QXB_StartEvent : Component
{
    public SceneEvent StartEvents = new();

    protected override void OnStart() => StartEvents.Raise();
}

/// <summary>Runs its reaction every time the component is enabled.</summary>
public sealed class QXB_OnEnableEvent : Component
{
    public SceneEvent OnEnableEvents = new();

    protected override void OnEnable() => OnEnableEvents.Raise();
}

/// <summary>Runs its reaction every time the component is disabled.</summary>
public sealed class QXB_OnDisableEvent : Component
{
    public SceneEvent OnDisableEvents = new();

    protected override void OnDisable() => OnDisableEvents.Raise();
}

/// <summary>Runs its reaction once every frame while enabled.</summary>
public sealed class QXB_UpdateEvent : Component
{
    public SceneEvent UpdateEvents = new();

    protected override void OnUpdate() => UpdateEvents.Raise();
}

/// <summary>Editor marker that draws an icon in the hierarchy; no behaviour.</summary>
public sealed class QXB_IconHierarchy : Component
{
    public string? customIcon;
}
