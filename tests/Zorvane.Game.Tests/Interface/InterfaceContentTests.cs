/*
 * Checks that the interface objects are built, wired to each other and usable, first in a small
 * world and finally in the game's own scene. Build installs a scene builder that creates the
 * interface parts and registers their console commands, runs it and steps once. The tests then
 * inspect the event wiring, or run ui_demo and ui_language through the console and follow the
 * resulting text boxes and popup. The manager and the bridge are singletons, so the last test
 * looks at how they come through a scene reload.
 */
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Content;
using Zorvane.Game.Tools;

namespace Zorvane.Game.Tests.Interface;

public class InterfaceContentTests
{
    private static (World, InterfaceContent.Parts) Build()
    {
        var world = new World();
        // The builder callback assigns this, so it holds nothing usable until BuildScene has run.
        InterfaceContent.Parts parts = null!;
        world.SceneBuilder = w =>
        {
            parts = InterfaceContent.Build(w);
            InterfaceCommands.Register(w);
        };
        world.BuildScene();
        world.Step(UiFixture.Frame);
        return (world, parts);
    }

    [Fact]
    public void The_interface_spine_is_in_the_scene_and_wired_both_ways()
    {
        var (world, p) = Build();
        Assert.Same(p.Manager, QXB_UIManager.Instance);
        Assert.Same(p.Bridge, Zorvane.Game.Core.QXB_UIManagerBridge.Instance);
        Assert.Same(p.PopupParent, p.Manager.defaultPopupParent);
        Assert.Same(p.TextBoxParent, p.Manager.defaultTextBoxParent);
        Assert.Same(p.Canvas, p.Bridge.DefaultCanvas);

        // The bridge's requests must reach the manager, and the manager's spawned and content
        // events must reach the bridge; with one direction missing, a request would go unheard or
        // its result would never come back.
        Assert.Contains(p.Manager, p.Bridge.SpawnPopupWithNameEvent.WiredTargets);
        Assert.Contains(p.Manager, p.Bridge.SpawnTextboxWithNameEvent.WiredTargets);
        Assert.Contains(p.Manager, p.Bridge.SpawnDefaultTextEvent.WiredTargets);
        Assert.Contains(p.Manager, p.Bridge.DestroyEvent.WiredTargets);
        Assert.Contains(p.Manager, p.Bridge.GetUIContentEvent.WiredTargets);
        Assert.Contains(p.Bridge, p.Manager.PopupSpawnedEvent.WiredTargets);
        Assert.Contains(p.Bridge, p.Manager.TextBoxSpawnedEvent.WiredTargets);
        Assert.Contains(p.Bridge, p.Manager.SetUIContentEvent.WiredTargets);
        Assert.Contains(p.LocalizationResponder, p.LocalizationManager.OnTranslateRequest.WiredTargets);
        Assert.Contains(p.LocalizationResponder, p.LocalizationManager.OnTranslateRequestWithTextElement.WiredTargets);
        Assert.Contains(p.LocalizationSource, p.LocalizationBridge.onGetLocalizedValueAndAddLocalizeComponent.WiredTargets);

        Assert.True(world.Assets.Contains(p.Manager.defaultTextBoxName));
        Assert.True(world.Assets.Contains(InterfaceContent.DemoPopupKey));
        Assert.Equal(new[] { "English", "French" }, world.System<PlatformServices>().Localization.Languages);
    }

    [Fact]
    public void The_demo_shows_a_localized_text_box_and_a_popup_whose_button_works()
    {
        var (world, p) = Build();
        Assert.True(world.System<PlatformServices>().Console.Execute("ui_demo"));
        world.RunFor(0.5f, UiFixture.Frame);

        // Single also proves that one demo opens just one text box.
        QXB_UIElement toast = Assert.Single(p.Manager.GetspawnedUIsWithTag("TextBox"));
        Assert.Equal("Systems online", toast.texts[0].Content);
        Assert.Same(p.TextBoxParent, toast.Transform.Parent);
        SceneObject popup = p.Bridge.spawnedPopup!;
        QXB_UIElement element = popup.GetComponent<QXB_UIElement>()!;
        Assert.Same(p.PopupParent, popup.Transform.Parent);
        Assert.Equal("Squad interface", element.texts[0].Content);
        Assert.Equal("Hello, Commander!", element.texts[1].Content);

        // The popup is already open when the language changes, so its text has to be translated
        // again in place.
        world.System<PlatformServices>().Console.Execute("ui_language French");
        world.Step(UiFixture.Frame);
        Assert.Equal("Bonjour, Commander !", element.texts[1].Content);

        // The bridge's content request: a copy sharing the element's lists, and none (never the last answer) when
        // nothing answers.
        UIContent content = p.Bridge.GetUIContent(popup)!;
        Assert.NotSame(p.Bridge.uiContent, content);
        Assert.Same(element.texts, content.texts);
        Assert.Null(p.Bridge.GetUIContent(element.texts[0].SceneObject));

        Assert.True(element.buttons[0].Click());
        world.RunFor(0.5f, UiFixture.Frame);
        Assert.False(popup.Exists);
        // The first text box may still be showing, so the new one is searched for by its text
        // instead of being expected alone. It is in French because the language was switched
        // before the click.
        Assert.Contains(p.Manager.GetspawnedUIsWithTag("TextBox"), b => b.Exists && b.texts[0].Content == "Le bouton fonctionne !");
    }

    [Fact]
    public void Two_hundred_demos_leave_one_demo_popup_and_no_more_texts_listening_than_one()
    {
        var (world, p) = Build();
        PlatformServices services = world.System<PlatformServices>();
        services.Console.Execute("ui_demo");
        world.RunFor(4f, UiFixture.Frame); // the text box's three seconds are over
        // Taken with one demo popup open and its text box gone, this is the level the listener
        // count must return to.
        int listeners = services.LanguageListenerCount;
        for (int i = 0; i < 200; i++)
        {
            services.Console.Execute("ui_demo");
            world.Step(UiFixture.Frame);
        }
        // The same wait as before lets the text boxes of the last demos expire, so only the
        // popup's texts should still listen.
        world.RunFor(4f, UiFixture.Frame);
        // Inactive elements are searched too, so an earlier popup that was merely hidden would
        // also be counted.
        SceneObject popup = Assert.Single(world.FindAll<QXB_UIElement>(includeInactive: true), e => e.SceneObject.Name == InterfaceContent.DemoPopupKey).SceneObject;
        Assert.Same(popup, p.Bridge.spawnedPopup);
        Assert.Equal(listeners, services.LanguageListenerCount);
        Assert.True(popup.GetComponent<QXB_UIElement>()!.buttons[0].Click()); // the one left still works
        world.RunFor(0.5f, UiFixture.Frame);
        Assert.False(popup.Exists);
    }

    [Fact]
    public void The_game_scene_holds_one_interface_spine_also_after_a_reload()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.Step(UiFixture.Frame);
        // Kept from before the reload, to be compared with the singleton afterwards.
        QXB_UIManager manager = QXB_UIManager.Instance!;
        Assert.NotNull(manager.defaultPopupParent);
        world.LoadScene();
        world.Step(UiFixture.Frame);
        // The same manager must survive the reload, and the two counts below show that rebuilding
        // the scene adds no second manager or bridge.
        Assert.Same(manager, QXB_UIManager.Instance);
        Assert.Single(world.FindAll<QXB_UIManager>());
        Assert.Single(world.FindAll<Zorvane.Game.Core.QXB_UIManagerBridge>());
        // The surviving manager must point at a popup parent that exists in the reloaded scene,
        // otherwise new popups would have no live object to hang under.
        Assert.True(manager.defaultPopupParent!.SceneObject.Exists);
        Assert.True(world.System<PlatformServices>().Console.Execute("ui_demo"));
        world.RunFor(0.2f, UiFixture.Frame);
        Assert.NotNull(Zorvane.Game.Core.QXB_UIManagerBridge.Instance!.spawnedPopup);
    }
}

