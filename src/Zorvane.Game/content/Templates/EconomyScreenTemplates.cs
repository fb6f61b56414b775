using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The economy's screens as the editor would have made them, drawn from the screen style: the currency group
/// ("Currency-UI", top right, left of the corner kept for the settings gear; transform 0 holds the bars side by side
/// from the right) and one currency bar ("CurrencyBar-UI": image 0 the item's icon, text 0 its count, button 0 the "+").
/// </summary>
public static class EconomyScreenTemplates
{
    public const string CurrencyGroupKey = "Currency-UI";
    public const string CurrencyBarKey = "CurrencyBar-UI";

    /// <summary>One bar's size in reference units.</summary>
    public static readonly Vector2 BarSize = new(250f, 80f);

    public static void Register(World world)
    {
        ScreenStyle style = ScreenStyle.Of(world);
        InterfaceTemplates.RegisterSprites(world);
        if (!world.Assets.Contains(CurrencyGroupKey)) world.Assets.RegisterFactory(CurrencyGroupKey, () => CurrencyGroup(style));
        if (!world.Assets.Contains(CurrencyBarKey)) world.Assets.RegisterFactory(CurrencyBarKey, () => CurrencyBar(style));
    }

    /// <summary>"Currency-UI": a row anchored to the top right, its right edge a spacing left of the gear's corner;
    /// the bars line up from the right in arrival order. It never catches the pointer itself.</summary>
    public static SceneObject CurrencyGroup(ScreenStyle style)
    {
        var root = new SceneObject(CurrencyGroupKey);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        SceneObject row = Child(root, "Bars");
        var size = new Vector2(2f * BarSize.X + style.Spacing, BarSize.Y);
        row.Rect().Place(new Vector2(1f, 1f), new Vector2(-(style.GearCorner + style.Spacing / 2f), -(style.GearCorner - BarSize.Y) / 2f), size, new Vector2(1f, 1f));
        HorizontalLayoutGroup layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = UiAlignment.MiddleRight;
        layout.Spacing = style.Spacing;
        CanvasGroup group = row.AddComponent<CanvasGroup>();

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { fade = true, time = 0.25f };
        element.CloseAnimation = new AnimationOptions { fade = true, time = 0.2f };
        element.transforms.Add(row.Transform);
        return root;
    }

    /// <summary>"CurrencyBar-UI": a dark rounded bar with the icon at the left, the count in body text, and a round
    /// accent "+" button at the right.</summary>
    public static SceneObject CurrencyBar(ScreenStyle style)
    {
        var root = new SceneObject(CurrencyBarKey);
        RectTransform rootRect = root.Rect();
        rootRect.Place(new Vector2(1f, 0.5f), Vector2.Zero, BarSize);
        Image back = root.AddComponent<Image>();
        back.SpriteName = InterfaceTemplates.PanelSprite;
        back.Color = style.PanelColor;
        back.RaycastTarget = false;

        const float inset = 8f;
        float icon = BarSize.Y - 2f * inset;
        SceneObject iconObj = Child(root, "Icon");
        iconObj.Rect().Place(new Vector2(0f, 0.5f), new Vector2(inset, 0f), new Vector2(icon, icon), new Vector2(0f, 0.5f));
        Image iconImage = iconObj.AddComponent<Image>();
        iconImage.RaycastTarget = false;

        Vector2 plusSize = style.IconButtonMin;
        SceneObject countObj = Child(root, "Count");
        float countWidth = BarSize.X - icon - plusSize.X - 4f * inset;
        countObj.Rect().Place(new Vector2(0f, 0.5f), new Vector2(icon + 2f * inset, 0f), new Vector2(countWidth, BarSize.Y), new Vector2(0f, 0.5f));
        Text count = countObj.AddComponent<Text>();
        count.FontSize = style.Size(style.BodyText);
        count.Bold = true;
        count.Color = style.Text;
        count.Alignment = UiAlignment.MiddleLeft;
        count.RaycastTarget = false;
        count.Content = "0";

        SceneObject plusObj = Child(root, "Add");
        RectTransform plusRect = plusObj.Rect();
        plusRect.Place(new Vector2(1f, 0.5f), new Vector2(-inset, 0f), plusSize, new Vector2(1f, 0.5f));
        Image plusImage = plusObj.AddComponent<Image>();
        plusImage.SpriteName = InterfaceTemplates.PanelSprite;
        plusImage.Color = style.AccentColor;
        Button plus = plusObj.AddComponent<Button>();
        PointerEventTrigger trigger = plusObj.AddComponent<PointerEventTrigger>();
        QXB_UIButton feel = plusObj.AddComponent<QXB_UIButton>();
        feel.button = plus;
        feel.eventTrigger = trigger;
        feel.buttonRect = plusRect;
        feel.useOnEnabledAnimation = false;
        feel.useHoverAnimation = true;
        feel.buttonHoverAnimationOptions = new ScaleShakePunchAnimationOptions { scaleType = ScaleType.DEFAULT, scale = new Vector2(style.HoverScale, style.HoverScale), time = 0.12f };
        SceneObject plusLabelObj = Child(plusObj, "Label");
        plusLabelObj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text plusLabel = plusLabelObj.AddComponent<Text>();
        plusLabel.FontSize = style.Size(style.HeadingText);
        plusLabel.Bold = true;
        plusLabel.Color = new Color(0.1f, 0.08f, 0.05f);
        plusLabel.Alignment = UiAlignment.MiddleCenter;
        plusLabel.RaycastTarget = false;
        plusLabel.Content = "+";

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.snapToParent = false;
        element.resetPosition = false;
        element.texts.Add(count);
        element.images.Add(iconImage);
        element.buttons.Add(plus);
        return root;
    }
}
