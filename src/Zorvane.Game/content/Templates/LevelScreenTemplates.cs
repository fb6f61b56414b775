using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The level flow's screens, drawn from the screen style: the in-game panel ("InGamePanel": chapter, rooms done,
/// progress, the damage flash, and the two areas other widgets are placed in), the win screen ("Win-UI") and the fail
/// screen ("Fail-UI"), each carrying the bridges its events are wired to, and the joystick tutorial
/// ("JoystickTutorial", by the joystick). Each root stretches over the parent it is spawned into. Labels are terms.
/// </summary>
public static class LevelScreenTemplates
{
    public const string ChapterTerm = "UI_Chapter";
    public const string ChapterCaptionTerm = "UI_ChapterCaption";
    public const string ClearedTerm = "UI_ChapterClearedTitle";
    public const string ContinueTerm = "UI_Continue";
    public const string ReplayTerm = "UI_Replay";
    public const string MainMenuTerm = "UI_MainMenu";
    public const string ReviveTerm = "UI_Revive";
    public const string TipTerm = "UI_Tip";
    public const string JoystickTutorialTerm = "UI_JoystickTutorial";
    public const string VignetteSprite = "UI_DamageVignette";
    public const string HeartSprite = "UI_Heart";
    /// <summary>The children of the in-game panel kept free for the objective lists and the skill buttons.</summary>
    public const string ObjectivesArea = "ObjectivesArea";
    public const string SkillsArea = "SkillsArea";

    /// <summary>The tips the fail screen shows in turn.</summary>
    public static readonly string[] TipKeys = ["Tip_1", "Tip_2", "Tip_3", "Tip_4"];

    /// <summary>The in-game panel's top bar, in reference units.</summary>
    public static readonly Vector2 TopBarSize = new(760f, 150f);

    /// <summary>Registers the screens in the world's catalogue under their keys (once per world).</summary>
    public static void Register(World world)
    {
        ScreenStyle style = ScreenStyle.Of(world);
        InterfaceTemplates.RegisterSprites(world);
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains(VignetteSprite)) sprites.Register(Vignette(style));
        if (!sprites.Contains(HeartSprite)) sprites.Register(Heart());
        AssetCatalog assets = world.Assets;
        if (!assets.Contains(AddressableNames.InGamePanelUIName)) assets.RegisterFactory(AddressableNames.InGamePanelUIName, () => InGamePanel(style));
        if (!assets.Contains(AddressableNames.winUIName)) assets.RegisterFactory(AddressableNames.winUIName, () => WinUi(style));
        if (!assets.Contains(AddressableNames.failUIName)) assets.RegisterFactory(AddressableNames.failUIName, () => FailUi(style));
        if (!assets.Contains(AddressableNames.JoystickTutorialName)) assets.RegisterFactory(AddressableNames.JoystickTutorialName, () => JoystickTutorial(style));
    }

    /// <summary>
    /// The in-game panel: a full-screen red vignette (image 0, alpha 0, never hit by the pointer), a top bar with the
    /// chapter (text 0) under "CHAPTER" and the rooms done (text 1) over a slim bar (slider 0); an empty
    /// <see cref="ObjectivesArea"/> on the right under the bar and an empty <see cref="SkillsArea"/> at the bottom right.
    /// Nothing in it but the skill buttons catches the pointer, so the joystick below answers. It carries the squad bridge that brings
    /// hero hurts to the flash.
    /// </summary>
    public static SceneObject InGamePanel(ScreenStyle style)
    {
        SceneObject root = Stretched(AddressableNames.InGamePanelUIName);
        // The panel's own parts (bar, flash, objective lists) never catch the pointer, so the joystick below always
        // answers; only the skill buttons do.
        root.AddComponent<CanvasGroup>();

        SceneObject flashObj = Child(root, "DamageFlash");
        flashObj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image flash = flashObj.AddComponent<Image>();
        flash.SpriteName = VignetteSprite;
        flash.Color = new Color(1f, 1f, 1f, 0f);
        flash.RaycastTarget = false;

        SceneObject bar = Child(root, "TopBar");
        bar.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -style.Spacing), TopBarSize, new Vector2(0.5f, 1f));
        Framed(style, bar);
        IndicatorContent.KeepIconsClear(bar);
        CanvasGroup group = bar.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        float pad = style.Padding;
        Label(bar, "Chapter Caption", new Vector2(0f, 1f), new Vector2(pad, -18f), new Vector2(220f, 40f), style.SmallText, style.MutedColor,
            UiAlignment.MiddleLeft, "CHAPTER", new Vector2(0f, 1f), ChapterCaptionTerm);
        Text chapter = Label(bar, "Chapter", new Vector2(0f, 0f), new Vector2(pad, 16f), new Vector2(220f, 76f), (style.TitleText + style.HeadingText) / 2f, style.AccentColor,
            UiAlignment.MiddleLeft, "1", new Vector2(0f, 0f));
        chapter.Bold = true;

        const float progressWidth = 380f;
        Text progress = Label(bar, "Progress", new Vector2(1f, 1f), new Vector2(-pad, -18f), new Vector2(progressWidth, 60f), style.HeadingText, style.Text,
            UiAlignment.MiddleRight, "0/7", new Vector2(1f, 1f));
        progress.Bold = true;
        Slider slider = Bar(style, bar, "Slider", new Vector2(1f, 0f), new Vector2(-pad, 30f), new Vector2(progressWidth, 18f), style.AccentColor, new Vector2(1f, 0f));

        SceneObject objectives = Child(root, ObjectivesArea);
        objectives.Rect().Place(new Vector2(1f, 1f), new Vector2(-style.Spacing, -TopBarSize.Y - 2f * style.Spacing - style.GearCorner),
            new Vector2(520f, 420f), new Vector2(1f, 1f));
        SceneObject skills = Child(root, SkillsArea);
        skills.Rect().Place(new Vector2(1f, 0f), new Vector2(-style.Spacing, style.Spacing), new Vector2(560f, 360f), new Vector2(1f, 0f));

        SkillTemplates.Overlay(root);

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { fade = true, time = 0.25f };
        element.texts.Add(chapter);
        element.texts.Add(progress);
        element.sliders.Add(slider);
        element.images.Add(flash);
        element.transforms.Add(objectives.Transform);
        element.transforms.Add(skills.Transform);

        // At the right under the top bar: the room's objectives.
        CanvasGroup listsGroup = objectives.AddComponent<CanvasGroup>();
        listsGroup.BlocksRaycasts = false;
        listsGroup.Interactable = false;
        ObjectiveContent.AddLists(objectives);

        InGamePanelUI ui = root.AddComponent<InGamePanelUI>();
        ui.texts.Add(chapter);
        ui.texts.Add(progress);
        ui.sliders.Add(slider);
        ui.images.Add(flash);
        HerosManagerBridge heros = root.AddComponent<HerosManagerBridge>();
        // Wiring (panel): at its start the bridge listens to hero hurts, which flash the vignette.
        ui.startEvent.Wire(heros.SubscribeToHeroDamagedEvent);
        heros.heroDamagedEvent.Wire(ui.HeroDamaged);
        return root;
    }

    /// <summary>
    /// "Win-UI": "CHAPTER CLEARED", the chapter's number, a row the reward tiles are placed in, REPLAY (button 1) and
    /// CONTINUE (button 0). Its level bridge shows the rewards into the row and pays them; continue moves to the next
    /// chapter, replay keeps it, and both return to the menu through the intro's restart.
    /// </summary>
    public static SceneObject WinUi(ScreenStyle style)
    {
        SceneObject root = Screen(style, AddressableNames.winUIName, new Vector2(1240f, 800f), out SceneObject panel, out QXB_UIElement element);
        float pad = style.Padding;
        Text title = Label(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -pad), new Vector2(1100f, 96f), style.TitleText, style.AccentColor,
            content: "CHAPTER CLEARED", pivot: new Vector2(0.5f, 1f), term: ClearedTerm);
        title.Bold = true;
        Text chapter = Label(panel, "Chapter", new Vector2(0.5f, 1f), new Vector2(0f, -pad - 104f), new Vector2(800f, 56f), style.BodyText, style.MutedColor,
            content: "Chapter 1", pivot: new Vector2(0.5f, 1f));

        SceneObject rewards = Child(panel, "Rewards");
        rewards.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1100f, 220f));
        HorizontalLayoutGroup row = rewards.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = style.Spacing;
        row.ChildAlignment = UiAlignment.MiddleCenter;

        Vector2 secondary = new(400f, style.Primary.Y);
        Button replay = StyledButton(style, panel, "Replay", new Vector2(0.5f, 0f), new Vector2(-(secondary.X + style.Spacing) / 2f - 40f, pad + 60f), secondary,
            style.EdgeColor, "REPLAY", style.HeadingText, ReplayTerm);
        Button next = StyledButton(style, panel, "Continue", new Vector2(0.5f, 0f), new Vector2((style.Primary.X + style.Spacing) / 2f - 40f, pad + 60f), style.Primary,
            style.AccentColor, "CONTINUE", style.HeadingText, ContinueTerm);

        element.texts.Add(title);
        element.texts.Add(chapter);
        element.buttons.Add(next);
        element.buttons.Add(replay);
        element.transforms.Add(rewards.Transform);

        LevelControllerBridge level = root.AddComponent<LevelControllerBridge>();
        level.rewardsParent = rewards.Transform;
        CinematicControllerBridge cinematic = root.AddComponent<CinematicControllerBridge>();
        WinUI win = root.AddComponent<WinUI>();
        win.uiContent = element;
        win.chapterText = chapter;
        // Wiring (win): rewards shown at the start; continue and replay each pay once, count the chapter won for the
        // bonus chest, move or keep the chapter and restart from the intro; then the screen goes.
        win.spawnRewardsEvent.Wire(level.SpawnRewards);
        win.ContinueEvent.Wire(level.GiveRewards);
        win.ContinueEvent.Wire(win.CountChapterWon);
        win.ContinueEvent.Wire(level.IncreaseNextLevel);
        win.ContinueEvent.Wire(cinematic.ResetCinematic);
        win.RestartEvent.Wire(level.GiveRewards);
        win.RestartEvent.Wire(win.CountChapterWon);
        win.RestartEvent.Wire(level.Restartlevel);
        win.RestartEvent.Wire(cinematic.ResetCinematic);
        win.destroyUIEvent.Wire(element.Destroy);
        return root;
    }

    /// <summary>
    /// "Fail-UI": the fail text (text 0) large in the danger colour, a tip card, MAIN MENU (button 0) and REVIVE (button
    /// 1, with a heart). Its bridges answer the revive question, revive the squad, and on the menu path pay the fail
    /// rewards and leave nothing of the run behind before the intro's restart.
    /// </summary>
    public static SceneObject FailUi(ScreenStyle style)
    {
        SceneObject root = Screen(style, AddressableNames.failUIName, new Vector2(1240f, 820f), out SceneObject panel, out QXB_UIElement element);
        float pad = style.Padding;
        Text title = Label(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -pad), new Vector2(1100f, 110f), style.TitleText, style.DangerColor,
            content: "You Died", pivot: new Vector2(0.5f, 1f));
        title.Bold = true;

        SceneObject card = Child(panel, "Tip");
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1040f, 250f));
        Image cardImage = card.AddComponent<Image>();
        cardImage.SpriteName = InterfaceTemplates.PanelSprite;
        cardImage.Color = style.EdgeColor with { A = 0.55f };
        cardImage.RaycastTarget = false;
        Label(card, "Caption", new Vector2(0f, 1f), new Vector2(pad, -20f), new Vector2(300f, 44f), style.SmallText, style.AccentColor,
            UiAlignment.MiddleLeft, "TIP", new Vector2(0f, 1f), TipTerm).Bold = true;
        Text tip = Label(card, "Text", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(960f, 150f), style.BodyText, style.Text,
            UiAlignment.MiddleLeft, "", new Vector2(0.5f, 0f));
        tip.Wrap = true;

        // The buttons stand in a centred row: once the run's revive is used REVIVE hides and MAIN MENU stands alone in
        // the middle.
        Vector2 secondary = new(440f, style.Primary.Y);
        SceneObject row = Child(panel, "Buttons");
        row.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-20f, pad + 60f), new Vector2(secondary.X + style.Primary.X + style.Spacing, style.Primary.Y));
        HorizontalLayoutGroup layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = style.Spacing;
        layout.ChildAlignment = UiAlignment.MiddleCenter;
        Button menu = StyledButton(style, row, "MainMenu", new Vector2(0.5f, 0.5f), Vector2.Zero, secondary,
            style.EdgeColor, "MAIN MENU", style.HeadingText, MainMenuTerm);
        Button revive = StyledButton(style, row, "Revive", new Vector2(0.5f, 0.5f), Vector2.Zero, style.Primary,
            style.SuccessColor, "REVIVE", style.HeadingText, ReviveTerm, iconSprite: HeartSprite);

        element.texts.Add(title);
        element.texts.Add(tip);
        element.buttons.Add(menu);
        element.buttons.Add(revive);

        HerosManagerBridge heros = root.AddComponent<HerosManagerBridge>();
        LevelControllerBridge level = root.AddComponent<LevelControllerBridge>();
        GameManagerBridge game = root.AddComponent<GameManagerBridge>();
        CinematicControllerBridge cinematic = root.AddComponent<CinematicControllerBridge>();
        FailUI fail = root.AddComponent<FailUI>();
        fail.uiContent = element;
        fail.tipsText = tip;
        fail.tipsKeys.AddRange(TipKeys);
        // Wiring (fail): the revive offer follows the run's revive; the revive stands the squad up and closes; the menu
        // path pays the fail rewards, counts the return, hides the joystick before the squad goes, puts every enemy
        // away, restarts from the intro, and closes. The close lets the spawner open the next fail screen.
        fail.StartEvent.Wire(heros.GetReviveUsed);
        heros.reviveUsedInfoEvent.Wire(fail.SetReviveUsed);
        fail.reviveEvent.Wire(heros.Revive);
        fail.reviveEvent.Wire(element.Destroy);
        fail.returnToMainMenuEvent.Wire(level.GiveRewards);
        fail.returnToMainMenuEvent.Wire(level.BackToMenu);
        fail.returnToMainMenuEvent.Wire(game.ActivateJoystick, false);
        fail.returnToMainMenuEvent.Wire(heros.DestroyHeros);
        fail.returnToMainMenuEvent.Wire(level.StopSpawning);
        fail.returnToMainMenuEvent.Wire(level.ClearSpawnedEnemies);
        fail.returnToMainMenuEvent.Wire(level.DisableAllEnemies);
        fail.returnToMainMenuEvent.Wire(cinematic.ResetCinematic);
        fail.returnToMainMenuEvent.Wire(element.Destroy);
        element.PostCloseAction.Wire(fail.Closed);
        return root;
    }

    /// <summary>"JoystickTutorial": a hint just above the on-screen joystick (bottom left); it never catches the pointer.</summary>
    public static SceneObject JoystickTutorial(ScreenStyle style)
    {
        SceneObject root = Stretched(AddressableNames.JoystickTutorialName);
        SceneObject panel = Child(root, "Panel");
        panel.Rect().Place(new Vector2(0f, 0f), new Vector2(330f, 420f), new Vector2(600f, 76f));
        Framed(style, panel);
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Label(panel, "Hint", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(570f, 60f), 30f, style.Text, term: JoystickTutorialTerm);
        return root;
    }

    // ---- parts -----------------------------------------------------------------------------------------------------

    /// <summary>A red frame deepening smoothly towards the screen's edges (61 % at the edge, clear 18 % of the height
    /// in), clear in the middle.</summary>
    private static Sprite Vignette(ScreenStyle style) =>
        new(VignetteSprite, new SpritePart(SpriteShape.EdgeFade, SpritePart.Full, style.DangerColor with { A = 0.61f }, Thickness: 0.18f));

    /// <summary>A heart: two circles over a downward triangle.</summary>
    private static Sprite Heart()
    {
        Color c = Color.White;
        return new Sprite(HeartSprite,
            new SpritePart(SpriteShape.Circle, new UiRect(0.02f, 0.42f, 0.52f, 0.52f), c),
            new SpritePart(SpriteShape.Circle, new UiRect(0.46f, 0.42f, 0.52f, 0.52f), c),
            new SpritePart(SpriteShape.Triangle, new UiRect(0.06f, 0.02f, 0.88f, 0.66f), c, Rotation: 180f));
    }

    private static SceneObject Stretched(string name)
    {
        var root = new SceneObject(name);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return root;
    }

    /// <summary>The style's panel: the edge colour framing the panel colour. A panel that already has its image keeps it
    /// (and whether it catches the pointer), in the edge colour.</summary>
    internal static void Framed(ScreenStyle style, SceneObject obj, bool raycast = false)
    {
        if (obj.GetComponent<Image>() is { } own)
        {
            own.Color = style.EdgeColor;
        }
        else
        {
            Image edge = obj.AddComponent<Image>();
            edge.SpriteName = InterfaceTemplates.PanelSprite;
            edge.Color = style.EdgeColor;
            edge.RaycastTarget = raycast;
        }
        SceneObject body = Child(obj, "Body");
        body.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        Image fill = body.AddComponent<Image>();
        fill.SpriteName = InterfaceTemplates.PanelSprite;
        fill.Color = style.PanelColor;
        fill.RaycastTarget = false;
    }

    /// <summary>A dimmed backdrop and a framed centred panel, as a popup that fades and zooms in and is destroyed when
    /// closed (result screens are never only hidden).</summary>
    private static SceneObject Screen(ScreenStyle style, string name, Vector2 size, out SceneObject panel, out QXB_UIElement element)
    {
        SceneObject root = Stretched(name);
        (CanvasGroup dimGroup, panel, RectTransform panelRect, CanvasGroup panelGroup) = InterfaceTemplates.DimAndPanel(root, 0.6f, size);
        Image bg = panel.GetComponent<Image>()!;
        bg.Color = style.EdgeColor;
        SceneObject body = Child(panel, "Body");
        body.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        Image fill = body.AddComponent<Image>();
        fill.SpriteName = InterfaceTemplates.PanelSprite;
        fill.Color = style.PanelColor;
        fill.RaycastTarget = false;
        element = InterfaceTemplates.PopupElement(root, panelRect, panelGroup, dimGroup);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        return root;
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        UiAlignment alignment = UiAlignment.MiddleCenter, string content = "", Vector2? pivot = null, string? term = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, position, size, pivot);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.Content = content;
        if (term is null) return text;
        Localize localize = obj.AddComponent<Localize>();
        localize.Target = text;
        localize.Term = term;
        return text;
    }

    private static Slider Bar(ScreenStyle style, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Vector2? pivot = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, position, size, pivot);
        Image track = obj.AddComponent<Image>();
        track.SpriteName = InterfaceTemplates.PanelSprite;
        track.Color = style.EdgeColor;
        track.RaycastTarget = false;
        SceneObject fillObj = Child(obj, "Fill");
        RectTransform fillRect = fillObj.Rect();
        fillRect.Set(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image fillImage = fillObj.AddComponent<Image>();
        fillImage.SpriteName = InterfaceTemplates.PanelSprite;
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        Slider slider = obj.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;
        return slider;
    }

    /// <summary>A rounded button of the style with its label (and an icon left of it), and the button feel.</summary>
    internal static Button StyledButton(ScreenStyle style, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize, string? term = null, string? iconSprite = null)
    {
        SceneObject obj = Child(parent, name);
        RectTransform rect = obj.Rect();
        rect.Place(anchor, position, Vector2.Max(size, style.TextButtonMin));
        Image image = obj.AddComponent<Image>();
        image.SpriteName = InterfaceTemplates.PanelSprite;
        image.Color = color;
        Button button = obj.AddComponent<Button>();
        QXB_UIButton.Feel(obj, button, style);
        Vector2 labelSize = size - new Vector2(2f * style.Spacing, 0f);
        Vector2 labelAt = Vector2.Zero;
        if (iconSprite is not null)
        {
            float icon = MathF.Min(size.Y - 2f * style.Spacing, 64f);
            SceneObject iconObj = Child(obj, "Icon");
            iconObj.Rect().Place(new Vector2(0f, 0.5f), new Vector2(style.Spacing + icon / 2f, 0f), new Vector2(icon, icon));
            Image iconImage = iconObj.AddComponent<Image>();
            iconImage.SpriteName = iconSprite;
            iconImage.RaycastTarget = false;
            labelSize.X -= icon + style.Spacing / 2f;
            labelAt.X = (icon + style.Spacing / 2f) / 2f;
        }
        Label(obj, "Label", new Vector2(0.5f, 0.5f), labelAt, labelSize, style.Size(fontSize), style.Text, content: label, term: term).Bold = true;
        return button;
    }
}
