using Zorvane.Engine;

namespace quillmoor.analytics.runtime;

/// <summary>
/// The analytics package's own forwarding component: each operation only raises an event whose listeners are wired in
/// the scene; with none wired it does nothing. No game code calls it (the game reports through its own bridge of the
/// same name in the game core, which reaches the facade). Enumerations travel as their member names ("Source",
/// "Start"…), none for a value outside the enumeration.
/// </summary>
public sealed class QXB_AnalyticsBridge : Component
{
    public enum ProgressionType { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

    public enum ResourceFlowType { Undefined = 0, Source = 1, Sink = 2 }

    public SceneEvent<string, float> SendCustomEvent = new();
    public SceneEvent<string, Dictionary<string, object>?> SendCustomEventDictionary = new();

    /// <summary>Flow type's member name, currency, amount, (item type, item id).</summary>
    public SceneEvent<string?, string, float, (string ItemType, string ItemId)> SendResourceEvent = new();

    /// <summary>Status's member name, progression name, score.</summary>
    public SceneEvent<string?, string, int> SendProgressionEvent = new();

    public SceneEvent<BusinessRecord> SendBusinessEvent = new();
    public string EventNameDivider = ":";

    public void CustomEvent(string name, float value = -1f) => SendCustomEvent.Raise(name, value);

    public void CustomEventDictionary(string eventName, Dictionary<string, object>? parameters) =>
        SendCustomEventDictionary.Raise(eventName, parameters);

    public void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) =>
        SendResourceEvent.Raise(NameOf(flowType), currency, amount, (itemType, itemId));

    public void BusinessEvent(string currency, float amount, string itemType, string itemId, string cartType) =>
        SendBusinessEvent.Raise(new BusinessRecord(currency, amount, itemType, itemId, cartType));

    public void ProgressionEvent(ProgressionType progressionStatus, string progression01, int score = -1) =>
        SendProgressionEvent.Raise(NameOf(progressionStatus), progression01, score);

    /// <summary>The event-name rule of the facade, on this component's own <see cref="EventNameDivider"/>.</summary>
    public string FormatEventName(string? args01, string? args02, string? args03 = "", string? args04 = "", string? args05 = "") =>
        EventNames.Format(EventNameDivider, args01, args02, args03, args04, args05);

    public void ChangeEventNameDivider(string newDivider) => EventNameDivider = newDivider;

    private static string? NameOf(ResourceFlowType flow) => flow switch
    {
        ResourceFlowType.Undefined => "Undefined",
        ResourceFlowType.Source => "Source",
        ResourceFlowType.Sink => "Sink",
        _ => null,
    };

    private static string? NameOf(ProgressionType status) => status switch
    {
        ProgressionType.Undefined => "Undefined",
        ProgressionType.Start => "Start",
        ProgressionType.Complete => "Complete",
        ProgressionType.Fail => "Fail",
        _ => null,
    };
}
