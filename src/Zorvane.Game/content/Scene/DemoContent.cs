/*
 * Builds a small playable test scene in one call: a walker driven by a motor, a panel of localized
 * controls and a joystick, all tied together by one controller. Build makes the visible objects
 * first, then hands the motor, stick, camera, slider, label and sound to the controller on the
 * walker, and only then wires the button and slider events to it. LocalizedButton and Label make
 * the repeated interface pieces, with every button caption going through Label. Nothing is
 * returned or kept here; the objects live in the world.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// A stand-in until the squad and the game's screens exist: a capsule that walks with WASD, the arrow keys or the
/// on-screen joystick and bumps into the room's walls, and a small panel with localized text, a button that plays a
/// click, a speed slider and a language switch.
/// </summary>
public static class DemoContent
{
    /// <summary>
    /// The alpha of 0.85 lets a little of the scene show through the panel.
    /// </summary>
    private static readonly Color s_panel = new(0.1f, 0.12f, 0.16f, 0.85f);
    /// <summary>
    /// Shared by the play button and the slider's fill, so changing it recolours both.
    /// </summary>
    private static readonly Color s_accent = new(0.96f, 0.62f, 0.18f);

    public static void Build(World world, Camera camera)
    {
        // Images refer to sprites by name, so "Panel" here must match the SpriteName strings used
        // below and in LocalizedButton.
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        sprites.Register(Sprite.RoundedRectangle("Panel"));
        sprites.Register(Sprite.Circle("Knob"));
        sprites.Register(Sprite.Ring("StickRing", 0.12f));

        // ---- the walker ----------------------------------------------------------------------------------------------
        SceneObject walker = world.CreateObject("Walker");
        // A layer takes an index, while the motor's CollisionMask further down takes a mask; the
        // two helpers are not interchangeable.
        walker.Layer = GameLayers.Index(GameLayers.Hero);
        walker.Transform.Position = new Vector3(0f, 0f, 4f);
        // Body and gun are children with local offsets, so moving the walker carries both along.
        Look(Child(walker, "Body", new Vector3(0f, 1f, 0f)), PrimitiveShape.Capsule, new Color(0.86f, 0.22f, 0.2f), new Vector3(0.8f, 1f, 0.8f));
        Look(Child(walker, "Gun", new Vector3(0.35f, 1.1f, 0.45f)), PrimitiveShape.Cube, new Color(0.2f, 0.2f, 0.22f), new Vector3(0.15f, 0.15f, 0.6f));
        CapsuleCollider capsule = walker.AddComponent<CapsuleCollider>();
        // The centre at 1 with a height of 2 makes the collider span 0 to 2 above the walker's
        // position, which therefore sits at its feet. The body is raised by the same 1 to line up,
        // and the radius of 0.4 is half its 0.8 width scale.
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        CharacterMotor motor = walker.AddComponent<CharacterMotor>();
        motor.MaxSpeed = 5f;
        motor.CollisionMask = GameLayers.Mask(GameLayers.Obstacle);

        // ---- the panel -----------------------------------------------------------------------------------------------
        SceneObject canvasObject = world.CreateObject("Demo Canvas");
        canvasObject.AddComponent<Canvas>().ReferenceSize = new Vector2(1280f, 720f);

        SceneObject panel = world.CreateObject("Panel", canvasObject.Transform);
        // Anchored to the canvas's top-left corner and moved 20 units inwards on both axes;
        // negative y goes down.
        panel.Rect().Place(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(340f, 200f), new Vector2(0f, 1f));
        Image panelImage = panel.AddComponent<Image>();
        panelImage.SpriteName = "Panel";
        panelImage.Color = s_panel;

        Text title = Label(world, panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(300f, 36f), 26f);
        title.Alignment = UiAlignment.MiddleCenter;
        Localize titleTerm = title.SceneObject.AddComponent<Localize>();
        titleTerm.Target = title;
        titleTerm.Term = "UI_Greeting";
        // Fills the NAME parameter of the greeting with literal text that is not itself looked up
        // as a term.
        title.SceneObject.AddComponent<LocalizeParameters>().SetParameterValue("NAME", "Zorvane", localizeValue: false);

        Button button = LocalizedButton(world, panel, "Play Button", new Vector2(-70f, -80f), new Vector2(140f, 44f), s_accent, 22f, "UI_Play");
        Button languageButton = LocalizedButton(world, panel, "Language Button", new Vector2(85f, -80f), new Vector2(130f, 44f),
            new Color(0.3f, 0.34f, 0.42f), 20f, "UI_Language");

        SceneObject sliderObject = world.CreateObject("Speed Slider", panel.Transform);
        // Slider and speed label hang from the panel's bottom edge, so their y offsets are
        // positive, unlike those of the title and buttons.
        sliderObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(280f, 16f));
        sliderObject.AddComponent<Image>().Color = new Color(0.25f, 0.27f, 0.32f);
        SceneObject fill = world.CreateObject("Fill", sliderObject.Transform);
        RectTransform fillRect = fill.Rect();
        // Stretched over the whole slider with no margins; the slider takes charge of this
        // rectangle through FillRect.
        fillRect.Set(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.AddComponent<Image>().Color = s_accent;
        Slider slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.MinValue = 1f;
        slider.MaxValue = 8f;
        // Read from the motor so that the two start in agreement: 5 in a range of 1 to 8 is (5 -
        // 1) / 7, about 57 percent. The change event is wired only at the end, so this assignment
        // does not reach SetSpeed.
        slider.Value = motor.MaxSpeed;
        Text speedLabel = Label(world, panel, "Speed", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(280f, 26f), 18f);
        speedLabel.Alignment = UiAlignment.MiddleCenter;

        // ---- the joystick ----------------------------------------------------------------------------------------------
        Joystick stick = SquadContent.JoystickUnder(world, canvasObject.Transform);

        // ---- the demo's behaviour ----------------------------------------------------------------------------------
        DemoController controller = walker.AddComponent<DemoController>();
        controller.Motor = motor;
        controller.Stick = stick;
        controller.Camera = camera;
        controller.SpeedSlider = slider;
        controller.SpeedLabel = speedLabel;
        controller.Click = world.System<AudioClipCatalogue>().Find("UI Click");
        controller.ClickSource = canvasObject.AddComponent<AudioSource>();
        // The source stays silent until the click is asked for, and a spatial blend of 0 keeps its
        // volume independent of distance.
        controller.ClickSource.PlayOnAwake = false;
        controller.ClickSource.SpatialBlend = 0f;

        // Wiring: the play button clicks, the language button switches language, the slider sets the speed.
        button.OnClick.Wire(controller.PlayClick);
        languageButton.OnClick.Wire(controller.NextLanguage);
        slider.OnValueChanged.Wire(controller.SetSpeed);
    }

    /// <summary>A panel-sprite button hung from the top of <paramref name="panel"/>, with a centred label showing
    /// <paramref name="term"/>; the label is 10 units narrower and 4 lower than the button.</summary>
    private static Button LocalizedButton(World world, SceneObject panel, string name, Vector2 position, Vector2 size, Color color,
        float fontSize, string term)
    {
        SceneObject obj = world.CreateObject(name, panel.Transform);
        obj.Rect().Place(new Vector2(0.5f, 1f), position, size);
        Image image = obj.AddComponent<Image>();
        image.SpriteName = "Panel";
        image.Color = color;
        Button button = obj.AddComponent<Button>();
        Text label = Label(world, obj, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(10f, 4f), fontSize);
        label.Alignment = UiAlignment.MiddleCenter;
        Localize localize = label.SceneObject.AddComponent<Localize>();
        localize.Target = label;
        localize.Term = term;
        return button;
    }

    /// <summary>
    /// Creates a text child without content: the caller adds a Localize component or, as with the
    /// speed label, hands the text to the controller.
    /// </summary>
    private static Text Label(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        SceneObject obj = world.CreateObject(name, parent.Transform);
        obj.Rect().Place(anchor, position, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        // Keeps the text from catching the pointer, so a press on a button's caption reaches the
        // button beneath.
        text.RaycastTarget = false;
        return text;
    }
}
