using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.levelup.runtime;
using quillmoor.privacypolicy.runtime;
using quillmoor.remoteconfig.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The services' scene objects: the consent canvas, "DataUsage" with the consent flow, the consent relay, and the
/// inactive "RemoteConfig" with the remote manager. Start-up: the consent flow runs once after the first scene is
/// built; a new player sees the consent popup over everything (a dim blocks the screens below, and ESC does not close
/// it), and a stored answer ends the flow at once.
/// </summary>
/// <remarks>
/// Nothing reaches an outside service before a stored Yes: the remote manager (and with it the analytics service
/// through its provider) is created only when the closed event activates its object, and analytics starts from the
/// relay's <see cref="ConsentAnswerRelay.ConsentGiven"/>, which is raised for Yes only. A No starts nothing.
/// </remarks>
public static class ServicesContent
{
    /// <summary>The objects <see cref="Build"/> made, for the scene builder and content checks.</summary>
    public sealed class Parts
    {
        public required Canvas ConsentCanvas;
        public required QXB_DataUsage DataUsage;
        public required ConsentAnswerRelay ConsentRelay;
        public required SceneObject RemoteConfigObject;
        public required QXB_RemoteManager RemoteManager;
    }

    /// <summary>Registers the services' popups in the world's catalogue under their keys.</summary>
    public static void RegisterTemplates(World world)
    {
        InterfaceTemplates.RegisterSprites(world);
        AssetCatalog assets = world.Assets;
        if (!assets.Contains(ServicesTemplates.DataUsageUIKey)) assets.RegisterFactory(ServicesTemplates.DataUsageUIKey, ServicesTemplates.DataUsageUI);
        if (!assets.Contains(ServicesTemplates.PrivacyLandscapeKey)) assets.RegisterFactory(ServicesTemplates.PrivacyLandscapeKey, ServicesTemplates.PrivacyLandscape);
        if (!assets.Contains(ServicesTemplates.PrivacyPortraitKey)) assets.RegisterFactory(ServicesTemplates.PrivacyPortraitKey, ServicesTemplates.PrivacyPortrait);
    }

    public static Parts Build(World world)
    {
        RegisterTemplates(world);

        // Configuration assets; the templates stand in for the references an editor would have set.
        QXB_DataUsageConfig dataUsageConfig = ContentConfig.LoadOrDefault<QXB_DataUsageConfig>(world);
        dataUsageConfig.DataUsageUIPrefab ??= ServicesTemplates.DataUsageUI().GetComponent<QXB_DataUsageUI>();
        QXB_PrivacyPolicyConfig privacyConfig = ContentConfig.LoadOrDefault<QXB_PrivacyPolicyConfig>(world);
        privacyConfig.wideScreenPrefab ??= ServicesTemplates.PrivacyLandscape().GetComponent<QXB_PrivacyPolicyUI>();
        privacyConfig.portraitPrefab ??= ServicesTemplates.PrivacyPortrait().GetComponent<QXB_PrivacyPolicyUI>();
        QXB_RemoteManagerConfig remoteConfig = ContentConfig.LoadOrDefault<QXB_RemoteManagerConfig>(world);

        // The consent popup's own canvas, above the interface canvas and the start-up screens.
        SceneObject canvasObj = world.CreateObject("ConsentCanvas");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceSize = new System.Numerics.Vector2(1920f, 1080f);
        canvas.ScreenMatch = CanvasScreenMatch.Expand;
        canvas.SortOrder = SortOrders.Consent;
        canvasObj.Rect();

        SceneObject dataUsageObj = world.CreateObject("DataUsage");
        QXB_DataUsage dataUsage = dataUsageObj.AddComponent<QXB_DataUsage>();
        dataUsage.uiSpawnTransform = canvasObj.Transform;
        ConsentAnswerRelay relay = dataUsageObj.AddComponent<ConsentAnswerRelay>();

        // Created only when consent activates it.
        SceneObject remoteObj = world.CreateObject("RemoteConfig");
        remoteObj.SetActive(false);
        QXB_RemoteManager remote = remoteObj.AddComponent<QXB_RemoteManager>();
        remote.disableRemoteConfig = false;

        // ---- start-up: the consent flow, once, right after the first scene is built ---------------------------------
        world.System<StartupHooks>().AfterFirstScene(QXB_DataUsage.StartDataUsageConsentFlow);

        // ---- consent: a closed popup (or a stored answer) starts remote configuration; Yes starts analytics ---------
        dataUsage.DataUsageConsentUiClosedEvent.Wire(remoteObj.SetActive);
        dataUsage.DataUsageConsentUiClosedEvent.Wire(relay.Relay);
        // Analytics: relay.ConsentGiven → QXB_Analytics.Initialize (wired where the analytics facade is built,
        // AnalyticsContent).

        // ---- remote configuration: the values reach every configuration asset that loads ----------------------------
        remote.onRemoteConfigComplete.Wire(ContentConfig.LoadOrDefault<QXB_ItemDatabaseConfig>(world).OnRemoteConfigFetched);
        remote.onRemoteConfigComplete.Wire(ContentConfig.LoadOrDefault<QXB_LevelUpConfig>(world).OnRemoteConfigFetched);
        remote.onRemoteConfigComplete.Wire(dataUsageConfig.OnRemoteConfigFetched);
        remote.onRemoteConfigComplete.Wire(privacyConfig.OnRemoteConfigFetched);
        remote.onRemoteConfigComplete.Wire(remoteConfig.OnRemoteConfigFetched);

        return new Parts
        {
            ConsentCanvas = canvas,
            DataUsage = dataUsage,
            ConsentRelay = relay,
            RemoteConfigObject = remoteObj,
            RemoteManager = remote,
        };
    }
}
