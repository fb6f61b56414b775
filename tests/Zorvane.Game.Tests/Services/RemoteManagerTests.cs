/*
 * Drives QXB_RemoteManager with fake providers and checks the values it publishes. RemoteKit.Run
 * creates the manager on an inactive object, lets the test fill the asset list and
 * providerFactory, then activates it and steps frames; settings must therefore be made inside the
 * setup callback. The manager initialises its providers one after another, fetches the parameters
 * and converts the answered texts. The outcome appears in three places the tests compare: the
 * remoteConfigValues dictionary, the records of each asset, and the completion events.
 */
using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.levelup.runtime;
using quillmoor.privacypolicy.runtime;
using quillmoor.remoteconfig.runtime;
using Zorvane.Engine;
using static quillmoor.remoteconfig.runtime.QXB_MyValues;
using T = quillmoor.bridge.runtime.QXB_Enums.Types;

namespace Zorvane.Game.Tests.Services;

public class RemoteManagerTests
{
    /// <summary>
    /// A key missing from the answers is left out of the provider's reply instead of coming back
    /// empty, which is how a test makes a parameter unanswered.
    /// </summary>
    private static FakeProvider Fake(World world, string name, Dictionary<string, string> answers) =>
        new(name, world) { Answer = FakeProvider.From(answers) };

    /// <summary>One asset of P (the case's type and local value) and Q (a text), both answered. A good answer lands in the
    /// dictionary and the results with its converted text; a bad one is one error naming P and its text, and the rest
    /// still arrives.</summary>
    [Theory]
    [InlineData(T.Int, "3", "5", false, "5")]
    [InlineData(T.Int, "3", "5", true, "3")]
    [InlineData(T.Bool, "false", "true", false, "True")]
    [InlineData(T.Bool, "false", " TRUE ", false, "True")]
    [InlineData(T.Float, "0", "1.5", false, "1.5")]
    [InlineData(T.Int, "3", "1.5", false, null)]
    [InlineData(T.Int, "3", "abc", false, null)]
    [InlineData(T.Int, "3", "99999999999", false, null)]
    [InlineData(T.Float, "0", "1e40", false, null)]
    [InlineData(T.Float, "0", "NaN", false, null)]
    [InlineData(T.Bool, "false", "yes", false, null)]
    public void An_answer_is_converted_to_its_declared_type_or_logged_and_skipped(T type, string local, string answered, bool disable, string? expected)
    {
        (World world, QXB_RemoteManager manager, List<Dictionary<string, object?>> raised) = RemoteKit.Run((w, m) =>
        {
            // With remote configuration disabled the provider still answers, but the local value
            // is published: the row with local 3 and answer 5 expects 3.
            m.disableRemoteConfig = disable;
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.GameAnalytics, ("P", type, local), ("Q", T.String, "q-local")));
            m.providerFactory = kind => Fake(w, kind.ToString(), new() { ["P"] = answered, ["Q"] = "q" });
        });

        Dictionary<string, object?> values = Assert.Single(raised);
        // The event hands over the manager's own dictionary, not a copy.
        Assert.Same(manager.remoteConfigValues, values);
        Assert.True(manager.isRemoteConfigReady);
        Assert.Equal(disable ? "q-local" : "q", values["Q"]);
        QXB_MyParameters asset = manager._RemoteParametersList[0]!;
        IEnumerable<LogEntry> errors = world.Log.Entries.Where(e => e.Level == LogLevel.Error);
        // Null marks an answer that can't be converted. For example, 99999999999 is above the int
        // maximum of 2147483647, 1e40 is above the float maximum of about 3.4e38, and "1.5" is not
        // a whole number.
        if (expected is null)
        {
            Assert.False(values.ContainsKey("P"));
            // A refused answer leaves no record in the asset either; the local value does not take
            // its place.
            Assert.DoesNotContain(asset.RemoteParameters, r => r.Name == "P");
            string error = Assert.Single(errors).Message;
            Assert.Contains("'P'", error);
            Assert.Contains($"\"{answered}\"", error);
            return;
        }
        Assert.Empty(errors);
        // The rows declare Int, Float or Bool, so the last arm stands for Bool; a row of another
        // type would need its own arm.
        Type runtime = type switch { T.Int => typeof(int), T.Float => typeof(float), _ => typeof(bool) };
        Assert.IsType(runtime, values["P"]);
        QXB_MyValues record = asset.RemoteParameters.Single(r => r.Name == "P");
        // The record holds the text of the converted value, not the answered one: " TRUE " becomes
        // the bool true, which is written "True".
        Assert.Equal((expected, type), (record.Value, record.Type));
        Assert.Contains(world.Log.Entries, e => e.Message == $"QXB_RemoteManager Remote Config Values: P : {expected}, type : {runtime.FullName}");
    }

    [Fact]
    public void A_long_bad_text_is_quoted_cut_to_80_characters()
    {
        // 200 characters is well over the limit, so the error has to shorten the quoted text.
        string text = new string('x', 200);
        (World world, QXB_RemoteManager manager, _) = RemoteKit.Run((w, m) =>
        {
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.GameAnalytics, ("P", T.Int, "1")));
            m.providerFactory = kind => Fake(w, kind.ToString(), new() { ["P"] = text });
        });
        string error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("\"" + new string('x', 80) + "…\"", error);
        // Together with the check above this fixes the cut at exactly 80: a run of 80 is present
        // and a run of 81 is not.
        Assert.DoesNotContain(new string('x', 81), error);
        // A refused value must not keep the manager from completing.
        Assert.True(manager.isRemoteConfigReady);
    }

    [Fact]
    public void Two_assets_of_one_kind_initialise_two_providers_in_turn_and_fetch_from_the_first()
    {
        // Holds the providers in the order the factory made them, so made[0] belongs to the first
        // asset.
        var made = new List<FakeProvider>();
        (World world, QXB_RemoteManager manager, List<Dictionary<string, object?>> raised) = RemoteKit.Run((w, m) =>
        {
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.GameAnalytics, ("P", T.Int, "0")));
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.GameAnalytics, ("P", T.Int, "0")));
            // Each initialisation takes 0.1 s, so two in turn need about 0.2 s. The 30 frames of
            // 1/60 s below give 0.5 s; the default 5 frames, about 0.08 s, would end before the
            // first had finished.
            m.providerFactory = kind =>
            {
                // The first provider answers P = 2 to its first fetch and P = 4 to its second.
                var p = new FakeProvider(kind.ToString(), w) { InitializeSeconds = 0.1f, Answer = (call, _) => [new QXB_MyValues("P", call == 1 ? "2" : "4")] };
                made.Add(p);
                return p;
            };
        }, frames: 30);

        Assert.Equal(2, manager.providers.Count);
        // One fetch is made for each of the two assets, and both go to the first provider; the
        // second is initialised but not asked.
        Assert.Equal(["init-start", "init-end", "fetch", "fetch"], made[0].Calls);
        Assert.Equal(["init-start", "init-end"], made[1].Calls);
        // The second initialisation started only after the first ended.
        Assert.Single(raised);
        // Both answers are for P, so the later one replaces the earlier: 2 is stored first, then
        // 4.
        Assert.Equal(4, raised[0]["P"]);
        foreach (QXB_MyParameters? asset in manager._RemoteParametersList)
        {
            // Each asset receives the merged answers of both fetches, in fetch order, and
            // duplicates of a name are kept here, unlike in the dictionary.
            Assert.Equal(["2", "4"], asset!.RemoteParameters.Select(r => r.Value));
        }
        // The count is 2 although both answers share the one key P, so it counts records and not
        // distinct names.
        Assert.Contains(world.Log.Entries, e => e.Message == "QXB_RemoteManagerConfig FetchAllRemoteConfigs Remote configs fetched and merged: 2");
    }

    [Fact]
    public void Initialisations_run_one_after_another()
    {
        var order = new List<string>();
        // Numbers the providers as the factory makes them, so the ids in the list below follow
        // creation order.
        int n = 0;
        RemoteKit.Run((w, m) =>
        {
            // An asset without parameters still gets its provider created and initialised.
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.Firebase));
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.Vendor));
            m.providerFactory = kind => new OrderedProvider(kind.ToString(), w, order, ++n);
        }, frames: 30);
        // Overlapping initialisations would give "start 1", "start 2" before the first "end".
        Assert.Equal(["start 1", "end 1", "start 2", "end 2"], order);
    }

    /// <summary>
    /// Writes to a list shared between providers, so the order across them can be seen;
    /// FakeProvider records its calls per instance and can't show that.
    /// </summary>
    private sealed class OrderedProvider(string name, World world, List<string> order, int id) : IRemoteConfigProvider
    {
        public string ProviderName => name;

        public async Task Initialize()
        {
            order.Add("start " + id);
            // The wait makes Initialize return to its caller unfinished; without it each call
            // would run to its end at once and an overlap could not show.
            await world.Delay(0.1f, unscaled: true);
            order.Add("end " + id);
        }

        public Task<List<QXB_MyValues>> FetchRemoteConfigs(List<QXB_MyValues> keys) => Task.FromResult(new List<QXB_MyValues>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unanswered_parameter_stays_out_also_with_local_values(bool disable)
    {
        (_, QXB_RemoteManager manager, List<Dictionary<string, object?>> raised) = RemoteKit.Run((w, m) =>
        {
            m.disableRemoteConfig = disable;
            // P has no answer below while R has one. The local value of P is 3, yet it must not be
            // published even when remote configuration is disabled.
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.GameAnalytics, ("P", T.Int, "3"), ("R", T.Int, "4")));
            m.providerFactory = kind => Fake(w, kind.ToString(), new() { ["R"] = "9" });
        });
        // R gives 4, its local value, when disabled and 9, the answer, otherwise.
        Assert.Equal(new Dictionary<string, object?> { ["R"] = disable ? 4 : 9 }, raised.Single());
        Assert.Equal(["R"], manager._RemoteParametersList[0]!.RemoteParameters.Select(r => r.Name));
    }

    [Fact]
    public void A_second_fetch_refills_the_same_dictionary()
    {
        (World world, QXB_RemoteManager manager, List<Dictionary<string, object?>> raised) = RemoteKit.Run((w, m) =>
        {
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.GameAnalytics, ("P", T.Int, "0")));
            // The answer is the number of the call, so P is 1 after the first fetch and 2 after
            // the second.
            m.providerFactory = kind => new FakeProvider(kind.ToString(), w) { Answer = (call, _) => [new QXB_MyValues("P", call.ToString())] };
        });
        // Run has already completed the first fetch, so this call is the provider's second.
        Task again = manager.FetchAllRemoteConfigs(manager.ParameterList);
        world.StepFrames(2);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(2, raised.Count);
        // Both events carried the same dictionary object, so raised[0] now shows the refilled
        // values as well.
        Assert.Same(raised[0], raised[1]);
        Assert.Equal(2, raised[1]["P"]);
        // The fetched records are replaced too: one remains, not one per fetch.
        Assert.Single(manager.remoteConfigs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_applovin_assets_or_none_give_both_events_with_an_empty_dictionary(bool applovin)
    {
        var statics = new List<Dictionary<string, object?>>();
        void OnStatic(Dictionary<string, object?> d) => statics.Add(d);
        (_, QXB_RemoteManager manager, List<Dictionary<string, object?>> raised) = RemoteKit.Run((w, m) =>
        {
            // Subscribed during setup, before the manager is activated, so that its completion is
            // not missed.
            QXB_RemoteManager.onRemoteConfigCompleteEvent += OnStatic;
            if (applovin) m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.Applovin, ("P", T.Int, "1")));
        });
        // The event is raised once even though there is nothing to fetch, so listeners waiting for
        // completion are released.
        Assert.Empty(Assert.Single(raised));
        Assert.Same(raised[0], Assert.Single(statics));
        // No provider is created for the Applovin asset, and its parameter P is not published.
        Assert.Empty(manager.providers);
        Assert.True(manager.isRemoteConfigReady);
    }

    /// <summary>A Firebase provider that fails (to initialise or to fetch) answers nothing; the GameAnalytics one still
    /// publishes, and the manager completes.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_provider_is_logged_and_the_others_still_publish(bool failInInitialize)
    {
        (World world, QXB_RemoteManager manager, List<Dictionary<string, object?>> raised) = RemoteKit.Run((w, m) =>
        {
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.Firebase, ("F", T.Int, "1")));
            // An empty entry in the middle must be skipped without stopping the asset after it. It
            // sits at index 1, which is the number the warning gives, counted from zero.
            m._RemoteParametersList.Add(null);
            m._RemoteParametersList.Add(RemoteKit.Asset(MYProvider.GameAnalytics, ("G", T.Int, "1")));
            // The failing provider has an answer ready, F = 5. When its initialisation fails its
            // fetch would still work, so the missing F in the result shows that nothing of it was
            // used.
            m.providerFactory = kind => kind == MYProvider.Firebase
                ? new FakeProvider("Firebase", w) { ThrowInInitialize = failInInitialize, ThrowInFetch = !failInInitialize, Answer = FakeProvider.From(new() { ["F"] = "5" }) }
                : Fake(w, "GameAnalytics", new() { ["G"] = "7" });
        });
        Assert.Equal(new Dictionary<string, object?> { ["G"] = 7 }, raised.Single());
        Assert.True(manager.isRemoteConfigReady);
        // One failure gives one error, which names the provider and carries the message of the
        // exception.
        string error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("Firebase", error);
        Assert.Contains(failInInitialize ? "init broke" : "fetch broke", error);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("entry 1 of the remote parameter list is empty"));
    }

    [Fact]
    public void A_second_manager_removes_its_whole_object_and_the_first_keeps_serving()
    {
        (World world, QXB_RemoteManager first, _) = RemoteKit.Run((w, m) => { });
        SceneObject other = world.CreateObject("Second");
        other.AddComponent<QXB_RemoteManager>();
        world.Step(1f / 60f);
        // The duplicate takes its whole scene object with it, not just the component, so nothing
        // else should share an object with a second manager.
        Assert.False(other.Exists);
        Assert.Same(first, QXB_RemoteManager.Instance);
    }

    [Fact]
    public void Marked_fields_take_remote_values_by_exact_name_and_the_shipped_configurations_have_none()
    {
        var config = new MarkedTestConfig();
        // Three cases in one call: spawnSeconds matches a marked field, "Lives" differs from lives
        // in case, and notMarked has the right name but no attribute. The first changes to 20; the
        // others keep 3 and 7.
        config.OnRemoteConfigFetched(new Dictionary<string, object?> { ["spawnSeconds"] = 20f, ["Lives"] = 9, ["notMarked"] = 1 });
        Assert.Equal((20f, 3, 7), (config.spawnSeconds, config.lives, config.notMarked));
        Assert.True(config.remoteValuesFetched);

        QXB_Config[] shipped = [new QXB_DataUsageConfig(), new QXB_PrivacyPolicyConfig(), new QXB_RemoteManagerConfig(), new QXB_ItemDatabaseConfig(), new QXB_LevelUpConfig()];
        foreach (QXB_Config c in shipped)
        {
            Assert.Empty(c.GetRemoteFields());
            // useDataUsage is the name of a real field of the first configuration, so it would
            // turn false here if the field were marked.
            c.OnRemoteConfigFetched(new Dictionary<string, object?> { ["sendDebugLogs"] = false, ["useDataUsage"] = false });
            // The flag records that values were delivered, even when no field took one.
            Assert.True(c.remoteValuesFetched);
        }
        Assert.True(((QXB_DataUsageConfig)shipped[0]).useDataUsage);
    }
}
