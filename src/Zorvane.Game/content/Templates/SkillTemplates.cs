using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The skills' content as the editor would have made it: the skill assets and their icons, each class model's skill
/// container with its cooldown bar point, the skill and request buttons ("SkillButton-UI", "SkillRequestButton-UI"),
/// the cooldown bar ("SkillBar-Slider"), the skill overlay the in-game panel holds, and the pooled healing field
/// ("HealField Variant") and turret ("Turret").
/// </summary>
/// <remarks>
/// Buttons are round, 96 units across: the skill's icon (image 0) over a dark back, a dark radial cooldown fill
/// (image 1, hidden while the skill is ready), a count badge (scene object 1, text 0) and a key label; scene object 0 is
/// the button itself. The bar is an icon (image 0) beside a slider (slider 0) on a small canvas over the hero, under
/// its health bar.
/// </remarks>
public static class SkillTemplates
{
    public const string HealingAreaIcon = "Skill_HealingArea";
    public const string TurretIcon = "Skill_Turret";
    public const string RoundSprite = "Skill_Round";
    public const string NoSkillSprite = "Skill_None";
    public const string TurretKey = "Turret";
    public const float ButtonSize = 96f;
    public const float HealFieldRadius = 3.5f;

    /// <summary>Height of the cooldown bar over a hero's feet (its health bar floats at 2.5 m).</summary>
    public const float BarHeight = 2.2f;

    private static readonly Color s_back = new(0.08f, 0.09f, 0.12f, 0.9f);
    private static readonly Color s_requestBack = new(0.12f, 0.16f, 0.24f, 0.9f);
    private static readonly Color s_shade = new(0f, 0f, 0f, 0.68f);
    private static readonly Color s_badge = new(0.95f, 0.68f, 0.16f);
    private static readonly Color s_grey = new(0.45f, 0.47f, 0.5f, 0.75f);
    private static readonly Color s_heal = new(0.3f, 0.95f, 0.45f);
    private static readonly Color s_white = new(1f, 1f, 1f);
    private static readonly Color s_amber = new(0.95f, 0.68f, 0.16f);
    private static readonly Color s_steel = new(0.28f, 0.3f, 0.34f);
    private static readonly Color s_track = new(0.1f, 0.1f, 0.12f, 0.85f);

    /// <summary>The skill assets, shared by every hero of the world.</summary>
    public sealed record Skills(AllSkills All, HealingAreaSkill HealingArea, TurretSkill Turret, SkillKitConfig Kit);

    public static Skills Load(World world)
    {
        RegisterInterface(world);
        HealingAreaSkill heal = ContentConfig.LoadOrDefault<HealingAreaSkill>(world);
        TurretSkill turret = ContentConfig.LoadOrDefault<TurretSkill>(world);
        AllSkills all = ContentConfig.LoadOrDefault<AllSkills>(world);
        if (all.skills.Count == 0)
        {
            all.skills.Add(heal);
            all.skills.Add(turret);
        }
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        heal.Icon ??= sprites.Get(HealingAreaIcon);
        turret.Icon ??= sprites.Get(TurretIcon);
        return new Skills(all, heal, turret, ContentConfig.LoadOrDefault<SkillKitConfig>(world));
    }

    /// <summary>Registers the icons and the interface templates, once per world.</summary>
    public static void RegisterInterface(World world)
    {
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains(RoundSprite)) sprites.Register(Sprite.Circle(RoundSprite));
        if (!sprites.Contains(HealingAreaIcon))
        {
            sprites.Register(new Sprite(HealingAreaIcon,
                new SpritePart(SpriteShape.Circle, new UiRect(0.1f, 0.1f, 0.8f, 0.8f), s_heal),
                new SpritePart(SpriteShape.Rectangle, new UiRect(0.42f, 0.24f, 0.16f, 0.52f), s_white),
                new SpritePart(SpriteShape.Rectangle, new UiRect(0.24f, 0.42f, 0.52f, 0.16f), s_white)));
        }
        if (!sprites.Contains(TurretIcon))
        {
            sprites.Register(new Sprite(TurretIcon,
                new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.2f, 0.58f, 0.6f, 0.26f), s_amber, Roundness: 0.4f),
                new SpritePart(SpriteShape.Circle, new UiRect(0.3f, 0.3f, 0.4f, 0.4f), s_amber),
                new SpritePart(SpriteShape.Rectangle, new UiRect(0.45f, 0.08f, 0.1f, 0.34f), s_steel)));
        }
        if (!sprites.Contains(NoSkillSprite))
        {
            sprites.Register(new Sprite(NoSkillSprite,
                new SpritePart(SpriteShape.Circle, SpritePart.Full, s_grey),
                new SpritePart(SpriteShape.Rectangle, new UiRect(0.25f, 0.45f, 0.5f, 0.1f), new Color(0.2f, 0.2f, 0.22f), Rotation: 45f)));
        }
        AssetCatalog assets = world.Assets;
        if (!assets.Contains(AddressableNames.skillButtonUIName)) assets.RegisterFactory(AddressableNames.skillButtonUIName, () => SkillButton(AddressableNames.skillButtonUIName, s_back));
        if (!assets.Contains(AddressableNames.skillRequestButtonUIName)) assets.RegisterFactory(AddressableNames.skillRequestButtonUIName, () => SkillButton(AddressableNames.skillRequestButtonUIName, s_requestBack));
        if (!assets.Contains(AddressableNames.skillCooldownUIName)) assets.RegisterFactory(AddressableNames.skillCooldownUIName, CooldownBar);
    }

    // ---- heroes ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Gives every class model of a hero template its skill container: the Healer's holds the healing area, the others
    /// start empty (the Engineer's button comes with its "Turret" items). The in-front probe meets the layers Default
    /// and Obstacle. The cooldown bar point is one small canvas on the hero's root, under the health bar.
    /// </summary>
    public static SceneObject EquipHero(World world, SceneObject template)
    {
        Skills skills = Load(world);
        Transform point = BarPoint(template);
        foreach (HeroData data in template.GetComponentsInChildren<HeroData>(includeInactive: true))
        {
            if (data.SkillContainer is not null) continue;
            SkillContainer container = data.SceneObject.AddComponent<SkillContainer>();
            container.allSkills = skills.All;
            container.skill = data.Class == HeroClass.Healer ? skills.HealingArea : null;
            container.skillCooldownSpawnPoint = point;
            container.probeMask = GameLayers.Mask(GameLayers.Default, GameLayers.Obstacle);
            data.SkillContainer = container;
        }
        return template;
    }

    private static Transform BarPoint(SceneObject hero)
    {
        SceneObject row = Child(hero, "SkillBar", new Vector3(0f, BarHeight, 0f));
        Canvas canvas = row.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 1f;
        row.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 30f));
        row.Transform.LocalPosition = new Vector3(0f, BarHeight, 0f);
        WorldSizedCanvas size = row.AddComponent<WorldSizedCanvas>();
        size.canvas = canvas;
        size.metresPerUnit = 0.009f;
        return row.Transform;
    }

    // ---- interface -------------------------------------------------------------------------------------------------

    /// <summary>A round skill button (see the class remarks); <paramref name="back"/> tells a request from the player's own.</summary>
    public static SceneObject SkillButton(string name, Color back)
    {
        var root = new SceneObject(name);
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        Image backImage = root.AddComponent<Image>();
        backImage.SpriteName = RoundSprite;
        backImage.Color = back;
        Button button = root.AddComponent<Button>();
        SkillButtonUI marker = root.AddComponent<SkillButtonUI>();

        Image icon = Filled(root, "Icon", 12f, s_white);
        icon.RaycastTarget = false;
        Image shade = Filled(root, "Cooldown", 0f, s_shade);
        shade.SpriteName = RoundSprite;
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Radial360;
        shade.FillAmount = 1f;
        shade.RaycastTarget = false;
        shade.SceneObject.SetActive(false);

        SceneObject badge = Child(root, "Badge");
        badge.Rect().Place(new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(36f, 36f));
        Image badgeBack = badge.AddComponent<Image>();
        badgeBack.SpriteName = RoundSprite;
        badgeBack.Color = s_badge;
        badgeBack.RaycastTarget = false;
        Text count = Label(badge, "Count", Vector2.Zero, new Vector2(36f, 36f), 24f, new Vector2(0.5f, 0.5f));
        count.Color = new Color(0.1f, 0.08f, 0.02f);
        badge.SetActive(false);

        // The key sits on a small dark tab under the button, so it reads over any icon.
        SceneObject tab = Child(root, "Key Tab");
        tab.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, -2f), new Vector2(34f, 26f));
        Image tabBack = tab.AddComponent<Image>();
        tabBack.SpriteName = InterfaceTemplates.PanelSprite;
        tabBack.Color = s_back;
        tabBack.RaycastTarget = false;
        Text key = Label(tab, "Key", Vector2.Zero, new Vector2(34f, 26f), 20f, new Vector2(0.5f, 0.5f));
        marker.keyLabel = key;

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        element.images.Add(icon);
        element.images.Add(shade);
        element.texts.Add(count);
        element.buttons.Add(button);
        element.gameObjects.Add(root);
        element.gameObjects.Add(badge);
        return root;
    }

    /// <summary>"SkillBar-Slider": the skill's icon (image 0) beside a thin bar (slider 0, full when ready).</summary>
    public static SceneObject CooldownBar()
    {
        var root = new SceneObject(AddressableNames.skillCooldownUIName);
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 30f));
        SceneObject iconObject = Child(root, "Icon");
        iconObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(15f, 0f), new Vector2(30f, 30f));
        Image icon = iconObject.AddComponent<Image>();
        icon.RaycastTarget = false;

        SceneObject track = Child(root, "Slider");
        track.Rect().Place(new Vector2(0f, 0.5f), new Vector2(86f, 0f), new Vector2(100f, 14f));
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
        slider.Value = 1f;

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        element.images.Add(icon);
        element.sliders.Add(slider);
        return root;
    }

    /// <summary>
    /// The skill overlay under <paramref name="panel"/> (the in-game panel), bottom right: the request area on the left
    /// (transform 0), the player's skill area on the right (transform 1), a greyed no-skill placeholder, and the keys.
    /// </summary>
    public static SkillsOverlayUI Overlay(SceneObject panel)
    {
        SceneObject root = Child(panel, "SkillsOverlay");
        root.Rect().Place(new Vector2(1f, 0f), new Vector2(-200f, 96f), new Vector2(360f, 120f));
        IndicatorContent.KeepIconsClear(root);
        Transform requests = Area(root, "SkillsRequest", new Vector2(-62f, 0f), 2);
        Transform own = Area(root, "Skills", new Vector2(120f, 0f), 1);

        SceneObject placeholder = Child(root, "NoSkill");
        placeholder.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        Image grey = placeholder.AddComponent<Image>();
        grey.SpriteName = NoSkillSprite;
        grey.RaycastTarget = false;
        placeholder.SetActive(false);

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.transforms.Add(requests);
        element.transforms.Add(own);

        SkillsOverlayUI overlay = root.AddComponent<SkillsOverlayUI>();
        overlay.Skills = own;
        overlay.SkillsRequest = requests;
        overlay.NoSkillButtons = placeholder;
        SkillHotkeys keys = root.AddComponent<SkillHotkeys>();
        keys.overlay = overlay;
        return overlay;
    }

    private static Transform Area(SceneObject root, string name, Vector2 at, int slots)
    {
        SceneObject area = Child(root, name);
        area.Rect().Place(new Vector2(0.5f, 0.5f), at, new Vector2(slots * ButtonSize + (slots - 1) * 16f, ButtonSize));
        HorizontalLayoutGroup layout = area.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = UiAlignment.MiddleRight;
        layout.Spacing = 16f;
        return area.Transform;
    }

    /// <summary>A closed line round a circle of diameter 1 in <paramref name="obj"/>'s own space (its scale sizes it).</summary>
    private static void Circle(SceneObject obj, Color color, float width)
    {
        const int segments = 48;
        LineRenderer line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Color = color;
        line.Width = width;
        line.PositionCount = segments + 1;
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            line.SetPosition(i, new Vector3(0.5f * MathF.Cos(a), 0f, 0.5f * MathF.Sin(a)));
        }
    }

    private static Image Filled(SceneObject parent, string name, float inset, Color color)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * inset, -2f * inset));
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Text Label(SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, Vector2 anchor)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, at, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    // ---- pooled objects --------------------------------------------------------------------------------------------

    /// <summary>Registers the healing field and the turret under their keys and adds them to <paramref name="pool"/>
    /// (with the pool's other kinds, once per world).</summary>
    public static void RegisterPooled(World world, QXB_ObjectPooler pool)
    {
        SkillSounds.Register(world);
        AudioClip? chime = world.System<AudioClipCatalogue>().Find(SkillSounds.HealChime);
        SceneObject field = HealField(chime);
        SceneObject turret = Turret(EnemyTemplates.Config(world), EnemyTemplates.Difficulty(world));
        world.Assets.Register(AddressableNames.healingAreaPrefabName, field);
        world.Assets.Register(TurretKey, turret);
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = field, amountToPool = 2, PoolExpand = true });
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = turret, amountToPool = 3, PoolExpand = true });
    }

    /// <summary>
    /// "HealField Variant": a trigger cylinder of radius 3.5 that reports heroes ("Player", "Heros") to its
    /// <see cref="HealHerosArea"/>, a pulsing green disc, rising green motes and a chime.
    /// </summary>
    public static SceneObject HealField(AudioClip? chime)
    {
        var root = new SceneObject(AddressableNames.healingAreaPrefabName) { Layer = GameLayers.Index(GameLayers.Trigger) };
        root.SetActive(false);
        CapsuleCollider volume = root.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        volume.Radius = HealFieldRadius;
        volume.Height = 12f;
        HealHerosArea area = root.AddComponent<HealHerosArea>();
        area.root = root;
        QXB_Policy policy = root.AddComponent<QXB_Policy>();
        policy.operation = QXB_Policy.OperationTypes.Include;
        policy.checkType = QXB_Policy.CheckTypes.Tag;
        policy.identifiers = new List<string> { BaseHero.PlayerTag, BaseHero.BotTag };
        QXB_Trigger trigger = root.AddComponent<QXB_Trigger>();
        trigger.Policy = policy;
        // Heroes already standing where the field appears are inside from its first tick on.
        trigger.ReportOverlapsOnEnable = true;

        SceneObject disc = Child(root, "Disc", new Vector3(0f, 0.02f, 0f));
        Look(disc, PrimitiveShape.Cylinder, new Color(0.2f, 0.55f, 0.3f), new Vector3(2f * HealFieldRadius, 0.01f, 2f * HealFieldRadius));
        SceneObject glow = Child(root, "Glow", new Vector3(0f, 0.03f, 0f));
        Look(glow, PrimitiveShape.Cylinder, new Color(0.35f, 0.85f, 0.45f), new Vector3(HealFieldRadius, 0.01f, HealFieldRadius));
        EggPulse pulse = glow.AddComponent<EggPulse>();
        pulse.scale = 1.5f;
        pulse.period = 0.8f;
        SceneObject rim = Child(root, "Rim", new Vector3(0f, 0.05f, 0f));
        rim.Transform.LocalScale = new Vector3(2f * HealFieldRadius, 1f, 2f * HealFieldRadius);
        Circle(rim, new Color(0.6f, 1f, 0.65f), 0.08f);

        // Motes rise from four points inside the rim.
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI * (0.25f + 0.5f * i);
            SceneObject motes = Child(root, "Motes " + i, new Vector3(2.2f * MathF.Cos(a), 0.1f, 2.2f * MathF.Sin(a)));
            motes.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            ParticleSystem particles = motes.AddComponent<ParticleSystem>();
            particles.EmissionRate = 6f;
            particles.Lifetime = 1.3f;
            particles.Speed = 1.5f;
            particles.Spread = 0.5f;
            particles.Size = 0.2f;
            particles.Color = new Color(0.7f, 1f, 0.7f);
        }

        AudioSource sound = root.AddComponent<AudioSource>();
        sound.Clip = chime;
        sound.Volume = 0.6f;

        // Wiring: the volume's heroes enter and leave the field.
        trigger.TriggerEnter.Wire(area.CharacterEnter);
        trigger.TriggerExit.Wire(area.CharacterExit);
        return root;
    }

    /// <summary>
    /// "Turret" (on the Hero layer, so heroes' shots pass it and bugs, which bite only tagged heroes, leave it be): a
    /// base, a yaw pivot the aim turns, under it the sweeping head with one muzzle, guns with a range ring, health whose
    /// death puts the turret away, and a 0.3 s rise whose end starts following targets and re-arms the aim so a target
    /// found during the rise is announced again.
    /// </summary>
    public static SceneObject Turret(CombatConfig combat, QXB_Diffuculty difficulty)
    {
        var root = new SceneObject(TurretKey) { Layer = GameLayers.Index(GameLayers.Hero) };
        root.SetActive(false);
        BoxCollider body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.5f, 0f);
        body.Size = new Vector3(0.8f, 1f, 0.8f);
        QXB_Health health = root.AddComponent<QXB_Health>();
        health.Difficulty = difficulty;

        SceneObject visual = Child(root, "Visual");
        Look(Child(visual, "Base", new Vector3(0f, 0.25f, 0f)), PrimitiveShape.Cylinder, s_steel, new Vector3(0.8f, 0.5f, 0.8f));
        SceneObject pivot = Child(visual, "Pivot", new Vector3(0f, 0.6f, 0f));
        SceneObject head = Child(pivot, "Head");
        Look(Child(head, "Housing"), PrimitiveShape.Cube, s_amber, new Vector3(0.55f, 0.35f, 0.6f)).Outline = true;
        Look(Child(head, "Barrel", new Vector3(0f, 0.02f, 0.45f)), PrimitiveShape.Cube, s_steel, new Vector3(0.12f, 0.12f, 0.5f));
        SceneObject muzzle = Child(head, "Muzzle", new Vector3(0f, 0.02f, 0.75f));
        SceneObject ring = Child(root, "RangeRing", new Vector3(0f, 0.03f, 0f));
        Circle(ring, new Color(0.95f, 0.68f, 0.16f), 0.05f);

        AutoTargeting targeting = root.AddComponent<AutoTargeting>();
        targeting.searchLayers = GameLayers.Mask(GameLayers.Enemy);
        targeting.obstacleLayers = GameLayers.Mask(GameLayers.Obstacle);
        targeting.rotateThisObject = pivot.Transform;
        targeting.checkInterval = 0.25f;
        targeting.active = false;

        Gun gun = root.AddComponent<Gun>();
        gun.muzzles.Add(muzzle.Transform);
        GunContainer guns = root.AddComponent<GunContainer>();
        guns.autoTargeting = targeting;
        guns.startingGuns.Add(gun);
        guns.projectileAN = EnemyTemplates.HeroProjectileKey;
        guns.projectileHitVfxAN = EnemyTemplates.HitEffectKey;
        guns.speed = combat.HeroProjectile.Speed;
        guns.drawRangeIndicator = true;
        guns.rangeIndicator = ring;

        Turret turret = root.AddComponent<Turret>();
        turret.autoTargeting = targeting;
        turret.gunContainer = guns;
        turret.health = health;
        turret.rotationObject = head.Transform;
        RiseOnEnable rise = root.AddComponent<RiseOnEnable>();
        rise.body = visual.Transform;
        rise.seconds = 0.3f;

        // Wiring: death puts the turret away; the end of the rise starts following targets, then re-arms the aim.
        health.Dead.Wire(turret.DisableGO);
        rise.onRisen.Wire(turret.BornAnimDone);
        rise.onRisen.Wire(targeting.DisableTargeting);
        rise.onRisen.Wire(targeting.EnableTargeting);
        return root;
    }
}
