using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The off-screen indicators: the manager on a kept object that is their own canvas, its bridge, the icon
/// template ("IndicatorIcon", 56 canvas units, anchored and pivoted at the canvas centre) and the icons' pictures made
/// of shapes (a class-coloured disc with a white cross per bot, a yellow card, a gold box).
/// </summary>
public static class IndicatorContent
{
    public const string IconKey = "IndicatorIcon";
    public const float IconSize = 56f;
    /// <summary>How far in from the window's edges the icons stand, in canvas units, on every side. Only where an icon
    /// would fall on the joystick's ring, the skill strip or the in-game panel's top bar does it stand beside that element
    /// instead (see <see cref="KeepIconsClear"/>).</summary>
    public static readonly Vector2 ScreenPadding = new(50f, 50f);

    public static readonly Sprite KeyCardIcon = new("Indicator_KeyCard",
        new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.18f, 0.05f, 0.64f, 0.9f), new Color(1f, 0.86f, 0.2f), 0.25f),
        new SpritePart(SpriteShape.Rectangle, new UiRect(0.18f, 0.62f, 0.64f, 0.12f), new Color(0.35f, 0.3f, 0.1f)),
        new SpritePart(SpriteShape.Circle, new UiRect(0.36f, 0.2f, 0.28f, 0.28f), new Color(0.35f, 0.3f, 0.1f)));

    public static readonly Sprite ChestIcon = new("Indicator_Chest",
        new SpritePart(SpriteShape.RoundedRectangle, new UiRect(0.08f, 0.15f, 0.84f, 0.62f), new Color(0.95f, 0.72f, 0.18f), 0.2f),
        new SpritePart(SpriteShape.Rectangle, new UiRect(0.08f, 0.5f, 0.84f, 0.08f), new Color(0.5f, 0.33f, 0.1f)),
        new SpritePart(SpriteShape.Rectangle, new UiRect(0.44f, 0.36f, 0.12f, 0.2f), new Color(0.5f, 0.33f, 0.1f)));

    private static readonly Sprite s_soldier = BotIcon(HeroClass.Soldier);
    private static readonly Sprite s_engineer = BotIcon(HeroClass.Engineer);
    private static readonly Sprite s_healer = BotIcon(HeroClass.Healer);

    public sealed class Parts
    {
        public required OffScreenIndicatorManager Manager;
        public required IndicatorBridge Bridge;
    }

    /// <summary>A bot's picture: its class colour as a disc, a white cross over it.</summary>
    public static Sprite BotIconOf(HeroClass heroClass) => heroClass switch
    {
        HeroClass.Engineer => s_engineer,
        HeroClass.Healer => s_healer,
        _ => s_soldier,
    };

    private static Sprite BotIcon(HeroClass heroClass) => new("Indicator_" + heroClass,
        new SpritePart(SpriteShape.Circle, SpritePart.Full, HeroTemplates.ColorOf(heroClass)),
        new SpritePart(SpriteShape.Rectangle, new UiRect(0.4f, 0.2f, 0.2f, 0.6f), Color.White),
        new SpritePart(SpriteShape.Rectangle, new UiRect(0.2f, 0.4f, 0.6f, 0.2f), Color.White));

    /// <summary>Registers the icon template and the pictures (once per world).</summary>
    public static void Register(World world)
    {
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        foreach (Sprite s in new[] { KeyCardIcon, ChestIcon, s_soldier, s_engineer, s_healer })
        {
            if (!sprites.Contains(s.Name)) sprites.Register(s);
        }
        if (!world.Assets.Contains(IconKey)) world.Assets.Register(IconKey, Icon());
    }

    /// <summary>"IndicatorIcon": a 56-unit image anchored and pivoted at its canvas's centre; it never catches the
    /// pointer.</summary>
    public static SceneObject Icon()
    {
        var root = new SceneObject(IconKey);
        root.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize));
        Image image = root.AddComponent<Image>();
        image.RaycastTarget = false;
        return root;
    }

    /// <summary>Builds the manager on its own kept object, which is also the icons' canvas: a screen canvas matching
    /// the interface canvas's units at <see cref="SortOrders.Indicators"/>, so that the icons draw under the in-game
    /// panel (its top bar and skill strip), the joystick and every dim.</summary>
    public static Parts Build(World world)
    {
        Register(world);
        SceneObject obj = world.CreateObject("OffScreenIndicators");
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(1920f, 1080f);
        canvas.ScreenMatch = CanvasScreenMatch.Expand;
        canvas.SortOrder = SortOrders.Indicators;
        obj.Rect();
        OffScreenIndicatorManager manager = obj.AddComponent<OffScreenIndicatorManager>();
        manager.canvas = canvas;
        manager.iconPrefab = Icon();
        manager.screenPadding = ScreenPadding;
        IndicatorBridge bridge = obj.AddComponent<IndicatorBridge>();

        return new Parts { Manager = manager, Bridge = bridge };
    }

    /// <summary>Marks an element the edge icons keep clear of (the joystick's ring, the skill strip, the top bar): an icon
    /// that would overlap it as placed stands just beside it.</summary>
    public static void KeepIconsClear(SceneObject element) => element.AddComponent<IndicatorKeepClear>();

    /// <summary>A bot's indicator, hidden until the bot is down: the bot's down and up events switch it.</summary>
    public static OffScreenIndicator AddBotIndicator(SceneObject root, Bot bot, HeroClass heroClass)
    {
        OffScreenIndicator indicator = root.AddComponent<OffScreenIndicator>();
        indicator.icon = BotIconOf(heroClass);
        indicator.showIndicator = false;
        bot.showHideOffScreenIndicatorEvent.Wire(indicator.SetShowIndicator);
        return indicator;
    }

    /// <summary>
    /// An indicator on a pick-up (a key card, a chest pick-up) that counts only while the pick-up's object is active:
    /// the pick-ups of a room wait inactive until their lock or room needs them, and an inactive object's enabled
    /// indicator would still show.
    /// </summary>
    public static OffScreenIndicator AddPickUpIndicator(SceneObject pickUp, Sprite icon)
    {
        OffScreenIndicator indicator = pickUp.AddComponent<OffScreenIndicator>();
        indicator.icon = icon;
        indicator.IsEnabled = false;
        IndicatorWhileActive follow = pickUp.AddComponent<IndicatorWhileActive>();
        follow.indicator = indicator;
        return indicator;
    }
}
