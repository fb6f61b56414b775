/*
 * Builds the object trees for the economy's screens in code and registers them as asset factories,
 * so a tree is made when its key is asked for and not at registration. Register is the entry
 * point: it reads the screen style, makes sure the sprites exist, then ties a key to a builder
 * method. A builder creates a root, hangs children on it with shared helpers such as Label, Panel
 * and Bar, and finishes with a QXB_UIElement whose lists expose the parts by index. Those index
 * positions are the contract with the code that fills a screen, so the order of the Add calls
 * matters as much as the layout numbers. The builders keep no state between calls; what they share
 * is the style and the two button sprites captured at registration.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.levelup.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The economy's screens as the editor would have made them, drawn from the screen style: the currency group
/// ("Currency-UI", top right, left of the corner kept for the settings gear; transform 0 holds the bars side by side
/// from the right) and one currency bar ("CurrencyBar-UI": image 0 the item's icon, text 0 its count, button 0 the "+").
/// </summary>
public static class EconomyScreenTemplates
{
    /// <summary>
    /// The template keys serve twice: as the asset key in Register and as the name of the root
    /// object the builder creates. Changing a value therefore changes both the lookup and the
    /// object's name.
    /// </summary>
    public const string CurrencyGroupKey = "Currency-UI";
    public const string CurrencyBarKey = "CurrencyBar-UI";
    public const string WindowKey = "Items-UI";
    public const string TileKey = "ItemTile-UI";
    public const string DetailsKey = "ItemDetails-UI";
    public const string CharacterDetailsKey = "CharacterUpgrade-UI";
    public const string StatRowKey = "StatRow-UI";
    public const string CostRowKey = "CostRow-UI";
    public const string LevelledUpKey = "LevelledUp-UI";
    public const string LevelledUpStatKey = "LevelledUpStat-UI";
    /// <summary>
    /// Names in the sprite catalogue, not asset keys: Register looks these two up there and hands
    /// the resulting sprites to both details panels.
    /// </summary>
    public const string ReadySprite = "UI_LevelUpReady";
    public const string OffSprite = "UI_LevelUpOff";

    /// <summary>One bar's size in reference units.</summary>
    public static readonly Vector2 BarSize = new(250f, 80f);

    /// <summary>
    /// Can be called again on the same world: a key or sprite that is already present is skipped.
    /// For the same reason, something registered earlier under one of these names takes precedence
    /// over the template built here.
    /// </summary>
    public static void Register(World world)
    {
        // The lambdas below capture this one style object, so screens built later use the style
        // found at this moment. If the world were given a different style object afterwards, these
        // factories would still build from the old one.
        ScreenStyle style = ScreenStyle.Of(world);
        InterfaceTemplates.RegisterSprites(world);
        if (!world.Assets.Contains(CurrencyGroupKey)) world.Assets.RegisterFactory(CurrencyGroupKey, () => CurrencyGroup(style));
        if (!world.Assets.Contains(CurrencyBarKey)) world.Assets.RegisterFactory(CurrencyBarKey, () => CurrencyBar(style));
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        // Must come before the two Get calls below. The look is a full-size rounded rectangle in
        // the style's success colour; the refused look differs only in using the edge colour.
        if (!sprites.Contains(ReadySprite)) sprites.Register(new Sprite(ReadySprite, new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, style.SuccessColor, 0.4f)));
        if (!sprites.Contains(OffSprite)) sprites.Register(new Sprite(OffSprite, new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, style.EdgeColor, 0.4f)));
        // The exclamation mark merely silences the compiler's null warning. What makes the lookup
        // succeed is the check and registration just above, so keep that order, or a null sprite
        // would travel into the details panels.
        Sprite ready = sprites.Get(ReadySprite)!;
        Sprite off = sprites.Get(OffSprite)!;
        if (!world.Assets.Contains(WindowKey)) world.Assets.RegisterFactory(WindowKey, () => Window(style));
        if (!world.Assets.Contains(TileKey)) world.Assets.RegisterFactory(TileKey, () => Tile(style));
        // One builder serves both details keys. The key becomes the root's name, and the video
        // flag decides whether the upgrade screen's extra components are added, so a layout change
        // in DetailsPanel shows up in both screens.
        if (!world.Assets.Contains(DetailsKey)) world.Assets.RegisterFactory(DetailsKey, () => DetailsPanel(style, DetailsKey, ready, off, video: false));
        if (!world.Assets.Contains(CharacterDetailsKey)) world.Assets.RegisterFactory(CharacterDetailsKey, () => DetailsPanel(style, CharacterDetailsKey, ready, off, video: true));
        if (!world.Assets.Contains(StatRowKey)) world.Assets.RegisterFactory(StatRowKey, () => StatRow(style));
        if (!world.Assets.Contains(CostRowKey)) world.Assets.RegisterFactory(CostRowKey, () => CostRow(style));
        if (!world.Assets.Contains(LevelledUpKey)) world.Assets.RegisterFactory(LevelledUpKey, () => LevelledUpBox(style));
        if (!world.Assets.Contains(LevelledUpStatKey)) world.Assets.RegisterFactory(LevelledUpStatKey, () => LevelledUpStat(style));
    }

    // ---- shared parts ----------------------------------------------------------------------------------------------

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        UiAlignment alignment = UiAlignment.MiddleCenter, string content = "", Vector2? pivot = null, string? term = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, position, size, pivot);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        // Labels lie on top of buttons and panels; if they took raycasts, a press on a button's
        // caption would hit the text instead of the button's own image.
        text.RaycastTarget = false;
        text.Content = content;
        // Localize is attached only when a term is given. Labels without one, such as names,
        // numbers and the "/" separator, keep whatever content is set on them.
        if (term is not null) obj.AddComponent<Localize>().Term = term;
        return text;
    }

    /// <summary>
    /// Adds the shared panel sprite, tinted, to an existing object. Raycasts are off by default so
    /// that decoration lets the pointer through; buttons and popup panels pass true because they
    /// need to catch it.
    /// </summary>
    private static Image Panel(SceneObject obj, Color color, bool raycast = false)
    {
        Image image = obj.AddComponent<Image>();
        image.SpriteName = InterfaceTemplates.PanelSprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Builds a complete button: a child with a panel image that catches the pointer, the Button
    /// itself, the hover behaviour and a bold centred label as large as the button. The Button is
    /// returned for wiring clicks and for the element's buttons list, while the image can still be
    /// reached through GetComponent.
    /// </summary>
    private static Button StyledButton(ScreenStyle style, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize, string? term = null)
    {
        SceneObject obj = Child(parent, name);
        RectTransform rect = obj.Rect();
        rect.Place(anchor, position, size);
        Panel(obj, color, raycast: true);
        Button button = obj.AddComponent<Button>();
        PointerEventTrigger trigger = obj.AddComponent<PointerEventTrigger>();
        QXB_UIButton feel = obj.AddComponent<QXB_UIButton>();
        // The feel component is handed its button, trigger and rect explicitly, which is why those
        // components are created before it. CurrencyBar repeats this wiring by hand for its "+",
        // so a change to the hover behaviour has to be made in both places.
        feel.button = button;
        feel.eventTrigger = trigger;
        feel.buttonRect = rect;
        feel.useOnEnabledAnimation = false;
        feel.useHoverAnimation = true;
        feel.buttonHoverAnimationOptions = new ScaleShakePunchAnimationOptions { scaleType = ScaleType.DEFAULT, scale = new Vector2(style.HoverScale, style.HoverScale), relative = false, time = 0.12f };
        Label(obj, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, style.Size(fontSize), style.Text, content: label, term: term).Bold = true;
        return button;
    }

    /// <summary>
    /// Builds a display-only progress bar: an edge-coloured track with a coloured fill child. Its
    /// range is 0 to 1, so whoever sets the value passes a fraction: 12 of 30 is 0.4, not 12.
    /// </summary>
    private static Slider Bar(ScreenStyle style, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Vector2? pivot = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, position, size, pivot);
        Panel(obj, style.EdgeColor);
        Slider slider = obj.AddComponent<Slider>();
        // The bar only shows a value; left interactable, it could be dragged by the player.
        slider.Interactable = false;
        SceneObject fillObj = Child(obj, "Fill");
        RectTransform fillRect = fillObj.Rect();
        // Anchored from the left edge to the middle with no extra size, so the fill covers the
        // left half of the track at first: 140 units of a 280-wide bar. The left pivot keeps its
        // starting edge in place.
        fillRect.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Panel(fillObj, fill);
        slider.FillRect = fillRect;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }

    /// <summary>
    /// Makes the root a popup that zooms and fades in and out. The element sits on the root but
    /// animates the rect and group passed in. For a dimmed screen that is the inner panel, so the
    /// dark backdrop does not zoom with it; LevelledUpBox passes its own root, so there the whole
    /// box moves.
    /// </summary>
    private static QXB_UIElement Popup(SceneObject root, RectTransform panel, CanvasGroup group)
    {
        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectRect = panel;
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { zoom = true, fade = true, time = 0.25f, ease = Ease.OutBack };
        element.CloseAnimation = new AnimationOptions { zoom = true, fade = true, time = 0.2f };
        return element;
    }

    /// <summary>
    /// Builds the frame shared by the window and the details panels: a stretched root, a dark
    /// backdrop, and a centred panel of the given size. It returns the panel to fill together with
    /// the rect and canvas group that Popup animates. Backdrop, panel and body are created in that
    /// order so that the later ones lie over the earlier.
    /// </summary>
    private static (SceneObject Panel, RectTransform Rect, CanvasGroup Group) DimmedPanel(ScreenStyle style, SceneObject root, Vector2 size)
    {
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        SceneObject dim = Child(root, "Dim");
        // Stretched to the root and then enlarged by 4000 each way around a central pivot, so it
        // reaches 2000 units past each edge. On a 1920 by 1080 root it measures 5920 by 5080,
        // which keeps the edges covered if the root is smaller than the visible area.
        dim.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f));
        Image dimImage = dim.AddComponent<Image>();
        dimImage.Color = new Color(0f, 0f, 0f, 0.6f);
        SceneObject panel = Child(root, "Panel");
        RectTransform rect = panel.Rect();
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // The edge colour framing the panel's body.
        Panel(panel, style.EdgeColor, raycast: true);
        SceneObject body = Child(panel, "Body");
        // Eight units smaller than the panel in both directions and centred, which leaves a 4-unit
        // frame of edge colour on each side. Being the panel's first child, it lies under the
        // content that is added later.
        body.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        Panel(body, style.PanelColor);
        return (panel, rect, panel.AddComponent<CanvasGroup>());
    }

    /// <summary>
    /// The callers create the cross last, so it lies over the panel's other content, and they add
    /// the returned button to closeButtons. Its size is the style's minimum icon button plus 8
    /// units each way.
    /// </summary>
    private static Button CloseCross(ScreenStyle style, SceneObject panel) =>
        StyledButton(style, panel, "Close", new Vector2(1f, 1f), new Vector2(-style.Padding - 20f, -style.Padding - 20f), style.IconButtonMin + new Vector2(8f, 8f),
            style.EdgeColor, "X", style.HeadingText);

    // ---- the window and its tiles --------------------------------------------------------------------------------

    /// <summary>"Items-UI": a dimmed panel with the title "ITEMS", a grid of tiles (transform 0) and a close cross.</summary>
    public static SceneObject Window(ScreenStyle style)
    {
        var root = new SceneObject(WindowKey);
        (SceneObject panel, RectTransform rect, CanvasGroup group) = DimmedPanel(style, root, new Vector2(1200f, 760f));
        Label(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -style.Padding - 40f), new Vector2(800f, 90f), style.TitleText, style.AccentColor, content: "ITEMS", term: "UI_Items").Bold = true;
        SceneObject grid = Child(panel, "Tiles");
        // The grid fills the panel less a padding on each side, and less another 160 in height to
        // clear the title. In the 760-high panel it is 600 - 2 × padding high with its centre 60
        // below the middle, so it begins 140 + padding from the top and ends 20 + padding above
        // the bottom.
        grid.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(-2f * style.Padding, -2f * style.Padding - 160f));
        GridLayoutGroup layout = grid.AddComponent<GridLayoutGroup>();
        // Must match the 200 by 200 size that Tile gives its root. Five columns need 1000 units
        // plus four spacings, which has to fit into 1200 less two paddings; a larger tile or a
        // sixth column means widening the panel too.
        layout.CellSize = new Vector2(200f, 200f);
        layout.Spacing = new Vector2(style.Spacing, style.Spacing);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 5;
        layout.ChildAlignment = UiAlignment.UpperCenter;
        QXB_UIElement element = Popup(root, rect, group);
        // Transform 0 is the parent under which the tiles belong. The grid layout arranges them,
        // so tiles need no positions of their own.
        element.transforms.Add(grid.Transform);
        element.closeButtons.Add(CloseCross(style, panel));
        return root;
    }

    /// <summary>"ItemTile-UI": a square button (button 0) with the item's icon (image 0).</summary>
    public static SceneObject Tile(ScreenStyle style)
    {
        var root = new SceneObject(TileKey);
        RectTransform rect = root.Rect();
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        Panel(root, style.EdgeColor, raycast: true);
        Button button = root.AddComponent<Button>();
        SceneObject icon = Child(root, "Icon");
        // Stretched to the tile and shrunk by 48, which leaves a margin of 24 on each side: a
        // 152-unit icon in a 200-unit tile.
        icon.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48f, -48f));
        Image iconImage = icon.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        // Both flags are off here and in the other templates that live in a layout group, where
        // the layout and not the element decides the position. The tile sets up its element
        // directly instead of through Popup and gives it just an opening animation.
        element.snapToParent = false;
        element.resetPosition = false;
        element.AnimationObjectRect = rect;
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { zoom = true, fade = true, time = 0.2f, ease = Ease.OutBack };
        element.images.Add(iconImage);
        element.buttons.Add(button);
        return root;
    }

    // ---- the details panel ----------------------------------------------------------------------------------------

    /// <summary>
    /// A details panel, the slots the window fills: image 0 the emblem; texts 0–5 name, description, level, maximum
    /// level, progress, upgrades per level; scene objects 0–5 the stats group, level group, progress group, LEVEL UP
    /// group, video group and the maximum mark; transforms 0–2 the stat rows, cost rows and levelled-up box; buttons 0
    /// LEVEL UP and 1 the video upgrade; sprites 0 and 1 the ready and the refused looks; slider 0 the progress. With
    /// <paramref name="video"/> it carries the video upgrade's payout and request ("Character").
    /// </summary>
    public static SceneObject DetailsPanel(ScreenStyle style, string key, Sprite ready, Sprite off, bool video)
    {
        var root = new SceneObject(key);
        // The inner offsets are worked out for this size. Stats end at padding + 464 from the top,
        // and the level block starts at 550 - padding, so the two stay apart while the padding is
        // at most 43. The stat rows are 1000 wide and need a padding of at most 50 to fit between
        // the sides.
        Vector2 size = new(1100f, 880f);
        (SceneObject panel, RectTransform rect, CanvasGroup group) = DimmedPanel(style, root, size);
        float pad = style.Padding;

        SceneObject emblemObj = Child(panel, "Emblem");
        emblemObj.Rect().Place(new Vector2(0f, 1f), new Vector2(pad, -pad), new Vector2(150f, 150f), new Vector2(0f, 1f));
        Image emblem = emblemObj.AddComponent<Image>();
        emblem.RaycastTarget = false;
        // The x offset steps past the emblem: padding, its 150 units, then one spacing. Name and
        // description share that offset; the name takes 70 units of height and the description
        // begins 76 below the name's top, ending 6 units lower than the emblem.
        Text name = Label(panel, "Name", new Vector2(0f, 1f), new Vector2(pad + 150f + style.Spacing, -pad), new Vector2(700f, 70f),
            style.HeadingText, style.Text, UiAlignment.MiddleLeft, pivot: new Vector2(0f, 1f));
        name.Bold = true;
        Text description = Label(panel, "Description", new Vector2(0f, 1f), new Vector2(pad + 150f + style.Spacing, -pad - 76f), new Vector2(800f, 80f),
            style.SmallText, style.MutedColor, UiAlignment.UpperLeft, pivot: new Vector2(0f, 1f));
        description.Wrap = true;

        // The stat columns' captions over the rows (their x as in "StatRow-UI"): value now, maximum, next level's gain.
        SceneObject columns = Child(panel, "StatColumns");
        // As wide as a stat row (1000) and centred like it, so the same x offsets line up in both.
        // The strip is 34 high and starts at padding + 164, ending 2 units above the stats block
        // at padding + 200.
        columns.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -pad - 164f), new Vector2(1000f, 34f), new Vector2(0.5f, 1f));
        // The offsets 640 and 780 from the left and -12 from the right, and the widths 130, 90 and
        // 110, repeat those of Value, Max and Next in StatRow. Move a column there and its caption
        // must be moved here by hand.
        Label(columns, "Now", new Vector2(0f, 0.5f), new Vector2(640f, 0f), new Vector2(130f, 34f), style.SmallText, style.MutedColor, UiAlignment.MiddleRight, "Now", new Vector2(0f, 0.5f), "UI_StatNow");
        Label(columns, "Max", new Vector2(0f, 0.5f), new Vector2(780f, 0f), new Vector2(90f, 34f), style.SmallText, style.MutedColor, UiAlignment.MiddleLeft, "Max", new Vector2(0f, 0.5f), "UI_StatMax");
        Label(columns, "Next", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(110f, 34f), style.SmallText, style.MutedColor, UiAlignment.MiddleRight, "Next", new Vector2(1f, 0.5f), "UI_StatNext");

        // Stats: three rows of 80 under the captions.
        SceneObject stats = Child(panel, "Stats");
        // Room for three StatRow templates: 3 × 80 plus 2 gaps of 12 is 264. The 80 and the 12
        // must follow the row's height and the layout's Spacing below; a fourth row would make 356
        // and run into the level block.
        stats.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -pad - 200f), new Vector2(size.X - 2f * pad, 3f * 80f + 2f * 12f), new Vector2(0.5f, 1f));
        VerticalLayoutGroup rows = stats.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 12f;
        rows.ChildAlignment = UiAlignment.UpperCenter;

        // Level: "LEVEL n / max", the progress, the cost rows and the buttons.
        SceneObject level = Child(panel, "Level");
        // Stretched across the panel's whole width and standing one padding above its bottom, 330
        // high. Since the block itself has no side margin, its children add the padding to their
        // own x offsets.
        level.Rect().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, pad), new Vector2(0f, 330f));
        Label(level, "Caption", new Vector2(0f, 1f), new Vector2(pad, 0f), new Vector2(160f, 60f), style.BodyText, style.MutedColor, UiAlignment.MiddleLeft, "LEVEL", new Vector2(0f, 1f), "UI_Level");
        // The level reads as one line made of four labels: the caption ends at padding + 160, this
        // number spans 170 to 260, the slash 264 to 304 and the maximum 308 to 398. The number is
        // right-aligned and the maximum left-aligned, so both hug the slash whether they have one
        // digit or two.
        Text current = Label(level, "Current", new Vector2(0f, 1f), new Vector2(pad + 170f, 0f), new Vector2(90f, 60f), style.HeadingText, style.AccentColor, UiAlignment.MiddleRight, "1", new Vector2(0f, 1f));
        current.Bold = true;
        Label(level, "Of", new Vector2(0f, 1f), new Vector2(pad + 264f, 0f), new Vector2(40f, 60f), style.BodyText, style.MutedColor, content: "/", pivot: new Vector2(0f, 1f));
        Text max = Label(level, "Max", new Vector2(0f, 1f), new Vector2(pad + 308f, 0f), new Vector2(90f, 60f), style.BodyText, style.MutedColor, UiAlignment.MiddleLeft, "30", new Vector2(0f, 1f));

        SceneObject progress = Child(level, "Progress");
        progress.Rect().Place(new Vector2(1f, 1f), new Vector2(-pad, 0f), new Vector2(420f, 60f), new Vector2(1f, 1f));
        Slider progressBar = Bar(style, progress, "Bar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(280f, 24f), style.AccentColor, new Vector2(0f, 0.5f));
        Text progressNow = Label(progress, "Now", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(60f, 60f), style.SmallText, style.Text, UiAlignment.MiddleRight, "0");
        Text progressOf = Label(progress, "Of", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(60f, 60f), style.SmallText, style.MutedColor, UiAlignment.MiddleLeft, "1");

        SceneObject costs = Child(level, "Costs");
        // One CostRow high (72), starting 12 below the 60-high level line. Rows are 300 wide, so
        // three of them with two spacings take 900 + 2 × spacing of the 1100 - 2 × padding
        // available.
        costs.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(size.X - 2f * pad, 72f), new Vector2(0.5f, 1f));
        HorizontalLayoutGroup costLayout = costs.AddComponent<HorizontalLayoutGroup>();
        costLayout.Spacing = style.Spacing;
        costLayout.ChildAlignment = UiAlignment.MiddleCenter;

        SceneObject upGroup = Child(level, "LevelUpGroup");
        // This group and the video group below have the same anchor, offset and size, so with both
        // active one would cover the other. The video group starts inactive, and whoever shows it
        // should hide this one.
        upGroup.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 64f), style.Primary);
        Button levelUp = StyledButton(style, upGroup, "LevelUp", new Vector2(0.5f, 0.5f), Vector2.Zero, style.Primary, Color.White, "LEVEL UP", style.HeadingText, "UI_LevelUp");
        // StyledButton has put the shared panel sprite on the image, so the ready look has to be
        // set after that call. White is passed as the image colour because the colour comes from
        // the sprite here, while the video button keeps the panel sprite and is tinted with the
        // accent colour.
        levelUp.GetComponent<Image>()!.Sprite = ready;

        SceneObject videoGroup = Child(level, "VideoGroup");
        videoGroup.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 64f), style.Primary);
        Button videoButton = StyledButton(style, videoGroup, "Video", new Vector2(0.5f, 0.5f), Vector2.Zero, style.Primary, style.AccentColor, "LEVEL UP ▶ AD", style.BodyText, "UI_LevelUpVideo");
        videoGroup.SetActive(false);

        SceneObject maxMark = Child(level, "MaxMark");
        maxMark.Rect().Place(new Vector2(1f, 0f), new Vector2(-pad - 80f, 64f), new Vector2(160f, 72f));
        Panel(maxMark, style.GoldColor);
        Label(maxMark, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 72f), style.BodyText, new Color(0.15f, 0.1f, 0.02f), content: "MAX", term: "UI_Max").Bold = true;
        // Starts hidden, as the video group does. Both are still listed in gameObjects below,
        // which lets the window find them by index while they are inactive.
        maxMark.SetActive(false);

        // An empty holder in the middle of the panel for the levelled-up box. It is created after
        // the stats and level blocks so that what is put into it lies over them.
        SceneObject levelled = Child(panel, "LevelledUp");
        levelled.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));

        QXB_UIElement element = Popup(root, rect, group);
        element.images.Add(emblem);
        // These lists are read by position, in the numbering given in the summary. Add new parts
        // at the end: inserting a text after the description, for instance, would make index 2
        // something other than the current level, with no compile error to show it.
        element.texts.AddRange(new[] { name, description, current, max, progressNow, progressOf });
        element.gameObjects.AddRange(new[] { stats, level, progress, upGroup, videoGroup, maxMark });
        element.transforms.AddRange(new[] { stats.Transform, costs.Transform, levelled.Transform });
        element.buttons.Add(levelUp);
        // The video button is listed in both variants, so buttons and scene objects have the same
        // indexes whether or not video is true. Only the branch below gives it a click handler.
        element.buttons.Add(videoButton);
        element.sprites.Add(ready);
        element.sprites.Add(off);
        element.sliders.Add(progressBar);
        element.closeButtons.Add(CloseCross(style, panel));
        if (video)
        {
            QXB_LevelUpUpgradeRV rv = root.AddComponent<QXB_LevelUpUpgradeRV>();
            LevelUpVideoRequest request = root.AddComponent<LevelUpVideoRequest>();
            // The request must know its payout component before the button can ask for a video, so
            // the two are joined before the click is wired.
            request.upgradeRv = rv;
            // Wiring (upgrade): the video button asks for the video; its payout reaches the window through the manager.
            videoButton.OnClick.Wire(request.Request);
            // The upgrade screen's chapter rule: its own tutorial hand over LEVEL UP, the chapter asked of its own bridge.
            Zorvane.Game.Interface.UpgradeUI upgrade = root.AddComponent<Zorvane.Game.Interface.UpgradeUI>();
            upgrade.upgradeButton = levelUp;
            Zorvane.Game.Levels.LevelControllerBridge chapter = root.AddComponent<Zorvane.Game.Levels.LevelControllerBridge>();
            // A round trip in two wires: the upgrade screen's event asks the bridge for the
            // chapter, and the bridge's own event carries the answer back to SetCurrentChapter.
            // With either one missing, the screen would never learn the chapter.
            upgrade.GetCurrentChapterEvent.Wire(chapter.GetCurrentChapter);
            chapter.setCurrentChapterEvent.Wire(upgrade.SetCurrentChapter);
            // The heroes' close-ups beside the panel, arranged as it starts however it was opened (the menu's UPGRADE
            // asks too); closing it gives the main menu its picture back.
            PreviewTemplates.CloseUpPictures(root);
            Zorvane.Game.Levels.PreviewCharactersBridge previews = root.AddComponent<Zorvane.Game.Levels.PreviewCharactersBridge>();
            // Opening and closing are a pair: the start event moves the previews to the close-up
            // position, and the element's PreCloseAction puts them back for the main menu.
            // Dropping the second would leave the menu with the close-up arrangement.
            root.AddComponent<quillmoor.events.runtime.QXB_StartEvent>().StartEvents.Wire(previews.SetCloseUpPosition);
            element.PreCloseAction.Wire(previews.SetMainMenuPosition);
        }
        return root;
    }

    /// <summary>"StatRow-UI": the stat's sprite (image 0), name, value, maximum and next change (texts 0–3) and its bar
    /// (slider 0).</summary>
    public static SceneObject StatRow(ScreenStyle style)
    {
        var root = new SceneObject(StatRowKey);
        // From left to right in the 1000 units: icon 12 to 72, name 90 to 310, bar 320 to 620,
        // value 640 to 770, maximum 780 to 870 and next change 878 to 988. The gaps are small, so
        // widening one column means shifting its neighbours, and also the captions in
        // DetailsPanel.
        root.Rect().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, 80f));
        Panel(root, new Color(0f, 0f, 0f, 0.25f));
        SceneObject icon = Child(root, "Icon");
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(60f, 60f), new Vector2(0f, 0.5f));
        Image iconImage = icon.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        Text statName = Label(root, "Name", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(220f, 60f), style.BodyText, style.Text, UiAlignment.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        Slider bar = Bar(style, root, "Bar", new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(300f, 24f), style.SuccessColor, new Vector2(0f, 0.5f));
        Text value = Label(root, "Value", new Vector2(0f, 0.5f), new Vector2(640f, 0f), new Vector2(130f, 60f), style.BodyText, style.Text, UiAlignment.MiddleRight, pivot: new Vector2(0f, 0.5f));
        Text maxValue = Label(root, "Max", new Vector2(0f, 0.5f), new Vector2(780f, 0f), new Vector2(90f, 60f), style.SmallText, style.MutedColor, UiAlignment.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        Text next = Label(root, "Next", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(110f, 60f), style.SmallText, style.SuccessColor, UiAlignment.MiddleRight, pivot: new Vector2(1f, 0.5f));
        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.resetPosition = false;
        element.images.Add(iconImage);
        // The order is name, value, maximum, next change. The bar is not among the texts; it is
        // slider 0 and expects a fraction from 0 to 1.
        element.texts.AddRange(new[] { statName, value, maxValue, next });
        element.sliders.Add(bar);
        return root;
    }

    /// <summary>"CostRow-UI": the currency's icon (image 0) and "cost/owned" (text 0, red cost when short).</summary>
    public static SceneObject CostRow(ScreenStyle style)
    {
        var root = new SceneObject(CostRowKey);
        // The icon spans 10 to 66 and the text 80 to 290 of the 300 units. The height of 72 equals
        // that of the Costs block in DetailsPanel, so the two should change together.
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 72f));
        Panel(root, new Color(0f, 0f, 0f, 0.3f));
        SceneObject icon = Child(root, "Icon");
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(56f, 56f), new Vector2(0f, 0.5f));
        Image iconImage = icon.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        Text text = Label(root, "Cost", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(210f, 64f), style.BodyText, style.Text, UiAlignment.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        // Cost and owned amount share one Text, so colouring just the cost needs markup inside the
        // string; without rich text the tags would show as characters.
        text.RichText = true;
        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.resetPosition = false;
        element.images.Add(iconImage);
        element.texts.Add(text);
        return root;
    }

    /// <summary>"Currency-UI": a row anchored to the top right, its right edge a spacing left of the gear's corner;
    /// the bars line up from the right in arrival order. It never catches the pointer itself.</summary>
    public static SceneObject CurrencyGroup(ScreenStyle style)
    {
        var root = new SceneObject(CurrencyGroupKey);
        // The root covers the whole screen but carries no image, so it gives the pointer nothing
        // to hit. Only the row inside it is placed in the corner.
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        SceneObject row = Child(root, "Bars");
        // Wide enough for two bars and the spacing between them. The layout aligns to the right,
        // so a single bar sits at the right end; a third would need more than this width.
        var size = new Vector2(2f * BarSize.X + style.Spacing, BarSize.Y);
        // The row's right edge lies GearCorner plus half a spacing in from the screen's right. The
        // y offset centres the bar in the corner's height: with a GearCorner of 120 and a bar 80
        // high it is -20, leaving 20 above and 20 below. A corner lower than the bar would push
        // the row over the top edge.
        row.Rect().Place(new Vector2(1f, 1f), new Vector2(-(style.GearCorner + style.Spacing / 2f), -(style.GearCorner - BarSize.Y) / 2f), size, new Vector2(1f, 1f));
        HorizontalLayoutGroup layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = UiAlignment.MiddleRight;
        layout.Spacing = style.Spacing;
        CanvasGroup group = row.AddComponent<CanvasGroup>();

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        // Only the canvas group is given, with no rect to animate, which fits the fade-only
        // animations below: the bars appear and vanish in place without zooming.
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { fade = true, time = 0.25f };
        element.CloseAnimation = new AnimationOptions { fade = true, time = 0.2f };
        element.transforms.Add(row.Transform);
        return root;
    }

    /// <summary>"CurrencyBar-UI": a dark rounded bar with the icon at the left, the count in body text, and a round
    /// accent "+" button at the right.</summary>
    public static SceneObject CurrencyBar(ScreenStyle style)
    {
        var root = new SceneObject(CurrencyBarKey);
        RectTransform rootRect = root.Rect();
        rootRect.Place(new Vector2(1f, 0.5f), Vector2.Zero, BarSize);
        Image back = root.AddComponent<Image>();
        back.SpriteName = InterfaceTemplates.PanelSprite;
        back.Color = style.PanelColor;
        back.RaycastTarget = false;

        const float inset = 8f;
        // The icon is a square filling the bar's height less an inset above and below: 80 - 16 =
        // 64.
        float icon = BarSize.Y - 2f * inset;
        SceneObject iconObj = Child(root, "Icon");
        iconObj.Rect().Place(new Vector2(0f, 0.5f), new Vector2(inset, 0f), new Vector2(icon, icon), new Vector2(0f, 0.5f));
        Image iconImage = iconObj.AddComponent<Image>();
        iconImage.RaycastTarget = false;

        Vector2 plusSize = style.IconButtonMin;
        SceneObject countObj = Child(root, "Count");
        // What remains after the icon, the "+" and four insets: left of the icon, between icon and
        // count, between count and "+", and right of it. With these sizes that is 250 - 64 - 32 =
        // 154 less the button's width, so a 60-wide button leaves 94. IconButtonMin must stay well
        // under 154, or no room is left for the number.
        float countWidth = BarSize.X - icon - plusSize.X - 4f * inset;
        countObj.Rect().Place(new Vector2(0f, 0.5f), new Vector2(icon + 2f * inset, 0f), new Vector2(countWidth, BarSize.Y), new Vector2(0f, 0.5f));
        Text count = countObj.AddComponent<Text>();
        count.FontSize = style.Size(style.BodyText);
        count.Bold = true;
        count.Color = style.Text;
        count.Alignment = UiAlignment.MiddleLeft;
        count.RaycastTarget = false;
        count.Content = "0";

        SceneObject plusObj = Child(root, "Add");
        RectTransform plusRect = plusObj.Rect();
        plusRect.Place(new Vector2(1f, 0.5f), new Vector2(-inset, 0f), plusSize, new Vector2(1f, 0.5f));
        Image plusImage = plusObj.AddComponent<Image>();
        plusImage.SpriteName = InterfaceTemplates.PanelSprite;
        plusImage.Color = style.AccentColor;
        Button plus = plusObj.AddComponent<Button>();
        PointerEventTrigger trigger = plusObj.AddComponent<PointerEventTrigger>();
        QXB_UIButton feel = plusObj.AddComponent<QXB_UIButton>();
        feel.button = plus;
        feel.eventTrigger = trigger;
        feel.buttonRect = plusRect;
        feel.useOnEnabledAnimation = false;
        feel.useHoverAnimation = true;
        feel.buttonHoverAnimationOptions = new ScaleShakePunchAnimationOptions { scaleType = ScaleType.DEFAULT, scale = new Vector2(style.HoverScale, style.HoverScale), relative = false, time = 0.12f };
        SceneObject plusLabelObj = Child(plusObj, "Label");
        // Stretched over the whole button, so the "+" stays centred whatever size IconButtonMin
        // has.
        plusLabelObj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text plusLabel = plusLabelObj.AddComponent<Text>();
        plusLabel.FontSize = style.Size(style.HeadingText);
        plusLabel.Bold = true;
        plusLabel.Color = new Color(0.1f, 0.08f, 0.05f);
        plusLabel.Alignment = UiAlignment.MiddleCenter;
        plusLabel.RaycastTarget = false;
        plusLabel.Content = "+";

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.resetPosition = false;
        element.texts.Add(count);
        element.images.Add(iconImage);
        element.buttons.Add(plus);
        return root;
    }

    /// <summary>"LevelledUp-UI": a gold-edged box over the panel's middle with the item's icon (image 0) above its
    /// stat rows (transform 0); it never catches the pointer.</summary>
    public static SceneObject LevelledUpBox(ScreenStyle style)
    {
        var root = new SceneObject(LevelledUpKey);
        RectTransform rect = root.Rect();
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 380f));
        Panel(root, style.GoldColor);
        SceneObject body = Child(root, "Body");
        // The same 4-unit frame as in DimmedPanel, here in gold: the body is 8 smaller than the
        // root in both directions. This box has no backdrop of its own, since it opens over a
        // details panel that already dims the screen.
        body.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        Panel(body, style.PanelColor);
        SceneObject icon = Child(root, "Icon");
        icon.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -style.Spacing), new Vector2(96f, 96f), new Vector2(0.5f, 1f));
        Image iconImage = icon.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        SceneObject rows = Child(root, "Rows");
        // Holds three LevelledUpStat rows: 3 × 64 plus 2 × 8 is 208, so from 140 it ends at 348 of
        // the 380 units. The icon above ends at spacing + 96, which stays clear of the rows while
        // the spacing is at most 44.
        rows.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(500f, 3f * 64f + 2f * 8f), new Vector2(0.5f, 1f));
        VerticalLayoutGroup layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = UiAlignment.UpperCenter;
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        // Set on the root's group, so it covers the children as well: the box lies over the
        // details panel, and presses pass through to the buttons beneath it.
        group.BlocksRaycasts = false;
        QXB_UIElement element = Popup(root, rect, group);
        element.snapToParent = false;
        element.images.Add(iconImage);
        element.transforms.Add(rows.Transform);
        return root;
    }

    /// <summary>"LevelledUpStat-UI": the stat's sprite (image 0), the value counting up (text 0) and the change (text 1).</summary>
    public static SceneObject LevelledUpStat(ScreenStyle style)
    {
        var root = new SceneObject(LevelledUpStatKey);
        // Same width as the Rows holder in LevelledUpBox, and the 64 there is this height. The
        // icon spans 20 to 72, the value 100 to 300 and the change 320 to 480, so the numbers keep
        // 20 units between them.
        root.Rect().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(500f, 64f));
        SceneObject icon = Child(root, "Icon");
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        Image iconImage = icon.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        Text value = Label(root, "Value", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(200f, 60f), style.BodyText, style.Text, UiAlignment.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        value.Bold = true;
        Text change = Label(root, "Change", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(160f, 60f), style.BodyText, style.SuccessColor, UiAlignment.MiddleRight, pivot: new Vector2(1f, 0.5f));
        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.resetPosition = false;
        element.images.Add(iconImage);
        // Value first, then change: the two are told apart only by their position in the list, so
        // swapping these lines would swap what the player sees.
        element.texts.Add(value);
        element.texts.Add(change);
        return root;
    }
}
