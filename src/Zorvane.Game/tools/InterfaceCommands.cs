using quillmoor.localization.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tools;

/// <summary>
/// The interface's console commands: "ui_demo" shows a localized text box and a popup with a working button over the
/// room, "ui_language French" switches texts.
/// </summary>
public static class InterfaceCommands
{
    /// <summary>Registers the interface commands in <paramref name="world"/>'s console.</summary>
    public static void Register(World world)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("ui_demo", () => ShowDemo(world), "shows a localized text box and a popup with a working button");
        console.Register<string>("ui_language", language => world.System<PlatformServices>().Localization.CurrentLanguage = language,
            "switches the interface language (English, French)");
    }

    /// <summary>A localized text box, and the demo popup through the UI bridge: its title and greeting are localized
    /// through the localization bridge once it is spawned, and its button shows a second text box and closes it.</summary>
    public static void ShowDemo(World world)
    {
        QXB_UIManager? manager = QXB_UIManager.Instance;
        QXB_UIManagerBridge? bridge = QXB_UIManagerBridge.Instance;
        if (manager is null || bridge is null)
        {
            world.Log.Error("ui_demo: the scene has no UI manager or UI bridge.");
            return;
        }
        QXB_LocalizationSource? source = world.FindFirst<QXB_LocalizationSource>();
        // One demo popup at a time: a second call replaces the one still open.
        manager.Destroy(InterfaceContent.DemoPopupKey);
        manager.SpawnDefaultTextboxAndLocalize("UI_DemoToast", 3f, new LocalizationData("UI_DemoToast", source, "Systems online"));

        var actions = new List<Action>
        {
            () =>
            {
                string text = QXB_LocalizationManager.Instance?.GetLocalizedValue("UI_DemoClicked") ?? "UI_DemoClicked";
                bridge.SpawnDefaultText(text, 2f);
                bridge.DestroySpawnedGO(InterfaceContent.DemoPopupKey);
            },
        };
        bridge.SpawnPopupWithName(new UISpawnInfo(InterfaceContent.DemoPopupKey), new PopupContent(null, null, actions), popup =>
        {
            UIContent? content = bridge.GetUIContent(popup);
            QXB_LocalizationManagerBridge? loc = QXB_LocalizationManagerBridge.Instance;
            if (content is null || loc is null || content.texts.Count < 3) return;
            loc.GetLocalizedValueAndAddLocalizeComponent("UI_DemoTitle", content.texts[0], null);
            loc.GetLocalizedValueAndAddLocalizeComponent("UI_Greeting", content.texts[1], new Dictionary<string, string> { ["NAME"] = "Commander" });
            loc.GetLocalizedValueAndAddLocalizeComponent("UI_Ok", content.texts[2], null);
        }, null);
    }
}
