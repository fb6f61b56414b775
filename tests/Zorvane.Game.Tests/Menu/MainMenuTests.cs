/*
 * Drives the menu from launch to the class choice and checks what shows, what takes a tap and
 * where Escape goes. Most tests build a MenuScene, store any preferences first, let AtMenu or
 * RunUntil bring the menu up, then tap and step the world before looking at screens, popups or
 * saved flags. The steps matter, since screens open and close over several frames. Passing a
 * folder to MenuScene makes it start on that folder's data, which is how restarts and first
 * launches are played. One test builds the screen templates directly, without a MenuScene.
 */
using quillmoor.datausage.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Menu;

/// <summary>The main menu in the real scene, played by pointer taps.</summary>
public class MainMenuTests
{
    /// <summary>
    /// The stored chapter counts from zero: a stored 1 is titled "Chapter 2" and is the first value
    /// with the upgrade button. The flag is the saved mark that the hand was tapped, so the last
    /// row keeps the button and loses the hand.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)] // the first chapter: no upgrade, no hand
    [InlineData(1, 0, true, true)] // the second, first visit: the hand over UPGRADE
    [InlineData(1, 1, true, false)] // the second, hand tapped before
    public void The_upgrade_button_shows_from_the_second_chapter_and_the_hand_only_there_on_a_first_visit(int chapter, int flag, bool upgrade, bool hand)
    {
        var scene = new MenuScene();
        // Both keys are written after the scene exists and before AtMenu, so the menu finds them
        // when it opens.
        PlayerPrefsQXB.SetInt(Zorvane.Game.Levels.LevelController.CurrentChapterKey, chapter);
        PlayerPrefsQXB.SetInt(MainMenuButtonsUI.TutorialKey, flag);
        MainMenuButtonsUI menu = scene.AtMenu();

        Assert.Equal(chapter, menu.currentChapter);
        Assert.Equal("Chapter " + (chapter + 1), menu.uiContent!.texts[1].Content);
        Assert.Equal(upgrade, menu.uiContent.buttons[MainMenuButtonsUI.UpgradeButton].SceneObject.ActiveInHierarchy);
        Assert.Equal(hand, scene.World.FindFirst<UiElement>() is not null);
    }

    [Fact]
    public void The_hand_takes_the_first_tap_opens_the_upgrade_screen_and_never_comes_back_after_a_restart()
    {
        // The chapter argument counts from one, unlike the stored value: chapter 2 here is read
        // back as currentChapter 1 below.
        var scene = new MenuScene(chapter: 2);
        MainMenuButtonsUI menu = scene.AtMenu();
        UiElement hand = Assert.IsType<UiElement>(menu.Tutorial);
        Button upgrade = menu.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton];
        // Compares the horizontal centres only, to within one unit, so the hand may sit above or
        // below the button.
        Assert.Equal(scene.Centre(upgrade).X, scene.Centre(hand.SceneObjects[0].GetComponent<RectTransform>()!).X, 1f);

        // A tap on PLAY lands on the hand's tap area: the upgrade screen opens, not the selection.
        scene.Tap(menu.uiContent.buttons[MainMenuButtonsUI.PlayButton]);
        scene.Step(1f);
        Assert.NotNull(scene.Screen(EconomyScreenTemplates.CharacterDetailsKey));
        Assert.Null(scene.Screen(AddressableNames.characterSelectionUIName));
        Assert.False(hand.SceneObject.Exists);
        // The tap has to save the flag at once, because the restart below relies on it.
        Assert.Equal(1, PlayerPrefsQXB.GetInt(MainMenuButtonsUI.TutorialKey));

        // The upgrade screen's own hand, over its LEVEL UP.
        UpgradeUI screen = scene.World.FindFirst<UpgradeUI>()!;
        Assert.Equal(1, screen.currentChapter);
        Assert.NotNull(screen.Tutorial);

        // A second scene on the same folder plays the restart. No chapter is passed, so both the
        // chapter and the tapped flag have to come from what the first scene saved.
        var again = new MenuScene(scene.Folder);
        MainMenuButtonsUI second = again.AtMenu();
        Assert.Equal(1, second.currentChapter);
        Assert.True(second.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton].SceneObject.ActiveInHierarchy);
        Assert.Null(second.Tutorial);
        Assert.Null(again.World.FindFirst<UiElement>());
    }

    [Fact]
    public void The_upgrade_screens_hand_presses_level_up_once_and_is_saved_apart_from_the_menus()
    {
        var scene = new MenuScene(chapter: 2);
        // Marks the menu's own hand as done. Otherwise it would take the tap meant for UPGRADE,
        // and the two flags could not be told apart.
        PlayerPrefsQXB.SetInt(MainMenuButtonsUI.TutorialKey, 1);
        MainMenuButtonsUI menu = scene.AtMenu();
        Inventories.Instance!.CurrencyInventory!.AddItem("Gold", 100_000); // LEVEL UP shows (not the video offer)
        Inventories.Instance.CurrencyInventory.AddItem("Diamond", 100_000);
        scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.UpgradeButton]);
        scene.Step(1f);
        UpgradeUI screen = scene.World.FindFirst<UpgradeUI>()!;
        UiElement hand = Assert.IsType<UiElement>(screen.Tutorial);
        int pressed = 0;
        // Counts clicks on the real button, so the final 1 shows that the tap on the hand was
        // passed on, and not passed on twice.
        screen.upgradeButton!.OnClick.AddListener(() => pressed++);
        Assert.Same(screen.upgradeButton.Transform.Parent, hand.Transform.Parent); // beside its button

        // Checked before the tap so that a covered hand fails with its own message and not as a
        // missing click.
        Assert.True(scene.OnTop(hand.Buttons[0]), "The hand's tap area is not on top.");
        scene.Tap(hand.Buttons[0]);
        Assert.Equal(1, PlayerPrefsQXB.GetInt(UpgradeUI.TutorialKey));
        Assert.False(hand.SceneObject.Exists);
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// Mail has to produce a popup and no text box, and the other three a text box and no popup.
    /// Asserting the empty list on both sides catches a button wired to the wrong kind of answer.
    /// </summary>
    [Theory]
    [InlineData(MainMenuButtonsUI.MailButton, "Mail")]
    [InlineData(3, "Shop")]
    [InlineData(4, "Events")]
    [InlineData(5, "Friends")]
    public void Mail_opens_the_developers_note_and_the_three_others_say_coming_soon(int button, string name)
    {
        var scene = new MenuScene();
        MainMenuButtonsUI menu = scene.AtMenu();
        Button pressed = menu.uiContent!.buttons[button];
        // The index and the object name are checked together, so a reordered button list fails
        // here before a wrong button is tapped.
        Assert.Equal(name, pressed.SceneObject.Name);
        // The list may already hold popups recorded on the way to the menu. Clearing it lets
        // Assert.Single count this tap's popup alone.
        scene.Popups.Clear();
        scene.Tap(pressed);
        scene.Step(0.5f);
        if (button == MainMenuButtonsUI.MailButton)
        {
            (string key, List<string> texts) = Assert.Single(scene.Popups);
            Assert.Equal(MainMenuButtonsUI.MailPopupName, key);
            Assert.Equal([MainMenuButtonsUI.MailTitle, MainMenuButtonsUI.MailBody], texts);
            QXB_UIElement mail = scene.Screen(MainMenuButtonsUI.MailPopupName)!;
            Assert.Equal(MainMenuButtonsUI.MailTitle, mail.texts[0].Content);
            Assert.Empty(scene.TextBoxes);
        }
        else
        {
            Assert.Empty(scene.Popups);
            Assert.Equal([("Coming Soon", 2f)], scene.TextBoxes);
        }
    }

    [Fact]
    public void The_menu_opens_the_currency_bars_the_chest_rows_and_the_calendars_entry_which_leave_with_the_class_choice()
    {
        var scene = new MenuScene();
        MainMenuButtonsUI menu = scene.AtMenu();
        ChestContent.Parts chests = ChestContent.Of(scene.World)!;
        // The search includes inactive objects so that a hidden entry is still found and fails on
        // the assertions below, not on a null.
        Zorvane.Game.Economy.DailyRewardMenuEntry daily = scene.World.FindFirst<Zorvane.Game.Economy.DailyRewardMenuEntry>(includeInactive: true)!;
        Assert.True(daily.MenuSeen);
        Assert.True(daily.entryButton!.ActiveSelf);
        Assert.Equal(1f, chests.Rows.Alpha);
        QXB_CurrencyInventoryUIController bars = scene.World.FindFirst<QXB_CurrencyInventoryUIController>()!;
        Assert.True(bars.spawned);

        scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton]);
        scene.Step(1f);
        scene.Tap(scene.Named("Select")!);
        scene.Step(1f);
        // The chest rows are judged by their alpha, 1 at the menu and 0 after the choice, while
        // the bars and the calendar entry are judged by their own spawned and active states.
        Assert.Equal(0f, chests.Rows.Alpha);
        Assert.False(bars.spawned);
        Assert.False(daily.entryButton.ActiveSelf);
    }

    [Fact]
    public void A_bonus_chest_step_won_before_shows_its_screen_when_the_menu_opens()
    {
        var scene = new MenuScene();
        ChestContent.Parts chests = ChestContent.Of(scene.World)!;
        // Both chests must have loaded their state before the interval is raised, so that loading
        // cannot come after the change.
        Assert.True(scene.RunUntil(() => chests.Main.IsLoaded && chests.Bonus.IsLoaded, 10f));
        chests.Bonus.IncreaseChestInterval(); // as a won chapter reports it
        scene.Step(1f);
        // One second later the menu does not stand yet, so the change has to be held back. The
        // same property turns non-null once the menu is up.
        Assert.Null(chests.Bonus.SpawnedIntervalChangeInfo);
        Assert.True(scene.RunUntil(() => MainMenuLinks.Instance is { Stands: true }, 40f));
        scene.Step(0.2f);
        Assert.NotNull(chests.Bonus.SpawnedIntervalChangeInfo);
    }

    [Fact]
    public void Escape_closes_the_topmost_closable_popup_and_on_the_bare_menu_is_left_to_quit()
    {
        var scene = new MenuScene();
        Assert.True(scene.RunUntil(() => MainMenuLinks.Instance is { Stands: true }, 40f));
        scene.Step(1f);
        // The consent popup is answered only if it is there. Left standing, it would take the
        // first Escape in place of the calendar.
        if (scene.Named("OkButton") is { } consent) scene.Tap(consent);
        scene.Step(0.5f);
        Assert.NotNull(scene.World.FindFirst<Zorvane.Game.Economy.DailyRewardUiManager>()); // the calendar opened by itself
        // HandleEscape returns true when the key was used up and false when it is left to quit the
        // game. The four calls in this test walk from calendar to selection to mail popup to the
        // bare menu, giving true three times and then false.
        Assert.True(SettingsHotkey.HandleEscape(scene.World));
        scene.Step(0.5f);
        Assert.Null(scene.World.FindFirst<Zorvane.Game.Economy.DailyRewardUiManager>());
        MainMenuButtonsUI menu = scene.Menu!;
        scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton]);
        scene.Step(1f);
        scene.Tap(menu.uiContent.buttons[MainMenuButtonsUI.MailButton]); // covered by the selection: nothing
        scene.Step(0.5f);
        Assert.Null(scene.Screen(MainMenuButtonsUI.MailPopupName));

        Assert.True(SettingsHotkey.HandleEscape(scene.World));
        scene.Step(0.5f);
        Assert.Null(scene.Screen(AddressableNames.characterSelectionUIName));
        Assert.True(MainMenuLinks.Instance!.Stands); // back at the menu, whose buttons still stand

        // The same button that did nothing under the selection now opens its popup, which shows
        // that the earlier tap was blocked by the cover and not by a dead button.
        scene.Tap(menu.uiContent.buttons[MainMenuButtonsUI.MailButton]);
        scene.Step(0.5f);
        Assert.NotNull(scene.Screen(MainMenuButtonsUI.MailPopupName));
        Assert.True(SettingsHotkey.HandleEscape(scene.World));
        scene.Step(0.5f);
        Assert.Null(scene.Screen(MainMenuButtonsUI.MailPopupName));

        Assert.False(SettingsHotkey.HandleEscape(scene.World));
    }

    [Fact]
    public void Escape_tapped_within_one_frame_is_read_by_the_game_closing_a_popup_once_and_quitting_from_the_bare_menu()
    {
        var scene = new MenuScene();
        scene.AtMenu();
        MainMenuButtonsUI menu = scene.Menu!;
        scene.Tap(menu.uiContent!.buttons[MainMenuButtonsUI.MailButton]);
        scene.Step(0.5f);
        Assert.NotNull(scene.Screen(MainMenuButtonsUI.MailPopupName));
        InputSnapshot keys = Input.Of(scene.World).Snapshot;
        // Pressed and released between two frame starts: the frame's input holds one press and its release.
        keys.SetKey(Key.Escape, held: false, down: true, up: true);
        // A single world step, so the press is offered to exactly one frame.
        scene.World.Step(1f / 60f);
        // The press is cleared by hand before the next half second is stepped. Left set, it could
        // be read again on a later frame, where the popup is gone and Escape means quit.
        keys.SetKey(Key.Escape, held: false, down: false, up: false);
        scene.Step(0.5f);
        Assert.Null(scene.Screen(MainMenuButtonsUI.MailPopupName));
        Assert.False(scene.World.QuitRequested); // the tap closed the popup and did not also reach the bare menu

        // The identical press, now with no popup open, has to request the quit within one step.
        keys.SetKey(Key.Escape, held: false, down: true, up: true);
        scene.World.Step(1f / 60f);
        Assert.True(scene.World.QuitRequested);
    }

    [Theory]
    [InlineData(false)] // the player answers the popup
    [InlineData(true)] // the class shortcut plays the menu: it presses "Confirm and Play" first
    public void On_a_first_launch_the_opening_line_waits_for_the_consent_answer_and_then_shows(bool classShortcut)
    {
        var scene = new MenuScene(Path.Combine(PreferencesStore.DefaultDirectory, "menu-" + Guid.NewGuid().ToString("N")),
            heroClass: classShortcut ? HeroClass.Soldier : null);
        // Looks in the recorded popups and not in the world, so the line still counts after it has
        // closed. The shortcut case needs this, since it asks only once the heroes have spawned.
        bool Said() => scene.Popups.Exists(p => p.Name == AddressableNames.OpenDialogUIName);
        if (classShortcut)
        {
            Assert.True(scene.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 60f), "The class shortcut stayed behind the consent popup.");
            // Getting past the popup is not enough: the shortcut must also leave a stored Yes, as
            // a player's own answer would.
            Assert.Equal((int)UserResponse.Yes, scene.World.Prefs.GetInt(QXB_DataUsage.ConsentKey, 0));
            Assert.True(Said(), "The opening line never came.");
            return;
        }
        Assert.True(scene.RunUntil(() => SettingsHotkey.ConsentStands(scene.World), 20f), "The consent popup never came.");
        // Long past the line's time on a later launch, it has not been said: the set waits behind the popup.
        scene.Step(15f);
        Assert.False(Said(), "The opening line played behind the consent popup.");
        Assert.Null(scene.World.FindFirst<OpenDialogUI>());
        Assert.False(CinematicController.Instance is { CinematicStarted: true });
        Assert.False(MainMenuLinks.Instance is { Stands: true });

        Assert.True(scene.World.FindFirst<QXB_DataUsageUI>()!.okButton!.Click());
        // The 2 s limit ties the line to the answer, after 15 s of waiting in which it did not
        // come.
        Assert.True(scene.RunUntil(() => scene.World.FindFirst<OpenDialogUI>() is not null, 2f), "The opening line did not follow the answer.");
        Assert.False(SettingsHotkey.ConsentStands(scene.World));
        Assert.True(scene.RunUntil(() => MainMenuLinks.Instance is { Stands: true }, 30f), "The menu never came after the opening line.");
    }

    [Theory]
    [InlineData(true)] // the consent popup stands over the loading screen and the intro
    [InlineData(false)] // consent answered on an earlier launch: nothing over them
    public void Escape_before_the_main_menu_stands_does_nothing_and_quits_only_from_the_bare_menu(bool firstLaunch)
    {
        string? folder = null;
        if (!firstLaunch)
        {
            // The earlier launch reaches the menu and is quit before its folder is reused, so the
            // scene under test begins with a consent answer already stored.
            var earlier = new MenuScene();
            earlier.AtMenu();
            earlier.World.Quit();
            folder = earlier.Folder;
        }
        // A first launch starts on a data folder of its own, with no answer stored.
        var scene = new MenuScene(folder ?? Path.Combine(PreferencesStore.DefaultDirectory, "menu-" + Guid.NewGuid().ToString("N")));
        Assert.True(scene.RunUntil(() => scene.World.FindFirst<LoadingScreenUI>() is not null, 20f), "The loading screen never came.");
        EscapeLeavesTheGameRunning(scene, "loading", consent: firstLaunch);
        if (firstLaunch)
        {
            // The opening line waits behind the consent popup, so that a new player sees it once the popup is answered.
            Assert.False(scene.RunUntil(() => scene.World.FindFirst<OpenDialogUI>() is not null, 20f), "The opening line played behind the consent popup.");
            EscapeLeavesTheGameRunning(scene, "intro, its opening line held", consent: true);
            scene.World.FindFirst<QXB_DataUsageUI>()!.okButton!.Click();
            scene.Step(0.5f);
        }
        // The opening line and the intro ship's flight, each before the menu stands.
        (string Stage, Func<bool> Reached)[] stages =
        [
            ("opening line", () => scene.World.FindFirst<OpenDialogUI>() is not null),
            ("intro flight", () => CinematicController.Instance is { CinematicStarted: true }),
        ];
        // The stages are waited for in the order they play, and Escape is tried at each as soon as
        // it is reached. By now the consent is answered in both cases, hence consent: false.
        foreach ((string stage, Func<bool> reached) in stages)
        {
            Assert.True(scene.RunUntil(reached, 20f), $"The {stage} never came.");
            EscapeLeavesTheGameRunning(scene, stage, consent: false);
        }
        scene.AtMenu();
        Assert.False(SettingsHotkey.ConsentStands(scene.World));
        Assert.False(SettingsHotkey.HandleEscape(scene.World)); // the bare menu: left to quit
    }

    /// <summary>
    /// Presses Escape at a stage before the menu and requires that nothing changes. HandleEscape
    /// must return true, meaning the key is swallowed. The consent popup must stand or be absent
    /// exactly as the caller says, both before and 0.2 s after the press, and the settings must
    /// stay closed.
    /// </summary>
    private static void EscapeLeavesTheGameRunning(MenuScene scene, string stage, bool consent)
    {
        Assert.False(MainMenuLinks.Instance is { Stands: true }, $"The menu already stands at the {stage}.");
        Assert.Equal(consent, SettingsHotkey.ConsentStands(scene.World));
        Assert.True(SettingsHotkey.HandleEscape(scene.World), $"Escape at the {stage} would quit the game.");
        scene.Step(0.2f);
        Assert.Equal(consent, SettingsHotkey.ConsentStands(scene.World)); // the popup still wants its answer
        Assert.False(QXB_UIManager.Instance!.settingsOpen);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    public void Every_label_of_the_menu_and_the_selection_has_its_term_in_both_languages(string language)
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        ILocalization localization = world.System<PlatformServices>().Localization;
        localization.CurrentLanguage = language;
        ScreenStyle style = ScreenStyle.Of(world);
        // Missing terms are gathered and asserted once at the end, so a failure lists them
        // together and does not stop at the first.
        var missing = new List<string>();
        foreach (SceneObject screen in new[] { MenuTemplates.MainMenu(style), MenuTemplates.Selection(style), MenuTemplates.TextPopup(style) })
        {
            // Inactive labels are included because parts of these screens start hidden or show
            // only in some chapters, such as UPGRADE.
            foreach (Localize label in screen.GetComponentsInChildren<Localize>(includeInactive: true))
            {
                if (string.IsNullOrEmpty(localization.GetTranslation(label.Term))) missing.Add(label.Term!);
            }
        }
        Assert.Empty(missing);
        Assert.False(string.IsNullOrEmpty(localization.GetTranslation(ChapterLabel.Term)));
    }
    [Fact]
    public void The_menus_chapter_caption_follows_the_language_at_start_and_when_it_changes()
    {
        var scene = new MenuScene();
        // Set before the menu opens, this covers the caption's first text. The later switch to
        // English covers a change while the label is on screen, with the same Text object
        // rewritten in place.
        scene.World.System<PlatformServices>().Localization.CurrentLanguage = "French";
        scene.AtMenu();
        Text caption = scene.World.FindFirst<ChapterLabel>()!.text!;
        Assert.Equal("Chapitre 1", caption.Content);
        scene.World.System<PlatformServices>().Localization.CurrentLanguage = "English";
        scene.Step(0.1f);
        Assert.Equal("Chapter 1", caption.Content);
    }
    [Fact]
    public void On_chapter_1_the_menu_is_never_drawn_with_UPGRADE_not_even_in_its_first_frame()
    {
        var scene = new MenuScene(chapter: 1);
        int drawsWithUpgrade = 0, drawsOfMenu = 0;
        // The hook is installed before AtMenu, so it sees the menu from its first drawn frame.
        // Checking only after AtMenu would miss a button that showed briefly and was then hidden.
        scene.World.Draw = w =>
        {
            if (w.FindFirst<MainMenuButtonsUI>() is not { } menu || !menu.SceneObject.ActiveInHierarchy) return;
            drawsOfMenu++;
            if (menu.SceneObject.GetComponentsInChildren<Button>().Any(b => b.SceneObject.Name == "Upgrade")) drawsWithUpgrade++;
        };
        scene.AtMenu();
        // Without this check the test would also pass if the hook had never seen the menu, since
        // both counters would be zero.
        Assert.True(drawsOfMenu > 0);
        Assert.Equal(0, drawsWithUpgrade);
    }
}
