using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// What the economy shows: the item and stat pictures the item files name (shapes only), the "Booster Icon" the squad
/// manager spawns over each hero for a running booster, the row above each hero that holds those icons side by side,
/// and the pooled stat-upgrade effect (an amber ring rising from a hero's feet) that every hero template names.
/// </summary>
public static class EconomyTemplates
{
    /// <summary>The pool kind of the stat-upgrade effect, named in every hero template's <c>statUpgradeVFXNames</c>.</summary>
    public const string StatUpgradeEffectKey = "Stat Upgrade VFX";

    /// <summary>Metres one unit of the booster row's canvas covers.</summary>
    public const float IconMetresPerUnit = 0.01f;

    /// <summary>Edge of a booster icon in canvas units: 0.5 m.</summary>
    public const float IconSize = 50f;

    private const string IconBackSprite = "BoosterIcon_Back";
    private const int RingSegments = 12;

    private static readonly Color s_amber = new(1f, 0.7f, 0.15f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.2f);
    private static readonly Color s_darkGold = new(0.82f, 0.6f, 0.1f);
    private static readonly Color s_cyan = new(0.3f, 0.88f, 1f);
    private static readonly Color s_paleCyan = new(0.65f, 0.97f, 1f);
    private static readonly Color s_blue = new(0.25f, 0.55f, 1f);
    private static readonly Color s_red = new(0.92f, 0.22f, 0.2f);
    private static readonly Color s_orange = new(1f, 0.55f, 0.12f);
    private static readonly Color s_green = new(0.28f, 0.82f, 0.38f);
    private static readonly Color s_paleGreen = new(0.85f, 1f, 0.88f);
    private static readonly Color s_grey = new(0.62f, 0.64f, 0.68f);
    private static readonly Color s_darkGrey = new(0.42f, 0.44f, 0.48f);
    private static readonly Color s_dark = new(0.3f, 0.22f, 0.08f);
    private static readonly Color s_steel = new(0.82f, 0.85f, 0.9f);
    private static readonly Color s_person = new(0.86f, 0.9f, 1f);

    /// <summary>The sprite names the item files use, each with its picture.</summary>
    public static IReadOnlyList<Sprite> Sprites() => new[]
    {
        // A yellow coin.
        new Sprite("Icon_Gold",
            Part(SpriteShape.Circle, 0f, 0f, 1f, 1f, s_gold),
            Part(SpriteShape.Circle, 0.18f, 0.18f, 0.64f, 0.64f, s_darkGold),
            Part(SpriteShape.RoundedRectangle, 0.43f, 0.3f, 0.14f, 0.4f, s_gold, 0.6f)),
        // A cyan gem: a crown over a point.
        new Sprite("Icon_Diamond",
            Part(SpriteShape.Triangle, 0.08f, 0f, 0.84f, 0.66f, s_cyan, rotation: 180f),
            Part(SpriteShape.RoundedRectangle, 0.08f, 0.64f, 0.84f, 0.24f, s_paleCyan, 0.25f)),
        // A person: head and shoulders.
        new Sprite("Icon_Character",
            Part(SpriteShape.RoundedRectangle, 0.16f, 0.04f, 0.68f, 0.5f, s_person, 0.7f),
            Part(SpriteShape.Circle, 0.33f, 0.56f, 0.34f, 0.34f, s_person)),
        // A blue arrow pointing up.
        new Sprite("Icon_MoveSpeed",
            Part(SpriteShape.Rectangle, 0.38f, 0.04f, 0.24f, 0.5f, s_blue),
            Part(SpriteShape.Triangle, 0.12f, 0.46f, 0.76f, 0.5f, s_blue)),
        // A red cross.
        new Sprite("Icon_MaxHealth",
            Part(SpriteShape.Rectangle, 0.35f, 0.08f, 0.3f, 0.84f, s_red),
            Part(SpriteShape.Rectangle, 0.08f, 0.35f, 0.84f, 0.3f, s_red)),
        // An orange star of two triangles.
        new Sprite("Icon_Damage",
            Part(SpriteShape.Triangle, 0.08f, 0.26f, 0.84f, 0.7f, s_orange),
            Part(SpriteShape.Triangle, 0.08f, 0.04f, 0.84f, 0.7f, s_orange, rotation: 180f)),
        // An amber gear: four teeth bars, a wheel, a dark hub.
        new Sprite("Icon_EngineeringSpeed",
            Part(SpriteShape.Rectangle, 0.4f, 0.02f, 0.2f, 0.96f, s_amber),
            Part(SpriteShape.Rectangle, 0.02f, 0.4f, 0.96f, 0.2f, s_amber),
            Part(SpriteShape.Rectangle, 0.4f, 0.06f, 0.2f, 0.88f, s_amber, rotation: 45f),
            Part(SpriteShape.Rectangle, 0.4f, 0.06f, 0.2f, 0.88f, s_amber, rotation: -45f),
            Part(SpriteShape.Circle, 0.16f, 0.16f, 0.68f, 0.68f, s_amber),
            Part(SpriteShape.Circle, 0.36f, 0.36f, 0.28f, 0.28f, s_dark)),
        // A green drop.
        new Sprite("Icon_HealingEfficiency",
            Part(SpriteShape.Circle, 0.2f, 0.04f, 0.6f, 0.6f, s_green),
            Part(SpriteShape.Triangle, 0.24f, 0.36f, 0.52f, 0.62f, s_green)),
        // A grey tower with a gun.
        new Sprite("Icon_Turret",
            Part(SpriteShape.Rectangle, 0.14f, 0.04f, 0.72f, 0.18f, s_darkGrey),
            Part(SpriteShape.Rectangle, 0.3f, 0.2f, 0.4f, 0.44f, s_grey),
            Part(SpriteShape.RoundedRectangle, 0.22f, 0.6f, 0.5f, 0.26f, s_grey, 0.4f),
            Part(SpriteShape.Rectangle, 0.62f, 0.68f, 0.36f, 0.1f, s_darkGrey)),
        // A green plus on a pale disc.
        new Sprite("Icon_Heal",
            Part(SpriteShape.Circle, 0f, 0f, 1f, 1f, s_paleGreen),
            Part(SpriteShape.Rectangle, 0.4f, 0.16f, 0.2f, 0.68f, s_green),
            Part(SpriteShape.Rectangle, 0.16f, 0.4f, 0.68f, 0.2f, s_green)),
        // A red heart.
        new Sprite("Stat_Health",
            Part(SpriteShape.Circle, 0.04f, 0.42f, 0.5f, 0.5f, s_red),
            Part(SpriteShape.Circle, 0.46f, 0.42f, 0.5f, 0.5f, s_red),
            Part(SpriteShape.Triangle, 0.07f, 0.02f, 0.86f, 0.66f, s_red, rotation: 180f)),
        // A blade with an orange grip.
        new Sprite("Stat_Damage",
            Part(SpriteShape.Triangle, 0.38f, 0.34f, 0.24f, 0.64f, s_steel),
            Part(SpriteShape.Rectangle, 0.22f, 0.28f, 0.56f, 0.08f, s_orange),
            Part(SpriteShape.Rectangle, 0.44f, 0.04f, 0.12f, 0.26f, s_orange)),
        // Three rounds side by side.
        new Sprite("Stat_FireRate",
            Part(SpriteShape.RoundedRectangle, 0.08f, 0.12f, 0.22f, 0.76f, s_gold, 0.9f),
            Part(SpriteShape.RoundedRectangle, 0.39f, 0.12f, 0.22f, 0.76f, s_gold, 0.9f),
            Part(SpriteShape.RoundedRectangle, 0.7f, 0.12f, 0.22f, 0.76f, s_gold, 0.9f)),
    };

    private static SpritePart Part(SpriteShape shape, float x, float y, float w, float h, Color color, float roundness = 0f, float rotation = 0f) =>
        new(shape, new UiRect(x, y, w, h), color, roundness, 0.2f, rotation);

    /// <summary>Registers the pictures and the booster icon's template, once per world.</summary>
    public static void Register(World world)
    {
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        foreach (Sprite sprite in Sprites())
        {
            if (!sprites.Contains(sprite.Name)) sprites.Register(sprite);
        }
        if (!sprites.Contains(IconBackSprite)) sprites.Register(Sprite.RoundedRectangle(IconBackSprite, 0.4f));
        if (!world.Assets.Contains(AddressableNames.BoosterIconName)) world.Assets.RegisterFactory(AddressableNames.BoosterIconName, BoosterIcon);
    }

    /// <summary>
    /// "Booster Icon": a 0.5 m picture (image 0, the booster's sprite) on a dark rounded back, spawned by the UI manager
    /// into a hero's booster row, which lays the icons out side by side.
    /// </summary>
    public static SceneObject BoosterIcon()
    {
        var root = new SceneObject(AddressableNames.BoosterIconName);
        root.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize));
        Image back = root.AddComponent<Image>();
        back.SpriteName = IconBackSprite;
        back.Color = new Color(0.08f, 0.09f, 0.12f, 0.7f);
        back.RaycastTarget = false;

        SceneObject pictureObject = Child(root, "Picture");
        pictureObject.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        Image picture = pictureObject.AddComponent<Image>();
        picture.RaycastTarget = false;

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.images.Add(picture);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        return root;
    }

    /// <summary>
    /// The row a hero's booster icons are spawned into, at <paramref name="localPosition"/> on the hero: a world-space
    /// canvas held at <see cref="IconMetresPerUnit"/> metres per unit, whose icons sit side by side above the point.
    /// </summary>
    public static Transform BoosterIconRow(SceneObject hero, Vector3 localPosition)
    {
        SceneObject row = Child(hero, "BoosterIcons");
        // The canvas first: a root canvas's rectangle leaves its object's position alone.
        Canvas canvas = row.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 1f;
        row.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(6f * IconSize, IconSize));
        row.Transform.LocalPosition = localPosition;
        HorizontalLayoutGroup layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = UiAlignment.LowerCenter;
        layout.Spacing = 6f;
        WorldSizedCanvas size = row.AddComponent<WorldSizedCanvas>();
        size.canvas = canvas;
        size.metresPerUnit = IconMetresPerUnit;
        return row.Transform;
    }

    /// <summary>Registers the pooled stat-upgrade effect under <see cref="StatUpgradeEffectKey"/>.</summary>
    public static void RegisterEffects(World world, QXB_ObjectPooler pool)
    {
        SceneObject effect = StatUpgradeEffect();
        world.Assets.Register(StatUpgradeEffectKey, effect);
        pool.AddItemToPooler(new ObjectPoolItem { objectToPool = effect, amountToPool = 6, PoolExpand = true });
    }

    /// <summary>The stat-upgrade effect: a ring of short amber bars at the feet that rises 2 m and widens in 0.6 s.</summary>
    public static SceneObject StatUpgradeEffect()
    {
        var root = new SceneObject(StatUpgradeEffectKey);
        root.SetActive(false);
        RisingEffect rise = root.AddComponent<RisingEffect>();
        rise.height = 2f;
        rise.seconds = 0.6f;
        rise.widening = 1.4f;
        const float radius = 0.65f;
        for (int i = 0; i < RingSegments; i++)
        {
            float angle = 2f * MathF.PI * i / RingSegments;
            SceneObject bar = Child(root, "Ring " + i, new Vector3(radius * MathF.Cos(angle), 0.1f, radius * MathF.Sin(angle)));
            bar.Transform.LocalEulerAngles = new Vector3(0f, 90f - angle * 180f / MathF.PI, 0f);
            Look(bar, PrimitiveShape.Cube, s_amber, new Vector3(0.3f, 0.06f, 0.08f));
        }
        return root;
    }
}
