using Zorvane.Engine;

namespace Zorvane.Game.Tests.Content;

/// <summary>The lines a scene logs on every offline launch: the region lookup and the two privacy texts cannot be
/// fetched. Tests that want a clean log let these through and nothing else.</summary>
internal static class OfflineLog
{
    public static bool IsOfflineFetchFailure(LogEntry e) =>
        e.Level == LogLevel.Error
        && (e.Message.StartsWith("GDPR fetching failed", StringComparison.Ordinal) || e.Message.Contains("couldn't be fetched", StringComparison.Ordinal));
}
