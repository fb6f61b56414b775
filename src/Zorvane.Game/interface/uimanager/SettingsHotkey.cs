using quillmoor.datausage.runtime;
using quillmoor.privacypolicy.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Interface;

namespace quillmoor.uimanager.runtime;

/// <summary>The Escape key: while the consent popup stands it closes only a privacy or terms text shown over it, and
/// reaches nothing under the popup (which wants an answer); else it closes the settings screen when open, else the
/// topmost popup that has a close button (mail, selection, upgrade, items), then the daily calendar; else it opens the settings during play (a player hero stands). On the
/// bare main menu it is left to its other role, quitting; anywhere else (the loading screen, the intro before the menu
/// stands) it does nothing.</summary>
public static class SettingsHotkey
{
    /// <summary>True when the key was used or kept here; false on the bare main menu, where it quits.</summary>
    public static bool HandleEscape(World world)
    {
        world.MakeCurrent();
        // The consent popup and its texts stand over everything: the key closes a text popup (the topmost) and never
        // reaches what lies under the consent popup.
        if (OpenPrivacyText(world) is { } text)
        {
            text.Close();
            return true;
        }
        if (ConsentStands(world)) return true;
        QXB_UIManager? manager = QXB_UIManager.Instance;
        bool settings = manager is not null && EngineObject.Alive(manager.settingsManager.settingsUI);
        if (settings && manager!.settingsOpen)
        {
            manager.ClsoeSettingsMenu();
            return true;
        }
        if (TopmostClosable(world) is { } close)
        {
            close.Click();
            return true;
        }
        if (settings && EngineObject.Alive(HerosManager.Instance?.Player))
        {
            manager!.OpenSettingsMenu();
            return true;
        }
        // Quitting belongs to the bare main menu only: before it stands the key is kept and does nothing.
        return MainMenuLinks.Instance is not { Stands: true };
    }

    /// <summary>The open privacy or terms popup, drawn over the consent popup; none when no such popup is open.</summary>
    private static QXB_PrivacyPolicyUI? OpenPrivacyText(World world)
    {
        List<QXB_PrivacyPolicyUI> texts = world.FindAll<QXB_PrivacyPolicyUI>();
        for (int i = texts.Count - 1; i >= 0; i--)
        {
            if (texts[i].SceneObject.ActiveInHierarchy) return texts[i];
        }
        return null;
    }

    /// <summary>True while a consent or privacy popup is open (they close by their answer only).</summary>
    public static bool ConsentStands(World world)
    {
        List<QXB_DataUsageUI> popups = world.FindAll<QXB_DataUsageUI>();
        for (int i = 0; i < popups.Count; i++)
        {
            if (popups[i].SceneObject.ActiveInHierarchy && popups[i].GetComponent<QXB_UIElement>() is { IsOpen: true }) return true;
        }
        return false;
    }

    /// <summary>The first usable close button of the open popup made last (drawn on top); none when no open popup has
    /// one.</summary>
    public static Button? TopmostClosable(World world)
    {
        List<QXB_UIElement> elements = world.FindAll<QXB_UIElement>();
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            QXB_UIElement e = elements[i];
            if (!e.isPopup || !e.IsOpen || !e.SceneObject.ActiveInHierarchy || e.GetComponent<QXB_DataUsageUI>() is not null) continue;
            foreach (Button b in e.closeButtons)
            {
                if (EngineObject.Alive(b) && b.IsActiveAndEnabled) return b;
            }
        }
        // The menus' layer under the popups: the daily calendar's window closes by its cross.
        foreach (Zorvane.Game.Economy.DailyRewardUiManager window in world.FindAll<Zorvane.Game.Economy.DailyRewardUiManager>())
        {
            if (window._Buttons.Count > 0 && EngineObject.Alive(window._Buttons[0]) && window._Buttons[0].IsActiveAndEnabled) return window._Buttons[0];
        }
        return null;
    }

    /// <summary>The usable button named <paramref name="name"/> in the topmost open screen that has one, else the last
    /// such button anywhere; none when there is none.</summary>
    public static Button? TopmostNamed(World world, string name)
    {
        List<QXB_UIElement> elements = world.FindAll<QXB_UIElement>();
        var buttons = new List<Button>();
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            QXB_UIElement e = elements[i];
            if (!e.IsOpen || !e.SceneObject.ActiveInHierarchy) continue;
            buttons.Clear();
            e.SceneObject.GetComponentsInChildren(buttons);
            foreach (Button b in buttons)
            {
                if (b.SceneObject.Name == name && b.IsActiveAndEnabled) return b;
            }
        }
        List<Button> all = world.FindAll<Button>();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].SceneObject.Name == name) return all[i];
        }
        return null;
    }
}
