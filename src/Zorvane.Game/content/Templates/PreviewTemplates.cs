using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The menus' hero previews: the preview container (a camera on its rig, a light and a mount), the three hero models
/// idling on it, the puzzle screen shown in a preview of its own, the render textures they draw into, and the framed
/// pictures the screens show them in. Everything 3D here stands on the "Preview" layer, which only the preview
/// cameras see.
/// </summary>
/// <remarks>
/// The container's camera rig stands 3 m in front of the mount at chest height, turned to face it and scaled 0.864, so
/// the arrangements' camera positions (in the rig's space) frame all three heroes from (0.81, 0, 0), one hero full
/// length from (0, 0, 1) and one from the knees up from (0, 0.129, 1.514), with a 45° field of view on a 4:3 texture.
/// The preview lights add up on the preview layer (one per container), so each is kept soft.
/// </remarks>
public static class PreviewTemplates
{
    public const string ContainerKey = "PreviewContainer";
    public const string PuzzleScreenKey = "PuzzleScreenPreview";
    public const string PuzzleTextureKey = "RT_Puzzle";

    /// <summary>Hero models in preview order (Engineer, Healer, Soldier = class numbers and selection slots).</summary>
    public static readonly string[] ModelKeys = ["Preview_Engineer", "Preview_Healer", "Preview_Soldier"];

    /// <summary>The heroes' render textures, same order.</summary>
    public static readonly string[] TextureKeys = ["RT_Preview_0", "RT_Preview_1", "RT_Preview_2"];

    public const int TextureWidth = 640;
    public const int TextureHeight = 480;

    /// <summary>The idle triggers of the models, same order (the healer's animator is named "Mercy").</summary>
    private static readonly string[] s_idleTriggers = ["EngineerIdle", "MercyIdle", "SoldierIdle"];

    public static readonly Vector3 RigPosition = new(0f, 0.8f, 3f);
    public const float RigScale = 0.864f;
    public const float FieldOfView = 45f;

    private static readonly Color s_backdrop = new(0.13f, 0.15f, 0.2f);
    private static readonly Color s_gun = new(0.18f, 0.18f, 0.2f);
    private static readonly Color s_panel = new(0.07f, 0.08f, 0.1f);
    private static readonly Color s_puzzleLight = new(0.2f, 0.85f, 0.75f);
    private static readonly Color s_frame = new(0.16f, 0.62f, 0.95f);

    /// <summary>Registers the container, models, puzzle screen and render textures (each once).</summary>
    public static void Register(World world)
    {
        AssetCatalog assets = world.Assets;
        if (!assets.Contains(ContainerKey)) assets.RegisterFactory(ContainerKey, Container);
        for (int i = 0; i < ModelKeys.Length; i++)
        {
            var heroClass = (HeroClass)i;
            if (!assets.Contains(ModelKeys[i])) assets.RegisterFactory(ModelKeys[i], () => Model(heroClass));
            if (!assets.Contains(TextureKeys[i])) assets.Register(TextureKeys[i], new RenderTexture(TextureKeys[i], TextureWidth, TextureHeight));
        }
        if (!assets.Contains(PuzzleScreenKey)) assets.RegisterFactory(PuzzleScreenKey, PuzzleScreen);
        if (!assets.Contains(PuzzleTextureKey)) assets.Register(PuzzleTextureKey, new RenderTexture(PuzzleTextureKey, TextureWidth, TextureHeight));
    }

    /// <summary>"PreviewContainer": child 0 the camera rig (its camera sees only the preview layer), child 1 the light,
    /// child 2 the mount.</summary>
    public static SceneObject Container()
    {
        var root = new SceneObject(ContainerKey) { Layer = GameLayers.Index(GameLayers.Preview) };
        SceneObject rig = Child(root, "Camera Rig", RigPosition);
        rig.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        rig.Transform.LocalScale = new Vector3(RigScale, RigScale, RigScale);
        SceneObject cameraObject = Child(rig, "Preview Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.05f;
        camera.FarClip = 12f;
        camera.ClearColor = s_backdrop;
        camera.CullingMask = GameLayers.Mask(GameLayers.Preview);
        camera.Aspect = TextureWidth / (float)TextureHeight;
        camera.Depth = -100f; // never the screen's camera, even before its texture has loaded

        SceneObject lightObject = Child(root, "Preview Light", new Vector3(0f, 2f, 3f));
        lightObject.Transform.Forward = new Vector3(-0.35f, -0.55f, -1f);
        DirectionalLight light = lightObject.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 0.3f;

        Child(root, "Mount");
        return root;
    }

    /// <summary>"Preview_Engineer", "Preview_Healer", "Preview_Soldier": a slim class-coloured capsule 1.6 m tall and
    /// 0.5 m wide holding the class's gun, with its preview animator and idle motion.</summary>
    public static SceneObject Model(HeroClass heroClass)
    {
        int index = (int)heroClass;
        var root = new SceneObject(ModelKeys[index]) { Layer = GameLayers.Index(GameLayers.Preview) };
        // The capsule primitive is 1 × 2 × 1: half height gives 1.6 m at 0.8.
        Look(Child(root, "Body", new Vector3(0f, 0.8f, 0f)), PrimitiveShape.Capsule, HeroTemplates.ColorOf(heroClass), new Vector3(0.5f, 0.8f, 0.5f));
        Look(Child(root, "Visor", new Vector3(0f, 1.35f, 0.2f)), PrimitiveShape.Cube, new Color(0.1f, 0.12f, 0.16f), new Vector3(0.32f, 0.1f, 0.12f));
        Gun(root, heroClass);

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = PreviewAnimator(s_idleTriggers[index]);
        PreviewIdle idle = root.AddComponent<PreviewIdle>();
        idle.animator = animator;
        idle.TurnPeriod = 6f + index; // the three sway out of step
        return root;
    }

    /// <summary>The class's gun at the hip, pointing at the viewer: the Soldier's rifle long, the Healer's pistol short,
    /// the Engineer's tool gun with a bright tip.</summary>
    private static void Gun(SceneObject model, HeroClass heroClass)
    {
        Vector3 size = heroClass switch
        {
            HeroClass.Soldier => new Vector3(0.1f, 0.12f, 0.7f),
            HeroClass.Healer => new Vector3(0.08f, 0.1f, 0.35f),
            _ => new Vector3(0.12f, 0.12f, 0.5f),
        };
        SceneObject gun = Child(model, "Gun", new Vector3(0.3f, 0.8f, 0.15f + size.Z * 0.5f));
        Look(gun, PrimitiveShape.Cube, s_gun, size);
        if (heroClass == HeroClass.Engineer)
        {
            Look(Child(model, "Gun Tip", new Vector3(0.3f, 0.8f, 0.42f)), PrimitiveShape.Sphere, HeroTemplates.ColorOf(heroClass), 0.1f);
        }
    }

    /// <summary>The preview animator: at rest until the idle trigger, then the looping "Idle"; the bool "Preview" and
    /// the layer 1 that the previews turn off.</summary>
    public static AnimatorController PreviewAnimator(string idleTrigger)
    {
        var controller = new AnimatorController("Preview");
        controller.AddTrigger("EngineerIdle").AddTrigger("MercyIdle").AddTrigger("SoldierIdle").AddBool("Preview");
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Rest", 1f, loop: true);
        layer.AddState("Idle", 2f, loop: true);
        layer.FromAnyState("Idle").OnTrigger(idleTrigger);
        controller.AddLayer("Upper").AddState("Aim", 1f, loop: true);
        return controller;
    }

    /// <summary>"PuzzleScreenPreview": the puzzle's dark panel with its nine lights. The panel faces along its local +Y
    /// (its placement in the preview turns that towards the camera), its rows along local X (pointing down once placed)
    /// and columns along local Z. Its face stands 0.12 m up from the root (local −X), level with the camera, so the
    /// placement's 0.68 m height shows the whole panel.</summary>
    public static SceneObject PuzzleScreen()
    {
        var root = new SceneObject(PuzzleScreenKey) { Layer = GameLayers.Index(GameLayers.Preview) };
        const float up = -0.12f;
        Look(Child(root, "Panel", new Vector3(up, 0f, 0f)), PrimitiveShape.Cube, s_panel, new Vector3(0.78f, 0.05f, 0.78f));
        var glow = new Material("PreviewPuzzleLight");
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColorProperty, s_puzzleLight * 0.6f);
        for (int i = 0; i < 9; i++)
        {
            SceneObject light = Child(root, "Light " + i, new Vector3(up + (i / 3 - 1) * 0.24f, 0.04f, (i % 3 - 1) * 0.24f));
            MeshRenderer r = Look(light, PrimitiveShape.Sphere, s_puzzleLight, 0.14f);
            r.SharedMaterial = glow;
        }
        return root;
    }

    // ---- pictures on screens ---------------------------------------------------------------------------------------

    /// <summary>
    /// A framed picture of the render texture <paramref name="textureKey"/> under <paramref name="parent"/>: a rounded
    /// frame in the accent colour of <paramref name="size"/> (plus the frame's border) placed at
    /// <paramref name="anchoredPosition"/> from <paramref name="anchor"/>, and the picture inside it. Neither catches
    /// the pointer. Returns the frame.
    /// </summary>
    public static SceneObject FramedPicture(SceneObject parent, string name, string textureKey, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        const float border = 6f;
        SceneObject frame = Child(parent, name);
        frame.Rect().Place(anchor, anchoredPosition, size + new Vector2(2f * border, 2f * border));
        Image back = frame.AddComponent<Image>();
        back.SpriteName = InterfaceTemplates.PanelSprite;
        back.Color = s_frame;
        back.RaycastTarget = false;
        SceneObject pictureObject = Child(frame, "Picture");
        pictureObject.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * border, -2f * border));
        RawImage picture = pictureObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        PreviewPicture loader = pictureObject.AddComponent<PreviewPicture>();
        loader.texture = new AssetReference(textureKey);
        loader.image = picture;
        return frame;
    }

    /// <summary>The main menu's picture of the three heroes side by side ("RT_Preview_0"), 480 × 360 from the left
    /// middle of <paramref name="parent"/>: its left edge 60 units right of the menu's button column (which ends 360 in),
    /// clear of the top bar and of the chest rows at the bottom.</summary>
    public static SceneObject MainMenuPicture(SceneObject parent) =>
        FramedPicture(parent, "Heroes Preview", TextureKeys[0], new Vector2(0f, 0.5f), new Vector2(420f + 246f, 40f), new Vector2(480f, 360f));

    /// <summary>The selection slot <paramref name="slot"/>'s hero (its own texture), full length above the slot: 240 ×
    /// 180 with its bottom edge 24 units above the top of <paramref name="slotParent"/>.</summary>
    public static SceneObject SelectionPicture(SceneObject slotParent, int slot) =>
        FramedPicture(slotParent, "Hero Preview " + slot, TextureKeys[Math.Clamp(slot, 0, TextureKeys.Length - 1)],
            new Vector2(0.5f, 1f), new Vector2(0f, 24f + 96f), new Vector2(240f, 180f));

    /// <summary>The upgrade screen's three close-ups one above the other in the left margin of <paramref name="parent"/>
    /// (a full-screen root whose 1100-wide panel stands in the middle), the Engineer on top; returns them in hero
    /// order.</summary>
    public static SceneObject[] CloseUpPictures(SceneObject parent)
    {
        var pictures = new SceneObject[TextureKeys.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            pictures[i] = FramedPicture(parent, "Close-up " + i, TextureKeys[i], new Vector2(0f, 0.5f),
                new Vector2(205f, (1 - i) * 236f), new Vector2(280f, 210f));
        }
        return pictures;
    }

    /// <summary>The small puzzle picture shown beside a door's "Hacking…" caption, left of its panel (a child of the
    /// caption, so it shows and hides with it; beside rather than above, so it stays on screen as long as the panel
    /// does).</summary>
    public static SceneObject HackingPicture(SceneObject caption) =>
        FramedPicture(caption, "Puzzle Preview", PuzzleTextureKey, new Vector2(0f, 0f), new Vector2(-78f, 0f), new Vector2(128f, 96f));
}
