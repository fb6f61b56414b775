using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using quillmoor.privacypolicy.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Services;

/// <summary>
/// The interface spine and the services' scene objects, built the way the scene builds them (so the start-up hook runs
/// the consent flow), with the services' configurations loaded first so a test can change them before the build.
/// </summary>
internal sealed class ConsentWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly QXB_DataUsageConfig Config;
    public readonly QXB_PrivacyPolicyConfig Privacy;
    public readonly List<bool> Closed = new();
    public ServicesContent.Parts Parts = null!;

    /// <param name="setup">Runs before the scene is built (store the answer, change the configurations, the services).</param>
    /// <param name="site">When given, the HTTP client goes to the network and every endpoint points at this site.</param>
    /// <param name="screen">The window size in pixels (1920×1080 when none).</param>
    public ConsentWorld(Action<ConsentWorld>? setup = null, LoopbackSite? site = null, Vector2? screen = null)
    {
        World = new World { Prefs = PreferencesStore.InMemory() };
        World.System<InterfaceSystem>().ScreenSize = screen ?? new Vector2(1920f, 1080f);
        Config = QXB_Utility.LoadConfig<QXB_DataUsageConfig>(World)!;
        Privacy = QXB_Utility.LoadConfig<QXB_PrivacyPolicyConfig>(World)!;
        if (site is not null)
        {
            PlatformServices services = World.System<PlatformServices>();
            services.Http = new HttpTextClient(World, new SocketsHttpHandler());
            services.Endpoints = new ServiceEndpoints { RegionLookup = site.Root, VendorRegionLookup = site.Root, MakerSite = site.Root, Sheets = site.Root };
        }
        setup?.Invoke(this);
        World.SceneBuilder = w =>
        {
            InterfaceContent.Build(w);
            Parts = ServicesContent.Build(w);
            Parts.DataUsage.DataUsageConsentUiClosedEvent.AddListener(Closed.Add);
        };
        World.BuildScene();
    }

    public void StoreAnswer(UserResponse answer) => World.Prefs.SetInt(QXB_DataUsage.ConsentKey, (int)answer);

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void RunFor(float seconds) => World.RunFor(seconds, Frame);

    public bool StepUntil(Func<bool> done) => RemoteKit.StepUntil(World, done);

    /// <summary>The consent popup, when one is in the world.</summary>
    public QXB_DataUsageUI? Popup => World.FindFirst<QXB_DataUsageUI>();

    public IEnumerable<string> Lines(LogLevel level) => World.Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => (World.System<PlatformServices>().Http as IDisposable)?.Dispose();
}
