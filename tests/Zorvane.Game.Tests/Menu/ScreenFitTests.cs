/*
 * Gathers the buttons that stick out of the window, at five window sizes, over one scene per size.
 * The menu and chest rows are measured first, then the screens that PopupStackingTests.Open brings
 * up, then the win and fail screens spawned through the UI manager bridge. Screens are not closed
 * in between, so each opens over those before it. A second test covers the fail screen's layout
 * once its revive has been used.
 */
using System.Numerics;
using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Menu;

/// <summary>
/// Every button of the menu, the daily calendar, the chest screens and the result screens lies wholly inside the
/// window at the smallest size the window allows, a portrait size and the usual landscape sizes.
/// </summary>
public class ScreenFitTests
{
    /// <summary>
    /// These names are passed to PopupStackingTests.Open and must match its cases.
    /// </summary>
    private static readonly string[] s_screens = ["calendar", "chest offer", "unlock slot", "chest opening", "bonus chest"];

    /// <summary>The buttons under <paramref name="root"/> that stick out of the window, by name.</summary>
    private static IEnumerable<string> Outside(InterfaceSystem ui, SceneObject root, string screen)
    {
        // As an iterator this runs only while AddRange enumerates it, so the caller has to call
        // Refresh before that for the rectangles to be current.
        Vector2 window = ui.ScreenSize;
        foreach (Button button in root.GetComponentsInChildren<Button>())
        {
            // A button that is inactive or has no transform to the screen is skipped, not
            // reported.
            if (!button.IsActiveAndEnabled || !ui.TryGetToScreen(button.Transform, out Matrix3x2 m)) continue;
            UiRect r = button.SceneObject.Rect().Rect;
            Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(r.Max, m);
            Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
            // Half a pixel of rounding is allowed on each side: in a window 320 wide, a right edge
            // at 320.4 passes and one at 320.6 is reported.
            if (min.X < -0.5f || min.Y < -0.5f || max.X > window.X + 0.5f || max.Y > window.Y + 0.5f)
            {
                yield return $"{screen}: {button.SceneObject.Name} at {min}–{max}";
            }
        }
    }

    [Theory]
    [InlineData(320, 180)]
    [InlineData(600, 800)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_button_of_the_menu_the_calendar_the_chest_screens_and_the_result_screens_lies_inside_the_window(int width, int height)
    {
        var scene = new MenuScene(chapter: 2);
        InterfaceSystem ui = scene.World.System<InterfaceSystem>();
        ui.ScreenSize = new Vector2(width, height);
        PlayerPrefsQXB.SetInt(MainMenuButtonsUI.TutorialKey, 1);
        PlayerPrefsQXB.SetInt(UpgradeUI.TutorialKey, 1);
        MainMenuButtonsUI menu = scene.AtMenu();
        Assert.True(scene.RunUntil(() => Zorvane.Game.Content.ChestContent.Of(scene.World)!.Main.IsLoaded, 10f), "The chest slots never loaded.");
        scene.Step(1f);
        ui.Refresh();
        // Faults from all the screens are collected and asserted once at the end, so one run names
        // each offending button.
        var faults = new List<string>();
        faults.AddRange(Outside(ui, menu.SceneObject, "menu"));
        faults.AddRange(Outside(ui, Zorvane.Game.Content.ChestContent.Of(scene.World)!.Rows.SceneObject, "chest rows"));
        foreach (string screen in s_screens)
        {
            SceneObject root = PopupStackingTests.Open(scene, menu, screen);
            ui.Refresh();
            faults.AddRange(Outside(ui, root, screen));
        }
        foreach (string name in new[] { AddressableNames.winUIName, AddressableNames.failUIName })
        {
            // Declared inside the loop so that it starts as null for each name; the fail screen
            // cannot pass the null check with the win screen's object.
            SceneObject? shown = null;
            QXB_UIManagerBridge.Instance!.SpawnPopupWithName(new UISpawnInfo(name), new PopupContent(null, null, null), popup => shown = popup, null);
            scene.Step(1f);
            Assert.NotNull(shown);
            ui.Refresh();
            faults.AddRange(Outside(ui, shown!, name));
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Once_the_revive_is_used_the_fail_screens_MAIN_MENU_stands_alone_in_the_middle()
    {
        var scene = new MenuScene();
        scene.AtMenu();
        SceneObject? shown = null;
        QXB_UIManagerBridge.Instance!.SpawnPopupWithName(new UISpawnInfo(AddressableNames.failUIName), new PopupContent(null, null, null), popup => shown = popup, null);
        scene.Step(1f);
        FailUI fail = shown!.GetComponent<FailUI>()!;
        // The half second after this call gives the layout time to settle before the remaining
        // button is measured.
        fail.SetReviveUsed(true);
        scene.Step(0.5f);
        Button menu = fail.ButtonAt(0)!;
        Assert.False(fail.ButtonAt(1)!.SceneObject.ActiveInHierarchy);
        float middle = scene.World.System<InterfaceSystem>().ScreenSize.X / 2f;
        // The tolerance is 20 pixels either way: in a window 1280 wide the middle is 640, so a
        // centre between 620 and 660 passes.
        Assert.True(MathF.Abs(scene.Centre(menu).X - middle) < 20f, $"MAIN MENU stands at x {scene.Centre(menu).X}, not in the middle ({middle}).");
    }
}
