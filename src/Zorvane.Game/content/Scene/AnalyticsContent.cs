using quillmoor.analytics.runtime;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// Analytics in the scene: the object "Analytics" (kept across loads) with the facade, whose provider sends every event
/// to the platform's analytics service, the local stand-in that appends JSON lines to analytics.jsonl in the data
/// folder; nothing leaves the machine. The game core's analytics bridge (on "Bridges") raises its four events into the
/// facade. On a reload the kept facade and its wiring stay, and the new copies remove themselves.
/// </summary>
public static class AnalyticsContent
{
    public const string ObjectName = "Analytics";

    /// <summary>Builds the facade (once: a reload keeps it) and wires it; recording starts when <paramref name="services"/>'
    /// consent flow ends with a stored Yes.</summary>
    public static QXB_Analytics Build(World world, ServicesContent.Parts services, SquadContent.Parts squad)
    {
        if (KeptParts.Earlier<QXB_Analytics>(world, static a => a) is { } kept) return kept;

        SceneObject obj = world.CreateObject(ObjectName);
        obj.SetActive(false);
        QXB_Analytics analytics = obj.AddComponent<QXB_Analytics>();
        analytics.initializeOnAwake = false;
        analytics.EventNameDivider = ":";
        obj.SetActive(true);

        // Gameplay: the level flow's starts, fails, completions and custom events reach the facade.
        if (squad.AnalyticsBridge is { } bridge)
        {
            bridge.sendLevelStartedEvent.Wire(analytics.SendLevelStarted);
            bridge.sendLevelFailedEvent.Wire(analytics.SendLevelFailed);
            bridge.sendLevelCompletedEvent.Wire(analytics.SendLevelCompleted);
            bridge.SendCustomEvent.Wire(analytics.SendCustomEvent);
        }
        else
        {
            world.Log.Warning("Analytics: the scene has no game analytics bridge; level events are not reported.");
        }

        // Consent: recording starts only after a stored Yes (at once on a later launch whose answer is stored).
        services.ConsentRelay.ConsentGiven.Wire(analytics.Initialize);
        // Remote values reach the analytics settings too.
        if (QXB_Utility.LoadConfig<QXB_AnalyticsConfig>(world) is { } config) services.RemoteManager.onRemoteConfigComplete.Wire(config.OnRemoteConfigFetched);
        return KeptParts.Keep(world, analytics, static a => a);
    }
}
