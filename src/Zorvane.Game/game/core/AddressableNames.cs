/*
 * Holds the lookup keys as read-only static strings, set once when the class is initialised, and
 * gathers them in one list. Static initialisers run in textual order, so All has to stay below the
 * fields it reads; above them it would capture nulls. A new key must also be added to that list by
 * hand, or a check that walks All misses it.
 */
namespace Zorvane.Game.Core;

/// <summary>
/// Keys under which the asset catalogue, the UI manager and the object pool find the squad's templates, the screens,
/// the tutorials and the healing field. Keys are compared exactly, spaces and case included.
/// </summary>
public static class AddressableNames
{
    public static readonly string playerPrefabName = "PlayerController";
    /// <summary>
    /// The bot keys have a space before Bot while the dummy keys use an underscore, so one form
    /// cannot be derived from the other.
    /// </summary>
    public static readonly string botHealerPrefabName = "Healer Bot";
    public static readonly string botSoldierPrefabName = "Soldier Bot";
    public static readonly string botEngineerPrefabName = "Engineer Bot";
    public static readonly string dummyHealerPrefabName = "Healer_Dummy";
    public static readonly string dummySoldierPrefabName = "Soldier_Dummy";
    public static readonly string dummyEngineerPrefabName = "Engineer_Dummy";
    public static readonly string characterSelectionUIName = "CharacterSelection-UI";
    public static readonly string failUIName = "Fail-UI";
    public static readonly string winUIName = "Win-UI";
    public static readonly string MainMenuButtonsUIName = "MainMenuButtons-UI";
    /// <summary>
    /// Has no -UI ending, unlike the four screen keys above, so a screen's key cannot be built from
    /// a pattern.
    /// </summary>
    public static readonly string InGamePanelUIName = "InGamePanel";
    public static readonly string Reward_ItemName = "Reward_Item";
    public static readonly string OpenDialogUIName = "OpenDialogUI";
    public static readonly string BoosterIconName = "Booster Icon";
    public static readonly string UpgradeTutorialName = "UpgradeTutorial";
    public static readonly string JoystickTutorialName = "JoystickTutorial";
    public static readonly string skillButtonUIName = "SkillButton-UI";
    public static readonly string skillRequestButtonUIName = "SkillRequestButton-UI";
    public static readonly string skillCooldownUIName = "SkillBar-Slider";
    /// <summary>
    /// The value differs from the field's name; search for both when tracing uses.
    /// </summary>
    public static readonly string healingAreaPrefabName = "HealField Variant";

    /// <summary>Every key, in declared order (for content checks).</summary>
    public static IReadOnlyList<string> All { get; } = new[]
    {
        playerPrefabName, botHealerPrefabName, botSoldierPrefabName, botEngineerPrefabName,
        dummyHealerPrefabName, dummySoldierPrefabName, dummyEngineerPrefabName,
        characterSelectionUIName, failUIName, winUIName, MainMenuButtonsUIName, InGamePanelUIName,
        Reward_ItemName, OpenDialogUIName, BoosterIconName, UpgradeTutorialName, JoystickTutorialName,
        skillButtonUIName, skillRequestButtonUIName, skillCooldownUIName, healingAreaPrefabName,
    };
}
