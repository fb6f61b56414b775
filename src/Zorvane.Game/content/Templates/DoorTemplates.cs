using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.events.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.LevelTemplates;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The exit door of every room and its pieces, as the editor would have made them, and the door's pooled effects:
/// the welding sparks ("WeldSparks"), the welding beam ("LineRenderer") and the bot's hacking glow ("PuzzleHack").
/// </summary>
public static class DoorTemplates
{
    public const string WeldSparksKey = "WeldSparks";
    public const string PuzzleHackKey = "PuzzleHack";
    public const string PuzzlePopupKey = "DoorPuzzle-Popup";

    private static readonly Color s_wall = new(0.3f, 0.32f, 0.36f);
    private static readonly Color s_slab = new(0.36f, 0.4f, 0.46f);
    private static readonly Color s_seam = new(1f, 0.5f, 0.1f);
    private static readonly Color s_zone = new(0.95f, 0.65f, 0.15f, 0.6f);
    private static readonly Color s_console = new(0.2f, 0.85f, 0.75f);
    private static readonly Color s_spark = new(1f, 0.75f, 0.3f);

    public const string PuzzleButtonSprite = "Puzzle_Button";
    public const string KeyCardKey = "KeyCard";
    public const string KeyTakenFxKey = "KeyTakenFX";
    public const string SecurityCardSprite = "Icon_SecurityCard";
    private static readonly Color s_card = new(0.2f, 0.9f, 1f);

    /// <summary>Registers the puzzle popup, its sprite and the door sounds (once per world).</summary>
    public static void RegisterPopup(World world)
    {
        InterfaceTemplates.RegisterSprites(world);
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains(PuzzleButtonSprite)) sprites.Register(Sprite.Circle(PuzzleButtonSprite));
        if (!sprites.Contains(PuzzleRingSprite)) sprites.Register(Sprite.Ring(PuzzleRingSprite, 0.14f));
        DoorSounds.Register(world);
        AudioClip? tone = world.System<AudioClipCatalogue>().Find(DoorSounds.PuzzleTone);
        PuzzleConfig puzzle = ContentConfig.LoadOrDefault<PuzzleConfig>(world);
        ScreenStyle style = ScreenStyle.Of(world);
        if (!world.Assets.Contains(PuzzlePopupKey)) world.Assets.RegisterFactory(PuzzlePopupKey, () => PuzzlePopup(tone, puzzle, style));
        if (!sprites.Contains(SecurityCardSprite))
        {
            sprites.Register(new Sprite(SecurityCardSprite,
                new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.1f, 0.25f, 0.8f, 0.5f), s_card, Roundness: 0.3f),
                new SpritePart(SpriteShape.Rectangle, new UiRect(0.18f, 0.55f, 0.32f, 0.1f), new Color(0.05f, 0.2f, 0.3f))));
        }
        if (!world.Assets.Contains(KeyCardKey)) world.Assets.RegisterFactory(KeyCardKey, KeyCard);
        if (!world.Assets.Contains(InteractiveObject.ObjectTakenPanel)) world.Assets.RegisterFactory(InteractiveObject.ObjectTakenPanel, () => ObjectTakenPanel(style));
    }

    /// <summary>"KeyCard": a cyan card 1.7 m up, lying nearly flat, so that while the pick-up spins it about the upright
    /// its face, not its thin edge, is what the high gameplay camera sees.</summary>
    public static SceneObject KeyCard()
    {
        var root = new SceneObject(KeyCardKey);
        SceneObject card = Child(root, "Card", new Vector3(0f, 1.7f, 0f));
        card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.35f);
        Look(card, PrimitiveShape.Cube, s_card, new Vector3(0.9f, 0.6f, 0.06f));
        Look(Child(card, "Stripe", new Vector3(0f, 0.2f, -0.6f)), PrimitiveShape.Cube, new Color(0.05f, 0.2f, 0.3f), new Vector3(0.9f, 0.2f, 0.5f));
        return root;
    }

    /// <summary>"ObjectTaken-Panel": the taken object's name (text 0), its line (text 1), its picture (image 0) and
    /// OK (button 0) on a framed panel of the screen style; the heroes and enemies are paused while it is up.</summary>
    public static SceneObject ObjectTakenPanel(ScreenStyle style)
    {
        var root = new SceneObject(InteractiveObject.ObjectTakenPanel);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        (CanvasGroup dimGroup, SceneObject panel, RectTransform panelRect, CanvasGroup panelGroup) = InterfaceTemplates.DimAndPanel(root, 0.5f, new Vector2(640f, 460f));
        LevelScreenTemplates.Framed(style, panel);

        Text title = PanelText(panel, "Title", new Vector2(0.5f, 0.86f), new Vector2(580f, 64f), style.HeadingText - 4f);
        title.Color = style.AccentColor;
        title.Bold = true;
        Text line = PanelText(panel, "Line", new Vector2(0.5f, 0.36f), new Vector2(580f, 50f), style.SmallText);
        line.Color = style.MutedColor;
        SceneObject pictureObject = Child(panel, "Picture");
        pictureObject.Rect().Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(160f, 120f));
        Image picture = pictureObject.AddComponent<Image>();
        // The card's icon until a popup brings its own picture.
        picture.SpriteName = SecurityCardSprite;
        picture.RaycastTarget = false;

        SceneObject ok = Child(panel, "OK");
        ok.Rect().Place(new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(240f, 80f));
        Image okImage = ok.AddComponent<Image>();
        okImage.SpriteName = InterfaceTemplates.PanelSprite;
        okImage.Color = style.AccentColor;
        Button okButton = ok.AddComponent<Button>();
        okButton.TargetGraphic = okImage;
        QXB_UIButton.Feel(ok, okButton, style);
        Text okText = PanelText(ok, "Text", new Vector2(0.5f, 0.5f), new Vector2(240f, 80f), style.BodyText);
        okText.Content = "OK";
        okText.Bold = true;

        QXB_UIElement element = InterfaceTemplates.PopupElement(root, panelRect, panelGroup, dimGroup);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        element.texts.Add(title);
        element.texts.Add(line);
        element.images.Add(picture);
        element.buttons.Add(okButton);
        element.closeButtons.Add(okButton);
        root.AddComponent<PauseEntitiesOnStart>();
        return root;
    }


    private static Text PanelText(SceneObject parent, string name, Vector2 anchor, Vector2 size, float fontSize)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, Vector2.Zero, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = UiAlignment.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// "DoorPuzzle-Popup": a dim over the puzzle camera's view and a tall centred panel: a one-line caption, the four
    /// round lights as a progress row of sockets, a 3 × 3 grid of round buttons, each with its indicator light (a
    /// bright ring and glow on the button itself, so the light shows which button to press), and the four input
    /// lights as a row of sockets that fill one per entered step; a wrong answer flashes them red and tints the panel
    /// red. Button 0 of the element is a hidden relay that the puzzle's completion presses (the door's success); the
    /// popup closes 0.8 s later.
    /// </summary>
    public static SceneObject PuzzlePopup(AudioClip? tone, PuzzleConfig config, ScreenStyle style)
    {
        var root = new SceneObject(PuzzlePopupKey);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        (CanvasGroup dimGroup, SceneObject panel, RectTransform panelRect, CanvasGroup panelGroup) =
            InterfaceTemplates.DimAndPanel(root, 0.45f, new Vector2(PuzzlePanelWidth, PuzzlePanelHeight));
        dimGroup.BlocksRaycasts = false; // the squad still moves: a drag beside the panel reaches the joystick
        LevelScreenTemplates.Framed(style, panel);

        Puzzle1Logic logic = root.AddComponent<Puzzle1Logic>();
        logic.resetOnFail = config.resetOnFail;
        logic.puzzleStartDelay = config.puzzleStartDelay;
        logic.delayBetweenRounds = config.delayBetweenRounds;
        logic.delayBetweenLights = config.delayBetweenLights;
        logic.lightTurnOffDelay = config.lightTurnOffDelay;
        logic.checkInputDelay = config.checkInputDelay;
        logic.maxLights = config.maxLights;
        logic.sequenceLength = config.sequenceLength;
        logic.pitchRange = new Vector2(config.pitchLow, config.pitchHigh);
        AudioSource audio = root.AddComponent<AudioSource>();
        audio.Clip = tone;
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 0f;
        logic.audioSource = audio;

        // A wrong answer tints the whole panel red for as long as the input lights flash (behind everything else).
        SceneObject wrong = Child(panel, "Wrong Flash");
        wrong.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image wrongImage = wrong.AddComponent<Image>();
        wrongImage.SpriteName = InterfaceTemplates.PanelSprite;
        wrongImage.Color = new Color(0.85f, 0.1f, 0.1f, 0.45f);
        wrongImage.RaycastTarget = false;
        QXB_DestroySelf wrongEnd = wrong.AddComponent<QXB_DestroySelf>();
        wrongEnd.DestroyTime = 0.8f;
        wrongEnd.DestroyTotaly = false;
        wrong.SetActive(false);
        logic.OnPuzzleFailed.Wire(wrong.SetActive, true);

        // The element's first button: the hidden relay (no graphic, so it never catches the pointer).
        SceneObject relayObject = Child(panel, "Relay");
        relayObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Button relay = relayObject.AddComponent<Button>();

        Text caption = PanelText(panel, "Caption", new Vector2(0.5f, 1f), new Vector2(PuzzlePanelWidth - 40f, 84f), style.BodyText);
        caption.SceneObject.Rect().AnchoredPosition = new Vector2(0f, -66f);
        caption.Content = PuzzleHint;
        caption.Color = style.Text;
        caption.SceneObject.AddComponent<Localize>().Term = PuzzleHintTerm;

        Color lit = new(0.3f, 0.95f, 0.45f);
        Color socket = new(0.05f, 0.07f, 0.1f, 0.9f);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2((i - 1.5f) * PuzzleLightSpacing, -156f);
            Socket(panel, "Round Socket " + i, new Vector2(0.5f, 1f), at, socket, lit);
            logic.roundLights.Add(Dot(panel, "Round Light " + i, new Vector2(0.5f, 1f), at, PuzzleLightSize - 12f, lit));
        }
        var buttonCentres = new Vector2[9];
        for (int i = 0; i < 9; i++)
        {
            buttonCentres[i] = new Vector2((i % 3 - 1) * PuzzleButtonSpacing, 150f - (i / 3) * PuzzleButtonSpacing);
            SceneObject b = Dot(panel, "Button " + i, new Vector2(0.5f, 0.5f), buttonCentres[i], PuzzleButtonSize, new Color(0.3f, 0.36f, 0.46f));
            b.SetActive(true);
            Button button = b.AddComponent<Button>();
            button.TargetGraphic = b.GetComponent<Image>();
            logic.buttons.Add(button);
        }
        // Drawn over the buttons: a light on button i lights that very button (the pointer passes through to it).
        for (int i = 0; i < 9; i++)
        {
            SceneObject light = Dot(panel, "Indicator " + i, new Vector2(0.5f, 0.5f), buttonCentres[i], PuzzleButtonSize, new Color(1f, 0.9f, 0.35f, 0.75f));
            light.GetComponent<Image>()!.RaycastTarget = false;
            SceneObject ring = Child(light, "Ring");
            ring.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PuzzleIndicatorSize, PuzzleIndicatorSize));
            Image ringImage = ring.AddComponent<Image>();
            ringImage.SpriteName = PuzzleRingSprite;
            ringImage.Color = new Color(1f, 0.95f, 0.55f);
            ringImage.RaycastTarget = false;
            logic.indicatorLights.Add(light);
        }
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2((i - 1.5f) * PuzzleLightSpacing, 84f);
            Socket(panel, "Input Socket " + i, new Vector2(0.5f, 0f), at, socket, Puzzle1Logic.Green);
            SceneObject input = Dot(panel, "Input Light " + i, new Vector2(0.5f, 0f), at, PuzzleLightSize - 12f, Puzzle1Logic.Green);
            logic.inputLights.Add(input.GetComponent<Image>()!);
        }

        QXB_UIElement element = InterfaceTemplates.PopupElement(root, panelRect, panelGroup, dimGroup);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        element.buttons.Add(relay);

        PuzzlePopupRelay closer = root.AddComponent<PuzzlePopupRelay>();
        closer.relay = relay;
        closer.element = element;
        closer.closeDelay = config.closeDelay;
        logic.OnPuzzleCompleted.Wire(closer.Completed);
        return root;
    }

    /// <summary>The puzzle popup's sizes, in reference units of the 1920 × 1080 canvas.</summary>
    public const float PuzzlePanelWidth = 640f, PuzzlePanelHeight = 960f;
    public const float PuzzleButtonSize = 150f, PuzzleButtonSpacing = 180f, PuzzleIndicatorSize = 172f;
    public const float PuzzleLightSize = 64f, PuzzleLightSpacing = 96f;
    public const string PuzzleRingSprite = "Puzzle_Ring";
    public const string PuzzleHintTerm = "D_PuzzleHint";
    public const string PuzzleHint = "Watch the lights, then repeat them";

    /// <summary>An empty place for a light: a dark disc with a thin rim of the light's colour, always shown.</summary>
    private static void Socket(SceneObject parent, string name, Vector2 anchor, Vector2 at, Color fill, Color rim)
    {
        SceneObject socket = Dot(parent, name, anchor, at, PuzzleLightSize, fill);
        socket.GetComponent<Image>()!.RaycastTarget = false;
        socket.SetActive(true);
        SceneObject edge = Child(socket, "Rim");
        edge.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image edgeImage = edge.AddComponent<Image>();
        edgeImage.SpriteName = PuzzleRingSprite;
        edgeImage.Color = new Color(rim.R, rim.G, rim.B, 0.5f);
        edgeImage.RaycastTarget = false;
    }

    /// <summary>A round light of <paramref name="size"/> pixels, hidden until shown.</summary>
    private static SceneObject Dot(SceneObject parent, string name, Vector2 anchor, Vector2 at, float size, Color color)
    {
        SceneObject dot = Child(parent, name);
        dot.Rect().Place(anchor, at, new Vector2(size, size));
        Image image = dot.AddComponent<Image>();
        image.SpriteName = PuzzleButtonSprite;
        image.Color = color;
        dot.SetActive(false);
        return dot;
    }

    /// <summary>Registers the door's pooled effects and the sprite of its zones' rings.</summary>
    public static void RegisterEffects(World world, QXB_ObjectPooler pool)
    {
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains(ZoneRingSprite)) sprites.Register(Sprite.Ring(ZoneRingSprite, 0.16f));
        if (world.Assets.Contains(WeldSparksKey)) return;
        SceneObject sparks = Effect(WeldSparksKey, s_spark, 60f, 0.5f, 3f, 2f);
        world.Assets.Register(WeldSparksKey, sparks);
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = sparks, amountToPool = 2, PoolExpand = true });
        SceneObject beam = Beam();
        world.Assets.Register(DoorController.LineRendererKey, beam);
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = beam, amountToPool = 1, PoolExpand = true });
        SceneObject hack = Effect(PuzzleHackKey, s_console, 20f, 0.8f, 0.8f, 0f);
        world.Assets.Register(PuzzleHackKey, hack);
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = hack, amountToPool = 2, PoolExpand = true });
        SceneObject taken = Effect(KeyTakenFxKey, s_card, 40f, 0.6f, 2.5f, -1f);
        // Back to the pool a second after each use.
        QXB_DestroySelf back = taken.AddComponent<QXB_DestroySelf>();
        back.DestroyTime = 1f;
        back.DestroyTotaly = false;
        world.Assets.Register(KeyTakenFxKey, taken);
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = taken, amountToPool = 1, PoolExpand = true });
    }

    /// <summary>"LineRenderer": a thin orange line from the beam object itself to its target, redrawn every frame.</summary>
    private static SceneObject Beam()
    {
        var root = new SceneObject(DoorController.LineRendererKey);
        root.SetActive(false);
        LineRenderer line = root.AddComponent<LineRenderer>();
        line.Color = s_spark;
        line.Width = 0.04f;
        QXB_LineRenderer block = root.AddComponent<QXB_LineRenderer>();
        block.SetLineRenderer(line);
        block.SetStartPoint(root.Transform);
        root.AddComponent<QXB_UpdateEvent>().UpdateEvents.Wire(block.UpdateThis);
        return root;
    }

    /// <summary>A looping particle effect with a small glowing core.</summary>
    private static SceneObject Effect(string key, Color color, float rate, float lifetime, float speed, float gravity)
    {
        var root = new SceneObject(key);
        root.SetActive(false);
        ParticleSystem particles = root.AddComponent<ParticleSystem>();
        particles.EmissionRate = rate;
        particles.Lifetime = lifetime;
        particles.Speed = speed;
        particles.Size = 0.08f;
        particles.Color = color;
        particles.Gravity = gravity;
        particles.Looping = true;
        Look(Child(root, "Core"), PrimitiveShape.Sphere, color, 0.15f);
        return root;
    }

    /// <summary>
    /// The exit door at <paramref name="at"/>, one builder for every room: a slab that rises out of the gap, the gap's
    /// blocking collider (on the Obstacle layer), a sign above it on the room's side with the room's number over it,
    /// the two weld halves with their glowing seam (and the weld zone before them), the progress panel, the trigger
    /// zone the door opens by (heroes only), and the puzzle's wall panel with its zone.
    /// </summary>
    public static DoorController Door(SceneObject root, Vector3 at, DoorConfig config)
    {
        SceneObject door = Child(root, "Door", at);
        DoorController controller = door.AddComponent<DoorController>();
        controller.botWeldDebuff = config.botWeldDebuff;
        controller._doorOpenSpeed = config.openSeconds;
        controller._doorCloseSpeed = config.closeSeconds;

        // The plain door: the slab, out of the gap when open (and then hidden).
        SceneObject slab = Child(door, "Slab", new Vector3(0f, WallHeight / 2f, 0f));
        Look(slab, PrimitiveShape.Cube, s_slab, new Vector3(DoorWidth - 0.1f, WallHeight, WallThickness * 0.8f));
        controller._doorTransform = slab.Transform;
        controller._doorCloseValueY = WallHeight / 2f;
        controller._doorOpenValueY = WallHeight / 2f + WallHeight;
        controller.NormalDoor = [slab];

        // One blocking collider for the gap, whatever lock closes it.
        SceneObject blocker = Child(door, "Blocker", new Vector3(0f, WallHeight / 2f, 0f));
        blocker.Layer = GameLayers.Index(GameLayers.Obstacle);
        BoxCollider block = blocker.AddComponent<BoxCollider>();
        block.Size = new Vector3(DoorWidth, WallHeight, WallThickness);
        controller._doorCollider = block;

        SceneObject sign = Child(door, "Sign", new Vector3(0f, WallHeight + 0.25f, -WallThickness / 2f - 0.06f));
        controller._doorSign = Look(sign, PrimitiveShape.Cube, DoorController.LockedColor, new Vector3(1.6f, 0.35f, 0.1f));
        controller.DoorNumber = WorldLabel(door, "Number", new Vector3(0f, WallHeight + 1.1f, -WallThickness / 2f), new Vector2(80f, 56f), 40f);

        WeldHalves(door, controller, config);
        KeyPieces(door, controller, config);
        ProgressPanel(door, controller, config);
        PuzzlePanel(door, controller, config);

        // The trigger zone, 4 m deep across the doorway and 2 m beyond it on each side: heroes walking in open the unlocked door, and it closes once
        // the squad has walked out of it beyond the door. The policy makes the trigger report leaving too.
        SceneObject zone = Child(door, "Door Trigger");
        zone.Layer = GameLayers.Index(GameLayers.Trigger);
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Center = new Vector3(0f, WallHeight / 2f, 0f);
        // Wider than the gap: a teammate shut out against the wall beside a closed door still stands in it, so the door
        // opens for it again.
        zoneBox.Size = new Vector3(DoorWidth + 4f, WallHeight, 4f);
        QXB_Policy policy = zone.AddComponent<QXB_Policy>();
        policy.operation = QXB_Policy.OperationTypes.Include;
        policy.checkType = QXB_Policy.CheckTypes.Tag;
        policy.identifiers = new List<string> { BaseHero.PlayerTag, BaseHero.BotTag };
        QXB_Trigger trigger = zone.AddComponent<QXB_Trigger>();
        trigger.Policy = policy;
        trigger.TriggerEnter.Wire(controller.HeroEnter);
        trigger.TriggerExit.Wire(controller.HeroExit);
        controller._doorTriggerGo = zone;
        return controller;
    }

    /// <summary>
    /// The key lock's pieces: the card (a pick-up any hero may take) on the room's left and two floor markers by it,
    /// shown only for a key door; and the console zone beside the door, switched on once the card is taken, whose hold
    /// unlocks the door.
    /// </summary>
    private static void KeyPieces(SceneObject door, DoorController controller, DoorConfig config)
    {
        SceneObject card = Child(door, "Key Card", new Vector3(-6f, 0f, -14f));
        card.Layer = GameLayers.Index(GameLayers.Trigger);
        Sphere(card, 1f, new Vector3(0f, 1f, 0f), trigger: true);
        InteractiveObject pickUp = card.AddComponent<InteractiveObject>();
        pickUp.Type = InteractiveObjectType.Key;
        pickUp.heroClass = HeroClass.All;
        pickUp.SpawnType = [new AssetReference(KeyCardKey), null, null];
        pickUp.ItemTakenEffect = [KeyTakenFxKey, "", ""];
        pickUp._doorController = controller;
        controller.KeyObjects.Add(card);
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject marker = Child(door, side < 0 ? "Key Marker Left" : "Key Marker Right", new Vector3(-6f + side * 1.6f, 0.02f, -14f));
            MeshRenderer ring = Look(marker, PrimitiveShape.Cylinder, s_card, new Vector3(0.8f, 0.02f, 0.8f));
            Pulse(marker, ring);
            controller.KeyObjects.Add(marker);
        }
        foreach (SceneObject o in controller.KeyObjects) o.SetActive(false);

        SceneObject console = Child(door, "Key Console", new Vector3(-3.2f, 0f, -config.zoneDistance + 1f));
        Look(Child(console, "Stand", new Vector3(0f, 0.6f, 1.2f)), PrimitiveShape.Cube, s_wall, new Vector3(0.8f, 1.2f, 0.4f));
        Look(Child(console, "Screen", new Vector3(0f, 1.15f, 1f)), PrimitiveShape.Cube, s_card, new Vector3(0.6f, 0.35f, 0.05f));
        AreaUnlock zone = EngineerZone(console, "Console Zone", Vector3.Zero, config.keyZoneSeconds);
        zone.heroClass = HeroClass.All;
        zone.Success.Wire(controller.UnlockDoor);
        controller.KeyUnlockArea = console;
        console.SetActive(false);
    }

    /// <summary>A one-second stopwatch that starts again each time it fires and brightens the ring from its own
    /// colour towards white over each second.</summary>
    private static void Pulse(SceneObject marker, MeshRenderer ring)
    {
        QXB_MaterialControl glow = marker.AddComponent<QXB_MaterialControl>();
        glow.materialName = Material.DamageProperty;
        glow.matMesh = [ring];
        QXB_TimerFunc timer = marker.AddComponent<QXB_TimerFunc>();
        timer.Timer = 1f;
        timer.Starter = true;
        timer.CurrentTimerWithNormalized.Wire(glow.ChangeMaterial);
        timer.OnRaiseEvents.Wire(timer.WaitAndRaiseTimer);
    }

    /// <summary>A world-space label of <paramref name="size"/> pixels under <paramref name="parent"/>.</summary>
    private static Text WorldLabel(SceneObject parent, string name, Vector3 at, Vector2 size, float fontSize)
    {
        SceneObject label = Child(parent, name, at);
        Canvas canvas = label.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = SortOrders.WorldLabels; // under the door's progress panel and its titles
        label.Rect().SetSize(size);
        SceneObject textObject = Child(label, "Text");
        textObject.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text text = textObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = UiAlignment.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The welded door: two halves under a frame whose origin sits so that the halves' closed local places
    /// (x = ±1.5, y = −0.93, x scale 2) meet at the centre and their open places (x = ±3.65, x scale 0.75) clear the
    /// gap; each inner edge glows orange until the weld is done. The weld zone stands before the door inside the frame,
    /// so it exists only while the door is a weld door.
    /// </summary>
    private static void WeldHalves(SceneObject door, DoorController controller, DoorConfig config)
    {
        SceneObject frame = Child(door, "Weld", new Vector3(0f, WallHeight / 2f + 0.93f, 0f));
        controller._doorWeld = frame;
        var seams = new List<MeshRenderer>();
        var hot = new Material("WeldSeam");
        hot.EnableKeyword(Material.EmissionKeyword);
        hot.SetColor(Material.EmissionColorProperty, s_seam);
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject half = Child(frame, side < 0 ? "Door Left" : "Door Right", new Vector3(side * 1.5f, -0.93f, 0f));
            half.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            Look(Child(half, "Plate"), PrimitiveShape.Cube, s_slab, new Vector3(1.5f, WallHeight, WallThickness * 0.8f));
            MeshRenderer seam = Look(Child(half, "Seam", new Vector3(-side * 0.74f, 0f, 0f)), PrimitiveShape.Cube, s_slab, new Vector3(0.03f, WallHeight * 0.9f, WallThickness * 0.9f));
            seam.SharedMaterial = hot;
            seams.Add(seam);
            if (side < 0) controller._DoorLeft = half.Transform;
            else controller._DoorRight = half.Transform;
        }
        controller._WeldParticleName = WeldSparksKey;
        controller._WeldParticleStartPosition = new Vector3(0f, 0.4f, -0.4f);
        controller._WeldParticleEndPosition = new Vector3(0f, WallHeight - 0.4f, -0.4f);
        // The seam cools once the weld is through: its glow goes out.
        QXB_MaterialControl cooling = frame.AddComponent<QXB_MaterialControl>();
        cooling.materialColorName = Material.EmissionColorProperty;
        cooling.matMesh = seams.ToArray();
        cooling.Color = Color.Black;
        controller._WeldingFinishedSuccessEvent.Wire(cooling.ChangeColorByName);

        AreaUnlock weldZone = EngineerZone(frame, "Weld Zone", new Vector3(0f, -WallHeight / 2f - 0.93f, -config.zoneDistance), config.weldZoneSeconds);
        controller.WeldZone = weldZone;
        weldZone.Success.Wire(controller.WeldAnimationStart);
        weldZone.onExit.Wire(controller.WeldAnimationCancel);
        controller._WeldingFinishedSuccessEvent.Wire(weldZone.SceneObject.SetActive, false);
    }

    /// <summary>The Engineer's hold zone: a floor disc with a 1.2 m trigger, turning the Engineer to the door.</summary>
    private static AreaUnlock EngineerZone(SceneObject parent, string name, Vector3 at, float seconds)
    {
        SceneObject zone = Child(parent, name, at);
        zone.Layer = GameLayers.Index(GameLayers.Trigger);
        SphereCollider trigger = Sphere(zone, 1.2f, new Vector3(0f, 1f, 0f), trigger: true);
        Look(Child(zone, "Disc", new Vector3(0f, 0.02f, 0f)), PrimitiveShape.Cylinder, s_zone, new Vector3(2.4f, 0.02f, 2.4f));
        AreaUnlock area = zone.AddComponent<AreaUnlock>();
        area.heroClass = HeroClass.Engineer;
        area.Duration = seconds;
        area.ForceToRotate = true;
        area.DisableInSuccess = false;
        area.collider = trigger;
        area._image = FillRing(zone);
        return area;
    }

    /// <summary>The zone's progress: a ring lying on the disc's edge, a faint track under a bright fill that goes round
    /// clockwise as the stay fills and back as it drains.</summary>
    private static Image FillRing(SceneObject zone)
    {
        SceneObject ringRoot = Child(zone, "Fill Ring", new Vector3(0f, 0.03f, 0f));
        Canvas canvas = ringRoot.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        ringRoot.Rect().SetSize(new Vector2(ZoneRingUnits, ZoneRingUnits));
        SceneObject flat = Child(ringRoot, "Flat");
        flat.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        WorldSizedCanvas size = ringRoot.AddComponent<WorldSizedCanvas>();
        size.canvas = canvas;
        size.metresPerUnit = ZoneRingMetres / ZoneRingUnits;
        size.flatOnGround = flat.Rect();

        Image track = RingImage(flat, "Track", new Color(1f, 1f, 1f, 0.22f));
        track.Type = ImageType.Simple;
        Image fill = RingImage(flat, "Fill", new Color(1f, 0.85f, 0.3f, 0.95f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        return fill;
    }

    private static Image RingImage(SceneObject parent, string name, Color color)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image image = obj.AddComponent<Image>();
        image.SpriteName = ZoneRingSprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The zone ring's size on the ground (the disc is 2.4 m across) and in canvas units.</summary>
    private const float ZoneRingMetres = 2.3f, ZoneRingUnits = 230f;
    public const string ZoneRingSprite = "Zone_Ring";

    /// <summary>The progress panel over the door on the room's side: one panel for the weld and the bot's puzzle work,
    /// with a caption for each and the bar.</summary>
    private static void ProgressPanel(SceneObject door, DoorController controller, DoorConfig config)
    {
        SceneObject panel = Child(door, "Progress", new Vector3(0f, config.panelHeight, -1f));
        Canvas canvas = panel.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = SortOrders.WorldPanels; // over the door's number
        panel.Rect().SetSize(new Vector2(220f, 64f));
        Image back = panel.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.1f, 0.14f, 0.8f);
        back.RaycastTarget = false;

        Text welding = Caption(panel, "Welding Text", "D_Welding", "Welding\u2026");
        Text hacking = Caption(panel, "Hacking Text", "D_Hacking", "Hacking\u2026");
        PreviewTemplates.HackingPicture(hacking.SceneObject);
        controller.WeldingInfoText = welding.SceneObject;
        controller.PuzzleText = hacking.SceneObject;

        SceneObject track = Child(panel, "Bar");
        track.Rect().Set(new Vector2(0.06f, 0.12f), new Vector2(0.94f, 0.42f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image trackImage = track.AddComponent<Image>();
        trackImage.Color = new Color(0.2f, 0.22f, 0.26f, 1f);
        trackImage.RaycastTarget = false;
        SceneObject fill = Child(track, "Fill");
        RectTransform fillRect = fill.Rect();
        fillRect.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(1f, 0.6f, 0.15f, 1f);
        fillImage.RaycastTarget = false;
        Slider slider = track.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;
        controller.WeldingInfoSlider = slider;
        controller.WeldingInfo = panel;
        controller.PuzzleInfo = panel;
        panel.SetActive(false);
    }

    private static Text Caption(SceneObject panel, string name, string term, string fallback)
    {
        SceneObject obj = Child(panel, name);
        obj.Rect().Set(new Vector2(0f, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text text = obj.AddComponent<Text>();
        text.Content = fallback;
        text.FontSize = 22f;
        text.Alignment = UiAlignment.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        obj.AddComponent<Localize>().Term = term;
        return text;
    }

    /// <summary>The puzzle's wall panel beside the door (nine lights), its camera, and its zone; shown only for a
    /// puzzle door.</summary>
    private static void PuzzlePanel(SceneObject door, DoorController controller, DoorConfig config)
    {
        SceneObject wall = Child(door, "Puzzle Panel", new Vector3(3.2f, 1.6f, -WallThickness / 2f - 0.05f));
        Look(Child(wall, "Back"), PrimitiveShape.Cube, s_wall, new Vector3(1.2f, 1.2f, 0.08f));
        for (int i = 0; i < 9; i++)
        {
            var light = Child(wall, "Light " + i, new Vector3((i % 3 - 1) * 0.32f, (1 - i / 3) * 0.32f, -0.05f));
            Look(light, PrimitiveShape.Sphere, s_console, 0.18f);
        }
        SceneObject cam = Child(door, "PuzzleCam", new Vector3(3.2f, 1.7f, -3f));
        cam.SetActive(false);
        controller.PuzzleCam = cam;
        controller.PuzzleSetupName = PuzzlePopupKey;
        controller.PuzzleParticleName = PuzzleHackKey;

        AreaUnlock puzzleZone = EngineerZone(wall, "Puzzle Zone", new Vector3(0f, -1.6f, -config.zoneDistance), config.puzzleZoneSeconds);
        controller.PuzzleZone = puzzleZone;
        puzzleZone.Success.Wire(controller.PuzzleStart);
        puzzleZone.onExit.Wire(controller.PuzzleCancel);
        // The player Engineer stepping off the disc leaves the puzzle: its popup closes.
        puzzleZone.onExit.Wire(controller.ClosePuzzlePopup);
        controller._PuzzleFinishedSuccessEvent.Wire(puzzleZone.SceneObject.SetActive, false);
        controller.PuzzleObject = [wall];
        wall.SetActive(false);
    }
}
