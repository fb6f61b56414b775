/*
 * Runs the whole chain in the real scene: the consent popup, then the remote manager, then the
 * values handed to configuration objects. Start builds the world on a temporary folder, swaps in a
 * recording analytics service and adds listeners, all before the first frame; PressOk then answers
 * the popup. Nothing may start before that answer, and a second Start on the same folder finds it
 * stored and shows no popup. Run carries the world together with what the listeners collected.
 */
using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using quillmoor.remoteconfig.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;
using static quillmoor.remoteconfig.runtime.QXB_MyValues;
using T = quillmoor.bridge.runtime.QXB_Enums.Types;

namespace Zorvane.Game.Tests.Services;

/// <summary>Consent, remote configuration and analytics through the real scene, on a stepped clock.</summary>
public sealed class ServicesSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The test framework creates a new instance for each case, so cases never share a folder,
    /// while two Start calls within one case do.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorvane-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Closed holds the argument of each consent-closed event and Completed the dictionary of each
    /// finished fetch, so their lengths also show how often each event fired.
    /// </summary>
    private sealed record Run(World World, LocalAnalyticsService Analytics, QXB_RemoteManager Manager, List<bool> Closed, List<Dictionary<string, object?>> Completed);

    /// <summary>The game on the test's data folder, with a recording analytics service over the remote values file <paramref name="remoteValuesFile"/>
    /// (none: no remote values) put in before the first frame.</summary>
    private Run Start(Action<World>? setup = null, string? remoteValuesFile = null)
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = new PreferencesStore(_folder) });
        PlatformServices services = world.System<PlatformServices>();
        IRemoteValues? values = remoteValuesFile is null ? null : new LocalRemoteValues(world, remoteValuesFile);
        // The same values object goes to the platform services and to the analytics service.
        // Without a file the platform services keep what the bootstrap gave them.
        if (values is not null) services.RemoteValues = values;
        var analytics = new LocalAnalyticsService(null, values);
        services.Analytics = analytics;
        // Runs after the world is built but before any frame, so assets and settings changed here
        // are in place before the popup can be answered.
        setup?.Invoke(world);
        QXB_RemoteManager manager = world.FindFirst<QXB_RemoteManager>(includeInactive: true)!;
        var completed = new List<Dictionary<string, object?>>();
        manager.onRemoteConfigComplete.AddListener(completed.Add);
        var closed = new List<bool>();
        world.FindFirst<QXB_DataUsage>()!.DataUsageConsentUiClosedEvent.AddListener(closed.Add);
        return new Run(world, analytics, manager, closed, completed);
    }

    private static void PressOk(World world)
    {
        // The popup needs some frames to spawn; 0.4 s leaves time for it before the click.
        world.RunFor(0.4f, Frame);
        QXB_DataUsageUI popup = world.FindFirst<QXB_DataUsageUI>()!;
        Assert.True(popup.okButton!.Click());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_launch_asks_first_and_starts_the_services_only_after_OK_and_a_second_launch_goes_straight_on(bool encryption)
    {
        // Both cases expect the same stored form below, a plain integer, so switching encryption
        // on must not change how the consent answer is kept.
        Run first = Start(w => QXB_Utility.LoadConfig<QXB_SecurityConfig>(w)!.EnableEnc = encryption);
        first.World.RunFor(1f, Frame);
        Assert.NotNull(first.World.FindFirst<QXB_DataUsageUI>());
        Assert.Null(QXB_RemoteManager.Instance);
        Assert.False(first.Analytics.IsInitialized);
        Assert.Empty(first.Analytics.Events);
        Assert.Empty(first.Completed);

        int given = 0;
        first.World.FindFirst<ConsentAnswerRelay>()!.ConsentGiven.AddListener(() => given++);
        PressOk(first.World);
        first.World.RunFor(1f, Frame);

        PreferencesStore store = first.World.Prefs;
        Assert.Equal(PreferenceKind.Int, store.KindOf(QXB_DataUsage.ConsentKey));
        Assert.Equal(1, store.GetInt(QXB_DataUsage.ConsentKey, 0));
        // The consent key must also stay out of the key list that PlayerPrefsQXB keeps.
        Assert.DoesNotContain(QXB_DataUsage.ConsentKey, store.GetString(PlayerPrefsQXB.KeyListKey, ""));
        Assert.Equal([true], first.Closed);
        Assert.Equal(1, given);
        Assert.Same(first.Manager, QXB_RemoteManager.Instance);
        Assert.True(first.Manager.isRemoteConfigReady);
        // One completion with an empty dictionary: the fetch finishes and reports even when there
        // are no remote values.
        Assert.Empty(Assert.Single(first.Completed));
        Assert.Null(first.World.FindFirst<QXB_DataUsageUI>());

        // The same data folder again: no popup, the answer ends the flow before the first frame.
        Run second = Start();
        // Each matching log line is turned into true, so equality with a single true demands
        // exactly one such line. No frame has run yet, and the manager must already be active.
        Assert.Equal([true], second.World.Log.Entries.Where(e => e.Message == "UserConsent is already given: Yes. Finishing initialization...").Select(_ => true));
        Assert.True(second.Manager.SceneObject.ActiveSelf);
        second.World.RunFor(1f, Frame);
        Assert.Null(second.World.FindFirst<QXB_DataUsageUI>());
        Assert.True(second.Manager.isRemoteConfigReady);
        Assert.Equal("QXB_RemoteManagerConfig FetchAllRemoteConfigs Remote configs fetched and merged: 0",
            second.World.Log.Entries.Last(e => e.Message.StartsWith("QXB_RemoteManager", StringComparison.Ordinal)).Message);
    }

    /// <summary>
    /// Each row gives the file's text, the expected field value and the number of errors. 20 is
    /// accepted as text or as a number. A word, cut-off JSON, an array at the root and an otherwise
    /// valid file padded with 2,097,152 characters each leave the local 12 and log one error.
    /// </summary>
    public static TheoryData<string, float, int> RemoteFiles => new()
    {
        { "{\"spawnSeconds\": \"20\"}", 20f, 0 },
        { "{\"spawnSeconds\": 20}", 20f, 0 },
        { "{\"spawnSeconds\": \"soon\"}", 12f, 1 },
        { "{\"spawnSeconds\": ", 12f, 1 },
        { "[20]", 12f, 1 },
        { "{\"spawnSeconds\": \"20\", \"pad\": \"" + new string('x', 2 * 1024 * 1024) + "\"}", 12f, 1 },
    };

    /// <summary>A parameter asset under "Remote" and a configuration type with a marked field: a good remote value lands
    /// on the field; a bad value or a bad file is one error and the field keeps its local value.</summary>
    [Theory]
    [MemberData(nameof(RemoteFiles))]
    public void Remote_values_reach_a_marked_field_or_leave_its_local_value(string file, float expected, int errors)
    {
        // WriteAllText does not create folders, so the folder must exist before the file is
        // written.
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "remote-values.json");
        File.WriteAllText(path, file);
        var config = new MarkedTestConfig { spawnSeconds = 12f };
        Run run = Start(w =>
        {
            // The parameter's name must match both the key in the file and the marked field, and
            // its local "12" equals the field's starting value, so a fallback also reads 12.
            var asset = new QXB_MyParameters { provider = MYProvider.GameAnalytics };
            asset.parameters.Add(new QXB_MyValues("spawnSeconds", "12", T.Float));
            w.Resources.Register("Remote/TestParameters", asset);
        }, path);
        // The configuration object is not part of the scene, so it is wired by hand, and before OK
        // is pressed, because the completion event follows from that click.
        run.Manager.onRemoteConfigComplete.AddListener(config.OnRemoteConfigFetched);
        PressOk(run.World);
        // At most 300 frames of 1/60 s, or 5 s, before the wait counts as failed.
        Assert.True(run.World.RunUntil(() => run.Manager.isRemoteConfigReady, 300, Frame));

        Assert.True(run.Analytics.IsInitialized);
        Assert.Equal(expected, config.spawnSeconds);
        // Set for the bad files too: it tells that the fetch came back, not that a value was
        // replaced.
        Assert.True(config.remoteValuesFetched);
        // The search leaves out the first letter because the comparison is case-sensitive and must
        // match "Remote" as well as "remote".
        Assert.Equal(errors, run.World.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("emote", StringComparison.Ordinal)));
    }
}
