using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The menu's screens as the editor would have made them, drawn from the screen style: the main-menu buttons over the
/// idling ship, the upgrade tutorial's hand, the violet text popup of the mail button, the character selection and the
/// three class capsules the selection can stand on the set. Each screen carries its own bridges, wired here.
/// </summary>
public static class MenuTemplates
{
    public const string HandSprite = "UI_TutorialHand";
    public const string CapsuleSprite = "UI_ClassCapsule";

    /// <summary>The violet edge of the text popup.</summary>
    public static readonly Color Violet = new(0.56f, 0.38f, 0.86f);

    /// <summary>The class slots in order: class, name term, name, role term, role.</summary>
    public static readonly (HeroClass Class, string NameTerm, string Name, string RoleTerm, string Role)[] Classes =
    {
        (HeroClass.Engineer, "UI_Class_Engineer", "ENGINEER", "UI_Role_Engineer", "Welds locked doors open and builds turrets."),
        (HeroClass.Healer, "UI_Class_Healer", "HEALER", "UI_Role_Healer", "Keeps the squad standing with healing fields."),
        (HeroClass.Soldier, "UI_Class_Soldier", "SOLDIER", "UI_Role_Soldier", "Heavy fire that breaks the swarm."),
    };

    /// <summary>The menu's side buttons below the title, in content order after PLAY: key, label, term.</summary>
    private static readonly (string Name, string Label, string Term)[] s_side =
    {
        ("Upgrade", "UPGRADE", "UI_Upgrade"),
        ("Mail", "MAIL", "UI_Mail"),
        ("Shop", "SHOP", "UI_Shop"),
        ("Events", "EVENTS", "UI_Events"),
        ("Friends", "FRIENDS", "UI_Friends"),
        ("Items", "ITEMS", "UI_Items"),
    };

    public static void Register(World world)
    {
        ScreenStyle style = ScreenStyle.Of(world);
        InterfaceTemplates.RegisterSprites(world);
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains(HandSprite)) sprites.Register(Hand(style));
        if (!sprites.Contains(CapsuleSprite)) sprites.Register(new Sprite(CapsuleSprite, new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, Color.White, 1f)));
        Register(world, AddressableNames.MainMenuButtonsUIName, () => MainMenu(style));
        Register(world, UpgradeTutorial.Key, () => Tutorial(style));
        Register(world, MainMenuButtonsUI.MailPopupName, () => TextPopup(style));
        Register(world, AddressableNames.characterSelectionUIName, () => Selection(style));
        Register(world, AddressableNames.dummyEngineerPrefabName, () => Dummy(AddressableNames.dummyEngineerPrefabName, HeroClass.Engineer));
        Register(world, AddressableNames.dummyHealerPrefabName, () => Dummy(AddressableNames.dummyHealerPrefabName, HeroClass.Healer));
        Register(world, AddressableNames.dummySoldierPrefabName, () => Dummy(AddressableNames.dummySoldierPrefabName, HeroClass.Soldier));
    }

    private static void Register(World world, string key, Func<SceneObject> factory)
    {
        if (!world.Assets.Contains(key)) world.Assets.RegisterFactory(key, factory);
    }

    // ---- shared parts ----------------------------------------------------------------------------------------------

    private static Text Label(ScreenStyle style, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, UiAlignment alignment = UiAlignment.MiddleCenter, string content = "", Vector2? pivot = null, string? term = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, position, size, pivot);
        Text text = obj.AddComponent<Text>();
        text.FontSize = style.Size(fontSize);
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.Content = content;
        if (term is not null) obj.AddComponent<Localize>().Term = term;
        return text;
    }

    private static Image Panel(SceneObject obj, Color color, bool raycast = false, string sprite = InterfaceTemplates.PanelSprite)
    {
        Image image = obj.AddComponent<Image>();
        image.SpriteName = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A button with the game's feel: its panel is the hit area, its label never catches the pointer.</summary>
    private static Button StyledButton(ScreenStyle style, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize, string? term = null, Vector2? pivot = null)
    {
        SceneObject obj = Child(parent, name);
        RectTransform rect = obj.Rect();
        rect.Place(anchor, position, size, pivot);
        Panel(obj, color, raycast: true);
        Button button = obj.AddComponent<Button>();
        QXB_UIButton feel = obj.AddComponent<QXB_UIButton>();
        feel.button = button;
        feel.eventTrigger = obj.AddComponent<PointerEventTrigger>();
        feel.buttonRect = rect;
        feel.useOnEnabledAnimation = false;
        feel.useHoverAnimation = true;
        feel.buttonHoverAnimationOptions = new ScaleShakePunchAnimationOptions { scaleType = ScaleType.DEFAULT, scale = new Vector2(style.HoverScale, style.HoverScale), relative = false, time = 0.12f };
        Text text = Label(style, obj, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(16f, 8f), fontSize, style.Text, content: label, term: term);
        text.Bold = true;
        return button;
    }

    private static void Stretch(SceneObject obj, Vector2 grow = default) =>
        obj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, grow);

    /// <summary>The hand: a ring round the fingertip (the sprite's top-left), the finger and the palm below it.</summary>
    private static Sprite Hand(ScreenStyle style) => new(HandSprite,
        new SpritePart(SpriteShape.Ring, new UiRect(0f, 0.62f, 0.38f, 0.38f), style.AccentColor, Thickness: 0.25f),
        new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.12f, 0.30f, 0.16f, 0.52f), Color.White, 1f),
        new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.10f, 0.0f, 0.62f, 0.42f), Color.White, 0.5f),
        new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.12f, 0.03f, 0.58f, 0.10f), style.EdgeColor, 1f));

    // ---- the main menu ---------------------------------------------------------------------------------------------

    /// <summary>
    /// "MainMenuButtons-UI": the title top left, the chapter under it, a column of side buttons (UPGRADE, MAIL, SHOP,
    /// EVENTS, FRIENDS, ITEMS) and PLAY at the bottom left. Buttons in content order: 0 PLAY, 1 UPGRADE, 2 MAIL, 3–5 the
    /// coming-soon three, 6 ITEMS; text 0 the title, text 1 the chapter.
    /// </summary>
    public static SceneObject MainMenu(ScreenStyle style)
    {
        var root = new SceneObject(AddressableNames.MainMenuButtonsUIName);
        Stretch(root);
        // The menu and its preview draw at the menu's place in the stacking, under every screen that opens over it.
        SortOrders.DrawApart(root, SortOrders.Menu);
        SceneObject content = Child(root, "Content");
        Stretch(content);
        CanvasGroup group = content.AddComponent<CanvasGroup>();
        float pad = style.Padding;

        Text title = Label(style, content, "Title", new Vector2(0f, 1f), new Vector2(pad, -pad), new Vector2(760f, 96f), style.TitleText,
            style.AccentColor, UiAlignment.MiddleLeft, "ZORVANE", new Vector2(0f, 1f), "UI_GameTitle");
        title.Bold = true;
        Text chapterText = Label(style, content, "Chapter", new Vector2(0f, 1f), new Vector2(pad + 4f, -pad - 100f), new Vector2(520f, 56f), style.BodyText,
            style.Text, UiAlignment.MiddleLeft, "Chapter 1", new Vector2(0f, 1f));

        SceneObject column = Child(content, "SideButtons");
        Vector2 sideSize = new(320f, 76f);
        column.Rect().Place(new Vector2(0f, 1f), new Vector2(pad, -pad - 190f), new Vector2(sideSize.X, 6f * sideSize.Y + 5f * 16f), new Vector2(0f, 1f));
        VerticalLayoutGroup layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildAlignment = UiAlignment.UpperLeft;
        var side = new Dictionary<string, Button>(StringComparer.Ordinal);
        foreach ((string name, string label, string term) in s_side)
        {
            Color color = name is "Shop" or "Events" or "Friends" ? style.EdgeColor : new Color(0.28f, 0.33f, 0.46f);
            side[name] = StyledButton(style, column, name, new Vector2(0f, 1f), Vector2.Zero, sideSize, color, label, style.BodyText, term);
        }
        Button play = StyledButton(style, content, "Play", new Vector2(0f, 0f), new Vector2(pad, pad), style.Primary, style.AccentColor, "PLAY",
            style.TitleText * 0.8f, "UI_PlayCaps", new Vector2(0f, 0f));
        PreviewTemplates.MainMenuPicture(content); // the three heroes idling, framed right of the button column

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { fade = true, time = 0.3f };
        element.CloseAnimation = new AnimationOptions { fade = true, time = 0.2f };
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        element.texts.Add(title);
        element.texts.Add(chapterText);
        element.buttons.AddRange(new[] { play, side["Upgrade"], side["Mail"], side["Shop"], side["Events"], side["Friends"], side["Items"] });

        MainMenuButtonsUI menu = root.AddComponent<MainMenuButtonsUI>();
        ChapterLabel chapter = root.AddComponent<ChapterLabel>();
        chapter.text = chapterText;
        LevelControllerBridge level = root.AddComponent<LevelControllerBridge>();
        HerosManagerBridge heros = root.AddComponent<HerosManagerBridge>();
        InventoriesBridge inventories = root.AddComponent<InventoriesBridge>();
        // Wiring (menu): the chapter asked at start and answered to the menu and its label; PLAY opens the selection,
        // UPGRADE the "Character" upgrade screen, ITEMS the item window.
        menu.GetCurrentChapterEvent.Wire(level.GetCurrentChapter);
        level.setCurrentChapterEvent.Wire(menu.SetCurrentChapter);
        level.setCurrentChapterEvent.Wire(chapter.SetChapter);
        menu.StartCharacterSelectionEvent.Wire(heros.StartCharacterSelectionUi);
        menu.OpenCharacterUpgradeUIEvent.Wire(inventories.OpenCharacterUpgradeUI);
        menu.OpenInventoryUIEvent.Wire(inventories.OpenItemInventoryUI);
        // The heroes' previews: PLAY stands one above each selection slot, UPGRADE brings the close-ups.
        PreviewCharactersBridge previews = root.AddComponent<PreviewCharactersBridge>();
        menu.StartCharacterSelectionEvent.Wire(previews.SetCharacterSelection);
        menu.OpenCharacterUpgradeUIEvent.Wire(previews.SetCloseUpPosition);
        return root;
    }

    /// <summary>"UpgradeTutorial": a full-screen tap area (button 0) under a bobbing hand (scene object 0) whose
    /// fingertip is at the hand's origin.</summary>
    public static SceneObject Tutorial(ScreenStyle style)
    {
        var root = new SceneObject(UpgradeTutorial.Key);
        Stretch(root);
        SceneObject tapArea = Child(root, "TapArea");
        Stretch(tapArea, new Vector2(4000f, 4000f));
        Panel(tapArea, new Color(0f, 0f, 0f, 0.25f), raycast: true, sprite: "");
        Button tap = tapArea.AddComponent<Button>();

        SceneObject hand = Child(root, "Hand");
        hand.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        SceneObject look = Child(hand, "Look");
        // The ring's centre (the sprite's top-left part) sits on the hand's origin.
        look.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-0.19f * 170f, 0.19f * 170f), new Vector2(170f, 170f), new Vector2(0f, 1f));
        Panel(look, Color.White, sprite: HandSprite);
        Bobbing bob = look.AddComponent<Bobbing>();
        bob.amplitude = 18f;
        bob.period = 0.9f;

        UiElement element = root.AddComponent<UiElement>();
        element.SceneObjects.Add(hand);
        element.Buttons.Add(tap);
        return root;
    }

    /// <summary>"Popup01_Purple-Resizeable-Text-Button": a violet-edged panel with a title (text 0), a body (text 1),
    /// OK and a cross (close buttons 0 and 1).</summary>
    public static SceneObject TextPopup(ScreenStyle style)
    {
        var root = new SceneObject(MainMenuButtonsUI.MailPopupName);
        Stretch(root);
        (CanvasGroup dimGroup, SceneObject panel, RectTransform panelRect, CanvasGroup panelGroup) =
            InterfaceTemplates.DimAndPanel(root, 0.6f, new Vector2(1180f, 660f), panelName: "Edge");
        panel.GetComponent<Image>()!.Color = Violet;
        panel.GetComponent<Image>()!.RaycastTarget = true;
        SceneObject body = Child(panel, "Body");
        Stretch(body, new Vector2(-12f, -12f));
        Panel(body, style.PanelColor);
        float pad = style.Padding;
        Text title = Label(style, body, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -pad), new Vector2(900f, 70f), style.HeadingText, new Color(0.74f, 0.58f, 1f),
            pivot: new Vector2(0.5f, 1f));
        title.Bold = true;
        Text text = Label(style, body, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1040f, 330f), style.BodyText, style.Text,
            UiAlignment.MiddleCenter);
        text.Wrap = true;
        Button ok = StyledButton(style, body, "Ok", new Vector2(0.5f, 0f), new Vector2(0f, pad), new Vector2(260f, 88f), Violet, "OK", style.BodyText, "UI_Ok",
            new Vector2(0.5f, 0f));
        Button cross = StyledButton(style, body, "Close", new Vector2(1f, 1f), new Vector2(-24f, -24f), style.IconButtonMin + new Vector2(8f, 8f), style.EdgeColor,
            "X", style.HeadingText, pivot: new Vector2(1f, 1f));

        QXB_UIElement element = InterfaceTemplates.PopupElement(root, panelRect, panelGroup, dimGroup);
        element.texts.Add(title);
        element.texts.Add(text);
        element.closeButtons.Add(ok);
        element.closeButtons.Add(cross);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        return root;
    }

    // ---- the character selection ---------------------------------------------------------------------------------

    /// <summary>
    /// "CharacterSelection-UI": a dim, a panel with the title, three class cards (buttons 0–2; each a capsule icon in
    /// the class colour, its name and role; their highlights scene objects 0–2), SELECT (button 3) and a close cross
    /// (close button 0). SELECT chooses the class, starts the game and closes the screen; the cross only closes it.
    /// </summary>
    public static SceneObject Selection(ScreenStyle style)
    {
        var root = new SceneObject(AddressableNames.characterSelectionUIName);
        Stretch(root);
        Vector2 size = new(1560f, 900f);
        (CanvasGroup dimGroup, SceneObject edge, RectTransform panelRect, CanvasGroup panelGroup) = InterfaceTemplates.DimAndPanel(root, 0.65f, size, panelName: "Edge");
        edge.GetComponent<Image>()!.Color = style.EdgeColor;
        edge.GetComponent<Image>()!.RaycastTarget = true;
        SceneObject panel = Child(edge, "Body");
        Stretch(panel, new Vector2(-8f, -8f));
        Panel(panel, style.PanelColor);
        float pad = style.Padding;

        Text title = Label(style, panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -pad), new Vector2(1100f, 80f), style.HeadingText, style.Text,
            content: "CHOOSE YOUR SPECIALIST", pivot: new Vector2(0.5f, 1f), term: "UI_ChooseClass");
        title.Bold = true;

        var cards = new List<Button>();
        var highlights = new List<SceneObject>();
        // The cards stand low enough to leave room for each hero's picture above them, under the title.
        Vector2 cardSize = new(420f, 360f);
        for (int i = 0; i < Classes.Length; i++)
        {
            (HeroClass heroClass, string nameTerm, string name, string roleTerm, string role) = Classes[i];
            Color classColor = HeroTemplates.ColorOf(heroClass);
            SceneObject slot = Child(panel, "Slot" + i);
            slot.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * (cardSize.X + 60f), -76f), cardSize);
            PreviewTemplates.SelectionPicture(slot, i);
            SceneObject highlight = Child(slot, "Highlight");
            Stretch(highlight, new Vector2(20f, 20f));
            Panel(highlight, style.AccentColor);
            highlight.SetActive(false);
            highlights.Add(highlight);

            SceneObject card = Child(slot, "Card" + i);
            Stretch(card);
            Panel(card, new Color(0.16f, 0.19f, 0.27f), raycast: true);
            Button button = card.AddComponent<Button>();
            QXB_UIButton feel = card.AddComponent<QXB_UIButton>();
            feel.button = button;
            feel.eventTrigger = card.AddComponent<PointerEventTrigger>();
            feel.buttonRect = card.Rect();
            feel.useOnEnabledAnimation = false;
            feel.useHoverAnimation = true;
            feel.buttonHoverAnimationOptions = new ScaleShakePunchAnimationOptions { scaleType = ScaleType.DEFAULT, scale = new Vector2(style.HoverScale, style.HoverScale), relative = false, time = 0.12f };
            cards.Add(button);

            SceneObject icon = Child(card, "Icon");
            icon.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(72f, 120f), new Vector2(0.5f, 1f));
            Panel(icon, classColor, sprite: CapsuleSprite);
            Label(style, card, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(380f, 64f), style.HeadingText, classColor,
                content: name, pivot: new Vector2(0.5f, 0f), term: nameTerm).Bold = true;
            Text roleText = Label(style, card, "Role", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(380f, 120f), style.SmallText, style.MutedColor,
                content: role, pivot: new Vector2(0.5f, 0f), term: roleTerm);
            roleText.Wrap = true;
        }

        Button select = StyledButton(style, panel, "Select", new Vector2(0.5f, 0f), new Vector2(0f, pad), style.Primary, style.AccentColor, "SELECT",
            style.HeadingText, "UI_Select", new Vector2(0.5f, 0f));
        Button close = StyledButton(style, panel, "Close", new Vector2(1f, 1f), new Vector2(-24f, -24f), style.IconButtonMin + new Vector2(8f, 8f), style.EdgeColor,
            "X", style.HeadingText, pivot: new Vector2(1f, 1f));

        QXB_UIElement element = InterfaceTemplates.PopupElement(root, panelRect, panelGroup, dimGroup);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        element.texts.Add(title);
        element.buttons.AddRange(cards);
        element.buttons.Add(select);
        element.closeButtons.Add(close);
        element.gameObjects.AddRange(highlights);

        CharacterSelectionUI selection = root.AddComponent<CharacterSelectionUI>();
        HerosManagerBridge heros = root.AddComponent<HerosManagerBridge>();
        CinematicControllerBridge cinematic = root.AddComponent<CinematicControllerBridge>();
        // Wiring (selection): the class is chosen, the intro ship leaves with it, and the screen closes and goes (the
        // next PLAY makes a fresh one); the cross does the same without a choice.
        selection.HeroSelectedEvent.Wire(heros.ClassSelected);
        selection.HeroSelectedEvent.Wire(cinematic.StartTheGame);
        selection.HeroSelectedEvent.Wire(element.Destroy);
        selection.ClosedEvent.Wire(element.Destroy);
        // The heroes' previews go a second after the choice; the cross gives the main menu its picture back.
        PreviewCharactersBridge previews = root.AddComponent<PreviewCharactersBridge>();
        selection.HeroSelectedEvent.Wire(previews.CleanSpawnedCharacters);
        selection.ClosedEvent.Wire(previews.SetMainMenuPosition);
        return root;
    }

    /// <summary>A class's menu model: a capsule in the class colour.</summary>
    public static SceneObject Dummy(string key, HeroClass heroClass)
    {
        var root = new SceneObject(key);
        SceneObject body = Child(root, "Body", new Vector3(0f, 1f, 0f));
        Look(body, PrimitiveShape.Capsule, HeroTemplates.ColorOf(heroClass), new Vector3(0.8f, 0.9f, 0.8f));
        return root;
    }
}
