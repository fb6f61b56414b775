/*
 * Drives the real menu scene with simulated pointer taps and clock steps, from the main menu
 * through the character selection to a landed squad. Every test builds its own MenuScene, gets
 * past the menu by tapping or by a preset class, and then reads the outcome from the manager
 * singletons and the screens still present. Screens opened or closed by a tap get time to run
 * before they are checked, while the slot highlights and the selection event are read straight
 * after the tap.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;

namespace Zorvane.Game.Tests.Menu;

/// <summary>The character selection and the road from the menu into a run, by pointer taps in the real scene.</summary>
public class SelectionTests
{
    [Fact]
    public void The_selection_opens_on_slot_0_and_slot_2_then_select_chooses_the_soldier_and_removes_the_menu()
    {
        var scene = new MenuScene();
        MainMenuButtonsUI menu = scene.AtMenu();
        scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton]);
        scene.Step(1f);
        CharacterSelectionUI selection = scene.World.FindFirst<CharacterSelectionUI>()!;
        var chosen = new List<HeroClass>();
        selection.HeroSelectedEvent.AddListener(chosen.Add);
        // The list holds the live highlight objects, one per slot in slot order, so the same
        // variable shows the new state after each tap.
        List<SceneObject> highlights = selection.uiContent!.sceneObjects;
        Assert.Equal(0, selection.selectedSlotIndex);
        Assert.Equal([true, false, false], highlights.Select(h => h.ActiveSelf));

        scene.Tap(selection.uiContent.buttons[2]);
        scene.Tap(selection.uiContent.buttons[2]); // the highlighted slot again: nothing changes
        Assert.Equal(2, selection.selectedSlotIndex);
        Assert.Equal([false, false, true], highlights.Select(h => h.ActiveSelf));

        scene.Tap(selection.uiContent.buttons[CharacterSelectionUI.SelectButton]);
        // One entry proves the event was raised once, on select, and not by the slot taps before
        // it.
        Assert.Equal([HeroClass.Soldier], chosen);
        scene.Step(1f);
        Assert.Null(scene.Screen(AddressableNames.MainMenuButtonsUIName));
        Assert.Null(scene.Screen(AddressableNames.characterSelectionUIName));
        Assert.False(MainMenuLinks.Instance!.Stands);
    }

    [Fact]
    public void The_close_cross_goes_back_to_the_menu_whose_buttons_still_work()
    {
        var scene = new MenuScene();
        MainMenuButtonsUI menu = scene.AtMenu();
        Button play = menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton];
        scene.Tap(play);
        scene.Step(1f);
        scene.Tap(scene.World.FindFirst<CharacterSelectionUI>()!.uiContent!.closeButtons[0]);
        scene.Step(1f);
        Assert.Null(scene.Screen(AddressableNames.characterSelectionUIName));
        Assert.True(MainMenuLinks.Instance!.Stands);
        // Leaving by the cross must not count as a choice of class.
        Assert.False(HerosManager.Instance!.IsClassSelected);

        // The button found before the selection opened is used again, so the menu has to come back
        // with that same object in working order.
        scene.Tap(play);
        scene.Step(1f);
        Assert.NotNull(scene.Screen(AddressableNames.characterSelectionUIName));
    }

    [Theory]
    [InlineData(HeroClass.Engineer)]
    [InlineData(HeroClass.Healer)]
    [InlineData(HeroClass.Soldier)]
    public void Play_a_slot_and_select_tapped_at_their_centres_land_a_squad_led_by_that_class(HeroClass heroClass)
    {
        var scene = new MenuScene();
        MainMenuButtonsUI menu = scene.AtMenu();
        scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton]);
        scene.Step(1f);
        CharacterSelectionUI selection = scene.World.FindFirst<CharacterSelectionUI>()!;
        // The class value doubles as the index of its slot's button, the same pairing that makes
        // slot 2 the Soldier.
        scene.Tap(selection.uiContent!.buttons[(int)heroClass]);
        scene.Tap(selection.uiContent.buttons[CharacterSelectionUI.SelectButton]);

        // The property pattern also answers false while there is no manager, so polling can start
        // before the squad exists.
        Assert.True(scene.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 30f), "The squad never landed.");
        Assert.Equal(heroClass, HerosManager.Instance!.Player!.heroData!.Class);
        Assert.Equal(3, HerosManager.Instance.AllHeros.Count);
        Assert.Null(scene.Menu);
    }

    [Fact]
    public void A_class_chosen_at_start_plays_the_menu_once_through_its_buttons_and_leaves_nothing_of_it_open()
    {
        var scene = new MenuScene(heroClass: HeroClass.Healer);
        var menuRequests = 0;
        var selected = new List<HeroClass>();
        Zorvane.Game.Core.QXB_UIManagerBridge.Instance!.SpawnPopupWithNameEvent.AddListener((info, _, _) =>
        {
            if (info.name == AddressableNames.characterSelectionUIName) menuRequests++;
        });
        // The event carries no argument, so the class is read from the manager at the moment it is
        // raised.
        HerosManager.Instance!.classSelectedEvent.AddListener(() => selected.Add(HerosManager.Instance.selectedClass));
        Assert.True(scene.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 40f), "The squad never landed.");
        Assert.Equal(1, menuRequests);
        Assert.Equal([HeroClass.Healer], selected);
        Assert.Equal(HeroClass.Healer, HerosManager.Instance.Player!.heroData!.Class);
        // The calendar that opened by itself over the menu went with it.
        Assert.Null(scene.World.FindFirst<Zorvane.Game.Economy.DailyRewardUiManager>());
    }
}
