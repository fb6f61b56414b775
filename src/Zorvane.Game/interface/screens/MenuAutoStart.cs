using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Interface;

/// <summary>
/// A class chosen at start plays the menu as a player would, once: when the main menu has stood for
/// <see cref="settleSeconds"/> (what opened with it has loaded) it presses PLAY, then on
/// the selection the class's slot and SELECT, each through the button's own click (refused while a screen is still
/// fading in, then tried again the next frame). Afterwards it switches itself off.
/// </summary>
public sealed class MenuAutoStart : Component
{
    public HeroClass heroClass;
    /// <summary>How long the menu stands before PLAY is pressed, in game seconds.</summary>
    public float settleSeconds = 1f;

    private float _stood;

    private bool _playPressed;
    private bool _slotPressed;

    /// <summary>True once SELECT has been pressed.</summary>
    public bool Done { get; private set; }

    protected override void OnUpdate()
    {
        if (Done) return;
        if (!_playPressed)
        {
            if (MainMenuLinks.Instance is not { Stands: true } links || links.Menu!.uiContent is not { } menu)
            {
                _stood = 0f;
                return;
            }
            _stood += World!.Time.DeltaTime;
            if (_stood < settleSeconds) return;
            _playPressed = Press(menu.buttons, MainMenuButtonsUI.PlayButton);
            return;
        }
        CharacterSelectionUI? selection = World!.FindFirst<CharacterSelectionUI>();
        if (selection?.uiContent is not { } content) return;
        if (!_slotPressed)
        {
            _slotPressed = Press(content.buttons, (int)heroClass);
            return;
        }
        if (!Press(content.buttons, CharacterSelectionUI.SelectButton)) return;
        Done = true;
        IsEnabled = false;
    }

    private static bool Press(List<Button> buttons, int index) =>
        index < buttons.Count && EngineObject.Alive(buttons[index]) && buttons[index].Click();
}
