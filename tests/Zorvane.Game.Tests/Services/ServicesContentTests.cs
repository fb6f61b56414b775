/*
 * Checks the shipped service content as the game loads it: the configuration assets, the objects
 * in the scene and the event wiring between them. The first test needs only a bare World to load
 * configurations, while the other two build the real scene through GameBootstrap. Preferences are
 * kept in memory, so the stored consent answer is whatever the test puts there: a stored 2 ends
 * the consent flow without a popup, and no answer brings the popup up. Analytics providers may
 * appear only after that popup's OK button is clicked.
 */
using quillmoor.analytics.runtime;
using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using quillmoor.privacypolicy.runtime;
using quillmoor.remoteconfig.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Services;

/// <summary>What the services' content ships and wires, read from the real scene.</summary>
public class ServicesContentTests
{
    [Fact]
    public void The_shipped_configurations_hold_the_decided_values()
    {
        var world = new World { Prefs = PreferencesStore.InMemory() };
        QXB_DataUsageConfig consent = QXB_Utility.LoadConfig<QXB_DataUsageConfig>(world)!;
        // Pins the values by hand, so a changed asset fails here and has to be changed in both
        // places.
        Assert.True(consent is { useDataUsage: true, startFlowFirstOnSceneLoad: true, spawnUiWithAddressables: true, minimumAge: 16, useQxbSecurity: false, sendDebugLogs: true });
        Assert.Equal(("Data Usage UI", GeoLocationDetectionURL.Google), (consent.DataUsageUIName, consent.GeoLocationDetectionMethod));
        Assert.Equal("QXB_DU_DataConsentCheck", consent.Keys.DataConsentCheck);

        QXB_PrivacyPolicyConfig privacy = QXB_Utility.LoadConfig<QXB_PrivacyPolicyConfig>(world)!;
        Assert.Equal(PrivacyPolicyMode.InGameModel, privacy.Mode);
        Assert.Equal(("privacy-policy/privacy.txt", "privacy-policy/terms.txt", "privacy-policy/"),
            (privacy.privacyPolicyTextFetchURL, privacy.termsAndConditionsTextFetchURL, privacy.privacyPolicyURL));
        // The company name is read from the application's own information, so the legal texts must
        // follow it when it changes.
        string company = new ApplicationInfo().CompanyName;
        Assert.Contains(company, privacy.privacyPolicyText);
        Assert.Contains(company, privacy.termsAndConditionsText);
        Assert.Contains("analytics.jsonl", privacy.privacyPolicyText);
        Assert.Contains("What is sent over the network\n- Nothing.", privacy.privacyPolicyText);
        Assert.True(QXB_Utility.LoadConfig<QXB_RemoteManagerConfig>(world)!.sendDebugLogs);
        // No parameter list ships: nothing asks for remote values.
        Assert.Empty(world.Resources.LoadAll<QXB_MyParameters>("Remote"));
    }

    [Fact]
    public void The_scene_holds_the_consent_objects_its_popups_and_the_wires_of_the_consent_flow()
    {
        PreferencesStore prefs = PreferencesStore.InMemory();
        prefs.SetInt(QXB_DataUsage.ConsentKey, 2); // No: the flow ends at once and starts nothing
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = prefs });
        // The popups are looked up by key in the world's assets, so a key without an asset is
        // reported by name through the assertion's message.
        foreach (string key in new[] { ServicesTemplates.DataUsageUIKey, ServicesTemplates.PrivacyLandscapeKey, ServicesTemplates.PrivacyPortraitKey })
        {
            Assert.True(world.Assets.Contains(key), key);
        }
        QXB_DataUsage dataUsage = Assert.Single(world.FindAll<QXB_DataUsage>());
        Assert.Same(dataUsage, QXB_DataUsage.Instance);
        Assert.Equal("DataUsage", dataUsage.SceneObject.Name);
        Canvas consentCanvas = dataUsage.uiSpawnTransform!.SceneObject.GetComponent<Canvas>()!;
        // The consent popup is spawned under this canvas, which must sort above the interface
        // canvas or the game's interface would cover the question.
        Assert.True(consentCanvas.SortOrder > world.Find("InterfaceCanvas")!.GetComponent<Canvas>()!.SortOrder);

        // The manager's object starts inactive, so the search has to include inactive objects, and
        // Instance is still null at this point.
        QXB_RemoteManager remote = Assert.Single(world.FindAll<QXB_RemoteManager>(includeInactive: true));
        Assert.Equal("RemoteConfig", remote.SceneObject.Name);
        Assert.False(remote.SceneObject.ActiveSelf);
        Assert.Null(QXB_RemoteManager.Instance);
        Assert.Equal(2, dataUsage.DataUsageConsentUiClosedEvent.WiredCount);
        Assert.Equal(6, remote.onRemoteConfigComplete.WiredCount); // five configurations and the analytics settings
        // A template that belongs to no world is only a source for copies; it must not count as a
        // popup already in the scene.
        Assert.True(QXB_DataUsage.Config.DataUsageUIPrefab is { } template && template.SceneObject.World is null);
        // Gives a popup a few frames to appear before its absence is checked.
        world.StepFrames(5);
        Assert.Null(world.FindFirst<QXB_DataUsageUI>());
    }

    [Fact]
    public void In_the_real_scene_analytics_starts_only_when_the_consent_popup_is_answered_yes()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        // Half a second lets the popup spawn; with no frame run there would be nothing to find or
        // click.
        world.RunFor(0.5f);
        QXB_Analytics analytics = QXB_Analytics.Instance!;
        Assert.Empty(analytics.Providers); // nothing is recorded while the question is open

        QXB_DataUsageUI popup = world.FindFirst<QXB_DataUsageUI>()!;
        Assert.True(popup.okButton!.Click());
        world.RunFor(0.5f);
        // The provider list was empty before the click, so this one provider is the result of the
        // answer.
        Assert.Single(analytics.Providers.OfType<GameAnalyticsProvider>());
    }
}
