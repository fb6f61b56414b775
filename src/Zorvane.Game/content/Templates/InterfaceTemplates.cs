using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Content.TemplateKit;
using Color = Zorvane.Engine.Color;

namespace Zorvane.Game.Content;

/// <summary>
/// Templates of the managed screens that the interface spine itself needs: the default text box and the interface
/// demo popup. Each root stretches over the parent it is spawned into (catalogue spawns snap to the parent); the
/// visible panel is a child placed inside it.
/// </summary>
public static class InterfaceTemplates
{
    public const string PanelSprite = "UI_Panel";
    public static readonly Color Accent = new(0.16f, 0.62f, 0.95f);
    public static readonly Color PanelColor = new(0.10f, 0.12f, 0.16f, 0.94f);

    /// <summary>Sprites the templates name.</summary>
    public static void RegisterSprites(World world)
    {
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains(PanelSprite)) sprites.Register(Sprite.RoundedRectangle(PanelSprite, 0.35f));
    }

    /// <summary>"DefaultTextBox": one text on a framed panel of the screen style near the bottom of the screen, fading in
    /// and out; it never catches the pointer.</summary>
    public static SceneObject DefaultTextBox() => DefaultTextBox(new ScreenStyle());

    public static SceneObject DefaultTextBox(ScreenStyle style)
    {
        var root = new SceneObject("DefaultTextBox");
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        SceneObject panel = Child(root, "Panel");
        panel.Rect().Place(new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(760f, 96f));
        Image edge = panel.AddComponent<Image>();
        edge.SpriteName = PanelSprite;
        edge.Color = style.EdgeColor;
        edge.RaycastTarget = false;
        SceneObject body = Child(panel, "Body");
        body.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6f, -6f));
        Image bg = body.AddComponent<Image>();
        bg.SpriteName = PanelSprite;
        bg.Color = style.PanelColor;
        bg.RaycastTarget = false;
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        Text label = Label(panel, "Label", new Vector2(720f, 80f), style.BodyText + 2f);
        label.Color = style.Text;

        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.TEXTBOX;
        element.AnimationObjectCanvasGroup = group;
        element.OpenAnimation = new AnimationOptions { fade = true, time = 0.25f };
        element.CloseAnimation = new AnimationOptions { fade = true, time = 0.25f };
        element.texts.Add(label);
        return root;
    }

    /// <summary>A popup's dimmed backdrop, stretched over <paramref name="root"/>, and its centred rounded panel, each
    /// with the canvas group its open and close animations fade.</summary>
    /// <param name="root">The popup's root.</param>
    /// <param name="dimAlpha">How dark the backdrop is.</param>
    /// <param name="panelSize">The panel's size in canvas units.</param>
    /// <param name="dimName">The backdrop's object name.</param>
    /// <param name="panelName">The panel's object name.</param>
    public static (CanvasGroup DimGroup, SceneObject Panel, RectTransform PanelRect, CanvasGroup PanelGroup) DimAndPanel(
        SceneObject root, float dimAlpha, Vector2 panelSize, string dimName = "Dim", string panelName = "Panel")
    {
        SceneObject dim = Child(root, dimName);
        dim.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        dim.AddComponent<Image>().Color = new Color(0f, 0f, 0f, dimAlpha);
        CanvasGroup dimGroup = dim.AddComponent<CanvasGroup>();

        SceneObject panel = Child(root, panelName);
        RectTransform panelRect = panel.Rect();
        panelRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        Image bg = panel.AddComponent<Image>();
        bg.SpriteName = PanelSprite;
        bg.Color = PanelColor;
        return (dimGroup, panel, panelRect, panel.AddComponent<CanvasGroup>());
    }

    /// <summary>The popup element over a <see cref="DimAndPanel"/> frame: the panel zooms and fades in, the panel and
    /// the backdrop fade out.</summary>
    /// <param name="root">The popup's root, which carries the element.</param>
    /// <param name="panelRect">The panel the animations move.</param>
    /// <param name="panelGroup">The panel's canvas group.</param>
    /// <param name="dimGroup">The backdrop's canvas group.</param>
    public static QXB_UIElement PopupElement(SceneObject root, RectTransform panelRect, CanvasGroup panelGroup, CanvasGroup dimGroup)
    {
        QXB_UIElement element = root.AddComponent<QXB_UIElement>();
        element.uiType = UIType.POPUP;
        element.AnimationObjectRect = panelRect;
        element.AnimationObjectCanvasGroup = panelGroup;
        element.DimGOCanvasGroup = dimGroup;
        element.OpenAnimation = new AnimationOptions { zoom = true, fade = true, time = 0.3f, ease = Ease.OutBack };
        element.CloseAnimation = new AnimationOptions { fade = true, time = 0.2f };
        return element;
    }

    /// <summary>The interface demo popup: a dimmed backdrop, a panel with a title (text 0), a body (text 1), an accent
    /// button (button 0, its label text 2) and a close button (close button 0) that destroys the popup.</summary>
    public static SceneObject DemoPopup(string name)
    {
        var root = new SceneObject(name);
        root.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        (CanvasGroup dimGroup, SceneObject panel, RectTransform panelRect, CanvasGroup panelGroup) = DimAndPanel(root, 0.55f, new Vector2(720f, 420f));

        Text title = Label(panel, "Title", new Vector2(660f, 70f), 44f, new Vector2(0.5f, 0.82f));
        title.Color = Accent;
        Text body = Label(panel, "Body", new Vector2(660f, 120f), 32f, new Vector2(0.5f, 0.52f));

        (Button ok, Text okLabel) = ButtonWithLabel(panel, "OkButton", new Vector2(0.5f, 0.18f), new Vector2(280f, 80f), Accent);
        (Button close, _) = ButtonWithLabel(panel, "CloseButton", new Vector2(0.93f, 0.89f), new Vector2(56f, 56f), new Color(0.35f, 0.38f, 0.44f));
        close.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Content = "X";

        QXB_UIElement element = PopupElement(root, panelRect, panelGroup, dimGroup);
        element.texts.Add(title);
        element.texts.Add(body);
        element.texts.Add(okLabel);
        element.buttons.Add(ok);
        element.closeButtons.Add(close);
        element.closeAction = QXB_UIElement.CloseAction.Destroy;
        return root;
    }

    private static Text Label(SceneObject parent, string name, Vector2 size, float fontSize, Vector2? anchor = null)
    {
        SceneObject obj = Child(parent, name);
        obj.Rect().Place(anchor ?? new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Text text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    private static (Button, Text) ButtonWithLabel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Color color)
    {
        SceneObject obj = Child(parent, name);
        RectTransform rect = obj.Rect();
        rect.Place(anchor, Vector2.Zero, size);
        Image image = obj.AddComponent<Image>();
        image.SpriteName = PanelSprite;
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
        Text label = Label(obj, "Label", size, size.Y * 0.45f);
        return (button, label);
    }
}
