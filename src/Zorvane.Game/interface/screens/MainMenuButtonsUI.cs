using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Interface;

/// <summary>
/// The main menu's buttons over the idling ship: PLAY (button 0) asks for the character selection, UPGRADE (1, shown from
/// the second chapter on) for the upgrade screen, MAIL (2) opens the developer's note, SHOP, EVENTS and FRIENDS (3–5)
/// say "Coming Soon", ITEMS (6) asks for the item window. The chapter comes from the level bridge's answer to
/// <see cref="GetCurrentChapterEvent"/> (<see cref="SetCurrentChapter"/>, counted from 0); at the second chapter the
/// upgrade tutorial's hand points at UPGRADE once. While the menu stands, the scene's <see cref="MainMenuLinks"/> hear
/// that it opened and, when it goes, that it closed.
/// </summary>
public sealed class MainMenuButtonsUI : Component
{
    public const string MailPopupName = "Popup01_Purple-Resizeable-Text-Button";
    public const string MailTitle = "Developer Notes:";
    public const string MailBody = "Thank you for playing Zorvane! We hope you enjoyed it. The game is still a work in progress, and some levels may be broken or unbalanced. We're working on fixing them soon. If you have any feedback, please write a review and let us know!";
    public const string ComingSoonText = "Coming Soon";
    public const float ComingSoonSeconds = 2f;
    public const string TutorialKey = "MainMenu_UpgradeTutorial";

    public const int PlayButton = 0;
    public const int UpgradeButton = 1;
    public const int MailButton = 2;
    public const int ItemsButton = 6;

    public UIContent? uiContent;
    public SceneEvent StartCharacterSelectionEvent = new();
    public SceneEvent OpenCharacterUpgradeUIEvent = new();
    public SceneEvent GetCurrentChapterEvent = new();
    /// <summary>ITEMS: the item bridge's window request.</summary>
    public SceneEvent OpenInventoryUIEvent = new();
    public int currentChapter;

    /// <summary>The tutorial now pointing at UPGRADE; none when it is not shown (or was tapped).</summary>
    public UiElement? Tutorial { get; private set; }

    private MainMenuLinks? _links;

    protected override void OnStart()
    {
        uiContent = QXB_UIManagerBridge.Instance?.GetUIContent(SceneObject) ?? new UIContent();
        GetCurrentChapterEvent.Raise();
        List<Button> buttons = uiContent.buttons;
        Bind(buttons, PlayButton, StartCharacterSelectionEvent.Raise);
        Bind(buttons, UpgradeButton, OpenCharacterUpgradeUIEvent.Raise);
        Bind(buttons, MailButton, Mail);
        for (int i = 3; i <= 5; i++) Bind(buttons, i, ComingSoon);
        Bind(buttons, ItemsButton, OpenInventoryUIEvent.Raise);
        _links = MainMenuLinks.Instance;
        _links?.Opened(this);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_links)) _links.Closed(this);
        _links = null;
    }

    private static void Bind(List<Button> buttons, int index, Action action)
    {
        if (index < buttons.Count && EngineObject.Alive(buttons[index])) buttons[index].OnClick.AddListener(action);
    }

    /// <summary>The chapter (counted from 0): UPGRADE shows from chapter 1 on; at chapter 1 the hand points at it once.</summary>
    public void SetCurrentChapter(int chapter)
    {
        currentChapter = chapter;
        Button? upgrade = uiContent is { } c && UpgradeButton < c.buttons.Count && EngineObject.Alive(c.buttons[UpgradeButton]) ? c.buttons[UpgradeButton] : null;
        if (upgrade is null) return;
        upgrade.SceneObject.SetActive(chapter > 0);
        if (!UpgradeTutorial.Due(chapter, TutorialKey)) return;
        UpgradeTutorial.Show(World!, Transform, upgrade, TutorialKey, besideButton: false, shown => Tutorial = shown);
    }

    public void CharacterUpgrade() => OpenCharacterUpgradeUIEvent.Raise();

    /// <summary>The developer's note in the violet popup.</summary>
    public void Mail() =>
        QXB_UIManagerBridge.Instance?.SpawnPopupWithName(new UISpawnInfo(MailPopupName, null, System.Numerics.Vector3.Zero, true),
            new PopupContent(new List<string> { MailTitle, MailBody }, null, null));

    public void ComingSoon() => QXB_UIManagerBridge.Instance?.SpawnDefaultText(ComingSoonText, ComingSoonSeconds);
}

/// <summary>
/// The upgrade screen's chapter rule: at the second chapter (counted from 0: 1) its own tutorial hand points once at
/// <see cref="upgradeButton"/> (the screen's LEVEL UP), placed beside the button. The chapter is asked for at start
/// through <see cref="GetCurrentChapterEvent"/> and answered through <see cref="SetCurrentChapter"/>.
/// </summary>
public sealed class UpgradeUI : Component
{
    public const string TutorialKey = "CharacterMenu_UpgradeTutorial";

    public SceneEvent GetCurrentChapterEvent = new();
    public Button? upgradeButton;
    public int currentChapter;

    public UiElement? Tutorial { get; private set; }

    protected override void OnStart() => GetCurrentChapterEvent.Raise();

    public void SetCurrentChapter(int chapter)
    {
        currentChapter = chapter;
        if (!EngineObject.Alive(upgradeButton) || !UpgradeTutorial.Due(chapter, TutorialKey)) return;
        UpgradeTutorial.Show(World!, Transform, upgradeButton, TutorialKey, besideButton: true, shown => Tutorial = shown);
    }
}

/// <summary>
/// Where the main menu meets the rest of the scene: <see cref="OpenedEvent"/> when its buttons appear and
/// <see cref="ClosedEvent"/> when they go (the scene wires the currency bars, the chest rows and the daily reward).
/// <see cref="Stands"/> tells whether a menu is open now. One per world (a later one removes itself).
/// </summary>
public sealed class MainMenuLinks : Component
{
    private static readonly WorldSingleton<MainMenuLinks> s_instance = new();

    public SceneEvent OpenedEvent = new();
    public SceneEvent ClosedEvent = new();

    /// <summary>The layer the menu stands on (under the popups, with the other menus drawn over it); none: where it was
    /// spawned.</summary>
    public Transform? menuLayer;

    /// <summary>The menu that last said it opened; none once it closed.</summary>
    public MainMenuButtonsUI? Menu { get; private set; }

    public static MainMenuLinks? Instance => s_instance.Instance;

    /// <summary>A main menu has started and is open.</summary>
    public bool Stands => EngineObject.Alive(Menu) && Menu.GetComponent<QXB_UIElement>() is { IsOpen: true };

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.ComponentOnly, keepAcrossLoads: false);

    protected override void OnDestroy() => s_instance.Release(this);

    public void Opened(MainMenuButtonsUI menu)
    {
        Menu = menu;
        if (menuLayer is not null && menuLayer.SceneObject.Exists && menu.Transform.Parent != menuLayer)
        {
            menu.Transform.SetParent(menuLayer, keepWorld: false);
            menu.Transform.SetAsFirstSibling();
        }
        OpenedEvent.Raise();
    }

    public void Closed(MainMenuButtonsUI menu)
    {
        if (Menu != menu) return;
        Menu = null;
        ClosedEvent.Raise();
    }
}
