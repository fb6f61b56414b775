using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The level flow's screens, minimal until the in-game screens exist: the in-game panel ("InGamePanel": chapter, rooms
/// done, progress), the win and fail stand-ins ("Win-UI", "Fail-UI": a centred panel with the outcome and the console
/// commands that act as their buttons) and the joystick tutorial ("JoystickTutorial", by the joystick). Each root
/// stretches over the parent it is spawned into; the visible panel is a child placed inside it. Labels are terms.
/// </summary>
public static class LevelScreenTemplates
{
    public const string ChapterTerm = "UI_Chapter";
    public const string WinCommandsTerm = "UI_WinCommands";
    public const string FailCommandsTerm = "UI_FailCommands";
    public const string JoystickTutorialTerm = "UI_JoystickTutorial";

    private static readonly Color s_track = new(0.25f, 0.27f, 0.32f);
    private static readonly Color s_muted = new(0.75f, 0.78f, 0.85f);
    private static readonly Color s_fail = new(0.95f, 0.35f, 0.3f);

    /// <summary>Registers the screens in the world's catalogue under their keys (once per world).</summary>
    public static void Register(World world)
    {
        InterfaceTemplates.RegisterSprites(world);
        AssetCatalog assets = world.Assets;
        if (!assets.Contains(AddressableNames.InGamePanelUIName)) assets.RegisterFactory(AddressableNames.InGamePanelUIName, InGamePanel);
        if (!assets.Contains(AddressableNames.winUIName)) assets.RegisterFactory(AddressableNames.winUIName, WinUi);
        if (!assets.Contains(AddressableNames.failUIName)) assets.RegisterFactory(AddressableNames.failUIName, FailUi);
        if (!assets.Contains(AddressableNames.JoystickTutorialName)) assets.RegisterFactory(AddressableNames.JoystickTutorialName, JoystickTutorial);
    }

    /// <summary>Top centre: "Chapter" and its number (text 0), the rooms done of the chapter's rooms (text 1) and a
    /// progress bar (slider 0). It never catches the pointer.</summary>
    public static SceneObject InGamePanel()
    {
        SceneObject root = Stretched(AddressableNames.InGamePanelUIName);
        SceneObject panel = Child(root, "Panel");
        panel.Rect().Place(new Vector2(0f, 1f), new Vector2(260f, -80f), new Vector2(460f, 120f));
        Image bg = panel.AddComponent<Image>();
        bg.SpriteName = InterfaceTemplates.PanelSprite;
        bg.Color = InterfaceTemplates.PanelColor;
        bg.RaycastTarget = false;
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        Text chapterLabel = Label(panel, "Chapter Label", new Vector2(0.2f, 0.68f), new Vector2(160f, 36f), 26f, ChapterTerm);
        chapterLabel.Color = s_muted;
        Text chapter = Label(panel, "Chapter", new Vector2(0.2f, 0.3f), new Vector2(160f, 56f), 48f);
        chapter.Color = InterfaceTemplates.Accent;
        Text progress = Label(panel, "Progress", new Vector2(0.68f, 0.66f), new Vector2(240f, 44f), 36f);

        SceneObject track = Child(panel, "Slider");
        track.Rect().Place(new Vector2(0.68f, 0.3f), Vector2.Zero, new Vector2(240f, 16f));
        Image trackImage = track.AddComponent<Image>();
        trackImage.Color = s_track;
        trackImage.RaycastTarget = false;
        SceneObject fill = Child(track, "Fill");
        RectTransform fillRect = fill.Rect();
        fillRect.Set(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image fillImage = fill.AddComponent<Image>();
        fillImage.Color = InterfaceTemplates.Accent;
        fillImage.RaycastTarget = false;
        Slider slider = track.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;

        SkillTemplates.Overlay(root);

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { fade = true, time = 0.25f };
        element.texts.Add(chapter);
        element.texts.Add(progress);
        element.sliders.Add(slider);

        // At the right under the top bar: the room's objectives.
        SceneObject objectives = Child(root, "ObjectivesArea");
        objectives.Rect().Place(new Vector2(1f, 1f), new Vector2(-250f, -230f), new Vector2(ObjectiveContent.ListWidth, 300f));
        ObjectiveContent.AddLists(objectives);

        InGamePanelUI ui = root.AddComponent<InGamePanelUI>();
        ui.texts.Add(chapter);
        ui.texts.Add(progress);
        ui.sliders.Add(slider);
        return root;
    }

    /// <summary>"Win-UI": "Chapter n cleared", the reward lines and the command that collects them.</summary>
    public static SceneObject WinUi()
    {
        SceneObject root = Screen(AddressableNames.winUIName, out SceneObject panel, out QXB_UIElement element);
        Text title = Label(panel, "Title", new Vector2(0.5f, 0.82f), new Vector2(700f, 70f), 48f);
        title.Color = InterfaceTemplates.Accent;
        Text rewards = Label(panel, "Rewards", new Vector2(0.5f, 0.5f), new Vector2(700f, 150f), 40f);
        Text commands = Label(panel, "Commands", new Vector2(0.5f, 0.15f), new Vector2(700f, 70f), 26f, WinCommandsTerm);
        commands.Color = s_muted;
        element.texts.Add(title);
        element.texts.Add(rewards);
        WinScreenStandIn win = root.AddComponent<WinScreenStandIn>();
        win.title = title;
        win.rewards = rewards;
        return root;
    }

    /// <summary>"Fail-UI": the fail text (text 0) and the commands that revive the squad or go back to the menu.</summary>
    public static SceneObject FailUi()
    {
        SceneObject root = Screen(AddressableNames.failUIName, out SceneObject panel, out QXB_UIElement element);
        Text title = Label(panel, "Title", new Vector2(0.5f, 0.7f), new Vector2(700f, 90f), 60f);
        title.Color = s_fail;
        Text commands = Label(panel, "Commands", new Vector2(0.5f, 0.25f), new Vector2(700f, 110f), 26f, FailCommandsTerm);
        commands.Color = s_muted;
        element.texts.Add(title);
        FailScreenStandIn fail = root.AddComponent<FailScreenStandIn>();
        element.PostCloseAction.Wire(fail.Closed);
        return root;
    }

    /// <summary>"JoystickTutorial": a hint just above the on-screen joystick (bottom left); it never catches the pointer.</summary>
    public static SceneObject JoystickTutorial()
    {
        SceneObject root = Stretched(AddressableNames.JoystickTutorialName);
        SceneObject panel = Child(root, "Panel");
        panel.Rect().Place(new Vector2(0f, 0f), new Vector2(330f, 420f), new Vector2(600f, 76f));
        Image bg = panel.AddComponent<Image>();
        bg.SpriteName = InterfaceTemplates.PanelSprite;
        bg.Color = InterfaceTemplates.PanelColor;
        bg.RaycastTarget = false;
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Label(panel, "Hint", new Vector2(0.5f, 0.5f), new Vector2(570f, 60f), 30f, JoystickTutorialTerm);
        return root;
    }

    // ---- parts -----------------------------------------------------------------------------------------------------

    private static SceneObject Stretched(string name)
    {
        var root = new SceneObject(name);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return root;
    }

    /// <summary>A dimmed backdrop and a centred panel, as a popup that fades and zooms in and is destroyed when closed.</summary>
    private static SceneObject Screen(string name, out SceneObject panel, out QXB_UIElement element)
    {
        SceneObject root = Stretched(name);
        (CanvasGroup dimGroup, panel, RectTransform panelRect, CanvasGroup panelGroup) = InterfaceTemplates.DimAndPanel(root, 0.5f, new Vector2(780f, 440f));

        element = InterfaceTemplates.PopupElement(root, panelRect, panelGroup, dimGroup);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        return root;
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, float fontSize, string? term = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, Vector2.Zero, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        if (term is null) return text;
        Localize localize = obj.AddComponent<Localize>();
        localize.Target = text;
        localize.Term = term;
        return text;
    }
}
