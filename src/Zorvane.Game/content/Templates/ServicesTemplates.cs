using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using quillmoor.localization.runtime;
using quillmoor.privacypolicy.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// The popups of the services packages: the consent popup ("Data Usage UI") and the privacy and terms popups in their
/// landscape and portrait forms. Each root stretches over the parent it is spawned into; a dim over the whole screen
/// blocks the pointer, so the screens below do not react while a popup is open. The privacy popups carry a canvas
/// drawn apart at <see cref="SortOrders.Privacy"/>, above the consent canvas, wherever they are spawned.
/// </summary>
public static class ServicesTemplates
{
    public const string DataUsageUIKey = "Data Usage UI";
    public const string PrivacyLandscapeKey = "Privacy Policy UI Landscape";
    public const string PrivacyPortraitKey = "Privacy Policy UI Portrait";

    private static readonly Color s_textColor = new(0.93f, 0.95f, 0.98f);
    private static readonly Color s_closeColor = new(0.35f, 0.38f, 0.44f);

    /// <summary>The consent popup: a 760×560 panel on a 60 % dim with the title (text 0), the body with the two links
    /// (text 1), the accent OK button that stores Yes and closes the popup, and an empty paragraph. Fades in and out
    /// in 0.2 s.</summary>
    public static SceneObject DataUsageUI()
    {
        var root = new SceneObject(DataUsageUIKey);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        CanvasGroup dim = Dim(root, 0.6f);

        SceneObject panel = Child(root, "Panel");
        RectTransform panelRect = panel.Rect();
        panelRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 560f));
        Image bg = panel.AddComponent<Image>();
        bg.SpriteName = InterfaceTemplates.PanelSprite;
        bg.Color = InterfaceTemplates.PanelColor;
        CanvasGroup panelGroup = panel.AddComponent<CanvasGroup>();

        Text title = Label(panel, "Heading", new Vector2(0.5f, 0.89f), new Vector2(700f, 60f), 36f, UiAlignment.MiddleCenter);
        title.Bold = true;
        title.Content = QXB_DataUsageUI.DefaultTitle;
        Text paragraph = Label(panel, "Paragraph", new Vector2(0.5f, 0.78f), new Vector2(700f, 10f), 20f, UiAlignment.MiddleCenter);
        Text body = Label(panel, "Message", new Vector2(0.5f, 0.5f), new Vector2(680f, 280f), 24f, UiAlignment.MiddleCenter);
        body.RichText = true;
        body.RaycastTarget = true; // its links are tapped
        body.LineSpacing = 1.1f;

        (Button ok, Text okLabel) = ButtonWithLabel(panel, "OkButton", new Vector2(0.5f, 0.13f), new Vector2(320f, 72f), InterfaceTemplates.Accent, 30f);
        okLabel.Content = QXB_DataUsageUI.DefaultOkLabel;
        okLabel.Bold = true;

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectRect = panelRect;
        element.AnimationObjectCanvasGroup = panelGroup;
        element.DimGOCanvasGroup = dim;
        element.OpenAnimation = new AnimationOptions { fade = true, time = 0.2f };
        element.CloseAnimation = new AnimationOptions { fade = true, time = 0.2f };
        element.texts.Add(title);
        element.texts.Add(body);
        element.buttons.Add(ok);
        // OK stores the answer (its wired call runs before any listener) and closes the popup.
        element.closeButtons.Add(ok);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;

        QXB_LocalizationSource source = root.AddComponent<QXB_LocalizationSource>();
        QXB_DataUsageUI ui = root.AddComponent<QXB_DataUsageUI>();
        ui.title = title;
        ui.paragrpah = paragraph;
        ui.body = body;
        ui.okButton = ok;
        ui.okButtonText = okLabel;
        ui.LocalizationSource = source;
        ok.OnClick.Wire(ui.OnOkClick);
        return root;
    }

    /// <summary>The landscape privacy popup: 1040×600.</summary>
    public static SceneObject PrivacyLandscape() => PrivacyPopup(PrivacyLandscapeKey, new Vector2(1040f, 600f));

    /// <summary>The portrait privacy popup: 600×1000.</summary>
    public static SceneObject PrivacyPortrait() => PrivacyPopup(PrivacyPortraitKey, new Vector2(600f, 1000f));

    /// <summary>A privacy or terms popup: the title (text 0), the body in a clipped scroll view (text 1; wheel and
    /// drag), and a Close button labelled with the term "UI_Close" that destroys the popup. Zooms and fades in 0.2 s.</summary>
    private static SceneObject PrivacyPopup(string key, Vector2 size)
    {
        var root = new SceneObject(key);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        SortOrders.DrawApart(root, SortOrders.Privacy);
        CanvasGroup dim = Dim(root, 0.45f);

        SceneObject panel = Child(root, "Panel");
        RectTransform panelRect = panel.Rect();
        panelRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image bg = panel.AddComponent<Image>();
        bg.SpriteName = InterfaceTemplates.PanelSprite;
        bg.Color = InterfaceTemplates.PanelColor with { A = 1f }; // opaque over the consent popup
        CanvasGroup panelGroup = panel.AddComponent<CanvasGroup>();

        Text title = Label(panel, "Heading", Vector2.Zero, new Vector2(size.X - 60f, 60f), 36f, UiAlignment.MiddleCenter);
        title.Bold = true;
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(size.X - 60f, 60f));

        // The scroll view between the title and the close button.
        SceneObject viewport = Child(panel, "Viewport");
        RectTransform viewportRect = viewport.Rect();
        viewportRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 5f), new Vector2(-60f, -230f));
        Image well = viewport.AddComponent<Image>();
        well.Color = new Color(0f, 0f, 0f, 0.18f); // catches presses for dragging
        viewport.AddComponent<RectMask>();
        SceneObject content = Child(viewport, "Content");
        RectTransform contentRect = content.Rect();
        contentRect.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-24f, 100f));
        Text body = content.AddComponent<Text>();
        body.FontSize = 24f;
        body.Alignment = UiAlignment.UpperLeft;
        body.RichText = false;
        body.RaycastTarget = false;
        body.Color = s_textColor;
        ScrollView scroll = viewport.AddComponent<ScrollView>();
        scroll.Viewport = viewportRect;
        scroll.Content = contentRect;
        scroll.FitText = body;

        (Button close, Text closeLabel) = ButtonWithLabel(panel, "CloseButton", new Vector2(0.5f, 0f), new Vector2(240f, 72f), s_closeColor, 30f);
        close.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(240f, 72f));
        closeLabel.Content = "Close";
        closeLabel.SceneObject.AddComponent<Localize>().Term = "UI_Close";

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectRect = panelRect;
        element.AnimationObjectCanvasGroup = panelGroup;
        element.DimGOCanvasGroup = dim;
        element.OpenAnimation = new AnimationOptions { zoom = true, fade = true, time = 0.2f };
        element.CloseAnimation = new AnimationOptions { fade = true, time = 0.2f };
        element.texts.Add(title);
        element.texts.Add(body);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;

        QXB_PrivacyPolicyUI ui = root.AddComponent<QXB_PrivacyPolicyUI>();
        ui.title = title;
        ui.body = body;
        ui.closeButton = close;
        return root;
    }

    /// <summary>A dim over the whole screen that blocks the pointer, with the group the element fades.</summary>
    private static CanvasGroup Dim(SceneObject root, float alpha)
    {
        SceneObject dim = Child(root, "Dim");
        dim.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image image = dim.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, alpha);
        image.RaycastTarget = true;
        return dim.AddComponent<CanvasGroup>();
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, float fontSize, UiAlignment alignment)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor, Vector2.Zero, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = s_textColor;
        text.RaycastTarget = false;
        return text;
    }

    private static (Button, Text) ButtonWithLabel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Color color, float fontSize)
    {
        SceneObject obj = Child(parent, name);
        RectTransform rect = obj.Rect();
        rect.Place(anchor, Vector2.Zero, size);
        Image image = obj.AddComponent<Image>();
        image.SpriteName = InterfaceTemplates.PanelSprite;
        image.Color = color;
        Button button = obj.AddComponent<Button>();
        PointerEventTrigger trigger = obj.AddComponent<PointerEventTrigger>();
        QXB_UIButton feel = obj.AddComponent<QXB_UIButton>();
        feel.button = button;
        feel.eventTrigger = trigger;
        feel.buttonRect = rect;
        feel.useButtonClickDelay = true;
        feel.useOnEnabledAnimation = false;
        feel.useHoverAnimation = true;
        feel.buttonHoverAnimationOptions = new ScaleShakePunchAnimationOptions { scaleType = ScaleType.DEFAULT, scale = new Vector2(0.06f, 0.06f), time = 0.12f };
        Text label = Label(obj, "Label", new Vector2(0.5f, 0.5f), size, fontSize, UiAlignment.MiddleCenter);
        return (button, label);
    }
}
