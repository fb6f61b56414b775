using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Color = Zorvane.Engine.Color;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>The reward row "Reward_Item" that the level bridge places per reward: a framed rounded tile of the screen
/// style with the currency's picture (image 0) and the amount (text 0).</summary>
public static class RewardTemplates
{
    public static void Register(World world)
    {
        InterfaceTemplates.RegisterSprites(world);
        ScreenStyle style = ScreenStyle.Of(world);
        if (!world.Assets.Contains(AddressableNames.Reward_ItemName)) world.Assets.RegisterFactory(AddressableNames.Reward_ItemName, () => RewardItem(style));
    }

    public static SceneObject RewardItem(ScreenStyle style)
    {
        var root = new SceneObject(AddressableNames.Reward_ItemName);
        root.Rect().SetSize(new Vector2(180f, 200f));
        Image edge = root.AddComponent<Image>();
        edge.SpriteName = InterfaceTemplates.PanelSprite;
        edge.Color = style.EdgeColor;
        edge.RaycastTarget = false;
        SceneObject body = Child(root, "Body");
        body.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        Image tile = body.AddComponent<Image>();
        tile.SpriteName = InterfaceTemplates.PanelSprite;
        tile.Color = style.PanelColor;
        tile.RaycastTarget = false;

        SceneObject iconObject = Child(root, "Icon");
        iconObject.Rect().Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(100f, 100f));
        Image icon = iconObject.AddComponent<Image>();
        icon.RaycastTarget = false;

        SceneObject amountObject = Child(root, "Amount");
        amountObject.Rect().Place(new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(160f, 52f));
        Text amount = amountObject.AddComponent<Text>();
        amount.FontSize = style.HeadingText - 8f;
        amount.Bold = true;
        amount.Alignment = UiAlignment.MiddleCenter;
        amount.Color = style.Text;
        amount.RaycastTarget = false;

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        // A tile keeps its size in the row it is placed in (the row lays the tiles out).
        element.snapToParent = false;
        element.images.Add(icon);
        element.texts.Add(amount);
        return root;
    }
}
