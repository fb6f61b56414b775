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
/// The start-up's and intro's templates: the loading screen ("LoadingScreen"), the opening dialog ("OpenDialogUI"), the
/// on-screen joystick ("Joystick"), the intro set ("IntroCinematic") and the ship that the intro set and the start and
/// end rooms share (<see cref="Ship"/>).
/// </summary>
public static class IntroTemplates
{
    public const string LoadingScreenKey = "LoadingScreen";
    public const string JoystickKey = "Joystick";
    public const string IntroCinematicKey = "IntroCinematic";
    public const string LoadingTerm = "UI_Loading";
    public const string TitleTerm = "UI_GameTitle";

    /// <summary>Where the intro set stands, off the room road.</summary>
    public static readonly Vector3 IntroPosition = new(-120f, 0f, 0f);

    private static readonly Color s_deepBlue = new(0.04f, 0.07f, 0.18f);
    private static readonly Color s_track = new(0.12f, 0.16f, 0.3f);
    private static readonly Color s_pad = new(0.12f, 0.12f, 0.14f);
    private static readonly Color s_rim = new(1f, 0.62f, 0.2f);
    private static readonly Color s_rock = new(0.3f, 0.27f, 0.25f);
    private static readonly Color s_hull = new(0.86f, 0.87f, 0.9f);
    private static readonly Color s_shipAccent = new(0.16f, 0.62f, 0.95f);
    private static readonly Color s_engine = new(0.3f, 0.32f, 0.36f);
    private static readonly Color s_glow = new(0.45f, 0.8f, 1f);

    /// <summary>Registers the templates in the world's catalogue (once per world).</summary>
    public static void Register(World world, IntroConfig config)
    {
        InterfaceTemplates.RegisterSprites(world);
        ShipSounds.Register(world);
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains("Knob")) sprites.Register(Sprite.Circle("Knob"));
        if (!sprites.Contains("StickRing")) sprites.Register(Sprite.Ring("StickRing", 0.12f));
        AssetCatalog assets = world.Assets;
        ScreenStyle style = ScreenStyle.Of(world);
        if (!assets.Contains(LoadingScreenKey)) assets.RegisterFactory(LoadingScreenKey, () => LoadingScreen(style));
        if (!assets.Contains(AddressableNames.OpenDialogUIName)) assets.RegisterFactory(AddressableNames.OpenDialogUIName, () => OpenDialog(config, style));
        if (!assets.Contains(JoystickKey)) assets.RegisterFactory(JoystickKey, Joystick);
        if (!assets.Contains(IntroCinematicKey)) assets.RegisterFactory(IntroCinematicKey, () => IntroCinematic(config));
    }

    /// <summary>"LoadingScreen": a full-screen deep-blue panel with the title, a wide rounded bar with its percentage
    /// beside it and a "Loading..." caption whose dots run.</summary>
    public static SceneObject LoadingScreen(ScreenStyle style)
    {
        SceneObject root = Stretched(new SceneObject(LoadingScreenKey));
        Image bg = root.AddComponent<Image>();
        bg.Color = s_deepBlue;

        Text title = Label(root, "Title", new Vector2(0.5f, 0.62f), new Vector2(900f, 120f), 96f, TitleTerm);
        title.Color = style.AccentColor;
        title.Bold = true;

        SceneObject track = Child(root, "Bar");
        track.Rect().Place(new Vector2(0.5f, 0.4f), new Vector2(-40f, 0f), new Vector2(760f, 34f));
        Image trackImage = track.AddComponent<Image>();
        trackImage.SpriteName = InterfaceTemplates.PanelSprite;
        trackImage.Color = style.EdgeColor;
        SceneObject fill = Child(track, "Fill");
        RectTransform fillRect = fill.Rect();
        fillRect.Set(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image fillImage = fill.AddComponent<Image>();
        fillImage.SpriteName = InterfaceTemplates.PanelSprite;
        fillImage.Color = style.AccentColor;
        Slider slider = track.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;

        Text percent = Label(root, "Percent", new Vector2(0.5f, 0.4f), new Vector2(140f, 50f), style.BodyText + 4f);
        percent.SceneObject.Rect().AnchoredPosition = new Vector2(420f, 0f);
        percent.Content = "0%";
        percent.Color = style.Text;
        Text caption = Label(root, "Caption", new Vector2(0.5f, 0.32f), new Vector2(500f, 44f), style.SmallText + 4f, LoadingTerm);
        caption.Color = style.MutedColor;
        caption.SceneObject.AddComponent<AnimatedEllipsis>().textComponent = caption;

        LoadingScreenUI ui = root.AddComponent<LoadingScreenUI>();
        ui.loadingTextValue = percent;
        ui.slider = slider;
        return root;
    }

    /// <summary>"OpenDialogUI": a framed speech panel low in the centre with one large text (text 0). Its start asks its
    /// own dialogue bridge for the next "D_Opening" line; its end reaches its own intro bridge.</summary>
    public static SceneObject OpenDialog(IntroConfig config, ScreenStyle style)
    {
        SceneObject root = Stretched(new SceneObject(AddressableNames.OpenDialogUIName));
        SceneObject panel = Child(root, "Panel");
        RectTransform panelRect = panel.Rect();
        panelRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1000f, 150f));
        Image edge = panel.AddComponent<Image>();
        edge.SpriteName = InterfaceTemplates.PanelSprite;
        edge.Color = style.AccentColor;
        edge.RaycastTarget = false;
        SceneObject body = Child(panel, "Body");
        body.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        Image bg = body.AddComponent<Image>();
        bg.SpriteName = InterfaceTemplates.PanelSprite;
        bg.Color = style.PanelColor;
        bg.RaycastTarget = false;
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Text line = Label(panel, "Line", new Vector2(0.5f, 0.5f), new Vector2(940f, 120f), style.BodyText + 6f);
        line.Color = style.Text;

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectRect = panelRect;
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { fade = true, time = 0.25f };
        element.texts.Add(line);

        OpenDialogUI dialog = root.AddComponent<OpenDialogUI>();
        dialog.DestroyDuration = config.DialogSeconds;
        DailogueManagerBridge dialogue = root.AddComponent<DailogueManagerBridge>();
        CinematicControllerBridge intro = root.AddComponent<CinematicControllerBridge>();
        // Wiring (start-up): the dialog's text comes from the dialogue bridge; its end reaches the intro.
        dialog.setDialogTextEvent.Wire(dialogue.Talk);
        dialog.DestroySelfEvent.Wire(intro.EndOfFirstDialogue);
        return root;
    }

    /// <summary>"Joystick": its own canvas with the on-screen joystick bottom left.</summary>
    public static SceneObject Joystick()
    {
        var root = new SceneObject(JoystickKey);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(1280f, 720f);
        canvas.SortOrder = SortOrders.Joystick;
        SquadContent.JoystickUnder(root);
        return root;
    }

    /// <summary>"IntroCinematic": a dark pad with amber rim lights, rocks, a warm directional light and the ship, whose
    /// meshes stay off until its cinematic starts; the ship's camera frames it.</summary>
    public static SceneObject IntroCinematic(IntroConfig config)
    {
        var root = new SceneObject(IntroCinematicKey);
        root.Transform.Position = IntroPosition;
        Box(root, "Pad", new Vector3(0f, -0.1f, 0f), new Vector3(16f, 0.2f, 16f), s_pad, GameLayers.Ground, shape: PrimitiveShape.Cylinder).Tag = AudioContent.MetalTag;
        Look(Child(root, "Ground", new Vector3(0f, -0.25f, 0f)), PrimitiveShape.Cube, new Color(0.2f, 0.19f, 0.2f), new Vector3(80f, 0.2f, 80f));
        var rimGlow = new Material("PadRim");
        rimGlow.EnableKeyword(Material.EmissionKeyword);
        rimGlow.SetColor(Material.EmissionColorProperty, s_rim * 0.9f);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            MeshRenderer rim = Look(Child(root, "Rim Light " + i, new Vector3(MathF.Cos(angle) * 7.6f, 0.05f, MathF.Sin(angle) * 7.6f)),
                PrimitiveShape.Sphere, s_rim, 0.45f);
            rim.SharedMaterial = rimGlow;
        }
        Vector3[] rocks =
        {
            new(-12f, 0.8f, 6f), new(11f, 1.2f, 9f), new(-9f, 0.6f, -8f), new(14f, 0.9f, -5f), new(-16f, 1.5f, 14f), new(6f, 0.7f, 16f),
        };
        for (int i = 0; i < rocks.Length; i++)
        {
            SceneObject rock = Child(root, "Rock " + i, rocks[i]);
            Look(rock, PrimitiveShape.Sphere, s_rock, new Vector3(2.2f + i % 3, rocks[i].Y * 2f, 1.8f + i % 2));
            rock.Transform.LocalEulerAngles = new Vector3(0f, i * 37f, 0f);
        }

        SceneObject sun = Child(root, "Intro Light");
        sun.Transform.Forward = new Vector3(-0.4f, -1f, 0.5f);
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.82f, 0.6f);
        light.Intensity = 1.2f;

        ShipController ship = Ship(root, Vector3.Zero, config, onGround: true, cinematic: true);
        ship.SetMeshRendererVisible(false);
        ship.SetParticleVisible(false);

        SceneObject cameraObject = Child(ship.SceneObject, "Ship Camera");
        VirtualCamera vcam = cameraObject.AddComponent<VirtualCamera>();
        vcam.Priority = 40;
        vcam.FieldOfView = 45f;
        vcam.LookAt = ship.Transform;
        vcam.LookAtOffset = new Vector3(0f, 1.2f, 0f);
        cameraObject.Transform.LocalPosition = new Vector3(9f, 4.5f, 11f);
        ship.Camera = cameraObject;
        // Wiring (intro): the ship's camera lets go at the end of its leave.
        ship.ShipLeaveEvent.Wire(ship.SetCamera, false);
        return root;
    }

    /// <summary>A room's landing pad under a ship standing at <paramref name="at"/>: a thin metal plate on the floor,
    /// tagged "Metal" so steps on it ring.</summary>
    public static SceneObject ShipPad(SceneObject parent, Vector3 at)
    {
        SceneObject pad = Box(parent, "Ship Pad", at + new Vector3(0f, 0.02f, 0f), new Vector3(11f, 0.04f, 11f), s_pad, GameLayers.Ground);
        pad.Tag = AudioContent.MetalTag;
        return pad;
    }

    /// <summary>
    /// A ship under <paramref name="parent"/> at <paramref name="at"/>: a flattened white-grey capsule hull, a cone
    /// nose, accent-coloured box wings, two glowing engines with their glow particles; its animator's states
    /// ("CinematicStart" idle bob, "CinematicEnd" leave, "Land01" landing, "TakeOff") move it through
    /// <see cref="ShipMotion"/>. On the ground it stands where placed; otherwise it waits in the air above.
    /// </summary>
    public static ShipController Ship(SceneObject parent, Vector3 at, IntroConfig config, bool onGround, bool cinematic)
    {
        SceneObject ship = Child(parent, "Ship", at);
        ship.Layer = GameLayers.Index(GameLayers.Obstacle);
        BoxCollider body = ship.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 1.2f, 0f);
        body.Size = new Vector3(3f, 2.4f, 7f);
        // The engines hum where the ship is, fading with distance.
        AudioSource hum = ship.AddComponent<AudioSource>();
        hum.Clip = ShipSounds.Engine;
        hum.Loop = true;
        hum.Volume = 0.35f;
        hum.Spatialize = true;
        hum.MinDistance = 3f;
        hum.MaxDistance = 40f;
        SceneObject hull = Child(ship, "Hull", new Vector3(0f, 1.4f, 0f));
        // A capsule laid along +Z (its long axis is its local up) and flattened.
        Look(hull, PrimitiveShape.Capsule, s_hull, new Vector3(2.4f, 3.6f, 1.3f));
        hull.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        SceneObject nose = Child(ship, "Nose", new Vector3(0f, 1.4f, 4.1f));
        Look(nose, PrimitiveShape.Cone, s_hull, new Vector3(1.4f, 1.6f, 1.0f));
        nose.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Look(Child(ship, "Wing Left", new Vector3(-2.4f, 1.2f, -0.6f)), PrimitiveShape.Cube, s_shipAccent, new Vector3(2.6f, 0.2f, 2.2f));
        Look(Child(ship, "Wing Right", new Vector3(2.4f, 1.2f, -0.6f)), PrimitiveShape.Cube, s_shipAccent, new Vector3(2.6f, 0.2f, 2.2f));
        Look(Child(ship, "Cockpit", new Vector3(0f, 2.05f, 1.8f)), PrimitiveShape.Sphere, new Color(0.3f, 0.6f, 0.9f), new Vector3(1.2f, 0.7f, 1.6f));

        var glow = new Material("EngineGlow");
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColorProperty, s_glow);
        var particles = new List<SceneObject>();
        for (int side = -1; side <= 1; side += 2)
        {
            string name = side < 0 ? "Left" : "Right";
            SceneObject engine = Child(ship, "Engine " + name, new Vector3(side * 0.8f, 1.3f, -3.3f));
            Look(engine, PrimitiveShape.Cylinder, s_engine, new Vector3(0.9f, 0.5f, 0.9f));
            engine.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            MeshRenderer glowRing = Look(Child(ship, "Engine Glow " + name, new Vector3(side * 0.8f, 1.3f, -3.85f)), PrimitiveShape.Sphere, s_glow,
                new Vector3(0.7f, 0.7f, 0.3f));
            glowRing.SharedMaterial = glow;
            SceneObject fx = Child(ship, "Engine Particles " + name, new Vector3(side * 0.8f, 1.3f, -4f));
            fx.Transform.Forward = new Vector3(0f, 0f, -1f);
            ParticleSystem ps = fx.AddComponent<ParticleSystem>();
            ps.Color = s_glow;
            ps.EmissionRate = 30f;
            ps.Lifetime = 0.4f;
            ps.Speed = 3f;
            ps.Size = 0.25f;
            ps.Spread = 0.2f;
            particles.Add(fx);
        }

        Animator animator = ship.AddComponent<Animator>();
        animator.Controller = ShipAnimator(config);
        ShipController controller = ship.AddComponent<ShipController>();
        controller.OnGround = onGround;
        controller.Cinematic = cinematic;
        controller._animator = animator;
        controller.Particles = particles.ToArray();
        ShipMotion motion = ship.AddComponent<ShipMotion>();
        motion.animator = animator;
        motion.AirHeight = config.LandHeight;
        return controller;
    }

    /// <summary>The ships' clips: "Parked" and "Landed" (on the ground), "Air" (waiting to land), and the four triggered
    /// states with their animation events.</summary>
    public static AnimatorController ShipAnimator(IntroConfig config)
    {
        var clips = new AnimatorController("Ship");
        clips.AddBool("OnGround", true).AddBool("Cinematic").AddTrigger("CinematicStart").AddTrigger("CinematicEnd").AddTrigger("Land01")
            .AddTrigger("TakeOff");
        AnimatorLayer layer = clips.AddLayer("Base");
        // "Parked": the state a ship starts in; one not on the ground goes up to wait in the air. "Landed": after a
        // landing, whatever the bool says.
        AnimatorState parked = layer.AddState("Parked", 1f, loop: true);
        parked.To("Air").WhenFalse("OnGround");
        layer.AddState("Air", 1f, loop: true);
        layer.AddState("Landed", 1f, loop: true);
        layer.AddState("CinematicStart", config.IdleSeconds, loop: true);
        layer.AddState("CinematicEnd", config.LeaveSeconds).AddEvent(0.5f, nameof(ShipController.ShipLeaveAnim01))
            .AddEvent(1f, nameof(ShipController.ShipLeaveAnim02));
        AnimatorState land = layer.AddState("Land01", config.LandSeconds).AddEvent(1f, nameof(ShipController.ShipLandSuccessForSpawn));
        land.To("Landed").AtExitTime(1f);
        layer.AddState("TakeOff", config.TakeOffSeconds).AddEvent(1f, nameof(ShipController.EndOfAnim));
        foreach (string trigger in new[] { "CinematicStart", "CinematicEnd", "Land01", "TakeOff" })
            layer.FromAnyState(trigger).OnTrigger(trigger);
        return clips;
    }

    // ---- parts -----------------------------------------------------------------------------------------------------

    private static SceneObject Stretched(SceneObject root)
    {
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return root;
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, float fontSize, string? term = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, Vector2.Zero, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = UiAlignment.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        if (term is null) return text;
        Localize localize = obj.AddComponent<Localize>();
        localize.Target = text;
        localize.Term = term;
        return text;
    }
}
