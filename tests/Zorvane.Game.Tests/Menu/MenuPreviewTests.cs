using System.Numerics;
using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Menu;

/// <summary>The heroes' live previews on the menu's screens in the real scene, played by pointer taps: which pictures
/// each screen shows, which preview cameras render for them and from where, and that no picture covers a button.</summary>
public class MenuPreviewTests
{
    private static readonly string[] s_keys = PreviewTemplates.TextureKeys;

    /// <summary>A scene at the second chapter (UPGRADE shows) with both tutorial hands already tapped, at the menu with
    /// its previews ready.</summary>
    private static (MenuScene Scene, MainMenuButtonsUI Menu, PreviewCharacters Previews) AtMenu(Vector2? window = null)
    {
        var scene = new MenuScene(chapter: 2);
        if (window is { } size) scene.World.System<InterfaceSystem>().ScreenSize = size;
        PlayerPrefsQXB.SetInt(MainMenuButtonsUI.TutorialKey, 1);
        PlayerPrefsQXB.SetInt(UpgradeUI.TutorialKey, 1);
        MainMenuButtonsUI menu = scene.AtMenu();
        PreviewCharacters previews = PreviewCharacters.Instance!;
        Assert.True(scene.RunUntil(() => previews.IsPreviewsReady, 10f), "The menu's previews never became ready.");
        scene.Step(0.2f);
        return (scene, menu, previews);
    }

    /// <summary>The textures the visible pictures under <paramref name="screen"/> show, in hierarchy order.</summary>
    private static string[] Shown(SceneObject screen) =>
        screen.GetComponentsInChildren<RawImage>().Where(p => p.IsActiveAndEnabled).Select(p => p.Texture?.Name ?? "(none)").ToArray();

    /// <summary>The textures whose cameras render this frame, sorted, and checks each camera stands where
    /// <paramref name="cameraAt"/> says.</summary>
    private static string[] Rendering(World world, Vector3 cameraAt)
    {
        var cameras = new List<Camera>();
        TextureCameras.Collect(world, cameras);
        foreach (Camera camera in cameras)
        {
            Assert.True(Vector3.Distance(cameraAt, camera.Transform.LocalPosition) < 1e-4f,
                $"{camera.TargetTexture?.Name}'s camera is at {camera.Transform.LocalPosition}, not {cameraAt}.");
        }
        return cameras.Select(c => c.TargetTexture!.Name).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void The_menu_shows_all_three_PLAY_one_above_each_slot_UPGRADE_the_close_ups_and_SELECT_clears_them_a_second_later()
    {
        (MenuScene scene, MainMenuButtonsUI menu, PreviewCharacters previews) = AtMenu();
        World world = scene.World;

        // The menu: one picture from the first camera, which frames the three side by side.
        Assert.Equal([s_keys[0]], Shown(menu.SceneObject));
        Assert.Equal([s_keys[0]], Rendering(world, PreviewCharacters.MainMenuCamera));

        // UPGRADE: the three close-ups, each hero's camera close in; closing the screen gives the menu its picture back.
        scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton]);
        scene.Step(1f);
        QXB_UIElement upgrade = scene.Screen(EconomyScreenTemplates.CharacterDetailsKey)!;
        Assert.Equal(s_keys, Shown(upgrade.SceneObject));
        Assert.Equal(s_keys, Rendering(world, PreviewCharacters.CloseUpCamera));
        scene.Tap(upgrade.closeButtons[0]);
        scene.Step(1f);
        Assert.Null(scene.Screen(EconomyScreenTemplates.CharacterDetailsKey));
        Assert.Equal([s_keys[0]], Rendering(world, PreviewCharacters.MainMenuCamera));

        // The same screen opened another way (the item window's "Character"), not through UPGRADE: still close-ups.
        Zorvane.Game.Characters.Inventories.Instance!.OpenCharacterUpgradeUI();
        scene.Step(1f);
        Assert.Equal(s_keys, Rendering(world, PreviewCharacters.CloseUpCamera));
        scene.Tap(scene.Screen(EconomyScreenTemplates.CharacterDetailsKey)!.closeButtons[0]);
        scene.Step(1f);
        Assert.Equal([s_keys[0]], Rendering(world, PreviewCharacters.MainMenuCamera));

        // PLAY: slot i shows hero i full length; the cross puts the menu's arrangement back.
        scene.Tap(menu.uiContent.buttons[MainMenuButtonsUI.PlayButton]);
        scene.Step(1f);
        CharacterSelectionUI selection = world.FindFirst<CharacterSelectionUI>()!;
        for (int i = 0; i < 3; i++)
        {
            SceneObject slot = selection.uiContent!.buttons[i].Transform.Parent!.SceneObject;
            Assert.Equal([s_keys[i]], Shown(slot));
        }
        Assert.Equal(s_keys, Rendering(world, PreviewCharacters.SelectionCamera));
        scene.Tap(selection.uiContent!.closeButtons[0]);
        scene.Step(1f);
        Assert.Equal([s_keys[0]], Rendering(world, PreviewCharacters.MainMenuCamera));
        Assert.Equal([true, false, false], previews.Cameras.Select(c => c.SceneObject.ActiveSelf));

        // SELECT: the previews stay through the screen's close and are gone a second after the choice.
        scene.Tap(menu.uiContent.buttons[MainMenuButtonsUI.PlayButton]);
        scene.Step(1f);
        selection = world.FindFirst<CharacterSelectionUI>()!;
        scene.Tap(selection.uiContent!.buttons[CharacterSelectionUI.SelectButton]);
        scene.Step(0.5f);
        Assert.Equal(3, previews.SpawnedCharacters.Count);
        scene.Step(0.7f);
        Assert.Empty(previews.SpawnedCharacters);
        Assert.Empty(Rendering(world, Vector3.Zero));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("render texture", StringComparison.Ordinal));
    }

    private static UiRect OnScreen(World world, Component c)
    {
        InterfaceSystem ui = world.System<InterfaceSystem>();
        Assert.True(ui.TryGetToScreen(c.Transform, out Matrix3x2 m));
        UiRect r = c.SceneObject.Rect().Rect;
        Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(r.Max, m);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    /// <summary>What is wrong with the framed pictures shown now: a frame that leaves the window, covers the gear's
    /// corner, a button the player can press now (the hit test picks it at its centre), or a text of its own screen.</summary>
    private static List<string> Faults(MenuScene scene, SceneObject screen, Vector2 window)
    {
        World world = scene.World;
        world.System<InterfaceSystem>().Refresh();
        ScreenStyle style = ScreenStyle.Of(world);
        float scale = MathF.Min(window.X / style.Reference.X, window.Y / style.Reference.Y);
        var gear = new UiRect(window.X - style.GearCorner * scale, 0f, style.GearCorner * scale, style.GearCorner * scale);
        var faults = new List<string>();
        List<RawImage> pictures = screen.GetComponentsInChildren<RawImage>().Where(p => p.IsActiveAndEnabled).ToList();
        if (pictures.Count == 0) faults.Add($"{screen.Name} shows no picture");
        List<Button> buttons = world.FindAll<Button>().Where(b => b.IsActiveAndEnabled && b.SceneObject.Name != "TapArea" && scene.OnTop(b)).ToList();
        foreach (RawImage picture in pictures)
        {
            Transform frame = picture.Transform.Parent!;
            string name = frame.SceneObject.Name;
            UiRect r = OnScreen(world, frame.SceneObject.Rect());
            if (r.XMin < -0.5f || r.YMin < -0.5f || r.XMax > window.X + 0.5f || r.YMax > window.Y + 0.5f) faults.Add($"{name} leaves the window: {r}");
            if (Overlap(r, gear)) faults.Add($"{name} is in the gear's corner");
            foreach (Button button in buttons)
            {
                if (Overlap(r, OnScreen(world, button))) faults.Add($"{name} covers {button.SceneObject.Name}");
            }
            foreach (Text text in screen.GetComponentsInChildren<Text>())
            {
                if (text.Content.Length > 0 && Overlap(r, OnScreen(world, text))) faults.Add($"{name} covers the text {text.SceneObject.Name}");
            }
        }
        return faults;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_pictures_of_the_menu_the_upgrade_screen_and_the_selection_cover_no_button_and_no_text(int width, int height)
    {
        var window = new Vector2(width, height);
        (MenuScene scene, MainMenuButtonsUI menu, _) = AtMenu(window);
        Assert.Empty(Faults(scene, menu.SceneObject, window));

        scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton]);
        scene.Step(1f);
        Assert.Empty(Faults(scene, scene.Screen(EconomyScreenTemplates.CharacterDetailsKey)!.SceneObject, window));
        scene.Tap(scene.Screen(EconomyScreenTemplates.CharacterDetailsKey)!.closeButtons[0]);
        scene.Step(1f);

        scene.Tap(menu.uiContent.buttons[MainMenuButtonsUI.PlayButton]);
        scene.Step(1f);
        Assert.Empty(Faults(scene, scene.Screen(AddressableNames.characterSelectionUIName)!.SceneObject, window));
    }
}
