using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Color = Zorvane.Engine.Color;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>The reward row "Reward_Item" that the level bridge places per reward: a rounded tile with the currency's
/// picture (image 0) and the amount (text 0).</summary>
public static class RewardTemplates
{
    public static void Register(World world)
    {
        InterfaceTemplates.RegisterSprites(world);
        if (!world.Assets.Contains(AddressableNames.Reward_ItemName)) world.Assets.RegisterFactory(AddressableNames.Reward_ItemName, RewardItem);
    }

    public static SceneObject RewardItem()
    {
        var root = new SceneObject(AddressableNames.Reward_ItemName);
        root.Rect().SetSize(new Vector2(150f, 170f));
        Image tile = root.AddComponent<Image>();
        tile.SpriteName = InterfaceTemplates.PanelSprite;
        tile.Color = InterfaceTemplates.PanelColor;
        tile.RaycastTarget = false;

        SceneObject iconObject = Child(root, "Icon");
        iconObject.Rect().Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(90f, 90f));
        Image icon = iconObject.AddComponent<Image>();
        icon.RaycastTarget = false;

        SceneObject amountObject = Child(root, "Amount");
        amountObject.Rect().Place(new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(140f, 44f));
        Text amount = amountObject.AddComponent<Text>();
        amount.FontSize = 34f;
        amount.Alignment = UiAlignment.MiddleCenter;
        amount.Color = Color.White;
        amount.RaycastTarget = false;

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        element.images.Add(icon);
        element.texts.Add(amount);
        return root;
    }
}
