/*
 * Registers shape-drawn sprites and one factory per chest screen or piece, so a world can build
 * any of them by key. RegisterAll runs first: it fills the sprite catalogue, then hands the
 * template methods to the asset catalogue. Each template method builds a SceneObject tree with the
 * small helpers (Ui, Stretch, Img, Label, Btn, Dialog, Rows) and returns its root. Screens and
 * composite pieces carry a QXB_ChestUIAssigner whose lists are plain and unnamed, so the order of
 * the Add calls is a contract with whoever reads them. Objects that must not show at first are
 * built and then set inactive.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.chestsytem.runtime;
using quillmoor.localization.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The chest screens and pieces: slots (the temporary one with a padlock and a video badge), the opening screen with
/// its chest clips, pips and claim buttons, a flying reward, a content row, the video offer, the interval screens, the
/// slotting animation, the folding slots panel with its thumbnail, and the reward selection. Each fills its reference
/// holder's lists at the positions the chest controller reads. Chest pictures are shapes in the rarity tints.
/// </summary>
public static class ChestTemplates
{
    /// <summary>
    /// Each of these keys serves twice: as the catalogue key in RegisterAll and as the name of the
    /// root object its template builds. Two equal keys would leave the second factory unregistered,
    /// because a key already present is kept.
    /// </summary>
    public const string Slot = "ChestSlot";
    public const string TemporarySlot = "ChestTemporarySlot";
    public const string Opening = "ChestOpening";
    public const string Reward = "ChestReward";
    public const string ContentRow = "ChestContentRow";
    public const string Offer = "ChestOffer";
    public const string IntervalInfo = "ChestIntervalInfo";
    public const string IntervalLose = "ChestIntervalLose";
    public const string Slotting = "ChestSlotting";
    public const string Panel = "ChestSlotsPanel";
    public const string Selection = "ChestSelection";
    public const string Choice = "ChestChoice";

    /// <summary>
    /// The slot cell, the height of the slotting row, the panel's grid cells and the panel's open
    /// places are all computed from this size, so they change together. With the spacing below, the
    /// step from one slot to the next is 150 + 16 = 166.
    /// </summary>
    public const float SlotSize = 150f;
    public const float SlotSpacing = 16f;

    /// <summary>
    /// The alpha of 0.94 is used for dialogs; the folding panel takes the same colour but starts
    /// with alpha 0.
    /// </summary>
    private static readonly Color s_panel = new(0.10f, 0.12f, 0.16f, 0.94f);
    /// <summary>
    /// Used in two ways: as the tint of the white "Chest_Cell" sprite on ordinary slots and the
    /// thumbnail, and drawn into the temporary slot's sprites, whose image stays white. A change
    /// here reaches the second use only where those sprites are not registered yet.
    /// </summary>
    private static readonly Color s_cell = new(0.2f, 0.23f, 0.3f, 1f);
    private static readonly Color s_accent = new(0.16f, 0.62f, 0.95f);
    /// <summary>
    /// Marks what leads to a video: the badge picture and the video buttons use it, while the
    /// ordinary actions beside them use the accent colour or their own.
    /// </summary>
    private static readonly Color s_video = new(0.95f, 0.55f, 0.15f);
    /// <summary>
    /// The opening screen repeats these three numbers for its chest body, so change both or the
    /// large chest will no longer match the pictures.
    /// </summary>
    private static readonly Color s_wood = new(0.55f, 0.34f, 0.16f);

    /// <summary>The name of a kind's state picture: [0] closed, [1] with a clock, [2] open with rays.</summary>
    public static string ChestSprite(QXB_ChestsManager.Rarity rarity, int state) => "Chest_" + rarity + "_" + state;

    /// <summary>Sprites of the chest pieces: three per rarity, tinted by the rarity's colour, and the small icons.</summary>
    public static void RegisterSprites(World world)
    {
        // Sprites are looked up by name, so the names given here must match the strings used in
        // the templates below. Parts are listed from back to front: a backing shape comes before
        // the detail that lies on it.
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        foreach (QXB_ChestsManager.Rarity r in Enum.GetValues<QXB_ChestsManager.Rarity>())
        {
            Color tint = QXB_ChestsManager.GetRarityColor(r);
            // The metal band is the rarity colour moved 35% of the way to a dark brown. A pure
            // white tint, for example, would give a red of 1 + (0.25 - 1) × 0.35 = 0.7375, so the
            // band stays related to the lid but darker.
            Color trim = Color.Lerp(tint, new Color(0.25f, 0.2f, 0.1f), 0.35f);
            var body = new SpritePart(SpriteShape.RoundedRectangle, R(0.1f, 0.1f, 0.9f, 0.58f), s_wood, 0.2f);
            var band = new SpritePart(SpriteShape.Rectangle, R(0.1f, 0.3f, 0.9f, 0.38f), trim);
            var lid = new SpritePart(SpriteShape.RoundedRectangle, R(0.08f, 0.56f, 0.92f, 0.78f), tint, 0.5f);
            var lockPart = new SpritePart(SpriteShape.RoundedRectangle, R(0.44f, 0.42f, 0.56f, 0.6f), new Color(0.95f, 0.85f, 0.3f), 0.3f);
            Register(sprites, ChestSprite(r, 0), body, band, lid, lockPart);
            // State 1 is the closed chest plus a clock in the upper right corner: a pale disc, its
            // rim and one hand. The disc spans 0.6 to 0.98, so its centre is 0.79; the hand spans
            // 0.78 to 0.8 across and starts at 0.78, which puts its foot on that centre.
            Register(sprites, ChestSprite(r, 1), body, band, lid, lockPart,
                new SpritePart(SpriteShape.Circle, R(0.6f, 0.6f, 0.98f, 0.98f), new Color(0.95f, 0.95f, 0.95f)),
                new SpritePart(SpriteShape.Ring, R(0.6f, 0.6f, 0.98f, 0.98f), new Color(0.2f, 0.2f, 0.25f), 0f, 0.2f),
                new SpritePart(SpriteShape.Rectangle, R(0.78f, 0.78f, 0.8f, 0.92f), new Color(0.2f, 0.2f, 0.25f)));
            // The three rays come first so that the chest covers their lower ends. The outer two
            // are turned by 30 and -30 degrees, the lid is a thinner strip than the closed one,
            // and the lock is left out in favour of a bright circle at the opening.
            Register(sprites, ChestSprite(r, 2),
                new SpritePart(SpriteShape.Triangle, R(0.0f, 0.55f, 0.3f, 1f), tint with { A = 0.6f }, 0f, 0.2f, 30f),
                new SpritePart(SpriteShape.Triangle, R(0.35f, 0.6f, 0.65f, 1f), tint with { A = 0.6f }),
                new SpritePart(SpriteShape.Triangle, R(0.7f, 0.55f, 1f, 1f), tint with { A = 0.6f }, 0f, 0.2f, -30f),
                body, band,
                new SpritePart(SpriteShape.RoundedRectangle, R(0.1f, 0.62f, 0.9f, 0.74f), tint, 0.5f),
                new SpritePart(SpriteShape.Circle, R(0.35f, 0.5f, 0.65f, 0.7f), new Color(1f, 0.9f, 0.35f)));
        }
        Register(sprites, "Chest_Padlock",
            new SpritePart(SpriteShape.RoundedRectangle, R(0.2f, 0.1f, 0.8f, 0.6f), new Color(0.8f, 0.8f, 0.85f), 0.2f),
            new SpritePart(SpriteShape.Ring, R(0.3f, 0.4f, 0.7f, 0.9f), new Color(0.8f, 0.8f, 0.85f), 0f, 0.3f));
        // The triangle is turned by -90 degrees to lie on its side as a play mark.
        Register(sprites, "Chest_Video",
            new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, s_video, 0.4f),
            new SpritePart(SpriteShape.Triangle, R(0.3f, 0.2f, 0.8f, 0.8f), Color.White, 0f, 0.2f, -90f));
        // Drawn in plain white so that the colour of the image using it decides the look; slots,
        // the thumbnail and the opening screen's chest parts share this one sprite in different
        // tints.
        Register(sprites, "Chest_Cell", new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, Color.White, 0.25f));
        // A temporary slot's cells carry their own colours (its image is untinted), so that the unlocked cell also reads
        // as a picture of the slot in the unlock offer: a cell with an open padlock.
        var tempCell = new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, s_cell, 0.25f);
        Register(sprites, "Chest_TempCellLocked", tempCell,
            new SpritePart(SpriteShape.RoundedRectangle, R(0.33f, 0.22f, 0.67f, 0.52f), new Color(0.75f, 0.75f, 0.8f), 0.2f),
            new SpritePart(SpriteShape.Ring, R(0.38f, 0.42f, 0.62f, 0.72f), new Color(0.75f, 0.75f, 0.8f), 0f, 0.3f));
        Register(sprites, "Chest_TempCell", tempCell,
            new SpritePart(SpriteShape.Ring, R(0.5f, 0.44f, 0.74f, 0.74f), new Color(0.95f, 0.85f, 0.3f), 0f, 0.3f),
            new SpritePart(SpriteShape.RoundedRectangle, R(0.26f, 0.22f, 0.6f, 0.52f), new Color(0.95f, 0.85f, 0.3f), 0.2f));
        // Icons of the currencies the chests pay, unless the currency screens have drawn their own.
        Register(sprites, "Icon_Gold", new SpritePart(SpriteShape.Circle, R(0.1f, 0.1f, 0.9f, 0.9f), new Color(0.98f, 0.78f, 0.2f)),
            new SpritePart(SpriteShape.Ring, R(0.22f, 0.22f, 0.78f, 0.78f), new Color(0.85f, 0.6f, 0.1f), 0f, 0.15f));
        // Two triangles share the edge at height 0.5. The lower one is turned by 180 degrees so
        // that it points down, and together they form the gem.
        Register(sprites, "Icon_Diamond", new SpritePart(SpriteShape.Triangle, R(0.15f, 0.5f, 0.85f, 0.85f), new Color(0.5f, 0.9f, 1f)),
            new SpritePart(SpriteShape.Triangle, R(0.15f, 0.1f, 0.85f, 0.5f), new Color(0.3f, 0.75f, 0.95f), 0f, 0.2f, 180f));
        // Also the bar shape of a slot's countdown fill, not only of the tap pips, so a change of
        // outline shows in both places.
        Register(sprites, "Chest_Pip", new SpritePart(SpriteShape.RoundedRectangle, SpritePart.Full, Color.White, 0.5f));
        Register(sprites, "Chest_PipLast", new SpritePart(SpriteShape.Circle, SpritePart.Full, Color.White));
    }

    /// <summary>A part's area from its corners.</summary>
    private static UiRect R(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    /// <summary>
    /// The first registration of a name wins. This lets another screen supply its own "Icon_Gold"
    /// or "Icon_Diamond" beforehand, and makes a second run over the same catalogue leave it
    /// unchanged; it also means a changed picture under an existing name is ignored.
    /// </summary>
    private static void Register(SpriteCatalogue sprites, string name, params SpritePart[] parts)
    {
        if (!sprites.Contains(name)) sprites.Register(new Sprite(name, parts));
    }

    /// <summary>Registers every chest template in the catalogue under its key; reward rows are localized through
    /// <paramref name="localization"/> (none: their fallback texts).</summary>
    public static void RegisterAll(World world, QXB_LocalizationSource? localization)
    {
        // Comes before the factories because the templates refer to sprites by name, and the
        // temporary slot and the pips fetch theirs from the catalogue while they are being built.
        RegisterSprites(world);
        AssetCatalog assets = world.Assets;
        void Add(string key, Func<SceneObject> make)
        {
            // A key that is already taken keeps its asset, so a world can provide its own version
            // of a piece by registering it before this call. What is passed on is the method that
            // builds the piece, not a finished object.
            if (!assets.Contains(key)) assets.RegisterFactory(key, make);
        }
        Add(Slot, () => SlotTemplate(Slot, temporary: false));
        Add(TemporarySlot, () => SlotTemplate(TemporarySlot, temporary: true));
        Add(Opening, OpeningScreen);
        // The lambda captures the localization source, so rows built later through this factory
        // use the source given at registration, including none.
        Add(Reward, () => RewardTemplate(localization));
        Add(ContentRow, () => ContentRowTemplate(localization));
        Add(Offer, OfferScreen);
        Add(IntervalInfo, IntervalInfoScreen);
        Add(IntervalLose, LoseScreen);
        Add(Slotting, SlottingTemplate);
        Add(Panel, PanelTemplate);
        Add(Selection, SelectionScreen);
        Add(Choice, () => ChoiceTemplate(localization));
    }

    // ---- kit -------------------------------------------------------------------------------------------------------

    private static SceneObject Ui(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject o = Child(parent, name);
        // The anchor picks a point of the parent as a fraction of its size, and the position is an
        // offset from that point with y going up. The slot's video badge, for example, uses anchor
        // (1, 1) and offset (-22, -22), which puts it just inside the top right corner.
        o.Rect().Place(anchor, position, size);
        return o;
    }

    /// <summary>
    /// Anchors on opposite corners with zero offset and zero size make the object cover its parent
    /// whatever size the parent has, which Ui cannot do because it takes a fixed size.
    /// </summary>
    private static SceneObject Stretch(SceneObject parent, string name)
    {
        SceneObject o = Child(parent, name);
        o.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return o;
    }

    /// <summary>
    /// A null sprite is used for flat areas such as the dim overlays, and for pictures that get
    /// their sprite later. Raycasts are off unless asked for, so that decoration does not take the
    /// clicks meant for a button under it.
    /// </summary>
    private static Image Img(SceneObject o, string? sprite, Color color, bool raycast = false)
    {
        Image i = o.AddComponent<Image>();
        i.SpriteName = sprite;
        i.Color = color;
        i.RaycastTarget = raycast;
        return i;
    }

    /// <summary>
    /// Raycasts are turned off because labels lie on top of buttons; otherwise the text would catch
    /// the click instead of the button's image.
    /// </summary>
    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string text = "")
    {
        SceneObject o = Ui(parent, name, anchor, position, size);
        Text t = o.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = UiAlignment.MiddleCenter;
        t.RaycastTarget = false;
        t.Content = text;
        return t;
    }

    /// <summary>
    /// The image is made a raycast target because it is the area that receives the click. The label
    /// covers the whole button and its font follows the height: 90 high gives 37.8, 56 high gives
    /// 23.52. Callers take the label through the out parameter to attach a localization term, or
    /// discard it.
    /// </summary>
    private static Button Btn(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string text, out Text label)
    {
        SceneObject o = Ui(parent, name, anchor, position, size);
        Img(o, InterfaceTemplates.PanelSprite, color, raycast: true);
        Button b = o.AddComponent<Button>();
        label = Label(o, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, size.Y * 0.42f, text);
        return b;
    }

    /// <summary>A screen root: a full-canvas element the UI manager opens without animation.</summary>
    private static (SceneObject Root, QXB_ChestUIAssigner Ui) ScreenRoot(string name)
    {
        var root = new SceneObject(name);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.OpenAnimation = new AnimationOptions();
        element.CloseAnimation = new AnimationOptions();
        // Closing destroys the screen, so templates need only set up the state for one showing and
        // hold no code that resets it.
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        return (root, ui);
    }

    /// <summary>
    /// Every call adds another TweenAnimation to the host, so one object may carry several: a
    /// slot's chest has two and a pip has three. Keep the returned reference, since looking the
    /// component up by type would not tell them apart.
    /// </summary>
    private static TweenAnimation Tweens(SceneObject host, params TweenDefinition[] definitions)
    {
        TweenAnimation a = host.AddComponent<TweenAnimation>();
        a.Definitions.AddRange(definitions);
        return a;
    }

    /// <summary>
    /// Punches x and y by the same amount and leaves z alone, so a flat element pulses without
    /// being distorted.
    /// </summary>
    private static TweenDefinition Punch(SceneObject target, float amount, float duration) =>
        new() { Target = target, Kind = TweenAnimationKind.PunchScale, To = new Vector3(amount, amount, 0f), Duration = duration };

    // ---- slots -----------------------------------------------------------------------------------------------------

    /// <summary>A slot cell: background, chest picture, countdown text and fill, video badge; a temporary slot adds a
    /// padlock (its countdown carrier) and starts locked.</summary>
    public static SceneObject SlotTemplate(string name, bool temporary)
    {
        var root = new SceneObject(name);
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize, SlotSize));
        // A locked temporary slot shows a padlock on its cell; unlocked it takes the open padlock's cell.
        Image bg = temporary ? Img(root, "Chest_TempCellLocked", Color.White, raycast: true) : Img(root, "Chest_Cell", s_cell, raycast: true);
        Button button = root.AddComponent<Button>();
        QXB_ChestSlot slot = root.AddComponent<QXB_ChestSlot>();
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        slot.uiAssigner = ui;
        slot.slotImage = bg;
        // Both flags follow from the one parameter: an ordinary slot is a default one and active
        // from the start, a temporary one is neither until it is unlocked.
        slot.isDefaultSlot = !temporary;
        slot.isActive = !temporary;
        // Fetched while the slot is built, so the sprite must be registered by then. Without a
        // current world, or for an ordinary slot, the field is null.
        slot.activeTemporarySlotSprite = temporary ? World.Current?.System<SpriteCatalogue>().Get("Chest_TempCell") : null;

        SceneObject chest = Ui(root, "Chest", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(120f, 120f));
        slot.chestImage = Img(chest, null, Color.White);
        // An empty slot has no chest sprite, and an enabled white image without one would show as
        // a plain square; the component is therefore disabled while its object stays active to
        // host the two chest tweens.
        slot.chestImage.IsEnabled = false;
        SceneObject fill = Ui(root, "Fill", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(130f, 10f));
        slot.slotCountDownImage = Img(fill, "Chest_Pip", s_accent);
        slot.slotCountDownImage.Type = ImageType.Filled;
        Text countdown = Label(root, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(150f, 34f), 26f);
        slot.countdownText = countdown;
        slot.countdownTextGO = countdown.SceneObject;
        SceneObject badge = Ui(root, "Video", new Vector2(1f, 1f), new Vector2(-22f, -22f), new Vector2(40f, 32f));
        Img(badge, "Chest_Video", Color.White);
        slot.rvImage = badge;
        badge.SetActive(false);
        // Position 0 is the cell's background and position 1 the chest picture. The same images
        // are also held in the slot's own fields, so replacing one means changing both.
        ui._Images.Add(bg);
        ui._Images.Add(slot.chestImage);
        // The start value is given explicitly, so the slot grows from nothing to full size each
        // time, whatever scale it has when the tween starts.
        slot.EnableAnim = Tweens(root, new TweenDefinition
        {
            Target = root, Kind = TweenAnimationKind.Scale, From = Vector3.Zero, HasFrom = true, To = Vector3.One, Duration = 0.25f, Ease = Ease.OutBack,
        });
        slot.ChestSlottedAnim = Tweens(chest, Punch(chest, 0.25f, 0.35f));
        slot.ChestReadyAnim = Tweens(chest, Punch(chest, 0.3f, 0.5f));
        button.OnClick.Wire(slot.ButtonClicked);
        return root;
    }

    // ---- opening screen ----------------------------------------------------------------------------------------------

    /// <summary>The opening screen: a dark overlay, a chest of body and lid driven by an animator whose clips call the
    /// opening control (drop 0.6 s, turn 0.3 s, open 0.8 s), the tap pips, a "Tap!" hint, reward targets, "Claim" and
    /// "Claim ×2" (a video).</summary>
    public static SceneObject OpeningScreen()
    {
        (SceneObject root, QXB_ChestUIAssigner ui) = ScreenRoot(Opening);
        // Created first so that it lies behind everything else on the screen. As a raycast target
        // it also keeps clicks from reaching what is under the screen.
        SceneObject dim = Stretch(root, "Dim");
        Img(dim, null, new Color(0f, 0f, 0f, 0.78f), raycast: true);

        SceneObject chest = Ui(root, "Chest", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(300f, 300f));
        Button tap = chest.AddComponent<Button>();
        // Fully transparent, but still a raycast target: it gives the tap button one 300 × 300
        // area over body and lid, including the gaps between them.
        Img(chest, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        SceneObject body = Ui(chest, "Body", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(260f, 150f));
        Img(body, "Chest_Cell", new Color(0.55f, 0.34f, 0.16f));
        SceneObject lid = Ui(chest, "Lid", new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(280f, 70f));
        Img(lid, "Chest_Cell", new Color(0.85f, 0.65f, 0.2f));

        QXB_ChestOpeningAnimControl control = root.AddComponent<QXB_ChestOpeningAnimControl>();
        Animator animator = root.AddComponent<Animator>();
        var clips = new AnimatorController("ChestOpening");
        clips.AddTrigger("Drop").AddTrigger("Turn").AddTrigger("Open");
        AnimatorLayer layer = clips.AddLayer("Base");
        layer.AddState("Idle", 1f, loop: true);
        // Event times are fractions of the state's length, so 0.4 / 0.6 fires 0.4 s into the 0.6 s
        // drop, when the chest touches the ground. Clicking is enabled by the event at 1, the end
        // of the drop. Changing the length means changing the divisor too.
        layer.AddState("Drop", 0.6f).AddEvent(0.4f / 0.6f, nameof(QXB_ChestOpeningAnimControl.DropTouchGroundChest))
            .AddEvent(1f, nameof(QXB_ChestOpeningAnimControl.SetCanClick)).To("Idle").AtExitTime();
        layer.AddState("Turn", 0.3f).To("Idle").AtExitTime();
        // The cover opens at 0.3 s of 0.8 s and the end reports the chest as opened. Unlike the
        // other two clips this one has no way back to "Idle", so the animator stays here once the
        // chest is open.
        layer.AddState("Open", 0.8f).AddEvent(0.3f / 0.8f, nameof(QXB_ChestOpeningAnimControl.ChestCoverOpenFunc))
            .AddEvent(1f, nameof(QXB_ChestOpeningAnimControl.ChestOpened));
        layer.FromAnyState("Drop").OnTrigger("Drop");
        // Lets a tap during a running turn start the 0.3 s turn again; without it the trigger
        // could not re-enter the state it is already in.
        layer.FromAnyState("Turn").OnTrigger("Turn").CanTransitionToSelf = true;
        layer.FromAnyState("Open").OnTrigger("Open");
        animator.Controller = clips;
        control.animator = animator;
        QXB_ChestOpeningTweens moves = root.AddComponent<QXB_ChestOpeningTweens>();
        // The moving body is the whole chest object, not the child named "Body". The lid is a
        // child of the chest, so it follows these moves and adds its own when opening.
        moves.body = chest.Transform;
        moves.lid = lid.Transform;
        // The animator's states carry only timing and events. The visible movement comes from
        // these tweens, which the control starts through its three events.
        control.DropEvent.Wire(moves.Drop);
        control.TurnEvent.Wire(moves.Turn);
        control.OpenEvent.Wire(moves.Open);
        // Must be added before the "Claim ×2" button is wired below, because that line fetches
        // this component and assumes it exists.
        root.AddComponent<QXB_ChestSystemAdIntegration>();

        // The two buttons are centred 170 left and right of the middle and are 280 wide, which
        // leaves a gap of 340 - 280 = 60 between them.
        Button claim = Btn(root, "Claim", new Vector2(0.5f, 0f), new Vector2(-170f, 110f), new Vector2(280f, 90f), s_accent, "Claim", out Text claimText);
        Button twice = Btn(root, "ClaimTwice", new Vector2(0.5f, 0f), new Vector2(170f, 110f), new Vector2(280f, 90f), s_video, "Claim ×2", out Text twiceText);
        claimText.SceneObject.AddComponent<Localize>().Term = "QXB_CS_Claim";
        twiceText.SceneObject.AddComponent<Localize>().Term = "QXB_CS_ClaimTwice";
        // The claim button and the tap area go into different lists, each at position 0. "Claim
        // ×2" is in neither; its click is wired directly to the video request, and only its object
        // is listed, for showing and hiding.
        ui._Buttons.Add(claim);
        ui._Buttons2.Add(tap);
        SceneObject opened = Ui(root, "Opened", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // Order: claim, claim twice, then an empty object that marks the opened state. The two
        // buttons start hidden so that nothing can be claimed before the chest is open.
        ui._Objects.Add(claim.SceneObject);
        ui._Objects.Add(twice.SceneObject);
        ui._Objects.Add(opened);
        claim.SceneObject.SetActive(false);
        twice.SceneObject.SetActive(false);
        twice.OnClick.Wire(root.GetComponent<QXB_ChestSystemAdIntegration>()!.RequestVideo);

        Text hint = Label(root, "TapHint", new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(400f, 60f), 44f, "Tap!");
        hint.SceneObject.AddComponent<Localize>().Term = "QXB_CS_Tap";
        hint.SceneObject.SetActive(false);
        Text ready = Label(root, "ReadyHint", new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(400f, 60f), 44f, "Open!");
        ready.SceneObject.AddComponent<Localize>().Term = "QXB_CS_Open";
        ready.SceneObject.SetActive(false);
        // Position 0 is the "Tap!" hint and position 1 the "Open!" hint. They occupy the same
        // place, so at most one of them should be active at a time.
        ui._Objects3.Add(hint.SceneObject);
        ui._Objects3.Add(ready.SceneObject);

        SceneObject targets = Ui(root, "RewardTargets", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(900f, 160f));
        HorizontalLayoutGroup row = targets.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30f;
        row.ChildAlignment = UiAlignment.MiddleCenter;
        // Position 0 is the row that receives the reward targets, position 1 the chest they come
        // from. The pip row goes into the second list instead, so these positions do not depend on
        // it.
        ui._Transforms.Add(targets.Transform);
        ui._Transforms.Add(chest.Transform);
        SceneObject pips = Ui(root, "Pips", new Vector2(0.5f, 0.5f), new Vector2(0f, -240f), new Vector2(600f, 40f));
        HorizontalLayoutGroup pipRow = pips.AddComponent<HorizontalLayoutGroup>();
        pipRow.Spacing = 14f;
        pipRow.ChildAlignment = UiAlignment.MiddleCenter;
        ui._Transforms2.Add(pips.Transform);
        ui._UIAssigners.Add(PipTemplate(root));
        // Position 0 pulses the chest, position 1 pulses the "Open!" hint. The second tween sits
        // on the hint itself, which is inactive at this point.
        ui._TweenAnimations.Add(Tweens(chest, Punch(chest, 0.12f, 0.25f)));
        ui._TweenAnimations.Add(Tweens(ready.SceneObject, Punch(ready.SceneObject, 0.3f, 0.4f)));
        return root;
    }

    /// <summary>One tap pip (inactive template inside the opening screen): a bar that fills, two sprite images,
    /// sprites of ordinary and last pips, and its four tweens.</summary>
    private static QXB_ChestUIAssigner PipTemplate(SceneObject screen)
    {
        SceneObject pip = Ui(screen, "Pip", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 26f));
        QXB_ChestUIAssigner ui = pip.AddComponent<QXB_ChestUIAssigner>();
        Image back = Img(Ui(pip, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 26f)), "Chest_Pip", new Color(0.3f, 0.32f, 0.38f));
        Image bar = Img(Ui(pip, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66f, 22f)), "Chest_Pip", s_accent);
        bar.Type = ImageType.Filled;
        Image cap = Img(Ui(pip, "Cap", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(18f, 18f)), "Chest_PipLast", Color.White);
        // The list order differs from the order of creation on purpose to notice: the back is
        // created first so that it lies behind the bar, yet the bar is at position 0, the back at
        // 1 and the cap at 2.
        ui._Images.Add(bar);
        ui._Images.Add(back);
        ui._Images.Add(cap);
        SpriteCatalogue? sprites = World.Current?.System<SpriteCatalogue>();
        // Three ordinary sprites fill positions 0 to 2 and the round one for the last pip is at 3;
        // the repeated name keeps that position. Without a current world no sprite is added.
        foreach (string n in new[] { "Chest_Pip", "Chest_Pip", "Chest_Pip", "Chest_PipLast" })
        {
            if (sprites?.Get(n) is { } s) ui._Sprites.Add(s);
        }
        // Written out in full because Punch has no parameter for loops. This looping pulse is at
        // position 0, followed by two single punches of the pip and one of its cap.
        ui._TweenAnimations.Add(Tweens(pip, new TweenDefinition { Target = pip, Kind = TweenAnimationKind.PunchScale, To = new Vector3(0.15f, 0.15f, 0f), Duration = 0.6f, Loops = -1 }));
        ui._TweenAnimations.Add(Tweens(pip, Punch(pip, 0.3f, 0.3f)));
        ui._TweenAnimations.Add(Tweens(pip, Punch(pip, 0.25f, 0.3f)));
        ui._TweenAnimations.Add(Tweens(cap.SceneObject, Punch(cap.SceneObject, 0.4f, 0.3f)));
        // Only a pattern to copy, so it is hidden and never takes a place in the pip row, which is
        // a separate object.
        pip.SetActive(false);
        return ui;
    }

    // ---- small pieces ----------------------------------------------------------------------------------------------

    /// <summary>A reward row localized through <paramref name="localization"/> (when given).</summary>
    private static QXB_ChestContentUI Row(SceneObject root, QXB_LocalizationSource? localization)
    {
        QXB_ChestContentUI row = root.AddComponent<QXB_ChestContentUI>();
        row.LocalizationSource = localization;
        return row;
    }

    /// <summary>A reward flying out of the chest: icon and amount.</summary>
    public static SceneObject RewardTemplate(QXB_LocalizationSource? localization = null)
    {
        var root = new SceneObject(Reward);
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        QXB_ChestContentUI row = Row(root, localization);
        // The icon has no sprite yet; it and the amount are reached through the row's fields, and
        // there is no name label on this piece.
        row.Icon = Img(Ui(root, "Icon", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(90f, 90f)), null, Color.White);
        row.Amount = Label(root, "Amount", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(140f, 36f), 32f);
        return root;
    }

    /// <summary>A content row: icon, name, amount and an optional drop chance.</summary>
    public static SceneObject ContentRowTemplate(QXB_LocalizationSource? localization = null)
    {
        var root = new SceneObject(ContentRow);
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 64f));
        Img(root, InterfaceTemplates.PanelSprite, new Color(0.18f, 0.2f, 0.26f));
        QXB_ChestContentUI row = Row(root, localization);
        row.Icon = Img(Ui(root, "Icon", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(52f, 52f)), null, Color.White);
        // Columns are placed by fractions of the 460 wide row. The name is centred at 0.4 × 460 =
        // 184 and spans 94 to 274, clear of the icon, whose right edge is at 40 + 26 = 66.
        row.Name = Label(root, "Name", new Vector2(0.4f, 0.5f), Vector2.Zero, new Vector2(180f, 50f), 28f);
        row.Amount = Label(root, "Amount", new Vector2(0.72f, 0.5f), Vector2.Zero, new Vector2(100f, 50f), 28f);
        SceneObject chance = Ui(root, "Chance", new Vector2(0.9f, 0.5f), Vector2.Zero, new Vector2(80f, 50f));
        // The root and its text are held separately so that the whole column can be shown or
        // hidden at once. It starts hidden, since a drop chance is optional.
        row.dropChancesRoot = chance;
        row.dropchancesText = Label(chance, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 50f), 24f);
        chance.SetActive(false);
        return root;
    }

    /// <summary>
    /// The dim layer is added first and so lies behind the panel. Both take raycasts: the first
    /// blocks the view below, the second keeps clicks on the panel's empty parts from reaching the
    /// dim layer. The panel is returned so that callers anchor their content to it and not to the
    /// screen.
    /// </summary>
    private static SceneObject Dialog(SceneObject root, Vector2 size)
    {
        Img(Stretch(root, "Dim"), null, new Color(0f, 0f, 0f, 0.6f), raycast: true);
        SceneObject panel = Ui(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Img(panel, InterfaceTemplates.PanelSprite, s_panel, raycast: true);
        return panel;
    }

    /// <summary>
    /// Starts empty; the layout group stacks whatever is added later with a gap of 8. Callers
    /// register the result themselves, because its list and position differ from screen to screen.
    /// </summary>
    private static SceneObject Rows(SceneObject parent, Vector2 position, Vector2 size)
    {
        SceneObject rows = Ui(parent, "Rows", new Vector2(0.5f, 0.5f), position, size);
        VerticalLayoutGroup v = rows.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 8f;
        return rows;
    }

    /// <summary>The video offer: the chest or slot picture, a countdown, the content rows, a claim-amount line, close
    /// and the watch button ("Watch to open now" / "Watch to unlock").</summary>
    public static SceneObject OfferScreen()
    {
        (SceneObject root, QXB_ChestUIAssigner ui) = ScreenRoot(Offer);
        SceneObject panel = Dialog(root, new Vector2(640f, 720f));
        ui._Images.Add(Img(Ui(panel, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(200f, 200f)), null, Color.White));
        Button close = Btn(panel, "Close", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(56f, 56f), new Color(0.35f, 0.38f, 0.44f), "X", out _);
        ui._Buttons.Add(close);
        SceneObject countdown = Ui(panel, "Countdown", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(300f, 50f));
        // Objects and texts run in parallel: the countdown is at position 0 of both lists, the
        // claim amount at position 1. Each text is a child of its object, so hiding the object
        // hides the text as well.
        ui._Objects.Add(countdown);
        ui._Texts.Add(Label(countdown, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 50f), 38f));
        countdown.SetActive(false);
        SceneObject claim = Ui(panel, "ClaimAmount", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(560f, 40f));
        ui._Objects.Add(claim);
        ui._Texts.Add(Label(claim, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 40f), 24f));
        claim.SetActive(false);
        ui._Transforms.Add(Rows(panel, new Vector2(0f, -10f), new Vector2(480f, 220f)).Transform);
        Button watch = Btn(panel, "Watch", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(420f, 90f), s_video, "Watch to open now", out Text watchText);
        watchText.SceneObject.AddComponent<Localize>().Term = "QXB_CS_WatchToOpen";
        QXB_ChestSystemAdIntegration ads = root.AddComponent<QXB_ChestSystemAdIntegration>();
        watch.OnClick.Wire(ads.RequestVideo);
        // The label is handed over because its wording depends on the offer; the text and term set
        // above are those for opening a chest.
        ads.offerLabel = watchText;
        return root;
    }

    /// <summary>The interval screen: rarity, the chest picture that fills over its dim copy, the percentage, continue,
    /// the video and free open groups, the flying copy, content rows and the claim-amount line.</summary>
    public static SceneObject IntervalInfoScreen()
    {
        (SceneObject root, QXB_ChestUIAssigner ui) = ScreenRoot(IntervalInfo);
        SceneObject panel = Dialog(root, new Vector2(640f, 760f));
        ui._Texts.Add(Label(panel, "Rarity", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, 60f), 44f));
        SceneObject back = Ui(panel, "Back", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(240f, 240f));
        Image backImage = Img(back, null, Color.White);
        SceneObject fillObj = Ui(panel, "Fill", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(240f, 240f));
        Image fill = Img(fillObj, null, Color.White);
        fill.Type = ImageType.Filled;
        // The filling image is at position 0 and its backing at 1, the reverse of their creation.
        // The backing has to be created first, as both have the same place and size and the fill
        // must cover it.
        ui._Images.Add(fill);
        ui._Images.Add(backImage);
        // The colours match the image positions: white for the fill, dark grey for the backing.
        // Both images are created white, so the dim look comes only once the second colour is
        // applied.
        ui._Colors.Add(Color.White);
        ui._Colors.Add(new Color(0.25f, 0.25f, 0.3f, 1f));
        ui._Texts.Add(Label(panel, "Percent", new Vector2(0.5f, 1f), new Vector2(0f, -390f), new Vector2(300f, 60f), 48f));
        Button cont = Btn(panel, "Continue", new Vector2(0.5f, 0f), new Vector2(-150f, 80f), new Vector2(260f, 80f), s_accent, "Continue", out Text contText);
        contText.SceneObject.AddComponent<Localize>().Term = "QXB_CS_Continue";
        ui._Objects.Add(cont.SceneObject);
        ui._Buttons.Add(cont);
        cont.SceneObject.SetActive(false);
        Button watch = Btn(panel, "Watch", new Vector2(0.5f, 0f), new Vector2(150f, 80f), new Vector2(260f, 80f), s_video, "Watch to open", out _);
        Button free = Btn(panel, "Open", new Vector2(0.5f, 0f), new Vector2(150f, 80f), new Vector2(260f, 80f), s_accent, "Open", out Text freeText);
        freeText.SceneObject.AddComponent<Localize>().Term = "QXB_CS_Open";
        ui._Objects2.Add(watch.SceneObject);
        // An empty placeholder that keeps the free open button at position 2 of this list. In the
        // button list below there is no such gap: the video button is at 0 and the free one at 1.
        ui._Objects2.Add(Ui(panel, "Spare", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1f, 1f)));
        ui._Objects2.Add(free.SceneObject);
        ui._Buttons2.Add(watch);
        ui._Buttons2.Add(free);
        // The video and the free button share one place, so both start hidden and only one should
        // be shown.
        watch.SceneObject.SetActive(false);
        free.SceneObject.SetActive(false);
        QXB_ChestSystemAdIntegration ads = root.AddComponent<QXB_ChestSystemAdIntegration>();
        watch.OnClick.Wire(ads.RequestVideo);
        // Has the same centre as the chest picture and half its size, 120 against 240, so it
        // appears to leave from the middle of it. The legendary sprite is only the starting
        // picture.
        SceneObject flying = Ui(panel, "FlyingChest", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(120f, 120f));
        Img(flying, ChestSprite(QXB_ChestsManager.Rarity.Legendary, 0), Color.White);
        flying.SetActive(false);
        ui._Objects3.Add(flying);
        // Position 1, between the flying chest at 0 and the claim line at 2. This screen keeps its
        // rows among the objects, whereas the offer and the selection keep theirs among the
        // transforms.
        ui._Objects3.Add(Rows(panel, new Vector2(0f, -120f), new Vector2(480f, 150f)));
        SceneObject claim = Ui(panel, "ClaimAmount", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 40f));
        ui._Objects3.Add(claim);
        ui._Texts.Add(Label(claim, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 40f), 24f));
        claim.SetActive(false);
        return root;
    }

    /// <summary>The lose screen: the chest picture, a warning, decline, and a video to open it after all.</summary>
    public static SceneObject LoseScreen()
    {
        (SceneObject root, QXB_ChestUIAssigner ui) = ScreenRoot(IntervalLose);
        SceneObject panel = Dialog(root, new Vector2(600f, 560f));
        ui._Images.Add(Img(Ui(panel, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(200f, 200f)), null, Color.White));
        Label(panel, "Warning", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(540f, 80f), 30f, "No free slot: this chest will be lost!")
            .SceneObject.AddComponent<Localize>().Term = "QXB_CS_YouWillLose";
        // Declining is the only button in the list; the video button is wired to the ad component
        // directly.
        ui._Buttons.Add(Btn(panel, "Decline", new Vector2(0.5f, 0f), new Vector2(-140f, 80f), new Vector2(240f, 80f), new Color(0.45f, 0.3f, 0.3f), "Lose it", out _));
        Button watch = Btn(panel, "Watch", new Vector2(0.5f, 0f), new Vector2(140f, 80f), new Vector2(240f, 80f), s_video, "Watch to open", out _);
        QXB_ChestSystemAdIntegration ads = root.AddComponent<QXB_ChestSystemAdIntegration>();
        watch.OnClick.Wire(ads.RequestVideo);
        return root;
    }

    /// <summary>The slotting animation's root: its copies of the slots are laid out in a row.</summary>
    public static SceneObject SlottingTemplate()
    {
        var root = new SceneObject(Slotting);
        // Wide enough for five slots: 5 × 150 + 4 × 16 = 814 of the 900 available.
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, SlotSize));
        HorizontalLayoutGroup row = root.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = SlotSpacing;
        QXB_ChestSlottingAnimControl anim = root.AddComponent<QXB_ChestSlottingAnimControl>();
        anim.layoutGroup = row;
        anim.p2_Enlarge = new AnimOptions { Duration = 0.25f, Ease = Ease.OutBack };
        anim.p2_Open = new AnimOptions { Duration = 0.35f };
        // The only step with a delay: the slot stays open for 0.2 s before it closes in 0.3 s, so
        // the whole step takes 0.5 s.
        anim.p2_Close = new AnimOptions { Duration = 0.3f, Delay = 0.2f };
        anim.p2_Shrink = new AnimOptions { Duration = 0.25f };
        anim.p2To1Jump = new JumpAnimOptions { Duration = 0.45f, JumpForce = 120f, JumpTimes = 1 };
        return root;
    }

    /// <summary>The folding slots panel: a background, the grid that sizes it, the closed place, an open place per slot
    /// position (five), and the thumbnail (a button with the first slotted chest) that opens it.</summary>
    public static SceneObject PanelTemplate()
    {
        var root = new SceneObject(Panel);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        SceneObject bg = Ui(root, "Background", new Vector2(1f, 0f), new Vector2(-120f, 40f), new Vector2(200f, 0f));
        // With the pivot at the bottom edge the background, which starts with height 0, grows
        // upwards when its height is set instead of in both directions.
        bg.Rect().Pivot = new Vector2(0.5f, 0f);
        Image bgImage = Img(bg, InterfaceTemplates.PanelSprite, s_panel);
        bgImage.Color = s_panel with { A = 0f };
        ui._Images.Add(bgImage);
        SceneObject grid = Ui(root, "Grid", new Vector2(1f, 0f), new Vector2(-120f, 40f), new Vector2(SlotSize, 0f));
        GridLayoutGroup g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(SlotSize, SlotSize);
        g.Spacing = new Vector2(0f, SlotSpacing);
        // Disabled so that it arranges nothing itself; its cell size and spacing can still be read
        // to work out the panel's height.
        g.IsEnabled = false;
        ui._Objects3.Add(grid);
        // The folded place has the same anchor and offset as the thumbnail below, so slots that
        // fold up end where the thumbnail is. Move both together.
        SceneObject closed = Ui(root, "Closed", new Vector2(1f, 0f), new Vector2(-120f, 120f), new Vector2(10f, 10f));
        ui._Objects3.Add(closed);
        for (int i = 0; i < 5; i++)
        {
            // Centres of the open slots, from the bottom up: the background's base at 40, a margin
            // of 10, half a slot, then 166 per step. That gives 125 for the first, 291 for the
            // second and 789 for the fifth.
            ui._Transforms.Add(Ui(root, "Open" + i, new Vector2(1f, 0f), new Vector2(-120f, 40f + SlotSize / 2f + i * (SlotSize + SlotSpacing) + 10f),
                new Vector2(10f, 10f)).Transform);
        }
        SceneObject thumbObj = Ui(root, "Thumbnail", new Vector2(1f, 0f), new Vector2(-120f, 120f), new Vector2(170f, 170f));
        QXB_ChestUIAssigner thumb = thumbObj.AddComponent<QXB_ChestUIAssigner>();
        SceneObject face = Ui(thumbObj, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        Img(face, "Chest_Cell", s_cell, raycast: true);
        Button open = face.AddComponent<Button>();
        thumb._Objects.Add(face);
        // The thumbnail's images are the face at position 0, the frame at 1 and the chest picture
        // at 2. The face is fetched back here because its image was not kept when it was added, so
        // the lookup cannot come before that.
        thumb._Images.Add(face.GetComponent<Image>()!);
        thumb._Images.Add(Img(Ui(face, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f)), "Chest_Cell", new Color(1f, 1f, 1f, 0.05f)));
        thumb._Images.Add(Img(Ui(face, "Chest", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(130f, 130f)), null, Color.White));
        Label(face, "Label", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(170f, 30f), 22f, "Chests").SceneObject.AddComponent<Localize>().Term = "QXB_CS_Chests";
        ui._UIAssigners.Add(thumb);
        ui._Objects.Add(thumbObj);
        ui._Buttons.Add(open);
        Button close = Btn(root, "Close", new Vector2(1f, 0f), new Vector2(-230f, 70f), new Vector2(56f, 56f), new Color(0.35f, 0.38f, 0.44f), "X", out _);
        SceneObject closeArea = Stretch(root, "OutsideClose");
        // Almost transparent and as large as the screen, it turns a click outside the panel into a
        // close.
        Img(closeArea, null, new Color(0f, 0f, 0f, 0.01f), raycast: true);
        Button outside = closeArea.AddComponent<Button>();
        // It is created last and would cover the slots, the thumbnail and the close button; moved
        // to the front of the sibling order it lies behind them and gets only the clicks they
        // leave.
        closeArea.Transform.SetAsFirstSibling();
        // Mind the order: among the buttons the close button comes first and the outside area
        // second, while the object list below holds them the other way round.
        ui._Buttons2.Add(close);
        ui._Buttons2.Add(outside);
        ui._Objects2.Add(closeArea);
        ui._Objects2.Add(close.SceneObject);
        return root;
    }

    /// <summary>The reward selection: how many to choose and chosen, the choices, confirm.</summary>
    public static SceneObject SelectionScreen()
    {
        (SceneObject root, QXB_ChestUIAssigner ui) = ScreenRoot(Selection);
        SceneObject panel = Dialog(root, new Vector2(700f, 640f));
        SceneObject counter = Ui(panel, "Counter", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(400f, 60f));
        // The number to choose stands on the right but is text 0, and the number chosen stands on
        // the left as text 1. With one of three chosen the line reads "1 / 3".
        ui._Texts.Add(Label(counter, "ToChoose", new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(80f, 60f), 40f));
        ui._Texts.Add(Label(counter, "Chosen", new Vector2(0.3f, 0.5f), Vector2.Zero, new Vector2(80f, 60f), 40f));
        SceneObject slash = Label(counter, "Slash", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 60f), 40f, "/").SceneObject;
        ui._Objects.Add(counter);
        ui._Objects.Add(slash);
        // Takes text 0, the number to choose, so it relies on that label having been added first.
        // Together with the slash at position 1 it can be hidden while the chosen count stays
        // visible.
        ui._Objects.Add(ui._Texts[0].SceneObject);
        ui._Transforms.Add(Rows(panel, new Vector2(0f, 10f), new Vector2(600f, 380f)).Transform);
        Button confirm = Btn(panel, "Confirm", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(300f, 80f), s_accent, "OK", out _);
        ui._Buttons.Add(confirm);
        return root;
    }

    /// <summary>One choice of the selection: the content display, a toggle button and a chosen mark.</summary>
    public static SceneObject ChoiceTemplate(QXB_LocalizationSource? localization = null)
    {
        var root = new SceneObject(Choice);
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 80f));
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        Img(root, InterfaceTemplates.PanelSprite, new Color(0.18f, 0.2f, 0.26f), raycast: true);
        // The button sits on the root, so the whole row toggles the choice, not only the mark. The
        // root's image is a raycast target for this reason.
        ui._Buttons.Add(root.AddComponent<Button>());
        QXB_ChestContentUI row = Row(root, localization);
        row.Icon = Img(Ui(root, "Icon", new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(60f, 60f)), null, Color.White);
        row.Name = Label(root, "Name", new Vector2(0.35f, 0.5f), Vector2.Zero, new Vector2(200f, 60f), 28f);
        row.Amount = Label(root, "Amount", new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(120f, 60f), 28f);
        ui._ChestContentUIs.Add(row);
        SceneObject mark = Ui(root, "Chosen", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(40f, 40f));
        Img(mark, "Chest_PipLast", new Color(0.3f, 0.9f, 0.4f));
        // A new choice starts as not chosen; the mark is object 0, and showing or hiding it is all
        // that is needed to display the state.
        mark.SetActive(false);
        ui._Objects.Add(mark);
        return root;
    }
}
