/*
 * Builds the settings screen and the gear button as object trees in code, under a parent the
 * caller supplies. SettingsScreen makes sure the sprites exist, then lays out the dim, panel,
 * title, rows, version label and close button, and last hangs a QXB_SettingsUI on the root that
 * ties them together. ButtonRow and SliderRow both start from RowBase, add their control, and
 * return a setting object that links a name and a starting value to that control. The same setting
 * instances go into the returned Rows and into the screen's Settings list, so a change made
 * through one is seen through the other. The only state kept between calls is the world's sprite
 * catalogue; a second call builds a second tree.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The settings screen and its gear, as the scene holds them (the screen is never spawned). A rounded 1400×720 panel
/// with the title, two columns of 72-high rows (sound and the three volumes; then haptics, the battery saver, fog,
/// outlines and post-processing), the version label and a close cross; label left, control right. Button rows show an
/// "On" or an "Off" object; sliders run 0–100 in whole numbers and show a percentage.
/// </summary>
public static class SettingsTemplates
{
    /// <summary>
    /// Serves both as the catalogue key that RegisterSprites checks and as the SpriteName the
    /// gear's image asks for, so the two must stay the same string.
    /// </summary>
    public const string GearSprite = "UI_Gear";
    public const string CrossSprite = "UI_Cross";
    /// <summary>
    /// Also the height of the On/Off buttons, the row labels and the value texts, and the base of
    /// the row spacing in SettingsScreen. Raising it pushes the right column, the longer one with
    /// five rows, towards the bottom of the fixed 720-high panel.
    /// </summary>
    public const float RowHeight = 72f;
    public static readonly Vector2 PanelSize = new(1400f, 720f);
    public static readonly Vector2 GearSize = new(64f, 64f);

    /// <summary>The corner the currency group keeps free: the gear is centred in it.</summary>
    public const float GearCorner = 96f;

    private static readonly Color s_row = new(0.16f, 0.18f, 0.23f, 1f);
    /// <summary>
    /// Shared by the "Off" face and the close button's background, so a change here recolours both.
    /// </summary>
    private static readonly Color s_off = new(0.35f, 0.38f, 0.44f);
    private static readonly Color s_track = new(0.22f, 0.25f, 0.31f);

    /// <summary>The screen's rows by their purpose, for the scene's wiring and the tests.</summary>
    public sealed class Rows
    {
        /// <summary>
        /// The fields are required, so the compiler rejects the initializer in SettingsScreen if a
        /// new row is left out there. The screen's Settings list has no such check and must be
        /// extended by hand.
        /// </summary>
        public required ButtonSetting Sound;
        public required SliderSetting Master;
        public required SliderSetting Music;
        public required SliderSetting Effects;
        public required ButtonSetting Haptics;
        public required ButtonSetting BatterySaver;
        public required ButtonSetting Fog;
        public required ButtonSetting Outlines;
        public required ButtonSetting PostProcess;
    }

    /// <summary>
    /// Each sprite is looked up by name before it is registered, so repeated calls add nothing.
    /// SettingsScreen and SettingsGear both call this, and either may come first in a world.
    /// </summary>
    public static void RegisterSprites(World world)
    {
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains(GearSprite)) sprites.Register(Gear());
        if (!sprites.Contains(CrossSprite))
        {
            // Two equal bars centred on the square (0.1 + 0.8 / 2 = 0.5 across, 0.42 + 0.16 / 2 =
            // 0.5 down) and turned 45 degrees each way, which makes an X.
            sprites.Register(new Sprite(CrossSprite,
                new SpritePart(SpriteShape.Rectangle, new UiRect(0.1f, 0.42f, 0.8f, 0.16f), Color.White, 0.5f, Rotation: 45f),
                new SpritePart(SpriteShape.Rectangle, new UiRect(0.1f, 0.42f, 0.8f, 0.16f), Color.White, 0.5f, Rotation: -45f)));
        }
    }

    /// <summary>A gear: a ring with eight teeth and a hole.</summary>
    private static Sprite Gear()
    {
        var parts = new List<SpritePart> { new(SpriteShape.Ring, new UiRect(0.18f, 0.18f, 0.64f, 0.64f), Color.White, 0f, 0.42f) };
        for (int i = 0; i < 4; i++)
        {
            // Each bar runs through the centre and sticks out of the ring at both ends, so four
            // bars at 0, 45, 90 and 135 degrees give the eight teeth. Going on to 180 would only
            // repeat the first bar.
            parts.Add(new SpritePart(SpriteShape.Rectangle, new UiRect(0.41f, 0.04f, 0.18f, 0.92f), Color.White, 0.2f, Rotation: i * 45f));
        }
        // The hole is a disc painted in the panel colour, not a real opening. It is added after
        // the bars so that it covers the place where they cross.
        parts.Add(new SpritePart(SpriteShape.Circle, new UiRect(0.36f, 0.36f, 0.28f, 0.28f), InterfaceTemplates.PanelColor));
        return new Sprite(GearSprite, [.. parts]);
    }

    /// <summary>Builds the screen under <paramref name="parent"/> (a stretched interface parent) and returns it with its rows.</summary>
    public static (QXB_SettingsUI Screen, Rows Rows, Text Version, Button Close) SettingsScreen(World world, Transform parent)
    {
        // The images below name their sprites by string, so both sets are put in the catalogue
        // before anything is built.
        RegisterSprites(world);
        InterfaceTemplates.RegisterSprites(world);
        SceneObject root = world.CreateObject("Settings-UI", parent);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        (CanvasGroup dimGroup, SceneObject panel, RectTransform panelRect, CanvasGroup panelGroup) = InterfaceTemplates.DimAndPanel(root, 0.55f, PanelSize, "Settings Dim", "Settings Panel");

        // The title's centre lies 60 below the panel's top edge and it is 80 high, so it covers 20
        // to 100; the first rows begin at 114.
        Text title = Label(panel, "Settings Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(800f, 80f), 52f, UiAlignment.MiddleCenter);
        title.Color = InterfaceTemplates.Accent;
        Localized(title, "UI_Settings");

        // Two columns: sound and volumes on the left, the rest on the right.
        float columnWidth = 620f;
        // Offsets run down from the panel's top edge, hence the minus sign. With a step of 72 + 14
        // = 86, the row centres fall at -150, -236, -322, -408 and -494. The fifth row ends at
        // -530, which leaves 190 units above the panel's bottom edge for the version label.
        float top = -150f;
        float step = RowHeight + 14f;
        // Column centres measured from the panel's middle. At 620 wide the left column covers -650
        // to -30 and the right one 30 to 650, which gives a 60 gap and a 50 margin to each side of
        // the 1400 panel.
        Vector2 left = new(-340f, 0f), right = new(340f, 0f);
        // Rows with a built-in setting pass null as the custom name and take the enum value's own
        // name. The CUSTOM rows must pass one, or they would all end up named "CUSTOM" and could
        // not be told apart.
        var rows = new Rows
        {
            Sound = ButtonRow(panel, "Sound", "UI_Sound", left + new Vector2(0f, top), columnWidth, Setting.Names.Audio, null),
            Master = SliderRow(panel, "Master volume", "UI_MasterVolume", left + new Vector2(0f, top - step), columnWidth, Setting.Names.Volume, null, "GlobalVolume", 80f),
            Music = SliderRow(panel, "Music", "UI_Music", left + new Vector2(0f, top - 2 * step), columnWidth, Setting.Names.CUSTOM, "MusicVolume", "MusicVolume", 70f),
            Effects = SliderRow(panel, "Effects", "UI_Effects", left + new Vector2(0f, top - 3 * step), columnWidth, Setting.Names.CUSTOM, "SfxVolume", "SfxVolume", 80f),
            Haptics = ButtonRow(panel, "Haptics", "UI_Haptics", right + new Vector2(0f, top), columnWidth, Setting.Names.Haptics, null),
            BatterySaver = ButtonRow(panel, "Battery saver", "UI_BatterySaver", right + new Vector2(0f, top - step), columnWidth, Setting.Names.FPS, null, on: false),
            Fog = ButtonRow(panel, "Fog", "UI_Fog", right + new Vector2(0f, top - 2 * step), columnWidth, Setting.Names.CUSTOM, "Fog"),
            Outlines = ButtonRow(panel, "Outlines", "UI_Outlines", right + new Vector2(0f, top - 3 * step), columnWidth, Setting.Names.CUSTOM, "Outlines"),
            PostProcess = ButtonRow(panel, "Post-processing", "UI_PostProcessing", right + new Vector2(0f, top - 4 * step), columnWidth, Setting.Names.CUSTOM, "PostProcess"),
        };

        // No text is set here; the label is handed back as Version for the caller to fill.
        Text version = Label(panel, "Settings Version", new Vector2(0f, 0f), new Vector2(190f, 40f), new Vector2(320f, 50f), 26f, UiAlignment.MiddleLeft);
        version.Color = new Color(0.7f, 0.73f, 0.8f);

        SceneObject closeObj = Child(panel, "Settings Close");
        RectTransform closeRect = closeObj.Rect();
        // Covers 20 to 92 units in from the top and right edges, so it stays clear of the right
        // column, whose first row starts at 114.
        closeRect.Place(new Vector2(1f, 1f), new Vector2(-56f, -56f), new Vector2(72f, 72f));
        Image closeImage = closeObj.AddComponent<Image>();
        closeImage.SpriteName = InterfaceTemplates.PanelSprite;
        closeImage.Color = s_off;
        Button close = closeObj.AddComponent<Button>();
        SceneObject cross = Child(closeObj, "Cross");
        // Stretched over the 72-unit button and shrunk by 24 in total, so the cross is 48 across
        // with a margin of 12 on each side.
        cross.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24f, -24f));
        Image crossImage = cross.AddComponent<Image>();
        crossImage.SpriteName = CrossSprite;
        // The cross lies over the button's image and must let the pointer through, so that presses
        // reach the button.
        crossImage.RaycastTarget = false;

        QXB_SettingsUI screen = root.AddComponent<QXB_SettingsUI>();
        screen.uiType = UIType.SETTINGS;
        screen.AnimationObjectRect = panelRect;
        screen.AnimationObjectCanvasGroup = panelGroup;
        screen.DimGOCanvasGroup = dimGroup;
        screen.OpenAnimation = new AnimationOptions { zoom = true, fade = true, time = 0.2f, ease = Ease.OutBack };
        screen.CloseAnimation = new AnimationOptions { zoom = true, fade = true, time = 0.2f, ease = Ease.InQuad };
        screen.closeButtons.Add(close);
        // The screen belongs to the scene and is opened again later, so closing must not destroy
        // it as it does for spawned popups.
        screen.closeAction = QXB_UIElement.CloseAction.Close;
        // The order sets the indices: the title is text 0 and the version is text 1.
        screen.texts.Add(title);
        screen.texts.Add(version);
        // Holds the very instances in rows, left column first and then right, each from top to
        // bottom. A row missing here would still be drawn but would be unknown to the screen.
        screen.Settings.AddRange([rows.Sound, rows.Master, rows.Music, rows.Effects, rows.Haptics, rows.BatterySaver, rows.Fog, rows.Outlines, rows.PostProcess]);
        return (screen, rows, version, close);
    }

    /// <summary>The gear: 64×64, centred in the 96×96 top-right corner of <paramref name="parent"/>.</summary>
    public static Button SettingsGear(World world, Transform parent)
    {
        RegisterSprites(world);
        SceneObject obj = world.CreateObject("SettingsGear", parent);
        // The centre sits 48 in from both edges, so the 64-unit gear keeps 16 units free on every
        // side of its 96-unit corner.
        obj.Rect().Place(new Vector2(1f, 1f), new Vector2(-GearCorner / 2f, -GearCorner / 2f), GearSize);
        Image image = obj.AddComponent<Image>();
        image.SpriteName = GearSprite;
        image.Color = new Color(0.92f, 0.94f, 0.98f);
        // Returned without a click handler; opening the screen is left to the caller's wiring.
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// The on argument only sets the starting boolValue; it does not switch the faces. The returned
    /// setting carries both face objects so that its user can show the one that fits the value.
    /// </summary>
    private static ButtonSetting ButtonRow(SceneObject panel, string name, string term, Vector2 position, float width,
        Setting.Names well, string? custom, bool on = true)
    {
        SceneObject row = RowBase(panel, name, term, position, width);
        SceneObject buttonObj = Child(row, "Button");
        // Measured from the row's right end, the button covers 16 to 184 units in, which is 436 to
        // 604 in a 620-wide row.
        buttonObj.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(168f, RowHeight));
        Image image = buttonObj.AddComponent<Image>();
        image.SpriteName = InterfaceTemplates.PanelSprite;
        image.Color = Color.White;
        Button button = buttonObj.AddComponent<Button>();
        // Both faces fill the button and lie exactly on top of each other, and both are active
        // when this method returns, so one has to be hidden before the row reads correctly.
        SceneObject onObj = StateLabel(buttonObj, "On", "UI_On", InterfaceTemplates.Accent);
        SceneObject offObj = StateLabel(buttonObj, "Off", "UI_Off", s_off);
        return new ButtonSetting
        {
            _name = well,
            name = custom ?? well.ToString(),
            type = Setting.Type.Bool,
            boolValue = on,
            button = button,
            enabledGO = onObj,
            disabledGO = offObj,
        };
    }

    /// <summary>An "On" or "Off" face that fills the button: its colour and its word.</summary>
    private static SceneObject StateLabel(SceneObject button, string name, string term, Color color)
    {
        SceneObject face = Child(button, name);
        face.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image image = face.AddComponent<Image>();
        image.SpriteName = InterfaceTemplates.PanelSprite;
        image.Color = color;
        // The face covers the whole button, so it must ignore the pointer for presses to reach the
        // image beneath.
        image.RaycastTarget = false;
        Text text = Label(face, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, RowHeight), 32f, UiAlignment.MiddleCenter);
        Localized(text, term);
        return face;
    }

    /// <summary>
    /// The name and the parameter are separate: the master row is named after Setting.Names.Volume
    /// but carries "GlobalVolume", while the music and effects rows use one string for both. The
    /// value is stored in floatValue and is not written to the slider here.
    /// </summary>
    private static SliderSetting SliderRow(SceneObject panel, string name, string term, Vector2 position, float width,
        Setting.Names well, string? custom, string parameter, float value)
    {
        SceneObject row = RowBase(panel, name, term, position, width);
        SceneObject sliderObj = Child(row, "Slider");
        RectTransform sliderRect = sliderObj.Rect();
        // Covers 75 to 335 units in from the row's right end, leaving the end of the row to the
        // percentage text.
        sliderRect.Place(new Vector2(1f, 0.5f), new Vector2(-205f, 0f), new Vector2(260f, 28f));
        Image track = sliderObj.AddComponent<Image>();
        track.SpriteName = InterfaceTemplates.PanelSprite;
        track.Color = s_track;
        Slider slider = sliderObj.AddComponent<Slider>();

        SceneObject fill = Child(sliderObj, "Fill");
        RectTransform fillRect = fill.Rect();
        // Anchored to the left half of the track with its pivot on the left edge. This is only a
        // starting pose, since the slider is given the rect to drive.
        fillRect.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image fillImage = fill.AddComponent<Image>();
        fillImage.SpriteName = InterfaceTemplates.PanelSprite;
        fillImage.Color = InterfaceTemplates.Accent;
        fillImage.RaycastTarget = false;

        SceneObject handle = Child(sliderObj, "Handle");
        RectTransform handleRect = handle.Rect();
        // Anchored to a vertical line at the track's middle and stretched in height, so the extra
        // 24 makes it 28 + 24 = 52 tall, overhanging the track by 12 above and below; it is 44
        // wide.
        handleRect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 24f));
        Image handleImage = handle.AddComponent<Image>();
        // Assigned as a sprite object and not by name, so unlike the gear and the cross it needs
        // no entry in the catalogue.
        handleImage.Sprite = Sprite.Circle("SliderHandle");
        handleImage.Color = Color.White;
        handleImage.RaycastTarget = false;
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        // The range and the whole-number rule are given again in the SliderSetting below as minMax
        // and wholeNumbers; change both places together.
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;

        Text valueText = Label(row, "Value", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(80f, RowHeight), 28f, UiAlignment.MiddleRight);
        return new SliderSetting
        {
            _name = well,
            name = custom ?? well.ToString(),
            type = Setting.Type.Float,
            optionalParameter = parameter,
            floatValue = value,
            slider = slider,
            minMax = new Vector2(0f, 100f),
            valueText = valueText,
            toStringFormat = SliderSetting.ToStringFormat.P0,
            wholeNumbers = true,
        };
    }

    /// <summary>A row's band with its label on the left.</summary>
    private static SceneObject RowBase(SceneObject panel, string name, string term, Vector2 position, float width)
    {
        SceneObject row = Child(panel, name + " Row");
        // Anchored to the middle of the panel's top edge, so position is the row's centre, with
        // negative y going down.
        row.Rect().Place(new Vector2(0.5f, 1f), position, new Vector2(width, RowHeight));
        Image band = row.AddComponent<Image>();
        band.SpriteName = InterfaceTemplates.PanelSprite;
        band.Color = s_row;
        band.RaycastTarget = false;
        // Covers 15 to 425 from the row's left end, which stops 11 short of the On/Off button in a
        // 620-wide row.
        Text label = Label(row, "Label", new Vector2(0f, 0.5f), new Vector2(220f, 0f), new Vector2(410f, RowHeight), 28f, UiAlignment.MiddleLeft);
        Localized(label, term);
        return row;
    }

    /// <summary>
    /// Position is the offset of the label's centre from the anchor point on the parent. The colour
    /// is left at the component's default, so callers that want another one set it afterwards.
    /// Labels ignore the pointer and so never take presses meant for a control below them.
    /// </summary>
    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, UiAlignment alignment)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, position, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Adds a new Localize component on every call, so call it once for each text. It sets only the
    /// term and leaves the text's content alone.
    /// </summary>
    private static void Localized(Text text, string term) => text.SceneObject.AddComponent<Localize>().Term = term;
}
