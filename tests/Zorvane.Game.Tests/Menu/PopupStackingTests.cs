/*
 * Checks stacking from two sides: which object the hit test returns at six points of the menu, and
 * where the menu's items fall in the draw list. The points and the preview's corner are taken
 * while the menu is still uncovered, then Open brings up the screen named by the theory and
 * returns its root object. After that the interface is refreshed and its draw list built by hand,
 * and both checks ask through Under whether an object belongs to the screen or to the menu.
 * ScreenFitTests calls Open as well, so its names and return values serve two tests.
 */
using System.Numerics;
using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Economy;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Menu;

/// <summary>
/// Every screen opened over the main menu covers it: in the real scene at the menu, with the heroes' preview showing,
/// each screen is opened as the game opens it, and at the centres of PLAY, MAIL and the preview picture the hit test's
/// top object belongs to that screen (its dim or its panel); in the frame's draw list nothing of the menu or its
/// preview is drawn after the screen's first item.
/// </summary>
public class PopupStackingTests
{
    /// <summary>
    /// Each name here must have a case in Open, which throws ArgumentOutOfRangeException for a name
    /// it does not know.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "calendar", "settings", "chest offer", "chest opening", "bonus chest", "unlock slot", "mail", "item window", "upgrade screen",
    };

    /// <summary>Opens the named screen over the menu and returns its root.</summary>
    internal static SceneObject Open(MenuScene scene, MainMenuButtonsUI menu, string screen)
    {
        World world = scene.World;
        DebugConsole console = world.System<PlatformServices>().Console;
        ChestContent.Parts chests = ChestContent.Of(world)!;
        switch (screen)
        {
            case "calendar":
                console.Execute("daily_open");
                scene.Step(1f);
                return world.FindFirst<DailyReward>()?.AR_DailyRewardWindowTemp ?? throw new InvalidOperationException("No calendar.");
            case "settings":
                console.Execute("settings_open");
                scene.Step(1f);
                return world.Find("Settings-UI")!;
            case "mail":
                scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.MailButton]);
                scene.Step(1f);
                return scene.Screen(MainMenuButtonsUI.MailPopupName)?.SceneObject ?? throw new InvalidOperationException("No mail popup.");
            case "item window":
                scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.ItemsButton]);
                scene.Step(1f);
                return scene.Screen(EconomyScreenTemplates.WindowKey)?.SceneObject ?? throw new InvalidOperationException("No item window.");
            case "upgrade screen":
                scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton]);
                scene.Step(1f);
                return scene.Screen(EconomyScreenTemplates.CharacterDetailsKey)?.SceneObject ?? throw new InvalidOperationException("No upgrade screen.");
            case "chest offer":
                // The offer needs a chest to be about: the drop and the half second after it come
                // first, because slot 0's ChestData is passed on as non-null.
                console.Execute("chest_drop");
                scene.Step(0.5f);
                chests.Main.OfferChestOpenRV(chests.Main.chestSlotScripts[0].ChestData!, 0, null, true);
                scene.Step(1f);
                return chests.Main.SpawndeRVOfferScreen ?? throw new InvalidOperationException("No chest offer.");
            case "unlock slot":
                // The last slot in the list is the one offered, whatever the number of slots.
                chests.Main.OfferTemporarySlotRV(chests.Main.chestSlotScripts.Count - 1);
                scene.Step(1f);
                return chests.Main.SpawndeRVOfferScreen ?? throw new InvalidOperationException("No unlock-slot offer.");
            case "chest opening":
                // The order matters: a chest is dropped, tapped, the clock is moved on, and the
                // same slot is tapped again. The opening screen is read only after that second
                // tap, and the steps between let each command take effect.
                console.Execute("chest_drop");
                scene.Step(0.5f);
                console.Execute("chest_tap 0");
                scene.Step(0.5f);
                console.Execute("clock_shift 1500");
                scene.Step(1.5f);
                console.Execute("chest_tap 0");
                scene.Step(1f);
                return chests.Main.spawnedChestOpeningAnim?.SceneObject ?? throw new InvalidOperationException("No opening screen.");
            case "bonus chest":
                console.Execute("chest_interval");
                scene.Step(1f);
                return chests.Bonus.SpawnedIntervalChangeInfo ?? throw new InvalidOperationException("No bonus chest screen.");
            default:
                throw new ArgumentOutOfRangeException(nameof(screen));
        }
    }

    /// <summary>
    /// Climbs from the component to the top of the hierarchy, so the root itself counts as under
    /// itself. A null component, as when the hit test finds nothing, gives false.
    /// </summary>
    private static bool Under(Component? c, SceneObject root)
    {
        for (Transform? t = c?.Transform; t is not null; t = t.Parent)
        {
            if (t == root.Transform) return true;
        }
        return false;
    }

    /// <summary>
    /// Only images and texts yield an owner. A RawImage command gives null, which is why the
    /// preview has to be recognised by its position in the loop over the draw list.
    /// </summary>
    private static Graphic? Owner(in UiDrawCommand c) => c.Kind == UiDrawKind.Image ? c.Image : c.Kind == UiDrawKind.Text ? c.Text : null;

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_over_the_menu_covers_it_and_takes_the_pointer(string screen)
    {
        var scene = new MenuScene(chapter: 2);
        // Both tutorials are marked as done before the walk to the menu, so that their hands do
        // not stand over the points tested below.
        PlayerPrefsQXB.SetInt(MainMenuButtonsUI.TutorialKey, 1);
        PlayerPrefsQXB.SetInt(UpgradeUI.TutorialKey, 1);
        MainMenuButtonsUI menu = scene.AtMenu();
        // A standing menu does not yet mean that previews and chest slots are loaded, so both are
        // awaited: Single below throws without exactly one active picture, and Open uses the
        // slots.
        Assert.True(scene.RunUntil(() => PreviewCharacters.Instance is { IsPreviewsReady: true }, 10f), "The previews never became ready.");
        Assert.True(scene.RunUntil(() => ChestContent.Of(scene.World)!.Main.IsLoaded, 10f), "The chest slots never loaded.");
        scene.Step(0.5f);
        RawImage preview = menu.SceneObject.GetComponentsInChildren<RawImage>().Single(p => p.IsActiveAndEnabled);
        Button play = menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton];
        Button mail = menu.uiContent!.buttons[MainMenuButtonsUI.MailButton];
        SceneObject entry = scene.World.FindFirst<DailyReward>()!.DailyRewardButtonForHide!;
        SceneObject gear = scene.World.Find("SettingsGear")!;
        SceneObject add = scene.World.Find(EconomyScreensContent.CurrencyLayerName)!.GetComponentsInChildren<Button>()
            .First(b => b.SceneObject.Name == "Add" && b.IsActiveAndEnabled).SceneObject;
        // The centres are stored before the screen opens and in the same order as names below,
        // since a failure message pairs the two by index.
        Vector2[] points = [scene.Centre(play), scene.Centre(mail), scene.Centre(preview), scene.Centre(entry.Rect()), scene.Centre(gear.Rect()), scene.Centre(add.Rect())];
        // The preview's draw is told by where it stands: the upgrade screen shows the same picture in its own place.
        InterfaceSystem ui = scene.World.System<InterfaceSystem>();
        Assert.True(ui.TryGetToScreen(preview.Transform, out Matrix3x2 previewToScreen));
        UiRect previewRect = preview.SceneObject.Rect().Rect;
        // This corner, minimum x and maximum y in local space, is the one compared with a draw
        // command's Origin; a distance under one pixel identifies the menu's preview.
        Vector2 previewCorner = Vector2.Transform(new Vector2(previewRect.XMin, previewRect.YMax), previewToScreen);

        SceneObject root = Open(scene, menu, screen);
        Assert.True(root.ActiveInHierarchy, $"The {screen} is not showing.");

        // No world step follows Open, so the hit test and the draw list are brought up to date
        // here before either is read.
        ui.Refresh();
        ui.BuildDrawList();
        string[] names = ["PLAY", "MAIL", "the preview", "the calendar's entry", "the settings gear", "a currency bar's +"];
        for (int i = 0; i < points.Length; i++)
        {
            Graphic? hit = ui.Raycast(points[i]);
            Assert.True(Under(hit, root), $"At {names[i]} the {screen} does not take the press: {hit?.SceneObject.Name ?? "nothing"} does.");
        }

        IReadOnlyList<UiDrawCommand> list = ui.DrawList;
        // Later items are drawn over earlier ones, so the last index of the menu is set against
        // the first of the screen. If the menu's items end at 40 and the screen starts at 41, the
        // check passes; a menu item at 45 would fail it.
        int first = -1, lastMenu = -1;
        bool previewDrawn = false;
        for (int i = 0; i < list.Count; i++)
        {
            UiDrawCommand c = list[i];
            bool isPreview = c.Kind == UiDrawKind.RawImage && Vector2.Distance(c.Origin, previewCorner) < 1f;
            previewDrawn |= isPreview;
            if (isPreview || Under(Owner(c), menu.SceneObject)) lastMenu = i;
            if (first < 0 && Under(Owner(c), root)) first = i;
        }
        // Without this check a preview that was missing from the list would let the order test
        // pass without having tested it.
        Assert.True(previewDrawn, "The menu's preview is not drawn: the check would say nothing.");
        Assert.True(first >= 0, $"The {screen} draws nothing.");
        Assert.True(lastMenu < first, $"The menu or its preview draws over the {screen} (item {lastMenu} after {first}).");
    }
}
