/*
 * Lays out the main menu, the mail popup and the character selection in one scene at a given
 * window size and measures them against ScreenStyle. Faults does the measuring and returns
 * readable messages, so an empty list is a pass and a failure lists what it found together. Button
 * and text sizes are compared in the interface's own units, while placement, overlap and the
 * gear's corner are compared in screen pixels through OnScreen. The theory walks the screens in
 * order, and the mail popup has to be closed before PLAY is clicked.
 */
using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;

namespace Zorvane.Game.Tests.Menu;

/// <summary>The menu's screens laid out in the real scene at two window sizes, measured against the screen style.</summary>
public class MenuLookTests
{
    /// <summary>
    /// The two corners are ordered again after the transform because it may flip an axis, which
    /// would otherwise give a rectangle whose minimum exceeds its maximum.
    /// </summary>
    private static UiRect OnScreen(World world, Component c)
    {
        InterfaceSystem ui = world.System<InterfaceSystem>();
        Assert.True(ui.TryGetToScreen(c.Transform, out Matrix3x2 m));
        UiRect r = c.SceneObject.Rect().Rect;
        Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(r.Max, m);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Half a pixel of slack lets neighbours touch: an edge at 100 against one starting at 99.6 is
    /// no overlap, since 99.6 is not below 99.5, but one starting at 99.4 is.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    /// <summary>What is wrong with the buttons and texts of <paramref name="screen"/> at the present window size.</summary>
    private static List<string> Faults(World world, SceneObject screen, Vector2 window, ScreenStyle style)
    {
        var faults = new List<string>();
        // The smaller of the two ratios is the scale at which the whole reference size fits the
        // window; it turns GearCorner into pixels for the square at the right edge.
        float scale = MathF.Min(window.X / style.Reference.X, window.Y / style.Reference.Y);
        var gear = new UiRect(window.X - style.GearCorner * scale, 0f, style.GearCorner * scale, style.GearCorner * scale);
        var screenRect = new UiRect(0f, 0f, window.X, window.Y);
        var buttons = screen.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Name != "TapArea").ToList();
        if (buttons.Count == 0) faults.Add($"{screen.Name} shows no button");
        var rects = buttons.Select(b => OnScreen(world, b)).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            string name = buttons[i].SceneObject.Name;
            Vector2 size = buttons[i].SceneObject.Rect().Rect.Size;
            // A button counts as an icon only if it has a Text of at most one character; with no
            // Text at all the pattern fails on null and the larger class of text buttons applies.
            bool icon = buttons[i].GetComponentInChildren<Text>() is { Content.Length: <= 1 };
            Vector2 least = icon ? style.IconButtonMin : style.TextButtonMin;
            if (size.X < least.X || size.Y < least.Y) faults.Add($"{name} is {size}, under {least}");
            UiRect r = rects[i];
            if (r.XMin < -0.5f || r.YMin < -0.5f || r.XMax > screenRect.XMax + 0.5f || r.YMax > screenRect.YMax + 0.5f) faults.Add($"{name} leaves the screen: {r}");
            if (Overlap(r, gear)) faults.Add($"{name} is in the gear's corner");
            // Starting at i + 1 tests each pair once and keeps a button from being compared with
            // itself.
            for (int j = i + 1; j < buttons.Count; j++)
            {
                if (Overlap(r, rects[j])) faults.Add($"{name} overlaps {buttons[j].SceneObject.Name}");
            }
        }
        foreach (Text text in screen.GetComponentsInChildren<Text>())
        {
            if (text.FontSize < style.MinText) faults.Add($"{text.SceneObject.Name} is {text.FontSize} px");
        }
        return faults;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_menu_the_hand_the_mail_and_the_selection_fit_the_screen_clear_of_the_gear_without_overlaps(int width, int height)
    {
        var window = new Vector2(width, height);
        var scene = new MenuScene(chapter: 2);
        // The size is set before the walk to the menu, so the screens are built and laid out for
        // this window.
        scene.World.System<InterfaceSystem>().ScreenSize = window;
        ScreenStyle style = ScreenStyle.Of(scene.World);
        MainMenuButtonsUI menu = scene.AtMenu();
        scene.World.System<InterfaceSystem>().Refresh();
        Assert.Empty(Faults(scene.World, menu.SceneObject, window, style));
        Assert.Equal(style.Primary, menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton].SceneObject.Rect().Rect.Size);
        Assert.NotNull(menu.Tutorial);

        menu.uiContent.buttons[MainMenuButtonsUI.MailButton].Click();
        scene.Step(1f);
        Assert.Empty(Faults(scene.World, scene.Screen(MainMenuButtonsUI.MailPopupName)!.SceneObject, window, style));
        // Escape has to close the mail popup here, otherwise the selection would be opened and
        // measured with the popup still up.
        Assert.True(SettingsHotkey.HandleEscape(scene.World));
        scene.Step(0.5f);

        menu.uiContent.buttons[MainMenuButtonsUI.PlayButton].Click();
        scene.Step(1f);
        QXB_UIElement selection = scene.Screen(AddressableNames.characterSelectionUIName)!;
        Assert.Empty(Faults(scene.World, selection.SceneObject, window, style));
        Assert.Equal(style.Primary, selection.buttons[CharacterSelectionUI.SelectButton].SceneObject.Rect().Rect.Size);
    }
}
