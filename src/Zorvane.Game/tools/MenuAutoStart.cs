using quillmoor.datausage.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Interface;

/// <summary>
/// A class chosen at start plays the menu as a player would, each time the main menu comes back: when the menu has
/// stood for <see cref="settleSeconds"/> (what opened with it has loaded) it presses PLAY, then on the selection the
/// class's slot and SELECT, each through the button's own click (refused while a screen is still fading in, then tried
/// again the next frame). It then waits for the menu to go and come back (after a win's CONTINUE or REPLAY, or a fail's
/// MAIN MENU) and plays it again. On a first launch it first presses the consent popup's "Confirm and Play", as the
/// intro (and so the menu) waits for that answer.
/// </summary>
/// <remarks>
/// With <see cref="followsUpgradeTutorials"/> the upgrade tutorials are followed first when they show: the menu's hand
/// (which opens the upgrade screen), that screen's hand (LEVEL UP), then Escape closes the upgrade screen.
/// </remarks>
public sealed class MenuAutoStart : Component
{
    public HeroClass heroClass;
    /// <summary>How long the menu stands before PLAY is pressed, in game seconds.</summary>
    public float settleSeconds = 1f;
    /// <summary>The hands of the upgrade tutorials are tapped before PLAY (the autoplay's walk).</summary>
    public bool followsUpgradeTutorials;
    /// <summary>How long the upgrade screen is waited for (and its hand, and its close), in game seconds.</summary>
    public float upgradeWaitSeconds = 3f;

    private enum Stage { Menu, UpgradeHand, CloseUpgrade, Slot, Select, MenuGone }

    private Stage _stage;
    private float _stood;
    private float _waited;
    private bool _menuSeen;

    /// <summary>How many times SELECT has been pressed.</summary>
    public int Runs { get; private set; }

    /// <summary>True once SELECT has been pressed (at least once).</summary>
    public bool Done => Runs > 0;

    protected override void OnUpdate()
    {
        World world = World!;
        float dt = world.Time.DeltaTime;
        switch (_stage)
        {
            case Stage.MenuGone:
                if (MainMenuLinks.Instance is not { Stands: true }) _stage = Stage.Menu;
                return;
            case Stage.Menu:
                MenuStands(dt);
                return;
            case Stage.UpgradeHand:
                _waited += dt;
                if (world.FindFirst<UpgradeUI>() is { Tutorial: { Exists: true } hand } && hand.Buttons.Count > 0 && EngineObject.Alive(hand.Buttons[0])
                    && hand.Buttons[0].Click())
                {
                    Next(Stage.CloseUpgrade);
                }
                else if (_waited > upgradeWaitSeconds)
                {
                    Next(Stage.CloseUpgrade);
                }
                return;
            case Stage.CloseUpgrade:
                // The level-up box and the bars play out before the screen is closed.
                _waited += dt;
                if (_waited < upgradeWaitSeconds) return;
                SettingsHotkey.HandleEscape(world);
                Next(Stage.Menu);
                return;
        }
        CharacterSelectionUI? selection = world.FindFirst<CharacterSelectionUI>();
        if (selection?.uiContent is not { } content) return;
        if (_stage == Stage.Slot)
        {
            if (Press(content.buttons, (int)heroClass)) _stage = Stage.Select;
            return;
        }
        if (!Press(content.buttons, CharacterSelectionUI.SelectButton)) return;
        Runs++;
        _stage = Stage.MenuGone;
    }

    private void MenuStands(float dt)
    {
        if (MainMenuLinks.Instance is not { Stands: true } links || links.Menu!.uiContent is not { } menu)
        {
            _stood = 0f;
            // A first launch: the intro waits for the consent popup's answer before the menu comes. Looked for only
            // until the menu first stands or the answer is known, so that the run's frames search nothing.
            if (!_menuSeen && QXB_DataUsage.UserConsent != UserResponse.Yes) ConfirmConsent(World!);
            return;
        }
        _menuSeen = true;
        _stood += dt;
        if (_stood < settleSeconds) return;
        if (followsUpgradeTutorials && links.Menu.Tutorial is { Exists: true } hand && hand.Buttons.Count > 0 && EngineObject.Alive(hand.Buttons[0]))
        {
            if (hand.Buttons[0].Click()) Next(Stage.UpgradeHand);
            return;
        }
        if (Press(menu.buttons, MainMenuButtonsUI.PlayButton)) _stage = Stage.Slot;
    }

    /// <summary>Presses "Confirm and Play" on an open consent popup, through its button as a click would (refused
    /// while the popup still fades in, then tried again the next frame).</summary>
    private static void ConfirmConsent(World world)
    {
        List<QXB_DataUsageUI> popups = world.FindAll<QXB_DataUsageUI>();
        for (int i = 0; i < popups.Count; i++)
        {
            QXB_DataUsageUI popup = popups[i];
            if (popup.SceneObject.ActiveInHierarchy && popup.GetComponent<QXB_UIElement>() is { IsOpen: true }
                && EngineObject.Alive(popup.okButton) && popup.okButton.Click())
            {
                return;
            }
        }
    }

    private void Next(Stage stage)
    {
        _stage = stage;
        _waited = 0f;
        _stood = 0f;
    }

    private static bool Press(List<Button> buttons, int index) =>
        index < buttons.Count && EngineObject.Alive(buttons[index]) && buttons[index].Click();
}
