using System.Numerics;
using quillmoor.localization.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>
/// The interface spine of the scene: the UI manager with its canvas and its popup and text-box parents, the UI bridge
/// wired both ways, the localization manager with its responder, the localization source and bridge, and the
/// templates they load by key. <see cref="Build"/> is called by the scene builder; the demo popup's template is the
/// one the tool shed's "ui_demo" shows.
/// </summary>
public static class InterfaceContent
{
    public const string DefaultTextBoxKey = "DefaultTextBox";
    public const string DemoPopupKey = "InterfaceDemo-Popup";

    /// <summary>The objects <see cref="Build"/> made, for the scene builder and content checks.</summary>
    public sealed class Parts
    {
        public required QXB_UIManager Manager;
        public required QXB_UIManagerBridge Bridge;
        public required Canvas Canvas;
        public required Transform PopupParent;
        public required Transform TextBoxParent;
        public required QXB_LocalizationSource LocalizationSource;
        public required QXB_LocalizationManager LocalizationManager;
        public required QXB_LocalizationResponder LocalizationResponder;
        public required QXB_LocalizationManagerBridge LocalizationBridge;
    }

    /// <summary>Registers the interface templates in the world's catalogue under their keys.</summary>
    public static void RegisterTemplates(World world)
    {
        InterfaceTemplates.RegisterSprites(world);
        AssetCatalog assets = world.Assets;
        if (!assets.Contains(DefaultTextBoxKey)) assets.RegisterFactory(DefaultTextBoxKey, () => InterfaceTemplates.DefaultTextBox(ScreenStyle.Of(world)));
        if (!assets.Contains(DemoPopupKey)) assets.RegisterFactory(DemoPopupKey, () => InterfaceTemplates.DemoPopup(DemoPopupKey));
    }

    public static Parts Build(World world)
    {
        if (world.System<PlatformServices>().Localization is not TermTable { TermCount: > 0 }) TermsFile.Load(world);
        RegisterTemplates(world);

        // The UI manager, its canvas and the parents it spawns into (kept with it across loads).
        SceneObject managerObj = world.CreateObject("QXB_UIManager");
        SceneObject canvasObj = world.CreateObject("InterfaceCanvas", managerObj.Transform);
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(1920f, 1080f);
        canvas.ScreenMatch = CanvasScreenMatch.Expand;
        canvas.SortOrder = SortOrders.Interface;
        canvasObj.Rect();
        Transform popups = Stretched(world, "Popups", canvasObj.Transform);
        Transform textBoxes = Stretched(world, "TextBoxes", canvasObj.Transform);
        QXB_UIManager manager = managerObj.AddComponent<QXB_UIManager>();
        manager.spawnWithAddressables = true;
        manager.defaultPopupParent = popups;
        manager.defaultTextBoxParent = textBoxes;
        manager.defaultTextBoxName = DefaultTextBoxKey;
        manager.settingsManager.useSettingsUI = false;
        managerObj.AddComponent<EscapeKey>(); // kept with the manager: one per game, from the first frame

        SceneObject bridgeObj = world.CreateObject("QXB_UIManagerBridge");
        QXB_UIManagerBridge bridge = bridgeObj.AddComponent<QXB_UIManagerBridge>();
        bridge.DefaultCanvas = canvas;

        // Localization: the manager answers requests through the responder; screens go through the source and the bridge.
        SceneObject locObj = world.CreateObject("QXB_LocalizationManager");
        QXB_LocalizationManager locManager = locObj.AddComponent<QXB_LocalizationManager>();
        QXB_LocalizationSource source = locObj.AddComponent<QXB_LocalizationSource>();
        source.LanguageSource = world.System<PlatformServices>().Localization;
        QXB_LocalizationResponder responder = locObj.AddComponent<QXB_LocalizationResponder>();
        responder.manager = locManager;
        responder.source = source;
        QXB_LocalizationManagerBridge locBridge = locObj.AddComponent<QXB_LocalizationManagerBridge>();

        // Scene code → UI manager.
        bridge.SpawnPopupWithNameEvent.Wire(manager.SpawnPopupWithName);
        bridge.SpawnTextboxWithNameEvent.Wire(manager.SpawnTextboxWithName);
        bridge.SpawnDefaultTextEvent.Wire(manager.SpawnDefaultTextbox);
        bridge.DestroyEvent.Wire(manager.Destroy);
        bridge.GetUIContentEvent.Wire(manager.GetUIContent);
        // UI manager → scene code.
        manager.PopupSpawnedEvent.Wire(bridge.PopupSpawned);
        manager.TextBoxSpawnedEvent.Wire(bridge.TextBoxSpawned);
        manager.SetUIContentEvent.Wire(bridge.SetUIContent);
        // Localization requests and the game's localization bridge.
        locManager.OnTranslateRequest.Wire(responder.AnswerTranslateRequest);
        locManager.OnTranslateRequestWithTextElement.Wire(responder.AnswerTranslateRequestWithTextElement);
        locBridge.onGetLocalizedValueAndAddLocalizeComponent.Wire(source.GetLocalizedValueAndAddLocalize);

        // On a reload the new copies give way to the kept interface, which is handed on.
        return KeptParts.Keep(world, new Parts
        {
            Manager = manager,
            Bridge = bridge,
            Canvas = canvas,
            PopupParent = popups,
            TextBoxParent = textBoxes,
            LocalizationSource = source,
            LocalizationManager = locManager,
            LocalizationResponder = responder,
            LocalizationBridge = locBridge,
        }, static p => p.Manager);
    }

    private static Transform Stretched(World world, string name, Transform parent)
    {
        SceneObject obj = world.CreateObject(name, parent);
        obj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return obj.Transform;
    }
}
