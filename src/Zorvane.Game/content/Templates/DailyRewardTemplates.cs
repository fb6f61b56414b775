using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Economy;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The daily reward's templates, each with its <see cref="DailyRewardUiManager"/> slots where the calendar's code
/// reads them: the window (a rounded panel with the seven day cards in rows of four and three, and a close button), the
/// day card, the reward element, the day's popup, the claim button, the claim after a video ("2X " and a video badge)
/// and the skip mark ("skip ▶▶" and a video badge). Labels are terms of the term table.
/// </summary>
public static class DailyRewardTemplates
{
    public const string WindowKey = "DailyReward-Window";
    public const string DayButtonKey = "DailyReward-DayButton";
    public const string RewardKey = "DailyReward-Reward";
    public const string PopupKey = "DailyReward-Popup";
    public const string ClaimKey = "DailyReward-Claim";
    public const string ClaimVideoKey = "DailyReward-ClaimRV";
    public const string SkipMarkKey = "DailyReward-SkipMark";

    public const string GoldIcon = "Icon_Gold";
    public const string DiamondIcon = "Icon_Diamond";
    public const string CalendarIcon = "DR_Calendar";
    public const string VideoBadge = "DR_VideoBadge";
    private const string Panel = InterfaceTemplates.PanelSprite;
    private const string Dot = "DR_Dot";
    private const string CardRing = "DR_CardRing";

    private static readonly Color s_card = new(0.17f, 0.2f, 0.26f, 1f);
    private static readonly Color s_muted = new(0.72f, 0.76f, 0.84f);
    private static readonly Color s_done = new(0.3f, 0.78f, 0.42f);
    private static readonly Color s_video = new(0.27f, 0.66f, 0.36f);
    private static readonly Color s_skip = new(0.96f, 0.62f, 0.18f);
    private static readonly Color s_close = new(0.35f, 0.38f, 0.44f);

    /// <summary>The sprites the templates and the calendar's rewards name (a currency icon is made only when no other
    /// content made one of that name).</summary>
    public static void RegisterSprites(World world)
    {
        InterfaceTemplates.RegisterSprites(world);
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        Add(sprites, new Sprite(GoldIcon,
            new SpritePart(SpriteShape.Circle, SpritePart.Full, new Color(0.96f, 0.76f, 0.2f)),
            new SpritePart(SpriteShape.Ring, new UiRect(0.14f, 0.14f, 0.72f, 0.72f), new Color(0.8f, 0.55f, 0.1f), 0f, 0.18f)));
        Add(sprites, new Sprite(DiamondIcon,
            new SpritePart(SpriteShape.Triangle, new UiRect(0.1f, 0.55f, 0.8f, 0.3f), new Color(0.55f, 0.9f, 1f)),
            new SpritePart(SpriteShape.Triangle, new UiRect(0.1f, 0.05f, 0.8f, 0.5f), new Color(0.3f, 0.72f, 0.95f), 0f, 0.2f, 180f)));
        Add(sprites, new Sprite(CalendarIcon,
            new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.08f, 0.08f, 0.84f, 0.76f), Color.White, 0.25f),
            new SpritePart(SpriteShape.Rectangle, new UiRect(0.08f, 0.62f, 0.84f, 0.22f), InterfaceTemplates.Accent),
            new SpritePart(SpriteShape.Rectangle, new UiRect(0.26f, 0.78f, 0.1f, 0.16f), new Color(0.2f, 0.22f, 0.28f)),
            new SpritePart(SpriteShape.Rectangle, new UiRect(0.64f, 0.78f, 0.1f, 0.16f), new Color(0.2f, 0.22f, 0.28f)),
            new SpritePart(SpriteShape.Rectangle, new UiRect(0.24f, 0.2f, 0.52f, 0.3f), new Color(0.86f, 0.3f, 0.25f))));
        Add(sprites, new Sprite(VideoBadge,
            new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, new Color(0.12f, 0.12f, 0.14f), 0.4f),
            new SpritePart(SpriteShape.Triangle, new UiRect(0.3f, 0.22f, 0.45f, 0.56f), Color.White, 0f, 0.2f, 90f)));
        Add(sprites, Sprite.Circle(Dot));
        // An accent border just inside a day card, its middle in the card's own colour.
        Add(sprites, new Sprite(CardRing,
            new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, InterfaceTemplates.Accent, 0.3f),
            new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.03f, 0.027f, 0.94f, 0.946f), s_card, 0.3f)));
    }

    /// <summary>Registers the templates under their keys; the window's close button runs <paramref name="daily"/>'s close.</summary>
    public static void Register(World world, DailyReward daily)
    {
        RegisterSprites(world);
        AssetCatalog assets = world.Assets;
        if (!assets.Contains(WindowKey)) assets.RegisterFactory(WindowKey, () => Window(daily));
        if (!assets.Contains(DayButtonKey)) assets.RegisterFactory(DayButtonKey, DayButton);
        if (!assets.Contains(RewardKey)) assets.RegisterFactory(RewardKey, Reward);
        if (!assets.Contains(PopupKey)) assets.RegisterFactory(PopupKey, Popup);
        if (!assets.Contains(ClaimKey)) assets.RegisterFactory(ClaimKey, Claim);
        if (!assets.Contains(ClaimVideoKey)) assets.RegisterFactory(ClaimVideoKey, ClaimVideo);
        if (!assets.Contains(SkipMarkKey)) assets.RegisterFactory(SkipMarkKey, SkipMark);
    }

    /// <summary>The window: a dimmed backdrop, a panel with its title, the day cards (transform 0, rows of four) and the
    /// one-button claims (transform 1), and a close button.</summary>
    public static SceneObject Window(DailyReward daily)
    {
        SceneObject root = Stretched(new SceneObject(WindowKey));
        Image dim = Stretched(Child(root, "Dim")).AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.6f);

        SceneObject panel = Child(root, "Panel");
        panel.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1380f, 900f));
        Picture(panel, Panel, InterfaceTemplates.PanelColor);
        Text title = Label(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 80f), 56f, "DR_Title", "Daily Rewards");
        title.Color = InterfaceTemplates.Accent;

        SceneObject days = Child(panel, "Days");
        days.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1280f, 680f));
        GridLayoutGroup grid = days.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(290f, 320f);
        grid.Spacing = new Vector2(40f, 36f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = UiAlignment.UpperCenter;

        SceneObject oneButton = Child(panel, "OneButtonClaims");
        oneButton.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(720f, 100f));
        HorizontalLayoutGroup row = oneButton.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30f;
        row.ChildAlignment = UiAlignment.MiddleCenter;

        Button close = CloseButton(panel);
        close.OnClick.Wire(daily.CloseDailyRewardWindow);

        DailyRewardUiManager ui = root.AddComponent<DailyRewardUiManager>();
        ui._Transforms.Add(days.Transform);
        ui._Transforms.Add(oneButton.Transform);
        ui._Buttons.Add(close);
        return root;
    }

    /// <summary>A day card: its title (text 0), the accent ring of the current day (object 0), the check mark of a
    /// completed day (object 1), the rewards' grid (transform 0) and the skip mark's place (transform 1).</summary>
    public static SceneObject DayButton()
    {
        var root = new SceneObject(DayButtonKey);
        root.Rect().SetSize(new Vector2(290f, 320f));
        Picture(root, Panel, s_card);
        Button button = root.AddComponent<Button>();

        SceneObject highlight = Child(root, "Highlight");
        Stretched(highlight);
        Picture(highlight, CardRing, Color.White).RaycastTarget = false;
        highlight.SetActive(false);

        Text title = Label(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(270f, 50f), 34f);
        title.Content = DailyReward.DefaultDayTitle;

        SceneObject rewards = Child(root, "Rewards");
        rewards.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(250f, 170f));
        GridLayoutGroup grid = rewards.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(170f, 170f);
        grid.Spacing = new Vector2(6f, 6f);
        grid.ChildAlignment = UiAlignment.MiddleCenter;

        SceneObject completed = Child(root, "Completed");
        completed.Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(64f, 64f));
        Picture(completed, Dot, s_done).RaycastTarget = false;
        Label(completed, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), 42f).Content = "✓";
        completed.SetActive(false);

        SceneObject skip = Child(root, "SkipMark");
        skip.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(250f, 56f));

        DailyRewardUiManager ui = root.AddComponent<DailyRewardUiManager>();
        ui._Objects.Add(highlight);
        ui._Objects.Add(completed);
        ui._Transforms.Add(rewards.Transform);
        ui._Transforms.Add(skip.Transform);
        ui._Buttons.Add(button);
        ui._Texts.Add(title);
        return root;
    }

    /// <summary>A reward element: its manager on the first child (picture, description) and the amount (text 0) on the
    /// root, so a completed day hides the picture and keeps "Completed" in view.</summary>
    public static SceneObject Reward()
    {
        var root = new SceneObject(RewardKey);
        root.Rect().SetSize(new Vector2(170f, 170f));

        SceneObject content = Stretched(Child(root, "Content"));
        SceneObject icon = Child(content, "Icon");
        icon.Rect().Set(new Vector2(0.22f, 0.42f), new Vector2(0.78f, 0.98f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image picture = icon.AddComponent<Image>();
        picture.RaycastTarget = false;
        Text description = Label(content, "Description", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(200f, 28f), 20f);
        description.Color = s_muted;

        Text amount = Label(root, "Amount", new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(220f, 44f), 34f);
        amount.Content = "X0";

        DailyRewardUiManager ui = content.AddComponent<DailyRewardUiManager>();
        ui._Images.Add(picture);
        ui._Texts.Add(amount);
        ui._Texts.Add(description);
        return root;
    }

    /// <summary>A day's popup: a dimmed backdrop, a panel with its close button (button 0), the claim buttons' row
    /// (transform 0) and the rewards' row (transform 1).</summary>
    public static SceneObject Popup()
    {
        SceneObject root = Stretched(new SceneObject(PopupKey));
        Image dim = Stretched(Child(root, "Dim")).AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.5f);

        SceneObject panel = Child(root, "Panel");
        panel.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 560f));
        Picture(panel, Panel, InterfaceTemplates.PanelColor);
        Label(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(640f, 64f), 44f, "DR_Reward", "Today's reward").Color = InterfaceTemplates.Accent;
        Button close = CloseButton(panel);

        SceneObject claims = Child(panel, "ClaimButtons");
        claims.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(720f, 100f));
        HorizontalLayoutGroup claimRow = claims.AddComponent<HorizontalLayoutGroup>();
        claimRow.Spacing = 30f;
        claimRow.ChildAlignment = UiAlignment.MiddleCenter;

        SceneObject rewards = Child(panel, "Rewards");
        rewards.Rect().Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(700f, 200f));
        HorizontalLayoutGroup rewardRow = rewards.AddComponent<HorizontalLayoutGroup>();
        rewardRow.Spacing = 30f;
        rewardRow.ChildAlignment = UiAlignment.MiddleCenter;

        DailyRewardUiManager ui = root.AddComponent<DailyRewardUiManager>();
        ui._Buttons.Add(close);
        ui._Transforms.Add(claims.Transform);
        ui._Transforms.Add(rewards.Transform);
        return root;
    }

    /// <summary>The claim button: an accent button reading "Claim".</summary>
    public static SceneObject Claim()
    {
        var root = new SceneObject(ClaimKey);
        root.Rect().SetSize(new Vector2(300f, 100f));
        Picture(root, Panel, InterfaceTemplates.Accent);
        root.AddComponent<Button>();
        Label(root, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 80f), 42f, "DR_Claim", "Claim");
        return root;
    }

    /// <summary>The claim after a video: its multiplier label (text 0) beside a video badge.</summary>
    public static SceneObject ClaimVideo()
    {
        var root = new SceneObject(ClaimVideoKey);
        root.Rect().SetSize(new Vector2(300f, 100f));
        Picture(root, Panel, s_video);
        root.AddComponent<Button>();
        Text label = Label(root, "Label", new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(180f, 80f), 44f);
        label.Content = "2X ";
        SceneObject badge = Child(root, "VideoBadge");
        badge.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(80f, 0f), new Vector2(76f, 56f));
        Picture(badge, VideoBadge, Color.White).RaycastTarget = false;
        DailyRewardUiManager ui = root.AddComponent<DailyRewardUiManager>();
        ui._Texts.Add(label);
        return root;
    }

    /// <summary>The skip mark on the next day's card: "skip ▶▶" and a video badge; it never takes the pointer, so a tap
    /// reaches the card.</summary>
    public static SceneObject SkipMark()
    {
        var root = new SceneObject(SkipMarkKey);
        root.Rect().SetSize(new Vector2(250f, 56f));
        Picture(root, Panel, s_skip).RaycastTarget = false;
        Label(root, "Label", new Vector2(0.5f, 0.5f), new Vector2(-30f, 0f), new Vector2(180f, 50f), 30f, "DR_Skip", "skip ▶▶");
        SceneObject badge = Child(root, "VideoBadge");
        badge.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(56f, 42f));
        Picture(badge, VideoBadge, Color.White).RaycastTarget = false;
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return root;
    }

    /// <summary>The main menu's entry: a calendar icon with a red dot (the notification) at its corner, at the top right
    /// under the currency bars, clear of the chest slots' column that opens upwards from the bottom right.</summary>
    public static (Button Button, SceneObject Dot) EntryButton(SceneObject parent)
    {
        SceneObject obj = Child(parent, "DailyRewardButton");
        obj.Rect().Place(new Vector2(1f, 1f), new Vector2(-120f, -210f), new Vector2(130f, 130f));
        Picture(obj, CalendarIcon, Color.White);
        Button button = obj.AddComponent<Button>();
        SceneObject dot = Child(obj, "NotificationDot");
        dot.Rect().Place(new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(40f, 40f));
        Picture(dot, Dot, new Color(0.92f, 0.2f, 0.2f)).RaycastTarget = false;
        dot.SetActive(false);
        return (button, dot);
    }

    // ---- kit ----------------------------------------------------------------------------------------------------------

    private static void Add(SpriteCatalogue sprites, Sprite sprite)
    {
        if (!sprites.Contains(sprite.Name)) sprites.Register(sprite);
    }

    private static SceneObject Stretched(SceneObject obj)
    {
        obj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return obj;
    }

    private static Image Picture(SceneObject obj, string sprite, Color color)
    {
        Image image = obj.AddComponent<Image>();
        image.SpriteName = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A centred label; with a term, a localize component shows the term (the fallback text stands until it
    /// writes).</summary>
    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        string? term = null, string? fallback = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, position, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        if (fallback is not null) text.Content = fallback;
        if (term is not null)
        {
            Localize localize = obj.AddComponent<Localize>();
            localize.Target = text;
            localize.Term = term;
        }
        return text;
    }

    private static Button CloseButton(SceneObject panel)
    {
        SceneObject obj = Child(panel, "CloseButton");
        obj.Rect().Place(new Vector2(1f, 1f), new Vector2(-56f, -56f), new Vector2(72f, 72f));
        Picture(obj, Panel, s_close);
        Button button = obj.AddComponent<Button>();
        Label(obj, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), 40f).Content = "✕";
        return button;
    }
}
